using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>
/// The run's tap control: a press anywhere on the play field (not on an interface button), or the
/// Space key, asks the hero to leap. Nothing reaches the hero while the game is paused.
/// </summary>
public class TapToJump : Component
{
    public Player? hero;

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0) return;
        // the engine hands the scene no press that an interface element or an overlay took
        var tapped = Input.PointerWentDown;
        if (!tapped && !Input.GetKeyDown(Key.Space)) return;
        var target = IsAlive(hero) ? hero : World.Slots.Hero;
        if (IsAlive(target)) target!.JumpCharacter();
    }
}
