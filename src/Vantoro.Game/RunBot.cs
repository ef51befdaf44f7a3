using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.art;
using Vantoro.Game.platform;
using Vantoro.Game.progress;
using Vantoro.Game.content;
using Vantoro.Game.run;
using Vantoro.Game.core;

namespace Vantoro.Game;

/// <summary>
/// The run's autoplay bot. While the hero clings to a wall it compares two futures over the next
/// second: staying put, or leaping now. Every touchable object is carried forward at the speed it was
/// seen moving; the future scores what the hero would meet (kills and pick-ups are good, hits are
/// bad, death is worst) and the bot leaps when leaping scores better. Each run it plays for a
/// while (one to two minutes, drawn from its own seeded generator), then lets go, so a demo or a
/// soak run goes through death, the end-of-run screen and the replay again and again.
/// </summary>
public sealed class RunBot : IAutoplay
{
    public const float Horizon = 1.0f;
    public const float Step = 1f / 60f;
    /// <summary>Ticks spent on the end-of-run screen before playing again.</summary>
    public const int ReplayAfterTicks = 240;
    /// <summary>Leaping must win by this much: a bot that leaps for nothing looks nervous.</summary>
    public const float LeapMargin = 0.5f;

    private Dictionary<long, Vector3> _lastSeen = new();
    private Dictionary<long, Vector3> _seen = new();
    private readonly List<Thing> _things = new();
    // Kept between ticks: the bot looks at the world every tick and must not make garbage doing it.
    private readonly List<Collider> _colliders = new();
    private bool[] _met = Array.Empty<bool>();
    private int _endTicks;
    private bool _releaseSpace;
    private readonly Random _own;
    private int _runTicks;
    private int _letGoAt;
    private Player? _hero;

    public RunBot(int seed = 1, int? letGoAfterTicks = null)
    {
        _own = new Random(seed);
        LetGoAfterTicks = letGoAfterTicks;
    }

    /// <summary>Ticks of play after which the bot stops leaping; null draws 60 to 120 s per run.</summary>
    public int? LetGoAfterTicks { get; set; }

    /// <summary>Leaps decided so far (for tests and soak runs).</summary>
    public int Leaps { get; private set; }
    public int Replays { get; private set; }

    internal static void Register(World world) { _ = Registration.Value; }

    private static readonly Lazy<bool> Registration = new(() =>
    {
        Autoplay.Register(w => GameContent.Of(w).Characters.ThemeOf(w.CurrentSceneName) >= 0 ? new RunBot(unchecked(w.Random.Seed + (int)w.Time.FrameCount)) : null);
        return true;
    });

    private readonly record struct Thing(string Name, string Tag, bool Projectile, Vector3 Pos, Vector3 Vel, Vector2 Half);

    public void BeforeTick(World w)
    {
        if (_releaseSpace) { w.NextInput.KeyUp(Key.Space); _releaseSpace = false; }
        if (Overlays(w)) return;
        if (Component.IsLiveIn(w.Slots.EndMenu, w) && w.Slots.EndMenu!.IsActiveAndEnabled)
        {
            if (++_endTicks == ReplayAfterTicks) { Press(w); Replays++; }
            return;
        }
        _endTicks = 0;
        var hero = w.Slots.Hero;
        if (!Component.IsLiveIn(hero, w) || w.Run.health <= 0 || w.Time.TimeScale == 0) return;
        if (hero != _hero)
        {
            _hero = hero;
            _runTicks = 0;
            _letGoAt = LetGoAfterTicks ?? _own.Next(60 * 60, 120 * 60);
        }
        if (++_runTicks > _letGoAt) return;
        Observe(w, hero!);
        if (hero!.myAnimation == null || hero.myAnimation.IsPlaying) return;

        var stay = Future(hero, leap: false);
        var leap = Future(hero, leap: true);
        if (leap > stay + LeapMargin)
        {
            Press(w);
            Leaps++;
        }
    }

    /// <summary>Answers what the platform puts over the game as a player would: the ads question, a finished ad.</summary>
    private bool Overlays(World w)
    {
        if (w.GetService<HouseAds>()?.Showing is { IsClosed: false } ad)
        {
            if (ad.CanClose && ++_overlayTicks > 30) { ad.Close(); _overlayTicks = 0; }
            return true;
        }
        if (ConsentPanel.OpenIn(w) is { } consent)
        {
            if (++_overlayTicks > 90)
            {
                _overlayTicks = 0;
                consent.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.Name == "Refuse")?.Click();
            }
            return true; // the question covers the screen until it is answered
        }
        _overlayTicks = 0;
        return false;
    }

    private int _overlayTicks;

    private void Press(World w)
    {
        w.NextInput.KeyDown(Key.Space);
        _releaseSpace = true;
    }

    /// <summary>Every touchable object but the hero, with the velocity it was seen moving at.</summary>
    private void Observe(World w, Player hero)
    {
        _things.Clear();
        _seen.Clear();
        var dt = Math.Max(w.Time.DeltaTime, 1e-4f);
        _colliders.Clear();
        foreach (var o in w.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var k in o.Components) if (k is Collider col && !col.IsDestroyed) _colliders.Add(col);
        }
        foreach (var c in _colliders)
        {
            var o = c.SceneObject;
            if (o == hero.SceneObject || !c.Enabled) continue;
            var pos = c.WorldCenter;
            _seen[o.Id] = pos;
            var vel = _lastSeen.TryGetValue(o.Id, out var before) ? (pos - before) / dt : w.Run.scrollingSpeed;
            _things.Add(new Thing(o.Name, o.Tag, IsProjectile(o), pos, vel, HalfSize(c)));
        }
        _colliders.Clear();
        (_lastSeen, _seen) = (_seen, _lastSeen);
    }

    private static bool IsProjectile(SceneObject o)
    {
        foreach (var c in o.Components) if (c is hazards.Projectile) return true;
        return false;
    }

    private static Vector2 HalfSize(Collider c)
    {
        var s = c.Transform.LossyScale;
        return c switch
        {
            BoxCollider b => new Vector2(b.Size.X * MathF.Abs(s.X), b.Size.Y * MathF.Abs(s.Y)) / 2,
            CircleCollider r => new Vector2(r.Radius * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y))),
            _ => Vector2.One,
        };
    }

    /// <summary>What the next second holds if the hero stays or leaps now.</summary>
    private float Future(Player hero, bool leap)
    {
        var clip = leap ? hero.playerAnimations?[hero.isLeft ? Player.LeftToRightJump : Player.RightToLeftJump] : null;
        var heroCollider = hero.GetComponent<BoxCollider>();
        var scale = hero.Transform.LossyScale;
        var half = heroCollider == null ? new Vector2(1, 2) : new Vector2(heroCollider.Size.X * MathF.Abs(scale.X), heroCollider.Size.Y * MathF.Abs(scale.Y)) / 2;
        var start = hero.Transform.Position;
        var safe = hero.PowerMoveRunning || hero.isForeverDie;
        var shield = hero.isShield;
        var hearts = hero.numberHeart;
        var score = 0f;
        if (_met.Length < _things.Count) _met = new bool[_things.Count * 2];
        var met = _met;
        Array.Clear(met, 0, _things.Count);
        for (var t = 0f; t <= Horizon; t += Step)
        {
            var pos = start;
            var midLeap = false;
            if (clip?.Position is { } track)
            {
                var ct = t * clip.Speed;
                midLeap = ct < clip.Length;
                var p = track.Sample(Math.Min(ct, clip.Length));
                pos = new Vector3(p.X, p.Y, start.Z);
            }
            for (var i = 0; i < _things.Count; i++)
            {
                if (met[i]) continue;
                var th = _things[i];
                var at = th.Pos + th.Vel * t;
                if (MathF.Abs(at.X - pos.X) > half.X + th.Half.X || MathF.Abs(at.Y - pos.Y) > half.Y + th.Half.Y) continue;
                met[i] = true;
                // Nearer things are surer: a little weight off with time.
                var weight = 1f - 0.3f * t / Horizon;
                score += weight * Value(th, midLeap, safe, ref shield, ref hearts);
            }
        }
        return score;
    }

    private static float Value(Thing th, bool midLeap, bool safe, ref bool shield, ref int hearts)
    {
        if (th.Tag.Contains("enemy"))
        {
            var hurts = !safe && (!midLeap || th.Name.Contains("Climbing") || th.Name.Contains("tree"));
            return hurts ? Hurt(ref shield, ref hearts) : 2f;
        }
        if (th.Projectile) return safe ? 0f : Hurt(ref shield, ref hearts);
        if (th.Name.Contains("shield")) return 3f;
        if (th.Tag.Contains("heart")) return 3f;
        if (th.Tag.Contains("magnet")) return 1.5f;
        if (th.Tag.Contains("coin")) return 1f;
        return 0f;
    }

    private static float Hurt(ref bool shield, ref int hearts)
    {
        if (shield) { shield = false; return -8f; }
        if (hearts > 0) { hearts--; return -12f; }
        return -40f;
    }
}
