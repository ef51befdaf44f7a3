using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;

namespace Vantoro.Bench;

/// <summary>Moves its object down the view and wraps it back to the top, like scrolling scenery.</summary>
public sealed class Scroller : Component
{
    public float Speed = 30f;
    public float Span = 50f;
    protected override void OnFrame()
    {
        var p = Transform.LocalPosition;
        p.Y -= Speed * Time.DeltaTime;
        if (p.Y < -20f) p.Y += Span;
        Transform.LocalPosition = p;
    }
}

/// <summary>
/// One tick of a synthetic scene: N moving objects, each with a sprite and a trigger collider, streaming
/// down a shaft whose length grows with N (the run keeps its density, whatever its length), with the
/// camera seeing the first 40 units of it.
/// </summary>
[MemoryDiagnoser]
public class EngineTickBench
{
    [Params(100, 500, 2000)]
    public int Objects;

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7 });
        _world.AddScene("bench", b =>
        {
            var cam = new SceneObject("Main Camera", "MainCamera").At(0, 0, -10);
            cam.AddComponent(new Camera { OrthographicSize = 20 });
            b.Add(cam);
            var rnd = new Random(3);
            var span = Objects / 10f; // ten objects per unit of shaft
            for (var i = 0; i < Objects; i++)
            {
                var o = new SceneObject("thing" + i, i % 2 == 0 ? "enemy" : "coin").At(rnd.NextSingle() * 20 - 10, rnd.NextSingle() * span - 20, 0);
                o.AddComponent(new SpriteRenderer { Texture = "coin", Size = new Vector2(1, 1) });
                if (i % 3 == 0) o.AddComponent(new CircleCollider { Radius = 0.4f });
                else o.AddComponent(new BoxCollider { Size = new Vector2(0.8f, 0.8f) });
                o.AddComponent(new Scroller { Speed = 20 + rnd.NextSingle() * 20, Span = span });
                b.Add(o);
            }
        });
        _world.LoadSceneNow("bench");
        for (var i = 0; i < 600; i++) _world.Tick(); // warm up to steady state
    }

    [Benchmark]
    public void Tick() => _world.Tick();
}
