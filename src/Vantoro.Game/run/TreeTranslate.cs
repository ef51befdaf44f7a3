using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>Loose scenery or a hazard carried down the shaft by the scroll velocity; gone once out of sight.</summary>
[LogName("treeTranslate")]
public class TreeTranslate : Component
{
    public Transform? thisTransform;

    protected override void OnBeforeFirstFrame() => thisTransform = Transform;

    protected override void OnFrame() => thisTransform!.Translate(World.Run.scrollingSpeed * Time.DeltaTime);

    protected override void OnLeftView() => Destroy(SceneObject);
}
