using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>
/// The hero: clings to one wall, leaps to the other on a tap, kills what it touches, takes hits,
/// runs the power move, dies and ends the run. This file holds its data, its start, its per-frame
/// work and the leap; contacts, the power move and death are in the other parts of the class.
/// </summary>
[LogName("player")]
public partial class Player : Component
{
    // ---- shared state ----
    // The run's shared values and the hero slot live on the world (see RunValues and WorldSlots).
    private ref Player? instance => ref World.Slots.Hero;
    private ref int health => ref World.Run.health;
    private ref bool isStopGame => ref World.Run.isStopGame;

    // ---- movement and animation ----
    public bool isLeft = true;
    public float animSpeed = 1f;
    public Transform? thisTransform;
    public string[] runTextures = Array.Empty<string>();
    public string[] jumpTextures = Array.Empty<string>();
    public string[] fallTextures = Array.Empty<string>();
    public string[] powerAnimationTextures1 = Array.Empty<string>();
    public string[] powerAnimationTextures2 = Array.Empty<string>();
    public string[] powerAnimationTextures3 = Array.Empty<string>();
    public Material? playerMaterial;
    public ClipPlayer? myAnimation;
    public ClipPlayer? playerAnimations;
    public float runAnimationTextureCount;
    public float runAnimationTextureSpeed;

    // ---- sounds ----
    public AudioSource? jumpAudio;
    public AudioSource? runAudio;
    public AudioSource? deathAudio;
    public AudioSource? slashAudio;
    public AudioSource? sqKillAudio;
    public AudioSource? beeKillAudio;
    public AudioSource? powerAudio;
    public AudioSource? shieldAudio;

    // ---- tutorial, hearts, coins, magnet, shield ----
    public SceneObject? Tutorial;
    public int demTutorial;
    public int numberHeart = 2;
    public SceneObject?[] listHearts = new SceneObject?[3];
    public int scoreHeart;
    public Template? Heart_Prefab;
    public bool _showHeartPrefab;
    public int scoreShowBoss1 = 50;
    /// <summary>The run's bosses (scene data), inactive until an announcement picks one.</summary>
    public SceneObject[] Bosses = Array.Empty<SceneObject>();
    public SceneObject? Boss1 => BossAt(0);
    public SceneObject? Boss2 => BossAt(1);
    public SceneObject? Boss3 => BossAt(2);
    private SceneObject? BossAt(int i) => i < Bosses.Length ? Bosses[i] : null;
    public SceneObject? TextIsBoss;
    public int coin;
    public TextMesh? myText;
    public SceneObject? CoinHide;
    public bool _magnetActive;
    public SceneObject? MagnetIcon;
    public bool isShield;
    public Renderer? shiledRender;

    // ---- power combo ----
    /// <summary>-1 after the start, 0 after a combo kill, after the power move and after death; <see cref="PowerMoveCount"/> while the power move runs.</summary>
    public int powerCount;
    public const int PowerMoveCount = 2;
    /// <summary>The power move runs (a chain of two kills of one kind started it, its clip is not over).</summary>
    public bool PowerMoveRunning => powerCount == PowerMoveCount;
    public bool isBird;
    public bool isShuriken;
    public bool isSquirrel;
    public bool isForeverDie;
    public float powerScaleTime;
    public float inverse = -1f;
    public GrayscaleEffect? grayEffect;
    public Template?[] particleEfects = new Template?[3];
    public string? bird;
    public string? shuriken;
    public string? squirrel;
    public Material? powerMat;
    public Material? powerUIbackGroundMaterial;
    public Renderer?[] powerRenderers = new Renderer?[3];
    public Color[] powerColor = Array.Empty<Color>();

    // ---- death and end of run ----
    public bool dieOnce;
    public Template? playAgainMenu;
    public int counterReset;
    public int counterForAds;
    public bool isDied;

    public const string LeftToRightJump = "leftToRightJump";
    public const string RightToLeftJump = "rightToLeftJump";
    public const string PowerAnimation1 = "powerAnimation1";
    public const string PowerAnimation2 = "powerAnimation2";
    public const string PowerAnimation3 = "powerAnimation3";
    public const string LeftToDie = "leftToDie";
    public const string RightToDie = "rightToDie";
    /// <summary>Power clips play this slowly (under time scale 2), so their length sets the power move's duration.</summary>
    public const float PowerClipSpeed = 0.1f;
    public const float DieClipSpeed = 0.8f;
    /// <summary>x × x below this: the hero is away from both walls (|x| under about 9.49).</summary>
    public const float AwayFromWallsSq = 90f;
    public static readonly Vector3 HeartSpawnPoint = new(-100, 30, 0);
    public const float XScale = 7f, YScale = -10f, ZScale = 0.3f;

    protected override void OnCreated()
    {
        // The world's one hero; a later one of the same world takes over once the first is gone.
        Claim(ref instance);
    }

    protected override void OnBeforeFirstFrame()
    {
        scoreHeart = Random.Range(129, 201);
        demTutorial = Prefs.Get(SavedKeys.DemTutorial);
        if (demTutorial == 1) Tutorial?.SetActive(false);
        Time.TimeScale = 1;
        FetchParts();
        health = 1;
        SetClipSpeed(LeftToRightJump, animSpeed);
        SetClipSpeed(RightToLeftJump, animSpeed);
        SetClipSpeed(PowerAnimation1, PowerClipSpeed);
        SetClipSpeed(PowerAnimation2, PowerClipSpeed);
        SetClipSpeed(PowerAnimation3, PowerClipSpeed);
        thisTransform = Transform;
        switchOffPowerRenderes();
        counterReset = Prefs.Get(SavedKeys.CounterReset);
        counterForAds = Prefs.Get(SavedKeys.CountShowAds);
        isStopGame = false;
        // A run starts without a shield, so its bubble starts closed: a run left while shielded
        // (back to the menu) would otherwise open the next run's bubble with no shield behind it.
        World.Run.transitionState = 0;
        // The unbreakable-shield assist: the run starts shielded (and the shield then holds).
        if (AssistOptions.Of(World).UnbreakableShield) TakeShield();
    }

    /// <summary>The shield as a shield pick-up gives it: held, shown, and known to the bubble.</summary>
    private void TakeShield()
    {
        isShield = true;
        if (shiledRender != null) shiledRender.Enabled = true;
        World.Run.transitionState = 1;
    }

    /// <summary>A shield that never breaks (an assist) absorbs every hit and stays.</summary>
    private bool ShieldHolds => AssistOptions.Of(World).UnbreakableShield;

    private void FetchParts()
    {
        myAnimation = GetComponent<ClipPlayer>();
        playerAnimations = myAnimation;
        playerMaterial = GetComponent<Renderer>()?.Material;
        thisTransform ??= Transform;
    }

    private void SetClipSpeed(string clip, float speed)
    {
        if (playerAnimations?[clip] is { } c) c.Speed = speed;
    }

    protected override void OnFrame()
    {
        if (myText != null) myText.Text = CoinText();

        runAnimationTextureCount += runAnimationTextureSpeed * Time.DeltaTime;
        if (runAnimationTextureCount > runTextures.Length - 1) runAnimationTextureCount = 0;

        BossAnnouncementTest();
        HeartTest();

        if (health <= 0) DeadFrame();
        else if (PowerMoveRunning) PowerFrame();
        else RunningFrame();
    }

    private int _coinShown = -1;
    private string _coinText = "";

    /// <summary>": " and the coins; built again only when the count changes (this runs every frame).</summary>
    private string CoinText()
    {
        if (coin != _coinShown) { _coinShown = coin; _coinText = ": " + coin; }
        return _coinText;
    }

    /// <summary>The frame of an array at the shared counter (rounded, halves to even).</summary>
    private string? FrameOf(string[] frames)
    {
        if (frames.Length == 0) return null;
        var i = (int)MathF.Round(runAnimationTextureCount);
        return frames[Math.Clamp(i, 0, frames.Length - 1)];
    }

    private void ShowFrame(string[] frames)
    {
        if (playerMaterial != null && FrameOf(frames) is { } f) playerMaterial.MainTexture = f;
    }

    private void HeartTest()
    {
        var rounded = (int)MathF.Round(World.Run.score);
        if (rounded < 2 || scoreHeart <= 0 || rounded % scoreHeart != 0 || _showHeartPrefab) return;
        _showHeartPrefab = true;
        if (Heart_Prefab != null) Instantiate(Heart_Prefab, HeartSpawnPoint, Quaternion.Identity);
        Log.Write("Show Heart pick up");
    }

    private void RunningFrame()
    {
        var x = thisTransform!.Position.X;
        ShowFrame(x * x < AwayFromWallsSq ? jumpTextures : runTextures);
        if (runAudio != null && !runAudio.IsPlaying) runAudio.Play();
        if (powerAudio != null) powerAudio.Volume = 0;
        if (grayEffect != null) grayEffect.Enabled = false;
    }

    /// <summary>The leap to the other wall. Refused after death and while any clip plays.</summary>
    public void JumpCharacter()
    {
        if (myAnimation == null) FetchParts();
        if (health == 0 || myAnimation == null || myAnimation.IsPlaying) return;
        jumpAudio?.Play();
        if (isLeft)
        {
            Transform.LocalScale = new Vector3(XScale, YScale, ZScale);
            playerAnimations!.Play(LeftToRightJump);
            isLeft = false;
        }
        else
        {
            playerAnimations!.Play(RightToLeftJump);
            Transform.LocalScale = new Vector3(-XScale, YScale, ZScale);
            isLeft = true;
        }
    }
}
