using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.hazards;
using Vantoro.Game.run;

namespace Vantoro.Game.scenes;

/// <summary>Interim run content (the hazards branch brings the real segments, bosses and pick-ups).</summary>
public static class RunContent
{
    public static Template[] Segments(int theme) => new[]
    {
        new Template("segmentBee", () => Carrier(new Vector3(0, 30, 0), Enemy("bee", -6))),
        new Template("segmentTree", () => Carrier(new Vector3(0, 30, 0), Enemy("tree", 6))),
    };

    private static SceneObject Carrier(Vector3 at, SceneObject child)
    {
        var root = new SceneObject("segment").At(at);
        root.AddComponent(new SpriteRenderer { Size = new Vector2(20, 10), Color = Color.Clear });
        root.AddComponent(new treeTranslate());
        root.Child(child);
        return root;
    }

    private static SceneObject Enemy(string name, float x)
    {
        var o = new SceneObject(name, "enemy").At(x, 0, 0);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(2, 2), Texture = Tex.Bee(0) });
        o.AddComponent(new CircleCollider { Radius = 1 });
        return o;
    }

    public static SceneObject[] Bosses(int theme) => new[] { Boss(1), Boss(2), Boss(3) };

    private static SceneObject Boss(int i)
    {
        var o = new SceneObject("Boss" + i).At(0, 14, 0).Inactive();
        o.AddComponent(new SpriteRenderer { Size = new Vector2(6, 6), Texture = Tex.Boss(i - 1, 0) });
        return o;
    }

    public static Template HeartTemplate { get; } = new("heartPickup", () =>
    {
        var root = new SceneObject("heartPickup", "heart");
        var vis = new SceneObject("heartVisual", "heart").At(100, 0, 0);
        vis.AddComponent(new SpriteRenderer { Size = new Vector2(2, 2), Texture = Tex.HeartPickup });
        vis.AddComponent(new CircleCollider { Radius = 1 });
        root.Child(vis);
        return root;
    });

    public static Template Effect(int kind) => new("killEffect" + kind, () =>
    {
        var o = new SceneObject("killEffect" + kind);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(3, 3), Texture = Tex.KillFx(kind, 0) });
        return o;
    });

    public static SceneObject ShieldBubble()
    {
        var o = new SceneObject("shieldBubble");
        o.AddComponent(new SpriteRenderer { Size = new Vector2(1, 1), Texture = Tex.ShieldBubble });
        o.AddComponent(new shieldPosition());
        return o;
    }
}
