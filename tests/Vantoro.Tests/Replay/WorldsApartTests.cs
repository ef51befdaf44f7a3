using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.replay;
using Vantoro.Tests.Desktop;
using Vantoro.Game.run;
using Vantoro.Game.core;

namespace Vantoro.Tests.Replay;

/// <summary>
/// A run is decided by its seed, its input, its saved keys and the code alone: worlds share
/// nothing, so two of them side by side (on two threads, or taking turns on one) play exactly as
/// one alone, and a run doesn't carry anything over from the run before it.
/// </summary>
public class WorldsApartTests
{
    private const int CheckEvery = 60;

    /// <summary>A real run of the first run scene, played by the game's bot for a minute or two until the hero dies.</summary>
    private static Game.replay.Replay BotRun(TempDir dir)
    {
        Game.replay.Replay? done = null;
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = new Log(null, console: false), Settings = Settings.Default },
            Headless = true, Seed = 29, Scene = "gameplay", Frames = 40000, ClockStart = new DateTime(2026, 12, 23, 9, 0, 0), Autoplay = true,
            Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, _) => { done ??= RunRecorder.Of(w)?.LastFinished; if (done != null) w.Quit(); },
        });
        Assert.Equal(0, exit);
        return done ?? throw new InvalidOperationException("the bot's run did not end");
    }

    /// <summary>The state's hash every second of the run, and the run's own checkpoints all passed.</summary>
    private sealed class Played
    {
        private readonly ReplayPlayback _p;
        public readonly List<ulong> Hashes = new();

        public Played(Game.replay.Replay r) { _p = ReplayPlayback.Start(GameApp.Worlds, r); }

        public bool Step()
        {
            if (!_p.Step()) return false;
            if (_p.Tick % CheckEvery == 0) Hashes.Add(RunState.Hash(_p.World));
            return true;
        }

        public void AssertWholeRunMatched(Game.replay.Replay r)
        {
            Assert.Equal(0, _p.FirstBadCheckpointTick);
            Assert.Equal(r.Checkpoints.Count, _p.CheckpointsPassed);
            Assert.Equal(r.StatedScore, _p.Score);
            Assert.Equal(0, _p.World.ExceptionCount);
            _p.Dispose();
        }
    }

    [Fact]
    public void Two_worlds_on_two_threads_in_lockstep_and_two_taking_turns_on_one_thread_play_as_one_world_alone()
    {
        using var dir = new TempDir();
        var r = BotRun(dir);
        Assert.True(r.Ticks > 20 * 60, $"the run is long enough to matter ({r.Ticks} ticks)");

        var alone = new Played(r);
        while (alone.Step()) { }
        alone.AssertWholeRunMatched(r);

        // two threads, each with its own world, tick for tick at the same time
        var pair = new[] { new Played(r), new Played(r) };
        using (var barrier = new Barrier(2))
        {
            var threads = pair.Select(p => new Thread(() =>
            {
                try { while (p.Step()) barrier.SignalAndWait(TimeSpan.FromMinutes(2)); }
                finally { barrier.RemoveParticipant(); }
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(5)), "both threads finish");
        }
        foreach (var p in pair)
        {
            Assert.Equal(alone.Hashes, p.Hashes);
            p.AssertWholeRunMatched(r);
        }

        // two worlds on one thread, one tick of each in turn (a ghost run beside the player's)
        var turns = new[] { new Played(r), new Played(r) };
        while (turns[0].Step() | turns[1].Step()) { }
        foreach (var p in turns)
        {
            Assert.Equal(alone.Hashes, p.Hashes);
            p.AssertWholeRunMatched(r);
        }
    }

    [Fact]
    public void Each_world_has_its_own_run_values_and_slots_and_outside_any_world_there_are_none()
    {
        using var a = GameApp.CreateWorld(new WorldOptions { Seed = 1 });
        using var b = GameApp.CreateWorld(new WorldOptions { Seed = 1 });
        a.LoadSceneNow("gameplay");
        b.LoadSceneNow("gameplay");
        a.Tick();
        b.Tick();
        a.Run.health = 0;
        a.Run.transitionState = 2;
        Assert.Equal((1, 0), (b.Run.health, b.Run.transitionState));
        Assert.NotNull(a.Slots.Hero);
        Assert.NotSame(a.Slots.Hero, b.Slots.Hero);
        Assert.Same(a, a.Slots.Hero!.World);

        // a hero that is in no world has no run to read: a clear error, never some other world's values
        var stray = new SceneObject("stray").AddComponent(new Vantoro.Game.run.Player());
        var e = Assert.Throws<InvalidOperationException>(() => stray.World.Run.health);
        Assert.Contains("is not in a world", e.Message);
    }

    [Fact]
    public void A_run_started_after_one_left_with_the_shield_up_plays_as_in_a_fresh_process()
    {
        using var dir = new TempDir();
        var finished = new List<Game.replay.Replay>();
        const int Shielded = 300, Left = Shielded + 1, Again = 420;
        var exit = GameHost.Run(new HostOptions
        {
            Headless = true, Seed = 11, Scene = "gameplay", Frames = 30000, ClockStart = new DateTime(2026, 12, 23, 9, 0, 0),
            Script = InputScript.Parse(string.Join('\n', Enumerable.Range(1, 400).Select(i => $"{Again + i * 45} tap {210 + i % 5 * 25} 600"))),
            World = new WorldOptions { DataDirectory = dir.Path, Log = new Log(null, console: false), Settings = Settings.Default },
            Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, tick) =>
            {
                if (tick == 1) RunRecorder.Of(w)!.Finished += finished.Add;
                if (tick == Shielded) w.Slots.Hero!.HandleContact(w.Spawn(new SceneObject("shield")));
                if (tick == Left)
                {
                    Assert.Equal(1, w.Run.transitionState);
                    w.LoadScene("MainMenu");
                }
                if (tick == Again) w.LoadScene("gameplay");
                if (finished.Count == 2) w.Quit();
            },
        });
        Assert.Equal(0, exit);
        Assert.Equal(2, finished.Count);
        var second = finished[1];
        // the second run found the bubble's state the first left behind...
        Assert.Equal(1, second.StartShared.transitionState);

        // ...and plays all the same in a process that never had a shield: its run values as a fresh
        // world has them
        second.StartShared = new RunValues();
        var file = dir.File("second.replay");
        File.WriteAllText(file, second.Write());
        var (code, output) = SecondProcessTests.Vantoro("--headless", "--replay", file, "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        Assert.Contains($"all {second.Checkpoints.Count} checkpoints match over {second.Ticks} ticks", output);
    }
}
