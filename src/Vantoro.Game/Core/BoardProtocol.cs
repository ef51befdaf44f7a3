using System.Globalization;
using System.Text;

namespace Vantoro.Game.Core;

/// <summary>One row of the web board: what to show in the name and score columns.</summary>
public readonly record struct BoardEntry(string Name, string Score);

/// <summary>
/// The web board's wire format: the two request addresses, the name escaping and the reply
/// parsing. Kept apart from the screen so it can be used and checked without an engine.
/// </summary>
public static class BoardProtocol
{
    /// <summary>The longest name the board keeps.</summary>
    public const int NameMaxLength = 25;

    /// <summary>Characters that would mean something else inside a path segment or to the board.</summary>
    const string AlwaysEscaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The write address: the board's web address, "/lb/" and the private code.</summary>
    public static string PrivateUrl(string baseUrl, string privateCode) => TrimSlash(baseUrl) + "/lb/" + privateCode;

    /// <summary>The read address: the board's web address, "/lb/" and the public code.</summary>
    public static string PublicUrl(string baseUrl, string publicCode) => TrimSlash(baseUrl) + "/lb/" + publicCode;

    /// <summary>Adds or raises <paramref name="playerName"/>'s score; answered with the list.</summary>
    public static string SubmitAddress(string privateUrl, string playerName, float bestScore) =>
        privateUrl + "/add-pipe/" + EscapeName(playerName) + "/" + FormatScore(bestScore);

    /// <summary>Answered with the list.</summary>
    public static string ListAddress(string publicUrl) => publicUrl + "/pipe";

    /// <summary>
    /// UTF-8 bytes of the name; a blank becomes "+", and a byte outside 32..126 or one of the
    /// reserved characters becomes "%" and two lowercase hex digits. All other bytes pass unchanged.
    /// </summary>
    public static string EscapeName(string name)
    {
        var text = new StringBuilder(name.Length * 3 / 2);
        foreach (byte b in Utf8.GetBytes(name))
        {
            if (b == (byte)' ')
                text.Append('+');
            else if (b < 32 || b > 126 || AlwaysEscaped.Contains((char)b))
                text.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else
                text.Append((char)b);
        }
        return text.ToString();
    }

    /// <summary>
    /// Null when the board can show the name; otherwise why not. Refused: "|" and control
    /// characters (they would split the list reply into false entries), format characters and line
    /// or paragraph separators (direction overrides, zero-width marks: a row shown reversed or
    /// hiding text), and a name with nothing visible in it. The game and the board both ask this.
    /// </summary>
    public static string? NameProblem(string name)
    {
        bool visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.Value == '|')
                return "name must not contain '|'";
            var category = Rune.GetUnicodeCategory(rune);
            if (category == UnicodeCategory.Control)
                return "name must not contain control characters";
            if (category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return $"name must not contain invisible or direction characters (U+{rune.Value:X4})";
            if (!IsBlank(rune, category))
                visible = true;
        }
        return visible ? null : "name has nothing visible in it";
    }

    // Blanks, marks with nothing to sit on, and the filler letters that draw as nothing.
    static bool IsBlank(Rune rune, UnicodeCategory category) =>
        Rune.IsWhiteSpace(rune) ||
        category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpaceSeparator ||
        rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x180E;

    /// <summary>The score as whole decimal digits, rounded to nearest with halves to even.</summary>
    public static string FormatScore(float score)
    {
        if (!float.IsFinite(score))
            return "0";
        // adding 0 turns a rounded -0 into 0, so no "-0" is ever sent
        double whole = Math.Round((double)score, MidpointRounding.ToEven) + 0.0;
        return whole.ToString("F0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Entries are separated by line feeds, fields by "|"; empty lines and empty fields are
    /// skipped. The first field is the name, the second the score (empty when missing), the rest are ignored.
    /// </summary>
    public static List<BoardEntry> ParseReply(string? reply)
    {
        var entries = new List<BoardEntry>();
        if (string.IsNullOrEmpty(reply))
            return entries;
        foreach (string line in reply.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] fields = line.Split('|', StringSplitOptions.RemoveEmptyEntries);
            entries.Add(new BoardEntry(
                fields.Length > 0 ? fields[0] : "",
                fields.Length > 1 ? fields[1] : ""));
        }
        return entries;
    }

    static string TrimSlash(string baseUrl) => baseUrl.TrimEnd('/');
}
