using System.Globalization;

namespace Vantoro.Engine.Data;

/// <summary>
/// Reads one settings value as the type its key holds, by the rules settings files have always
/// been read with (those of the configuration library's binder and the type converters it calls):
/// numbers in the invariant form, whole numbers also in hex as <c>0x1F</c>, <c>#1F</c> or
/// <c>&amp;h1F</c>, flags as true or false, choices by name in any case, all with surrounding
/// spaces allowed. The binder itself brings a type-description framework some megabytes large
/// into the process for these few types, so the rules are written out here.
/// </summary>
public static class SettingsValue
{
    /// <summary>False for text that is not a value of <paramref name="type"/>, or for a type settings don't hold.</summary>
    public static bool TryParse(string text, Type type, out object? value)
    {
        value = null;
        // Text is taken as it stands, spaces and all.
        if (type == typeof(string)) { value = text; return true; }
        if (text.Length == 0) return false;
        try
        {
            value = Parse(text, type);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            value = null;
        }
        return value != null;
    }

    private static object? Parse(string text, Type type)
    {
        var invariant = NumberFormatInfo.InvariantInfo;
        text = text.Trim();
        if (type == typeof(bool)) return bool.Parse(text);
        if (type.IsEnum)
            return Enum.GetNames(type).Contains(text, StringComparer.OrdinalIgnoreCase) ? Enum.Parse(type, text, ignoreCase: true) : null;
        if (text.Length == 0) return null;

        bool whole = type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong);
        string? hex = !whole ? null
            : text[0] == '#' ? text[1..]
            : text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) || text.StartsWith("&h", StringComparison.OrdinalIgnoreCase) ? text[2..]
            : null;

        if (type == typeof(int)) return hex != null ? Convert.ToInt32(hex, 16) : int.Parse(text, NumberStyles.Integer, invariant);
        if (type == typeof(long)) return hex != null ? Convert.ToInt64(hex, 16) : long.Parse(text, NumberStyles.Integer, invariant);
        if (type == typeof(short)) return hex != null ? Convert.ToInt16(hex, 16) : short.Parse(text, NumberStyles.Integer, invariant);
        if (type == typeof(byte)) return hex != null ? Convert.ToByte(hex, 16) : byte.Parse(text, NumberStyles.Integer, invariant);
        if (type == typeof(uint)) return hex != null ? Convert.ToUInt32(hex, 16) : uint.Parse(text, NumberStyles.Integer, invariant);
        if (type == typeof(ulong)) return hex != null ? Convert.ToUInt64(hex, 16) : ulong.Parse(text, NumberStyles.Integer, invariant);
        if (type == typeof(double)) return double.Parse(text, NumberStyles.Float, invariant);
        if (type == typeof(float)) return float.Parse(text, NumberStyles.Float, invariant);
        if (type == typeof(decimal)) return decimal.Parse(text, NumberStyles.Float, invariant);
        return null;
    }
}
