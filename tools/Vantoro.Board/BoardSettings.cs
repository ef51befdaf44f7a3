using System.Collections;
using Microsoft.Extensions.Configuration;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.settings;

namespace Vantoro.Board;

/// <summary>
/// The board server's settings: the config file (board.json by default), overridden by the
/// <c>VANTORO_</c> variables, the same layers and keys the game reads. The codes are the game's
/// "board" section (<see cref="WebBoardOptions"/>). A section of the server's own is an options
/// class with <see cref="SettingsSectionAttribute"/>, listed in <see cref="Sections"/> and in the
/// README's configuration table.
/// </summary>
public static class BoardSettings
{
    public static readonly IReadOnlyList<Type> Sections = [typeof(WebBoardOptions), typeof(BoardServerOptions)];

    /// <summary>Binds every section once. Problems (an unreadable file, a key of the wrong type) land in <paramref name="log"/>, never a value.</summary>
    public static Settings Load(string configFile, IDictionary environment, Log log)
    {
        var layered = SettingsSources.Load(null, configFile, Strings(environment), log);
        return Settings.Bind(WithFlatKeys(layered), log, Sections);
    }

    // board.json files may spell keys flat ("board.privateCode"); a nested key of the same name wins.
    private static IConfiguration WithFlatKeys(IConfiguration layered)
    {
        var flat = layered.AsEnumerable()
            .Where(p => p.Value != null && p.Key.Contains('.'))
            .ToDictionary(p => p.Key.Replace('.', ':'), p => p.Value, StringComparer.OrdinalIgnoreCase);
        return flat.Count == 0 ? layered : new ConfigurationBuilder().AddInMemoryCollection(flat).AddConfiguration(layered).Build();
    }

    private static Dictionary<string, string?> Strings(IDictionary environment)
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in environment)
            if (e.Key is string k) result[k] = e.Value as string;
        return result;
    }
}
