using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Vantoro.Engine.Data;

/// <summary>
/// Read-only settings from three layers: a JSON file shipped beside the executable, a user file
/// that overrides it member by member, and environment variables that override both
/// (<c>VANTORO_</c> followed by the path levels joined by <c>__</c>, e.g. <c>VANTORO_BOARD__URL</c>).
/// Values are addressed by a dotted path, case-insensitively ("ads.appId"); a numeric level
/// picks an array item ("promo.0.url").
/// <para>
/// Values may be secrets (board codes, ad ids): nothing here ever logs a value.
/// </para>
/// </summary>
public sealed class Configuration
{
    public const string EnvironmentPrefix = "VANTORO_";
    public const string EnvironmentSeparator = "__";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly ObjectNode _root;

    private Configuration(ObjectNode root) => _root = root;

    public static Configuration Empty { get; } = new(new ObjectNode());

    /// <summary>The member names at the top of this configuration, as written.</summary>
    public IReadOnlyList<string> Keys => _root.Names;

    /// <summary>
    /// Builds the layered configuration. A missing, unreadable or malformed file is skipped with
    /// one log line (a missing user file silently: it is optional); the other layers still apply.
    /// </summary>
    public static Configuration Load(string? shippedFile, string? userFile, IDictionary<string, string?>? environment, Log log)
    {
        var root = new ObjectNode();
        if (shippedFile != null && ReadFile(shippedFile, log, required: true) is { } shipped) root.Merge(shipped);
        if (userFile != null && ReadFile(userFile, log, required: false) is { } user) root.Merge(user);
        if (environment != null) ApplyEnvironment(root, environment);
        return new Configuration(root);
    }

    /// <summary>The process's environment, in the shape <see cref="Load"/> takes.</summary>
    public static IDictionary<string, string?> ProcessEnvironment()
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k) result[k] = e.Value as string;
        return result;
    }

    /// <summary>A configuration from JSON text (an object). Throws <see cref="FormatException"/> when malformed.</summary>
    public static Configuration FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("configuration must be a JSON object");
            return new Configuration((ObjectNode)Build(doc.RootElement));
        }
        catch (JsonException e)
        {
            throw new FormatException($"configuration is not valid JSON (line {(e.LineNumber ?? 0) + 1})", e);
        }
    }

    public static string DefaultUserConfigFile() => DefaultUserConfigFile(Environment.GetEnvironmentVariable, HomeDirectory());

    public static string DefaultDataDirectory() => DefaultDataDirectory(Environment.GetEnvironmentVariable, HomeDirectory());

    internal static string DefaultUserConfigFile(Func<string, string?> env, string home)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "vantoro", "config.json");
        return Path.Combine(XdgBase(env("XDG_CONFIG_HOME"), home, ".config"), "vantoro", "config.json");
    }

    internal static string DefaultDataDirectory(Func<string, string?> env, string home)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "vantoro");
        return Path.Combine(XdgBase(env("XDG_DATA_HOME"), home, Path.Combine(".local", "share")), "vantoro");
    }

    // The XDG rules ignore a relative base directory.
    private static string XdgBase(string? value, string home, string fallbackUnderHome) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallbackUnderHome);

    private static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    // ---- reads ----

    public bool Has(string path) => Find(path) is { } n && !(n is ValueNode { Kind: JsonValueKind.Null });

    public string GetString(string path, string defaultValue = "") => Find(path) switch
    {
        ValueNode { Kind: JsonValueKind.Null } => defaultValue,
        ValueNode v => v.Text,
        _ => defaultValue,
    };

    public long GetLong(string path, long defaultValue = 0)
    {
        if (Find(path) is not ValueNode { Kind: JsonValueKind.Number or JsonValueKind.String } v) return defaultValue;
        var text = v.Text.Trim();
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
        // 3.0 and 1e3 are whole numbers too.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758E18)
            return (long)d;
        return defaultValue;
    }

    public double GetDouble(string path, double defaultValue = 0)
    {
        if (Find(path) is ValueNode { Kind: JsonValueKind.Number or JsonValueKind.String } v
            && double.TryParse(v.Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && double.IsFinite(d))
            return d;
        return defaultValue;
    }

    public bool GetBool(string path, bool defaultValue = false) => Find(path) switch
    {
        ValueNode { Kind: JsonValueKind.True } => true,
        ValueNode { Kind: JsonValueKind.False } => false,
        ValueNode { Kind: JsonValueKind.String or JsonValueKind.Number } v => v.Text.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" => false,
            _ => defaultValue,
        },
        _ => defaultValue,
    };

    /// <summary>The objects of an array, each as a configuration of its own; empty when there is none.</summary>
    public IReadOnlyList<Configuration> GetList(string path) =>
        Find(path) is ArrayNode a ? a.Items.OfType<ObjectNode>().Select(o => new Configuration(o)).ToArray() : [];

    /// <summary>The plain values (text, numbers, booleans) of an array, as text.</summary>
    public IReadOnlyList<string> GetStrings(string path) =>
        Find(path) is ArrayNode a
            ? a.Items.OfType<ValueNode>().Where(v => v.Kind != JsonValueKind.Null).Select(v => v.Text).ToArray()
            : [];

    /// <summary>The object at the path as a configuration of its own, or <see cref="Empty"/>.</summary>
    public Configuration GetSection(string path) => Find(path) is ObjectNode o ? new Configuration(o) : Empty;

    private Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Node? node = _root;
        foreach (var level in path.Split('.'))
        {
            node = node switch
            {
                ObjectNode o => o.Get(level),
                ArrayNode a when TryIndex(level, out var i) && i < a.Items.Count => a.Items[i],
                _ => null,
            };
            if (node == null) return null;
        }
        return node;
    }

    private static bool TryIndex(string level, out int index) =>
        int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out index);

    // ---- layers ----

    private static ObjectNode? ReadFile(string path, Log log, bool required)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required) log.Write($"Configuration file not found: {path}");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Configuration file could not be read and was ignored: {path} ({e.GetType().Name})");
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Write($"Configuration file is not a JSON object and was ignored: {path}");
                return null;
            }
            return (ObjectNode)Build(doc.RootElement);
        }
        catch (JsonException e)
        {
            // Only the position: the parser's own message can quote the file's content.
            log.Write($"Configuration file is not valid JSON (line {(e.LineNumber ?? 0) + 1}) and was ignored: {path}");
            return null;
        }
    }

    private static void ApplyEnvironment(ObjectNode root, IDictionary<string, string?> environment)
    {
        // Sorted, so that a variable and a deeper one under it always apply in the same order.
        foreach (var (name, value) in environment.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value == null || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var levels = name[EnvironmentPrefix.Length..].Split(EnvironmentSeparator);
            if (levels.Any(string.IsNullOrEmpty)) continue;

            Node parent = root;
            for (int i = 0; i < levels.Length - 1; i++) parent = ChildForWrite(parent, levels[i]);
            var leaf = new ValueNode(JsonValueKind.String, value);
            var last = levels[^1];
            if (parent is ArrayNode arr && TryIndex(last, out var idx) && idx < arr.Items.Count) arr.Items[idx] = leaf;
            else ((ObjectNode)parent).Set(last, leaf);
        }
    }

    // The node under a level, made an object when it is not something that level can enter.
    private static Node ChildForWrite(Node parent, string level)
    {
        if (parent is ArrayNode arr && TryIndex(level, out var idx) && idx < arr.Items.Count)
        {
            if (arr.Items[idx] is ObjectNode or ArrayNode) return arr.Items[idx];
            return arr.Items[idx] = new ObjectNode();
        }
        var obj = (ObjectNode)parent;
        var existing = obj.Get(level);
        if (existing is ObjectNode or ArrayNode) return existing;
        var created = new ObjectNode();
        obj.Set(level, created);
        return created;
    }

    private static Node Build(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new ObjectNode();
                foreach (var p in e.EnumerateObject()) o.MergeMember(p.Name, Build(p.Value));
                return o;
            case JsonValueKind.Array:
                var a = new ArrayNode();
                foreach (var item in e.EnumerateArray()) a.Items.Add(Build(item));
                return a;
            case JsonValueKind.String:
                return new ValueNode(JsonValueKind.String, e.GetString()!);
            case JsonValueKind.Number:
                return new ValueNode(JsonValueKind.Number, e.GetRawText());
            case JsonValueKind.True:
                return new ValueNode(JsonValueKind.True, "true");
            case JsonValueKind.False:
                return new ValueNode(JsonValueKind.False, "false");
            default:
                return new ValueNode(JsonValueKind.Null, "");
        }
    }

    private abstract class Node;

    private sealed class ValueNode(JsonValueKind kind, string text) : Node
    {
        public JsonValueKind Kind { get; } = kind;
        public string Text { get; } = text;
    }

    private sealed class ArrayNode : Node
    {
        public List<Node> Items { get; } = new();
    }

    private sealed class ObjectNode : Node
    {
        private readonly Dictionary<string, Node> _members = new(StringComparer.OrdinalIgnoreCase);
        private readonly List<string> _names = new();

        public IReadOnlyList<string> Names => _names;

        public Node? Get(string name) => _members.GetValueOrDefault(name);

        public void Set(string name, Node value)
        {
            if (!_members.ContainsKey(name)) _names.Add(name);
            _members[name] = value;
        }

        // Objects meet objects member by member; anything else replaces what was there.
        public void MergeMember(string name, Node value)
        {
            if (Get(name) is ObjectNode mine && value is ObjectNode theirs) mine.Merge(theirs);
            else Set(name, value);
        }

        public void Merge(ObjectNode other)
        {
            foreach (var name in other._names) MergeMember(name, other._members[name]);
        }
    }
}
