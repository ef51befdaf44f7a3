using Vantoro.Engine;

namespace Vantoro.Game.shell;

/// <summary>Hides the children of its object when the scene starts.</summary>
public sealed class noSound : Component
{
    protected override void OnBeforeFirstFrame()
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(false);
    }
}
