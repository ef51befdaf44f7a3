/*
 * Runs the remote settings fetch end to end against an HTTP server on the loopback address and
 * checks what is logged and stored. SettingsServer gives each request the answer last set with
 * Answer. Connect builds a world whose config points at that server, and the scene's
 * FirebaseControl starts the fetch once the world ticks. WaitForFetch keeps ticking in real time
 * until one of the closing log lines appears, and only then are the preferences, log and fetch
 * info compared.
 */
using System.Net;
using System.Text;
using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game.Config;
using Vantoro.Game.Content;
using Vantoro.Game.Online;
using Vantoro.Game.Platform;

namespace Vantoro.Tests.Services;

/// <summary>A remote-settings server on 127.0.0.1: every request gets the status, body and delay set now.</summary>
public sealed class SettingsServer : IDisposable
{
    private readonly Net.LoopbackServer _server;
    /// <summary>
    /// Set by the test through Answer and read in Serve, which may run on another thread; volatile
    /// makes the new values visible there. The three fields are written one by one, so call Answer
    /// before the request is sent.
    /// </summary>
    private volatile int _status = 200;
    private volatile string _body = "{}";
    private volatile int _delayMs;

    public SettingsServer() { _server = new Net.LoopbackServer(Serve); }

    public int Port => _server.Port;
    public string Url => $"http://127.0.0.1:{Port}/settings.json";
    public int Hits => _server.Hits;

    public SettingsServer Answer(int status, string body, int delayMs = 0)
    {
        // Returns the server itself so that a test can create and set it up in one expression.
        _status = status; _body = body; _delayMs = delayMs;
        return this;
    }

    private async Task Serve(HttpListenerContext ctx, CancellationToken stop)
    {
        // A client that has given up, or a server that is stopping during the delay, makes the
        // calls below throw. The response is then aborted and the error swallowed, so nothing
        // escapes into the server's loop.
        try
        {
            if (_delayMs > 0) await Task.Delay(_delayMs, stop);
            var bytes = Encoding.UTF8.GetBytes(_body);
            ctx.Response.StatusCode = _status;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(bytes, stop);
            ctx.Response.Close();
        }
        catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
    }

    public void Dispose() => _server.Dispose();
}

public class RemoteSettingsTests
{
    private static readonly string CounterReset = SavedKeys.CounterReset.Name;

    /// <summary>A world whose remote settings come from the server, through the real web client.</summary>
    private static (ServicesFixture f, HttpWebClient web) Connect(SettingsServer server, double timeoutSeconds = 5)
    {
        var web = new HttpWebClient();
        // The invariant culture keeps 0.5 as "0.5"; a culture with a decimal comma would write
        // "0,5" and break the JSON.
        var timeout = timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces stay literal JSON.
        var config = GameConfig.FromJson($$$"""{"remoteSettings": {"url": "{{{server.Url}}}", "timeoutSeconds": {{{timeout}}} }}""");
        var f = new ServicesFixture(config, web: web);
        // A known starting value: a fetch that must store nothing has to leave 7 behind, which
        // differs from each number the server sends in those tests.
        f.World.Prefs.SetInt(CounterReset, 7);
        f.Scene(b => b.Add(new SceneObject("Firebase")).AddComponent(new FirebaseControl()));
        // The caller owns both and has to dispose both.
        return (f, web);
    }

    /// <summary>
    /// Needs WaitUntil rather than StepUntil, because the reply comes over a real socket and takes
    /// real time, not just ticks.
    /// </summary>
    private static void WaitForFetch(ServicesFixture f) => f.WaitUntil(() => Settled(f));

    // FetchComplete writes its task line and its status line in one go; once the task line is there, it ran.
    private static bool Settled(ServicesFixture f) =>
        f.Lines.Contains("Fetch completed successfully!") || f.Lines.Contains("Fetch encountered an error.") || f.Lines.Contains("Fetch canceled.");

    /// <summary>
    /// The server sends each JSON value as it stands, quotes included. In the third case 4294967299
    /// - 4294967296 = 3 is stored.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("0", 0)]
    [InlineData("4294967299", 3)]          // 2^32 + 3: only the low 32 bits are kept
    [InlineData("\"12\"", 12)]             // a number sent as text still reads as a whole number
    [InlineData("-1", -1)]
    public void A_successful_fetch_stores_show_ads_gameover_as_CounterReset(string json, int stored)
    {
        using var server = new SettingsServer().Answer(200, $$"""{"show_ads_gameover": {{json}}, "config_test_string": "from the server"}""");
        var (f, web) = Connect(server);
        using var _ = f;
        using var __ = web;
        f.Step();
        WaitForFetch(f);

        // The fallback 99 is none of the expected values, so a preference that was missing
        // altogether would fail here too.
        Assert.Equal(stored, f.World.Prefs.GetInt(CounterReset, 99));
        // Drops what was logged before the configured line, which becomes index 0; the next four
        // lines must then follow in exactly this order.
        var lines = f.Lines.SkipWhile(l => l != "RemoteConfig configured and ready!").ToList();
        Assert.Equal("Fetching data...", lines[1]);
        Assert.Equal("Fetch completed successfully!", lines[2]);
        // The default clock is a ManualClock that the test does not move, so the time logged at
        // the fetch still equals Now.
        Assert.Equal($"Remote data loaded and ready (last fetch time {f.Clock.Now}).", lines[3]);
        Assert.Equal("-----------CounterReset = " + stored, lines[4]);
        Assert.Equal("from the server", f.Remote.GetValue("config_test_string").StringValue);
        Assert.Equal(f.Clock.Now, f.Remote.Info.FetchTime);
        Assert.Contains(LocalAnalytics.EventLogin, f.World.GetService<LocalAnalytics>()!.Events);
    }

    /// <summary>
    /// An error status, a body that is not JSON, JSON that is not an object, a late answer and a
    /// throttling status. The late one carries a good value, 3, so only the 3000 ms delay against
    /// the 500 ms limit makes it fail.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"show_ads_gameover\": 3}", 0, "Fetch failed for unknown reason")]
    [InlineData(200, "<html>maintenance</html>", 0, "Fetch failed for unknown reason")]
    [InlineData(200, "[1, 2, 3]", 0, "Fetch failed for unknown reason")]
    [InlineData(200, "{\"show_ads_gameover\": 3}", 3000, "Fetch failed for unknown reason")]   // slower than the 0.5 s timeout
    [InlineData(429, "slow down", 0, "Fetch throttled until ")]
    public void A_failed_fetch_logs_why_and_leaves_CounterReset_alone(int status, string body, int delayMs, string line)
    {
        using var server = new SettingsServer().Answer(status, body, delayMs);
        var (f, web) = Connect(server, timeoutSeconds: 0.5);
        using var _ = f;
        using var __ = web;
        f.Step();
        WaitForFetch(f);

        Assert.Contains("Fetch encountered an error.", f.Lines);
        // Compared by its start, since the throttled line goes on with a time.
        Assert.Contains(f.Lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("-----------CounterReset", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("Remote data loaded", StringComparison.Ordinal));
        Assert.Equal(7, f.World.Prefs.GetInt(CounterReset, 0));
        Assert.Equal(LastFetchStatus.Failure, f.Remote.Info.LastFetchStatus);
    }

    /// <summary>
    /// Text, a fraction, a boolean and a number of about 10^20, which is past the largest 64-bit
    /// integer. The fetch itself succeeds in each case; only the storing is skipped.
    /// </summary>
    [Theory]
    [InlineData("\"three\"")]
    [InlineData("2.5")]
    [InlineData("true")]
    [InlineData("99999999999999999999")]
    public void A_value_that_is_not_a_whole_number_stores_nothing(string json)
    {
        using var server = new SettingsServer().Answer(200, $$"""{"show_ads_gameover": {{json}}}""");
        var (f, web) = Connect(server);
        using var _ = f;
        using var __ = web;
        f.Step();
        WaitForFetch(f);

        Assert.Contains("Fetch completed successfully!", f.Lines);
        Assert.Contains(f.Lines, l => l.StartsWith("Remote data loaded and ready", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("-----------CounterReset", StringComparison.Ordinal));
        Assert.Equal(7, f.World.Prefs.GetInt(CounterReset, 0));
        // The bad value must be turned down quietly, not by an exception that the world catches
        // and counts.
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void A_missing_key_stores_nothing_and_the_test_values_keep_their_defaults()
    {
        using var server = new SettingsServer().Answer(200, """{"config_test_int": 42}""");
        var (f, web) = Connect(server);
        using var _ = f;
        using var __ = web;
        f.Step();
        WaitForFetch(f);
        // Clears the lines of the fetch so that the log holds DisplayData's output alone and can
        // be compared whole. Of the four test values only config_test_int was sent; the others
        // show their defaults.
        f.Log.Clear();
        f.World.FindComponent<FirebaseControl>()!.DisplayData();

        Assert.Equal(7, f.World.Prefs.GetInt(CounterReset, 0));
        Assert.Equal(new[]
        {
            "Current Data:", "config_test_string: default local string", "config_test_int: 42",
            "config_test_float: 1", "config_test_bool: False",
        }, f.Lines);
    }

    [Fact]
    public void Without_a_configured_address_nothing_is_fetched()
    {
        // The fixture's own config has no remoteSettings section, so the component finds no
        // address and stops before fetching.
        using var f = new ServicesFixture();
        f.Scene(b => b.Add(new SceneObject("Firebase")).AddComponent(new FirebaseControl()));
        f.Step(3);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", f.Lines);
        Assert.DoesNotContain("Fetching data...", f.Lines);
    }

    [Fact]
    public void Fetches_beyond_the_hourly_allowance_are_throttled_without_asking_the_server()
    {
        using var server = new SettingsServer().Answer(200, """{"show_ads_gameover": 2}""");
        using var web = new HttpWebClient();
        using var f = new ServicesFixture(web: web);
        // Set straight on the service, with no FirebaseControl in the scene, so the fetches
        // counted are the ones this test makes.
        f.Remote.SourceAddress = server.Url;
        f.Remote.FetchesPerHour = 2;
        f.Scene(_ => { });
        for (var i = 0; i < 2; i++)
        {
            // An expiration of zero makes stored values count as too old, so each call has to go
            // to the server.
            var t = f.Remote.FetchAsync(TimeSpan.Zero);
            f.WaitUntil(() => t.IsCompleted);
            Assert.True(t.IsCompletedSuccessfully);
        }
        var third = f.Remote.FetchAsync(TimeSpan.Zero);
        // Checked without a tick in between: the refusal has to be there as soon as the call
        // returns.
        Assert.True(third.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, f.Remote.Info.LastFetchFailureReason);
        // The clock stands still, so the hour that began with the first fetch ends exactly one
        // hour from Now.
        Assert.Equal(f.Clock.Now.AddHours(1), f.Remote.Info.ThrottledEndTime);
        Assert.Equal(2, server.Hits);

        // Values younger than the cache expiration are served without a fetch at all.
        var cached = f.Remote.FetchAsync(TimeSpan.FromHours(12));
        Assert.True(cached.IsCompletedSuccessfully);
        // Still two: neither the throttled call nor the cached one reached the server, and the
        // cached one succeeds although the allowance is used up.
        Assert.Equal(2, server.Hits);
    }

    [Fact]
    public void Messaging_events_are_logged_without_the_token_and_the_back_key_quits()
    {
        using var f = new ServicesFixture();
        f.Scene(b => b.Add(new SceneObject("Firebase")).AddComponent(new FirebaseControl()));
        f.Step();
        var messaging = f.World.GetService<LocalMessaging>()!;
        const string token = "fcm-registration-token-0123456789";
        messaging.RaiseTokenReceived(token);
        messaging.RaiseMessageReceived("/topics/news");

        Assert.Contains("Received a new message from: /topics/news", f.Lines);
        Assert.Contains(f.Lines, l => l.Contains("registration token", StringComparison.Ordinal));
        // The line about the token must appear, but without the token's own text, so that logs do
        // not give it away.
        Assert.DoesNotContain(f.Lines, l => l.Contains(token, StringComparison.Ordinal));

        f.Press(Key.Escape);
        Assert.True(f.World.QuitRequested);

        // A destroyed component no longer listens.
        f.Scene(_ => { });
        // Loading another scene destroys the Firebase object. The messaging service belongs to the
        // world and lives on, so a handler left behind would still be counted here.
        Assert.Equal(0, messaging.Subscribers);
    }
}
