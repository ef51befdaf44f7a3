using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.platform;

namespace Vantoro.Game.ads;

public enum AdConsentState { NotAsked, Granted, Refused }

/// <summary>
/// The player's answer about personalised ads from our mediation partners. It is asked once, the
/// first time ads load; until answered it counts as refused. The settings panel reads and changes
/// it through <see cref="Get"/> and <see cref="Set"/>.
/// </summary>
public static class AdConsent
{
    /// <summary>Preference key: 1 allowed, 0 refused, absent = not asked yet.</summary>
    public const string PrefKey = "AdsConsent";

    /// <summary>The primary network's mediation partners the answer is passed to.</summary>
    public static readonly IReadOnlyList<string> MediationPartners = new[] { "partner-network", "house-exchange" };

    /// <summary>Raised after the answer changed (a settings panel can refresh its switch).</summary>
    public static event Action<World, AdConsentState>? Changed;

    public static AdConsentState Get(World world) =>
        !world.Prefs.HasKey(PrefKey) ? AdConsentState.NotAsked
        : world.Prefs.GetInt(PrefKey, 0) == 1 ? AdConsentState.Granted
        : AdConsentState.Refused;

    public static bool IsGranted(World world) => Get(world) == AdConsentState.Granted;

    /// <summary>Stores the answer, passes it to the ad networks and closes the question if it is up.</summary>
    public static void Set(World world, bool granted)
    {
        world.Prefs.SetInt(PrefKey, granted ? 1 : 0);
        Apply(world);
        ConsentPanel.CloseIn(world);
        Changed?.Invoke(world, Get(world));
    }

    /// <summary>Declares the stored answer (not asked = not granted) to every mediation partner.</summary>
    public static void Apply(World world)
    {
        if (world.GetService<IAdsSdk>() is not { } sdk) return;
        var granted = IsGranted(world);
        foreach (var partner in MediationPartners) sdk.Mediation.SetConsent(partner, granted);
    }

    /// <summary>Puts the question on screen when the player hasn't answered it yet.</summary>
    public static void AskIfNeeded(World world)
    {
        if (Get(world) == AdConsentState.NotAsked) ConsentPanel.Open(world);
    }
}

/// <summary>A small card near the bottom of the screen asking about personalised ads. Not modal.</summary>
public sealed class ConsentPanel : Component
{
    public const int SortOrder = 950;
    public const string ObjectName = "AdConsentPanel";

    public static ConsentPanel? OpenIn(World world) =>
        world.FindComponents<ConsentPanel>().FirstOrDefault(p => !p.IsDestroyed);

    public static ConsentPanel Open(World world)
    {
        if (OpenIn(world) is { } up) return up;
        var root = OverlayKit.Canvas(ObjectName, SortOrder, modal: false);
        var panel = root.AddComponent(new ConsentPanel());
        var accent = new Color(1f, 0.78f, 0.2f);
        var card = OverlayKit.Image(root, "Card", new Vector2(500, 300), OverlayKit.Bottom, new Vector2(0, -260), new Color(0.1f, 0.12f, 0.22f, 0.97f));
        OverlayKit.Image(card, "Edge", new Vector2(500, 4), OverlayKit.Top, new Vector2(0, 2), accent, blocks: false);
        OverlayKit.Text(card, "Title", "Ads that suit you?", 32, new Vector2(460, 44), OverlayKit.Top, new Vector2(0, 42), Color.White);
        OverlayKit.Text(card, "Body", "Our ad partners may use how you play to choose the ads you see. Ads show either way. You can change this later in Settings.",
            21, new Vector2(450, 110), OverlayKit.Top, new Vector2(0, 130), new Color(0.82f, 0.85f, 0.93f));
        OverlayKit.Button(card, "Refuse", "No thanks", new Vector2(200, 64), OverlayKit.Bottom, new Vector2(-115, -52),
            () => AdConsent.Set(panel.World, false), new Color(1, 1, 1, 0.16f), fontSize: 26);
        OverlayKit.Button(card, "Allow", "Allow", new Vector2(200, 64), OverlayKit.Bottom, new Vector2(115, -52),
            () => AdConsent.Set(panel.World, true), accent, fontSize: 26, labelColor: Color.Black);
        PlatformHost.For(world).AddOverlay(root);
        return panel;
    }

    internal static void CloseIn(World world)
    {
        foreach (var p in world.FindComponents<ConsentPanel>(includeInactive: true)) world.Destroy(p.SceneObject);
    }
}
