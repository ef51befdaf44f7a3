using Vantoro.Engine;
using Vantoro.Game.Core;

namespace Vantoro.Game.Hazards;

/// <summary>The coin magnet pick-up: drifts with the scenery for at most 25 s.</summary>
public sealed class MagnetControl : Component
{
    public const float Lifetime = 25f;

    private Transform? thisTransform;

    protected override void OnBeforeFirstFrame()
    {
        thisTransform = Transform;
        Destroy(SceneObject, Lifetime);
    }

    protected override void OnFrame() => thisTransform!.Translate(World.Run.scrollingSpeed * Time.DeltaTime);

    protected override void OnLeftView() => Destroy(SceneObject);
}
