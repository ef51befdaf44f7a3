/*
 * Checks the life of a popup from opening to removal, and the delayed click of the animated
 * buttons that open it. Panels are opened through ButtonControl, through a press on screen, or
 * through a PopupOpener in a small hand-built scene. Ticks stand for time at 60 a second, so 6
 * ticks are 0.1 s and 30 are 0.5 s. The waits sit just before or just after those limits, so
 * changing a duration in the popup or button code means revisiting the tick counts here.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Scenes;
using Vantoro.Game.Shell;

namespace Vantoro.Tests.Shell;

public class PopupTests
{
    private static (World w, ButtonControl control) Lobby()
    {
        var w = ShellFixture.GameAt("MainVantoro");
        w.Tick();
        return (w, w.Component<ButtonControl>());
    }

    /// <summary>
    /// Destroyed objects are left out, so a count of zero means gone even if the object is still
    /// listed.
    /// </summary>
    private static int Count(World w, string name) => w.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void Opening_puts_one_panel_under_the_canvas_with_its_fading_background_directly_behind_it()
    {
        var (w, control) = Lobby();
        control.DailyGiftButtonClick();
        var panel = w.Named(ButtonControl.DailyPopupName);
        var canvas = w.Named("Canvas");
        Assert.Same(canvas.Transform, panel.Transform.Parent);
        var background = w.Named(Popup.BackgroundName);
        Assert.Same(canvas.Transform, background.Transform.Parent);
        // The background must sit one sibling index before the panel, so that it draws behind the
        // panel yet over the rest of the canvas.
        Assert.Equal(panel.Transform.GetSiblingIndex() - 1, background.Transform.GetSiblingIndex());
        Assert.Same(background, panel.GetComponent<Popup>()!.m_background);
        var image = background.GetComponent<UiImage>()!;
        Assert.Equal(new Vector2(w.ScreenWidth, w.ScreenHeight), image.Size);
        Assert.Equal(0f, image.Alpha);
        // the panel starts at zero scale and its opening animation brings it to full size
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale with { Z = 0 });
        w.Ticks(12); // 0.2 s
        Assert.InRange(image.Alpha, 0.4f, 0.6f);
        // Brings the total to 32 ticks, about 0.53 s, by which both the fade and the opening
        // animation must have finished.
        w.Ticks(20);
        Assert.Equal(1f, image.Alpha);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_main_menus_side_buttons_open_one_panel_and_the_other_waits_until_it_is_gone()
    {
        using var w = ShellFixture.GameAt("MainMenu");
        w.Tick();
        w.Press("DailyGiftButton");
        Assert.Equal(1, Count(w, ButtonControl.DailyPopupName));
        // the panel's background now covers the side button: a press there reaches the panel, not the button
        w.Press("DailyGiftButton");
        Assert.Equal(1, Count(w, ButtonControl.DailyPopupName));
        // Calling the handler directly gets past the covering background, so the refusal has to
        // come from the opening code itself.
        w.Component<ButtonControl>().SpinWheelButtonClick();
        Assert.Equal(0, Count(w, ButtonControl.SpinPopupName));
        Assert.Equal("MainMenu", w.CurrentSceneName);
        Assert.Empty(w.Requests());
    }

    [Fact]
    public void GIFT_then_SPIN_pressed_a_few_ticks_apart_open_one_panel_only()
    {
        var w = ShellFixture.GameAt("MainMenu");
        w.Tick();
        // both presses land before the first button's click fires (a tenth of a second later)
        Vector2 Centre(string name) => w.Objects.Last(o => o.Name == name && o.ActiveInHierarchy).GetComponent<UiImage>()!.ScreenRect.Center;
        // Both centres are read before the first tap, while neither button is covered by a panel.
        var gift = Centre("DailyGiftButton");
        var spin = Centre("LuckyWheelButton");
        w.Tap(gift);
        w.Ticks(2);
        w.Tap(spin);
        // Thirty ticks outlast both 6-tick click delays. The gift click fires first and creates
        // its panel, so the wheel click arriving about 2 ticks later must be turned down.
        w.Ticks(30);
        Assert.Equal(1, Count(w, ButtonControl.DailyPopupName));
        Assert.Equal(0, Count(w, ButtonControl.SpinPopupName));
        Assert.Single(w.FindComponents<Popup>());

        // closed and gone, the wheel opens
        w.Named(ButtonControl.DailyPopupName).GetComponent<Popup>()!.Close();
        w.Ticks(20); // still closing: refused
        w.Component<ButtonControl>().SpinWheelButtonClick();
        Assert.Equal(0, Count(w, ButtonControl.SpinPopupName));
        // Makes 32 ticks since Close, just past the half second after which the panel is removed
        // and a new one may open.
        w.Ticks(12);
        w.Component<ButtonControl>().SpinWheelButtonClick();
        Assert.Equal(1, Count(w, ButtonControl.SpinPopupName));
    }

    [Fact]
    public void A_second_panel_is_refused_while_one_exists_or_is_closing()
    {
        var (w, control) = Lobby();
        control.DailyGiftButtonClick();
        // The repeated call must neither add a second gift panel nor replace the count with zero
        // by closing the first.
        control.DailyGiftButtonClick();
        Assert.Equal(1, Count(w, ButtonControl.DailyPopupName));
        control.SpinWheelButtonClick();
        Assert.Equal(0, Count(w, ButtonControl.SpinPopupName));

        w.Named(ButtonControl.DailyPopupName).GetComponent<Popup>()!.Close();
        w.Ticks(20); // 0.33 s: still closing
        control.DailyGiftButtonClick();
        control.SpinWheelButtonClick();
        Assert.Equal(1, Count(w, ButtonControl.DailyPopupName));
        Assert.Equal(0, Count(w, ButtonControl.SpinPopupName));
        w.Ticks(12); // past 0.5 s: gone
        Assert.Equal(0, Count(w, ButtonControl.DailyPopupName));
        Assert.Equal(0, Count(w, Popup.BackgroundName));
        control.SpinWheelButtonClick();
        Assert.Equal(1, Count(w, ButtonControl.SpinPopupName));
    }

    [Fact]
    public void Closing_plays_the_close_state_fades_the_background_and_removes_both_after_half_a_second()
    {
        var (w, control) = Lobby();
        control.SpinWheelButtonClick();
        // Lets the opening animation run first, because Close plays its animation when the
        // animator is in the Open state.
        w.Ticks(30);
        var panel = w.Named(ButtonControl.SpinPopupName);
        var animator = panel.GetComponent<Animator>()!;
        Assert.True(animator.IsInState("Open"));
        var background = w.Named(Popup.BackgroundName);
        w.Click("CloseBtn");
        Assert.True(animator.IsInState("Close"));
        w.Ticks(13);
        Assert.Equal(0f, background.GetComponent<UiImage>()!.Alpha); // faded out within 0.2 s
        Assert.False(panel.IsDestroyed);
        // 13 + 18 = 31 ticks, about 0.52 s after the click, so removal is checked just beyond the
        // half-second mark; at 13 ticks the background was already invisible but the panel still
        // existed.
        w.Ticks(18);
        Assert.True(panel.IsDestroyed);
        Assert.True(background.IsDestroyed);
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void Close_without_the_open_state_skips_the_animation_but_still_fades_and_removes_both()
    {
        var (w, control) = Lobby();
        control.DailyGiftButtonClick();
        var panel = w.Named(ButtonControl.DailyPopupName);
        var animator = panel.GetComponent<Animator>()!;
        animator.Play("Close"); // not in "Open" any more
        var scaleBefore = panel.Transform.LocalScale;
        var popup = panel.GetComponent<Popup>()!;
        // The reference is taken before closing so that the destroyed flag can still be read from
        // the same object afterwards.
        var background = popup.m_background!;
        popup.Close();
        Assert.Equal(0f, animator.NormalizedTime); // no fresh "Close" started over the current one
        // Removal must keep to its half second even when no close animation was started.
        w.Ticks(31);
        Assert.True(panel.IsDestroyed);
        Assert.True(background.IsDestroyed);
    }

    [Fact]
    public void The_opener_finds_the_canvas_named_Canvas_at_the_first_opening()
    {
        // Builds a bare world with its own template, so the opener is tested apart from the menu
        // scenes.
        var w = ShellFixture.Game();
        var template = new Template("Box", () =>
        {
            var o = new SceneObject("Box").At(5, 7);
            o.AddComponent(new UiImage { Size = new Vector2(10, 10) });
            o.AddComponent(new Popup());
            return o;
        });
        var opener = new PopupOpener { popupPrefab = template };
        w.AddScene("f", b =>
        {
            // The wrongly named canvas is added first, so an opener that took the first canvas it
            // met would fail here.
            b.Add(ShellUi.Canvas("Other"));
            b.Add(ShellUi.Canvas("Canvas"));
            b.Add(new SceneObject("Opener").Also(o => o.AddComponent(opener)));
        });
        w.LoadSceneNow("f");
        w.Tick();
        opener.OpenPopup();
        var copy = w.Named("Box(Clone)");
        Assert.Equal("Canvas", copy.Transform.Parent!.SceneObject.Name);
        // The copy keeps the template's position of 5, 7 relative to its new parent, the canvas.
        Assert.Equal(new Vector3(5, 7, 0), copy.Transform.LocalPosition);
        // After opening, the canvas that was found is kept in the opener's field.
        Assert.Equal("Canvas", opener.m_canvas!.SceneObject.Name);
    }

    [Fact]
    public void An_animated_button_fires_a_tenth_of_a_second_after_its_press_and_only_when_interactable()
    {
        using var w = ShellFixture.Game();
        var fired = 0;
        var button = new AnimatedButton();
        button.onClick.AddListener(() => fired++);
        var animator = new Animator().State("Normal").State("Pressed");
        w.AddScene("f", b =>
        {
            var canvas = ShellUi.Canvas();
            var o = ShellUi.Image("Fancy", null, 100, 100);
            o.AddComponent(animator);
            o.AddComponent(button);
            canvas.Child(o);
            b.Add(canvas);
        });
        w.LoadSceneNow("f");
        w.Tick();
        // The press lands at the middle of the 540x960 screen, inside the 100x100 button, and is
        // held with no release for now.
        w.NextInput.PointerPress(new Vector2(270, 480));
        w.Tick();
        Assert.Equal(0, fired);
        w.Tick();
        Assert.True(animator.IsInState("Pressed"));
        // 1 + 1 + 5 = 7 ticks since the press, just over the 6 that make a tenth of a second.
        w.Ticks(5);
        Assert.Equal(1, fired); // 0.1 s after the press, release or not
        w.NextInput.PointerRelease(new Vector2(270, 480));
        // The release must not count as another click, so the total stays at 1 after a further
        // delay has passed.
        w.Ticks(10);
        Assert.Equal(1, fired);

        // The same button is reused, so every later check expects the running total to stay at 1
        // rather than return to 0.
        button.interactable = false;
        w.Tap(new Vector2(270, 480));
        w.Ticks(10);
        Assert.Equal(1, fired);

        button.interactable = true;
        w.Tap(new Vector2(20, 20)); // outside the button
        w.Ticks(10);
        Assert.Equal(1, fired);
    }
}
