namespace Vantoro.Engine;

/// <summary>What scene code uses to put objects into the scene being loaded.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(World world) { World = world; }
    public World World { get; }
    /// <summary>Adds a detached object (and its children) to the scene.</summary>
    public SceneObject Add(SceneObject o) { World.Spawn(o); return o; }
}

/// <summary>A scene of the build list: its name and the code that fills it.</summary>
public sealed record SceneDefinition(string Name, Action<SceneBuilder> Build);
