using Vantoro.Engine;
using Vantoro.Game.Core;

namespace Vantoro.Game.Progress;

/// <summary>
/// Takes run-only controls (the pause button) off the screen once the end-of-run screen of this
/// world shows: pausing a finished run, or a press on the button through the menu, makes no sense.
/// </summary>
public sealed class HideWhenRunEnds : Component
{
    public SceneObject?[] targets = Array.Empty<SceneObject?>();

    // After the delayed calls of the tick, so the button is gone in the very tick the menu is made.
    protected override void OnAfterFrame()
    {
        var menu = World.Slots.EndMenu;
        if (!IsLiveIn(menu, World)) return;
        foreach (var t in targets) t?.SetActive(false);
        Enabled = false;
    }
}
