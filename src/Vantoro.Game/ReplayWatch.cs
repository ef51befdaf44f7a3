using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Replays;

namespace Vantoro.Game;

/// <summary>
/// Watching a replay: the playback, its speed (×1, ×2, ×4), pause, a skip to the last five seconds,
/// the recorded taps drawn as ripples where they landed, and the bar of buttons over the picture.
/// The player's own presses only work these controls; the run below gets the recorded input alone.
/// </summary>
public sealed class ReplayWatch : IDisposable
{
    public static readonly int[] Speeds = { 1, 2, 4 };
    /// <summary>The skip leaves this much of the run to watch.</summary>
    public const int SkipLeavesTicks = 5 * 60;
    /// <summary>How long a ripple shows, in run ticks.</summary>
    public const int RippleTicks = 30;
    public const float BarHeight = 76, ButtonGap = 6, InfoHeight = 56;

    public enum Control { Pause, Speed1, Speed2, Speed4, Skip, Back }
    private static readonly Control[] Bar = { Control.Pause, Control.Speed1, Control.Speed2, Control.Speed4, Control.Skip, Control.Back };

    private readonly List<(int tick, Vector2 at)> _taps = new();

    public ReplayWatch(Replay replay, ReplayPlaybackOptions? options = null)
    {
        Playback = ReplayPlayback.Start(GameApp.Worlds, replay, options);
        foreach (var e in replay.Events)
            if (e.Kind == InputLineKind.Down) _taps.Add(((int)e.Tick, new Vector2(e.X, e.Y)));
    }

    public ReplayPlayback Playback { get; }
    public World World => Playback.World;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    /// <summary>The player asked to leave.</summary>
    public bool Left { get; private set; }
    /// <summary>What went wrong (a checkpoint that didn't match), or null.</summary>
    public string? Problem => Playback.FirstBadCheckpointTick != 0 ? ReplayVerifier.MismatchMessage(Playback) : null;

    /// <summary>The rectangle of a control on the game screen (a row along the bottom).</summary>
    public static Rect Area(Control c, int screenWidth = 540, int screenHeight = 960)
    {
        var i = Array.IndexOf(Bar, c);
        var w = (screenWidth - ButtonGap * (Bar.Length + 1)) / Bar.Length;
        return new Rect(ButtonGap + i * (w + ButtonGap), screenHeight - BarHeight + ButtonGap, w, BarHeight - 2 * ButtonGap);
    }

    /// <summary>A press of the player at a game-screen pixel: a control, or nothing.</summary>
    public bool Press(Vector2 at)
    {
        foreach (var c in Bar)
            if (Area(c, World.ScreenWidth, World.ScreenHeight).Contains(at)) { Use(c); return true; }
        return false;
    }

    /// <summary>Keys: Space or P pauses, Left and Right change the speed, S skips, Escape leaves.</summary>
    public void Key(Key k)
    {
        switch (k)
        {
            case Engine.Key.Space or Engine.Key.P: Use(Control.Pause); break;
            case Engine.Key.Right: Speed = Speeds[Math.Min(Array.IndexOf(Speeds, Speed) + 1, Speeds.Length - 1)]; break;
            case Engine.Key.Left: Speed = Speeds[Math.Max(Array.IndexOf(Speeds, Speed) - 1, 0)]; break;
            case Engine.Key.S: Use(Control.Skip); break;
            case Engine.Key.Escape: Use(Control.Back); break;
        }
    }

    public void Use(Control c)
    {
        switch (c)
        {
            case Control.Pause: Paused = !Paused; break;
            case Control.Speed1: Speed = 1; break;
            case Control.Speed2: Speed = 2; break;
            case Control.Speed4: Speed = 4; break;
            case Control.Skip: SkipToEnd(); break;
            case Control.Back: Left = true; break;
        }
    }

    /// <summary>
    /// Plays on, without drawing, to five seconds before the end (every checkpoint on the way is
    /// still checked). A long run takes a while, so the skip goes on over the next host ticks, a
    /// slice of time each, and the window stays alive; it stops at a checkpoint that doesn't match.
    /// </summary>
    public void SkipToEnd()
    {
        _skipTo = Math.Max(0, Playback.Replay.Ticks - SkipLeavesTicks);
        Skip();
    }

    /// <summary>True once the world was given its one tick past the recorded end.</summary>
    public bool Settled { get; private set; }

    /// <summary>Time a skip may take from one host tick.</summary>
    public static readonly TimeSpan SkipSlice = TimeSpan.FromMilliseconds(12);
    private int _skipTo = -1;

    /// <summary>A skip is under way.</summary>
    public bool Skipping => _skipTo >= 0;

    private void Skip()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (Playback.Tick < _skipTo && Playback.FirstBadCheckpointTick == 0)
        {
            // checked every few ticks: a tick costs far less than the slice
            for (var i = 0; i < 16 && Playback.Tick < _skipTo && Playback.FirstBadCheckpointTick == 0 && Playback.Step(); i++) { }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) >= SkipSlice) return;
        }
        _skipTo = -1;
    }

    /// <summary>One tick of the host: a slice of a skip, or as many run ticks as the speed says, none while paused or finished.</summary>
    public void Tick()
    {
        if (Skipping) { Skip(); return; }
        if (Paused) return;
        for (var i = 0; i < Speed && Playback.Step(); i++) { }
        if (Playback.Finished) Settle();
    }

    /// <summary>
    /// A recording ends on the tick the end-of-run screen is made, before that screen has filled in
    /// its numbers (it does so in its first frame), so the last picture would show its blank
    /// template: zeros everywhere and every mark switched on. One more tick without input lets it
    /// show the replayed run's own score, best and coins. That tick is after the last checkpoint,
    /// so it changes nothing that is checked, and only watching does it.
    /// </summary>
    private void Settle()
    {
        if (Settled) return;
        Settled = true;
        World.Tick();
    }

    private static readonly Color BarColor = new(0.05f, 0.06f, 0.1f, 0.78f);
    private static readonly Color ButtonColor = new(0.2f, 0.24f, 0.34f, 0.95f);
    private static readonly Color ChosenColor = new(0.95f, 0.7f, 0.2f, 1f);
    private static readonly Color RippleColor = new(1f, 1f, 1f, 1f);
    private static readonly Color Bad = new(0.95f, 0.3f, 0.25f, 1f);

    /// <summary>Adds the ripples, the bar and the labels on top of the playback's picture.</summary>
    public void Draw(DrawList list)
    {
        list.GrayscaleScope = false;
        int sw = World.ScreenWidth, sh = World.ScreenHeight;
        var now = Playback.Tick;
        foreach (var (tick, at) in _taps)
        {
            var age = now - tick;
            if (age < 0 || age >= RippleTicks) continue;
            var t = age / (float)RippleTicks;
            Ring(list, at, 10 + 34 * t, 3, RippleColor with { A = 0.9f * (1 - t) });
        }

        list.FillRect(new Rect(0, sh - BarHeight, sw, BarHeight), BarColor);
        foreach (var c in Bar)
        {
            var r = Area(c, sw, sh);
            var chosen = c switch { Control.Speed1 => Speed == 1, Control.Speed2 => Speed == 2, Control.Speed4 => Speed == 4, Control.Pause => Paused, _ => false };
            list.FillRect(r, chosen ? ChosenColor : ButtonColor);
            var label = c switch
            {
                Control.Pause => Paused ? "PLAY" : "PAUSE",
                Control.Speed1 => "x1",
                Control.Speed2 => "x2",
                Control.Speed4 => "x4",
                Control.Skip => "END",
                _ => "BACK",
            };
            list.Text(r, label, 20, chosen ? Color.Black : Color.White);
        }

        // The run's time and the checks sit just above the buttons, clear of the run's own counters at the top.
        var total = Playback.Replay.Ticks;
        var top = sh - BarHeight - InfoHeight;
        list.FillRect(new Rect(0, top, sw, InfoHeight), BarColor);
        var head = $"REPLAY  {Clock(now)} / {Clock(total)}" + (Skipping ? "  SKIPPING" : Playback.Finished ? "  END" : "") + (Paused ? "  PAUSED" : "");
        list.Text(new Rect(10, top + 6, sw - 20, 24), head, 20, Color.White, TextAlign.Left);
        var r0 = Playback.Replay;
        var tags = (r0.DailyDate != null ? $"DAILY {r0.DailyDate}  " : "") + (r0.Assisted ? "ASSISTED  " : "");
        var check = Problem != null ? "CHECK FAILED" : $"CHECKS {Playback.CheckpointsPassed}/{Playback.CheckpointCount}";
        list.Text(new Rect(10, top + 30, sw - 20, 22), tags + check, 18, Problem != null ? Bad : ChosenColor, TextAlign.Left);
        list.FillRect(new Rect(0, top, sw * Math.Min(1f, now / (float)Math.Max(1, total)), 3), ChosenColor);
    }

    private static string Clock(int ticks) => $"{ticks / 3600}:{ticks / 60 % 60:00}";

    /// <summary>A thin ring of triangles.</summary>
    private static void Ring(DrawList list, Vector2 c, float radius, float thickness, Color color)
    {
        const int Segments = 20;
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Vector2 o0 = c + d0 * radius, o1 = c + d1 * radius, i0 = c + d0 * (radius - thickness), i1 = c + d1 * (radius - thickness);
            list.Triangle(o0, o1, i1, color);
            list.Triangle(o0, i1, i0, color);
        }
    }

    public void Dispose() => Playback.Dispose();
}
