/*
 * Checks how settings are layered and then bound to typed options. The first class writes files to
 * a temporary folder and passes them, with a set of variables, through Load, which merges the
 * layers and binds them with one captured log; tests then read the options and count the log
 * lines. One of its tests changes the real process environment, and the class belongs to a test
 * collection, whose tests xUnit runs one at a time. The second class mostly binds JSON text
 * directly to check types, ranges and messages, and also covers key names, defaults and folder
 * locations.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Config;

namespace Vantoro.Tests.Data;

/// <summary>Where settings come from: the shipped file, the user file and the environment, in that order.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SettingsSourcesTests : IDisposable
{
    /// <summary>
    /// Has the form the binder demands, 44 letters and digits (26 + 10 + 8). With another length it
    /// would be refused, and the tests that expect an empty log with the Shipped file would fail.
    /// </summary>
    private const string PrivateCode = "AbCdEfGhIjKlMnOpQrStUvWxYz0123456789AbCdEfGh";
    /// <summary>
    /// 24 lower-case hexadecimal digits. The same digits with capitals are refused, as a case in
    /// SettingsBinderTests shows.
    /// </summary>
    private const string PublicCode = "0123456789abcdef01234567";

    private readonly TempDir _dir = new();
    /// <summary>
    /// New for each test case, since xUnit creates the class anew, so line counts start at zero.
    /// </summary>
    private readonly Log _log = new(null, console: false) { Capture = true };

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Returns the full path, ready to pass to Load. A second call with the same name overwrites
    /// the file.
    /// </summary>
    private string WriteFile(string name, string json)
    {
        var path = _dir.File(name);
        File.WriteAllText(path, json);
        return path;
    }

    // Written as the files of earlier versions were: comments, trailing commas, any case of key.
    private const string Shipped = $$"""
        {
          // ids the store build ships with
          "ads": { "appId": "shipped-app", "bannerUnit": "b1", "house": { "loadSeconds": 2, "failLoads": false } },
          "board": { "url": "http://127.0.0.1:5000/board", "privateCode": "{{PrivateCode}}", "publicCode": "{{PublicCode}}" },
          "ping": { "address": "probe.example" },
          "crossPromotion": [
            { "title": "Game A", "store": "https://example.org/a" },
            { "title": "Game B", "store": "https://example.org/b" },
          ],
        }
        """;

    /// <summary>
    /// A null path leaves that layer out. A null env becomes an empty dictionary, because passing
    /// null on would read the process's own variables and let the machine's settings into the test.
    /// </summary>
    private Settings Load(string? shipped, string? user, Dictionary<string, string?>? env) =>
        GameConfig.Bind(SettingsSources.Load(shipped, user, env ?? new Dictionary<string, string?>(), _log), _log);

    /// <summary>
    /// Groups merge key by key without regard to case: ads.house keeps loadSeconds 2 from the
    /// shipped file while FAILLOADS from the user file sets failLoads to true. A list is taken as a
    /// unit instead.
    /// </summary>
    [Fact]
    public void The_user_file_overrides_the_shipped_file_member_by_member_and_a_list_whole()
    {
        var s = Load(WriteFile("shipped.json", Shipped), WriteFile("user.json", """
            { "ADS": { "BannerUnit": "user-banner", "House": { "FAILLOADS": true } },
              "board": { "url": "http://127.0.0.1:6000/" },
              "crossPromotion": [ { "title": "Only" } ] }
            """), null);

        var ads = s.Get<AdsOptions>();
        Assert.Equal(("shipped-app", "user-banner"), (ads.AppId, ads.BannerUnit));
        Assert.Equal((2.0, true), (s.Get<HouseAdsOptions>().LoadSeconds, s.Get<HouseAdsOptions>().FailLoads));
        var board = s.Get<WebBoardOptions>();
        Assert.Equal(("http://127.0.0.1:6000/", PrivateCode, PublicCode), (board.Url, board.PrivateCode, board.PublicCode));
        Assert.Equal("probe.example", s.Get<PingOptions>().Address);
        var only = Assert.Single(s.Get<CrossPromotionOptions>().Games);    // not Game B behind it
        // The empty store shows that items aren't merged by index either. If they were, "Only"
        // would have the store address of Game A.
        Assert.Equal(("Only", ""), (only.Title, only.Store));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Naming the list with nothing in it differs from leaving it out: here the shipped games go,
    /// while a user file that doesn't mention crossPromotion keeps them. Neither form is an error,
    /// so nothing is logged.
    /// </summary>
    [Theory]
    [InlineData("""{ "crossPromotion": [] }""")]
    [InlineData("""{ "crossPromotion": null }""")]
    public void An_empty_list_or_null_in_the_user_file_empties_the_shipped_list(string user)
    {
        var s = Load(WriteFile("shipped.json", Shipped), WriteFile("user.json", user), null);
        Assert.Empty(s.Get<CrossPromotionOptions>().Games);
        Assert.Equal("shipped-app", s.Get<AdsOptions>().AppId);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The later file decides the shape of a key as well as its value. The ping group hides the old
    /// single value without a log line. The single value for store hides the whole shipped group,
    /// so game and publisher read as empty, and one line reports the wrong shape.
    /// </summary>
    [Fact]
    public void A_group_in_the_user_file_replaces_a_single_value_of_the_shipped_file_and_the_other_way()
    {
        var s = Load(WriteFile("shipped.json", """{ "ping": "old-form", "store": { "game": "https://g", "publisher": "https://p" } }"""),
            WriteFile("user.json", """{ "ping": { "address": "probe.example" }, "store": "not a group" }"""), null);
        Assert.Equal("probe.example", s.Get<PingOptions>().Address);
        Assert.Equal(("", ""), (s.Get<StoreOptions>().Game, s.Get<StoreOptions>().Publisher));
        Assert.Contains("Setting store should be a group of settings", Assert.Single(_log.Lines));
    }

    [Fact]
    public void Environment_variables_override_both_files_in_the_forms_players_already_use()
    {
        var env = new Dictionary<string, string?>
        {
            ["VANTORO_BOARD__URL"] = "http://127.0.0.1:7000/",
            ["vantoro_ads__house__loadseconds"] = "0.5",          // any case, prefix included
            ["VANTORO_CROSSPROMOTION__0__STORE"] = "https://example.org/c",   // a number enters the list
            ["VANTORO_GAMES__SIGNINFAILS"] = "1",                  // 1/0, yes/no, on/off
            ["VANTORO_ADS__PARTNER__FAILLOADS"] = "on",
            ["VANTORO_REMOTESETTINGS__FETCHESPERHOUR"] = "3.0",    // a whole number written with a point
            ["VANTORO_ADS__APP_ID"] = "env-app",                   // a single underscore stays in the name: another key
            ["OTHER_BOARD__URL"] = "ignored",
            ["VANTORO_PING__ADDRESS"] = null,
        };
        var s = Load(WriteFile("shipped.json", Shipped), WriteFile("user.json", """{ "board": { "url": "http://user/" } }"""), env);

        Assert.Equal("http://127.0.0.1:7000/", s.Get<WebBoardOptions>().Url);
        Assert.Equal(0.5, s.Get<HouseAdsOptions>().LoadSeconds);
        var games = s.Get<CrossPromotionOptions>().Games;
        // Unlike a list in the user file, an indexed variable changes one member of one item:
        // entry 0 gets the new store but keeps its title, and Game B stays.
        Assert.Equal(new[] { ("Game A", "https://example.org/c"), ("Game B", "https://example.org/b") }, games.Select(g => (g.Title, g.Store)));
        Assert.True(s.Get<GamesServiceOptions>().SignInFails);
        Assert.True(s.Get<PartnerAdsOptions>().FailLoads);
        Assert.Equal(3, s.Get<RemoteSettingsOptions>().FetchesPerHour);
        // VANTORO_ADS__APP_ID names the key APP_ID, not appId, so the shipped value stands.
        Assert.Equal("shipped-app", s.Get<AdsOptions>().AppId);
        // A variable with a null value counts as not set and doesn't blank out the file's address.
        Assert.Equal("probe.example", s.Get<PingOptions>().Address);
        // The empty log also shows that an unknown key such as APP_ID and a variable with a
        // foreign prefix are passed over quietly.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Loads the same variables once from the process and once from a dictionary, and expects equal
    /// results, so that tests which pass a dictionary also speak for the real environment.
    /// </summary>
    [Fact]
    public void The_process_environment_is_read_by_the_library_the_same_way()
    {
        // The random part keeps the names from clashing with variables already set on the machine.
        // The mixed case of "Zz" gives the lookups below a difference in case to overcome.
        var name = "Zz" + Guid.NewGuid().ToString("N");
        var variables = new Dictionary<string, string?> { [$"VANTORO_{name}__DEEP__KEY"] = "deep", [$"vantoro_{name}__LOWER"] = "lower" };
        try
        {
            foreach (var (k, v) in variables) Environment.SetEnvironmentVariable(k, v);
            // Null selects the process's own variables, in contrast to an empty dictionary, which
            // means none.
            var fromProcess = SettingsSources.Load(null, null, environment: null, _log);
            var fromDictionary = SettingsSources.Load(null, null, variables, _log);
            foreach (var c in new[] { fromProcess, fromDictionary })
            {
                // Levels are joined with a colon in the merged configuration, and lookups ignore
                // case: DEEP__KEY is found as deep:key.
                Assert.Equal("deep", c[$"{name.ToUpperInvariant()}:deep:key"]);
                Assert.Equal("lower", c[$"{name}:LOWER"]);
            }
        }
        finally
        {
            // Setting null removes a variable. Without this the names would stay in the process
            // for the tests that run later.
            foreach (var k in variables.Keys) Environment.SetEnvironmentVariable(k, null);
        }
    }

    [Theory]
    [InlineData("{ \"ads\": ", "not valid JSON (line 1)")]
    [InlineData("{\n  \"ads\": {\n    \"appId\": s3cr3t-code\n  }\n}", "not valid JSON (line 3)")]
    [InlineData("[\"s3cr3t-code\"]", "not a JSON object")]
    [InlineData("\"s3cr3t-code\"", "not a JSON object")]
    [InlineData("{ \"ads\": { \"appId\": \"s3cr3t-a\", \"APPID\": \"s3cr3t-b\" } }", "holding a key twice")]
    [InlineData("{ \"ads\": { \"appId\": \"s3cr3t\" } } trailing", "not valid JSON (line 1)")]
    public void A_malformed_user_file_is_skipped_with_one_line_and_the_other_layers_apply(string broken, string expected)
    {
        var env = new Dictionary<string, string?> { ["VANTORO_BOARD__URL"] = "http://127.0.0.1:7000/" };
        var s = Load(WriteFile("shipped.json", Shipped), WriteFile("user.json", broken), env);

        Assert.Equal("shipped-app", s.Get<AdsOptions>().AppId);
        Assert.Equal("http://127.0.0.1:7000/", s.Get<WebBoardOptions>().Url);
        // One line must name the file and the kind of error but not quote the text, which may hold
        // a private code.
        var line = Assert.Single(_log.Lines);
        Assert.Contains(expected, line);
        Assert.Contains("user.json", line);
        Assert.DoesNotContain("s3cr3t", line);
    }

    /// <summary>
    /// The shipped file has no special standing: when it can't be parsed, the two layers above it
    /// still apply and one line names it.
    /// </summary>
    [Fact]
    public void A_malformed_shipped_file_leaves_the_user_file_and_the_environment()
    {
        var s = Load(WriteFile("shipped.json", "{{{"), WriteFile("user.json", """{ "ads": { "appId": "user-app" } }"""),
            new Dictionary<string, string?> { ["VANTORO_GAMES__SIGNINFAILS"] = "true" });
        Assert.Equal("user-app", s.Get<AdsOptions>().AppId);
        Assert.True(s.Get<GamesServiceOptions>().SignInFails);
        Assert.Contains("shipped.json", Assert.Single(_log.Lines));
    }

    /// <summary>
    /// The user file is optional, so its absence isn't worth a line. The shipped file is expected
    /// to be there, so the single line names that one.
    /// </summary>
    [Fact]
    public void A_missing_user_file_is_quiet_a_missing_shipped_file_is_logged_and_a_device_is_refused()
    {
        var s = Load(_dir.File("absent-shipped.json"), _dir.File("absent-user.json"), null);
        Assert.Equal("", s.Get<AdsOptions>().AppId);
        Assert.Contains("absent-shipped.json", Assert.Single(_log.Lines));

        if (OperatingSystem.IsWindows()) return;
        Load(null, "/dev/zero", null);   // endless: read up to a bound, then given up
        // Takes the last line because the log still holds the one from the first load.
        Assert.Contains("/dev/zero", _log.Lines[^1]);
    }
}

/// <summary>Binding: every key to its type and range, or its default with one line that names the key.</summary>
public sealed class SettingsBinderTests
{
    /// <summary>
    /// Each row gives the JSON, how to read the option, the expected value and a part of the log
    /// line, or null for no line. A refused value leaves the default: 0.1 is below 0.5 and gives
    /// 5.0, while 0.5 itself is accepted. For whole numbers "1e3" gives 1000, but 2.5 and
    /// 99999999999, which exceeds an int, are refused. Null and "" keep the default quietly. In a
    /// list, an item that isn't a group is dropped ("A"), while one with a bad title stays with an
    /// empty title (",B").
    /// </summary>
    public static TheoryData<string, Func<Settings, object>, object, string?> Cases => new()
    {
        { """{"ads":{"house":{"loadSeconds":"abc"}}}""", s => s.Get<HouseAdsOptions>().LoadSeconds, 1.0, "Setting ads.house.loadSeconds is not a number" },
        { """{"ads":{"house":{"loadSeconds":"1e400"}}}""", s => s.Get<HouseAdsOptions>().LoadSeconds, 1.0, "ads.house.loadSeconds is not a number" },
        { """{"ads":{"house":{"rewardedSeconds":0.1}}}""", s => s.Get<HouseAdsOptions>().RewardedSeconds, 5.0, "ads.house.rewardedSeconds is out of range (0.5 to 600)" },
        { """{"ads":{"house":{"rewardedSeconds":0.5}}}""", s => s.Get<HouseAdsOptions>().RewardedSeconds, 0.5, null },
        { """{"remoteSettings":{"timeoutSeconds":121}}""", s => s.Get<RemoteSettingsOptions>().TimeoutSeconds, 10.0, "remoteSettings.timeoutSeconds is out of range" },
        { """{"remoteSettings":{"fetchesPerHour":99999999999}}""", s => s.Get<RemoteSettingsOptions>().FetchesPerHour, 5, "remoteSettings.fetchesPerHour is not a whole number" },
        { """{"remoteSettings":{"fetchesPerHour":2.5}}""", s => s.Get<RemoteSettingsOptions>().FetchesPerHour, 5, "remoteSettings.fetchesPerHour is not a whole number" },
        { """{"remoteSettings":{"fetchesPerHour":0}}""", s => s.Get<RemoteSettingsOptions>().FetchesPerHour, 5, "remoteSettings.fetchesPerHour is out of range (1 to 3600)" },
        { """{"remoteSettings":{"fetchesPerHour":"1e3"}}""", s => s.Get<RemoteSettingsOptions>().FetchesPerHour, 1000, null },
        { """{"games":{"signInFails":"maybe"}}""", s => s.Get<GamesServiceOptions>().SignInFails, false, "games.signInFails is not true or false" },
        { """{"games":{"signInFails":"Yes"}}""", s => s.Get<GamesServiceOptions>().SignInFails, true, null },
        { """{"games":{"signInFails":true}}""", s => s.Get<GamesServiceOptions>().SignInFails, true, null },
        { """{"board":{"privateCode":"s3cr3t"}}""", s => s.Get<WebBoardOptions>().PrivateCode, "", "board.privateCode does not have the expected form" },
        { """{"board":{"publicCode":"0123456789ABCDEF01234567"}}""", s => s.Get<WebBoardOptions>().PublicCode, "", "board.publicCode does not have the expected form" },
        { """{"ads":{"appId":123}}""", s => s.Get<AdsOptions>().AppId, "123", null },
        { """{"ads":{"house":{"loadSeconds":null}}}""", s => s.Get<HouseAdsOptions>().LoadSeconds, 1.0, null },
        { """{"ads":{"house":{"loadSeconds":""}}}""", s => s.Get<HouseAdsOptions>().LoadSeconds, 1.0, null },
        // keys of the wrong shape
        { """{"ping":{"address":{"host":"s3cr3t"}}}""", s => s.Get<PingOptions>().Address, "", "Setting ping.address.host was ignored: ping.address is a single value" },
        { """{"ping":"s3cr3t"}""", s => s.Get<PingOptions>().Address, "", "Setting ping should be a group of settings" },
        { """{"ads":{"house":[1,2]}}""", s => s.Get<HouseAdsOptions>().LoadSeconds, 1.0, "Setting ads.house should be a group of settings, not a list" },
        { """{"crossPromotion":{"title":"s3cr3t"}}""", s => s.Get<CrossPromotionOptions>().Games.Count, 0, "Setting crossPromotion.title was ignored: crossPromotion is a list" },
        { """{"crossPromotion":"s3cr3t"}""", s => s.Get<CrossPromotionOptions>().Games.Count, 0, "Setting crossPromotion should be a list" },
        { """{"crossPromotion":["s3cr3t", {"title":"A"}]}""", s => string.Join(",", s.Get<CrossPromotionOptions>().Games.Select(g => g.Title)), "A", "Setting crossPromotion.0 should be a group of settings" },
        { """{"crossPromotion":[{"title":{"x":"s3cr3t"}}, {"title":"B"}]}""", s => string.Join(",", s.Get<CrossPromotionOptions>().Games.Select(g => g.Title)), ",B", "crossPromotion.0.title.x was ignored" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_binds_or_keeps_its_default_with_one_line_naming_the_key(string json, Func<Settings, object> read, object expected, string? logged)
    {
        var log = new Log(null, console: false) { Capture = true };
        var s = GameConfig.FromJson(json, log);
        // Both sides are boxed, so the expected value should have the option's own type: 5 for an
        // int, 5.0 for a double.
        Assert.Equal(expected, read(s));
        // Assert.Single also fails if one mistake is reported twice, for example once by the
        // loader and once by the binder.
        if (logged == null) Assert.Empty(log.Lines);
        else Assert.Contains(logged, Assert.Single(log.Lines));
        // Rows with text that must not be shown use this marker, so a message may name the key but
        // not repeat its value.
        Assert.All(log.Lines, l => Assert.DoesNotContain("s3cr3t", l));
    }

    /// <summary>
    /// Spaces around the name are trimmed and case is ignored. "1" and "sqlite,postgres" are here
    /// because .NET's own enum parsing accepts numbers and comma-separated names, so a plain
    /// Enum.TryParse would let them through. A refused choice leaves the default, Sqlite.
    /// </summary>
    [Theory]
    [InlineData("postgres", Vantoro.Board.BoardStoreKind.Postgres, false)]
    [InlineData(" POSTGRES ", Vantoro.Board.BoardStoreKind.Postgres, false)]
    [InlineData("Sqlite", Vantoro.Board.BoardStoreKind.Sqlite, false)]
    [InlineData("1", Vantoro.Board.BoardStoreKind.Sqlite, true)]
    [InlineData("sqlite,postgres", Vantoro.Board.BoardStoreKind.Sqlite, true)]
    [InlineData("mysql", Vantoro.Board.BoardStoreKind.Sqlite, true)]
    public void A_choice_is_taken_by_its_name_in_any_case_and_nothing_else(string written, Vantoro.Board.BoardStoreKind expected, bool refused)
    {
        var log = new Log(null, console: false) { Capture = true };
        // With three dollar signs only {{{written}}} is filled in, so the single and double braces
        // of the JSON can stand as they are.
        var options = SettingsBinder.Bind<Vantoro.Board.BoardServerOptions>(SettingsSources.FromJson($$$"""{"boardServer": {"store": "{{{written}}}"}}"""), log);
        Assert.Equal(expected, options.Store);
        if (refused) Assert.Contains("Setting boardServer.store is not one of sqlite, postgres", Assert.Single(log.Lines));
        else Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A Settings object holds the sections it was given and takes the others from
    /// Settings.Default.
    /// </summary>
    [Fact]
    public void Unbound_sections_read_as_their_defaults_and_given_ones_as_given()
    {
        var s = new Settings(new PingOptions { Address = "probe.example" });
        Assert.Equal("probe.example", s.Get<PingOptions>().Address);
        Assert.Equal(5, s.Get<RemoteSettingsOptions>().FetchesPerHour);
        // The very same instance is handed out, not an equal copy, so a change to a default object
        // would reach each reader of it.
        Assert.Same(Settings.Default.Get<AdsOptions>(), s.Get<AdsOptions>());
        // With returns a new object in which the given sections replace those of the same type.
        // The last assertion checks that the first object keeps its own address.
        var changed = s.With(new PingOptions { Address = "other" }, new StoreOptions { Game = "https://g" });
        Assert.Equal(("other", "https://g"), (changed.Get<PingOptions>().Address, changed.Get<StoreOptions>().Game));
        Assert.Equal("probe.example", s.Get<PingOptions>().Address);
    }

    /// <summary>
    /// Follows one property to its key, to its variable and back to a bound value. Dots become
    /// double underscores and letters become capitals, while the single underscores in
    /// leaderboard_high_score stay, so the name splits back into two levels and not four.
    /// </summary>
    [Fact]
    public void A_property_names_its_key_and_the_variable_that_sets_it()
    {
        var key = SettingsBinder.KeyOf(typeof(GamesServiceOptions), nameof(GamesServiceOptions.LeaderboardHighScore));
        Assert.Equal("games.leaderboard_high_score", key);
        Assert.Equal("VANTORO_GAMES__LEADERBOARD_HIGH_SCORE", SettingsSources.VariableName(key));
        // Ties the board server's constant to the same naming rule, so that renaming the key
        // without it fails here.
        Assert.Equal("VANTORO_BOARD__PRIVATECODE", Vantoro.Board.BoardCommandLine.PrivateCodeVariable);
        var s = GameConfig.Bind(SettingsSources.Load(null, null, new Dictionary<string, string?> { [SettingsSources.VariableName(key)] = "CgkIfromTheVariable" }, Log.Silent()), Log.Silent());
        Assert.Equal("CgkIfromTheVariable", s.Get<GamesServiceOptions>().LeaderboardHighScore);
    }

    /// <summary>
    /// An absolute XDG path is used as given. When it is unset, empty or relative, the location
    /// falls back to .config or .local/share under the home folder, so "relative/cfg" gives the
    /// same result as null.
    /// </summary>
    [Theory]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/vantoro/config.json", "/xdg/data/vantoro")]
    [InlineData(null, null, "/home/p/.config/vantoro/config.json", "/home/p/.local/share/vantoro")]
    [InlineData("", "", "/home/p/.config/vantoro/config.json", "/home/p/.local/share/vantoro")]
    [InlineData("relative/cfg", "relative/data", "/home/p/.config/vantoro/config.json", "/home/p/.local/share/vantoro")]
    public void Default_locations_follow_the_xdg_rules(string? configHome, string? dataHome, string configFile, string dataDir)
    {
        // The expected paths are Unix ones, so on Windows the test ends here and passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        // Stands in for the environment and the home folder is passed as text, so the result
        // doesn't depend on the machine or change its variables.
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => configHome, "XDG_DATA_HOME" => dataHome, _ => null };
        Assert.Equal(configFile, UserFolders.DefaultUserConfigFile(Env, "/home/p"));
        Assert.Equal(dataDir, UserFolders.DefaultDataDirectory(Env, "/home/p"));
    }
}
