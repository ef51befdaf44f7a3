namespace Vantoro.Game.Core;

/// <summary>How far a world is with its once-per-process pieces (the first-launch keys, the effect player, the ad wrapper).</summary>
public sealed class StartupMarks
{
    /// <summary>The world has added them (its splash, or a menu it was started straight into).</summary>
    public bool Started;

    /// <summary>
    /// The world continues a session (a replayed run): the first-launch keys were seen to already,
    /// so only the effect player and the ad wrapper are added.
    /// </summary>
    public bool KeysReady;
}
