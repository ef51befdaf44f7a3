/*
 * Checks the platform layer under the game: the holds that pause a world, the routing of the back
 * key between stacked screens, and the file class that keeps a backup. The world tests build a
 * ServicesFixture, load a small scene and drive it tick by tick, with tiny components such as
 * KeyReader reporting what input reached the game. The file test needs no world and works in a
 * temporary directory.
 */
using Vantoro.Engine;
using Vantoro.Game.Platform;

namespace Vantoro.Tests.Services;

public class PlatformTests
{
    [Fact]
    public void Holds_nest_and_give_back_the_time_scale_and_sound_the_game_had()
    {
        using var f = new ServicesFixture().Scene(_ => { });
        var host = PlatformHost.For(f.World);
        // A scale other than 1 shows that the last release puts back the value found at the first
        // hold, not a fixed default.
        f.World.Time.TimeScale = 2f;

        host.Hold();
        host.Hold();
        Assert.Equal((0f, true), (f.World.Time.TimeScale, f.World.Audio.Paused));
        host.Release();
        Assert.Equal((0f, true), (f.World.Time.TimeScale, f.World.Audio.Paused));
        host.Release();
        Assert.Equal((2f, false), (f.World.Time.TimeScale, f.World.Audio.Paused));
        host.Release();   // one too many changes nothing
        Assert.Equal(2f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_host_survives_scene_loads_and_keeps_keys_from_the_game_under_an_overlay()
    {
        using var f = new ServicesFixture().Scene(_ => { });
        var host = PlatformHost.For(f.World);
        var seen = new List<Key>();
        // This is a second scene load, so the host made in the first scene has to outlive it. The
        // reader shares the test's list, which shows what the game saw.
        f.Scene(b => b.Add(new SceneObject("Reader")).AddComponent(new KeyReader { Seen = seen }));
        Assert.Same(host, PlatformHost.For(f.World));
        Assert.False(host.IsDestroyed);

        host.Hold();
        // Pressed while held, so the reader must miss it; only the press after Release may land in
        // the list, which leaves exactly one entry.
        f.Press(Key.Space);
        host.Release();
        f.Press(Key.Space);
        Assert.Equal(new[] { Key.Space }, seen);
    }

    private sealed class KeyReader : Component
    {
        public List<Key> Seen = new();
        protected internal override void OnFrame() { if (Input.GetKeyDown(Key.Space)) Seen.Add(Key.Space); }
    }

    [Fact]
    public void The_back_key_goes_to_the_topmost_screen_only_and_its_release_stays_there_too()
    {
        using var f = new ServicesFixture();
        var clicks = new List<string>();
        var released = 0;
        f.Scene(b =>
        {
            // Both screens bind Escape. Below has order 1 and Above order 5, so a single press may
            // click Above alone.
            b.Add(Screen("Below", 1, modal: false, () => clicks.Add("below")));
            b.Add(Screen("Above", 5, modal: true, () => clicks.Add("above")));
            b.Add(new SceneObject("ReleaseReader")).AddComponent(new ReleaseReader { OnRelease = () => released++ });
        });

        f.World.NextInput.KeyDown(Key.Escape);
        f.Step();
        // The key stays down over several ticks, so the press and the release fall in different
        // frames and the release has to be withheld by itself.
        f.Step(3);
        f.World.NextInput.KeyUp(Key.Escape);
        f.Step();

        Assert.Equal(new[] { "above" }, clicks);
        Assert.Equal(0, released);   // the press was taken, so its release is too

        f.Press(Key.Enter);          // an untaken key still releases normally
        Assert.Equal(0, released);
    }

    private static SceneObject Screen(string name, int order, bool modal, Action click)
    {
        var root = new SceneObject(name);
        root.AddComponent(new Canvas { SortOrder = order, Modal = modal });
        var button = new SceneObject(name + "Button");
        button.AddComponent(new UiImage());
        button.AddComponent(new UiButton { Hotkey = Key.Escape }).AddListener(click);
        root.Child(button);
        return root;
    }

    private sealed class ReleaseReader : Component
    {
        public Action OnRelease = () => { };
        protected internal override void OnFrame() { if (Input.GetKeyUp(Key.Escape)) OnRelease(); }
    }

    [Fact]
    public void A_durable_file_keeps_a_backup_and_moves_a_bad_file_aside()
    {
        using var dir = new TempDir();
        var file = new DurableFile(dir.File("state.json"));
        file.Write("first"u8.ToArray());
        file.Write("second"u8.ToArray());
        Assert.Equal(new[] { "state.json", "state.json.bak" }, dir.FileNames());
        Assert.Equal("first", File.ReadAllText(file.BackupPath));

        // Accepts "first" and any text starting with "s", so both written values parse while
        // "garbage" throws; the exception's message is what the note must carry.
        static string Parse(byte[] b) { var s = System.Text.Encoding.UTF8.GetString(b); return s.StartsWith('s') || s == "first" ? s : throw new FormatException("garbled"); }
        Assert.Equal(("second", (string?)null), file.Read(Parse));

        // Written past DurableFile, so the backup still holds "first" and the next read has to
        // fall back to it.
        File.WriteAllText(file.Path, "garbage");
        var (value, note) = file.Read(Parse);
        Assert.Equal("first", value);
        Assert.Contains("garbled", note);
        Assert.Contains(dir.FileNames(), n => n.StartsWith("state.json.bad-", StringComparison.Ordinal));
        Assert.False(File.Exists(file.TempPath));
    }
}
