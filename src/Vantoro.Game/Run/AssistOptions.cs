using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Content;

namespace Vantoro.Game.Run;

/// <summary>
/// The assist options of the settings panel (game speed, a shield that never breaks, reduced
/// flashing, hazard outlines), saved, all off by default. A run takes them as it starts and keeps
/// them to its end; its replay carries them, so the replay plays with the same ones.
/// </summary>
public sealed class AssistOptions
{
    /// <summary>How much wider the hazards' outline is with the hazard-outline assist.</summary>
    public const float OutlineStrength = 2.5f;

    private readonly World _world;

    private AssistOptions(World world) { _world = world; }

    internal static void Setup(World w)
    {
        var a = new AssistOptions(w);
        w.Follow(a, a.OnSceneLoading);
    }

    public static AssistOptions For(World w) => w.GetService<AssistOptions>() ?? throw new InvalidOperationException("no assist options in this world");

    /// <summary>The options a replay plays with (its own, not the player's); null in a live world.</summary>
    public ReplayAssist? Fixed { get; set; }
    /// <summary>The options of the run being played (all off outside runs).</summary>
    public ReplayAssist Run { get; private set; } = ReplayAssist.None;

    public static ReplayAssist Saved(PreferenceStore p)
    {
        var speed = p.Get(SavedKeys.AssistSpeed);
        return new ReplayAssist(
            ReplayAssist.Speeds.Contains(speed) ? speed : 100,
            p.Get(SavedKeys.AssistShield) == 1,
            p.Get(SavedKeys.AssistReducedFlashing) == 1,
            p.Get(SavedKeys.AssistOutlines) == 1);
    }

    public static void Save(PreferenceStore p, ReplayAssist a)
    {
        p.Set(SavedKeys.AssistSpeed, a.SpeedPercent);
        p.Set(SavedKeys.AssistShield, a.UnbreakableShield ? 1 : 0);
        p.Set(SavedKeys.AssistReducedFlashing, a.ReducedFlashing ? 1 : 0);
        p.Set(SavedKeys.AssistOutlines, a.HazardOutlines ? 1 : 0);
    }

    /// <summary>The next game speed of the settings panel's button: 100, 90, 80, 70, then 100 again.</summary>
    public static int NextSpeed(int speed) => ReplayAssist.Speeds[(Array.IndexOf(ReplayAssist.Speeds, speed) + 1) % ReplayAssist.Speeds.Length];

    private void OnSceneLoading(string scene)
    {
        Run = GameContent.Of(_world).IsRunScene(scene) ? Fixed ?? Saved(_world.Prefs) : ReplayAssist.None;
        _world.Time.SpeedFactor = Run.SpeedPercent == 100 ? 1f : Run.SpeedPercent / 100f;
    }

    /// <summary>The run's options in a world (none where there is no run).</summary>
    public static ReplayAssist Of(World? w) => w?.GetService<AssistOptions>()?.Run ?? ReplayAssist.None;
}
