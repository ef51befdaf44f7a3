/*
 * Supplies the helpers that engine tests build on. Fixture makes worlds, cameras and sprites with
 * fixed defaults, and Probe is attached to an object to record which hooks the engine calls and in
 * what order. A test then steps the world with Ticks and compares the journal with the sequence it
 * expects.
 */
using System.Collections;
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Public and replaceable, so several probes can be given one list and their entries show the
    /// order between them; Label then tells them apart.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    public bool Gui;
    private void Note(string s) => Journal.Add($"{Label}:{s}");
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnBeforeFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnContactBegan(Collider other) => Note("contact " + other.SceneObject.Name);
    protected internal override void OnLeftView() => Note("left view");
    protected internal override void OnDestroyed() => Note("destroyed");
    /// <summary>
    /// Recorded only on request, so that GUI calls don't add entries to journals that are compared
    /// whole.
    /// </summary>
    protected internal override void OnGui(Vantoro.Engine.Gui gui) { if (Gui) Note("gui"); }
    public void Fire() => Note("fire");
    public void trowShuriken() => Note("trowShuriken");
    /// <summary>
    /// As an iterator it runs nothing until first advanced: "r0" comes then, "r1" on the next
    /// resume, and "r2" on the resume after the half-second wait.
    /// </summary>
    public IEnumerator Steps()
    {
        Note("r0");
        yield return null;
        Note("r1");
        yield return Wait.Seconds(0.5f);
        Note("r2");
    }
}

public static class Fixture
{
    public static World NewWorld(int seed = 1) => new(new WorldOptions { Seed = seed });

    /// <summary>A world whose only scene is built by the given code, already loaded.</summary>
    public static World WithScene(Action<SceneBuilder> build, string name = "test")
    {
        // The scene must be registered under its name before it can be loaded by that name.
        var w = NewWorld();
        w.AddScene(name, build);
        w.LoadSceneNow(name);
        return w;
    }

    public static void Ticks(this World w, int n) { for (var i = 0; i < n; i++) w.Tick(); }

    public static SceneObject OrthoCamera(float size = 20f)
    {
        var cam = new SceneObject("Main Camera", "MainCamera").At(0, 0, -10);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = size });
        return cam;
    }

    public static SceneObject Sprite(string name, Vector3 at, float size = 1f)
    {
        var o = new SceneObject(name).At(at);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(size, size) });
        return o;
    }
}
