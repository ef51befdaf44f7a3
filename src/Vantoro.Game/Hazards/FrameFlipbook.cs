using Vantoro.Engine;

namespace Vantoro.Game.Hazards;

/// <summary>
/// Shows a row of pictures one after another on the object's own material: coins spin, bosses
/// idle and kill effects burst with it. A one-shot sequence hides its renderer after the last picture.
/// </summary>
public sealed class FrameFlipbook : Component
{
    public string[] frames = Array.Empty<string>();
    public float framesPerSecond = 10f;
    public bool loop = true;
    /// <summary>Where in the sequence it starts, in pictures (lets a row of coins spin out of step).</summary>
    public float startFrame;

    private Renderer? _renderer;
    private float _cursor;

    public int CurrentIndex { get; private set; }

    protected override void OnBeforeFirstFrame()
    {
        _renderer = GetComponent<Renderer>();
        _cursor = startFrame;
        Show();
    }

    protected override void OnFrame()
    {
        _cursor += framesPerSecond * Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (_renderer == null || frames.Length == 0) return;
        var i = (int)MathF.Floor(_cursor);
        if (loop) i = ((i % frames.Length) + frames.Length) % frames.Length;
        else if (i >= frames.Length) { _renderer.Enabled = false; return; }
        CurrentIndex = Math.Max(0, i);
        _renderer.Material.MainTexture = frames[CurrentIndex];
    }
}
