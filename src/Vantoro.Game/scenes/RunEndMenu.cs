using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.content;
using Vantoro.Game.art;
using Vantoro.Game.progress;
using Vantoro.Game.shell;

namespace Vantoro.Game.scenes;

/// <summary>
/// The end-of-run screen template: a panel in front of the shaft with the run's score, the best score,
/// the run's coins and the wallet, and four three-dimensional buttons picked by a ray from the camera.
/// </summary>
public static class RunEndMenu
{
    /// <summary>In front of everything the run camera draws, and nearer to it than any collider of the run.</summary>
    public const float MenuZ = -5f;
    public const int SortBase = 200;
    public const float ButtonDepth = 1.6f;
    public const float LabelSize = 1.4f;
    public static readonly Vector2 PanelSize = new(18.5f, 25f);
    public const float PanelBorder = 1.2f;
    /// <summary>Where the score lines start, from the panel's centre.</summary>
    public const float LabelLeft = -7.6f;
    /// <summary>The score lines end this far inside the panel's border, however long the numbers get.</summary>
    public const float LabelMargin = 0.3f;
    public static float LabelMaxWidth => PanelSize.X / 2 - PanelBorder - LabelMargin - LabelLeft;

    public static readonly Color ReplayColor = Color.FromHex("4cbf4c");
    public static readonly Color MenuColor = Color.FromHex("4c8cdf");
    public static readonly Color LeaderColor = Color.FromHex("f0a030");
    public static readonly Color RewardColor = Color.FromHex("d04cd8");
    public static readonly Color WatchColor = Color.FromHex("3a4a6a");
    public static readonly Color LabelColor = Color.FromHex("3a2a1c");
    public static readonly Color SendColor = Color.FromHex("2f9a8a");
    public static readonly Color AssistedColor = Color.FromHex("ffd34d");
    public const float LowerRowY = -14.5f;
    public static readonly Vector2 LowerButtonSize = new(8.6f, 2.5f);
    /// <summary>Centre of a lower-row button when both are shown.</summary>
    public const float LowerRowX = 4.6f;
    /// <summary>The lower row's captions, a size down so "WATCH BEST" clears its icon on a half-width block.</summary>
    public const float LowerCaptionSize = 0.9f;

    public static Template Template { get; } = new("playAgainMenu", Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("playAgainMenu").At(0, 1.0f, MenuZ);

        var veil = new SceneObject("veil").At(0, -1.0f, 0.5f);
        veil.AddComponent(new SpriteRenderer { Size = new Vector2(2 * RunScene.ViewHalfWidth, 2 * RunScene.ViewHalfHeight), Texture = Tex.TutorialVeil, SortOrder = SortBase });
        root.Child(veil);

        root.Child(Panel.NineSlice("panel", Tex.Panel, 24, 24, Tex.PanelSlice, PanelSize, PanelBorder, SortBase + 1).At(0, 0, 0.2f));
        root.Child(RunHud.Sprite("header", Tex.PanelHeader, 14f, 3.5f, SortBase + 3).At(0, 12.2f, 0.1f));
        root.Child(Label("title", "GAME OVER", new Vector2(0, 12.35f), 1.5f, Color.White, TextAlign.Center));

        const float left = LabelLeft;
        var current = Label("currentScore", "Score     :  0", new Vector2(left, 8.4f), LabelSize, LabelColor, TextAlign.Left);
        var best = Label("bestScore", "Best      :  0", new Vector2(left, 6.0f), LabelSize, LabelColor, TextAlign.Left);
        var coins = Label("coins", "          :  0", new Vector2(left, 3.6f), LabelSize, LabelColor, TextAlign.Left);
        var total = Label("totalCoins", "TotalCoin:  0", new Vector2(left, 1.2f), LabelSize, LabelColor, TextAlign.Left);
        // the bonus line: what of the total came from score milestones this run, e.g. "+50 for 500 points"
        var bonus = Label("milestoneBonus", "", new Vector2(0, 0.05f), 0.75f, LabelColor.WithAlpha(0.8f), TextAlign.Center);
        root.Child(current).Child(best).Child(coins).Child(total).Child(bonus);
        root.AddComponent(new FitTextWidth
        {
            Lines = new[] { current, best, coins, total }.Select(l => l.GetComponent<TextMesh>()!).ToArray(),
            MaxWidth = LabelMaxWidth,
            AlignOn = ':',
        });
        // The coin label's blank lead-in leaves room for a coin picture.
        root.Child(RunHud.Sprite("coinIcon", Tex.CoinIcon, 1.7f, 1.7f, SortBase + 4).At(-4.6f, 3.6f, 0));
        root.Child(Divider("divider", 10.1f)).Child(Divider("divider2", -0.4f));

        var x2 = Button("x2CoinBtn", RewardColor, new Vector3(0, -2.6f, 0), new Vector2(9.5f, 2.7f), Tex.IconVideo, "x2 COINS");
        root.Child(x2);
        root.Child(Button("play", ReplayColor, new Vector3(0, -6.4f, 0), new Vector2(11f, 3.4f), Tex.IconReplay, "PLAY"));
        root.Child(Button("Menu", MenuColor, new Vector3(-4.1f, -10.2f, 0), new Vector2(7.4f, 2.9f), Tex.HeroPortrait(0), "HEROES"));
        root.Child(Button("leader", LeaderColor, new Vector3(4.1f, -10.2f, 0), new Vector2(7.4f, 2.9f), Tex.IconLeaderboard, "TOP"));

        // Under the title: the mark of a run played with an assist that makes it easier, in gold
        // with a dark edge so it reads on the red header and on the cream panel alike.
        var assisted = Label("assisted", AssistedMark.Text, new Vector2(0, 10.35f), 1.1f, AssistedColor, TextAlign.Center);
        assisted.GetComponent<TextMesh>()!.Outline = LabelColor;
        assisted.AddComponent(new AssistedMark());
        root.Child(assisted);

        // Below the panel: the scene's best run, shown only when there is one to watch, and the
        // run sent to the web board, shown only when one is configured; side by side when both are.
        var watch = Button(replay.WatchBest.ButtonName, WatchColor, new Vector3(0, LowerRowY, 0), LowerButtonSize, Tex.IconPlay, replay.WatchBest.Caption, LowerCaptionSize);
        watch.AddComponent(new replay.WatchBestShown());
        watch.AddComponent(new replay.WatchBestBlock());
        root.Child(watch);
        var send = Button(online.SubmitReplayOffer.ButtonName, SendColor, new Vector3(0, LowerRowY, 0), LowerButtonSize, Tex.IconLeaderboard, online.SubmitReplayOffer.OfferCaption, LowerCaptionSize);
        root.Child(send);
        // What came of sending, wrapped over up to three lines under the row, light on the dimmed shaft.
        var message = Label("sendRunMessage", "", new Vector2(0, LowerRowY - 2.3f), 0.85f, Color.White, TextAlign.Center);
        message.GetComponent<TextMesh>()!.Outline = LabelColor;
        root.Child(message);
        root.AddComponent(new LowerRow { Left = watch, Right = send });

        root.AddComponent(new GameEndMenu
        {
            currentScoreTxtMesh = current.GetComponent<TextMesh>(),
            bestScoreTxtMesh = best.GetComponent<TextMesh>(),
            CoinTxtMesh = coins.GetComponent<TextMesh>(),
            TotalCoinTxtMesh = total.GetComponent<TextMesh>(),
            BonusTxtMesh = bonus.GetComponent<TextMesh>(),
            x2coinRewardButton = x2,
        });
        // Over the header, for the daily climb only: which run this was.
        var daily = Label("dailyLabel", "", new Vector2(0, 14.6f), 1.1f, AssistedColor, TextAlign.Center);
        daily.GetComponent<TextMesh>()!.Outline = LabelColor;
        root.Child(daily);
        root.AddComponent(new EndScreenLayout
        {
            X2 = x2,
            Play = root.Transform.Find("play")!.SceneObject,
            HeroesIcon = root.Transform.Find("Menu")!.Find("icon")!.SceneObject.GetComponent<SpriteRenderer>(),
            DailyText = daily.GetComponent<TextMesh>(),
        });
        root.AddComponent(new online.SubmitReplayOffer
        {
            Button = send,
            ButtonCaption = send.Transform.Find("caption")!.SceneObject.GetComponent<TextMesh>(),
            ButtonBox = send.GetComponent<BoxRenderer>(),
            MessageText = message.GetComponent<TextMesh>(),
            ReadyColor = SendColor,
        });
        return root;
    }

    private static SceneObject Divider(string name, float y)
    {
        var o = RunHud.Sprite(name, Tex.WhitePixel, 15.5f, 0.18f, SortBase + 2).At(0, y, 0.1f);
        o.GetComponent<SpriteRenderer>()!.Color = LabelColor.WithAlpha(0.3f);
        return o;
    }

    private static SceneObject Label(string name, string text, Vector2 at, float size, Color color, TextAlign anchor)
    {
        var o = new SceneObject(name).At(at.X, at.Y, 0);
        o.AddComponent(new TextMesh { Text = text, CharacterSize = size, Color = color, Anchor = anchor, SortOrder = SortBase + 5 });
        return o;
    }

    /// <summary>A solid block turned a little toward the light, with its icon and caption on the front face.</summary>
    private static SceneObject Button(string name, Color color, Vector3 at, Vector2 size, string icon, string caption, float? captionSize = null)
    {
        var o = new SceneObject(name).At(at).Rotated(-14, 10, 0);
        o.AddComponent(new BoxRenderer { Size = new Vector3(size.X, size.Y, ButtonDepth), Color = color, SortOrder = SortBase + 6 });
        o.AddComponent(new BoxCollider { Size = size, Depth = ButtonDepth });
        var front = -ButtonDepth / 2 - 0.02f;
        var iconSize = size.Y * 0.62f;
        var iconX = -size.X / 2 + iconSize * 0.5f + 0.5f;
        o.Child(RunHud.Sprite("icon", icon, iconSize, iconSize, SortBase + 7).At(iconX, 0, front));
        var label = new SceneObject("caption").At(iconX + iconSize * 0.5f + (size.X / 2 - iconX - iconSize * 0.5f) / 2, 0, front);
        label.AddComponent(new TextMesh { Text = caption, CharacterSize = captionSize ?? Math.Min(size.Y * 0.42f, 1.35f), Color = Color.White, SortOrder = SortBase + 7 });
        o.Child(label);
        return o;
    }
}

/// <summary>
/// What the end-of-run screen fits to the run it ends: the HEROES button wears the face of the hero
/// who ran; a run with no coins to double has no x2 offer, and PLAY moves up into its place rather
/// than leave a hole; a daily climb says "DAILY" and its date over the title.
/// </summary>
public sealed class EndScreenLayout : Component
{
    public SceneObject? X2, Play;
    public SpriteRenderer? HeroesIcon;
    public TextMesh? DailyText;
    /// <summary>Where PLAY stands when there is no x2 offer above it: midway between the divider and the lower buttons.</summary>
    public const float PlayAloneY = -4.6f;
    private bool _done;

    // In the first frame, after the screen has filled itself in (and decided on the x2 offer).
    protected override void OnFrame()
    {
        if (_done) return;
        _done = true;
        var scene = World.CurrentSceneName;
        var daily = scene == GameContent.DailyScene ? DailyClimb.For(World).Current ?? DailyClimb.Today(World.Clock) : null;
        var hero = daily != null
            ? DailyClimb.Pick(World, daily).character.Hero
            : GameContent.Of(World).Characters.All.FirstOrDefault(c => c.RunScene == scene)?.Hero ?? 0;
        if (HeroesIcon != null) HeroesIcon.Texture = Tex.HeroPortrait(hero);
        if (DailyText != null) DailyText.Text = daily != null ? RunHud.DailyLabel(daily) : "";
        if (X2 is { ActiveSelf: false } && Play != null)
        {
            var p = Play.Transform.LocalPosition;
            Play.Transform.LocalPosition = p with { Y = PlayAloneY };
        }
    }
}

/// <summary>
/// The two buttons under the end-of-run panel: each appears only when it has something to do, so
/// one alone sits in the middle and two share the row.
/// </summary>
public sealed class LowerRow : Component
{
    public SceneObject? Left, Right;

    protected override void OnFrame()
    {
        var both = Left is { ActiveSelf: true } && Right is { ActiveSelf: true };
        Place(Left, both ? -RunEndMenu.LowerRowX : 0);
        Place(Right, both ? RunEndMenu.LowerRowX : 0);
    }

    private static void Place(SceneObject? o, float x)
    {
        if (o == null) return;
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}

/// <summary>A stretched pixel-art panel that keeps its corners and borders crisp: nine quads from one texture.</summary>
public static class Panel
{
    /// <param name="texW">texture width in pixels</param>
    /// <param name="texH">texture height in pixels</param>
    /// <param name="slice">corner size in pixels</param>
    /// <param name="size">the panel's size in world units</param>
    /// <param name="cornerUnits">the corners' size in world units</param>
    public static SceneObject NineSlice(string name, string texture, int texW, int texH, int slice, Vector2 size, float cornerUnits, int sortOrder)
    {
        var root = new SceneObject(name);
        float su = slice / (float)texW, sv = slice / (float)texH;
        float[] us = { 0, su, 1 - su, 1 }, vs = { 0, sv, 1 - sv, 1 };
        float[] xs = { -size.X / 2, -size.X / 2 + cornerUnits, size.X / 2 - cornerUnits, size.X / 2 };
        float[] ys = { -size.Y / 2, -size.Y / 2 + cornerUnits, size.Y / 2 - cornerUnits, size.Y / 2 };
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var part = new SceneObject($"{name}{i}{j}").At((xs[i] + xs[i + 1]) / 2, (ys[j] + ys[j + 1]) / 2, 0);
            var r = part.AddComponent(new SpriteRenderer { Size = new Vector2(xs[i + 1] - xs[i], ys[j + 1] - ys[j]), Texture = texture, SortOrder = sortOrder });
            r.Material.MainTextureOffset = new Vector2(us[i], vs[j]);
            r.Material.MainTextureScale = new Vector2(us[i + 1] - us[i], vs[j + 1] - vs[j]);
            root.Child(part);
        }
        return root;
    }
}
