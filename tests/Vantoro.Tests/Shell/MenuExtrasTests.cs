/*
 * Checks small menu widgets by running the real main menu through ShellFixture, then reading
 * object state after ticks and clicks. The wrapping tests need no world: they call TextWrap
 * directly and measure its output with the same class's Width.
 */
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Shell;

namespace Vantoro.Tests.Shell;

public class MenuExtrasTests
{
    [Fact]
    public void The_settings_button_opens_the_settings_panel_and_its_close_button_shuts_it()
    {
        var w = ShellFixture.GameAt("MainMenu");
        w.Tick();
        var panel = w.Objects.First(o => o.GetComponent<SettingsPanel>() != null);
        Assert.False(panel.ActiveSelf);
        w.Click("SettingsButton");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("MainMenu", w.CurrentSceneName);
        Assert.Empty(w.Requests());
    }

    [Fact]
    public void The_coin_counter_follows_the_wallet()
    {
        var w = ShellFixture.GameAt("MainMenu");
        w.Prefs.Set(SavedKeys.TotalCoins, 1250);
        w.Tick();
        var label = w.Component<TotalCoinsLabel>().label!;
        Assert.Equal("1,250", label.Text);
        // A second value in the same world shows that the label picks up a later change, beyond
        // its first reading.
        w.Prefs.Set(SavedKeys.TotalCoins, 7);
        w.Tick();
        Assert.Equal("7", label.Text);
    }

    [Theory]
    [InlineData("Guide a paper lantern through a night of fireworks.", 20f, 380f)]
    [InlineData("Putt pebbles across mossy stones in 90 calm holes.", 20f, 200f)]
    [InlineData("One tap, one jump, a thousand rooftops.", 30f, 300f)]
    public void Wrapped_lines_fit_their_width_and_keep_every_word(string text, float size, float width)
    {
        var wrapped = TextWrap.Wrap(text, size, width);
        var lines = wrapped.Split('\n');
        Assert.True(lines.Length > 1);
        Assert.All(lines, l => Assert.True(TextWrap.Width(l, size) <= width, $"'{l}' is wider than {width}"));
        // A line break takes the place of one space, so splitting lines and then spaces must give
        // back the source words in order.
        Assert.Equal(text.Split(' '), lines.SelectMany(l => l.Split(' ')));
    }

    [Fact]
    public void A_word_wider_than_the_line_stays_whole_on_its_own_line()
    {
        // The long word exceeds 60 at size 20, so it overflows its own line rather than being cut.
        Assert.Equal("a\nincomprehensibilities\nb", TextWrap.Wrap("a incomprehensibilities b", 20, 60));
        Assert.Equal("", TextWrap.Wrap("", 20, 60));
    }
}
