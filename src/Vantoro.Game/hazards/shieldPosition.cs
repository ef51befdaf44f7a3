using Vantoro.Engine;

namespace Vantoro.Game.hazards;

/// <summary>The bubble around the hero while a shield is held (its behaviour lives on the hazards branch).</summary>
public sealed class shieldPosition : Component
{
    /// <summary>0 no shield, 1 shield held, 2 shield held during a power move. Written by the hero.</summary>
    public static int transisitionState;

    public Transform? target;
}
