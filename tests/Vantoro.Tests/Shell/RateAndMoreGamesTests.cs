/*
 * Checks when the rating prompt appears, which cross-promotion row the menu shows, and which
 * addresses may be opened. A start of the game is a new world built by Start; handing it the same
 * PreferenceStore carries the saved counters over, while a fresh store acts as a new install.
 * DemRate counts starts towards the prompt and IsRate at 1 holds the prompt back. Opened pages are
 * read from the shell's Opened list.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Art;
using Vantoro.Game.Config;
using Vantoro.Game.Content;
using Vantoro.Game.Shell;

namespace Vantoro.Tests.Shell;

public class RateAndMoreGamesTests
{
    /// <summary>
    /// The row order matters: _numberGame indexes these entries, and the tests below repeat the
    /// titles, taglines and addresses in the same order. The last row has a file address on
    /// purpose, to exercise the refusal.
    /// </summary>
    private const string ConfigJson = """
        {
          "store": { "game": "https://store.example/vantoro", "publisher": "https://store.example/studio" },
          "crossPromotion": [
            { "title": "Sky Pilot", "tagline": "Fly higher.", "store": "https://store.example/sky" },
            { "title": "Gem Drop", "tagline": "Match three.", "store": "https://store.example/gems" },
            { "title": "Kart Dash", "tagline": "Drift to win.", "store": "file:///etc/passwd" }
          ]
        }
        """;

    /// <summary>The main menu started once in a world that keeps its preference store across starts.</summary>
    private sealed class Menu
    {
        public World W = null!;
        public RateApp Rate => W.Component<RateApp>();
        /// <summary>
        /// Needs both the backdrop and the first question, so it turns false once the player moves
        /// on to the second panel.
        /// </summary>
        public bool PromptShown => W.Named("BGPanelRate").ActiveSelf && W.Named("LikeRate").ActiveSelf;
    }

    /// <summary>
    /// The seed decides which promoted game is picked, and the default of 1 keeps the other tests
    /// on one fixed choice.
    /// </summary>
    private static Menu Start(PreferenceStore prefs, int seed = 1)
    {
        var w = ShellFixture.GameAt("MainMenu", new WorldOptions { Seed = seed, Prefs = prefs, Settings = GameConfig.FromJson(ConfigJson) });
        w.Tick();
        return new Menu { W = w };
    }

    /// <summary>
    /// A new store for each call keeps saved counters from leaking between tests.
    /// </summary>
    private static PreferenceStore FreshPrefs() => new(null, new Log(null, console: false));

    [Fact]
    public void A_fresh_install_is_prompted_at_the_second_start_and_not_again_after_closing()
    {
        var prefs = FreshPrefs();
        var m = Start(prefs);
        Assert.False(m.PromptShown);
        Assert.Contains("Dem Rate 1", m.W.Log.Lines);
        Assert.Contains("IS Rate 0", m.W.Log.Lines);

        m = Start(prefs);
        Assert.True(m.PromptShown);
        Assert.Contains("Show Rate", m.W.Log.Lines);
        // Showing the prompt already sets IsRate to 1 and the counter to 0, so closing without an
        // answer leaves the prompt switched off.
        Assert.Equal(1, prefs.Get(SavedKeys.IsRate));
        Assert.Equal(0, prefs.Get(SavedKeys.DemRate));
        m.W.Click("CloseBtn");
        Assert.False(m.W.Named("BGPanelRate").ActiveSelf);

        for (var i = 0; i < 12; i++) Assert.False(Start(prefs).PromptShown);
        // The counter still rises by one per start, from 0 to 12, which shows that IsRate and not
        // a low count is holding the prompt back.
        Assert.Equal(12, prefs.Get(SavedKeys.DemRate));
    }

    [Theory]
    [InlineData("later")]
    [InlineData("dontLike")]
    public void After_later_or_dont_like_the_prompt_returns_at_the_tenth_start(string answer)
    {
        var prefs = FreshPrefs();
        Start(prefs);
        var m = Start(prefs);
        Assert.True(m.PromptShown);
        if (answer == "later")
        {
            m.W.Click("YesButton");
            Assert.False(m.W.Named("LikeRate").ActiveSelf);
            Assert.True(m.W.Named("RatePanel").ActiveSelf);
            m.W.Click("LaterButton");
            Assert.False(m.W.Named("RatePanel").ActiveSelf);
        }
        else m.W.Click("NoButton");
        Assert.False(m.W.Named("BGPanelRate").ActiveSelf);
        // An answer of later or no sets the counter to -8 and clears IsRate, which allows the
        // prompt to come back.
        Assert.Equal(-8, prefs.Get(SavedKeys.DemRate));
        Assert.Equal(0, prefs.Get(SavedKeys.IsRate));

        // Nine starts raise the counter from -8 to 1, still too low; the tenth brings it to 2, the
        // value a fresh install reaches at its second start.
        for (var i = 1; i <= 9; i++) Assert.False(Start(prefs).PromptShown, $"start {i} after the answer");
        Assert.True(Start(prefs).PromptShown);
    }

    [Theory]
    [InlineData("RateButton", true)]
    [InlineData("NoThanksButton", false)]
    public void After_rating_or_declining_the_prompt_never_returns(string button, bool opensStore)
    {
        var prefs = FreshPrefs();
        Start(prefs);
        var m = Start(prefs);
        m.W.Click("YesButton");
        m.W.Click(button);
        Assert.False(m.W.Named("RatePanel").ActiveSelf);
        Assert.False(m.W.Named("BGPanelRate").ActiveSelf);
        // Declining must leave the list empty, while rating opens the configured game page once.
        Assert.Equal(opensStore ? new[] { "https://store.example/vantoro" } : Array.Empty<string>(), m.W.Shell().Opened);
        Assert.Equal(1, prefs.Get(SavedKeys.IsRate));
        // Fifteen starts go well past the ten after which a postponed prompt would return.
        for (var i = 0; i < 15; i++) Assert.False(Start(prefs).PromptShown);
    }

    [Fact]
    public void The_more_games_panel_starts_hidden_and_shows_the_chosen_row()
    {
        var m = Start(FreshPrefs());
        var more = m.W.Component<MoreGameControl>();
        Assert.False(more._MoreGameMenu!.ActiveSelf);
        // The row is picked at random, so the expected texts are looked up by the index the
        // control reports.
        Assert.Contains($"Number Game = {more._numberGame}", m.W.Log.Lines);
        var titles = new[] { "Sky Pilot", "Gem Drop", "Kart Dash" };
        var taglines = new[] { "Fly higher.", "Match three.", "Drift to win." };
        Assert.Equal(titles[more._numberGame], more._nameGame!.Text);
        Assert.Equal(taglines[more._numberGame], more._desGame!.Text);
        Assert.Equal(Tex.CrossPromo(more._numberGame), more._imageGame!.Texture);
        m.W.Click("FeaturedGame");
        Assert.True(more._MoreGameMenu.ActiveSelf);
    }

    [Fact]
    public void Each_row_is_chosen_about_equally_often_and_opens_its_own_store_page_when_it_is_a_web_address()
    {
        var counts = new int[3];
        for (var seed = 1; seed <= 150; seed++)
        {
            var m = Start(FreshPrefs(), seed);
            var more = m.W.Component<MoreGameControl>();
            counts[more._numberGame]++;
            // All 150 seeds are counted, but the store page is checked for the first 12 alone.
            if (seed > 12) continue;
            more.GameBtn();
            var expected = more._numberGame switch
            {
                0 => new[] { "https://store.example/sky" },
                1 => new[] { "https://store.example/gems" },
                _ => Array.Empty<string>(), // the third row's address is not a web page: refused
            };
            Assert.Equal(expected, m.W.Shell().Opened);
        }
        // An even split would be 50 starts per row, so 30 to 70 leaves room for chance while
        // catching a row that is rarely or never picked.
        Assert.All(counts, c => Assert.InRange(c, 30, 70));
    }

    [Fact]
    public void Store_buttons_open_the_configured_pages()
    {
        var w = ShellFixture.GameAt("MainVantoro", new WorldOptions { Settings = GameConfig.FromJson(ConfigJson) });
        w.Tick();
        var control = w.Component<ButtonControl>();
        control.MoreGame();
        control.RateGame();
        // The list keeps call order: MoreGame opens the publisher page first, then RateGame opens
        // the game page.
        Assert.Equal(new[] { "https://store.example/studio", "https://store.example/vantoro" }, w.Shell().Opened);
    }

    [Theory]
    [InlineData("https://store.example/a", true)]
    [InlineData("http://store.example/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("store.example/a", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        using var w = ShellFixture.Game();
        Assert.Equal(opened, Links.Open(w, address));
        Assert.Equal(opened ? 1 : 0, w.Shell().Opened.Count);
    }
}
