using System.Globalization;
using System.Text;

namespace Vantoro.Engine;

/// <summary>Text from outside made safe to show in a message or a log line.</summary>
public static class Printable
{
    /// <summary>
    /// True for characters that don't show as themselves: controls, format characters (direction
    /// overrides, zero-width marks), line and paragraph separators, and halves of a surrogate pair
    /// (<paramref name="c"/> alone).
    /// </summary>
    public static bool IsHidden(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) ||
        char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary>The text with every hidden character written as \uXXXX (a backslash as \\), so it can't
    /// break a line, reverse a message or hide in it.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var plain = true;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' || IsHidden(text[i]) && !IsPair(text, i)) { plain = false; break; }
            if (char.IsHighSurrogate(text[i]) && IsPair(text, i)) i++;
        }
        if (plain) return text;

        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && IsPair(text, i)) { sb.Append(c).Append(text[++i]); continue; }
            if (c == '\\') sb.Append(@"\\");
            else if (IsHidden(c)) sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool IsPair(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
}
