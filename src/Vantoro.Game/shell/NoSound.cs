using Vantoro.Engine;

namespace Vantoro.Game.shell;

/// <summary>Hides the children of its object when the scene starts.</summary>
[LogName("noSound")]
public sealed class NoSound : Component
{
    protected override void OnBeforeFirstFrame()
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(false);
    }
}
