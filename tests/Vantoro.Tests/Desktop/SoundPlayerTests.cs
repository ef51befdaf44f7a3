/*
 * Tests SoundPlayer by playing the game's clips through an AudioSource in a small world, without a
 * device and, on Linux with ALSA, through a null device. WorldWith joins the two and gives the
 * player the world's clock, so the silent tests can count ticks to know when a sound is over. The
 * device test writes an ALSA configuration into a temporary home directory and points HOME at it
 * before it creates the player, since the device is opened from there.
 */
using System.Runtime.InteropServices;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Desktop;

/// <summary>A test that opens a sound device through a null ALSA device; skipped where ALSA is absent.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaves Skip null, so that the test runs, only when both checks pass. The first return keeps
    /// other systems from looking for a Linux library.
    /// </summary>
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) { Skip = "the null sound device is an ALSA one"; return; }
        if (!NativeLibrary.TryLoad("libasound.so.2", out var h)) { Skip = "ALSA is not installed"; return; }
        NativeLibrary.Free(h);
    }
}

/// <summary>
/// Only the last test opens a device; the others pass openDevice: false and need no sound hardware.
/// </summary>
public class SoundPlayerTests
{
    // The sound library reads HOME through the C library, which doesn't see .NET's own copy of the environment.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv(string name, string value, int overwrite);

    /// <summary>
    /// The world takes the player as an option, so the player exists first and gets its clock
    /// afterwards, before anything plays. The caller still owns the player and disposes it.
    /// </summary>
    private static (World world, AudioSource source) WorldWith(SoundPlayer player)
    {
        var w = new World(new WorldOptions { Audio = player, Assets = GameAssets.Shared });
        player.Clock = () => w.Time.UnscaledSeconds;
        var o = new SceneObject("speaker");
        var src = o.AddComponent(new AudioSource());
        w.Spawn(o);
        return (w, src);
    }

    [Fact]
    public void Without_a_device_the_game_runs_silently_and_still_keeps_sound_time()
    {
        var log = new Log(null, console: false) { Capture = true };
        using var player = new SoundPlayer(GameAssets.Shared, log, openDevice: false);
        Assert.False(player.IsAvailable);
        Assert.Equal(new[] { SoundPlayer.MutedLine }, log.Lines);

        var (w, src) = WorldWith(player);
        var len = GameAssets.Shared.GetSound(Snd.Jump)!.DurationSeconds;
        src.Clip = Snd.Jump;
        src.Play();
        src.PlayOneShot(Snd.Pickup);
        Assert.True(src.IsPlaying);
        // The length in ticks at 60 a second, rounded up, plus one to be past the end: a clip of
        // 0.25 s would need 15 + 1 = 16.
        var ticks = (int)Math.Ceiling(len * 60) + 1;
        for (var i = 0; i < ticks; i++) w.Tick();
        Assert.False(src.IsPlaying);

        // Ten seconds of ticks must not end a loop; only Stop does.
        src.Clip = Snd.Run; src.Loop = true;
        src.Play();
        for (var i = 0; i < 600; i++) w.Tick();
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, player.ActiveVoices);

        // Played twice to show that a missing clip is logged once and not at each play.
        src.Clip = "no such clip"; src.Loop = false;
        src.Play();
        src.Play();
        Assert.Single(log.Lines, l => l == "Sound: missing clip 'no such clip'");
        // An unknown clip counts as one second long, the same fallback that HeadlessAudio is given
        // further down.
        Assert.Equal(1f, player.ClipLength("no such clip"));
        // With the missing clip left out, a single "Sound: " line may remain, so silent playing
        // adds no line per sound.
        Assert.Equal(1, log.Lines.Count(l => l.StartsWith("Sound: ") && !l.Contains("missing")));
    }

    /// <summary>The game's sounds, counting which ones are made.</summary>
    private sealed class CountingSounds : Vantoro.Engine.Assets.IAssetSource
    {
        /// <summary>
        /// Gains an entry at each GetSound call, including repeats and names that don't exist.
        /// </summary>
        public readonly List<string> Made = new();
        public IEnumerable<string> TextureNames => [];
        public IEnumerable<string> SoundNames => GameAssets.Shared.SoundNames;
        public Vantoro.Engine.Assets.TextureData? GetTexture(string name) => null;
        public Vantoro.Engine.Assets.SoundData? GetSound(string name) { Made.Add(name); return GameAssets.Shared.GetSound(name); }
        public (int Width, int Height)? TextureSize(string name) => null;
    }

    /// <summary>
    /// A loop has no end to work out, so without a device the player has no use for its samples and
    /// Made must stay empty.
    /// </summary>
    [Fact]
    public void A_silent_loop_makes_no_samples_but_a_missing_one_is_still_named()
    {
        var log = new Log(null, console: false) { Capture = true };
        var sounds = new CountingSounds();
        using var player = new SoundPlayer(sounds, log, openDevice: false);
        var (w, src) = WorldWith(player);
        src.Clip = Snd.MusicRun; src.Loop = true;
        src.Play();
        for (var i = 0; i < 120; i++) w.Tick();
        Assert.True(src.IsPlaying);
        Assert.Empty(sounds.Made);

        // Loop is still true here, so skipping the samples of a loop must not hide a wrong name.
        src.Clip = "no such music";
        src.Play();
        Assert.Single(log.Lines, l => l == "Sound: missing clip 'no such music'");
        Assert.True(src.IsPlaying);

        // a one-shot's length still counts, so it is made
        src.Loop = false; src.Clip = Snd.Jump;
        src.Play();
        // The filter lets the test pass whether or not the missing name was asked for. One entry
        // must remain, so fetching the jump sound twice would fail.
        Assert.Equal([Snd.Jump], sounds.Made.Where(n => n != "no such music"));
    }

    [Fact]
    public void Sound_time_matches_the_headless_recorder()
    {
        // the same script of plays and stops gives the same answers with and without a device layer
        var log = new Log(null, console: false) { Capture = true };
        // Both sides take their lengths from the same assets, so a difference in the answers comes
        // from how they keep time.
        using var player = new SoundPlayer(GameAssets.Shared, log, openDevice: false);
        var (w1, s1) = WorldWith(player);
        var headless = new HeadlessAudio(n => GameAssets.Shared.GetSound(n)?.DurationSeconds ?? 1f);
        var w2 = new World(new WorldOptions { Audio = headless });
        var o2 = new SceneObject("speaker");
        var s2 = o2.AddComponent(new AudioSource());
        w2.Spawn(o2);
        var answers1 = new List<bool>(); var answers2 = new List<bool>();
        var clips = new[] { Snd.Jump, Snd.Death, Snd.BossWarning, Snd.Slash };
        for (var t = 0; t < 400; t++)
        {
            // Clips start at t = 0, 37, 74 and 111, and 148 begins again with the first. A clip
            // still playing at that point is replaced.
            if (t % 37 == 0) { s1.Clip = s2.Clip = clips[t / 37 % clips.Length]; s1.Play(); s2.Play(); }
            // Comes 4 ticks after the play at 296, and the next play is at 333, so both must be
            // silent from 300 to 332.
            if (t == 300) { s1.Stop(); s2.Stop(); }
            w1.Tick(); w2.Tick();
            answers1.Add(s1.IsPlaying); answers2.Add(s2.IsPlaying);
        }
        Assert.Equal(answers2, answers1);
        // Both answers have to occur, or two sides stuck on the same value would also agree.
        Assert.Contains(true, answers1);
        Assert.Contains(false, answers1);
    }

    [AlsaFact]
    public void Through_a_null_device_sounds_overlap_loop_and_stop_for_real()
    {
        using var home = new TempDir();
        // Makes ALSA's default device the null one, which takes sound and discards it.
        File.WriteAllText(home.File(".asoundrc"), "pcm.!default { type null }\n");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        // setenv returns 0 on success, and the last argument lets it replace an existing value. It
        // changes the whole process, hence the old value kept above.
        Assert.Equal(0, SetNativeEnv("HOME", home.Path, 1));
        try
        {
            var log = new Log(null, console: false) { Capture = true };
            using var player = new SoundPlayer(GameAssets.Shared, log, openDevice: true);
            Assert.True(player.IsAvailable, string.Join("\n", log.Lines));
            Assert.DoesNotContain(SoundPlayer.NoDeviceLine, log.Lines);
            var (w, src) = WorldWith(player);

            // one-shots of one clip overlap, up to the pool's size; the oldest gives way after that
            src.PlayOneShot(Snd.CoinTick);
            src.PlayOneShot(Snd.CoinTick);
            src.PlayOneShot(Snd.CoinTick, 0.5f);
            Assert.Equal(3, player.ActiveVoices);
            for (var i = 0; i < 12; i++) src.PlayOneShot(Snd.CoinTick);
            Assert.Equal(SoundPlayer.VoicesPerClip, player.ActiveVoices);
            // The limit holds per clip, so another clip gets a voice even when all those of
            // CoinTick are taken.
            src.PlayOneShot(Snd.Pickup);
            Assert.Equal(SoundPlayer.VoicesPerClip + 1, player.ActiveVoices);

            // a looping source streams until stopped; volume, mute, the listener and pausing apply to it
            var music = new SceneObject("music");
            var loop = music.AddComponent(new AudioSource { Clip = Snd.MusicMenu, Loop = true, Volume = 0.6f });
            w.Spawn(music);
            loop.Play();
            Assert.True(loop.IsPlaying);
            // No host loop runs here, so the test calls Pump itself after each tick.
            for (var i = 0; i < 30; i++) { w.Tick(); player.Pump(); }
            Assert.True(loop.IsPlaying);
            // Only a lower bound, as the short sounds started earlier may have ended by now.
            Assert.True(player.ActiveVoices >= 1);
            loop.Mute = true;
            player.ListenerVolume = 0.3f;
            player.Paused = true;
            player.Paused = false;
            loop.Play(); // playing again restarts, it doesn't stack
            // Counted after the second Play, so Stop must take away exactly one voice.
            var withLoop = player.ActiveVoices;
            loop.Stop();
            Assert.False(loop.IsPlaying);
            Assert.Equal(withLoop - 1, player.ActiveVoices);

            src.Clip = Snd.Jump;
            src.Play();
            Assert.True(src.IsPlaying);
            // Reaches the sources as well: src isn't stopped by its own call, yet it must report
            // that it no longer plays.
            player.StopAll();
            Assert.Equal(0, player.ActiveVoices);
            Assert.False(src.IsPlaying);
        }
        finally { if (oldHome != null) _ = SetNativeEnv("HOME", oldHome, 1); }
    }
}
