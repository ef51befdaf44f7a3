using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.run;
using Vantoro.Game.progress;

namespace Vantoro.Game.scenes;

/// <summary>
/// The run's interface, drawn by the interface camera only: score, coins, hearts, magnet, the power
/// indicator, the boss warning and the first-run tutorial.
/// </summary>
public static class RunHud
{
    /// <summary>Background tints of the power indicator: [0] bee, [2] ninja and squirrel; [1] is unused.</summary>
    public static readonly Color[] PowerColors =
    {
        Color.FromHex("ffc23a"), Color.FromHex("7ad0ff"), Color.FromHex("ff6a5a"),
    };

    public const float TopRowY = 17.3f;

    /// <summary>What the daily climb's run and end screen say it is: "DAILY 2026-12-24".</summary>
    public static string DailyLabel(string date) => progress.DailyEntry.Title + " " + date;
    /// <summary>The dark ink the hearts are outlined with, under the score and the coin count.</summary>
    public static readonly Color TextOutline = Color.FromHex("1b1423e6");
    /// <summary>Art pixels per world unit of the interface (the run's pixel density).</summary>
    public const float PixelsPerUnit = 8f;

    /// <summary>
    /// The fields start as null in spite of their types and are filled step by step, so read them
    /// only from the object Build returns.
    /// </summary>
    public sealed class Parts
    {
        public SceneObject Root = null!;
        public SceneObject Tutorial = null!;
        /// <summary>
        /// Index 0 is the leftmost heart. Only the full hearts are here; the empty slots behind
        /// them are not exposed.
        /// </summary>
        public SceneObject?[] Hearts = new SceneObject?[3];
        public SceneObject BossWarning = null!;
        public TextMesh CoinText = null!;
        public SceneObject CoinGroup = null!;
        public SceneObject MagnetIcon = null!;
        /// <summary>
        /// Shared by the three icons and the powerDisplayer, so a texture set here changes all
        /// three pictures together.
        /// </summary>
        public Material PowerMaterial = null!;
        public Material PowerBackMaterial = null!;
        public Renderer?[] PowerIcons = new Renderer?[3];
        public SceneObject Score = null!;
    }

    /// <param name="reducedFlashing">the assist: the boss warning stands still and dimmed instead of blinking</param>
    /// <param name="dailyDate">the daily climb's date: under the score, "DAILY" and the date say which run this is</param>
    public static Parts Build(int theme, bool reducedFlashing = false, string? dailyDate = null)
    {
        var p = new Parts { Root = new SceneObject("RunHud") };
        var root = p.Root;
        if (dailyDate != null)
        {
            var daily = new SceneObject("dailyLabel").At(0, TopRowY - 1.5f, 0);
            daily.AddComponent(new TextMesh { Text = DailyLabel(dailyDate), CharacterSize = 1.0f, Anchor = TextAlign.Center, Color = Color.FromHex("ffe27a"), Outline = TextOutline, SortOrder = 10 });
            root.Child(daily);
        }

        // score, top centre
        var score = new SceneObject("scoreDisplayer").At(0, TopRowY + 0.4f, 0);
        score.AddComponent(new TextMesh { Text = "0", CharacterSize = 2.2f, Anchor = TextAlign.Center, Color = Color.White, Outline = TextOutline, SortOrder = 10 });
        score.AddComponent(new ScoreDisplayer { incrementSpeed = RunScene.IncrementSpeed });
        root.Child(score);
        p.Score = score;

        // coins, top left
        var coins = new SceneObject("CoinHide").At(-8.6f, TopRowY, 0);
        coins.Child(Sprite("coinIcon", Tex.CoinIcon, 1.6f, 1.6f, 10));
        var coinText = new SceneObject("coinText").At(0.95f, 0, 0);
        p.CoinText = coinText.AddComponent(new TextMesh { Text = ": 0", CharacterSize = 1.5f, Anchor = TextAlign.Left, Color = Color.FromHex("ffe27a"), Outline = TextOutline, SortOrder = 10 });
        coins.Child(coinText);
        root.Child(coins);
        p.CoinGroup = coins;

        p.MagnetIcon = Sprite("MagnetIcon", Tex.MagnetIcon, 1.6f, 1.6f, 10).At(-8.6f, TopRowY - 2.1f, 0).Inactive();
        root.Child(p.MagnetIcon);

        // hearts, top right: empty slots under the three icons
        for (var i = 0; i < 3; i++)
        {
            var x = 5.4f + i * 1.65f;
            root.Child(Sprite("heartSlot" + i, Tex.HeartEmpty, 1.5f, 1.5f, 9).At(x, TopRowY, 0));
            var heart = Sprite("heart" + i, Tex.HeartFull, 1.5f, 1.5f, 10).At(x, TopRowY, 0);
            root.Child(heart);
            p.Hearts[i] = heart;
        }

        PowerIndicator(p);
        p.BossWarning = BossWarning(reducedFlashing);
        root.Child(p.BossWarning);
        p.Tutorial = Tutorial();
        root.Child(p.Tutorial);
        // The hint is for the run: once the end-of-run screen stands, it would only sit over its buttons.
        root.AddComponent(new HideWhenRunEnds { targets = new SceneObject?[] { p.Tutorial } });

        SetLayer(root, RunScene.HudLayer);
        return p;
    }

    /// <summary>Three icons below the coins, one shared picture and one shared tinted background.</summary>
    private static void PowerIndicator(Parts p)
    {
        p.PowerMaterial = new Material(Tex.PowerIconSheet(0)) { Name = "powerMat" };
        p.PowerBackMaterial = new Material(Tex.PowerIconBack) { Name = "powerUIbackGround" };
        p.PowerBackMaterial.SetColor(Material.TintColor, PowerColors[0]);
        var glowMaterial = new Material(Tex.PowerIconGlow) { Name = "powerUIglow" };

        var group = new SceneObject("powerIndicator").At(-7.9f, 12.4f, 0);
        group.AddComponent(new PowerDisplayer
        {
            bird = Tex.PowerIconSheet(0), shuriken = Tex.PowerIconSheet(1), squirrel = Tex.PowerIconSheet(2),
            thisMat = p.PowerMaterial,
        });
        for (var i = 0; i < 3; i++)
        {
            var slot = new SceneObject("powerSlot" + i).At(i * 2.6f, 0, 0);
            // The background's scale pulses around 2 × target (± 1); its sprites are sized for that.
            var back = new SceneObject("backGround").Scaled(4, 4, 1);
            var backSprite = new SceneObject("back");
            var backRenderer = backSprite.AddComponent(new SpriteRenderer { Size = new Vector2(0.6f, 0.6f), SortOrder = 8, Material = p.PowerBackMaterial });
            var glowSprite = new SceneObject("glow");
            var glowRenderer = glowSprite.AddComponent(new SpriteRenderer { Size = new Vector2(0.8f, 0.8f), SortOrder = 7, Material = glowMaterial });
            glowRenderer.Material.SetColor(Material.TintColor, new Color(1, 1, 1, 0.55f));
            back.Child(glowSprite).Child(backSprite);

            var icon = new SceneObject("powerIcon" + i);
            var iconRenderer = icon.AddComponent(new SpriteRenderer { Size = new Vector2(1.9f, 1.9f), SortOrder = 9, Material = p.PowerMaterial });
            icon.AddComponent(new PowerIndicatorItem
            {
                backGround = back.Transform, backGroundRender = backRenderer, backGroundRender2 = glowRenderer,
                target = new Vector3(2, 2, 1), speed = 6f + i, count = i * 0.7f, mat = p.PowerMaterial,
                colCount = Tex.PowerIconSheetFrames, rowCount = 1, totalCells = Tex.PowerIconSheetFrames, fps = 6,
            });
            slot.Child(back).Child(icon);
            group.Child(slot);
            p.PowerIcons[i] = iconRenderer;
        }
        p.Root.Child(group);
    }

    /// <summary>The boss warning: a blinking banner between two hazard stripes.</summary>
    /// <summary>How bright the boss warning stays with the reduced-flashing assist.</summary>
    public const float DimmedWarning = 0.6f;

    private static SceneObject BossWarning(bool reducedFlashing)
    {
        var o = new SceneObject("TextIsBoss").At(0, 4, 0).Inactive();
        foreach (var y in new[] { 2.9f, -2.9f })
        {
            var stripe = new SceneObject("stripe").At(0, y, 0);
            var r = stripe.AddComponent(new SpriteRenderer { Size = new Vector2(2 * RunScene.ViewHalfWidth, 0.9f), Texture = Tex.WarningStripe, SortOrder = 11 });
            r.Material.MainTextureScale = new Vector2(2 * RunScene.ViewHalfWidth * PixelsPerUnit / 16f, 0.9f * PixelsPerUnit / 8f);
            if (reducedFlashing) r.Color = r.Color.WithAlpha(DimmedWarning);
            else stripe.AddComponent(new ScrollWall { uvAnimationRate = new Vector2(y > 0 ? 1.5f : -1.5f, 0) });
            o.Child(stripe);
        }
        var veil = new SceneObject("veil");
        veil.AddComponent(new SpriteRenderer { Size = new Vector2(2 * RunScene.ViewHalfWidth, 5f), Texture = Tex.TutorialVeil, SortOrder = 10 });
        o.Child(veil);
        var banner = Sprite("warning", Tex.BossWarning, 180 / PixelsPerUnit, 40 / PixelsPerUnit, 12);
        if (reducedFlashing)
        {
            var dim = banner.GetComponent<SpriteRenderer>()!;
            dim.Color = dim.Color.WithAlpha(DimmedWarning);
            o.Child(banner);
            return o;
        }
        var blink = banner.AddComponent(new ClipPlayer { PlayOnStart = "blink" });
        blink.Add(new Clip("blink")
        {
            Scale = new Track().Key(0, 1, 1, 1).Key(0.25f, 1.08f, 1.08f, 1).Key(0.5f, 1, 1, 1),
            Wrap = WrapMode.Loop,
        });
        o.Child(banner);
        return o;
    }

    /// <summary>The first-run hint at the bottom of the screen: a tapping hand between two arrows.</summary>
    private static SceneObject Tutorial()
    {
        // Unlike the boss warning, this group starts active, so a run that should not show the
        // hint has to hide it through Parts.Tutorial.
        var o = new SceneObject("Tutorial").At(0, -15.2f, 0);
        var ring = Sprite("ring", Tex.TutorialRing, 3f, 3f, 10).At(0, 0.6f, 0);
        var pulse = ring.AddComponent(new ClipPlayer { PlayOnStart = "pulse" });
        // Grows for 0.8 s and shrinks in 0.2 s; the hand's clip also lasts 1 s, which keeps the
        // two loops in step.
        pulse.Add(new Clip("pulse") { Scale = new Track().Key(0, 0.6f, 0.6f, 1).Key(0.8f, 1.3f, 1.3f, 1).Key(1f, 0.6f, 0.6f, 1), Wrap = WrapMode.Loop });
        o.Child(ring);
        var hand = Sprite("hand", Tex.TutorialHand(0), 3f, 3.5f, 11).At(0.6f, -0.8f, 0);
        var tap = hand.AddComponent(new ClipPlayer { PlayOnStart = "tap" });
        // The first and last keys repeat the position given to the hand above, so change them
        // together. The tap lowers it by 0.7, to -1.5.
        tap.Add(new Clip("tap") { Position = new Track().Key(0, 0.6f, -0.8f, 0).Key(0.4f, 0.6f, -1.5f, 0).Key(1f, 0.6f, -0.8f, 0), Wrap = WrapMode.Loop });
        o.Child(hand);
        o.Child(Sprite("arrowLeft", Tex.TutorialArrowLeft, 2f, 1.5f, 10).At(-4.2f, 0.6f, 0));
        o.Child(Sprite("arrowRight", Tex.TutorialArrowRight, 2f, 1.5f, 10).At(4.2f, 0.6f, 0));
        var text = new SceneObject("tapText").At(0, 3.2f, 0);
        text.AddComponent(new TextMesh { Text = "TAP TO LEAP", CharacterSize = 1.4f, Color = Color.White, Outline = TextOutline, SortOrder = 11 });
        o.Child(text);
        return o;
    }

    /// <summary>
    /// Returns a detached object at the origin, which the caller places and attaches. The
    /// end-of-run menu builds its sprites with it too.
    /// </summary>
    internal static SceneObject Sprite(string name, string texture, float w, float h, int sort)
    {
        var o = new SceneObject(name);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(w, h), Texture = texture, SortOrder = sort });
        return o;
    }

    /// <summary>
    /// Recursive: sets the object itself, then its children at every depth, overwriting any layer
    /// they had.
    /// </summary>
    internal static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var c in o.Transform.Children) SetLayer(c.SceneObject, layer);
    }
}
