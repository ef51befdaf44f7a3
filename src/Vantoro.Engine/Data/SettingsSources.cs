using System.Collections;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Vantoro.Engine.Data;

/// <summary>
/// Where settings come from, in rising precedence: a JSON file shipped beside the executable, a
/// user file that overrides it member by member, and environment variables that override both
/// (<c>VANTORO_</c> followed by the key's levels joined by <c>__</c>, e.g. <c>VANTORO_BOARD__URL</c>).
/// Keys are case-insensitive. A list in the user file replaces the shipped list whole, as does a
/// single value or an empty object; a numbered variable (<c>VANTORO_CROSSPROMOTION__1__TITLE</c>)
/// changes one member of one item.
/// <para>
/// Values may be secrets (board codes, ad ids): nothing here ever logs a value, only keys,
/// file names and line numbers. A layer that can't be read is skipped with one log line.
/// </para>
/// </summary>
public static class SettingsSources
{
    public const string EnvironmentPrefix = "VANTORO_";
    public const string EnvironmentSeparator = "__";

    /// <summary>A settings file larger than this is surely not one (a device, a log file) and is skipped.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Builds the layered settings. A missing, unreadable or malformed file is skipped with one log
    /// line (a missing user file silently: it is optional); the other layers still apply.
    /// <paramref name="environment"/> null means the process's own environment.
    /// </summary>
    public static IConfiguration Load(string? shippedFile, string? userFile, IDictionary<string, string?>? environment, Log log)
    {
        var shipped = shippedFile == null ? null : ReadFile(shippedFile, log, required: true);
        var user = userFile == null ? null : ReadFile(userFile, log, required: false);

        var builder = new ConfigurationBuilder();
        if (shipped != null)
            builder.AddInMemoryCollection(user == null ? shipped : WithoutReplaced(shipped, user));
        if (user != null) builder.AddInMemoryCollection(user);
        if (environment == null) builder.AddEnvironmentVariables(EnvironmentPrefix);
        else builder.AddInMemoryCollection(FromEnvironment(environment));
        return builder.Build();
    }

    /// <summary>Settings from JSON text (an object), for tools and tests. Throws <see cref="FormatException"/> when malformed.</summary>
    public static IConfiguration FromJson(string json)
    {
        var flat = Parse(Encoding.UTF8.GetBytes(json), out var problem)
            ?? throw new FormatException($"settings are {problem}");
        return new ConfigurationBuilder().AddInMemoryCollection(flat).Build();
    }

    /// <summary>
    /// The variables that carry settings, as keys: the prefix dropped (in any case) and every
    /// <c>__</c> made a level, the way the environment provider reads the process's own variables.
    /// </summary>
    public static Dictionary<string, string?> FromEnvironment(IDictionary<string, string?> environment)
    {
        var keys = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        // Sorted, so that two spellings of one variable always resolve the same way.
        foreach (var (name, value) in environment.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value == null || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            keys[name[EnvironmentPrefix.Length..].Replace(EnvironmentSeparator, ConfigurationPath.KeyDelimiter)] = value;
        }
        return keys;
    }

    /// <summary>The variable that sets a dotted key, e.g. VANTORO_BOARD__PRIVATECODE for "board.privateCode".</summary>
    public static string VariableName(string dottedKey) =>
        EnvironmentPrefix + dottedKey.ToUpperInvariant().Replace(".", EnvironmentSeparator);

    /// <summary>An environment as <see cref="Environment.GetEnvironmentVariables()"/> gives it, in the shape <see cref="Load"/> takes.</summary>
    public static IDictionary<string, string?> Variables(IDictionary environment)
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in environment)
            if (e.Key is string k) result[k] = e.Value as string;
        return result;
    }

    private static Dictionary<string, string?>? ReadFile(string path, Log log, bool required)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (required) log.Warn($"Settings file not found: {path}");
                return null;
            }
            bytes = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"Settings file could not be read and was ignored: {path} ({e.GetType().Name})");
            return null;
        }

        var flat = Parse(bytes, out var problem);
        if (flat == null) log.Warn($"Settings file is {problem} and was ignored: {path}");
        return flat;
    }

    private static byte[] ReadBounded(string path)
    {
        return SafeFile.ReadAllBytes(path, MaxFileBytes);
    }

    // The library's JSON reader flattens the file into keys; what it rejects is described by
    // position only, since its messages can quote the file's content.
    private static Dictionary<string, string?>? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        IConfigurationRoot root;
        try
        {
            root = new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes, writable: false)).Build();
        }
        catch (Exception e)
        {
            problem = Describe(e);
            return null;
        }
        var flat = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        Flatten(root, flat);
        return flat;
    }

    private static string Describe(Exception e)
    {
        for (var inner = e; inner != null; inner = inner.InnerException)
            if (inner is JsonException json)
                return $"not valid JSON (line {(json.LineNumber ?? 0) + 1})";
        if (e is FormatException && e.Message.StartsWith("Top-level", StringComparison.Ordinal)) return "not a JSON object";
        if (e is FormatException && e.Message.Contains("duplicate key", StringComparison.OrdinalIgnoreCase)) return "holding a key twice (keys ignore case)";
        return "not readable as settings";
    }

    // Leaves only: a section with members is known by its members. An empty object or list and a
    // JSON null are leaves too, so that they can replace what a lower layer has there.
    private static void Flatten(IConfiguration section, Dictionary<string, string?> into)
    {
        foreach (var child in section.GetChildren())
        {
            if (child.GetChildren().Any()) Flatten(child, into);
            else into[child.Path] = child.Value;
        }
    }

    /// <summary>
    /// The lower layer's keys that the upper one leaves standing. Objects meet member by member;
    /// where the upper layer has a single value, an empty object or a list, everything of the lower
    /// layer under that key goes, so a shorter list never keeps the lower list's tail.
    /// </summary>
    private static Dictionary<string, string?> WithoutReplaced(Dictionary<string, string?> lower, Dictionary<string, string?> upper)
    {
        var replaced = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var containers = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase); // path -> every child is an index
        foreach (var key in upper.Keys)
        {
            replaced.Add(key);
            var levels = key.Split(ConfigurationPath.KeyDelimiter);
            for (int i = 1; i < levels.Length; i++)
            {
                var parent = string.Join(ConfigurationPath.KeyDelimiter, levels, 0, i);
                var isIndex = int.TryParse(levels[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);
                containers[parent] = containers.TryGetValue(parent, out var all) ? all && isIndex : isIndex;
            }
        }
        foreach (var (path, isList) in containers) if (isList) replaced.Add(path);

        var kept = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in lower)
        {
            if (IsUnderAny(key, replaced) || containers.ContainsKey(key)) continue;
            kept[key] = value;
        }
        return kept;
    }

    private static bool IsUnderAny(string key, HashSet<string> paths)
    {
        if (paths.Contains(key)) return true;
        for (int i = key.IndexOf(':'); i >= 0; i = key.IndexOf(':', i + 1))
            if (paths.Contains(key[..i])) return true;
        return false;
    }
}
