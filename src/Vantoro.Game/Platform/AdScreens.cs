using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Content;

namespace Vantoro.Game.Platform;

/// <summary>
/// One advert's content: what it says, shows and where its button leads. <paramref name="Character"/>
/// is the hero it features (house ads), or -1.
/// </summary>
public sealed record AdCreative(string Headline, string Body, string CallToAction, string? Address, string? Picture = null, int Character = -1)
{
    /// <summary>A click on the ad: its address opens in the player's browser; one without an address does nothing.</summary>
    public void OpenIn(World world)
    {
        if (!string.IsNullOrWhiteSpace(Address)) world.Shell.OpenAddress(Address);
    }
}

/// <summary>How an ad network's screens look: the house ads use the game's poster art, the partner network its own cards.</summary>
public sealed record AdBrand(string Name, Color Accent, bool House);

public enum AdScreenKind { Interstitial, Rewarded }

/// <summary>
/// A full-screen ad over the game: an interstitial that can be closed after a short countdown, or a
/// rewarded "video" that pays when its countdown runs out and can be closed early without pay.
/// Countdowns run on real time, since the game under it is paused.
/// </summary>
public sealed class AdScreen : Component
{
    public const int SortOrder = 1000;
    public static readonly Color BackdropColor = OverlayKit.Night;

    public AdScreenKind Kind { get; init; }
    public AdCreative Creative { get; init; } = new("", "", "", null);
    public AdBrand Brand { get; init; } = new("", Color.White, true);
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

    private OverlayHold? _hold;
    private UiButton _close = null!;
    private SceneObject _countdownPlate = null!;
    private UiText _countdown = null!;
    private UiText _status = null!;
    private UiImage? _bar;
    private SceneObject? _rewardPanel;
    private AdVideo? _video;
    private SceneObject? _featured;

    /// <summary>Builds the screen under the world's platform host and holds the game still under it.</summary>
    public static AdScreen Open(World world, AdScreen screen)
    {
        var host = PlatformHost.For(world);
        var root = OverlayKit.Canvas(screen.Kind == AdScreenKind.Rewarded ? "RewardedAdScreen" : "InterstitialAdScreen", SortOrder, modal: true, backdrop: BackdropColor);
        root.AddComponent(screen);
        screen.Build(root);
        host.AddOverlay(root);
        return screen;
    }

    private void Build(SceneObject root)
    {
        if (Kind == AdScreenKind.Interstitial)
        {
            if (Brand.House) BuildPoster(root);
            else BuildCard(root);
        }
        else BuildVideo(root);

        // The ad mark, the network's name, and the close control (a countdown until it may close).
        OverlayKit.AdMark(root, OverlayKit.TopLeft, new Vector2(48, 36), Color.White);
        OverlayKit.Text(root, "Network", Brand.Name.ToUpperInvariant() + (Personalised ? " - FOR YOU" : ""), OverlayKit.Small,
            new Vector2(330, 24), OverlayKit.TopLeft, new Vector2(250, 36), OverlayKit.Muted, TextAlign.Left);
        _close = OverlayKit.IconButton(root, "Close", Tex.IconClose, 60, OverlayKit.TopRight, new Vector2(-44, 40), Close, Tex.ButtonOrange, Key.Escape);
        _countdownPlate = OverlayKit.Image(root, "Countdown", new Vector2(60, 60), OverlayKit.TopRight, new Vector2(-44, 40), Color.White, Tex.PanelDark,
            blocks: false, slice: Tex.PanelSlice);
        _countdownPlate.AddComponent(new KeepClearOfToasts()); // the way out of the ad stays in sight
        _countdown = OverlayKit.Text(_countdownPlate, "Seconds", "", OverlayKit.Normal, new Vector2(60, 60), OverlayKit.Center, new Vector2(0, -1), Color.White);
        Refresh();
    }

    // House interstitial: the game's poster of its heroes, the featured one popping out of the line-up.
    private void BuildPoster(SceneObject root)
    {
        OverlayKit.Image(root, "Poster", new Vector2(540, 960), OverlayKit.Center, Vector2.Zero, Color.White, Tex.AdInterstitial);
        if (Creative.Character >= 0 && Creative.Picture != null)
        {
            var spot = PosterSpot(Creative.Character);
            OverlayKit.Image(root, "FeaturedGlow", new Vector2(150, 150), OverlayKit.TopLeft, spot, OverlayKit.Gold.WithAlpha(0.85f), Tex.PowerIconGlow, blocks: false);
            _featured = OverlayKit.Image(root, "Featured", new Vector2(96, 96), OverlayKit.TopLeft, spot, Color.White, Creative.Picture, blocks: false);
        }
        OverlayKit.Text(root, "Headline", Creative.Headline.ToUpperInvariant(), OverlayKit.Large, new Vector2(500, 50), OverlayKit.Top, new Vector2(0, 268), OverlayKit.Gold);
        OverlayKit.Text(root, "Body", Creative.Body, OverlayKit.Small, new Vector2(480, 60), OverlayKit.Top, new Vector2(0, 600), Color.White, wrap: true);
        // The poster's own "play now" plate is the button.
        var cta = OverlayKit.Image(root, "CallToAction", new Vector2(290, 144), OverlayKit.TopLeft, new Vector2(270, 792), Color.Clear);
        cta.AddComponent(new UiButton { Size = new Vector2(290, 144) }).AddListener(Click);
        _status = StatusLine(root);
    }

    /// <summary>
    /// The line under an ad ("You can close this ad in N s"): light text on a dark plate of its own,
    /// so it reads over any creative.
    /// </summary>
    private UiText StatusLine(SceneObject root)
    {
        _statusPlate = OverlayKit.Image(root, "StatusPlate", new Vector2(440, 40), OverlayKit.Bottom, new Vector2(0, -40), Color.White, Tex.PanelDark,
            blocks: false, slice: Tex.PanelSlice);
        return OverlayKit.Text(_statusPlate, "Status", "", OverlayKit.Small, new Vector2(420, 24), OverlayKit.Center, new Vector2(0, -1), OverlayKit.Light);
    }

    private SceneObject? _statusPlate;

    /// <summary>Where hero <paramref name="c"/> stands on the poster (screen pixels, its centre).</summary>
    internal static Vector2 PosterSpot(int c)
    {
        // Two shelves of portraits at 3 screen pixels per art pixel: six on the first, five on the second.
        var row = c < 6 ? 0 : 1;
        var col = row == 0 ? c : c - 6;
        var n = row == 0 ? 6 : 5;
        var x = (180 - n * 28) / 2 + col * 28 - 2;
        var y = 110 + row * 48;
        return new Vector2((x + 16) * 3, (y + 16) * 3);
    }

    // Partner interstitial: a card for one of the publisher's other games.
    private void BuildCard(SceneObject root)
    {
        var card = OverlayKit.Panel(root, "Card", new Vector2(470, 640), OverlayKit.Center, new Vector2(0, 20));
        OverlayKit.Image(card, "Banner", new Vector2(434, 250), OverlayKit.Top, new Vector2(0, 143), Brand.Accent, Tex.PanelDark, blocks: false, slice: Tex.PanelSlice);
        if (Creative.Picture != null)
            OverlayKit.Image(card, "Picture", new Vector2(400, 230), OverlayKit.Top, new Vector2(0, 143), Color.White, Creative.Picture, blocks: false, preserve: true);
        OverlayKit.Text(card, "Headline", Creative.Headline.ToUpperInvariant(), OverlayKit.Large, new Vector2(440, 50), OverlayKit.Top, new Vector2(0, 320),
            OverlayKit.Ink, shadow: false);
        OverlayKit.Text(card, "Body", Creative.Body, OverlayKit.Small, new Vector2(400, 90), OverlayKit.Top, new Vector2(0, 400), OverlayKit.InkSoft, wrap: true, shadow: false);
        OverlayKit.Button(card, "CallToAction", Creative.CallToAction.ToUpperInvariant(), new Vector2(300, 84), OverlayKit.Bottom, new Vector2(0, -70), Click, Tex.ButtonBlue);
        _status = StatusLine(root);
    }

    // Rewarded: a little film on an old TV, a progress bar, then the reward.
    private void BuildVideo(SceneObject root)
    {
        var tvCentre = new Vector2(270, 440);
        var area = OverlayKit.Image(root, "Video", AdVideo.AreaSize, OverlayKit.TopLeft, tvCentre + AdVideo.AreaOffset, Color.White, blocks: false);
        area.GetComponent<UiImage>()!.Color = Brand.House ? Color.White : Brand.Accent;
        _video = area.AddComponent(new AdVideo { Creative = Creative, House = Brand.House });
        _video.Build(area);
        // The UI doesn't clip: bands in the screen's colour hide what scrolls past the picture, then the TV goes on top.
        var areaTop = tvCentre.Y + AdVideo.AreaOffset.Y - AdVideo.AreaSize.Y / 2;
        var areaBottom = areaTop + AdVideo.AreaSize.Y;
        OverlayKit.Image(root, "MaskTop", new Vector2(540, areaTop), OverlayKit.TopLeft, new Vector2(270, areaTop / 2), BackdropColor, blocks: false);
        OverlayKit.Image(root, "MaskBottom", new Vector2(540, 960 - areaBottom), OverlayKit.TopLeft, new Vector2(270, (areaBottom + 960) / 2), BackdropColor, blocks: false);
        OverlayKit.Image(root, "Tv", new Vector2(480, 384), OverlayKit.TopLeft, tvCentre, Color.White, Tex.AdRewardedTv, blocks: false);

        OverlayKit.Text(root, "Headline", "WATCH & EARN", OverlayKit.Large, new Vector2(500, 50), OverlayKit.Top, new Vector2(0, 130), OverlayKit.Gold);
        OverlayKit.Text(root, "Reward", RewardText.StartsWith('+') ? "Watch to the end for " + RewardText : "Watch to the end to earn a bonus", OverlayKit.Small, new Vector2(500, 30), OverlayKit.Top, new Vector2(0, 180), Color.White);
        OverlayKit.Image(root, "BarFrame", new Vector2(420, 36), OverlayKit.Top, new Vector2(0, 690), Color.White, Tex.BossHpFrame, blocks: false, slice: 3);
        var bar = OverlayKit.Image(root, "Bar", new Vector2(402, 18), OverlayKit.Top, new Vector2(0, 690), OverlayKit.Gold, Tex.BossHpFill, blocks: false);
        _bar = bar.GetComponent<UiImage>();
        _bar!.FillAmount = 0f;
        _status = OverlayKit.Text(root, "Status", "", OverlayKit.Normal, new Vector2(500, 40), OverlayKit.Top, new Vector2(0, 746), Color.White);
        OverlayKit.Text(root, "Title", Creative.Headline.ToUpperInvariant(), OverlayKit.Normal, new Vector2(480, 40), OverlayKit.Top, new Vector2(0, 816), OverlayKit.Gold);
        OverlayKit.Text(root, "Body", Creative.Body, OverlayKit.Small, new Vector2(460, 60), OverlayKit.Top, new Vector2(0, 870), OverlayKit.Muted, wrap: true);

        _rewardPanel = OverlayKit.Panel(root, "RewardPanel", new Vector2(430, 300), OverlayKit.Center, new Vector2(0, -20));
        OverlayKit.Text(_rewardPanel, "Title", "REWARD EARNED!", OverlayKit.Normal, new Vector2(400, 40), OverlayKit.Top, new Vector2(0, 50), OverlayKit.Ink, shadow: false);
        OverlayKit.Image(_rewardPanel, "CoinIcon", new Vector2(72, 72), OverlayKit.Center, new Vector2(-110, -10), Color.White, Tex.CoinIcon, blocks: false);
        OverlayKit.Text(_rewardPanel, "Amount", RewardText.ToUpperInvariant(), OverlayKit.Large, new Vector2(260, 60), OverlayKit.Center, new Vector2(40, -10), OverlayKit.Ink, shadow: false);
        OverlayKit.Button(_rewardPanel, "Collect", "COLLECT", new Vector2(240, 80), OverlayKit.Bottom, new Vector2(0, -60), Close, Tex.ButtonGreen);
        _rewardPanel.Inactive();
    }

    protected override void OnCreated()
    {
        _hold = OverlayHold.Take(World);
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
        if (_featured != null)
        {
            // The featured hero breathes on the poster.
            var s = 1.15f + 0.08f * MathF.Sin((float)Elapsed * 5f);
            _featured.Transform.LocalScale = new Vector3(s, s, 1);
        }
        Refresh();
    }

    private void Refresh()
    {
        var left = Math.Max(0, (int)Math.Ceiling(Seconds - Elapsed - 1e-9));
        var counting = Kind == AdScreenKind.Interstitial && !CanClose;
        _close.SceneObject.SetActive(!counting);
        _countdownPlate.SetActive(counting);
        _countdown.Text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Kind == AdScreenKind.Interstitial)
        {
            _status.Text = CanClose ? "" : $"You can close this ad in {left} s";
            _statusPlate?.SetActive(_status.Text.Length > 0);
        }
        else
        {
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

    private void ReleaseHold() => _hold?.Release();

    protected override void OnDestroyed()
    {
        IsClosed = true;
        ReleaseHold();
    }
}

/// <summary>
/// The rewarded ad's "video". House ads: a hero leaping between two scrolling walls while coins
/// rise past. Partner ads: the promoted game's icon bouncing under a shower of coins.
/// </summary>
internal sealed class AdVideo : Component
{
    /// <summary>The TV picture's screen area and its centre relative to the TV's centre.</summary>
    public static readonly Vector2 AreaSize = new(352, 232);
    public static readonly Vector2 AreaOffset = new(-32, 12);
    private const float WallW = 48, WallH = 256;

    public AdCreative Creative { get; init; } = new("", "", "", null);
    public bool House { get; init; }

    private readonly List<SceneObject> _walls = new();
    private readonly List<SceneObject> _coins = new();
    private SceneObject _hero = null!;
    private int _character;
    private int _theme;
    private double _t;
    private bool _stopped;

    public void Build(SceneObject area)
    {
        _character = Creative.Character >= 0 ? Creative.Character : 0;
        // The shaft of the character the ad shows (its row in the character table); the first theme otherwise.
        _theme = ShopCharacters.All.FirstOrDefault(c => c.Look == _character)?.Theme ?? 0;
        if (House)
        {
            area.GetComponent<UiImage>()!.Texture = Tex.BackFar(_theme);
            for (var i = 0; i < 6; i++)
            {
                var left = i % 2 == 0;
                var wall = OverlayKit.Image(area, "Wall" + i, new Vector2(WallW, WallH), OverlayKit.Center, Vector2.Zero, Color.White, Tex.Wall(_theme), blocks: false);
                if (!left) wall.Transform.LocalScale = new Vector3(-1, 1, 1);
                _walls.Add(wall);
            }
        }
        for (var i = 0; i < 5; i++)
            _coins.Add(OverlayKit.Image(area, "Coin" + i, new Vector2(30, 30), OverlayKit.Center, Vector2.Zero, Color.White, Tex.Coin(0), blocks: false));
        _hero = House
            ? OverlayKit.Image(area, "Hero", new Vector2(Tex.HeroW * 2, Tex.HeroH * 2), OverlayKit.Center, Vector2.Zero, Color.White, Tex.HeroRun(_character, 0), blocks: false)
            : OverlayKit.Image(area, "Picture", new Vector2(180, 120), OverlayKit.Center, Vector2.Zero, Color.White, Creative.Picture ?? Tex.IconMoreGames, blocks: false);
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
        var halfW = AreaSize.X / 2;
        if (House)
        {
            // Walls slide down; three copies per side wrap around a band taller than the picture.
            var offset = (float)(_t * 180 % (3 * WallH));
            for (var i = 0; i < _walls.Count; i++)
            {
                var left = i % 2 == 0;
                var copy = i / 2;
                var y = (offset + copy * WallH) % (3 * WallH) - 1.5f * WallH;
                _walls[i].Transform.LocalPosition = new Vector3(left ? -halfW + WallW / 2 : halfW - WallW / 2, y, 0);
            }
            // The hero clings for a moment, then leaps across; on the right wall as drawn, mirrored on the left.
            const double cling = 0.5, leap = 0.45;
            var cycle = (_t % (2 * (cling + leap))) / (cling + leap); // 0..2
            var side = cycle < 1 ? 1 : -1;
            var phase = cycle % 1 * (cling + leap);
            var clingX = halfW - WallW - Tex.HeroW;
            float x;
            string tex;
            float lift = 0;
            if (phase < cling)
            {
                x = side * clingX;
                tex = Tex.HeroRun(_character, (int)(_t * 10) % Tex.HeroRunFrames);
            }
            else
            {
                var k = (float)((phase - cling) / leap);
                x = side * clingX * (1 - 2 * k);
                lift = -MathF.Sin(k * MathF.PI) * 40;
                tex = Tex.HeroJump(_character, Math.Min(Tex.HeroJumpFrames - 1, (int)(k * Tex.HeroJumpFrames)));
                side = -side;
            }
            _hero.Transform.LocalPosition = new Vector3(x, 20 + lift, 0);
            _hero.Transform.LocalScale = new Vector3(side, 1, 1);
            _hero.GetComponent<UiImage>()!.Texture = tex;
        }
        else
        {
            var bounce = (float)Math.Abs(Math.Sin(_t * 3.2)) * -46;
            _hero.Transform.LocalPosition = new Vector3(0, 30 + bounce, 0);
        }
        for (var i = 0; i < _coins.Count; i++)
        {
            var cy = (float)(AreaSize.Y / 2 + 20 - (_t * 120 + i * 57) % (AreaSize.Y + 40));
            _coins[i].Transform.LocalPosition = new Vector3(-110 + i * 55, cy, 0);
            _coins[i].GetComponent<UiImage>()!.Texture = Tex.Coin((int)(_t * 12 + i) % Tex.CoinFrames);
        }
    }
}

/// <summary>A banner strip at the bottom (or top) of the screen, over the game; not modal.</summary>
public sealed class BannerStrip : Component
{
    public const int SortOrder = 900;
    public const float Height = 81;

    public IReadOnlyList<AdCreative> Creatives { get; init; } = Array.Empty<AdCreative>();
    public AdBrand Brand { get; init; } = new("", Color.White, true);
    public AdPosition Position { get; init; } = AdPosition.Bottom;
    public Action<AdCreative>? Clicked { get; init; }
    public double RotateSeconds { get; init; } = 8;

    /// <summary>Which creative shows; -1 is the game's own banner art (house ads only).</summary>
    public int CreativeIndex { get; private set; } = -1;
    private double _shownFor;
    private UiImage _strip = null!;
    private SceneObject _card = null!;
    private UiText _headline = null!;
    private UiText _body = null!;
    private UiImage _picture = null!;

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
        var size = new Vector2(540, Height);
        var anchor = Position == AdPosition.Bottom ? OverlayKit.Bottom : OverlayKit.Top;
        var y = Position == AdPosition.Bottom ? -size.Y / 2 : size.Y / 2;
        var strip = OverlayKit.Image(root, "Strip", size, anchor, new Vector2(0, y), Color.White, Tex.AdBanner);
        _strip = strip.GetComponent<UiImage>()!;
        strip.AddComponent(new UiButton { Size = size }).AddListener(() => Clicked?.Invoke(Current));

        _card = OverlayKit.Image(strip, "Card", size, OverlayKit.Center, Vector2.Zero, Brand.House ? Color.White : Brand.Accent, Tex.PanelDark, blocks: false, slice: Tex.PanelSlice);
        _picture = OverlayKit.Image(_card, "Picture", new Vector2(60, 60), OverlayKit.Left, new Vector2(44, 0), Color.White, blocks: false, preserve: true).GetComponent<UiImage>()!;
        _headline = OverlayKit.Text(_card, "Headline", "", OverlayKit.Small, new Vector2(300, 22), OverlayKit.Left, new Vector2(234, -22), OverlayKit.Gold, TextAlign.Left);
        _body = OverlayKit.Text(_card, "Body", "", OverlayKit.Small, new Vector2(300, 40), OverlayKit.Left, new Vector2(234, 14), Color.White, TextAlign.Left);
        var cta = OverlayKit.Image(_card, "CallToAction", new Vector2(96, 48), OverlayKit.Right, new Vector2(-62, 0), Color.White, Tex.Button(Tex.ButtonGreen), blocks: false, slice: Tex.ButtonSlice);
        OverlayKit.Text(cta, "Label", "OPEN", OverlayKit.Small, new Vector2(96, 48), OverlayKit.Center, new Vector2(0, -2), Color.White);
        var mark = OverlayKit.Image(strip, "AdMark", new Vector2(34, 22), OverlayKit.TopLeft, new Vector2(19, 13), Color.White, Tex.Button(Tex.ButtonOrange), blocks: false, slice: 3);
        OverlayKit.Text(mark, "Text", "AD", OverlayKit.Small, new Vector2(34, 22), OverlayKit.Center, new Vector2(1, -1), Color.White, shadow: false);
        if (!Brand.House) CreativeIndex = 0;
        ShowCreative();
    }

    /// <summary>The advert on the strip now.</summary>
    public AdCreative Current => CreativeIndex >= 0 && CreativeIndex < Creatives.Count
        ? Creatives[CreativeIndex]
        : Creatives.Count > 0 ? Creatives[0] with { Headline = "Vantoro", Body = "Climb higher!" } : new AdCreative("Vantoro", "Climb higher!", "Play", null);

    protected override void OnFrame()
    {
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor < RotateSeconds) return;
        _shownFor = 0;
        var first = Brand.House ? -1 : 0;
        var count = Creatives.Count - first;
        if (count < 2) return;
        CreativeIndex = first + (CreativeIndex - first + 1) % count;
        ShowCreative();
    }

    private void ShowCreative()
    {
        var own = CreativeIndex < 0 || Creatives.Count == 0;
        _card.SetActive(!own);
        _strip.Texture = Brand.House ? Tex.AdBanner : null;
        _strip.Color = Brand.House ? Color.White : OverlayKit.Night;
        if (own) return;
        var c = Creatives[CreativeIndex];
        _headline.Text = c.Headline;
        // a long pitch takes two lines rather than running under the button, and no more
        _body.Text = OverlayKit.Wrap(c.Body, _body.FontSize, _body.Size.X, maxLines: 2);
        _picture.Texture = c.Picture;
        _picture.Color = c.Picture == null ? Color.Clear : Color.White;
    }

    public void SetVisible(bool visible)
    {
        if (SceneObject.ActiveSelf != visible) SceneObject.SetActive(visible);
    }
}
