/*
 * Feeds random settings files and environment variables to the game's settings loader and to the
 * board server's command line, and checks that bad input ends in a default or a refusal without
 * its value being shown. Small generators build on one another: Level and Value give names and
 * values, RealPath and AnyPath give key paths, Tree and File_ turn those into file bytes, and
 * Variable into environment entries. Two sampled tests write the bytes to a temporary folder, load
 * them and search the output for Mark. Two further tests pin the messages for chosen inputs.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Config;

namespace Vantoro.Tests.Data;

/// <summary>
/// Settings of any shape, from files and variables, never stop the start: whatever can't be
/// used is skipped with a log line that names keys only.
/// </summary>
public sealed class SettingsFuzzTests : IDisposable
{
    // Every value the generators make that is not a plain number or flag carries this mark, and
    // no key ever does: a log line holding it would have leaked a value.
    private const string Mark = "§";

    /// <summary>
    /// xUnit makes a new instance for each test, so tests don't share this folder, but the samples
    /// within one test do.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    // Real key levels (so that generated paths meet real sections, lists and single values),
    // indexes, and names of no setting. "publisher" is left out: a neighbour that must survive.
    private static readonly Gen<string> Level = Gen.Frequency(
        (6, Gen.OneOfConst("ads", "house", "partner", "loadSeconds", "failLoads", "rewardedSeconds", "appId", "games",
            "signInFails", "leaderboard_high_score", "remoteSettings", "fetchesPerHour", "timeoutSeconds", "ping", "address",
            "board", "url", "privateCode", "crossPromotion", "title", "tagline", "store", "ADS", "CrossPromotion")),
        (3, Gen.OneOfConst("0", "1", "2", "00", "-1", "2147483648", "99")),
        (1, Gen.String[Gen.Char["aZ_09:. "], 0, 4]));

    /// <summary>
    /// The first arm holds values that may be bound or refused, some past the edge of a type: 1e400
    /// is too large for a double, 99999999999 for an int. Free text needs Mark in front, or a leak
    /// of it would go unseen.
    /// </summary>
    private static readonly Gen<string> Value = Gen.Frequency(
        (3, Gen.OneOfConst("0", "1", "-1", "0.5", "3.0", "1e3", "1e400", "NaN", "true", "False", "yes", "off", "", " ", "99999999999", "0x10")),
        (3, Gen.String.Select(s => Mark + s)),
        (1, Gen.Char.Array[0, 12].Select(c => Mark + new string(c))));

    // A real key (a list's key with an index and an item key), sometimes with levels after it.
    private static readonly Gen<string[]> RealPath = Gen.Select(
        Gen.OneOfConst(GameConfig.Sections.SelectMany(SettingsBinder.Describe)
            .SelectMany(k => k.ItemKeys.Count == 0 ? [k.Key.Split('.')] : k.ItemKeys.Select(i => k.Key.Split('.').Append("0").Append(i.Key).ToArray()))
            .Where(levels => !levels.Contains("publisher"))
            .ToArray()),
        Gen.OneOfConst("0", "1", "3"), Level.Array[0, 2].Select(extra => extra.Where(l => l != "publisher").ToArray()), Gen.Int[0, 3],
        (levels, index, extra, cut) =>
        {
            // The "0" put in for a list item becomes the chosen index: crossPromotion.0.title with
            // index 3 gives crossPromotion.3.title, an item with none before it.
            var path = levels.Select(l => l == "0" ? index : l).ToArray();
            // sometimes a key is cut short, so that a value lands where a group or a list belongs
            if (cut == 0 && path.Length > 1) path = path[..^1];
            // Levels added after a whole key run through a single value, as in ads.appId.url. The
            // path keeps at least one level, which Tree needs for path[^1].
            return path.Concat(extra).ToArray();
        });

    /// <summary>
    /// Three paths in four start from a real key, since random names alone would seldom reach the
    /// binder's type and range checks.
    /// </summary>
    private static readonly Gen<string[]> AnyPath = Gen.Frequency((3, RealPath), (1, Level.Array[1, 5]));

    /// <summary>
    /// One name in seven is joined with one or three underscores instead of the two that split
    /// levels, so the loader also meets names that divide in unexpected places.
    /// </summary>
    private static readonly Gen<KeyValuePair<string, string?>> Variable =
        Gen.Select(Gen.OneOfConst("VANTORO_", "vantoro_", "Vantoro_"), AnyPath, Gen.Frequency((6, Gen.Const("__")), (1, Gen.OneOfConst("___", "_"))), Value,
            (prefix, levels, separator, value) => new KeyValuePair<string, string?>(prefix + string.Join(separator, levels), value));

    /// <summary>
    /// JSON has no form for NaN or infinity and writing one would throw, so such a double is
    /// replaced by the marked string.
    /// </summary>
    private static readonly Gen<JsonNode?> Scalar = Gen.Frequency(
        (3, Value.Select(v => (JsonNode?)JsonValue.Create(v))),
        (2, Gen.Double.Select(d => double.IsFinite(d) ? (JsonNode?)JsonValue.Create(d) : JsonValue.Create(Mark))),
        (1, Gen.Long.Select(l => (JsonNode?)JsonValue.Create(l))),
        (1, Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b))),
        (1, Gen.Const((JsonNode?)null)));

    /// <summary>
    /// Each nested object or array lowers the depth by one, and depth 0 yields a scalar, so the
    /// recursion ends.
    /// </summary>
    private static Gen<JsonNode?> Node(int depth) => depth == 0 ? Scalar : Gen.Frequency(
        (3, Scalar),
        (2, Gen.Select(Level, Gen.Int[0, 4]).Array[0, 4].SelectMany(members =>
            Node(depth - 1).Array[members.Length].Select(values =>
            {
                var o = new JsonObject();
                // A repeated name gets a suffix, or the indexer would replace the earlier member:
                // a second "ads" at i = 2 becomes "adsx2". Names that differ in case, such as
                // "ads" and "ADS", both stay, which gives the loader a key held twice.
                for (int i = 0; i < members.Length; i++) o[members[i].Item1 + (o.ContainsKey(members[i].Item1) ? "x" + i : "")] = values[i];
                return (JsonNode?)o;
            }))),
        (1, Node(depth - 1).Array[0, 4].Select(items => (JsonNode?)new JsonArray(items))));

    // Mostly an object built from keys, with values and trees of any shape under them.
    private static readonly Gen<JsonNode?> Tree = Gen.Frequency(
        (4, Gen.Select(AnyPath, Node(2)).Array[0, 10].Select(assignments =>
        {
            var root = new JsonObject();
            foreach (var (path, value) in assignments)
            {
                var at = root;
                foreach (var level in path[..^1])
                {
                    // A scalar, list or null in the way is replaced by an object, so a later path
                    // wins: ads = 5 followed by ads.appId = "x" leaves { "ads": { "appId": "x" }
                    // }.
                    if (at[level] is not JsonObject next) at[level] = next = new JsonObject();
                    at = next;
                }
                // A JsonNode can have one parent only, so a copy is attached and the generated
                // value stays free.
                at[path[^1]] = value?.DeepClone();
            }
            return (JsonNode?)root;
        })),
        (1, Node(4)));

    // A file: a generated tree, sometimes cut short or with a byte flipped.
    private static readonly Gen<byte[]> File_ = Gen.Select(Tree, Gen.Int[0, 7], Gen.Int[0, int.MaxValue], Gen.Byte, (node, damage, where, flip) =>
    {
        // A null node stands for the JSON literal null, which is a valid document but not an
        // object.
        var bytes = Encoding.UTF8.GetBytes(node?.ToJsonString() ?? "null");
        if (bytes.Length == 0) return bytes;
        switch (damage)
        {
            // Of the eight damage values, 1 keeps a prefix, which is empty when the remainder is
            // 0, and 2 changes one byte, unless flip is 0. The other six leave the file whole.
            case 1: return bytes[..(where % bytes.Length)];
            case 2: bytes[where % bytes.Length] ^= flip; return bytes;
            default: return bytes;
        }
    });

    /// <summary>
    /// Runs files and variables through the same load and bind steps for 2000 samples. An exception
    /// from either step fails the sample, so getting as far as the assertions is itself part of the
    /// check.
    /// </summary>
    [Fact]
    public void Any_files_and_variables_bind_without_a_crash_or_a_value_in_the_log()
    {
        var gen = Gen.Select(File_, File_, Variable.Array[0, 12]);
        gen.Sample((shipped, user, variables) =>
        {
            // Samples share the folder and can run at the same time, so each needs file names of
            // its own.
            var shippedPath = _dir.File(Guid.NewGuid().ToString("N") + ".json");
            var userPath = _dir.File(Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllBytes(shippedPath, shipped);
            File.WriteAllBytes(userPath, user);
            // The generators can't spell "publisher", so no generated variable replaces this
            // entry. Ordinal comparison lets names that differ only in case stand side by side, as
            // they can in a Unix environment.
            var env = new Dictionary<string, string?>(StringComparer.Ordinal) { ["VANTORO_STORE__PUBLISHER"] = "https://kept.example" };
            foreach (var (k, v) in variables) env[k] = v;
            var log = new Log(null, console: false) { Capture = true };

            var settings = GameConfig.Bind(SettingsSources.Load(shippedPath, userPath, env, log), log);

            Assert.All(log.Lines, l => Assert.DoesNotContain(Mark, l));
            // a key nothing else wrote to is untouched by its broken neighbours
            Assert.Equal("https://kept.example", settings.Get<StoreOptions>().Publisher);
            // whatever was bound is within its rules
            var house = settings.Get<HouseAdsOptions>();
            // A refused value falls back to a default that lies inside the same bounds, so the
            // range must hold whether the input was used or not.
            Assert.InRange(house.RewardedSeconds, 0.5, 600);
            Assert.InRange(settings.Get<RemoteSettingsOptions>().FetchesPerHour, 1, 3600);
            // An item whose title is missing or unusable still has an empty string there, not
            // null.
            Assert.All(settings.Get<CrossPromotionOptions>().Games, g => Assert.NotNull(g.Title));
            File.Delete(shippedPath);
            File.Delete(userPath);
        }, iter: 2000);
    }

    /// <summary>
    /// Two outcomes pass: options with a private code of the right form, or a BoardConfigException
    /// whose message is free of Mark. Another exception type escapes the catch and fails the
    /// sample.
    /// </summary>
    [Fact]
    public void The_board_server_refuses_any_bad_config_with_its_own_message_and_never_a_value()
    {
        Gen.Select(File_, Variable.Array[0, 6]).Sample((file, variables) =>
        {
            var path = _dir.File(Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllBytes(path, file);
            var env = new System.Collections.Hashtable();
            foreach (var (k, v) in variables) env[k] = v;
            var operatorLog = new StringWriter();
            try
            {
                var options = Vantoro.Board.BoardCommandLine.Options(new Vantoro.Board.BoardCommand("serve", Config: path), env, operatorLog);
                Assert.True(Vantoro.Board.BoardCodes.IsPrivateCode(options.PrivateCode));
            }
            catch (Vantoro.Board.BoardConfigException e)
            {
                Assert.DoesNotContain(Mark, e.Message);
            }
            // Checked after both outcomes, because lines may have been written before the refusal.
            Assert.DoesNotContain(Mark, operatorLog.ToString());
            File.Delete(path);
        }, iter: 1000);
    }

    /// <summary>
    /// The first text fails as JSON. The second parses and has a well-formed public code, which
    /// leaves the private code as the thing to refuse.
    /// </summary>
    [Fact]
    public void The_board_server_names_what_was_wrong_with_its_config_file()
    {
        var path = _dir.File("board.json");
        File.WriteAllText(path, "board: yes");
        var e = Assert.Throws<Vantoro.Board.BoardConfigException>(() =>
            Vantoro.Board.BoardCommandLine.Options(new Vantoro.Board.BoardCommand("serve", Config: path), new System.Collections.Hashtable(), null));
        Assert.Contains("not valid JSON (line 1)", e.Message);

        File.WriteAllText(path, """{ "board": { "privateCode": "§short", "publicCode": "0123456789abcdef01234567" } }""");
        e = Assert.Throws<Vantoro.Board.BoardConfigException>(() =>
            Vantoro.Board.BoardCommandLine.Options(new Vantoro.Board.BoardCommand("serve", Config: path), new System.Collections.Hashtable(), null));
        // Comparing the whole message also proves that the refused code is not quoted in it.
        Assert.Equal("the private code must be 44 ASCII letters and digits", e.Message);
    }

    /// <summary>
    /// The name splits at each double underscore: VANTORO_ADS__APPID__X gives ADS, APPID and X. The
    /// log writes the levels it knows in their own spelling and the unknown one as given, hence
    /// ads.appId.X.
    /// </summary>
    [Theory]
    [InlineData("VANTORO_CROSSPROMOTION__TITLE", "crossPromotion.TITLE was ignored: crossPromotion is a list")]
    [InlineData("VANTORO_CROSSPROMOTION__0__TITLE__DEEP", "crossPromotion.0.title.DEEP was ignored: crossPromotion.0.title is a single value")]
    [InlineData("VANTORO_ADS__APPID__X", "ads.appId.X was ignored: ads.appId is a single value")]
    [InlineData("VANTORO_PING", "Setting ping should be a group of settings")]
    [InlineData("VANTORO_ADS__HOUSE__0", "Setting ads.house should be a group of settings, not a list")]
    [InlineData("VANTORO_CROSSPROMOTION", "Setting crossPromotion should be a list; its single value was ignored")]
    public void A_variable_that_runs_into_a_list_or_through_a_single_value_is_skipped_with_one_line(string name, string expected)
    {
        var shipped = _dir.File("shipped.json");
        // Supplies one of each shape to run into: a single value, an empty group and a list with
        // one item.
        File.WriteAllText(shipped, """{ "ads": { "appId": "app", "house": {} }, "crossPromotion": [ { "title": "A" } ] }""");
        var log = new Log(null, console: false) { Capture = true };

        var s = GameConfig.Bind(SettingsSources.Load(shipped, null, new Dictionary<string, string?> { [name] = Mark + "secret" }, log), log);

        Assert.Contains(expected, Assert.Single(log.Lines));
        Assert.DoesNotContain(Mark, log.Lines[0]);
        // The skipped variable must not disturb the shipped values it ran into.
        Assert.Equal("app", s.Get<AdsOptions>().AppId);
        Assert.Equal("A", Assert.Single(s.Get<CrossPromotionOptions>().Games).Title);
    }
}
