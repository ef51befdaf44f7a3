using Vantoro.Engine.Assets;

namespace Vantoro.Game.sound;

/// <summary>
/// Every sound of the game by name. Sounds are synthesized on first request and kept; building is
/// deterministic, so two libraries hand out identical samples.
/// </summary>
public sealed class SoundLibrary
{
    // Process-wide on purpose: an immutable cache (every library makes the same samples), safe on many threads.
    public static SoundLibrary Shared { get; } = new();

    private static readonly (string Name, Func<SoundData> Build)[] Recipes =
    [
        (Snd.Jump, Effects.Jump),
        (Snd.Run, Effects.Run),
        (Snd.Death, Effects.Death),
        (Snd.Slash, Effects.Slash),
        (Snd.SquirrelKill, Effects.SquirrelKill),
        (Snd.BeeKill, Effects.BeeKill),
        (Snd.NinjaKill, Effects.NinjaKill),
        (Snd.Power, Effects.Power),
        (Snd.Pickup, Effects.Pickup),
        (Snd.Heart, Effects.Heart),
        (Snd.Magnet, Effects.Magnet),
        (Snd.ShieldOn, Effects.ShieldOn),
        (Snd.ShieldOff, Effects.ShieldOff),
        (Snd.Hit, Effects.Hit),
        (Snd.BossWarning, Effects.BossWarning),
        (Snd.BossShot, Effects.BossShot),
        (Snd.ProjectileHit, Effects.ProjectileHit),
        (Snd.PopupOpen, Effects.PopupOpen),
        (Snd.PopupClose, Effects.PopupClose),
        (Snd.CoinTick, Effects.CoinTick),
        (Snd.Purchase, Effects.Purchase),
        (Snd.CantAfford, Effects.CantAfford),
        (Snd.DailyGift, Effects.DailyGift),
        (Snd.WheelTick, Effects.WheelTick),
        (Snd.WheelWin, Effects.WheelWin),
        (Snd.AdReward, Effects.AdReward),
        (Snd.ButtonClick, Effects.ButtonClick),
        (Snd.GetCoin, Effects.GetCoin),
        (Snd.SpinWheel, Effects.SpinWheel),
        (Snd.CoinAdd, Effects.CoinAdd),
        (Snd.CharacterHit, Effects.CharacterHit),
        (Snd.KepperHit, Effects.KepperHit),
        (Snd.MusicMenu, Music.Menu),
        (Snd.MusicRun, Music.Run),
    ];

    private static readonly Dictionary<string, Func<SoundData>> ByName =
        Recipes.ToDictionary(r => r.Name, r => r.Build, StringComparer.Ordinal);

    private readonly Dictionary<string, SoundData> _built = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>All sound names, effects first, music last.</summary>
    public IEnumerable<string> Names => Recipes.Select(r => r.Name);

    /// <summary>The sound of that name (built on first use), or null when there is none.</summary>
    public SoundData? Get(string name)
    {
        if (!ByName.TryGetValue(name, out var build)) return null;
        lock (_lock)
        {
            if (!_built.TryGetValue(name, out var sound))
                _built[name] = sound = build();
            return sound;
        }
    }

    /// <summary>Lets the kept samples of a sound go (they were copied elsewhere); asked for again, it is made again.</summary>
    public void Forget(string name)
    {
        lock (_lock) _built.Remove(name);
    }
}
