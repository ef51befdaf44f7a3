using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Content;
using Vantoro.Game.Platform;

namespace Vantoro.Game.Ads;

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
        world.AdConsentNews.Raise(world, Get(world));
    }

    /// <summary>Declares the stored answer (not asked = not granted) to every mediation partner.</summary>
    public static void Apply(World world)
    {
        if (world.GetService<IAdsSdk>() is not { } sdk) return;
        var granted = IsGranted(world);
        foreach (var partner in MediationPartners) sdk.Mediation.SetConsent(partner, granted);
    }

    /// <summary>
    /// Puts the question on screen when the player hasn't answered it yet. Only a menu asks: a run
    /// is never covered by it, and one started before the answer gets the question at the next menu.
    /// </summary>
    public static void AskIfNeeded(World world)
    {
        if (Get(world) == AdConsentState.NotAsked) ConsentPanel.Open(world);
    }
}

/// <summary>Asks the ads question when its screen (a menu) starts, if the player hasn't answered yet.</summary>
public sealed class AskAdConsent : Component
{
    protected override void OnBeforeFirstFrame() => AdConsent.AskIfNeeded(World);
}

/// <summary>
/// The ads question: a card in the middle of the screen over the dimmed menu. It is modal: the menu
/// under it takes no tap and no key until the player has answered. It belongs to the screen that
/// asked and goes away unanswered if another screen loads, so it is never drawn over a run.
/// </summary>
public sealed class ConsentPanel : Component
{
    public static readonly Vector2 CardSize = new(500, 330);
    public const int SortOrder = 950;
    public const string ObjectName = "AdConsentPanel";
    public static readonly Color Dim = new(0.03f, 0.02f, 0.06f, 0.72f);

    private string _scene = "";
    private OverlayHold? _keys;

    // Asked every tick by the autoplay bot: the first live one, found without building a list.
    public static ConsentPanel? OpenIn(World world) => world.FindComponent<ConsentPanel>();

    public static ConsentPanel Open(World world)
    {
        if (OpenIn(world) is { } up) return up;
        var root = OverlayKit.Canvas(ObjectName, SortOrder, modal: true, backdrop: Dim);
        var panel = root.AddComponent(new ConsentPanel { _scene = world.CurrentSceneName });
        var card = OverlayKit.Panel(root, "Card", CardSize, OverlayKit.Center, Vector2.Zero);
        OverlayKit.Image(card, "Icon", new Vector2(48, 48), OverlayKit.Top, new Vector2(0, 50), Color.White, Tex.IconStar, blocks: false);
        OverlayKit.Text(card, "Title", "ADS THAT SUIT YOU?", OverlayKit.Normal, new Vector2(460, 36), OverlayKit.Top, new Vector2(0, 106), OverlayKit.Ink, shadow: false);
        OverlayKit.Text(card, "Body", "Our ad partners may pick the ads you see by how you play. Ads show either way; you can change this later in Settings.",
            OverlayKit.Small, new Vector2(440, 90), OverlayKit.Top, new Vector2(0, 176), OverlayKit.InkSoft, wrap: true, shadow: false);
        OverlayKit.Button(card, "Refuse", "NO THANKS", new Vector2(206, 60), OverlayKit.Bottom, new Vector2(-111, -48),
            () => AdConsent.Set(panel.World, false), Tex.ButtonBlue, fontSize: OverlayKit.Small);
        OverlayKit.Button(card, "Allow", "ALLOW", new Vector2(206, 60), OverlayKit.Bottom, new Vector2(111, -48),
            () => AdConsent.Set(panel.World, true), Tex.ButtonGreen, fontSize: OverlayKit.Small);
        var host = PlatformHost.For(world);
        host.AddOverlay(root);
        // The menu's own keys (the back key's exit prompt) wait for the answer too.
        panel._keys = OverlayHold.TakeKeys(host);
        return panel;
    }

    protected override void OnFrame()
    {
        // The screen that asked has gone (a run started from under it, or a test loaded another):
        // the question goes with it, unanswered, and the next menu asks again.
        if (World.CurrentSceneName != _scene) World.Destroy(SceneObject);
    }

    protected override void OnDestroyed() => _keys?.Release();

    internal static void CloseIn(World world)
    {
        foreach (var p in world.FindComponents<ConsentPanel>(includeInactive: true)) world.Destroy(p.SceneObject);
    }
}
