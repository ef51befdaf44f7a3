using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>
/// A background layer drifting at its own pace: a fixed step every 0.1 s (not per frame), which
/// stops when the hero dies. Gone once out of sight.
/// </summary>
[LogName("backGroundTranslate")]
public class BackgroundTranslate : Component
{
    public Transform? thisTransform;
    /// <summary>Drift per 0.1 s is speed ÷ 3 units along the object's own y.</summary>
    public float speed;

    protected override void OnBeforeFirstFrame()
    {
        thisTransform = Transform;
        InvokeRepeating(nameof(Updates), 0f, 0.1f);
    }

    public void Updates() => thisTransform!.Translate(0, speed * World.Run.health / 3f, 0);

    protected override void OnLeftView() => Destroy(SceneObject);
}
