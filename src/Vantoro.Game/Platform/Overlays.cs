using Vantoro.Engine;

namespace Vantoro.Game.Platform;

/// <summary>Marks a panel of a screen (settings, the gift, the wheel, the rate question) that is modal while it shows.</summary>
public sealed class ModalPanel : Component { }

/// <summary>
/// The one rule of what stands on top: one modal at a time (an ad, a service's screen, a question
/// card, a panel of the screen), the others wait their turn; notes (toasts) wait while any modal
/// is up, and one note shows at a time.
/// </summary>
public static class Overlays
{
    /// <summary>A modal is up: a modal canvas, or a screen's panel marked <see cref="ModalPanel"/>, other than <paramref name="except"/>.</summary>
    public static bool ModalUp(World w, SceneObject? except = null)
    {
        foreach (var c in w.FindComponents<Engine.Canvas>())
            if (c.Modal && c.IsActiveAndEnabled && !c.SceneObject.IsDestroyed && c.SceneObject != except) return true;
        foreach (var p in w.FindComponents<ModalPanel>())
            if (p.IsActiveAndEnabled && !p.SceneObject.IsDestroyed && p.SceneObject != except) return true;
        return false;
    }

    /// <summary>A note is on screen now (a service's toast or a notification).</summary>
    public static bool NoteShowing(World w, Component? except = null)
    {
        foreach (var t in w.FindComponents<Toast>())
            if (t != except && !t.SceneObject.IsDestroyed && t.IsVisible) return true;
        foreach (var n in w.FindComponents<NotificationToast>())
            if (n != except && n.Showing != null) return true;
        return false;
    }
}
