using System.Reflection;

namespace Vantoro.Game.Core;

/// <summary>
/// The game's version as players see it (`vantoro --version`, the settings panel): the version
/// the build was given, with the commit it was built from when the build knew it.
/// </summary>
public static class GameVersion
{
    // one per process: it is read from the assembly, which never changes while the game runs
    private static string? _text;

    /// <summary>For example "1.0.0 (c765d23)", or "1.0.0" for a build made outside a git checkout.</summary>
    public static string Text => _text ??= Describe(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>An informational version ("1.0.0+c765d236…") in a player's words.</summary>
    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return informational;
        var version = informational[..plus];
        var commit = informational[(plus + 1)..];
        if (commit.Length > 7 && commit.All(char.IsAsciiHexDigit)) commit = commit[..7];
        return commit.Length == 0 ? version : $"{version} ({commit})";
    }
}
