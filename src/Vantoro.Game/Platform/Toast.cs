using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.Platform;

/// <summary>
/// Marks an interface element that a toast must leave in sight although it is no button: a
/// wallet, a score. Buttons are kept clear of toasts without a mark. <see cref="Weight"/> says how
/// much worse covering it is than covering a button: on a screen with no free band (the shop's
/// cards) the toast then sits over locked heroes rather than over a hero the player can play.
/// </summary>
public sealed class KeepClearOfToasts : Component
{
    public float Weight = 1;
}

/// <summary>
/// Where a toast may rest: the first of a few bands from the top of the screen that covers no
/// button and nothing marked <see cref="KeepClearOfToasts"/>, so a note never hides a control
/// or takes the tap meant for it (toasts let presses through anyway).
/// </summary>
public static class ToastSlots
{
    /// <summary>Gap between a toast and the screen's edge or the thing above it.</summary>
    public const float Margin = 8;
    /// <summary>How far apart the tried bands are.</summary>
    public const float Step = 38;

    /// <summary>The top edge (screen pixels) of a free band for a toast of that size, centred across.</summary>
    public static float FreeTop(World world, Vector2 size)
    {
        var obstacles = WeightedObstacles(world);
        var left = (world.ScreenWidth - size.X) / 2;
        // A screen packed with buttons (the shop's cards) has no free band: the one that hides least wins.
        var best = Margin;
        var bestCovered = float.MaxValue;
        for (var top = Margin; top + size.Y <= world.ScreenHeight - Margin; top += Step)
        {
            var slot = new Rect(left, top, size.X, size.Y);
            var covered = 0f;
            foreach (var (o, weight) in obstacles) covered += Overlap(o, slot) * weight;
            if (covered <= 0) return top;
            if (covered < bestCovered) { bestCovered = covered; best = top; }
        }
        return best;
    }

    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    /// <summary>The rectangles a toast must not cover on this screen now.</summary>
    public static List<Rect> Obstacles(World world) => WeightedObstacles(world).Select(o => o.Rect).ToList();

    private static List<(Rect Rect, float Weight)> WeightedObstacles(World world)
    {
        var found = new List<(Rect, float)>();
        foreach (var b in world.FindComponents<UiButton>())
            if (b.Interactable && b.IsActiveAndEnabled && OnCanvas(b)) found.Add((b.HitRect, 1));
        foreach (var a in world.FindComponents<IPressable>())
            if (a.CanBePressed && a is Component c && c.IsActiveAndEnabled && c.GetComponent<UiElement>() is { } e && OnCanvas(e)) found.Add((e.ScreenRect, 1));
        foreach (var k in world.FindComponents<KeepClearOfToasts>())
            if (k.IsActiveAndEnabled && k.GetComponent<UiElement>() is { } e && OnCanvas(e)) found.Add((e.ScreenRect, k.Weight));
        return found;
    }

    private static bool OnCanvas(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Engine.Canvas>() is { Enabled: true }) return true;
        return false;
    }
}

/// <summary>
/// A short note over the game (the games service's greetings and unlocks, an address that could not
/// be opened): a dark card with an icon and one or two lines, resting where it covers no button,
/// fading out after a few seconds. It never takes a press.
/// </summary>
public sealed class Toast : Component
{
    public const int SortOrder = 1100;
    public const double ShowSeconds = 2.5;
    public const float Width = 440;
    public const float LineHeight = 26;
    private const float TextX = 96;
    /// <summary>Width of the toast's lines of text, in screen pixels.</summary>
    public const float TextWidth = Width - TextX - 16;
    private double _age;
    private double _shownFor = ShowSeconds;
    private UiImage? _card;

    public string Title { get; private set; } = "";
    public string? Detail { get; private set; }
    /// <summary>The card's size in screen pixels.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>The card's rectangle on screen now.</summary>
    public Rect ScreenRect => _card?.ScreenRect ?? default;

    /// <summary>On screen now: not waiting for a modal (an ad, a card, a panel) or a notification to go.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Shows a toast in place of any other; <paramref name="seconds"/> defaults to <see cref="ShowSeconds"/>.</summary>
    public static Toast Show(World world, string title, string? detail, string icon, double? seconds = null)
    {
        foreach (var old in world.FindComponents<Toast>()) world.Destroy(old.SceneObject);
        const float textW = TextWidth;
        // Lines the caller broke stay broken; each is wrapped at blanks as well.
        var lines = detail == null ? Array.Empty<string>()
            : detail.Split('\n').SelectMany(l => OverlayKit.Wrap(l, OverlayKit.Small, textW).Split('\n')).ToArray();
        var height = MathF.Max(90, 24 + LineHeight * (1 + lines.Length) + 12);
        var size = new Vector2(Width, height);

        var root = OverlayKit.Canvas("Toast", SortOrder, modal: false);
        var toast = root.AddComponent(new Toast { Title = title, Detail = detail, Size = size, _shownFor = seconds ?? ShowSeconds });
        var card = OverlayKit.Panel(root, "Card", size, OverlayKit.Top, new Vector2(0, ToastSlots.Margin + height / 2), dark: true, blocks: false);
        toast._card = card.GetComponent<UiImage>();
        OverlayKit.Image(card, "Icon", new Vector2(54, 54), OverlayKit.Left, new Vector2(48, 0), Color.White, icon, blocks: false);
        var top = -height / 2 + 18 + LineHeight / 2;
        OverlayKit.Text(card, "Title", title, OverlayKit.Small, new Vector2(textW, LineHeight), OverlayKit.Center,
            new Vector2(TextX + textW / 2 - Width / 2, lines.Length == 0 ? 0 : top), OverlayKit.Gold, TextAlign.Left);
        for (var i = 0; i < lines.Length; i++)
            OverlayKit.Text(card, i == 0 ? "Detail" : "Detail" + i, lines[i], OverlayKit.Small, new Vector2(textW, LineHeight), OverlayKit.Center,
                new Vector2(TextX + textW / 2 - Width / 2, top + LineHeight * (i + 1)), Color.White, TextAlign.Left);
        PlatformHost.For(world).AddOverlay(root);
        toast.Place();
        // until its first frame says otherwise, it may be waiting its turn
        if (toast.Waits()) toast._card!.Alpha = 0;
        else toast.IsVisible = true;
        return toast;
    }

    protected override void OnFrame()
    {
        // A note never stands over a modal or another note: it waits, unseen and not ageing, for
        // its turn, and then shows for its whole time.
        if (Waits())
        {
            IsVisible = false;
            if (_card != null) _card.Alpha = 0;
            return;
        }
        IsVisible = true;
        // Real time: a paused game still shows and hides its notes. The screen under the toast may
        // change while it shows (the splash gives way to the menu), so its place is found again.
        _age += Time.UnscaledDeltaTime;
        Place();
        if (_card != null) _card.Alpha = (float)Math.Clamp((_shownFor - _age) / 0.4, 0, 1);
        if (_age >= _shownFor) World.Destroy(SceneObject);
    }

    private bool Waits() => Overlays.ModalUp(World) || Overlays.NoteShowing(World, this);

    private void Place()
    {
        if (_card == null) return;
        var top = ToastSlots.FreeTop(World, Size);
        var p = _card.Transform.LocalPosition;
        _card.Transform.LocalPosition = new Vector3(p.X, top + Size.Y / 2, p.Z);
    }
}

/// <summary>A button of the game's own (not the engine's <see cref="UiButton"/>) that a toast keeps clear of while it can be pressed.</summary>
public interface IPressable
{
    bool CanBePressed { get; }
}
