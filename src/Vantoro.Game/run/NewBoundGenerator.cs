using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>
/// A wall segment carried by the scroll velocity. The segments of a scene span 150 units together;
/// one that drops below -100 goes back on top.
/// </summary>
[LogName("newBoundGenerator")]
public class NewBoundGenerator : Component
{
    public const float WrapBelowY = -100f;
    public const float WrapSpan = 150f;

    public Transform? thisTransform;

    protected override void OnBeforeFirstFrame() => thisTransform = Transform;

    protected override void OnFrame()
    {
        var t = thisTransform!;
        t.Translate(World.Run.scrollingSpeed * Time.DeltaTime);
        var y = t.Position.Y;
        // x and z are forced to 0: segment roots live on the shaft's axis.
        if (y < WrapBelowY) t.Position = new Vector3(0, y + WrapSpan, 0);
    }
}
