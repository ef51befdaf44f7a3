using System.ComponentModel.DataAnnotations;
using Vantoro.Engine.Data;

namespace Vantoro.Game.settings;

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
    [RegularExpression(@"^\s*[A-Za-z0-9]{44}\s*$")] public string PrivateCode { get; init; } = "";
    /// <summary>24 lowercase hexadecimal digits; grants reading the list.</summary>
    [RegularExpression(@"^\s*[0-9a-f]{24}\s*$")] public string PublicCode { get; init; } = "";
}
