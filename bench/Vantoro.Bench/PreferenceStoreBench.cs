using BenchmarkDotNet.Attributes;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Content;

namespace Vantoro.Bench;

/// <summary>
/// What the main loop pays for the preference store: reads every frame (the wheel, each sound
/// effect) and writes at game events. The store has a real directory, so writes wake the
/// background writer exactly as in the game; the disk work itself is off the measured thread.
/// </summary>
[MemoryDiagnoser]
public class PreferenceStoreBench
{
    private string _dir = "";
    private PreferenceStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "vantoro-bench-" + Guid.NewGuid().ToString("N"));
        _store = new PreferenceStore(_dir, Log.Silent());
        for (int i = 0; i < 40; i++) _store.SetInt("key" + i, i);
        _store.Set(SavedKeys.TimeLucky, "2026-12-23 09:00:00 AM");
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public int ReadInt() => _store.GetInt("key17");

    [Benchmark]
    public string ReadString() => _store.Get(SavedKeys.TimeLucky);

    /// <summary>A changing value: every call is a real write that the background writer must pick up.</summary>
    [Benchmark]
    public void WriteInt() => _store.Set(SavedKeys.TotalCoins, ++_n);
}
