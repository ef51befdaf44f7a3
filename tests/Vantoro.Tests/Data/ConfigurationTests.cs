/*
 * Covers the layered configuration: typed reads by dotted path, merging a shipped file, a user
 * file and environment variables in rising order of priority, and the default file locations.
 * Tests of single reads parse JSON text directly, while the layering tests write files into a
 * temporary folder and load them with a capturing log. That log is part of what is checked: a bad
 * file costs one line, and secret values must not appear in it.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Data;

public sealed class ConfigurationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own folder
    /// and an empty log, and Dispose removes the folder's owner afterwards.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly Log _log = new(null, console: false) { Capture = true };

    public void Dispose() => _dir.Dispose();

    private string WriteFile(string name, string json)
    {
        var path = _dir.File(name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The base layer for most tests. Its comment and the comma after the last list item and last
    /// member aren't strict JSON, so every test that reads it also shows that both are accepted.
    /// </summary>
    private const string Shipped = """
        {
          // ids the store build ships with
          "ads": { "appId": "shipped-app", "banner": { "id": "b1", "enabled": true } },
          "board": { "url": "http://127.0.0.1:5000/board", "secret": "s3cr3t-code", "timeoutSeconds": 10 },
          "ping": { "address": "8.8.8.8" },
          "promo": [
            { "name": "Game A", "url": "https://example.org/a" },
            { "name": "Game B", "url": "https://example.org/b" },
          ],
        }
        """;

    [Fact]
    public void ReadsByDottedPathIgnoringCase()
    {
        var c = Configuration.FromJson(Shipped);
        Assert.Equal("shipped-app", c.GetString("ads.appId"));
        Assert.Equal("shipped-app", c.GetString("ADS.APPID"));
        Assert.Equal("b1", c.GetString("Ads.Banner.Id"));
        Assert.True(c.GetBool("ads.banner.enabled"));
        // The default of -1 differs from the stored 10, so a failed lookup can't pass for a
        // successful one.
        Assert.Equal(10, c.GetLong("board.timeoutSeconds", -1));
        Assert.Equal(10.0, c.GetDouble("board.timeoutSeconds", -1));
        // A number in the path picks an item of a list, counting from zero, so 1 means Game B.
        Assert.Equal("https://example.org/b", c.GetString("promo.1.url"));
        Assert.True(c.Has("ping.address"));
        Assert.False(c.Has("ping.port"));
        Assert.Equal("fallback", c.GetString("nothing.here", "fallback"));
    }

    [Fact]
    public void ListItemsAreConfigurationsOfTheirOwn()
    {
        var promo = Configuration.FromJson(Shipped).GetList("promo");
        Assert.Equal(new[] { "Game A", "Game B" }, promo.Select(p => p.GetString("name")));
        Assert.Equal("https://example.org/a", promo[0].GetString("URL"));
        Assert.Empty(Configuration.FromJson(Shipped).GetList("ads"));   // an object is not a list
        // Asking for a list that doesn't exist gives an empty one, so callers can loop without a
        // null check.
        Assert.Empty(Configuration.Empty.GetList("promo"));
    }

    /// <summary>
    /// Each row gives the JSON value, then what it reads as a whole number, a double and a flag,
    /// with -1, -1 and false as fallbacks. 2.5 isn't whole and 1e300 is too large for a long, so
    /// both fall back there yet still read as doubles. As a flag, 1 and "yes" are true, but 12
    /// falls back.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", 12L, 12.0, false)]
    [InlineData("12", 12L, 12.0, false)]
    [InlineData("3.0", 3L, 3.0, false)]
    [InlineData("1e3", 1000L, 1000.0, false)]
    [InlineData("2.5", -1L, 2.5, false)]
    [InlineData("\"abc\"", -1L, -1.0, false)]
    [InlineData("true", -1L, -1.0, true)]
    [InlineData("\"yes\"", -1L, -1.0, true)]
    [InlineData("1", 1L, 1.0, true)]
    [InlineData("null", -1L, -1.0, false)]
    [InlineData("{}", -1L, -1.0, false)]
    [InlineData("[1]", -1L, -1.0, false)]
    [InlineData("9223372036854775807", long.MaxValue, 9.2233720368547758E18, false)]
    [InlineData("1e300", -1L, 1e300, false)]
    public void TypedReadsConvertWhatTheyCanAndFallBackOtherwise(string json, long asLong, double asDouble, bool asBool)
    {
        // The doubled braces are literal ones in an interpolated string, so the value 12 becomes
        // {"v": 12}.
        var c = Configuration.FromJson($"{{\"v\": {json}}}");
        Assert.Equal(asLong, c.GetLong("v", -1));
        Assert.Equal(asDouble, c.GetDouble("v", -1));
        Assert.Equal(asBool, c.GetBool("v", false));
    }

    [Fact]
    public void NullAndContainersReadAsTheDefaultText()
    {
        var c = Configuration.FromJson("""{"n": null, "o": {"a": 1}, "a": [1], "num": 1.50, "b": false}""");
        Assert.Equal("d", c.GetString("n", "d"));
        // A null counts as absent, not merely as empty.
        Assert.False(c.Has("n"));
        Assert.Equal("d", c.GetString("o", "d"));
        Assert.Equal("d", c.GetString("a", "d"));
        // Numbers keep the spelling of the file, including the trailing zero.
        Assert.Equal("1.50", c.GetString("num"));
        Assert.Equal("false", c.GetString("b"));
    }

    [Fact]
    public void TheUserFileOverridesTheShippedFileMemberByMember()
    {
        var shipped = WriteFile("shipped.json", Shipped);
        // "ADS" is upper case on purpose of the check: it has to merge into the shipped "ads"
        // rather than stand beside it.
        var user = WriteFile("user.json", """
            { "ADS": { "banner": { "id": "user-banner" } }, "board": { "url": "http://127.0.0.1:6000/" }, "promo": [] }
            """);
        var c = Configuration.Load(shipped, user, null, _log);

        Assert.Equal("user-banner", c.GetString("ads.banner.id"));
        Assert.True(c.GetBool("ads.banner.enabled"));            // untouched sibling stays
        Assert.Equal("shipped-app", c.GetString("ads.appId"));
        Assert.Equal("http://127.0.0.1:6000/", c.GetString("board.url"));
        Assert.Equal("s3cr3t-code", c.GetString("board.secret"));
        Assert.Empty(c.GetList("promo"));                         // an array is replaced whole
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void EnvironmentVariablesOverrideBothFiles()
    {
        var shipped = WriteFile("shipped.json", Shipped);
        var user = WriteFile("user.json", """{ "board": { "url": "http://user/" } }""");
        // After the prefix, a double underscore separates levels. VANTORO_BOARD__URL becomes
        // board.url, while VANTORO_ADS__APP_ID becomes ads.app_id, which is a different key from
        // ads.appId.
        var env = new Dictionary<string, string?>
        {
            ["VANTORO_BOARD__URL"] = "http://127.0.0.1:7000/",
            ["VANTORO_ADS__APP_ID"] = "env-app",          // a single underscore stays in the name
            ["VANTORO_PROMO__1__NAME"] = "Game C",         // a numeric level enters the array
            ["VANTORO_PING"] = "1.1.1.1",                  // replaces the whole object
            ["VANTORO_NEW__DEEP__KEY"] = "42",
            ["VANTORO___BROKEN"] = "x",
            ["OTHER_BOARD__URL"] = "ignored",
            ["VANTORO_UNSET"] = null,
        };
        var c = Configuration.Load(shipped, user, env, _log);

        Assert.Equal("http://127.0.0.1:7000/", c.GetString("board.url"));
        Assert.Equal("env-app", c.GetString("ads.app_id"));
        Assert.Equal("shipped-app", c.GetString("ads.appId"));
        Assert.Equal("Game C", c.GetList("promo")[1].GetString("name"));
        // Only the name of the second item was overridden, so its url must still come from the
        // shipped file.
        Assert.Equal("https://example.org/b", c.GetList("promo")[1].GetString("url"));
        Assert.Equal("1.1.1.1", c.GetString("ping"));
        Assert.Equal(42, c.GetLong("new.deep.key", 0));
        Assert.False(c.Has("unset"));
        // VANTORO___BROKEN leaves "__BROKEN" after the prefix, so its first level is empty and the
        // variable is skipped.
        Assert.False(c.Has("broken"));
    }

    [Theory]
    [InlineData("{ \"ads\": ", "not valid JSON (line 1)")]
    [InlineData("{\n  \"ads\": {\n    \"appId\": s3cr3t-code\n  }\n}", "not valid JSON (line 3)")]
    [InlineData("[\"s3cr3t-code\"]", "not a JSON object")]
    public void AMalformedUserFileIsIgnoredWithOneLineAndTheOtherLayersApply(string broken, string expected)
    {
        var shipped = WriteFile("shipped.json", Shipped);
        var user = WriteFile("user.json", broken);
        var env = new Dictionary<string, string?> { ["VANTORO_BOARD__URL"] = "http://127.0.0.1:7000/" };
        var c = Configuration.Load(shipped, user, env, _log);

        Assert.Equal("shipped-app", c.GetString("ads.appId"));
        Assert.Equal("http://127.0.0.1:7000/", c.GetString("board.url"));
        // Single fails on zero or several lines, so the bad file must be reported exactly once.
        var line = Assert.Single(_log.Lines);
        Assert.Contains(expected, line);
        Assert.Contains("user.json", line);
        // Two of the broken texts contain the secret, so a message that quoted the offending text
        // would fail here.
        Assert.DoesNotContain("s3cr3t", line);
    }

    [Fact]
    public void AMalformedShippedFileLeavesTheUserFileAndEnvironment()
    {
        var shipped = WriteFile("shipped.json", "{{{");
        var user = WriteFile("user.json", """{ "ads": { "appId": "user-app" } }""");
        var c = Configuration.Load(shipped, user, new Dictionary<string, string?> { ["VANTORO_X"] = "1" }, _log);
        Assert.Equal("user-app", c.GetString("ads.appId"));
        // The variable's text "1" reads as true, which shows that the environment layer still
        // applies.
        Assert.True(c.GetBool("x"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void AMissingUserFileIsQuietAndAMissingShippedFileIsLogged()
    {
        var c = Configuration.Load(_dir.File("absent-shipped.json"), _dir.File("absent-user.json"), null, _log);
        Assert.Empty(c.Keys);
        // Only the shipped file may be mentioned, since Single would fail on a second line about
        // the user file.
        Assert.Contains("absent-shipped.json", Assert.Single(_log.Lines));
    }

    [Fact]
    public void NoValueEverReachesTheLog()
    {
        var shipped = WriteFile("shipped.json", Shipped);
        // Cut off after the secret, so the parser has already seen the value when it fails.
        var user = WriteFile("user.json", "{ \"board\": { \"secret\": \"s3cr3t-code\" ");
        var c = Configuration.Load(shipped, user, new Dictionary<string, string?> { ["VANTORO_BOARD__SECRET"] = "s3cr3t-env" }, _log);
        Assert.Equal("s3cr3t-env", c.GetString("board.secret"));
        Assert.All(_log.Lines, l => Assert.DoesNotContain("s3cr3t", l));
    }

    [Fact]
    public void FromJsonRejectsMalformedText()
    {
        Assert.Throws<FormatException>(() => Configuration.FromJson("{"));
        // A bare number is valid JSON, but the top level has to be an object.
        Assert.Throws<FormatException>(() => Configuration.FromJson("42"));
    }

    /// <summary>
    /// The last two rows show that an empty or relative path counts as unset, so the folders under
    /// the home directory are used.
    /// </summary>
    [Theory]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/vantoro/config.json", "/xdg/data/vantoro")]
    [InlineData(null, null, "/home/p/.config/vantoro/config.json", "/home/p/.local/share/vantoro")]
    [InlineData("", "", "/home/p/.config/vantoro/config.json", "/home/p/.local/share/vantoro")]
    [InlineData("relative/cfg", "relative/data", "/home/p/.config/vantoro/config.json", "/home/p/.local/share/vantoro")]
    public void DefaultLocationsFollowTheXdgRules(string? configHome, string? dataHome, string configFile, string dataDir)
    {
        // These paths apply to other systems, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // Stands in for the real environment, so the result doesn't depend on the variables of the
        // machine running the test.
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => configHome, "XDG_DATA_HOME" => dataHome, _ => null };
        Assert.Equal(configFile, Configuration.DefaultUserConfigFile(Env, "/home/p"));
        Assert.Equal(dataDir, Configuration.DefaultDataDirectory(Env, "/home/p"));
    }
}
