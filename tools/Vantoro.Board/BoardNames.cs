using System.Text;
using Vantoro.Game.Core;

namespace Vantoro.Board;

/// <summary>
/// Reading names out of request paths. The game escapes a name as UTF-8 with a blank as "+"
/// and other bytes as "%" and two hex digits; this undoes that exactly once.
/// </summary>
public static class BoardNames
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Undoes the game's escaping of one path segment. False for a broken escape, a raw non-ASCII character or bytes that are not UTF-8.</summary>
    public static bool TryUnescape(string raw, out string name)
    {
        name = "";
        var bytes = new byte[raw.Length];
        int count = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c == '+')
            {
                bytes[count++] = (byte)' ';
            }
            else if (c == '%')
            {
                if (i + 2 >= raw.Length)
                    return false;
                int high = HexValue(raw[i + 1]);
                int low = HexValue(raw[i + 2]);
                if (high < 0 || low < 0)
                    return false;
                bytes[count++] = (byte)(high * 16 + low);
                i += 2;
            }
            else if (c <= 0x7F)
            {
                bytes[count++] = (byte)c;
            }
            else
            {
                return false;
            }
        }
        try
        {
            name = StrictUtf8.GetString(bytes, 0, count);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// The name as the board keeps it: composed (NFC, so "josé" typed two ways is one name) and
    /// without blanks at either end (so "alice " is alice).
    /// </summary>
    public static string Normalize(string name) => name.Normalize(NormalizationForm.FormC).Trim();

    /// <summary>
    /// Null when the name can be stored; otherwise a short reason. Line breaks, other control
    /// characters and "|" would split the list reply into false entries, and format characters or
    /// line separators would show a row reversed or hidden, so they are refused. So are names that
    /// pass for someone else's (letters of two scripts, like a Cyrillic "а" among Latin ones) and
    /// letters buried under marks that draw over the rows around them. Call on a normalized name.
    /// </summary>
    public static string? Problem(string name, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(name))
            return "name is empty";
        if (name.Length > maxLength)
            return $"name is longer than {maxLength} characters";
        // The same rule as the game's: "|", controls, invisible and direction characters.
        if (BoardProtocol.NameProblem(name) is { } problem)
            return problem;
        return MarksProblem(name) ?? ScriptProblem(name);
    }

    /// <summary>Most marks one letter takes in a written language once composed (Vietnamese, Hebrew points, Thai).</summary>
    public const int MaxMarksPerLetter = 2;

    static string? MarksProblem(string name)
    {
        int marks = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark)
            {
                if (++marks > MaxMarksPerLetter)
                    return $"name stacks more than {MaxMarksPerLetter} marks on one letter";
            }
            else
                marks = 0;
        }
        return null;
    }

    static string? ScriptProblem(string name)
    {
        string? first = null;
        bool eastAsian = false, latin = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (!Rune.IsLetter(rune))
                continue;
            string script = ScriptOf(rune.Value);
            // Japanese and Chinese writing mixes its own scripts, and Latin letters with them
            if (script == EastAsian) { eastAsian = true; continue; }
            if (script == Latin) latin = true;
            first ??= script;
            if (script != first)
                return "name mixes letters of different scripts";
        }
        return eastAsian && first is not null && !latin ? "name mixes letters of different scripts" : null;
    }

    const string Latin = "Latin", EastAsian = "East Asian";

    /// <summary>The script of a letter by its Unicode block; letters of blocks not named here each count as their own block's.</summary>
    static string ScriptOf(int c) => c switch
    {
        <= 0x024F or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF) or (>= 0xFF21 and <= 0xFF5A)
            or (>= 0x0250 and <= 0x02AF) or (>= 0x1D00 and <= 0x1DBF) or (>= 0xAB30 and <= 0xAB6F) => Latin,
        (>= 0x0370 and <= 0x03FF) or (>= 0x1F00 and <= 0x1FFF) => "Greek",
        (>= 0x0400 and <= 0x052F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F) => "Cyrillic",
        >= 0x0530 and <= 0x058F => "Armenian",
        (>= 0x0590 and <= 0x05FF) or (>= 0xFB1D and <= 0xFB4F) => "Hebrew",
        (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) or (>= 0x08A0 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) => "Arabic",
        (>= 0x10A0 and <= 0x10FF) or (>= 0x2D00 and <= 0x2D2F) => "Georgian",
        (>= 0x1100 and <= 0x11FF) or (>= 0x2E80 and <= 0x2FDF) or (>= 0x3040 and <= 0x31FF) or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF)
            or (>= 0xA960 and <= 0xA97F) or (>= 0xAC00 and <= 0xD7FF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF66 and <= 0xFFDC) or (>= 0x20000 and <= 0x3FFFF) => EastAsian,
        _ => "block " + (c >> 7).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
