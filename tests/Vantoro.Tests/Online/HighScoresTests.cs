/*
 * Drives the highScores screen in a headless world and checks what it draws, sends and logs.
 * HighScoresWorld builds the scene and GuiProbe reads and clicks the drawn texts. The web side is
 * either a ScriptedWebClient, whose requests a test answers by hand, or a LoopbackWebClient that
 * talks to a loopback port. The screen moves on only when the world ticks, so a test ticks to let
 * a request out, answers it, ticks again and then looks. Pauses are counted in ticks, 60 to the
 * second, so minutes of waiting take no real minutes.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game;
using Vantoro.Game.online;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Online;

/// <summary>A headless world showing the "highScores" scene.</summary>
/// <summary>Reads and clicks what a world's immediate-mode GUI drew on its last tick.</summary>
static class GuiProbe
{
    /// <summary>
    /// Builds a new list from the last drawn frame, in drawing order. Fetch it again after a tick,
    /// as an earlier list does not follow the screen.
    /// </summary>
    public static List<DrawItem> Texts(World world)
    {
        var items = new List<DrawItem>();
        foreach (var item in world.Gui.Shown.Items)
            if (item.Kind == DrawKind.Text)
                items.Add(item);
        return items;
    }

    /// <summary>
    /// Matches the whole caption exactly, so a wrapped message is missed here; HighScoresWorld.Says
    /// handles line breaks.
    /// </summary>
    public static bool Shows(World world, string text) => Texts(world).Any(t => t.Text == text);

    /// <summary>Presses and releases the pointer over the middle of the text, one tick each.</summary>
    public static void Click(World world, string caption)
    {
        // Throws when no such text is drawn, so a click on a missing button fails the test. Of two
        // equal texts the one drawn first is clicked.
        var text = Texts(world).First(t => t.Text == caption);
        // P0 is the text's corner and P1 its size, not a second corner: a text at X 100 and 40
        // wide is tapped at 120.
        world.Tap(new Vector2(text.P0.X + text.P1.X / 2, text.P0.Y + text.P1.Y / 2));
    }
}

sealed class HighScoresWorld : IDisposable
{
    /// <summary>
    /// Submissions go under the private address and list requests under the public one; tests
    /// compare the sent urls with these.
    /// </summary>
    public const string PrivateUrl = "http://127.0.0.1:9/lb/PRIVATECODEPRIVATECODEPRIVATECODEPRIVATECODE";
    public const string PublicUrl = "http://127.0.0.1:9/lb/0123456789abcdef01234567";

    public readonly World World;
    public readonly HighScores Board;

    /// <summary>
    /// A null best or name leaves that preference unset, which is how a test plays a newcomer.
    /// </summary>
    public HighScoresWorld(IWebClient web, int screenHeight = 960, float? best = null, string? name = "Tester",
                           string privateUrl = PrivateUrl, string publicUrl = PublicUrl)
    {
        World = GameApp.CreateWorld(new WorldOptions
        {
            Web = web,
            ScreenWidth = 540,
            ScreenHeight = screenHeight,
        });
        // Preferences go in before the scene loads, so the screen can find them from its start.
        if (name != null)
            World.Prefs.Set(SavedKeys.PlayerName, name);
        if (best is { } b)
            World.Prefs.Set(SavedKeys.BestScore, b);
        // The way back needs a scene of this name to load, so an empty one is added if the build
        // list has none.
        if (!World.BuildList.Any(s => s.Name == "MainMenu"))
            World.AddScene("MainMenu", _ => { });
        World.LoadSceneNow("highScores");
        // Loading has run no tick yet, so the addresses set below are in place before the first
        // list request goes out.
        Board = World.FindComponent<HighScores>()!;
        // where the scene's configuration would point it
        Board.PRIVATEURL = privateUrl;
        Board.PUBLICURL = publicUrl;
    }

    public void Ticks(int count)
    {
        for (int i = 0; i < count; i++)
            World.Tick();
    }

    /// <summary>The screen's first list request, answered with <paramref name="list"/>, and the list shown.</summary>
    public void Listed(ScriptedWebClient web, string list)
    {
        // The first tick sends the request, which makes it web.Last; the two after the answer let
        // the screen take it in and draw it. Call this on a fresh screen, before anything else is
        // sent.
        Ticks(1);
        web.Last.Succeed(list);
        Ticks(2);
    }

    public IEnumerable<DrawItem> Texts() => GuiProbe.Texts(World);

    public bool Shows(string text) => GuiProbe.Shows(World, text);

    /// <summary>A message is drawn wrapped to its box: its words, whatever the line breaks.</summary>
    public bool Says(string text) => Texts().Any(t => (t.Text ?? "").Replace('\n', ' ') == text);

    /// <summary>Clicks the GUI control whose caption is that text.</summary>
    public void Click(string caption) => GuiProbe.Click(World, caption);

    public void Dispose() => World.Dispose();
}

public class HighScoresTests
{
    /// <summary>
    /// Seven entries, 51 characters (8 + 8 + 5 × 7). An answer like this ends the polling, while a
    /// short one such as "Ann|5\n" is asked for again.
    /// </summary>
    const string LongList = "Ann|300\nBob|120\nCid|90\nDee|80\nEve|70\nFay|60\nGus|50\n";

    /// <summary>
    /// Rounds up so that a part of a tick still counts: 3 s gives 180 ticks, 0.01 s gives 1.
    /// </summary>
    static int TicksFor(float seconds) => (int)Math.Ceiling(seconds * 60);

    /// <summary>
    /// Halves go to the even number, so 2.5 is offered as 2, while 1234.6 goes up to 1235.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(1234.6f, "1235")]
    public void The_submit_button_offers_the_rounded_best_and_sends_it(float? best, string shown)
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web, best: best);
        screen.Ticks(1);

        Assert.True(screen.Shows("Submit Score   " + shown));
        screen.Click("Submit Score   " + shown);

        // No tick follows the click, so the request must leave within the click's own ticks.
        // Single also fails if one click sends twice.
        Assert.Equal(HighScoresWorld.PrivateUrl + "/add-pipe/Tester/" + shown, web.Sent.Single(s => s.Url.Contains("/add-pipe/")).Url);
    }

    /// <summary>
    /// 0.4 rounds to 0 and so counts as no score, just like an unset or zero best.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    [InlineData(0.4f)]
    public void Without_a_score_nothing_is_offered_or_sent(float? best)
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web, best: best);
        screen.Ticks(1);
        Assert.False(screen.Shows("Submit Score   0"));
        Assert.True(screen.Shows(HighScores.NoScoreText));
        // Clicking the notice shows that it is no button under another caption.
        screen.Click(HighScores.NoScoreText);
        Assert.DoesNotContain(web.Sent, s => s.Url.Contains("/add-pipe/"));
    }

    [Fact]
    public void A_run_left_by_the_heroes_button_is_still_offered_by_its_scenes_best()
    {
        // the end-of-run screen saves "bestScore" only on PLAY and TOP; the scene's best it always keeps
        var web = new ScriptedWebClient();
        var prefs = new Vantoro.Engine.Data.PreferenceStore(null, new Log(null, console: false));
        prefs.Set(SavedKeys.BestScore, 40f);
        prefs.Set(SavedKeys.SceneBest("gameplay"), 101.2f);
        // The larger of the two saved bests wins: 101.2 over 40.
        Assert.Equal(101.2f, HighScores.BestOfAll(prefs));
        using var screen = new HighScoresWorld(web, best: 40f);
        // Set after the scene has loaded but before its first tick, and still offered, rounded to
        // 101.
        screen.World.Prefs.Set(SavedKeys.SceneBest("gameplay"), 101.2f);
        screen.Ticks(1);
        Assert.True(screen.Shows("Submit Score   101"));
    }

    [Fact]
    public void Without_a_name_the_field_asks_for_one_and_the_name_sent_becomes_the_players()
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web, best: 101f, name: null);
        screen.Ticks(1);
        Assert.Equal("", screen.Board.playerName);
        Assert.True(screen.Shows(HighScores.NamePrompt));

        // nothing visible is no name: the screen says why and sends nothing
        screen.Click("Submit Score   101");
        screen.Ticks(1);
        Assert.True(screen.Shows("Not sent: name has nothing visible in it"));
        Assert.DoesNotContain(web.Sent, s => s.Url.Contains("/add-pipe/"));

        // the field, where the prompt points
        screen.World.NextInput.PointerPress(new Vector2(110, 960 - 70));
        // Press, release and typing get a tick each, because NextInput feeds the tick that
        // follows. The field has thus been clicked before the letters arrive.
        screen.Ticks(1);
        screen.World.NextInput.PointerRelease(new Vector2(110, 960 - 70));
        screen.Ticks(1);
        screen.World.NextInput.Type("Alex K");
        screen.Ticks(1);
        screen.Click("Submit Score   101");
        // The blank travels as a plus in the url, while the saved name keeps it as typed.
        Assert.Equal(HighScoresWorld.PrivateUrl + "/add-pipe/Alex+K/101", web.Sent.Single(s => s.Url.Contains("/add-pipe/")).Url);
        Assert.Equal("Alex K", screen.World.Prefs.Get(SavedKeys.PlayerName));
    }

    /// <summary>
    /// The limit lies between 699 and 700: a height of 700 already gets the normal skin.
    /// </summary>
    [Theory]
    [InlineData(640, "small")]
    [InlineData(699, "small")]
    [InlineData(700, "normal")]
    [InlineData(960, "normal")]
    public void Short_screens_use_the_small_skin(int height, string skin)
    {
        using var screen = new HighScoresWorld(new ScriptedWebClient(), screenHeight: height);
        screen.Ticks(1);
        Assert.Equal(skin, screen.Board.skin1.Name);
        // Checks the skin the GUI really draws with, besides the one the component holds.
        Assert.Equal(skin, screen.World.Gui.Skin.Name);
    }

    [Fact]
    public void Only_one_list_request_is_under_way_and_retries_wait_a_few_seconds()
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web);

        // the verified marks come from the board's public list, a request of another kind
        List<(string Url, Vantoro.Engine.Net.WebRequest Request)> Lists() => web.Sent.Where(s => s.Url.EndsWith("/pipe", StringComparison.Ordinal)).ToList();
        // Two seconds without an answer: a request still open must not be joined by a second one.
        screen.Ticks(120);
        // Compares everything sent, so no request of another kind may go out before the first list
        // answer either.
        Assert.Equal([HighScoresWorld.PublicUrl + "/pipe"], web.Sent.Select(s => s.Url));
        Assert.True(screen.Shows(HighScores.WaitText));

        web.Last.Succeed("Ann|5\n");
        // Stops two ticks short of the pause; the four ticks further down step over its end. With
        // a pause of 3 s that is tick 178, then 182.
        screen.Ticks(TicksFor(HighScores.ListRetrySeconds) - 2);
        Assert.Single(Lists());
        Assert.True(screen.Shows("Ann") && screen.Shows("5"));
        // a short board has answered: its row shows alone, with no label drawn over it
        Assert.False(screen.Shows(HighScores.WaitText));

        screen.Ticks(4);
        Assert.Equal(2, Lists().Count);

        // Picks the newest list request by its url, since web.Last could be the one for the
        // verified marks.
        Lists()[^1].Request.Succeed(LongList);
        // Three pauses go by without a third request, because the long list has ended the polling.
        screen.Ticks(TicksFor(HighScores.ListRetrySeconds * 3));
        Assert.Equal(2, Lists().Count);
        Assert.False(screen.Shows(HighScores.WaitText));
    }

    /// <summary>
    /// Status 0 means that no HTTP answer came. The three HTTP bodies run past fifty characters, as
    /// a full list does, so length alone must not let them pass for one.
    /// </summary>
    public static TheoryData<string, int, string, string?, string> BadAnswers() => new()
    {
        // what came back: status, body, the client's error, and what the screen says
        { "a server error page", 500, "<html><body><h1>500 Internal Server Error</h1><p>nginx</p></body></html>", "HTTP 500", "The board answered with an error (HTTP 500)" },
        { "a refused code", 403, "wrong code, and a long explanation of why that is so", "HTTP 403", "The board answered with an error (HTTP 403)" },
        { "a redirect to a login page", 302, "<html>Moved</html> and more words to pass fifty characters", "HTTP 302", "The board answered with an error (HTTP 302)" },
        { "a timeout", 0, "", "timed out", HighScores.UnreachableText },
        { "no network", 0, "", "network error: ConnectionRefused", HighScores.UnreachableText },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void An_answer_that_is_no_list_is_never_drawn_as_one_and_the_screen_says_what_happened(string what, int status, string body, string? error, string says)
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web);
        screen.Ticks(1);
        web.Last.Complete(status, body, error);
        screen.Ticks(2);
        // The row's description is the failure message, to tell which answer went wrong.
        Assert.True(screen.Says(says), what);
        Assert.Equal("", screen.Board.highScoresString);
        Assert.DoesNotContain(screen.Texts(), t => (t.Text ?? "").Contains("html", StringComparison.OrdinalIgnoreCase) || (t.Text ?? "").Contains("wrong code", StringComparison.Ordinal));
        Assert.False(screen.Shows(HighScores.WaitText));
        Assert.Equal(0, screen.World.ExceptionCount);

        // a good answer afterwards puts the list up and the message away
        screen.Ticks(TicksFor(HighScores.ListRetrySeconds) + 2);
        // The retry pause has passed, so web.Last is now the second request, not the one that
        // failed.
        web.Last.Succeed("Ann|300\n");
        screen.Ticks(2);
        Assert.True(screen.Shows("Ann"));
        Assert.False(screen.Says(says));
    }

    [Fact]
    public void Failures_are_asked_again_ever_more_slowly_and_a_good_answer_resets_the_pause()
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web);
        List<double> asked = new();
        double last = -1;
        // Gives up after 200 simulated seconds; seven requests need 3 + 6 + 12 + 24 + 48 + 60 =
        // 153.
        for (int i = 0; i < 60 * 200 && asked.Count < 7; i++)
        {
            screen.Ticks(1);
            // More list requests than noted times means that one went out in this tick. It is
            // failed at once, so the next gap is almost purely the pause.
            if (web.Sent.Count(x => x.Url.EndsWith("/pipe", StringComparison.Ordinal)) > asked.Count)
            {
                asked.Add(screen.World.Time.UnscaledSeconds);
                web.Last.Complete(500, "oops", "HTTP 500");
            }
            last = screen.World.Time.UnscaledSeconds;
        }
        // Pairs each time with the next; rounding to whole seconds hides the few ticks spent on
        // sending and answering.
        var gaps = asked.Zip(asked.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        // The pause doubles from 3 s, and what would be 96 is held at 60.
        Assert.Equal([3, 6, 12, 24, 48, 60], gaps);
        Assert.True(last > 0);
    }

    [Fact]
    public void A_busy_board_is_left_alone_as_long_as_it_asks()
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web);
        screen.Ticks(1);
        // 120 s is more than the 60 at which ordinary pauses level off, so the board's own wish
        // must not be cut to that limit.
        web.Last.Complete(429, "slow down", "HTTP 429", retryAfter: TimeSpan.FromSeconds(120));
        screen.Ticks(2);
        Assert.True(screen.Says("The board is busy: asking again in 120 s"));
        screen.Ticks(TicksFor(119));
        Assert.Single(web.Sent);
        // Together with the 119 s above this makes 121, just past the pause asked for.
        screen.Ticks(TicksFor(2));
        Assert.Equal(2, web.Sent.Count);

        // without Retry-After, a minute
        web.Last.Complete(429, "", "HTTP 429");
        // The minute runs from this answer. The request left about a second earlier, so a pause
        // counted from there would end too soon and fail the next check.
        screen.Ticks(TicksFor(HighScores.BusyDefaultSeconds) - 2);
        Assert.Equal(2, web.Sent.Count);
        screen.Ticks(4);
        Assert.Equal(3, web.Sent.Count);
    }

    [Fact]
    public void An_answer_refused_for_its_size_is_not_fetched_again_on_this_visit()
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web);
        screen.Ticks(1);
        web.Last.Fail(Vantoro.Engine.Net.WebRequest.TooLargeError);
        // Three times the longest pause, so the silence can't be just a long wait.
        screen.Ticks(TicksFor(HighScores.MaxRetrySeconds * 3));
        Assert.Single(web.Sent);
        Assert.True(screen.Says(HighScores.TooLargeText));
        // One log line for the whole visit, however many ticks follow.
        Assert.Single(screen.World.Log.Lines, l => l.Contains("too large", StringComparison.Ordinal) && l.Contains("not asked again", StringComparison.Ordinal));
    }

    /// <summary>
    /// The 429 row sends no Retry-After, so its message names the default 60 s.
    /// </summary>
    [Theory]
    [InlineData(500, "HTTP 500", "Not sent: the board answered with an error (HTTP 500)")]
    [InlineData(0, "timed out", "Not sent: the board can't be reached")]
    [InlineData(429, "HTTP 429", "Not sent: the board is busy: asking again in 60 s")]
    public void A_submission_the_board_did_not_take_keeps_the_list_and_says_why(int status, string error, string says)
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web, best: 42f);
        screen.Listed(web, LongList);
        screen.Click("Submit Score   42");
        // The click has run the ticks that send the submission, so the newest request is taken to
        // be that one.
        web.Sent[^1].Request.Complete(status, "<html>error</html>", error);
        screen.Ticks(2);
        // The error page must not replace the list already shown; the reason is kept apart in
        // SubmitProblem.
        Assert.Equal(LongList, screen.Board.highScoresString);
        Assert.Equal(says, screen.Board.SubmitProblem);
        Assert.True(screen.Says(says));
    }

    [Fact]
    public void The_list_is_drawn_one_row_of_30_pixels_per_entry_inside_the_scroll_view()
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web);
        // Stray bars and an empty line replace the plain "Ann|300\n", which is the 8 characters
        // cut off. Empty fields must be skipped and the blank line must take no row, or Bob would
        // sit lower than checked below.
        screen.Listed(web, "|Ann||300|\n\n" + LongList[8..]);

        var texts = screen.Texts().ToList();
        // A quarter of the screen height, 240, so Ann is drawn at 240 and Bob at 270.
        float listTop = 960 / 4;
        var ann = texts.Single(t => t.Text == "Ann");
        var bob = texts.Single(t => t.Text == "Bob");
        var bobScore = texts.Single(t => t.Text == "120");
        Assert.Equal(listTop, ann.P0.Y);
        Assert.Equal(listTop + 30, bob.P0.Y);
        Assert.Equal(bob.P0.Y, bobScore.P0.Y);
        Assert.True(bobScore.P0.X > bob.P0.X);
        Assert.True(screen.Shows("HighScores") && screen.Shows("BACK"));
        Assert.False(screen.Shows(HighScores.WaitText));
    }

    [Fact]
    public void Every_press_submits_once_and_a_short_reply_resumes_listing()
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web, best: 42f);
        screen.Listed(web, LongList);

        screen.Click("Submit Score   42");
        screen.Click("Submit Score   42");
        // The second press counts although the first submission is still unanswered.
        Assert.Equal(2, web.Sent.Count(s => s.Url.Contains("/add-pipe/")));

        // The index that the next request will have in Sent, used below to look at the first one
        // after the reply.
        int before = web.Sent.Count;
        // The reply is stored as the list text. The long list had ended the polling, and these 8
        // characters start it again.
        web.Sent[^1].Request.Succeed("bad name");
        screen.Ticks(TicksFor(HighScores.ListRetrySeconds) + 2);
        Assert.Equal("bad name", screen.Board.highScoresString);
        Assert.EndsWith("/pipe", web.Sent[before].Url);
    }

    [Fact]
    public void The_name_field_starts_with_the_players_own_name_and_takes_25_characters()
    {
        using var screen = new HighScoresWorld(new ScriptedWebClient(), name: "Ann's phone");
        screen.Ticks(1);
        Assert.Equal("Ann's phone", screen.Board.playerName);

        screen.Click("Ann's phone");
        screen.World.NextInput.Type(" is the best one of all");
        screen.Ticks(1);
        // "Ann's phone" has 11 characters, so 14 of the typed ones fit, added at the end, and the
        // rest are dropped.
        Assert.Equal("Ann's phone is the best o", screen.Board.playerName);
    }

    [Fact]
    public void The_back_key_and_the_back_button_go_to_the_main_menu()
    {
        using var screen = new HighScoresWorld(new ScriptedWebClient());
        screen.Ticks(1);
        screen.World.NextInput.KeyDown(Key.Escape);
        screen.Ticks(1);
        Assert.Equal("MainMenu", screen.World.CurrentSceneName);

        // Needs a world of its own, as the first has already left the scene.
        using var other = new HighScoresWorld(new ScriptedWebClient());
        other.Ticks(1);
        other.Click("BACK");
        Assert.Equal("MainMenu", other.World.CurrentSceneName);
    }

    /// <summary>
    /// Both characters are removed with nothing put in their place, at the ends as well as inside.
    /// </summary>
    [Fact]
    public void Clean_drops_slashes_and_bars() =>
        Assert.Equal("AnnLee5", HighScores.Clean("/Ann|Lee/5|"));

    [Fact]
    public void Without_a_configured_board_nothing_is_sent()
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web, best: 10f, privateUrl: "", publicUrl: "");
        // Five seconds, longer than the first retry pause, so a delayed request would show up too.
        screen.Ticks(300);
        Assert.False(screen.Shows("Submit Score   10"));
        // With no button to click, the routine is started directly: it must itself refuse to send
        // without an address.
        screen.Board.StartRoutine(screen.Board.AddScoreWithPipe());
        screen.Ticks(2);
        Assert.Empty(web.Sent);
        // nothing will come: the screen says so instead of waiting for ever
        Assert.False(screen.Shows(HighScores.WaitText));
        Assert.True(screen.Shows(HighScores.NoBoardText));
        // The listing and the submission both lack an address, yet the log says so once.
        Assert.Single(screen.World.Log.Lines, l => l.Contains("no board address"));
    }
}

/// <summary>
/// Runs the same screen over real loopback connections, where answers arrive in real time while the
/// world's clock moves by ticks.
/// </summary>
public class HighScoresBoardTests
{
    /// <summary>Ticks until the condition holds, giving loopback replies real time to arrive.</summary>
    static bool TickUntil(HighScoresWorld screen, LoopbackWebClient web, Func<bool> done, int maxTicks = 2000)
    {
        // Two limits: maxTicks bounds the simulated time (2000 ticks are about 33 s) and the
        // deadline the real time.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        for (int i = 0; i < maxTicks && DateTime.UtcNow < deadline; i++)
        {
            // Checked before ticking, so a condition that already holds costs no tick.
            if (done())
                return true;
            // Sleeps only while an answer is due, or the ticks would run out before it came. Retry
            // pauses are ticked through at full speed.
            if (web.InFlight > 0)
                Thread.Sleep(2);
            screen.World.Tick();
        }
        // The last tick may have met the condition after the check in the loop.
        return done();
    }

    [Fact]
    public async Task A_name_with_a_blank_and_a_slash_goes_to_the_board_and_comes_back()
    {
        await using var board = await BoardTestServer.StartAsync();
        using var web = new LoopbackWebClient();
        using var screen = new HighScoresWorld(web, best: 1234.5f, name: "Ann Lee/x",
            privateUrl: BoardProtocol.PrivateUrl(board.BaseUrl, board.PrivateCode),
            publicUrl: BoardProtocol.PublicUrl(board.BaseUrl, board.PublicCode));

        // Waits for the first list request to be over; the new board's answer is empty.
        Assert.True(TickUntil(screen, web, () => web.Urls.Count > 0 && web.InFlight == 0));
        Assert.Equal("", screen.Board.highScoresString);

        // 1234.5 is a half and goes to the even 1234.
        screen.Click("Submit Score   1234");
        // the name field shows the name too; the list row is the second one
        Assert.True(TickUntil(screen, web, () => screen.Texts().Count(t => t.Text == "Ann Lee/x") == 2));

        Assert.True(screen.Shows("1234"));
        Assert.Equal("Ann Lee/x|1234\n", screen.Board.highScoresString);
        // Asks the server itself, so the row is known to be stored there and not just drawn here.
        Assert.Equal("Ann Lee/x|1234\n", (await board.ListAsync()).Body);
        Assert.Equal(1, web.MostListsInFlight);
        // The private code is part of the submission's url, so neither a log line nor a drawn text
        // may quote that url whole.
        Assert.All(screen.World.Log.Lines, line => Assert.DoesNotContain(board.PrivateCode, line));
        Assert.DoesNotContain(board.PrivateCode, string.Concat(screen.Texts().Select(t => t.Text)));
    }

    [Fact]
    public void A_dead_board_is_said_to_be_out_of_reach_and_asked_ever_more_slowly()
    {
        // held for the whole test: a port let go could be given to a test beside this one, whose server would answer
        using var refusing = new Net.LoopbackServer.RefusingPort();
        string baseUrl = $"http://127.0.0.1:{refusing.Port}";
        string privateCode = Vantoro.Board.BoardCodes.NewPrivateCode();
        using var web = new LoopbackWebClient();
        using var screen = new HighScoresWorld(web,
            privateUrl: BoardProtocol.PrivateUrl(baseUrl, privateCode),
            publicUrl: BoardProtocol.PublicUrl(baseUrl, "0123456789abcdef01234567"));

        screen.Ticks(1);
        // The third request comes after pauses of 3 and 6 s, about 540 ticks, well within the 2000
        // allowed.
        Assert.True(TickUntil(screen, web, () => web.Urls.Count(u => u.EndsWith("/pipe", StringComparison.Ordinal)) >= 3));

        Assert.Equal(1, web.MostListsInFlight);
        Assert.Equal("", screen.Board.highScoresString);
        Assert.True(screen.Says(HighScores.UnreachableText));
        Assert.Equal(0, screen.World.ExceptionCount);
        // Repeated failures leave a single line in the log, not one per attempt.
        Assert.Single(screen.World.Log.Lines, l => l.Contains("no list from"));
        Assert.All(screen.World.Log.Lines, line => Assert.DoesNotContain(privateCode, line));
        Assert.All(screen.World.Log.Lines, line => Assert.DoesNotContain("0123456789abcdef01234567", line));   // nor the public one
        // a few seconds between attempts, more after each: three attempts take pauses of 3 and 6 s
        Assert.True(screen.World.Time.UnscaledSeconds >= 3 * HighScores.ListRetrySeconds);
    }
}
