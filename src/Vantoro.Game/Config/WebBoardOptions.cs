using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>
/// The web high-score board: its address and codes. The board server reads the same codes. The
/// codes are secrets: a code of the wrong form is dropped with a line that names only the key.
/// </summary>
[SettingsSection("board")]
public sealed class WebBoardOptions
{
    /// <summary>Empty: the board screen sends nothing.</summary>
    public string Url { get; init; } = "";
    /// <summary>44 ASCII letters and digits; grants adding scores.</summary>
    [SettingCode(44, SettingCodeAttribute.LettersAndDigits)] public string PrivateCode { get; init; } = "";
    /// <summary>24 lowercase hexadecimal digits; grants reading the list.</summary>
    [SettingCode(24, SettingCodeAttribute.LowercaseHex)] public string PublicCode { get; init; } = "";
}
