using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.hazards;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.shell;
using Vantoro.Game.sound;
using Vantoro.Game.content;

namespace Vantoro.Game.scenes;

/// <summary>
/// Builds a run scene: the shaft (walls, background layers), the hero, the spawner, the score and the
/// interface. Every run scene uses it with its own theme (scenery) and character (hero art).
/// </summary>
public static class RunScene
{
    /// <summary>Layer of the interface objects, drawn only by the interface camera.</summary>
    public const int HudLayer = 5;
    public const float ViewHalfWidth = 11.25f, ViewHalfHeight = 20f;
    /// <summary>The hero's origin on either wall (x × x above 90, so it counts as clinging).</summary>
    public const float HeroWallX = 9.6f;
    public const float HeroY = -9f;
    /// <summary>Where the hero's hands meet the wall.</summary>
    public const float WallFaceX = 9.95f;
    public const float WallWidth = Tex.WallW / 8f;
    public const int WallSegments = 5;
    public const float WallSegmentHeight = NewBoundGenerator.WrapSpan / WallSegments;
    /// <summary>At 60 ticks a second: 10 points a second.</summary>
    public const float IncrementSpeed = 30f;
    /// <summary>A boss about every minute; a boss lives about 42 s, so two never come back to back.</summary>
    public const int BossInterval = 600;
    public const float SpawnInterval = 2.5f;
    public const float LeapClipSpeed = 2.6f;
    public const float RunFramesPerSecond = 8f;
    public const float PowerClipLength = 0.45f;
    /// <summary>The hero's picture: its size in local units and where its origin sits (the hands, near the wall).</summary>
    public const float HeroSpriteSize = 0.5f, HeroPivotX = 0.8f;
    /// <summary>
    /// How far the drawn hero moves when its x scale changes sign: the picture turns about its origin,
    /// which is off its centre. A leap starts this far out from the wall so the hero doesn't twitch
    /// into the wall as it turns toward the other one.
    /// </summary>
    public const float HeroTurnShift = 2 * (HeroPivotX - 0.5f) * HeroSpriteSize * Player.XScale;

    /// <param name="bossKinds">The boss rows to take this run's bosses from; the game's own by default.</param>
    /// <param name="dailyDate">the date of a daily climb, which its run says on screen; null for any other run</param>
    public static void Build(SceneBuilder b, int theme, int character, IReadOnlyList<BossKind>? bossKinds = null, string? dailyDate = null)
    {
        // First-launch keys, the sound-effect player and the ad wrapper, for a run started directly.
        Startup.AddProcessPieces(b);
        // Hazards are ringed in the colour that stands out from this shaft's background.
        // The assist options the run started with (all off in a normal run).
        var assist = AssistOptions.Of(b.World);
        HazardOutline.UseTheme(b.World, theme, assist.HazardOutlines ? AssistOptions.OutlineStrength : 1f);

        var mainCam = MainCamera(ArtTables.Of(b.World).Themes[theme].Sky, assist.ReducedFlashing);
        b.Add(mainCam);
        var uiCam = new SceneObject("UiCamera").At(0, 0, -10);
        var uiCamera = uiCam.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = ViewHalfHeight, Depth = 1, Clear = CameraClear.DepthOnly,
            CullingMask = 1 << HudLayer,
        });
        b.Add(uiCam);

        b.Add(new SceneObject("staticSpeed")).AddComponent(new StaticSpeed());
        Background(b, theme);
        for (var i = 0; i < WallSegments; i++) b.Add(WallSegment(theme, i));

        b.Add(BackgroundMusic.Create(Snd.MusicRun));

        var hud = RunHud.Build(theme, assist.ReducedFlashing, dailyDate);
        b.Add(hud.Root);

        var bosses = RunContent.Bosses(theme, bossKinds);
        foreach (var boss in bosses) b.Add(boss);

        var hero = Hero(character, theme, hud, bosses, mainCam.GetComponent<GrayscaleEffect>()!);
        // A boss fades in as it appears and fades back while the hero is high in the view.
        foreach (var boss in bosses)
            if (boss.GetComponent<DecreaseAlpha>() is { } fade) fade.PlayerTransform = hero.SceneObject.Transform;
        b.Add(hero.SceneObject);
        b.Add(hero.audio);

        var bubble = RunContent.ShieldBubble();
        if (bubble.GetComponent<ShieldPosition>() is { } follow) follow.target = hero.SceneObject.Transform;
        hero.component.shiledRender = bubble.GetComponent<Renderer>();
        if (hero.component.shiledRender != null) hero.component.shiledRender.Enabled = false;
        b.Add(bubble);

        var effects = new[] { RunContent.Effect(0), RunContent.Effect(1), RunContent.Effect(2) };
        hero.component.particleEfects = effects;

        var spawner = new SceneObject("GameControllerVantoro");
        spawner.AddComponent(new GameController
        {
            objects = RunContent.Segments(theme),
            preloadParticles = effects,
            repeatTime = SpawnInterval,
            UiCam = uiCamera,
        });
        b.Add(spawner);

        b.Add(new SceneObject("TapToJump")).AddComponent(new TapToJump { hero = hero.component });
        // Pause, the pause panel and the exit confirmation; a press on them never reaches the hero.
        b.Add(RunButtons.Create(b.World));
    }

    /// <summary>How dark the view turns during the power move with the reduced-flashing assist (instead of grey).</summary>
    public const float PowerDim = 0.35f;

    /// <param name="c">The colour the camera clears to: the theme's sky, which matches its far layer.</param>
    private static SceneObject MainCamera(Col c, bool reducedFlashing)
    {
        var o = new SceneObject("Main Camera", "MainCamera").At(0, 0, -10);
        o.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = ViewHalfHeight, Depth = 0, Clear = CameraClear.Background,
            Background = Color.FromBytes(c.R, c.G, c.B), CullingMask = ~(1 << HudLayer),
        });
        var gray = o.Add<GrayscaleEffect>(g => g.Enabled = false);
        if (reducedFlashing)
        {
            // A dark veil in front of the shaft stands in for the grey screen.
            var veil = new SceneObject("powerDim").At(0, 0, 9).Inactive();
            veil.AddComponent(new SpriteRenderer { Size = new Vector2(2 * ViewHalfWidth, 2 * ViewHalfHeight), Texture = Tex.WhitePixel, Color = new Color(0, 0, 0, PowerDim), SortOrder = 100 });
            o.Child(veil);
            gray.Dim = veil;
        }
        return o;
    }

    /// <summary>Three layers behind the walls, each sliding at its own pace for depth.</summary>
    private static void Background(SceneBuilder b, int theme)
    {
        var far = new SceneObject("BackgroundFar").At(0, 0, 30);
        far.AddComponent(new SpriteRenderer { Size = new Vector2(2 * ViewHalfWidth, 2 * ViewHalfHeight), Texture = Tex.BackFar(theme), SortOrder = -100 });
        far.AddComponent(new ScrollWall { uvAnimationRate = new Vector2(0, 0.03f) });
        b.Add(far);

        // A darker copy of the near layer that drifts down slowly and leaves after a minute or so.
        const float midTiles = 4;
        var mid = new SceneObject("BackgroundDrift").At(0, 2 * ViewHalfHeight * midTiles / 2 - ViewHalfHeight, 25).Scaled(-1, 1, 1);
        var midRenderer = mid.AddComponent(new SpriteRenderer
        {
            Size = new Vector2(2 * ViewHalfWidth, 2 * ViewHalfHeight * midTiles), Texture = Tex.BackNear(theme), SortOrder = -95,
            Color = new Color(0.45f, 0.5f, 0.55f, 0.7f),
        });
        midRenderer.Material.MainTextureScale = new Vector2(1, midTiles);
        mid.AddComponent(new BackgroundTranslate { speed = -0.6f });
        b.Add(mid);

        var near = new SceneObject("BackgroundNear").At(0, 0, 20);
        near.AddComponent(new SpriteRenderer { Size = new Vector2(2 * ViewHalfWidth, 2 * ViewHalfHeight), Texture = Tex.BackNear(theme), SortOrder = -90 });
        near.AddComponent(new ScrollWall { uvAnimationRate = new Vector2(0, 0.12f) });
        b.Add(near);
    }

    /// <summary>One wall segment: a root on the shaft's axis carrying the left and the right wall.</summary>
    internal static SceneObject WallSegment(int theme, int index)
    {
        // Roots from -90 to 30: together they span 150 units, and the view is always covered.
        var y = -90f + index * WallSegmentHeight;
        var root = new SceneObject("WallSegment" + index).At(0, y, 0);
        root.AddComponent(new NewBoundGenerator());
        var cx = WallFaceX + WallWidth / 2;
        root.Child(WallSide("WallLeft", theme, -cx, 1));
        root.Child(WallSide("WallRight", theme, cx, -1));
        return root;
    }

    private static SceneObject WallSide(string name, int theme, float x, float mirror)
    {
        var o = new SceneObject(name).At(x, 0, 0).Scaled(mirror, 1, 1);
        var r = o.AddComponent(new SpriteRenderer { Size = new Vector2(WallWidth, WallSegmentHeight), Texture = Tex.Wall(theme), SortOrder = 10 });
        // Two whole texture periods per segment, so the seams between segments never show.
        r.Material.MainTextureScale = new Vector2(1, 2);
        return o;
    }

    internal sealed record HeroParts(SceneObject SceneObject, Player component, SceneObject audio);

    private static HeroParts Hero(int character, int theme, RunHud.Parts hud, SceneObject[] bosses, GrayscaleEffect gray)
    {
        var o = new SceneObject("Player", "Player").At(-HeroWallX, HeroY, 0).Scaled(-Player.XScale, Player.YScale, Player.ZScale);
        // The y scale is -10 in every state: the picture is flipped back so the hero stands upright.
        o.AddComponent(new SpriteRenderer
        {
            Size = new Vector2(HeroSpriteSize, HeroSpriteSize), Pivot = new Vector2(HeroPivotX, 0.5f), FlipY = true, SortOrder = 30,
            Texture = Tex.HeroRun(character, 0),
        });
        o.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 0.38f), Offset = new Vector2(-0.14f, 0) });
        o.AddComponent(new Body
        {
            IsKinematic = false, FreezeX = true, FreezeY = true, FreezeZ = true, FreezeRotation = true,
            Mass = 2f, GravityScale = 3f,
        });
        var clips = o.AddComponent(new ClipPlayer());
        foreach (var clip in HeroClips.All()) clips.Add(clip);

        var audio = new SceneObject("PlayerAudio");
        AudioSource Source(string clip, bool loop = false, bool playNow = false, float volume = 1f) =>
            audio.AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnCreated = playNow, Volume = volume });

        string[] Frames(Func<int, string> f) => Enumerable.Range(0, Tex.HeroRunFrames).Select(f).ToArray();

        var p = o.AddComponent(new Player
        {
            isLeft = true,
            animSpeed = LeapClipSpeed,
            runAnimationTextureSpeed = RunFramesPerSecond,
            runTextures = Frames(i => Tex.HeroRun(character, i)),
            jumpTextures = Frames(i => Tex.HeroJump(character, i)),
            fallTextures = Frames(i => Tex.HeroFall(character, i)),
            powerAnimationTextures1 = Frames(i => Tex.HeroPower(character, Tex.PowerSetBee, i)),
            powerAnimationTextures2 = Frames(i => Tex.HeroPower(character, Tex.PowerSetSquirrel, i)),
            powerAnimationTextures3 = Frames(i => Tex.HeroPower(character, Tex.PowerSetNinja, i)),
            jumpAudio = Source(Snd.Jump),
            runAudio = Source(Snd.Run, loop: true),
            deathAudio = Source(Snd.Death),
            slashAudio = Source(Snd.Slash),
            sqKillAudio = Source(Snd.SquirrelKill),
            beeKillAudio = Source(Snd.BeeKill),
            // The power loop runs from the start, silent until a power move turns it up.
            powerAudio = Source(Snd.Power, loop: true, playNow: true, volume: 0f),
            shieldAudio = Source(Snd.ShieldOn),
            Tutorial = hud.Tutorial,
            listHearts = hud.Hearts,
            Heart_Prefab = RunContent.HeartTemplate,
            scoreShowBoss1 = BossInterval,
            Bosses = bosses,
            TextIsBoss = hud.BossWarning,
            myText = hud.CoinText,
            CoinHide = hud.CoinGroup,
            MagnetIcon = hud.MagnetIcon,
            grayEffect = gray,
            bird = Tex.PowerIconSheet(0),
            shuriken = Tex.PowerIconSheet(1),
            squirrel = Tex.PowerIconSheet(2),
            powerMat = hud.PowerMaterial,
            powerUIbackGroundMaterial = hud.PowerBackMaterial,
            powerRenderers = hud.PowerIcons,
            powerColor = RunHud.PowerColors,
            playAgainMenu = RunEndMenu.Template,
        });
        return new HeroParts(o, p, audio);
    }
}

/// <summary>The hero's seven clips. Leaps carry it from wall to wall in an arc; the code mirrors it and swaps frames.</summary>
public static class HeroClips
{
    /// <summary>How high the leap's arc rises above the hero's height on the walls.</summary>
    public const float LeapRise = 3.2f;
    public const int ArcSteps = 10;
    /// <summary>The power moves keep to the middle of the shaft: they finish what comes their way, they don't hunt.</summary>
    public const float PowerBand = 2.6f;
    /// <summary>Clip time of the sweep; the rest of the clip carries the hero back to the right wall.</summary>
    public const float Sweep = RunScene.PowerClipLength * 0.85f;

    public static IEnumerable<Clip> All()
    {
        yield return Leap(Player.LeftToRightJump, -RunScene.HeroWallX, RunScene.HeroWallX);
        yield return Leap(Player.RightToLeftJump, RunScene.HeroWallX, -RunScene.HeroWallX);
        yield return PowerSpin();
        yield return PowerBounce();
        yield return PowerDash();
        yield return Die(Player.LeftToDie, 1);
        yield return Die(Player.RightToDie, -1);
    }

    private static Clip Leap(string name, float fromX, float toX)
    {
        var track = new Track();
        // The leap turns the hero toward the other wall in its first tick; starting the path out by
        // the turn's shift keeps the drawn hero where it was on the wall.
        var startX = fromX + MathF.Sign(toX - fromX) * RunScene.HeroTurnShift;
        for (var i = 0; i <= ArcSteps; i++)
        {
            var t = i / (float)ArcSteps;
            // Ease out of the wall and into the other one; the rise is a parabola over the leap.
            var e = t * t * (3 - 2 * t);
            track.Key(t, startX + (toX - startX) * e, RunScene.HeroY + LeapRise * 4 * t * (1 - t), 0);
        }
        return new Clip(name) { Position = track };
    }

    // The power clips play at speed 0.1 under time scale 2: one unit of clip time lasts 10 s of game
    // time (5 s of real time). Each starts in the middle of the shaft and ends on the right wall.
    private static Clip PowerSpin()
    {
        var pos = new Track();
        var steps = 16;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var a = t * MathF.Tau * 2;
            pos.Key(t * Sweep, PowerBand * MathF.Sin(a), RunScene.HeroY + 5 + 2.5f * MathF.Sin(2 * a), 0);
        }
        pos.Key(RunScene.PowerClipLength, RunScene.HeroWallX, RunScene.HeroY, 0);
        var rot = new Track().Key(0, 0, 0, 0).Key(Sweep, 0, 0, 360 * 4).Key(RunScene.PowerClipLength, 0, 0, 360 * 4);
        return new Clip(Player.PowerAnimation1) { Position = pos, Rotation = rot };
    }

    private static Clip PowerBounce()
    {
        var pos = new Track();
        var steps = 12;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            pos.Key(t * Sweep, (i % 2 == 0 ? -1 : 1) * PowerBand * (1 - t * 0.3f), RunScene.HeroY + 2 + 7 * MathF.Abs(MathF.Sin(t * MathF.PI * 3)), 0);
        }
        pos.Key(RunScene.PowerClipLength, RunScene.HeroWallX, RunScene.HeroY, 0);
        return new Clip(Player.PowerAnimation2) { Position = pos };
    }

    private static Clip PowerDash()
    {
        var pos = new Track();
        var steps = 8;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            pos.Key(t * Sweep, i % 2 == 0 ? -PowerBand : PowerBand, RunScene.HeroY + 3 + 6 * t, 0);
        }
        pos.Key(RunScene.PowerClipLength, RunScene.HeroWallX, RunScene.HeroY, 0);
        var rot = new Track().Key(0, 0, 0, 0).Key(Sweep / 2, 0, 0, -20).Key(Sweep, 0, 0, 0);
        return new Clip(Player.PowerAnimation3) { Position = pos, Rotation = rot };
    }

    /// <summary>The death tumble: rotation only, so the knock-back of the body carries the hero.</summary>
    private static Clip Die(string name, float direction)
    {
        var rot = new Track().Key(0, 0, 0, 0).Key(1.5f, 0, 0, direction * -540);
        return new Clip(name) { Rotation = rot };
    }
}
