using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.Shell;

/// <summary>
/// Creates one panel from a template under the screen canvas and opens it. One menu panel at a
/// time: an opener refuses while another panel is open or still closing (two presses a few ticks
/// apart, GIFT then SPIN, would otherwise stack one panel on the other).
/// </summary>
public class PopupOpener : Component
{
    public Template? popupPrefab;
    /// <summary>The canvas panels go under; the object named "Canvas" supplies it at the first opening.</summary>
    public Canvas? m_canvas;

    public virtual void OpenPopup()
    {
        if (popupPrefab == null || PanelUp(World)) return;
        var popup = World.Instantiate(popupPrefab);
        popup.SetActive(true);
        // The panel's own opening animation brings it to full size.
        popup.Transform.LocalScale = Vector3.Zero;
        if (!Component.IsAlive(m_canvas)) m_canvas = World.Find("Canvas")?.GetComponent<Canvas>();
        if (m_canvas != null) popup.Transform.SetParent(m_canvas.Transform);
        popup.GetComponent<Popup>()?.Open();
    }

    /// <summary>A menu panel is open or closing.</summary>
    public static bool PanelUp(World world) => world.FindComponent<Popup>() != null;
}
