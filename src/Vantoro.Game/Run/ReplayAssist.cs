namespace Vantoro.Game.Run;

/// <summary>The assist options a run was played with (all off for a normal run).</summary>
public sealed record ReplayAssist(int SpeedPercent = 100, bool UnbreakableShield = false, bool ReducedFlashing = false, bool HazardOutlines = false)
{
    public static readonly ReplayAssist None = new();
    public static readonly int[] Speeds = { 100, 90, 80, 70 };

    /// <summary>
    /// Options that make the run easier. Reduced flashing only changes how two effects look, so a
    /// run with it alone is a normal run.
    /// </summary>
    public bool MakesEasier => SpeedPercent != 100 || UnbreakableShield || HazardOutlines;
}
