using Vantoro.Engine;

namespace Vantoro.Game.run;

/// <summary>
/// The full-screen grayscale filter of the run camera: while enabled, what the camera sees is drawn
/// in shades of grey. The hero switches it on for the power move.
/// </summary>
public class GrayscaleEffect : Component
{
    private Camera? _camera;

    private Camera? Target => _camera ??= GetComponent<Camera>();

    protected override void OnEnabled() { if (Target != null) Target.Grayscale = true; }

    protected override void OnDisabled() { if (Target != null) Target.Grayscale = false; }
}
