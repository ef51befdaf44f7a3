using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.hazards;

/// <summary>Spins a decoration at a constant rate about its own axes.</summary>
[LogName("simpleRotate")]
public sealed class SimpleRotate : Component
{
    public Vector3 speedDir = Vector3.Zero;
    private Transform? thisTrans;

    protected override void OnBeforeFirstFrame() => thisTrans = Transform;

    protected override void OnFrame()
    {
        if (speedDir == Vector3.Zero) return;
        thisTrans!.Rotate(speedDir * Time.DeltaTime);
    }
}
