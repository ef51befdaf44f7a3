using Vantoro.Engine;

namespace Vantoro.Game.Run;

/// <summary>
/// The full-screen grayscale filter of the run camera: while enabled, what the camera sees is drawn
/// in shades of grey. The hero switches it on for the power move.
/// </summary>
public class GrayscaleEffect : Component
{
    private Camera? _camera;

    private Camera? Target => _camera ??= GetComponent<Camera>();

    /// <summary>With the reduced-flashing assist: a dark veil shown instead of the grey picture.</summary>
    public SceneObject? Dim;

    protected override void OnEnabled()
    {
        if (Dim != null) Dim.SetActive(true);
        else if (Target != null) Target.Grayscale = true;
    }

    protected override void OnDisabled()
    {
        if (Dim != null) Dim.SetActive(false);
        else if (Target != null) Target.Grayscale = false;
    }
}
