using System.Numerics;

namespace Vantoro.Game.run;

/// <summary>The one scroll velocity every mover of the shaft reads.</summary>
public partial class staticSpeed
{
    public static Vector3 scrollingSpeed = new(0, -30, 0);
}
