using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Tests;

/// <summary>
/// A player's hands on a world, as the tests give them: every press and its release a tick apart,
/// the way a real frame sees them, so a button fires on the release as it does in play.
/// </summary>
public static class PlayerInput
{
    /// <summary>A press and release at a game-screen pixel, one tick each.</summary>
    public static void Tap(this World w, Vector2 at)
    {
        w.NextInput.PointerPress(at);
        w.Tick();
        w.NextInput.PointerRelease(at);
        w.Tick();
    }

    /// <summary>A tap on the middle of a button (of its picture when it has one).</summary>
    public static void Tap(this World w, UiButton button) => w.Tap(Middle(button));

    /// <summary>Where a player presses a button: the middle of its picture, else of its own area.</summary>
    public static Vector2 Middle(UiButton button) => (button.GetComponent<UiImage>()?.ScreenRect ?? button.ScreenRect).Center;

    /// <summary>One press and release of a key, one tick each.</summary>
    public static void Key(this World w, Key k)
    {
        w.NextInput.KeyDown(k);
        w.Tick();
        w.NextInput.KeyUp(k);
        w.Tick();
    }
}
