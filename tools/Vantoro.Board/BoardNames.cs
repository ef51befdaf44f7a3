using System.Text;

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
    /// Null when the name can be stored; otherwise a short reason. Line breaks, other control
    /// characters and "|" would split the list reply into false entries, and format characters or
    /// line separators would show a row reversed or hidden, so they are refused.
    /// </summary>
    public static string? Problem(string name, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(name))
            return "name is empty";
        if (name.Length > maxLength)
            return $"name is longer than {maxLength} characters";
        // The same rule as the game's: "|", controls, invisible and direction characters.
        return Vantoro.Game.online.BoardProtocol.NameProblem(name);
    }

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
