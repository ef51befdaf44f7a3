using Vantoro.Engine;
using Vantoro.Game.art;

namespace Vantoro.Game.shell;

/// <summary>
/// Keeps a column of world-space labels within a width: when a text grows too long for its letter
/// size (a big score, a rich wallet), the whole column is drawn smaller together, so the lines keep
/// one size; never larger than designed.
/// </summary>
public sealed class FitTextWidth : Component
{
    /// <summary>The labels of the column; they share the first one's designed letter size.</summary>
    public TextMesh[] Lines = Array.Empty<TextMesh>();
    /// <summary>The widest a label may be drawn, in its own units from its anchor.</summary>
    public float MaxWidth;

    /// <summary>Letters never shrink below this share of the designed size.</summary>
    public const float SmallestShare = 0.4f;

    private float _designSize;
    private string[] _fitted = Array.Empty<string>();

    protected override void OnCreated()
    {
        if (Lines.Length > 0) _designSize = Lines[0].CharacterSize;
    }

    // After every frame's own updates, so a text written this frame is fitted before it is drawn.
    protected override void OnAfterFrame() => Fit();

    public void Fit()
    {
        if (Lines.Length == 0 || !Changed()) return;
        var size = _designSize;
        foreach (var line in Lines)
        {
            var ppu = PixelsPerUnit(line.Transform);
            while (size > _designSize * SmallestShare && Width(line.Text, size, ppu) > MaxWidth) size *= 0.95f;
        }
        foreach (var line in Lines) line.CharacterSize = size;
    }

    private bool Changed()
    {
        if (_fitted.Length != Lines.Length) _fitted = new string[Lines.Length];
        var changed = false;
        for (var i = 0; i < Lines.Length; i++)
        {
            if (_fitted[i] == Lines[i].Text) continue;
            _fitted[i] = Lines[i].Text;
            changed = true;
        }
        return changed;
    }

    /// <summary>The drawn width in the label's units of one line at a letter size, for its pixels per unit.</summary>
    public static float Width(string text, float characterSize, float pixelsPerUnit) =>
        PixelFont.LineWidth(text, characterSize * pixelsPerUnit) / pixelsPerUnit;

    private float PixelsPerUnit(Transform t)
    {
        var scale = MathF.Abs(t.LossyScale.Y);
        var cam = Camera.Main(World);
        var ppu = cam != null ? cam.PixelsPerUnit(cam.WorldToScreen(t.Position).Z) : 0f;
        // without a camera (tests), the run's own view: 40 units over the screen's height
        if (ppu <= 0) ppu = World.ScreenHeight / 40f;
        return ppu * (scale > 0 ? scale : 1);
    }
}
