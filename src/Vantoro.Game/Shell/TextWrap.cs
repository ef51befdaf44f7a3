using System.Text;
using Vantoro.Game.Art;

namespace Vantoro.Game.Shell;

/// <summary>
/// Breaks a text into lines that fit a width when drawn in the game's pixel font (labels don't wrap by
/// themselves). A line of the font is 10 font pixels; a font size is drawn at a whole number of screen
/// pixels per font pixel.
/// </summary>
public static class TextWrap
{
    public static float PixelScale(float fontSize)
    {
        var s = fontSize / PixelFont.LineHeight;
        return s < 0.75f ? MathF.Max(s, 0.1f) : MathF.Max(1, MathF.Round(s));
    }

    public static float Width(string line, float fontSize) => Math.Max(0, PixelFont.MeasureWidth(line) - 1) * PixelScale(fontSize);

    /// <summary>The text with line breaks between words so that no line is wider than width (a single long word stays whole).</summary>
    public static string Wrap(string text, float fontSize, float width)
    {
        var result = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0) result.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(candidate, fontSize) > width)
                {
                    result.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else line.Clear().Append(candidate);
            }
            result.Append(line);
        }
        return result.ToString();
    }
}
