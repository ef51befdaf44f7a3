/*
 * Holds SettingRangeAttribute and SettingCodeAttribute to the verdicts of RangeAttribute and
 * RegularExpressionAttribute. Each comparison builds both from the same limits and feeds them one
 * table of edge values; the framework's answer is the expected one, so the tables list inputs and
 * no verdicts. The first input that divides the two ends the test. A last test covers limits given
 * in the wrong order.
 */
using System.ComponentModel.DataAnnotations;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Data;

/// <summary>
/// The settings rules took over from the framework's validation attributes; settings files
/// written against those must be accepted and refused exactly as before.
/// </summary>
public sealed class SettingRulesTests
{
    /// <summary>
    /// The mix of types matters as much as the values, since a number is converted before it is
    /// compared: 0.1f widens to about 0.1000000015 and passes a minimum of 0.1, and 3600.5 rounds
    /// to the even 3600 and passes the int range 1 to 3600.
    /// </summary>
    private static readonly object?[] Numbers =
    [
        null, "", 0, 1, -1, 2, 255, 256, 1023, 1024, 3600, 3601, int.MaxValue, int.MinValue, 0.0, 0.05, 0.1, 0.0999999, 0.5, 0.49999999,
        1.0, 119.9999, 120.0, 120.0000001, 600.0, 600.5, 86400.0, 86400.01, -0.0, 1e-300, double.Epsilon, 3600.0, 3600.5, 5m, 0.1f, 256L * 1024 * 1024,
    ];

    /// <summary>
    /// Both ends of a row must share a type: the test picks the constructors by the minimum alone,
    /// so { 1, 2.5 } would throw InvalidCastException at the maximum.
    /// </summary>
    public static TheoryData<object, object> Ranges => new()
    {
        { 0.1, 120.0 }, { 0.0, 86400.0 }, { 1, 3600 }, { 0.0, 600.0 }, { 0.5, 600.0 },
        { 1, 256 }, { 1, 1_000_000 }, { 1024, 256 * 1024 * 1024 }, { 1, int.MaxValue }, { 1.0, 3600.0 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void A_range_takes_and_refuses_what_the_framework_range_did(object minimum, object maximum)
    {
        var ours = minimum is int lo ? new SettingRangeAttribute(lo, (int)maximum) : new SettingRangeAttribute((double)minimum, (double)maximum);
        var earlier = minimum is int a ? new RangeAttribute(a, (int)maximum) : new RangeAttribute((double)minimum, (double)maximum);
        Assert.Equal((earlier.Minimum, earlier.Maximum), (ours.Minimum, ours.Maximum));   // the out-of-range line quotes them
        foreach (var value in Numbers)
        {
            // The framework's throws where an int range meets a number beyond int; that is a refusal too.
            bool expected;
            try { expected = earlier.IsValid(value); }
            catch (OverflowException) { expected = false; }
            Assert.True(expected == ours.IsValid(value), $"{value ?? "null"} in {minimum} to {maximum}: {expected} before");
        }
    }

    private const string PrivateCode = "AbCdEfGhIjKlMnOpQrStUvWxYz0123456789AbCdEfGh";
    private const string PublicCode = "0123456789abcdef01234567";

    /// <summary>
    /// The pattern's \s counts U+00A0 and U+2003 as whitespace but not the zero-width U+200B. The
    /// accented letter and the full-width digit are a letter and a digit to Unicode, yet outside
    /// the ASCII sets.
    /// </summary>
    private static readonly string?[] Codes =
    [
        null, "", " ", "\n", PrivateCode, PublicCode, " " + PrivateCode + "\n", "\t" + PublicCode + " \r\n", PrivateCode[..43], PrivateCode + "A",
        PublicCode[..23], PublicCode + "0", PublicCode.ToUpperInvariant(), PrivateCode[..22] + " " + PrivateCode[23..], PrivateCode[..20] + "-" + PrivateCode[21..],
        PublicCode[..10] + "g" + PublicCode[11..], PrivateCode[..5] + "é" + PrivateCode[6..], PrivateCode[..5] + "５" + PrivateCode[6..],
        "\u00a0" + PublicCode + "\u2003", "\u200b" + PublicCode, new string('a', 24), new string('Z', 44), new string('f', 44),
    ];

    [Theory]
    [InlineData(44, SettingCodeAttribute.LettersAndDigits, @"^\s*[A-Za-z0-9]{44}\s*$")]
    [InlineData(24, SettingCodeAttribute.LowercaseHex, @"^\s*[0-9a-f]{24}\s*$")]
    public void A_code_takes_and_refuses_what_the_pattern_did(int length, string alphabet, string pattern)
    {
        var ours = new SettingCodeAttribute(length, alphabet);
        var earlier = new RegularExpressionAttribute(pattern);
        foreach (var code in Codes)
            Assert.True(earlier.IsValid(code) == ours.IsValid(code), $"\"{code}\": {earlier.IsValid(code)} before");
    }

    [Fact]
    public void A_range_upside_down_is_refused_when_made()
    {
        Assert.Throws<ArgumentException>(() => new SettingRangeAttribute(5, 1));
        Assert.Throws<ArgumentException>(() => new SettingRangeAttribute(0.5, 0.1));
    }
}
