using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.art;
using Vantoro.Game.online;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Online;

/// <summary>The board screen in the game's own look, with the screen's layout and words as they are.</summary>
public class BoardSkinTests
{
    private static GameHarness Board(float best)
    {
        var h = new GameHarness();
        h.Prefs.Set(SavedKeys.BestScore, best);
        h.Load("highScores");
        // a board to talk to (that never answers here), so the screen shows its whole form
        var board = h.World.FindComponent<HighScores>()!;
        board.PRIVATEURL = "http://127.0.0.1:9/lb/private";
        board.PUBLICURL = "http://127.0.0.1:9/lb/public";
        h.Step(3);
        return h;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1234f)]
    [InlineData(9876543f)]
    public void The_submit_caption_fits_its_button_and_stays_readable(float best)
    {
        using var h = Board(best);
        var caption = HighScores.SubmitCaption + BoardProtocol.FormatScore(best);
        var item = h.World.Gui.Shown.Items.ToArray().Single(i => i.Kind == DrawKind.Text && i.Text == caption);
        var scale = item.TextScale > 0 ? item.TextScale : PixelFont.PixelScale(item.FontSize);
        var width = (PixelFont.MeasureWidth(caption) - 1) * scale;
        Assert.True(width <= 200 - 2, $"'{caption}' is {width} px wide on a 200 px button");
        Assert.True(7 * scale >= 9, $"capitals {7 * scale} px high");
        // short captions keep the skin's own size
        if (best == 1) Assert.Equal(0, item.TextScale);
    }

    [Fact]
    public void Every_control_is_drawn_with_the_games_pictures_not_flat_boxes()
    {
        using var h = Board(10);
        var items = h.World.Gui.Shown.Items.ToArray();
        Assert.DoesNotContain(items, i => i.Kind == DrawKind.OutlineRect);
        var pictures = items.Where(i => i.Kind == DrawKind.Quad).Select(i => i.Texture).ToHashSet();
        Assert.Contains(Tex.Panel, pictures);
        Assert.Contains(Tex.PanelDark, pictures);
        Assert.Contains(Tex.Button(Tex.ButtonBlue), pictures);
        // the only flat fill is the scroll bar's thumb, if any
        Assert.True(items.Count(i => i.Kind == DrawKind.FillRect) <= 1);
        // the texts stay the screen's own
        foreach (var text in new[] { "BACK", "HighScores", HighScores.NamePrompt, HighScores.SubmitCaption + "10" })
            Assert.Contains(items, i => i.Kind == DrawKind.Text && i.Text == text);
    }

    [Fact]
    public void A_fitted_caption_is_drawn_at_the_largest_quarter_step_that_fits()
    {
        var w = Vantoro.Tests.Engine.Fixture.WithScene(b => b.Add(new SceneObject("gui")).AddComponent(new Caption()));
        w.Tick();
        // At font size 20 the normal scale is 20 / 10 = 2, or 238 px, which is too wide. The 90 px
        // available allow 90 / 119 = 0.756, and the quarter step below that is 0.75, still above
        // the smallest allowed scale of 0.5.
        var item = w.Gui.Shown.Items.ToArray().Single(i => i.Kind == DrawKind.Text);
        // 20 letters of 6 font pixels (minus the last spacing) = 119 font pixels into 100 - 10 px
        Assert.Equal(0.75f, item.TextScale);
    }

    private sealed class Caption : Component
    {
        protected internal override void OnGui(Gui gui)
        {
            gui.Skin = new GuiSkin { FontPixelWidth = t => t.Length * 6 - 1, FontScale = s => s / 10 };
            gui.Skin.Button.FitText = true;
            gui.Skin.Button.SmallestTextScale = 0.5f;
            gui.Skin.Button.FontSize = 20;
            gui.Button(new Rect(0, 0, 100, 40), new string('W', 20));
        }
    }
}
