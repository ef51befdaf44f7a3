using Vantoro.Engine;

namespace Vantoro.Game.shell;

/// <summary>Keeps its object alive across every later scene load.</summary>
[LogName("dontdestroy")]
public sealed class DontDestroy : Component
{
    protected override void OnBeforeFirstFrame() => World.KeepAcrossLoads(SceneObject);
}
