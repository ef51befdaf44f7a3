using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Vantoro.Board.Storage;

namespace Vantoro.Board.Verify;

/// <summary>
/// A fixed number of workers that take replays from the store's queue and play them again.
/// The queue lives in the store, so workers of several instances share it; a job whose worker
/// died is taken again once its lease runs out.
/// </summary>
public sealed class VerificationWorkers : IAsyncDisposable
{
    /// <summary>A replay that has brought down this many workers is given up on.</summary>
    public const int MaxAttempts = 3;

    readonly IBoardStore _store;
    readonly IReplayChecker _checker;
    readonly TimeSpan _timeLimit;
    readonly TimeSpan _poll;
    readonly ILogger _log;
    readonly CancellationTokenSource _stop = new();
    readonly SemaphoreSlim _wake = new(0);
    readonly ConcurrentDictionary<string, TaskCompletionSource> _finished = new();
    readonly Task[] _loops;
    int _busy;
    long _lastPrune = Environment.TickCount64;

    /// <summary>How long a finished job's outcome stays for its status address.</summary>
    public static readonly TimeSpan KeepFinished = TimeSpan.FromHours(1);
    static readonly TimeSpan PruneEvery = TimeSpan.FromMinutes(10);

    readonly TimeSpan _leaseGrace;

    public VerificationWorkers(IBoardStore store, IReplayChecker checker, int workers, TimeSpan timeLimit, TimeSpan poll, ILogger log, TimeSpan? leaseGrace = null)
    {
        _leaseGrace = leaseGrace ?? TimeSpan.FromSeconds(30);
        _store = store;
        _checker = checker;
        _timeLimit = timeLimit;
        _poll = poll;
        _log = log;
        _loops = Enumerable.Range(0, workers).Select(_ => Task.Run(() => LoopAsync(_stop.Token))).ToArray();
    }

    public int Count => _loops.Length;

    /// <summary>Workers of this instance playing a replay right now.</summary>
    public int Busy => Volatile.Read(ref _busy);

    /// <summary>Long enough that a live worker always finishes inside it; a dead one's job is free again after it.</summary>
    public TimeSpan Lease => _timeLimit * 3 + _leaseGrace;

    /// <summary>Tells an idle worker there is work, without waiting for its next look at the queue.</summary>
    public void Wake() => _wake.Release();

    /// <summary>Completes when a worker of this instance finishes the job (another instance's workers don't signal here).</summary>
    public Task FinishedHere(string id) => _finished.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Forget(string id) => _finished.TryRemove(id, out _);

    async Task LoopAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var job = await _store.ClaimAsync(Lease, stop);
                if (job is null)
                {
                    await PruneNowAndThenAsync(stop);
                    await _wake.WaitAsync(_poll, stop);
                    continue;
                }
                Interlocked.Increment(ref _busy);
                try
                {
                    var outcome = job.Attempts > MaxAttempts
                        ? new JobOutcome(500, "this replay could not be checked")
                        : await Task.Factory.StartNew(() => Check(job), stop, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                    if (!await _store.FinishAsync(job, outcome, CancellationToken.None))
                        _log.LogWarning("Replay job {Job} was taken over by another worker; its result is dropped", job.Id);
                    else if (outcome.Verified)
                        _log.LogInformation("Verified score {Score} for {Name}", outcome.Score, job.Name);
                    else
                        _log.LogInformation("Replay refused ({Status}): {Reason}", outcome.Status, outcome.Message);
                }
                finally
                {
                    Interlocked.Decrement(ref _busy);
                    if (_finished.TryRemove(job.Id, out var done))
                        done.TrySetResult();
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // a store that is briefly away: try again shortly rather than lose the worker
                _log.LogError(e, "Verification worker failed");
                try { await Task.Delay(_poll, stop); } catch (OperationCanceledException) { return; }
            }
        }
    }

    async Task PruneNowAndThenAsync(CancellationToken stop)
    {
        long last = Interlocked.Read(ref _lastPrune);
        if (Environment.TickCount64 - last < PruneEvery.TotalMilliseconds || Interlocked.CompareExchange(ref _lastPrune, Environment.TickCount64, last) != last)
            return;
        await _store.PruneAsync(KeepFinished, stop);
    }

    JobOutcome Check(ClaimedJob job)
    {
        // the checker keeps its own time limit; this one only stops a checker that forgets to
        using var limit = new CancellationTokenSource(_timeLimit * 2 + TimeSpan.FromSeconds(5));
        try
        {
            return _checker.Check(job.Replay, limit.Token);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return new JobOutcome(413, "the replay took too long to check");
        }
        catch (Exception e)
        {
            // playing the same replay again would fail the same way
            _log.LogError(e, "Replay job {Job} failed while being played", job.Id);
            return new JobOutcome(500, "this replay could not be checked");
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { await Task.WhenAll(_loops); } catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
