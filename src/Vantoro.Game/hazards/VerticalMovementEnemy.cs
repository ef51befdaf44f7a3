/*
 * Walks sideways from a random x while cycling through its run textures. Each frame advances the
 * texture cursor, then the position, and at intervals compares x with the edges to reverse the
 * speed and flip the scale. The shared run health scales the walk but not the animation.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.run;
using Vantoro.Game.core;

namespace Vantoro.Game.hazards;

/// <summary>Patrols sideways across the shaft, turning back near the walls; the name is historical.</summary>
[LogName("verticalMovementEnemy")]
public sealed class VerticalMovementEnemy : Component
{
    public static readonly Vector3 FacingScale = new(0.37627542f, 0.7762754f, 7.2f);
    public static readonly Vector3 MirroredScale = new(-0.37627542f, 0.7762754f, 7.2f);
    public const float Edge = 8f;
    public const float CheckInterval = 0.3f;

    private Transform? myTransform;
    public string[] runTextures = Array.Empty<string>();
    public float moveMentSpeed;
    private float changedTime;
    private float runAnimationTextureCount;
    public float runAnimationTextureSpeed;
    public Material? mat;

    public float CurrentFrameCursor => runAnimationTextureCount;

    protected override void OnBeforeFirstFrame()
    {
        myTransform = Transform;
        var p = myTransform.Position;
        myTransform.Position = new Vector3(Random.Range(-6, 6), p.Y, p.Z);
        mat = GetComponent<Renderer>()?.Material;
        myTransform.LocalScale = FacingScale;
    }

    protected override void OnFrame()
    {
        runAnimationTextureCount += runAnimationTextureSpeed * Time.DeltaTime;
        // Resetting past the last index keeps the rounded cursor inside the array: with 4
        // textures, 2.6 shows index 3, and 3.1 goes back to 0.
        if (runAnimationTextureCount > runTextures.Length - 1) runAnimationTextureCount = 0;
        if (mat != null && runTextures.Length > 0)
            mat.MainTexture = runTextures[(int)Math.Round(runAnimationTextureCount, MidpointRounding.ToEven)];

        var t = myTransform!;
        // Health is 1 or 0, so the patrol stops when the hero dies.
        t.Translate(new Vector3(moveMentSpeed * Time.DeltaTime * World.Run.health, 0, 0));

        var now = Time.SinceSceneLoad;
        // Spacing the checks gives the enemy time to walk back inside after a turn; checked every
        // frame, it would reverse again while still beyond the edge.
        if (now - changedTime > CheckInterval)
        {
            changedTime = now;
            var x = t.Position.X;
            if (x > Edge) { moveMentSpeed = -moveMentSpeed; t.LocalScale = FacingScale; }
            else if (x < -Edge) { moveMentSpeed = -moveMentSpeed; t.LocalScale = MirroredScale; }
        }
    }
}
