using Vantoro.Engine;
using Vantoro.Game.Core;
using Vantoro.Game.Run;

namespace Vantoro.Game.Hazards;

/// <summary>The extra-life pick-up: drifts with the scenery, removes itself after its lifetime.</summary>
public sealed class HeartControl : Component
{
    private Transform? thisTransform;
    private float lifetime = 10f;

    public float Lifetime => lifetime;

    protected override void OnBeforeFirstFrame()
    {
        thisTransform = Transform;
        Destroy(SceneObject, lifetime);
    }

    protected override void OnFrame() => thisTransform!.Translate(World.Run.scrollingSpeed * Time.DeltaTime);

    protected override void OnLeftView()
    {
        FreeHeroForNextHeart();
        Destroy(SceneObject);
    }

    // A heart that runs out its lifetime while still in view (the scenery stood still or reversed)
    // must not block the next one either; collected or left-view hearts have cleared the flag already.
    protected override void OnDestroyed() => FreeHeroForNextHeart();

    private void FreeHeroForNextHeart()
    {
        if (World.Slots.Hero is { } hero && Component.IsLiveIn(hero, World)) hero._showHeartPrefab = false;
    }
}
