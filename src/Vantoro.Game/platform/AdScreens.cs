using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.platform;

/// <summary>One advert's content: what it says, shows and where its button leads.</summary>
public sealed record AdCreative(string Headline, string Body, string CallToAction, string? Address, string? Picture = null, Color? Accent = null);

/// <summary>How an ad network's screens are branded.</summary>
public sealed record AdBrand(string Name, Color Accent, Color Panel);

public enum AdScreenKind { Interstitial, Rewarded }

/// <summary>
/// A full-screen ad over the game: an interstitial that can be closed after a short countdown, or a
/// rewarded "video" that pays when its countdown runs out and can be closed early without pay.
/// Countdowns run on real time, since the game under it is paused.
/// </summary>
public sealed class AdScreen : Component
{
    public const int SortOrder = 1000;
    public static readonly Color BackdropColor = new(0.03f, 0.04f, 0.09f, 1f);

    public AdScreenKind Kind { get; init; }
    public AdCreative Creative { get; init; } = new("", "", "", null);
    public AdBrand Brand { get; init; } = new("", Color.White, Color.Black);
    /// <summary>Interstitial: seconds before it may be closed. Rewarded: length of the video.</summary>
    public double Seconds { get; init; } = 3;
    public string RewardText { get; init; } = "";
    public bool Personalised { get; init; }

    public Action? Opened { get; init; }
    /// <summary>The player closed it; true when a rewarded video had run to its end.</summary>
    public Action<bool>? Closed { get; init; }
    public Action? Completed { get; init; }
    public Action? Clicked { get; init; }

    public double Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsClosed { get; private set; }
    public bool CanClose => Kind == AdScreenKind.Rewarded || Elapsed >= Seconds;

    private PlatformHost? _host;
    private bool _holding;
    private UiButton _close = null!;
    private UiText _closeLabel = null!;
    private UiText _status = null!;
    private UiImage? _bar;
    private SceneObject? _rewardPanel;
    private AdVideo? _video;

    /// <summary>Builds the screen under the world's platform host and holds the game still under it.</summary>
    public static AdScreen Open(World world, AdScreen screen)
    {
        var host = PlatformHost.For(world);
        var root = OverlayKit.Canvas(screen.Kind == AdScreenKind.Rewarded ? "RewardedAdScreen" : "InterstitialAdScreen", SortOrder, modal: true,
            backdrop: BackdropColor);
        root.AddComponent(screen);
        screen.Build(root);
        host.AddOverlay(root);
        return screen;
    }

    private void Build(SceneObject root)
    {
        var accent = Creative.Accent ?? Brand.Accent;
        // Top strip: the ad mark and the network's name, the close control on the right.
        OverlayKit.Image(root, "TopBar", new Vector2(540, 84), OverlayKit.Top, new Vector2(0, 42), Brand.Panel);
        OverlayKit.Image(root, "AdMark", new Vector2(56, 30), OverlayKit.TopLeft, new Vector2(44, 42), Brand.Accent);
        OverlayKit.Text(root, "AdMarkText", "AD", 20, new Vector2(56, 30), OverlayKit.TopLeft, new Vector2(44, 42), Color.Black);
        OverlayKit.Text(root, "Network", Brand.Name + (Personalised ? "  ·  personalised" : ""), 20, new Vector2(340, 30),
            OverlayKit.TopLeft, new Vector2(252, 42), new Color(0.85f, 0.87f, 0.95f), TextAlign.Left);
        _close = OverlayKit.Button(root, "Close", "", new Vector2(120, 56), OverlayKit.TopRight, new Vector2(-72, 42), Close,
            new Color(1, 1, 1, 0.14f), hotkey: Key.Escape);
        _closeLabel = OverlayKit.Text(_close.SceneObject, "Label", "", 22, new Vector2(120, 56), OverlayKit.Center, Vector2.Zero, Color.White);

        if (Kind == AdScreenKind.Interstitial) BuildPoster(root, accent);
        else BuildVideo(root, accent);
        Refresh();
    }

    private void BuildPoster(SceneObject root, Color accent)
    {
        var card = OverlayKit.Image(root, "Card", new Vector2(470, 720), OverlayKit.Center, new Vector2(0, 30), Brand.Panel);
        OverlayKit.Image(card, "Glow", new Vector2(470, 400), OverlayKit.Top, new Vector2(0, 200), accent.WithAlpha(0.35f));
        if (Creative.Picture != null)
            OverlayKit.Image(card, "Picture", new Vector2(300, 300), OverlayKit.Top, new Vector2(0, 200), Color.White, Creative.Picture).GetComponent<UiImage>()!.PreserveAspect = true;
        OverlayKit.Text(card, "Headline", Creative.Headline, 40, new Vector2(440, 60), OverlayKit.Top, new Vector2(0, 440), Color.White);
        OverlayKit.Text(card, "Body", Creative.Body, 24, new Vector2(420, 110), OverlayKit.Top, new Vector2(0, 530), new Color(0.82f, 0.85f, 0.93f));
        OverlayKit.Button(card, "CallToAction", Creative.CallToAction, new Vector2(300, 76), OverlayKit.Bottom, new Vector2(0, -70), Click, accent,
            fontSize: 30, labelColor: Color.Black);
        _status = OverlayKit.Text(root, "Status", "", 20, new Vector2(500, 30), OverlayKit.Bottom, new Vector2(0, -40), new Color(0.7f, 0.72f, 0.8f));
    }

    private void BuildVideo(SceneObject root, Color accent)
    {
        OverlayKit.Text(root, "Headline", Creative.Headline, 36, new Vector2(500, 50), OverlayKit.Top, new Vector2(0, 150), Color.White);
        var screenArea = OverlayKit.Image(root, "Video", new Vector2(480, 420), OverlayKit.Center, new Vector2(0, -40), new Color(0.1f, 0.16f, 0.3f));
        _video = screenArea.AddComponent(new AdVideo { Accent = accent, Picture = Creative.Picture });
        _video.Build(screenArea);
        OverlayKit.Text(root, "Body", Creative.Body, 24, new Vector2(480, 70), OverlayKit.Center, new Vector2(0, 220), new Color(0.82f, 0.85f, 0.93f));
        OverlayKit.Image(root, "BarBack", new Vector2(480, 18), OverlayKit.Center, new Vector2(0, 290), new Color(1, 1, 1, 0.15f));
        var bar = OverlayKit.Image(root, "Bar", new Vector2(480, 18), OverlayKit.Center, new Vector2(0, 290), accent);
        _bar = bar.GetComponent<UiImage>();
        _bar!.FillAmount = 0f;
        _status = OverlayKit.Text(root, "Status", "", 30, new Vector2(500, 44), OverlayKit.Center, new Vector2(0, 340), Color.White);

        _rewardPanel = OverlayKit.Image(root, "RewardPanel", new Vector2(420, 230), OverlayKit.Center, new Vector2(0, -40), Brand.Panel);
        OverlayKit.Text(_rewardPanel, "Title", "Reward earned!", 36, new Vector2(400, 50), OverlayKit.Top, new Vector2(0, 50), accent);
        OverlayKit.Text(_rewardPanel, "Amount", RewardText, 44, new Vector2(400, 60), OverlayKit.Center, new Vector2(0, 10), Color.White);
        OverlayKit.Button(_rewardPanel, "Collect", "Collect", new Vector2(220, 64), OverlayKit.Bottom, new Vector2(0, -46), Close, accent,
            fontSize: 28, labelColor: Color.Black);
        _rewardPanel.Inactive();
    }

    protected override void OnCreated()
    {
        _host = PlatformHost.For(World);
        _host.Hold();
        _holding = true;
        Opened?.Invoke();
    }

    protected override void OnFrame()
    {
        if (IsClosed) return;
        Elapsed += Time.UnscaledDeltaTime;
        if (Kind == AdScreenKind.Rewarded && !IsComplete && Elapsed >= Seconds)
        {
            IsComplete = true;
            _video?.Stop();
            _rewardPanel?.SetActive(true);
            Completed?.Invoke();
        }
        Refresh();
    }

    private void Refresh()
    {
        if (Kind == AdScreenKind.Interstitial)
        {
            var left = (int)Math.Ceiling(Seconds - Elapsed);
            _close.Interactable = CanClose;
            _closeLabel.Text = CanClose ? "Close  X" : $"{left}";
            _status.Text = CanClose ? "" : $"You can close this ad in {left} s";
        }
        else
        {
            var left = Math.Max(0, (int)Math.Ceiling(Seconds - Elapsed));
            _closeLabel.Text = IsComplete ? "Close  X" : "Skip  X";
            if (_bar != null) _bar.FillAmount = (float)Math.Clamp(Elapsed / Seconds, 0, 1);
            _status.Text = IsComplete ? "" : $"Reward in {left} s";
        }
    }

    private void Click() => Clicked?.Invoke();

    /// <summary>Closes the screen as the player would (ignored while an interstitial's countdown runs).</summary>
    public void Close()
    {
        if (IsClosed || !CanClose) return;
        Finish();
        Closed?.Invoke(IsComplete);
    }

    /// <summary>Takes the screen down without a close (its owner went away).</summary>
    internal void Abandon() => Finish();

    private void Finish()
    {
        if (IsClosed) return;
        IsClosed = true;
        ReleaseHold();
        World.Destroy(SceneObject);
    }

    private void ReleaseHold()
    {
        if (!_holding) return;
        _holding = false;
        _host?.Release();
    }

    protected override void OnDestroyed()
    {
        IsClosed = true;
        ReleaseHold();
    }
}

/// <summary>The rewarded ad's "video": a hero leaping between two walls while coins rise past.</summary>
internal sealed class AdVideo : Component
{
    public Color Accent { get; init; }
    public string? Picture { get; init; }
    public Color Mask { get; init; } = AdScreen.BackdropColor;

    private SceneObject _hero = null!;
    private readonly List<SceneObject> _stripes = new();
    private readonly List<SceneObject> _coins = new();
    private double _t;
    private bool _stopped;

    public void Build(SceneObject area)
    {
        for (var i = 0; i < 7; i++)
        {
            _stripes.Add(OverlayKit.Image(area, "WallL" + i, new Vector2(40, 70), OverlayKit.Left, new Vector2(20, 0), new Color(0.3f, 0.22f, 0.16f), blocks: false));
            _stripes.Add(OverlayKit.Image(area, "WallR" + i, new Vector2(40, 70), OverlayKit.Right, new Vector2(-20, 0), new Color(0.3f, 0.22f, 0.16f), blocks: false));
        }
        for (var i = 0; i < 4; i++)
            _coins.Add(OverlayKit.Image(area, "Coin" + i, new Vector2(30, 30), OverlayKit.Center, Vector2.Zero, new Color(1f, 0.82f, 0.2f), blocks: false));
        _hero = OverlayKit.Image(area, "Hero", new Vector2(84, 120), OverlayKit.Center, Vector2.Zero, Picture == null ? Accent : Color.White, Picture, blocks: false);
        // The UI doesn't clip: bands in the screen's colour hide what scrolls past the picture's edges.
        OverlayKit.Image(area, "MaskTop", new Vector2(540, 90), OverlayKit.Top, new Vector2(0, -45), Mask, blocks: false);
        OverlayKit.Image(area, "MaskBottom", new Vector2(540, 90), OverlayKit.Bottom, new Vector2(0, 45), Mask, blocks: false);
        OverlayKit.Image(area, "FrameTop", new Vector2(488, 6), OverlayKit.Top, new Vector2(0, -1), Accent, blocks: false);
        OverlayKit.Image(area, "FrameBottom", new Vector2(488, 6), OverlayKit.Bottom, new Vector2(0, 1), Accent, blocks: false);
        Place();
    }

    public void Stop() => _stopped = true;

    protected override void OnFrame()
    {
        if (_stopped) return;
        _t += Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        // Wall blocks scroll down; the hero leaps from wall to wall every 0.8 s.
        const float block = 70f;
        var travelled = _t * 220;
        var offset = (float)(travelled % block);
        var shift = (long)(travelled / block);
        for (var i = 0; i < _stripes.Count; i++)
        {
            var row = i / 2;
            var y = -210 - block / 2 + row * block + offset;
            var o = _stripes[i];
            var shade = (row - shift) % 2 == 0 ? 0.34f : 0.26f;
            o.GetComponent<UiImage>()!.Color = new Color(shade, shade * 0.75f, shade * 0.55f);
            o.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 20 : -20, y, 0);
        }
        const double leap = 0.8;
        var phase = _t % (2 * leap) / leap;        // 0..2
        var side = phase < 1 ? phase : 2 - phase;  // 0..1..0
        var x = (float)((side - 0.5) * 2 * 150);
        var arc = (float)(Math.Sin(Math.PI * (phase % 1)) * -40);
        _hero.Transform.LocalPosition = new Vector3(x, 40 + arc, 0);
        _hero.Transform.LocalScale = new Vector3(phase < 1 ? -1 : 1, 1, 1);
        for (var i = 0; i < _coins.Count; i++)
        {
            var cy = (float)(230 - (_t * 160 + i * 115) % 460);
            _coins[i].Transform.LocalPosition = new Vector3(-90 + i * 60, cy, 0);
        }
    }
}

/// <summary>A banner strip at the bottom (or top) of the screen, over the game; not modal.</summary>
public sealed class BannerStrip : Component
{
    public const int SortOrder = 900;
    public const float Density = 1.5f;

    public IReadOnlyList<AdCreative> Creatives { get; init; } = Array.Empty<AdCreative>();
    public AdBrand Brand { get; init; } = new("", Color.White, Color.Black);
    public AdPosition Position { get; init; } = AdPosition.Bottom;
    public Vector2 SizeInPoints { get; init; } = new(AdSize.Banner.Width, AdSize.Banner.Height);
    public Action<AdCreative>? Clicked { get; init; }
    public double RotateSeconds { get; init; } = 8;

    public int CreativeIndex { get; private set; }
    private double _shownFor;
    private UiText _headline = null!;
    private UiText _body = null!;
    private UiImage? _picture;
    private UiImage _strip = null!;

    public static BannerStrip Open(World world, BannerStrip strip, string name)
    {
        var root = OverlayKit.Canvas(name, SortOrder, modal: false);
        root.AddComponent(strip);
        strip.Build(root);
        PlatformHost.For(world).AddOverlay(root);
        return strip;
    }

    private void Build(SceneObject root)
    {
        var size = SizeInPoints * Density;
        var anchor = Position == AdPosition.Bottom ? OverlayKit.Bottom : OverlayKit.Top;
        var y = Position == AdPosition.Bottom ? -size.Y / 2 : size.Y / 2;
        var strip = OverlayKit.Image(root, "Strip", size, anchor, new Vector2(0, y), Brand.Panel);
        _strip = strip.GetComponent<UiImage>()!;
        strip.AddComponent(new UiButton { Size = size }).AddListener(() => { if (Creatives.Count > 0) Clicked?.Invoke(Creatives[CreativeIndex]); });
        OverlayKit.Image(strip, "Edge", new Vector2(size.X, 3), OverlayKit.Top, new Vector2(0, 1.5f), Brand.Accent, blocks: false);
        OverlayKit.Image(strip, "AdMark", new Vector2(30, 18), OverlayKit.TopLeft, new Vector2(17, 11), Brand.Accent, blocks: false);
        OverlayKit.Text(strip, "AdMarkText", "AD", 14, new Vector2(30, 18), OverlayKit.TopLeft, new Vector2(17, 11), Color.Black);
        _picture = OverlayKit.Image(strip, "Picture", new Vector2(size.Y - 14, size.Y - 14), OverlayKit.Left, new Vector2(38 + (size.Y - 14) / 2, 2), Color.White, blocks: false).GetComponent<UiImage>();
        _headline = OverlayKit.Text(strip, "Headline", "", 22, new Vector2(size.X - 220, 28), OverlayKit.Left, new Vector2(size.Y + 30 + (size.X - 220) / 2, -13), Color.White, TextAlign.Left);
        _body = OverlayKit.Text(strip, "Body", "", 16, new Vector2(size.X - 220, 24), OverlayKit.Left, new Vector2(size.Y + 30 + (size.X - 220) / 2, 14), new Color(0.8f, 0.83f, 0.92f), TextAlign.Left);
        var cta = OverlayKit.Image(strip, "CallToAction", new Vector2(96, 40), OverlayKit.Right, new Vector2(-60, 0), Brand.Accent, blocks: false);
        OverlayKit.Text(cta, "Label", "OPEN", 18, new Vector2(96, 40), OverlayKit.Center, Vector2.Zero, Color.Black);
        ShowCreative();
    }

    protected override void OnFrame()
    {
        if (Creatives.Count < 2) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor < RotateSeconds) return;
        _shownFor = 0;
        CreativeIndex = (CreativeIndex + 1) % Creatives.Count;
        ShowCreative();
    }

    private void ShowCreative()
    {
        if (Creatives.Count == 0) return;
        var c = Creatives[CreativeIndex];
        _headline.Text = c.Headline;
        _body.Text = c.Body;
        if (_picture != null)
        {
            _picture.Texture = c.Picture;
            _picture.Color = c.Picture == null ? (c.Accent ?? Brand.Accent) : Color.White;
            _picture.PreserveAspect = true;
        }
        _strip.Color = Brand.Panel;
    }

    public void SetVisible(bool visible)
    {
        if (SceneObject.ActiveSelf != visible) SceneObject.SetActive(visible);
    }
}
