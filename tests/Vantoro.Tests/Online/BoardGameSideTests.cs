/*
 * Runs the game's online screens in worlds of their own and checks what they send to the score
 * board and what they show for its answers. OfferWorld builds a world holding one submit offer,
 * and BoardGameSideTests presses that offer and ticks until its caption leaves the sending state.
 * Two of those tests talk to a board server started in the test; the rest use fake web clients or
 * parse text directly. DailyVerifiedMarkTests treats the mark beside the daily entry in the same
 * way. Screens take in replies as their world ticks, so the tests tick between an action and the
 * assertion on it.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Engine.Net;
using Vantoro.Game;
using Vantoro.Game.online;
using Vantoro.Game.config;
using Vantoro.Game.content;
using Vantoro.Game.run;
using GameReplay = Vantoro.Game.replay.Replay;

namespace Vantoro.Tests.Online;

/// <summary>An end-of-run screen reduced to the offer to send the run to the board.</summary>
sealed class OfferWorld : IDisposable
{
    /// <summary>
    /// Public so that tests can reach the log, the saved preferences and the next input. Dispose
    /// releases it, so hold the screen in a using.
    /// </summary>
    public readonly World World;
    /// <summary>
    /// The same instance the scene holds, so its caption and message are the live ones.
    /// </summary>
    public readonly SubmitReplayOffer Offer;

    /// <summary>
    /// A null name saves no player name, which is the case where the offer must ask for one. The
    /// run is passed as a function, and it may return null to stand for a screen with no run to
    /// send.
    /// </summary>
    public OfferWorld(IWebClient web, string url, string privateCode, Func<GameReplay?> run, string? name = "Tester")
    {
        World = GameApp.CreateWorld(new WorldOptions
        {
            Web = web,
            ScreenWidth = 540,
            ScreenHeight = 960,
            Settings = new Settings(new WebBoardOptions { Url = url, PrivateCode = privateCode }),
        });
        // Saved before the scene loads, because the offer's first message already includes the
        // player's name.
        if (name != null) World.Prefs.Set(SavedKeys.PlayerName, name);
        var offer = new SubmitReplayOffer { Source = run };
        World.AddScene("offerTest", b =>
        {
            var o = new SceneObject("offer");
            o.AddComponent(offer);
            b.Add(o);
        });
        World.LoadSceneNow("offerTest");
        Offer = offer;
        // Gives the component a first tick, so a test can read its caption straight after
        // construction.
        World.Tick();
    }

    /// <summary>A tap on the button, then a tick.</summary>
    public void Press()
    {
        // Only one tick follows the press, so the caption a test reads next can still be the
        // sending one; use TickUntil to wait for the outcome.
        Offer.Press();
        World.Tick();
    }

    /// <summary>Ticks (giving real requests time to come back) until the offer's caption satisfies the test.</summary>
    public void TickUntil(Func<string?, bool> done)
    {
        // Two minutes is the limit for a request that hangs, not a wait to expect. When it passes,
        // the assertion in the loop fails and reports the caption the offer stuck on.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!done(Offer.Caption))
        {
            Assert.True(DateTime.UtcNow < until, $"still '{Offer.Caption}'");
            World.Tick();
            Thread.Sleep(2);
        }
        // One more tick after the match gives whatever follows the caption change a turn before
        // the test asserts.
        World.Tick();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>
/// Captions are compared with SubmitReplayOffer's constants, so rewording a caption leaves these
/// tests alone. Several messages are spelled out in full instead, and must be edited here when
/// their wording changes.
/// </summary>
public class BoardGameSideTests
{
    /// <summary>
    /// Private code for the tests with a fake client. It becomes part of the address a run is
    /// posted to, and one test searches the log for it to show that it doesn't leak.
    /// </summary>
    const string Code = "PRIVATECODEPRIVATECODEPRIVATECODEPRIVATECODE";

    [Fact]
    public async Task A_run_sent_from_the_end_of_run_screen_is_verified_by_a_real_board()
    {
        var run = GameReplay.Parse(RealReplays.Text);
        // Disposal runs in reverse order of declaration: the screen goes first, then the client it
        // posts with, and the board last.
        await using var board = await BoardTestServer.StartAsync();
        using var web = new HttpWebClient();   // the game's own client, as it posts in play
        using var screen = new OfferWorld(web, board.BaseUrl, board.PrivateCode, () => run, name: "Zoë & co");

        // the name it goes under is on screen before anything is sent
        Assert.Equal(SubmitReplayOffer.OfferCaption, screen.Offer.Caption);
        Assert.Equal("Sends this run to the board as Zoë & co", screen.Offer.Message);
        screen.Press();
        Assert.Equal(SubmitReplayOffer.SendingCaption, screen.Offer.Caption);
        // Waits for any caption except the sending one, so a failed send reaches the assertion
        // below at once instead of using up the time limit.
        screen.TickUntil(c => c != SubmitReplayOffer.SendingCaption);

        Assert.Equal(SubmitReplayOffer.SentCaption, screen.Offer.Caption);
        Assert.Equal($"On the board: verified {run.StatedScore}", screen.Offer.Message);
        // The list is one "name|score" line per entry. Comparing the whole body shows that the
        // space, the ampersand and the ë all survived the trip, and that nothing else was stored.
        Assert.Equal($"Zoë & co|{run.StatedScore}\n", (await board.ListAsync()).Body);
        Assert.True((await board.Server.Store.TopAsync("", 1))[0].Verified);
        // The private code is part of the address the run is posted to, so a log line quoting that
        // address whole would give it away.
        Assert.DoesNotContain(board.PrivateCode, string.Join("\n", screen.World.Log.Lines));
        Assert.Contains(screen.World.Log.Lines, l => l.Contains($"verified {run.StatedScore}"));
    }

    [Fact]
    public async Task A_replay_too_large_for_the_board_is_refused_before_its_body_is_sent()
    {
        await using var board = await BoardTestServer.StartAsync();
        using var web = new HttpWebClient();
        var huge = GameReplay.Parse(RealReplays.Text);
        // Each pass adds 5000 move events under the next tick number, (0, 0) to (4999, 4999) at
        // tick 1, then the same at tick 2, until the written replay is longer than the board's
        // default limit. Measuring the written text keeps the test right if that limit or the
        // format changes.
        for (int tick = 1; huge.Write().Length <= Vantoro.Board.ReplayLimitsDefaults.MaxBytes; tick++)
            huge.Events.AddRange(Enumerable.Range(0, 5000).Select(i => new Vantoro.Engine.InputLine(tick, Vantoro.Engine.InputLineKind.Move, i, i)));
        using var screen = new OfferWorld(web, board.BaseUrl, board.PrivateCode, () => huge);

        screen.Press();
        screen.TickUntil(c => c != SubmitReplayOffer.SendingCaption);

        Assert.Equal(SubmitReplayOffer.NotSentCaption, screen.Offer.Caption);
        // Only the start is compared, so the size quoted after it can change with the limit.
        Assert.StartsWith("The board refused the run: replay is larger than", screen.Offer.Message);
        Assert.Equal("", (await board.ListAsync()).Body);
    }

    [Fact]
    public void A_queued_run_is_followed_to_its_answer_and_a_refusal_says_why()
    {
        var web = new FakeWebClient();
        // Only a label for matching: the fake client answers by address, so nothing has to listen
        // there.
        const string url = "http://127.0.0.1:9";
        var run = new GameReplay { SimulationVersion = "x", Scene = "gameplay" };
        // The 202 reply carries a path rather than a final answer. The offer has to join that path
        // to the board's address and ask there, where the 422 set up below gives the reason for
        // the refusal.
        web.Respond($"{url}/lb/{Code}/replay/Tester", "queued 3", 202, "/replay-jobs/abc");
        web.Respond($"{url}/replay-jobs/abc", "the run scores 10, not the 99 it states", 422);
        using var screen = new OfferWorld(web, url, Code, () => run);

        screen.Press();
        screen.TickUntil(c => c != SubmitReplayOffer.SendingCaption);

        // Exactly one post is expected, with the written replay as its body; the job is then
        // followed by a request, not by a second post.
        Assert.Equal([(url + $"/lb/{Code}/replay/Tester", run.Write())], web.Posted);
        Assert.Contains(url + "/replay-jobs/abc", web.Requested);
        Assert.Equal("The board refused the run: the run scores 10, not the 99 it states", screen.Offer.Message);
        Assert.DoesNotContain(Code, string.Join("\n", screen.World.Log.Lines));

        // a refusal for the run's own reason is final: pressing again sends nothing
        screen.Press();
        screen.World.Tick();
        Assert.Equal(SubmitReplayOffer.NotSentCaption, screen.Offer.Caption);
        // Still the one post from the first press. This is the opposite of an unreachable board,
        // where a second press sends again.
        Assert.Single(web.Posted);
    }

    [Fact]
    public void An_unreachable_board_is_told_from_a_refusal_and_the_run_can_be_sent_again()
    {
        var web = new FakeWebClient();
        const string url = "http://127.0.0.1:9";
        var run = new GameReplay { SimulationVersion = "x", Scene = "gameplay" };
        using var screen = new OfferWorld(web, url, Code, () => run);
        // Fails the connection itself, with no status code. That is what separates the retry
        // caption from the not-sent caption a refusal gets.
        web.Fail($"{url}/lb/{Code}/replay/Tester", "connection refused");
        screen.Press();
        screen.TickUntil(c => c != SubmitReplayOffer.SendingCaption);
        Assert.Equal(SubmitReplayOffer.RetryCaption, screen.Offer.Caption);
        Assert.Equal(SubmitReplayOffer.Unreachable, screen.Offer.Message);

        // Takes the place of the failure for the same address, so the second press gets an answer.
        web.Respond($"{url}/lb/{Code}/replay/Tester", "verified 12", 200);
        screen.Press();
        screen.TickUntil(c => c != SubmitReplayOffer.SendingCaption);
        // One post for each press: the offer kept the run after the failure and didn't repeat it
        // unasked.
        Assert.Equal(2, web.Posted.Count);
        Assert.Equal(SubmitReplayOffer.SentCaption, screen.Offer.Caption);
        Assert.Equal("On the board: verified 12", screen.Offer.Message);
    }

    [Fact]
    public void Without_a_name_the_offer_asks_for_one_first_and_sends_under_it()
    {
        var web = new FakeWebClient();
        const string url = "http://127.0.0.1:9";
        var run = new GameReplay { SimulationVersion = "x", Scene = "gameplay" };
        using var screen = new OfferWorld(web, url, Code, () => run, name: null);
        Assert.Equal(SubmitReplayOffer.AskName, screen.Offer.Message);
        // A space in a name travels as a plus sign, so "Alex K" is posted to an address ending in
        // "Alex+K".
        web.Respond($"{url}/lb/{Code}/replay/Alex+K", "verified 12", 200);

        screen.Press();
        // OpenIn gives null when no card is open, so it serves below to check both that the card
        // stays and that it closes.
        var card = NameCard.OpenIn(screen.World);
        Assert.NotNull(card);
        Assert.Empty(web.Posted);
        Assert.Equal("", card!.Text);

        // nothing visible is no name: the card says why and stays
        screen.World.NextInput.Type("   ");
        screen.World.Tick();
        card.Confirm();
        screen.World.Tick();
        Assert.NotNull(NameCard.OpenIn(screen.World));
        Assert.Equal("Name has nothing visible in it", card.Problem);
        Assert.Empty(web.Posted);

        // Removes the three blanks typed above. Each Backspace needs a tick while down and another
        // after release, or the three would not count as separate presses.
        for (var i = 0; i < 3; i++) { screen.World.NextInput.KeyDown(Key.Backspace); screen.World.Tick(); screen.World.NextInput.KeyUp(Key.Backspace); screen.World.Tick(); }
        screen.World.NextInput.Type("Alex K");
        screen.World.Tick();
        // Enter confirms the card, and the run then goes out with no second press of the offer.
        screen.World.NextInput.KeyDown(Key.Enter);
        screen.TickUntil(c => c == SubmitReplayOffer.SentCaption);
        Assert.Null(NameCard.OpenIn(screen.World));
        Assert.Equal("Alex K", screen.World.Prefs.Get(SavedKeys.PlayerName));
        // The post carries the new name, so the name was saved before the address was built.
        Assert.Equal([(url + $"/lb/{Code}/replay/Alex+K", run.Write())], web.Posted);
    }

    /// <summary>
    /// The first screen has a run but an incomplete board setting, the second a full setting but no
    /// run. A null caption is how the offer says that it has nothing to show.
    /// </summary>
    [Theory]
    [InlineData("", Code)]
    [InlineData("http://127.0.0.1:9", "")]
    public void Without_a_board_or_without_a_run_nothing_is_offered(string url, string code)
    {
        using var noBoard = new OfferWorld(new FakeWebClient(), url, code, () => new GameReplay());
        Assert.Null(noBoard.Offer.Caption);
        using var noRun = new OfferWorld(new FakeWebClient(), "http://127.0.0.1:9", Code, () => null);
        Assert.Null(noRun.Offer.Caption);
    }

    /// <summary>
    /// Played at 80 percent speed, the run counts as assisted. The caption says so from the first
    /// tick, and pressing neither posts the run nor opens the name card.
    /// </summary>
    [Fact]
    public void An_assisted_run_is_not_sent_and_the_screen_says_why()
    {
        var web = new FakeWebClient();
        using var assisted = new OfferWorld(web, "http://127.0.0.1:9", Code,
            () => new GameReplay { Assist = new ReplayAssist(SpeedPercent: 80) });
        Assert.Equal(SubmitReplayOffer.NotSentCaption, assisted.Offer.Caption);
        Assert.Equal(SubmitReplayOffer.AssistedText, assisted.Offer.Message);
        assisted.Press();
        Assert.Empty(web.Posted);
        Assert.Null(NameCard.OpenIn(assisted.World));
    }

    [Fact]
    public void The_board_screen_marks_the_names_the_board_verified()
    {
        // This client holds each request in Sent until the test completes it, so the test decides
        // the order in which the list and the marks arrive.
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web);
        screen.Ticks(2);
        // The plain list arrives first and has no verified flags. The name with "<b>" in it must
        // show as typed and still match the same name in the JSON.
        web.Sent.Single(s => s.Url.EndsWith("/pipe")).Request.Succeed("Ann <b>|300\nBob|120\nCid|90\nDee|80\nEve|70\nFay|60\nGus|50\n");
        screen.Ticks(2);
        var marks = web.Sent.Single(s => s.Url == "http://127.0.0.1:9/scores.json");
        // Bob is listed as unverified, so the single mark asserted below proves that being in the
        // reply isn't enough.
        marks.Request.Succeed("""{"board":"all-time","entries":[{"rank":1,"name":"Ann <b>","score":300,"verified":true},{"rank":2,"name":"Bob","score":120,"verified":false}]}""");
        screen.Ticks(2);

        Assert.Equal(["Ann <b>"], screen.Board.VerifiedNames);
        var mark = Assert.Single(screen.Texts(), t => t.Text == HighScores.VerifiedMark);
        var ann = screen.Texts().First(t => t.Text == "Ann <b>");
        Assert.Equal(ann.P0.Y, mark.P0.Y);          // on Ann's row
        Assert.True(mark.P0.X > ann.P0.X);          // after the name
    }

    /// <summary>
    /// Each case pairs the board's flag with text that must appear in one line above the list.
    /// Contains is used for the search, so the line may hold more than that text.
    /// </summary>
    [Theory]
    [InlineData(true, HighScores.VerifiedOnlyText)]
    [InlineData(false, "= RUN CHECKED BY THE BOARD")]
    public void The_board_screen_says_whether_its_list_is_verified_runs_only(bool verifiedOnly, string said)
    {
        var web = new ScriptedWebClient();
        using var screen = new HighScoresWorld(web);
        screen.Ticks(2);
        web.Sent.Single(s => s.Url.EndsWith("/pipe")).Request.Succeed("Ann|300\nBob|120\nCid|90\nDee|80\nEve|70\nFay|60\nGus|50\n");
        screen.Ticks(2);
        Assert.DoesNotContain(screen.Texts(), t => t.Text != null && t.Text.Contains(said, StringComparison.Ordinal));   // not before the board says
        var marks = web.Sent.Single(s => s.Url == "http://127.0.0.1:9/scores.json");
        // With two dollar signs, double braces insert a value and single ones are plain JSON.
        marks.Request.Succeed($$"""{"board":"all-time","verifiedOnly":{{(verifiedOnly ? "true" : "false")}},"entries":[{"rank":1,"name":"Ann","score":300,"verified":true}]}""");
        screen.Ticks(2);

        var line = Assert.Single(screen.Texts(), t => t.Text != null && t.Text.Contains(said, StringComparison.Ordinal));
        var row = screen.Texts().First(t => t.Text == "Ann");
        Assert.True(line.P0.Y < row.P0.Y);          // above the list
    }

    /// <summary>
    /// The replies are text that isn't JSON, entries that isn't a list, a root that isn't an
    /// object, and entries whose name or verified flag is missing or of the wrong type. Each must
    /// give an empty result and not an exception, since the marks are only an extra on the screen.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"entries": 5}""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{"entries":[{"name":"Ann","verified":"yes"},{"name":7,"verified":true},{"verified":true}]}""")]
    public void Anything_but_the_boards_list_gives_no_marks(string reply) => Assert.Empty(BoardMarks.Parse(reply));

    /// <summary>
    /// The base is what stands before "/lb/". The second case has a path of its own, "/board",
    /// which must be kept, or a board served below a path would be asked at the wrong address.
    /// </summary>
    [Theory]
    [InlineData("http://host:5080/lb/0123456789abcdef01234567", "http://host:5080")]
    [InlineData("http://host/board/lb/0123456789abcdef01234567", "http://host/board")]
    public void The_public_list_lives_beside_the_read_address(string publicUrl, string baseUrl)
    {
        Assert.Equal(baseUrl, BoardMarks.BaseOf(publicUrl));
        Assert.Equal(baseUrl + "/daily/2026-12-24/scores.json", BoardMarks.ListAddress(baseUrl, "2026-12-24"));
    }
}

public class DailyVerifiedMarkTests
{
    const string Url = "http://127.0.0.1:9";

    /// <summary>
    /// Builds a world with just the mark in it and doesn't tick it, so a test sees the first
    /// request. The caller disposes the world. The date is a function, so a test can move to
    /// another day while the world runs.
    /// </summary>
    static (World World, DailyVerifiedMark Mark, UiText Text) Entry(FakeWebClient web, string url, Func<string> date)
    {
        var world = GameApp.CreateWorld(new WorldOptions
        {
            Web = web,
            Settings = new Settings(new WebBoardOptions { Url = url }),
        });
        world.Prefs.Set(SavedKeys.PlayerName, "Zoë");
        var text = new UiText();
        var mark = new DailyVerifiedMark { Mark = text, Date = date };
        world.AddScene("dailyTest", b =>
        {
            var o = new SceneObject("daily");
            o.AddComponent(mark);
            b.Add(o);
        });
        world.LoadSceneNow("dailyTest");
        return (world, mark, text);
    }

    /// <summary>
    /// Makes preferences that already hold a name, for a world whose first scene is loaded before
    /// the test could save one.
    /// </summary>
    static PreferenceStore Named(string name)
    {
        var prefs = new PreferenceStore(null, new Log(null, console: false));
        prefs.Set(SavedKeys.PlayerName, name);
        return prefs;
    }

    /// <summary>
    /// Ann is verified in both versions, so a mark that looked for any verified row, and not for
    /// this player's own, would fail the test that expects none.
    /// </summary>
    static string List(bool zoeVerified) =>
        $$"""{"board":"2026-12-24","entries":[{"rank":1,"name":"Ann","score":9,"verified":true},{"rank":2,"name":"Zoë","score":5,"verified":{{(zoeVerified ? "true" : "false")}}}]}""";

    [Fact]
    public void The_mark_shows_when_the_board_verified_this_players_daily_score_and_follows_the_date()
    {
        var web = new FakeWebClient();
        web.Respond(Url + "/daily/2026-12-24/scores.json", List(zoeVerified: true));
        web.Respond(Url + "/daily/2026-12-25/scores.json", List(zoeVerified: false));
        string date = "2026-12-24";
        var (world, mark, text) = Entry(web, Url, () => date);
        using (world)
        {
            for (int i = 0; i < 5; i++) world.Tick();
            Assert.Equal("\u2713", text.Text);
            Assert.True(mark.Verified);
            Assert.Single(web.Requested);                 // once per date, not every frame

            // The lambda given to Entry reads this variable, so assigning it is enough for the
            // mark to see a new day.
            date = "2026-12-25";
            for (int i = 0; i < 5; i++) world.Tick();
            Assert.Equal("", text.Text);
            // One request for each date: the second day is asked for once and the first isn't
            // asked for again.
            Assert.Equal(2, web.Requested.Count);
        }
    }

    [Fact]
    public void Without_a_board_nothing_is_asked_and_an_error_shows_no_mark()
    {
        var none = new FakeWebClient();
        var (world, _, text) = Entry(none, "", () => "2026-12-24");
        using (world)
        {
            for (int i = 0; i < 5; i++) world.Tick();
            Assert.Empty(none.Requested);
            Assert.Equal("", text.Text);
        }

        var broken = new FakeWebClient();
        // An answer with an error status must count as unverified, leaving the text empty and the
        // world running.
        broken.Respond(Url + "/daily/", "not found", 404);
        var (world2, mark2, text2) = Entry(broken, Url, () => "2026-12-24");
        using (world2)
        {
            for (int i = 0; i < 5; i++) world2.Tick();
            Assert.False(mark2.Verified);
            Assert.Equal("", text2.Text);
        }
    }

    [Fact]
    public void The_main_menus_daily_entry_shows_the_mark_for_todays_verified_run()
    {
        var web = new FakeWebClient();
        web.Respond(Url + "/daily/2026-12-24/scores.json", List(zoeVerified: true));
        // The clock is fixed at noon UTC on the day the reply covers, so the menu asks for that
        // date whenever the test is run.
        using var w = Vantoro.Tests.Shell.ShellFixture.GameAt("MainMenu", new WorldOptions
        {
            Seed = 1,
            Web = web,
            Clock = new ManualClock(new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc)),
            Prefs = Named("Zoë"),
            Settings = new Settings(new WebBoardOptions { Url = Url }),
        });
        for (int i = 0; i < 5; i++) w.Tick();

        // Finds the mark by its object name in the menu scene, so renaming that object breaks this
        // line.
        var mark = w.Objects.Single(o => o.Name == "DailyVerified").GetComponent<UiText>()!;
        Assert.Equal("\u2713", mark.Text);
        Assert.Contains(Url + "/daily/2026-12-24/scores.json", web.Requested);
    }
}
