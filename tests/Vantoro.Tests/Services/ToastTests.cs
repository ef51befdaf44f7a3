/*
 * Checks the small notes that slide over the game: what they say, where they rest and how long
 * they stay. The greeting tests sign in to the games service in a fixture world, while the layout
 * and timing tests use a GameHarness on one of the game's real scenes. Placement is judged by
 * comparing the toast's screen rectangle with those of the things it must not cover. An open modal
 * holds notes back, so tests that need one visible answer the ads question first.
 */
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Platform;
using Vantoro.Game.Shell;

namespace Vantoro.Tests.Services;

public class ToastTests
{
    /// <summary>
    /// The texts of the toast on screen in child order, title first, or an empty array when there
    /// is none.
    /// </summary>
    private static string[] Shown(World w)
    {
        var t = w.FindComponent<Toast>();
        return t == null ? Array.Empty<string>()
            : t.GetComponentsInChildren<UiText>().Select(x => x.Text).ToArray();
    }

    /// <summary>
    /// One full start of the game. Called twice with the same directory, the second start reads the
    /// games file that the first one saved, and so sees a returning player.
    /// </summary>
    private static string[] SignInGreeting(string dataDir, string user)
    {
        using var f = new ServicesFixture(dataDirectory: dataDir);
        f.World.Prefs.Set(SavedKeys.PlayerName, user);
        f.Scene(_ => { });
        f.Games.Activate();
        // Long enough for the sign-in to finish: 0.1 s is 6 ticks, and 2 more let the toast
        // appear.
        f.Step((int)(f.Games.SignInSeconds * 60) + 2);
        return Shown(f.World);
    }

    [Fact]
    public void A_first_sign_in_is_greeted_as_such_by_the_players_name_and_later_ones_welcome_back()
    {
        using var dir = new TempDir();
        Assert.Equal(new[] { "Welcome", "Signed in as ann" }, SignInGreeting(dir.Path, "ann"));
        Assert.Equal(new[] { "Welcome back", "ann" }, SignInGreeting(dir.Path, "ann"));
    }

    /// <summary>
    /// An empty name and one of blanks alone are both treated as no name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_name_of_their_own_the_player_is_called_Player(string user)
    {
        using var dir = new TempDir();
        Assert.Equal(new[] { "Welcome", "Signed in as Player" }, SignInGreeting(dir.Path, user));
    }

    [Fact]
    public void A_games_file_with_progress_from_before_counts_as_signed_in_before()
    {
        using var dir = new TempDir();
        // Has no signedInBefore member, so the one achievement has to be proof enough that the
        // player was here before.
        File.WriteAllText(Path.Combine(dir.Path, LocalGamesService.FileName),
            """{"signedOut": false, "achievements": {"x": {"state": "Revealed", "percent": 0}}, "leaderboards": {}}""");
        Assert.Equal("Welcome back", SignInGreeting(dir.Path, "ann")[0]);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("ChosePlayer")]
    [InlineData("gameplay")]
    [InlineData("MainVantoro")]
    public void A_toast_rests_where_it_covers_no_button_and_no_wallet(string scene)
    {
        using var h = new GameHarness(scene: scene);
        // Set before the first tick, so that the consent question doesn't come up and keep the
        // toast from showing.
        h.Prefs.Set(SavedKeys.AdsConsent, 0);
        h.Step(5);
        var toast = Toast.Show(h.World, "Achievement unlocked", "Off the Ground", Vantoro.Game.Art.Tex.IconTrophy);
        h.Step(2);
        var obstacles = ToastSlots.Obstacles(h.World);
        // An empty list would let the overlap check below pass without testing anything.
        Assert.NotEmpty(obstacles);
        Assert.DoesNotContain(obstacles, o => o.Overlaps(toast.ScreenRect));
        // Fully inside the screen from top to bottom, so the toast can't avoid the obstacles by
        // resting out of view.
        Assert.True(toast.ScreenRect.Y >= 0 && toast.ScreenRect.YMax <= 960);
    }

    [Fact]
    public void On_the_shop_a_toast_leaves_the_heroes_the_player_can_play_in_sight()
    {
        using var h = new GameHarness(scene: "ChosePlayer");
        h.Prefs.Set(SavedKeys.AdsConsent, 0);
        h.Step(5);
        var toast = Toast.Show(h.World, "Achievement unlocked", "Off the Ground", Vantoro.Game.Art.Tex.IconTrophy);
        h.Step(2);
        // Only cards with a weight above 1 must stay uncovered; the test asks nothing of the
        // lighter ones.
        var playable = h.World.FindComponents<KeepClearOfToasts>().Where(k => k.Weight > 1).ToList();
        Assert.NotEmpty(playable);
        foreach (var card in playable)
            Assert.False(card.GetComponent<UiImage>()!.ScreenRect.Overlaps(toast.ScreenRect), $"the toast covers {card.SceneObject.Name}");
    }

    [Fact]
    public void A_toast_over_the_pause_panel_rests_beside_it_not_over_its_title()
    {
        using var h = new GameHarness(scene: "gameplay");
        h.Prefs.Set(SavedKeys.AdsConsent, 0);
        h.Step(5);
        // Paused before the toast is made, so the panel is already there when its resting place is
        // chosen. The toast must still appear while the game stands still.
        h.World.FindComponent<ButtonControl>()!.PauseGame();
        h.Step(2);
        var toast = Toast.Show(h.World, "Welcome", "Signed in as ann", Vantoro.Game.Art.Tex.IconTrophy);
        h.Step(2);
        // The active check matters, because an object of the same name may be in the scene but
        // hidden.
        var panel = h.World.FindComponents<UiImage>().First(i => i.SceneObject.Name == "Panel" && i.IsActiveAndEnabled);
        var header = panel.SceneObject.Transform.Find("Header")!.SceneObject.GetComponent<UiImage>()!;
        Assert.False(toast.ScreenRect.Overlaps(panel.ScreenRect));
        // Checked on its own, since a header may reach out beyond the panel's rectangle.
        Assert.False(toast.ScreenRect.Overlaps(header.ScreenRect));
    }

    [Fact]
    public void The_menus_wallet_and_side_buttons_count_as_things_to_keep_clear()
    {
        using var h = new GameHarness(scene: "MainMenu");
        h.Step(2);
        var obstacles = ToastSlots.Obstacles(h.World);
        foreach (var name in new[] { "CoinCounter", "SettingsButton", "DailyGiftButton" })
        {
            var r = h.Get(name).GetComponent<UiImage>()!.ScreenRect;
            // Looks for the very same rectangle, so a margin added to the obstacles would fail
            // here.
            Assert.Contains(r, obstacles);
        }
    }

    [Fact]
    public void An_address_the_system_cannot_open_is_shown_whole_in_lines_that_fit()
    {
        // the ads question answered: no card of its own stands over the menu (notes wait behind one)
        var prefs = new Vantoro.Engine.Data.PreferenceStore(null, new Log(null, console: false));
        prefs.SetInt("AdsConsent", 1);
        using var h = new GameHarness(prefs: prefs, scene: "MainMenu");
        var shell = (RecordingShell)h.World.Shell;
        shell.CanOpen = false;
        const string page = "https://store.example.com/developer/vantoro-games/all-our-games";
        Assert.False(Links.Open(h.World, page));
        h.Step();
        var lines = Shown(h.World);
        Assert.Equal(Links.CouldNotOpenTitle, lines[0]);
        Assert.True(lines.Length >= 3, "a long address takes more than one line");
        // Joined without separators the lines must give the address back exactly, so breaking it
        // may neither drop nor add a character.
        Assert.Equal(page, string.Concat(lines.Skip(1)));
        Assert.All(lines, l => Assert.True(Vantoro.Game.Art.PixelFont.LineWidth(l, 20) <= Toast.TextWidth, $"'{l}' is too wide"));
        // Each address line but the last ends in a slash: breaks come only after one, never in the
        // middle of a word.
        Assert.All(lines.Skip(1).SkipLast(1), l => Assert.EndsWith("/", l));
        // it stays long enough to copy out, then goes
        h.Step((int)(Toast.ShowSeconds * 60) + 10);
        // Ten ticks past the usual time it still stands, so the address got a longer time of its
        // own.
        Assert.NotNull(h.World.FindComponent<Toast>());
        h.Step((int)(Links.AddressToastSeconds * 60));
        Assert.Null(h.World.FindComponent<Toast>());
    }

    [Fact]
    public void An_opener_that_gives_up_later_brings_the_address_toast_on_the_main_loop()
    {
        using var h = new GameHarness(scene: "MainMenu");
        var later = new TaskCompletionSource<bool>();
        ((RecordingShell)h.World.Shell).Outcome = later.Task;
        // With the outcome still open the call already returns true, so a later failure can only
        // be told by a toast.
        Assert.True(Links.Open(h.World, "https://store.example.com/x"));
        h.Step(3);
        Assert.Null(h.World.FindComponent<Toast>());
        // The result is set outside the loop; the ticks after it give the world the chance to pick
        // it up and show the toast.
        later.SetResult(false);
        h.Step(2);
        Assert.Equal(Links.CouldNotOpenTitle, Shown(h.World)[0]);
    }

    [Fact]
    public void An_address_the_system_opens_shows_no_toast()
    {
        using var h = new GameHarness(scene: "MainMenu");
        Assert.True(Links.Open(h.World, "https://store.example.com/x"));
        h.Step();
        Assert.Null(h.World.FindComponent<Toast>());
    }

    [Fact]
    public void A_note_waits_unseen_while_a_modal_is_up_and_then_shows_its_whole_time()
    {
        // a first launch: the ads question is up, and the games service greets the player meanwhile
        using var h = new GameHarness(scene: "MainMenu");
        // Twice the usual time, so a toast whose clock ran on while hidden would be gone by now.
        h.Step((int)(Toast.ShowSeconds * 60) * 2);
        Assert.NotNull(Vantoro.Game.Ads.ConsentPanel.OpenIn(h.World));
        var toast = h.World.FindComponent<Toast>();
        Assert.NotNull(toast);
        Assert.False(toast!.IsVisible);
        // It exists but is not drawn: the card is fully transparent behind the modal.
        Assert.Equal(0f, toast.GetComponentsInChildren<UiImage>().First(i => i.SceneObject.Name == "Card").Alpha);

        // Answering the question closes the panel, and the toast's time starts only from here.
        Vantoro.Game.Ads.AdConsent.Set(h.World, true);
        h.Step(2);
        Assert.Null(Vantoro.Game.Ads.ConsentPanel.OpenIn(h.World));
        Assert.True(toast.IsVisible);
        // Together with the 2 ticks above this is 28 short of the full time, so it must still be
        // there. The 60 ticks below take it 32 past the end, and it must be gone.
        h.Step((int)(Toast.ShowSeconds * 60) - 30);
        Assert.False(toast.IsDestroyed);
        h.Step(60);
        Assert.True(toast.IsDestroyed);
    }
}
