using System.Globalization;

namespace Vantoro.Engine.Data;

/// <summary>
/// A rule a settings value must keep, checked after the value has been read as its key's type;
/// a value that breaks it keeps the default. (Our own rather than the framework's validation
/// attributes: those bring an annotations library and, for text forms, the regular expression
/// engine into every start.)
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true)]
public abstract class SettingRuleAttribute : Attribute
{
    /// <summary>True when <paramref name="value"/> keeps the rule; an absent or empty value always does.</summary>
    public abstract bool IsValid(object? value);
}

/// <summary>A number from <see cref="Minimum"/> to <see cref="Maximum"/>, both included.</summary>
public sealed class SettingRangeAttribute : SettingRuleAttribute
{
    public SettingRangeAttribute(int minimum, int maximum) : this((object)minimum, maximum) { }

    public SettingRangeAttribute(double minimum, double maximum) : this((object)minimum, maximum) { }

    private SettingRangeAttribute(object minimum, object maximum)
    {
        if (Convert.ToDouble(minimum, CultureInfo.InvariantCulture) > Convert.ToDouble(maximum, CultureInfo.InvariantCulture))
            throw new ArgumentException("the minimum is above the maximum");
        Minimum = minimum;
        Maximum = maximum;
    }

    /// <summary>The lowest value allowed, as written (an int or a double).</summary>
    public object Minimum { get; }

    /// <summary>The highest value allowed, as written (an int or a double).</summary>
    public object Maximum { get; }

    public override bool IsValid(object? value)
    {
        if (value is null or "") return true;
        try
        {
            // A whole-number range reads the value as an int first, rounding as Convert does.
            if (Minimum is int min && Maximum is int max)
            {
                int i = Convert.ToInt32(value, CultureInfo.InvariantCulture);
                return i >= min && i <= max;
            }
            double v = Convert.ToDouble(value, CultureInfo.InvariantCulture);
            return v >= (double)Minimum && v <= (double)Maximum;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return false; }
    }
}

/// <summary>
/// A code of exactly <see cref="Length"/> characters, each one of <see cref="Alphabet"/>; spaces
/// around it are allowed (a code pasted with a line end still reads).
/// </summary>
public sealed class SettingCodeAttribute(int length, string alphabet) : SettingRuleAttribute
{
    public const string LettersAndDigits = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const string LowercaseHex = "0123456789abcdef";

    public int Length { get; } = length;

    public string Alphabet { get; } = alphabet;

    public override bool IsValid(object? value)
    {
        if (value is null or "") return true;
        if (value is not string text) return false;
        var code = text.AsSpan().Trim();
        return code.Length == Length && code.IndexOfAnyExcept(Alphabet) < 0;
    }
}
