using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Tests.Hazards;

/// <summary>
/// A bare world with the run camera (40 units tall, 22.5 wide) and fresh run values of its own,
/// so each test starts like a fresh run.
/// </summary>
public abstract class HazardFixture : WorldFixture
{
    protected HazardFixture() : base(() => new World(new WorldOptions { Seed = 7 }))
    {
        W.AddScene("test", b => b.Add(RunCamera()));
        W.LoadSceneNow("test");
    }

    public static SceneObject RunCamera()
    {
        var cam = new SceneObject("Main Camera", "MainCamera").At(0, 0, -10);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 20f });
        return cam;
    }

    protected SceneObject Spawn(SceneObject o) => W.Spawn(o);

    /// <summary>An object with a small visible sprite, so it can enter and leave the view.</summary>
    protected static SceneObject Drawn(string name, float x, float y, string tag = "Untagged", float size = 1f)
    {
        var o = new SceneObject(name, tag).At(x, y);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(size, size), Texture = "t" });
        return o;
    }

    protected int Alive(string name) => W.Objects.Count(o => !o.IsDestroyed && o.Name == name);

    protected static float Frame => GameTime.TickSeconds;
}
