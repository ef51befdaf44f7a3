using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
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
    /// <summary>The primary network's mediation partners the answer is passed to.</summary>
    public static readonly IReadOnlyList<string> MediationPartners = new[] { "partner-network", "house-exchange" };

    /// <summary>Raised after the answer changed (a settings panel can refresh its switch).</summary>
    public static event Action<World, AdConsentState>? Changed;

    public static AdConsentState Get(World world) =>
        !world.Prefs.Has(SavedKeys.AdsConsent) ? AdConsentState.NotAsked
        : world.Prefs.Get(SavedKeys.AdsConsent) == 1 ? AdConsentState.Granted
        : AdConsentState.Refused;

    public static bool IsGranted(World world) => Get(world) == AdConsentState.Granted;

    /// <summary>Stores the answer, passes it to the ad networks and closes the question if it is up.</summary>
    public static void Set(World world, bool granted)
    {
        world.Prefs.Set(SavedKeys.AdsConsent, granted ? 1 : 0);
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

/// <summary>
/// A compact card docked at the bottom, just above the banner's strip, asking about personalised
/// ads. Not modal: the menus' big buttons above it stay in sight and in reach.
/// </summary>
public sealed class ConsentPanel : Component
{
    public static readonly Vector2 CardSize = new(520, 194);
    /// <summary>Space between the card and the banner's strip under it.</summary>
    public const float DockGap = 8;
    public const int SortOrder = 950;
    public const string ObjectName = "AdConsentPanel";

    // Asked every tick by the autoplay bot: the first live one, found without building a list.
    public static ConsentPanel? OpenIn(World world) => world.FindComponent<ConsentPanel>();

    public static ConsentPanel Open(World world)
    {
        if (OpenIn(world) is { } up) return up;
        var root = OverlayKit.Canvas(ObjectName, SortOrder, modal: false);
        var panel = root.AddComponent(new ConsentPanel());
        var card = OverlayKit.Panel(root, "Card", CardSize, OverlayKit.Bottom, new Vector2(0, -(BannerStrip.Height + DockGap + CardSize.Y / 2)));
        OverlayKit.Image(card, "Icon", new Vector2(30, 30), OverlayKit.Top, new Vector2(-176, 30), Color.White, Tex.IconStar, blocks: false);
        OverlayKit.Text(card, "Title", "ADS THAT SUIT YOU?", OverlayKit.Normal, new Vector2(400, 32), OverlayKit.Top, new Vector2(16, 30), OverlayKit.Ink, shadow: false);
        OverlayKit.Text(card, "Body", "Our ad partners may pick the ads you see by how you play. Ads show either way; you can change this later in Settings.",
            OverlayKit.Small, new Vector2(480, 62), OverlayKit.Top, new Vector2(0, 84), OverlayKit.InkSoft, wrap: true, shadow: false);
        OverlayKit.Button(card, "Refuse", "NO THANKS", new Vector2(210, 54), OverlayKit.Bottom, new Vector2(-114, -41),
            () => AdConsent.Set(panel.World, false), Tex.ButtonBlue, fontSize: OverlayKit.Small);
        OverlayKit.Button(card, "Allow", "ALLOW", new Vector2(210, 54), OverlayKit.Bottom, new Vector2(114, -41),
            () => AdConsent.Set(panel.World, true), Tex.ButtonGreen, fontSize: OverlayKit.Small);
        PlatformHost.For(world).AddOverlay(root);
        return panel;
    }

    internal static void CloseIn(World world)
    {
        foreach (var p in world.FindComponents<ConsentPanel>(includeInactive: true)) world.Destroy(p.SceneObject);
    }
}
