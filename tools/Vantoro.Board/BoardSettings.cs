using System.Collections;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Config;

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
        var layered = SettingsSources.Load(null, configFile, SettingsSources.Variables(environment), log);
        return Settings.Bind(WithFlatKeys(layered), log, Sections);
    }

    // board.json files may spell keys flat ("board.privateCode"); a nested key of the same name wins.
    private static IConfiguration WithFlatKeys(IConfiguration layered)
    {
        var flat = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        // two spellings may meet on one key ("x.a": {"b"} and "x": {"a.b"}): the last one read stands
        foreach (var (key, value) in layered.AsEnumerable())
            if (value != null && key.Contains('.')) flat[key.Replace('.', ':')] = value;
        return flat.Count == 0 ? layered : new ConfigurationBuilder().AddInMemoryCollection(flat).AddConfiguration(layered).Build();
    }
}
