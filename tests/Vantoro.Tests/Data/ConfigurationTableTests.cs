/*
 * Compares three descriptions of the settings: the options classes found by reflection, the JSON
 * file the game ships, and the README table, which is parsed by cell position. The first test
 * walks the classes and looks up each key's row, then walks the rows to find keys that no class
 * binds. The second goes the other way for the JSON file, matching each of its leaves to a known
 * key. TypeText and ValueText produce the exact wording the table must use, so a change there
 * means editing the README too.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using Vantoro.Board;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Config;

namespace Vantoro.Tests.Data;

/// <summary>
/// The README's configuration table, the options classes and the shipped settings file say the
/// same thing: every key, its type, its default and its shipped value.
/// </summary>
public sealed class ConfigurationTableTests
{
    /// <summary>
    /// Must stay above ShippedFile: static initializers run in textual order, and that path is
    /// built from this one.
    /// </summary>
    private static readonly string Root = RepositoryRoot();
    private static readonly string ShippedFile = Path.Combine(Root, "src", "Vantoro.Game", "vantoro.config.json");

    /// <summary>
    /// Cells hold the README text as written, backticks included, except that Key has them trimmed.
    /// </summary>
    private sealed record Row(string Key, string Type, string Default, string Shipped, string Meaning);

    /// <summary>Every options class of the game and of the board server.</summary>
    private static IEnumerable<Type> OptionsTypes() =>
        new[] { typeof(GameConfig).Assembly, typeof(BoardSettings).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.GetCustomAttribute<SettingsSectionAttribute>() != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    [Fact]
    public void Every_option_has_a_row_with_its_type_default_and_shipped_value()
    {
        var rows = ReadTable();
        var shipped = SettingsSources.FromJson(File.ReadAllText(ShippedFile));
        var problems = new List<string>();
        // Collects the keys the classes bind, with or without a row; the reverse check below uses
        // it to find leftover rows.
        var documented = new HashSet<string>(StringComparer.Ordinal);

        foreach (var type in OptionsTypes())
        {
            var bound = SettingsBinder.Bind(type, shipped, Log.Silent());
            // Zip pairs by position, so the binder's Describe and the local one must list the
            // properties in the same order, or values would be compared under the wrong key.
            var boundByKey = SettingsBinder.Describe(type).Zip(Describe(bound)).ToArray();
            foreach (var (info, shippedValue) in boundByKey)
            {
                documented.Add(info.Key);
                // Without a row there is nothing to compare, so the key yields one problem and the
                // loop moves on.
                if (!rows.TryGetValue(info.Key, out var row)) { problems.Add($"no row for `{info.Key}` ({type.Name})"); continue; }
                if (row.Type != TypeText(info)) problems.Add($"`{info.Key}`: type is \"{row.Type}\" in the README, \"{TypeText(info)}\" in {type.Name}");
                if (row.Default != ValueText(info.Default)) problems.Add($"`{info.Key}`: default is \"{row.Default}\" in the README, \"{ValueText(info.Default)}\" in {type.Name}");
                if (row.Shipped != ValueText(shippedValue)) problems.Add($"`{info.Key}`: shipped value is \"{row.Shipped}\" in the README, \"{ValueText(shippedValue)}\" in vantoro.config.json");
                // Item keys of a list have no row of their own; the list's meaning has to name
                // each one in double quotes.
                foreach (var item in info.ItemKeys)
                    if (!row.Meaning.Contains($"\"{item.Key}\"", StringComparison.Ordinal)) problems.Add($"`{info.Key}`: the meaning does not name the item key \"{item.Key}\"");
            }
        }
        foreach (var key in rows.Keys.Where(k => !documented.Contains(k)))
            problems.Add($"the README has a row for `{key}`, which no options class binds");
        // Problems are gathered rather than asserted one by one, so a single run shows every
        // mismatch.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_shipped_file_holds_only_known_keys_and_binds_without_a_complaint()
    {
        var shipped = SettingsSources.FromJson(File.ReadAllText(ShippedFile));
        var known = OptionsTypes().SelectMany(SettingsBinder.Describe).ToArray();
        // AsEnumerable also yields parent sections, whose value is null; the filter leaves the
        // entries that carry a value.
        var unknown = shipped.AsEnumerable()
            .Where(p => p.Value != null)
            .Select(p => p.Key.Split(':'))
            // a list item's member, such as crossPromotion:0:title, is the list's item key
            .Where(levels => !known.Any(k => Matches(k, levels)))
            .Select(levels => string.Join('.', levels))
            .ToArray();
        Assert.Empty(unknown);

        // The binder reports through the log, so captured lines are its complaints and an empty
        // list means a clean bind.
        var log = new Log(null, console: false) { Capture = true };
        foreach (var type in OptionsTypes()) SettingsBinder.Bind(type, shipped, log);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_player_without_a_board_is_shipped_nothing_that_sends_or_pings()
    {
        var s = GameConfig.FromJson(File.ReadAllText(ShippedFile));
        var board = s.Get<WebBoardOptions>();
        Assert.Equal(("", "", ""), (board.Url, board.PrivateCode, board.PublicCode));
        Assert.Equal("", s.Get<PingOptions>().Address);
        Assert.Equal("", s.Get<RemoteSettingsOptions>().Url);
        // what the house ads and the more-games panel need is there
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", s.Get<AdsOptions>().AppId);
        // Assert.All passes on an empty list, so the count that follows is what proves there are
        // games to check.
        Assert.All(s.Get<CrossPromotionOptions>().Games, g => Assert.StartsWith("https://", g.Store));
        Assert.Equal(3, s.Get<CrossPromotionOptions>().Games.Count);
    }

    /// <summary>
    /// Decides whether a path from the file belongs to a setting. With the list key `a.b`, the path
    /// a, b, 0, c leaves c after the index, which is then matched against the list's item keys by
    /// the same method.
    /// </summary>
    private static bool Matches(SettingInfo info, string[] levels)
    {
        var keyLevels = info.Key.Split('.');
        bool Same(int count) => keyLevels.Length == count && keyLevels.Zip(levels).All(p => string.Equals(p.First, p.Second, StringComparison.OrdinalIgnoreCase));
        // Paths of equal length must agree level by level, ignoring case; this also covers a list
        // key that appears with no index.
        if (levels.Length == keyLevels.Length) return Same(levels.Length);
        // list item: key, index, then the item's own key (or nothing for a list of single values)
        if (info.Kind != SettingKind.List || levels.Length < keyLevels.Length + 1) return false;
        // Zip stops at the shorter sequence, so this compares just the key's own levels. The index
        // after them is skipped unread.
        if (!keyLevels.Zip(levels).All(p => string.Equals(p.First, p.Second, StringComparison.OrdinalIgnoreCase))) return false;
        var rest = levels[(keyLevels.Length + 1)..];
        // A path ending at the index is a single value, which fits only a list whose items have no
        // keys.
        return rest.Length == 0 ? info.ItemKeys.Count == 0 : info.ItemKeys.Any(i => Matches(i, rest));
    }

    // The values of an options instance, in the order Describe lists its keys.
    private static IEnumerable<object?> Describe(object options) =>
        options.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.SetMethod!.IsPublic)
            .OrderBy(p => p.MetadataToken)
            .Select(p => p.GetValue(options));

    private static string TypeText(SettingInfo info)
    {
        // Choices appear in the order of Enum.GetNames, which sorts by numeric value, so the
        // README must list them that way.
        var word = info.Kind switch
        {
            SettingKind.Text => "text",
            SettingKind.Flag => "true/false",
            SettingKind.Number => "number",
            SettingKind.WholeNumber => "whole number",
            SettingKind.Choice => "one of " + string.Join(", ", Enum.GetNames(info.Type).Select(n => $"`{Camel(n)}`")),
            _ => "list",
        };
        // A range is appended to the word, for example `number (0 to 1)`.
        return info.Range is { } r ? $"{word} ({Number(r.Minimum)} to {Number(r.Maximum)})" : word;
    }

    /// <summary>
    /// Arm order matters: the empty string and the empty collection must be caught before the
    /// general string and collection arms. A list of three reads `3 entries`; whatever matches no
    /// other arm is formatted as a number.
    /// </summary>
    private static string ValueText(object? value) => value switch
    {
        null or "" => "empty",
        string s => $"`{s}`",
        bool b => b ? "`true`" : "`false`",
        Enum e => $"`{Camel(e.ToString())}`",
        System.Collections.ICollection { Count: 0 } => "empty list",
        System.Collections.ICollection c => $"{c.Count} entries",
        _ => $"`{Number(value)}`",
    };

    /// <summary>
    /// Going through double makes 5 and 5.0 both print as 5, and the invariant culture keeps the
    /// decimal point on any machine.
    /// </summary>
    private static string Number(object value) => Convert.ToDouble(value, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture);

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    private static Dictionary<string, Row> ReadTable()
    {
        var lines = File.ReadAllLines(Path.Combine(Root, "README.md"));
        int start = Array.FindIndex(lines, l => l.Trim() == "## Configuration");
        Assert.True(start >= 0, "the README has no \"## Configuration\" section");
        // The search begins at the section heading, so a table earlier in the README is not picked
        // up.
        int header = Array.FindIndex(lines, start, l => l.StartsWith("| Key |", StringComparison.Ordinal));
        Assert.True(header >= 0, "the configuration section has no table");
        // Cells are read by position, so a reordered or renamed column must stop the test here.
        Assert.Equal("| Key | Type | Default | Shipped | Meaning |", lines[header].Trim());

        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        // Skips the header and the separator line under it; the table ends at the first line that
        // does not begin with a bar.
        foreach (var line in lines.Skip(header + 2).TakeWhile(l => l.StartsWith('|')))
        {
            // The outer bars go first, then the split needs a space on both sides of a bar. A
            // meaning that contains ` | ` itself would give six cells and fail the check.
            var cells = line.Trim().Trim('|').Split(" | ").Select(c => c.Trim()).ToArray();
            Assert.True(cells.Length == 5, $"a configuration row does not have five cells: {line}");
            var key = cells[0].Trim('`');
            Assert.True(rows.TryAdd(key, new Row(key, cells[1], cells[2], cells[3], cells[4])), $"`{key}` has two rows");
        }
        return rows;
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file. Above the drive root
    /// the parent is null, and the throw then fails the class's static initialization and with it
    /// each test here.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantoro.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("tests run outside the repository");
    }
}
