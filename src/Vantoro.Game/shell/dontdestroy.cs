using Vantoro.Engine;

namespace Vantoro.Game.shell;

/// <summary>Keeps its object alive across every later scene load.</summary>
public sealed class dontdestroy : Component
{
    protected override void OnBeforeFirstFrame() => World.KeepAcrossLoads(SceneObject);
}
