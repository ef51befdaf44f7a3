using System.Collections.Concurrent;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Engine.Data;

namespace Vantoro.Desktop;

/// <summary>
/// Builds the pictures worth having ahead of their first use (see
/// <see cref="IAssetSource.TexturesAhead"/>) on the side, and hands them to the window loop to
/// upload a few a frame. The hand-over holds only a few at a time: a picture's pixels are let go
/// once the GPU has them, so they are never all in memory at once. Sounds are built ahead the same
/// way, when there is a device to play them.
/// </summary>
public sealed class PicturePreloader : IDisposable
{
    private const int HandOver = 16;
    /// <summary>How often (in frames) the window looks for pictures that became worth having (a character bought).</summary>
    public const int AheadCheckFrames = 120;
    /// <summary>Pictures uploaded in one frame at most.</summary>
    public const int UploadsPerFrame = 8;

    private readonly IAssetSource _assets;
    private readonly Func<Log?> _log;
    private readonly CancellationTokenSource _stop = new();
    private BlockingCollection<TextureData> _built = new(boundedCapacity: HandOver);
    private bool _preloading = true;
    private Task? _warm, _warmSounds;

    /// <param name="log">Where a failure is written; read when one happens, as the log may come later than the preloader.</param>
    public PicturePreloader(IAssetSource assets, Func<Log?> log)
    {
        _assets = assets;
        _log = log;
    }

    /// <summary>Starts building the named pictures, once the names are known.</summary>
    public void Start(Task<IReadOnlyList<string>> names)
    {
        var built = _built;
        _warm = Task.Run(() => Warm(names, built));
    }

    /// <summary>Starts building every sound.</summary>
    public void StartSounds() => _warmSounds = Task.Run(WarmSounds);

    /// <summary>
    /// Once a frame: uploads what was built, and now and then, once the last round is up, starts
    /// on the pictures that became worth having since (<paramref name="topUp"/> false: never).
    /// </summary>
    public void Pump(ScreenRenderer renderer, long framesDrawn, PreferenceStore? prefs, bool topUp)
    {
        if (_preloading) _preloading = renderer.Preload(_built, UploadsPerFrame);
        else if (topUp && prefs != null && framesDrawn % AheadCheckFrames == 0) TopUp(renderer, prefs);
    }

    private void TopUp(ScreenRenderer renderer, PreferenceStore prefs)
    {
        var missing = _assets.TexturesAhead(prefs).Where(n => !renderer.Has(n)).ToArray();
        if (missing.Length == 0) return;
        _built = new BlockingCollection<TextureData>(boundedCapacity: HandOver);
        _preloading = true;
        Start(Task.FromResult<IReadOnlyList<string>>(missing));
    }

    private void Warm(Task<IReadOnlyList<string>> names, BlockingCollection<TextureData> built)
    {
        var stop = _stop.Token;
        try
        {
            names.Wait(stop);
            foreach (var t in names.Result)
            {
                if (stop.IsCancellationRequested) return;
                if (_assets.GetTexture(t) is { } data) built.Add(data, stop);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception ex) { _log()?.Warn($"Assets: preparing ahead failed: {ex.Message}"); }
        finally { built.CompleteAdding(); }
    }

    private void WarmSounds()
    {
        try
        {
            foreach (var s in _assets.SoundNames) { if (_stop.IsCancellationRequested) return; _assets.GetSound(s); }
        }
        catch (Exception ex) { _log()?.Warn($"Assets: preparing sounds ahead failed: {ex.Message}"); }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _warm?.Wait(); _warmSounds?.Wait(); } catch (AggregateException) { }
    }
}
