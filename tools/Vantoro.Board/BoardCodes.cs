using System.Security.Cryptography;
using System.Text;

namespace Vantoro.Board;

/// <summary>The two access codes of a board: the private one writes, the public one reads.</summary>
public static class BoardCodes
{
    public const int PrivateCodeLength = 44;
    public const int PublicCodeLength = 24;

    const string PrivateAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static bool IsPrivateCode(string? code) =>
        code is { Length: PrivateCodeLength } && code.All(char.IsAsciiLetterOrDigit);

    public static bool IsPublicCode(string? code) =>
        code is { Length: PublicCodeLength } && code.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    public static string NewPrivateCode() => RandomNumberGenerator.GetString(PrivateAlphabet, PrivateCodeLength);

    public static string NewPublicCode() => RandomNumberGenerator.GetHexString(PublicCodeLength, lowercase: true);

    /// <summary>Compares a code from a request with the configured one without leaking, through timing, how much of it matched.</summary>
    public static bool Matches(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));
}
