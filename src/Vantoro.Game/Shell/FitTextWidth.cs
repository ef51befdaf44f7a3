using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Game.Shell;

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

    /// <summary>
    /// When set, the lines are moved sideways so that this character (the first in each line) stands
    /// in one column: labels whose words differ in width ("Score     :", "TotalCoin:") still line up
    /// their numbers. The line with the widest lead-in keeps its place.
    /// </summary>
    public char? AlignOn;

    /// <summary>Letters never shrink below this share of the designed size.</summary>
    public const float SmallestShare = 0.4f;

    private float _designSize;
    private float[] _designX = Array.Empty<float>();
    private string[] _fitted = Array.Empty<string>();

    protected override void OnCreated()
    {
        if (Lines.Length > 0) _designSize = Lines[0].CharacterSize;
        _designX = Lines.Select(l => l.Transform.LocalPosition.X).ToArray();
    }

    // After every frame's own updates, so a text written this frame is fitted before it is drawn.
    protected override void OnAfterFrame() => Fit();

    public void Fit()
    {
        if (Lines.Length == 0 || !Changed()) return;
        var size = _designSize;
        var ppus = Lines.Select(l => PixelsPerUnit(l.Transform)).ToArray();
        for (var i = 0; i < Lines.Length; i++)
            while (size > _designSize * SmallestShare && Shift(i, size, ppus) + Width(Lines[i].Text, size, ppus[i]) > MaxWidth) size *= 0.95f;
        for (var i = 0; i < Lines.Length; i++)
        {
            Lines[i].CharacterSize = size;
            if (AlignOn == null || i >= _designX.Length) continue;
            var p = Lines[i].Transform.LocalPosition;
            Lines[i].Transform.LocalPosition = p with { X = _designX[i] + Shift(i, size, ppus) };
        }
    }

    /// <summary>How far line i moves right so its alignment character meets the others' (0 without one).</summary>
    private float Shift(int i, float size, float[] ppus)
    {
        if (AlignOn is not { } c) return 0;
        var widest = 0f;
        for (var k = 0; k < Lines.Length; k++) widest = MathF.Max(widest, LeadIn(Lines[k].Text, c, size, ppus[k]));
        return widest - LeadIn(Lines[i].Text, c, size, ppus[i]);
    }

    // The width in font pixels (whole, as drawn) of what comes before the character, in the label's units.
    private static float LeadIn(string text, char c, float size, float ppu)
    {
        var at = text.IndexOf(c);
        if (at <= 0) return 0;
        return PixelFont.MeasureWidth(text[..at]) * PixelFont.PixelScale(size * ppu) / ppu;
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
