using System.Runtime.InteropServices;

namespace Vantoro.Desktop;

/// <summary>
/// Ctrl+C and SIGTERM ask the game to stop the way its own quit does: the loop ends after the tick
/// under way, progress is saved, the stop line is logged, and the process exits with 128 + the
/// signal's number (130, 143), as a shell expects of a program a signal ended. A second signal
/// while that is going on ends the process at once, for a game that no longer answers.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _signal;

    public StopSignals()
    {
        _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
        _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
    }

    /// <summary>Cancelled when a stop signal arrived.</summary>
    public CancellationToken Token => _stop.Token;

    /// <summary>The signal's number (2 for SIGINT, 15 for SIGTERM), or null while none arrived.</summary>
    public int? Signal => _signal == 0 ? null : _signal;

    /// <summary>The exit code for a run a signal stopped, or null.</summary>
    public int? ExitCode => Signal is { } s ? 128 + s : null;

    private void OnSignal(PosixSignalContext context)
    {
        var number = context.Signal == PosixSignal.SIGINT ? 2 : 15;
        // the second one is left to the system: it ends the process
        if (Interlocked.CompareExchange(ref _signal, number, 0) != 0) return;
        context.Cancel = true;
        _stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
        _stop.Dispose();
    }
}
