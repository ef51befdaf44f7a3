/*
 * Plays the ads consent question on the real menu through GameHarness, stepping the game and
 * tapping at screen positions. FreshMenu starts with no stored answer, so the question is already
 * up when a test begins. ConsentPanel.OpenIn returns the open panel or null, while AdConsent.Get
 * tells whether an answer was given. The two are checked apart, because leaving the menu closes
 * the panel without answering it.
 */
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.scenes;
using Vantoro.Game.shell;

namespace Vantoro.Tests.Shell;

/// <summary>The ads question as a new player meets it on the real menu.</summary>
public class ConsentQuestionTests
{
    private static GameHarness FreshMenu()
    {
        var h = new GameHarness(scene: "MainMenu");
        // The question comes up within these two steps; the tests look for it straight afterwards.
        h.Step(2);
        return h;
    }

    private static void TapPlay(GameHarness h)
    {
        var menu = h.Component<MainMenu>()!;
        // The play button is an object in the 3D scene with no screen rectangle of its own, so its
        // position goes through the menu's camera.
        h.TapWorld(menu.cam!, h.Get(MainMenuScene.PlayButton).Transform.Position);
        h.Step();
    }

    [Fact]
    public void The_question_is_a_centred_card_over_the_dimmed_menu()
    {
        using var h = FreshMenu();
        var panel = ConsentPanel.OpenIn(h.World);
        Assert.NotNull(panel);
        var canvas = panel!.GetComponent<Canvas>()!;
        Assert.True(canvas.Modal);
        var backdrop = panel.SceneObject.Transform.Find("Backdrop")!.SceneObject.GetComponent<UiImage>()!;
        // The screen is 540 by 960, so the card's centre is expected at 270, 480, give or take
        // half a unit.
        Assert.Equal(new Rect(0, 0, 540, 960), backdrop.ScreenRect);
        Assert.InRange(backdrop.Color.A, 0.5f, 0.9f); // the menu shows through, dimmed
        var card = panel.SceneObject.Transform.Find("Card")!.SceneObject.GetComponent<UiImage>()!;
        Assert.Equal(270, card.ScreenRect.Center.X, 0.5);
        Assert.Equal(480, card.ScreenRect.Center.Y, 0.5);
        // every word of the question and both answers sit on the card
        foreach (var t in card.SceneObject.GetComponentsInChildren<UiText>())
            Assert.True(Inside(card.ScreenRect, t.ScreenRect), $"'{t.Text}' runs off the card");
    }

    /// <summary>
    /// Edges are inclusive: text that just touches the card's border still counts as inside.
    /// </summary>
    private static bool Inside(Rect outer, Rect r) => r.X >= outer.X && r.XMax <= outer.XMax && r.Y >= outer.Y && r.YMax <= outer.YMax;

    [Fact]
    public void The_menu_takes_no_tap_and_no_back_key_until_the_question_is_answered()
    {
        using var h = FreshMenu();
        // The same tap is repeated at the end and does load ChosePlayer, which shows that this one
        // was blocked and did not simply miss.
        TapPlay(h);
        Assert.Equal("MainMenu", h.World.CurrentSceneName);
        h.Press(Key.Escape);
        Assert.False(h.Component<MainMenu>()!.IsExitMenuShown);
        // side buttons of the screen-space layer are covered too
        var gift = h.Get("DailyGiftButton").GetComponent<UiImage>()!;
        var r = gift.ScreenRect;
        h.Tap(r.Center.X, r.Center.Y);
        // Gives the popup time to appear if the tap had got through.
        h.Step(40);
        Assert.Null(h.Find(ButtonControl.DailyPopupName));

        var refuse = ConsentPanel.OpenIn(h.World)!.GetComponentsInChildren<UiButton>().Single(b => b.Name == "Refuse");
        h.Tap(refuse.HitRect.Center.X, refuse.HitRect.Center.Y);
        h.Step();
        Assert.Null(ConsentPanel.OpenIn(h.World));
        Assert.Equal(AdConsentState.Refused, AdConsent.Get(h.World));

        TapPlay(h);
        Assert.Equal("ChosePlayer", h.World.CurrentSceneName);
    }

    [Fact]
    public void A_run_is_never_covered_and_the_next_menu_asks_again()
    {
        using var h = FreshMenu();
        Assert.NotNull(ConsentPanel.OpenIn(h.World));

        // a run started while the question is up (another way than the covered menu)
        h.World.LoadScene("gameplay");
        h.Step(3);
        Assert.Equal("gameplay", h.World.CurrentSceneName);
        Assert.Null(ConsentPanel.OpenIn(h.World));
        // Closing by a scene change is not a refusal, and the unanswered state is what lets the
        // next menu ask again.
        Assert.Equal(AdConsentState.NotAsked, AdConsent.Get(h.World));
        h.Step(120);
        Assert.Null(ConsentPanel.OpenIn(h.World));
        Assert.True(h.World.Time.TimeScale > 0); // the run is not held either

        h.World.LoadScene("MainMenu");
        h.Step(3);
        Assert.NotNull(ConsentPanel.OpenIn(h.World));
    }

    [Fact]
    public void A_game_started_straight_into_a_run_asks_nothing_there()
    {
        using var h = new GameHarness(scene: "gameplay");
        h.Step(30);
        Assert.Null(ConsentPanel.OpenIn(h.World));
    }
}
