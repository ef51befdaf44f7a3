using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>
/// Feeds the shaft: resets the velocity when the run starts, spawns a random piece of content every
/// few seconds, and after the hero's death pushes the interface camera back and closes itself.
/// </summary>
[LogName("GameControllerVantoro")]
public class GameController : Component
{
    /// <summary>The content fed into the shaft; at least one.</summary>
    public Template[] objects = Array.Empty<Template>();
    /// <summary>Templates warmed up once at start (kill effects and the like).</summary>
    public Template[] preloadParticles = Array.Empty<Template>();
    public float repeatTime = 3f;
    /// <summary>The camera of the run's interface.</summary>
    public Camera? UiCam;

    public const float FirstSpawnDelay = 4f;
    public static readonly Vector3 StartSpeed = new(0, -30, 0);

    protected override void OnBeforeFirstFrame()
    {
        // Each template is built once before play, so the first real copy costs nothing extra.
        foreach (var t in objects) World.DestroyNow(World.Instantiate(t));
        foreach (var t in preloadParticles) World.DestroyNow(World.Instantiate(t));
        World.Run.scrollingSpeed = StartSpeed;
        InvokeRepeating(nameof(createNew), FirstSpawnDelay, repeatTime);
    }

    public void createNew()
    {
        if (World.Run.health <= 0)
        {
            Invoke(nameof(hideUiCam), 0.5f);
            return;
        }
        var template = objects[Random.Range(0, objects.Length)];
        // The copy keeps the template's own placement and rides under the spawner.
        var copy = World.Instantiate(template);
        copy.Transform.SetParent(Transform, keepWorldPosition: true);
    }

    public void hideUiCam()
    {
        if (UiCam != null) UiCam.Depth = -100;
        Destroy(SceneObject);
    }
}
