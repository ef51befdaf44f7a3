using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

/// <summary>Who a press belongs to: the top-most thing on screen, decided once by the engine.</summary>
public class PointerOwnerTests
{
    /// <summary>What a scene component (a 3D button, the run's tap) sees of the pointer.</summary>
    private sealed class SceneTaps : Component
    {
        public int Downs, Ups;
        protected internal override void OnFrame()
        {
            if (Input.PointerWentDown) Downs++;
            if (Input.PointerWentUp) Ups++;
        }
    }

    private static (World w, SceneTaps scene, SceneObject overlay, UiButton button) Screen()
    {
        SceneTaps scene = null!;
        SceneObject overlay = null!;
        UiButton button = null!;
        var w = Fixture.WithScene(b =>
        {
            scene = b.Add(new SceneObject("Scene")).AddComponent(new SceneTaps());
            // an interface button at the top of the screen
            var hud = new SceneObject("Hud");
            hud.AddComponent(new Canvas());
            var o = new SceneObject("Pause").At(0, -400);
            button = o.AddComponent(new UiButton { Size = new Vector2(100, 60) });
            hud.Child(o);
            b.Add(hud);
            // an overlay with nothing but a small card in the middle: the rest of the screen is empty
            overlay = new SceneObject("Overlay").Inactive();
            overlay.AddComponent(new Canvas { SortOrder = 10, Modal = true });
            var card = new SceneObject("Card");
            card.AddComponent(new UiImage { Size = new Vector2(100, 100) });
            overlay.Child(card);
            b.Add(overlay);
        });
        return (w, scene, overlay, button);
    }

    private static void Press(World w, Vector2 at) { w.NextInput.PointerPress(at); w.Tick(); }
    private static void Release(World w, Vector2 at) { w.NextInput.PointerRelease(at); w.Tick(); }

    [Fact]
    public void A_press_on_nothing_is_the_scenes_on_an_element_the_elements_and_under_an_overlay_the_overlays_wherever_it_lands()
    {
        var (w, scene, overlay, button) = Screen();
        var clicks = 0;
        button.AddListener(() => clicks++);
        var empty = new Vector2(270, 800);
        var onButton = button.ScreenRect.Center;

        Press(w, empty); Release(w, empty);
        Assert.Equal((1, 1), (scene.Downs, scene.Ups));

        Press(w, onButton); Release(w, onButton);
        Assert.Equal((1, 1), (scene.Downs, scene.Ups));
        Assert.Equal(1, clicks);
        Assert.True(w.Input.PointerOverUi);

        overlay.SetActive(true);
        w.Tick();
        // an empty part of the overlay, and the button under it: neither reaches what is below
        Press(w, empty); Release(w, empty);
        Press(w, onButton); Release(w, onButton);
        Assert.Equal((1, 1), (scene.Downs, scene.Ups));
        Assert.Equal(1, clicks);
        Assert.True(w.Input.PointerOverUi);
        // the interface's own view still has every press
        Press(w, empty);
        Assert.True(w.Input.UiPointerWentDown);
        Release(w, empty);

        overlay.SetActive(false);
        w.Tick();
        Press(w, empty); Release(w, empty);
        Assert.Equal((2, 2), (scene.Downs, scene.Ups));
    }

    [Fact]
    public void A_scene_press_whose_release_comes_under_an_overlay_that_came_up_meanwhile_is_not_released_to_the_scene()
    {
        var (w, scene, overlay, _) = Screen();
        var at = new Vector2(270, 800);
        Press(w, at);
        Assert.True(w.Input.PointerHeld);
        overlay.SetActive(true);
        w.Tick();
        Release(w, at);
        Assert.Equal((1, 0), (scene.Downs, scene.Ups));
    }
}
