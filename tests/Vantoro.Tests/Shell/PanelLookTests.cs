/*
 * Checks how finished panels look, by driving a GameHarness until the panel is up and then reading
 * components or drawn text. Each harness saves the ads consent value before its first step. The
 * gift test reads slot components, the end-of-run test measures a freshly built DrawList, and the
 * exit test compares wording between two scenes.
 */
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.art;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Game.shell;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Shell;

public class PanelLookTests
{
    [Fact]
    public void The_gifts_locked_and_done_buttons_look_disabled_and_only_collect_looks_like_an_offer()
    {
        using var h = new GameHarness(scene: "MainMenu");
        h.Prefs.Set(SavedKeys.AdsConsent, 1);
        h.Step(2);
        h.Component<ButtonControl>()!.DailyGiftButtonClick();
        h.Step(40);
        var daily = h.Component<DailyControl>()!;
        daily.PressGetGiftByDay(1);
        h.Step(2);
        // Day 1 was collected above, so moving the index to 2 leaves day 1 done, day 2 collectable
        // and later days locked, which puts all three captions on screen at once.
        h.World.Prefs.SetInt("IndexDayGift", 2); // a day later: day 2 opens
        h.Step(2);

        var seen = new Dictionary<string, string>();
        foreach (var slot in h.World.FindComponents<GiftDaySlot>())
        {
            var plate = slot.Plate!;
            var caption = slot.Caption!;
            seen[caption.Text] = plate.Texture!;
            var greyed = caption.Text != "COLLECT";
            Assert.Equal(Tex.WideButton(greyed ? Tex.WideButtonGrey : Tex.WideButtonGreen), plate.Texture);
            Assert.Equal(greyed ? GiftDaySlot.DisabledCaption : Color.White, caption.Color);
        }
        // Repeated captions share one key, so this proves that each of the three states was met
        // and no fourth caption exists; sorting removes any dependence on slot order.
        Assert.Equal(new[] { "COLLECT", "DONE", "LOCKED" }, seen.Keys.Order());
    }

    [Fact]
    public void The_end_of_run_rows_line_up_their_colons_whatever_the_words_before_them()
    {
        using var h = new GameHarness(scene: "gameplay");
        h.Prefs.Set(SavedKeys.AdsConsent, 1);
        h.Step(60);
        h.World.Slots.Hero!.playerDie();
        h.Step(4 * 60);
        var end = h.Component<GameEndMenu>()!;
        var labels = new[] { end.currentScoreTxtMesh!, end.bestScoreTxtMesh!, end.CoinTxtMesh!, end.TotalCoinTxtMesh! };
        Assert.StartsWith("TotalCoin:  ", labels[3].Text); // the words are the screen's own, unchanged

        var list = new DrawList();
        FrameBuilder.Build(h.World, list);
        var colons = new List<float>();
        foreach (var label in labels)
        {
            var item = list.Items.ToArray().Last(i => i.Kind == DrawKind.Text && i.Text == label.Text);
            var lead = label.Text[..label.Text.IndexOf(':')];
            // The width before the colon is in font pixels and is scaled to screen pixels: a label
            // starting at x 100 with a 40 pixel lead at scale 2 has its colon at 180.
            colons.Add(item.P0.X + PixelFont.MeasureWidth(lead) * PixelFont.PixelScale(item.FontSize));
        }
        // Allows the colons to differ by one pixel, plus a little float error.
        Assert.InRange(colons.Max() - colons.Min(), 0, 1.01f);
    }

    [Fact]
    public void The_exit_question_is_asked_in_one_wording_on_the_menu_and_in_a_run()
    {
        string Question(string scene)
        {
            using var h = new GameHarness(scene: scene);
            h.Prefs.Set(SavedKeys.AdsConsent, 1);
            h.Step(30);
            h.Press(Key.Escape);
            h.Step(2);
            // Single throws when the question is missing or present twice, so the prompt must
            // appear exactly once.
            return h.World.FindComponents<UiText>().Single(t => t.SceneObject.Name == "Question").Text;
        }
        Assert.Equal(MainMenuScene.ExitQuestion, Question("MainMenu"));
        Assert.Equal(MainMenuScene.ExitQuestion, Question("gameplay"));
    }
}
