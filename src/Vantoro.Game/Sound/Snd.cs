namespace Vantoro.Game.Sound;

/// <summary>
/// The names of every sound of the game. Effects played by the sound-effect player keep the names of its
/// clips; the hero's, the boss's and the screens' sounds are named after what they are.
/// </summary>
public static class Snd
{
    // the hero (its own audio sources)
    /// <summary>The leap from one wall to the other.</summary>
    public const string Jump = "jump";
    /// <summary>Footsteps on the trunk; loops seamlessly.</summary>
    public const string Run = "run";
    public const string Death = "death";
    /// <summary>The sword stroke of every kill.</summary>
    public const string Slash = "slash";
    public const string SquirrelKill = "sqKill";
    public const string BeeKill = "beeKill";
    public const string NinjaKill = "ninjaKill";
    /// <summary>The power move's driving loop; loops seamlessly.</summary>
    public const string Power = "power";
    /// <summary>A generic pick-up blip.</summary>
    public const string Pickup = "pickup";
    public const string Heart = "heart";
    public const string Magnet = "magnet";
    public const string ShieldOn = "shieldOn";
    public const string ShieldOff = "shieldOff";
    /// <summary>The hero loses a heart or its shield.</summary>
    public const string Hit = "hit";

    // the boss
    /// <summary>Siren announcing a boss.</summary>
    public const string BossWarning = "bossWarning";
    public const string BossShot = "bossShot";
    /// <summary>A boss projectile bursting.</summary>
    public const string ProjectileHit = "projectileHit";

    // screens
    public const string PopupOpen = "popupOpen";
    public const string PopupClose = "popupClose";
    /// <summary>One tick of a coin counter rolling up.</summary>
    public const string CoinTick = "coinTick";
    public const string Purchase = "purchase";
    /// <summary>A shop press the wallet can't cover: a short, low double buzz.</summary>
    public const string CantAfford = "cantAfford";
    public const string DailyGift = "dailyGift";
    /// <summary>The lucky wheel passing one sector.</summary>
    public const string WheelTick = "wheelTick";
    public const string WheelWin = "wheelWin";
    /// <summary>The reward at the end of a rewarded video.</summary>
    public const string AdReward = "adReward";

    // the sound-effect player's clips
    public const string ButtonClick = "_buttonClick";
    /// <summary>A coin picked up in a run.</summary>
    public const string GetCoin = "_getcoin";
    /// <summary>The lucky wheel starts turning.</summary>
    public const string SpinWheel = "SpinWheel";
    /// <summary>Coins credited by the lucky wheel.</summary>
    public const string CoinAdd = "_coinAddAudio";
    /// <summary>The hero runs into a tree hazard.</summary>
    public const string CharacterHit = "_characterHit";
    public const string KepperHit = "_kepperhit";

    // music (streamed and looped)
    public const string MusicMenu = "musicMenu";
    public const string MusicRun = "musicRun";

    /// <summary>The sounds meant to be played looping (their last sample runs into their first): the loop rows of the sound table.</summary>
    public static IReadOnlySet<string> Loops { get; } =
        SoundLibrary.Rows.Where(r => r.Looped).Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
}
