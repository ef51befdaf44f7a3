using Vantoro.Engine;

namespace Vantoro.Game.hazards;

/// <summary>Fades a decoration out while the watched hero is high in the view, and back in otherwise.</summary>
[LogName("decreaseAlpha")]
public sealed class DecreaseAlpha : Component
{
    public const float HighY = 9f;
    public const float Step = 0.03f;
    public const float Floor = 0.1f;

    public Material? mat;
    public Transform? PlayerTransform;
    private float alphaCount;

    public float AlphaCount => alphaCount;

    protected override void OnBeforeFirstFrame() => mat = GetComponent<Renderer>()?.Material;

    protected override void OnFrame()
    {
        // The colour shows last frame's opacity; the change below is seen next frame.
        if (mat != null) mat.Color = new Color(1, 1, 1, alphaCount);
        // Stepped per frame, not per second; a paused game holds the fade where it is.
        if (Time.DeltaTime <= 0f) return;
        // Without a watched object nothing is high in the view: the object fades in.
        if (PlayerTransform != null && PlayerTransform.Position.Y > HighY)
        {
            if (alphaCount > Floor) alphaCount -= Step;
        }
        else if (alphaCount < 1f) alphaCount += Step;
    }
}
