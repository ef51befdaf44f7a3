using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Run;

namespace Vantoro.Tests.Run;

/// <summary>
/// A short soak: the desktop host, headless, with autoplay, for three minutes of game time. The bot
/// lets go of each run after 20 s, and from then on the hero has no spare hearts and no shield, so
/// the next hazard that reaches it ends the run; the bot plays again from the end-of-run screen.
/// Nothing may fail, and nothing may pile up from run to run.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class SoakTests
{
    private const int Minutes = 3;
    private const int LetGoTicks = 20 * 60;

    private sealed class Watch
    {
        public World? World;
        public int Deaths, Loads, HeroBackAfterLoad, MaxObjects, MaxCalls, MaxRoutines, MaxAudioRecord;
        public readonly int[] MaxObjectsPerMinute = new int[Minutes];
        public readonly long[] ManagedBytes = new long[Minutes];
        public bool HeroAlive, WaitingForHero;
        public int RunTicks;
    }

    [Fact]
    public void Three_minutes_of_autoplay_with_deaths_and_replays_raise_nothing_and_pile_nothing_up()
    {
        // The run's own bot factory registers with the first world; ours must come after it to be asked first.
        GameApp.CreateWorld(new WorldOptions()).Dispose();
        Func<World, IAutoplay?> bots = w => ShopCharacters.Table.ThemeOf(w.CurrentSceneName) >= 0 ? new RunBot(7, LetGoTicks) : null;
        Autoplay.Register(bots);
        using var dir = new TempDir();
        var watch = new Watch();
        try
        {
            var exit = GameHost.Run(new HostOptions
            { World = new WorldOptions { DataDirectory = dir.Path, Log = new Log(null, console: false), Settings = Settings.Default }, Seed = 5, Scene = "gameplay", Headless = true, Autoplay = true,
                Frames = Minutes * 3600, ClockStart = new DateTime(2026, 12, 23, 9, 0, 0),
                Out = TextWriter.Null, Error = TextWriter.Null,
                AfterTick = (w, tick) => Observe(watch, w, tick),
            });
            Assert.Equal(GameHost.ExitOk, exit);
        }
        finally
        {
            Autoplay.Unregister(bots);
        }

        var world = watch.World!;
        Assert.Equal(0, world.ExceptionCount);
        // 20 s of play, some seconds until a hazard hits, a second of falling and four on the end-of-run screen.
        Assert.InRange(watch.Deaths, 4, 9);
        Assert.True(watch.Loads >= watch.Deaths - 1, $"{watch.Loads} replays for {watch.Deaths} deaths");
        Assert.Equal(watch.Loads, watch.HeroBackAfterLoad);

        // Each run starts from the same scene: what lives in the last minute is what lived in the first.
        Assert.InRange(watch.MaxObjects, 100, 260);
        Assert.InRange(watch.MaxObjectsPerMinute[^1], 0, watch.MaxObjectsPerMinute[0] + 40);
        Assert.InRange(watch.MaxCalls, 1, 40);
        Assert.InRange(watch.MaxRoutines, 0, 20);
        Assert.InRange(watch.MaxAudioRecord, 1, 2 * GameHost.HeadlessAudioLogEntries);
        // Live managed memory after a full collection, minute 1 against minute 3 (caches are full by then).
        var growth = watch.ManagedBytes[^1] - watch.ManagedBytes[0];
        Assert.True(growth < 3 << 20, $"managed memory grew by {growth / 1024} KB between the first and the last minute");
    }

    private static void Observe(Watch s, World w, long tick)
    {
        if (s.World == null)
        {
            s.World = w;
            w.SceneLoaded += name =>
            {
                if (name != "gameplay") return;
                s.Loads++;
                s.WaitingForHero = true;
            };
        }
        var alive = Component.IsAlive(w.Slots.Hero) && w.Run.health > 0;
        if (s.HeroAlive && !alive) s.Deaths++;
        s.HeroAlive = alive;
        if (s.WaitingForHero && alive) { s.WaitingForHero = false; s.HeroBackAfterLoad++; s.RunTicks = 0; }
        if (alive && ++s.RunTicks > LetGoTicks)
        {
            var hero = w.Slots.Hero!;
            hero.numberHeart = 0;
            hero.isShield = false;
        }
        var minute = (int)Math.Min((tick - 1) / 3600, Minutes - 1);
        s.MaxObjects = Math.Max(s.MaxObjects, w.Objects.Count);
        s.MaxObjectsPerMinute[minute] = Math.Max(s.MaxObjectsPerMinute[minute], w.Objects.Count);
        s.MaxCalls = Math.Max(s.MaxCalls, w.Scheduler.Count);
        s.MaxRoutines = Math.Max(s.MaxRoutines, w.Routines.Count);
        if (w.Audio is HeadlessAudio a) s.MaxAudioRecord = Math.Max(s.MaxAudioRecord, a.Log.Count);
        if (tick % 3600 == 0) s.ManagedBytes[minute] = GC.GetTotalMemory(forceFullCollection: true);
        // The end-of-run screen really is there between a death and the next run.
        if (!alive && Component.IsAlive(w.Slots.EndMenu)) Assert.Equal("gameplay", w.CurrentSceneName);
    }
}
