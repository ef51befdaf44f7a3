using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.Progress;

/// <summary>Turns its interface element slowly (the rays behind a prize), in real time.</summary>
public sealed class UiSpin : Component
{
    public float DegreesPerSecond = 20f;

    protected override void OnFrame()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f);
    }
}
