using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Content;

namespace Vantoro.Game.Core;

/// <summary>
/// The one name the player goes by: asked the first time a name is needed (the high-score board,
/// sending a run), changeable in the settings, and the only name any screen shows or any request
/// sends. The game never falls back to the computer's or the account's name: those are not the
/// player's to publish.
/// </summary>
public static class PlayerName
{
    /// <summary>What a screen says for a player who has given no name yet (never sent anywhere).</summary>
    public const string Anonymous = "Player";
    public const int MaxLength = BoardProtocol.NameMaxLength;

    /// <summary>The saved name, trimmed; empty while the player has given none.</summary>
    public static string Get(PreferenceStore prefs) => prefs.Get(SavedKeys.PlayerName).Trim();

    public static string Get(World w) => Get(w.Prefs);

    /// <summary>The name to greet the player with: theirs, or <see cref="Anonymous"/>.</summary>
    public static string Shown(World w) => Get(w) is { Length: > 0 } n ? n : Anonymous;

    /// <summary>Why this can't be the player's name, or null when it can.</summary>
    public static string? Problem(string name)
    {
        var n = name.Trim();
        if (n.Length > MaxLength) return $"name is longer than {MaxLength} characters";
        return BoardProtocol.NameProblem(n);
    }

    /// <summary>Keeps a new name when it is a good one; false (and nothing changed) when not.</summary>
    public static bool TrySet(World w, string name, out string? problem)
    {
        problem = Problem(name);
        if (problem != null) return false;
        w.Prefs.Set(SavedKeys.PlayerName, name.Trim());
        return true;
    }
}

/// <summary>Shortens a text to a width in the pixel font, ending it in "..." when cut.</summary>
public static class Abbreviate
{
    public static string ToWidth(string text, float fontSize, float width)
    {
        if (Art.PixelFont.LineWidth(text, fontSize) <= width) return text;
        var cut = text;
        while (cut.Length > 0 && Art.PixelFont.LineWidth(cut + "...", fontSize) > width) cut = cut[..^1];
        return cut.TrimEnd() + "...";
    }
}
