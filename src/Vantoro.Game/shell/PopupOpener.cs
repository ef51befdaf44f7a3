using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.shell;

/// <summary>Creates one panel from a template under the screen canvas and opens it.</summary>
public class PopupOpener : Component
{
    public Template? popupPrefab;
    /// <summary>The canvas panels go under; the object named "Canvas" supplies it at the first opening.</summary>
    public Canvas? m_canvas;

    public virtual void OpenPopup()
    {
        if (popupPrefab == null) return;
        var popup = World.Instantiate(popupPrefab);
        popup.SetActive(true);
        // The panel's own opening animation brings it to full size.
        popup.Transform.LocalScale = Vector3.Zero;
        if (!Component.IsAlive(m_canvas)) m_canvas = World.Find("Canvas")?.GetComponent<Canvas>();
        if (m_canvas != null) popup.Transform.SetParent(m_canvas.Transform);
        popup.GetComponent<Popup>()?.Open();
    }
}
