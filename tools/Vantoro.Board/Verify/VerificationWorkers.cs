using System.Collections.Concurrent;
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

    /// <summary>
    /// A played run's replay is a few kilobytes; one of megabytes is mostly padding, and parsing it
    /// takes several times its size. Two such checks at a time keep a flood of them from taking the
    /// machine's memory, while ordinary replays never wait here.
    /// </summary>
    readonly SemaphoreSlim _largeChecks = new(2, 2);
    public const int LargeReplayChars = IBoardStore.DeferredReplayChars;
    readonly ConcurrentDictionary<string, TaskCompletionSource> _finished = new();
    readonly Task[] _loops;
    int _busy;
    long _lastPrune = Environment.TickCount64;

    /// <summary>How long a finished job's outcome stays for its status address.</summary>
    public static readonly TimeSpan KeepFinished = TimeSpan.FromHours(1);
    static readonly TimeSpan PruneEvery = TimeSpan.FromMinutes(10);

    readonly TimeSpan _leaseGrace;
    readonly TimeSpan _lease;
    readonly Action<string>? _stored;
    readonly Action<int, TimeSpan>? _checkedOne;
    readonly Action? _idle;

    /// <param name="lease">How long a claim holds unless renewed; a worker renews it every third of that while it plays.</param>
    /// <param name="leaseGrace">How long past the time limit a check may run before its worker gives it up (and stops renewing).</param>
    public VerificationWorkers(IBoardStore store, IReplayChecker checker, int workers, TimeSpan timeLimit, TimeSpan poll, ILogger log,
        TimeSpan? leaseGrace = null, TimeSpan? lease = null, Action<string>? stored = null, Action<int, TimeSpan>? checkedOne = null, Action? idle = null)
    {
        _stored = stored;
        _checkedOne = checkedOne;
        _idle = idle;
        _leaseGrace = leaseGrace ?? TimeSpan.FromSeconds(30);
        _lease = lease ?? TimeSpan.FromSeconds(10);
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

    /// <summary>
    /// A claim's length. A live worker renews it while it plays, so it can be short: a dead
    /// worker's job is free again this soon after its last renewal.
    /// </summary>
    public TimeSpan Lease => _lease;

    /// <summary>The longest a worker stays with one check: past it the check is given up and the lease left to run out.</summary>
    TimeSpan HardLimit => _timeLimit + _leaseGrace;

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
                var job = await _store.ClaimAsync(Lease, _checker.SimulationVersion, stop);
                if (job is null)
                {
                    _idle?.Invoke();
                    await PruneNowAndThenAsync(stop);
                    await _wake.WaitAsync(_poll, stop);
                    continue;
                }
                Interlocked.Increment(ref _busy);
                try
                {
                    JobOutcome? outcome = job.Attempts > MaxAttempts
                        ? new JobOutcome(500, "this replay could not be checked")
                        : await TimedAsync(job, stop);
                    if (outcome is null)
                    {
                        // stopping: the job goes back to the queue for a worker that stays
                        await _store.ReleaseAsync(job, CancellationToken.None);
                        _log.LogInformation("Replay job {Job} handed back: this instance is stopping", job.Id);
                        return;
                    }
                    if (!await _store.FinishAsync(job, outcome, CancellationToken.None))
                        _log.LogWarning("Replay job {Job} was taken over by another worker; its result is dropped", job.Id);
                    else if ((await _store.JobAsync(job.Id, CancellationToken.None))?.Outcome is { } stored && stored.Status != outcome.Status)
                        _log.LogInformation("Replay refused ({Status}): {Reason}", stored.Status, stored.Message);
                    else if (outcome.Verified)
                    {
                        _stored?.Invoke(outcome.Board ?? IBoardStore.AllTime);
                        _log.LogInformation("Verified score {Score} for {Name}", outcome.Score, job.Name);
                    }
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

    /// <summary>
    /// Plays the job on a thread of its own while renewing its lease. Null when the instance is
    /// stopping and the check was cut short. A check that goes past every limit and ignores being
    /// told to stop loses its lease and holds this worker until it lets go.
    /// </summary>
    async Task<JobOutcome?> TimedAsync(ClaimedJob job, CancellationToken stop)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var outcome = await PlayAsync(job, stop);
        if (outcome is not null)
            _checkedOne?.Invoke(outcome.Status, clock.Elapsed);
        return outcome;
    }

    async Task<JobOutcome?> PlayAsync(ClaimedJob job, CancellationToken stop)
    {
        bool large = job.ReplayDeferred || job.Replay.Length > LargeReplayChars;
        if (large)
        {
            // the lease is renewed while waiting too: the job is this worker's
            var turn = _largeChecks.WaitAsync(stop);
            while (!turn.IsCompleted)
            {
                await Task.WhenAny(turn, Task.Delay(_lease / 3, CancellationToken.None));
                if (!turn.IsCompleted && !stop.IsCancellationRequested)
                    try { await _store.RenewAsync(job, _lease, stop); } catch (Exception e) when (e is not OperationCanceledException) { }
                    catch (OperationCanceledException) { }
            }
            try { await turn; }
            catch (OperationCanceledException) { return null; }
        }
        try
        {
            if (job.ReplayDeferred)
                job = job with { Replay = await _store.ReplayOfAsync(job.Id, stop) ?? "" };
            return await PlayHeldAsync(job, stop);
        }
        finally
        {
            if (large)
                _largeChecks.Release();
        }
    }

    async Task<JobOutcome?> PlayHeldAsync(ClaimedJob job, CancellationToken stop)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        // the checker keeps its own time limit; this one stops a checker that forgets to
        limit.CancelAfter(HardLimit);
        var play = Task.Factory.StartNew(() => Check(job, limit.Token, stop), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var every = _lease / 3;
        while (!play.IsCompleted)
        {
            await Task.WhenAny(play, Task.Delay(every, CancellationToken.None));
            if (play.IsCompleted)
                break;
            if (limit.IsCancellationRequested)
            {
                // a check stops within a tick of being told to: give it a moment
                await Task.WhenAny(play, Task.Delay(TimeSpan.FromSeconds(1), CancellationToken.None));
                if (play.IsCompleted)
                    break;
                if (stop.IsCancellationRequested)
                    return null;
                // no more renewals: another worker takes the job once the lease runs out, and this
                // one is lost until the check lets go (its late result is dropped if the job was taken)
                _log.LogWarning("Replay job {Job} would not stop; it is left for another worker once its lease runs out", job.Id);
                break;
            }
            try
            {
                if (!await _store.RenewAsync(job, _lease, stop))
                    _log.LogWarning("Replay job {Job} lost its lease while being played", job.Id);
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                // the store is briefly away: the next renewal may reach it before the lease runs out
                _log.LogWarning("Replay job {Job}: lease not renewed: {Reason}", job.Id, e.Message);
            }
        }
        return await play;
    }

    JobOutcome? Check(ClaimedJob job, CancellationToken limit, CancellationToken stop)
    {
        try
        {
            return _checker.Check(job.Replay, limit);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return null;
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
        // a check stuck past every limit is not waited for: the instance stops all the same
        var loops = Task.WhenAll(_loops);
        await Task.WhenAny(loops, Task.Delay(TimeSpan.FromSeconds(3)));
        if (!loops.IsCompleted)
            _log.LogWarning("A verification worker is still stuck in a check; stopping without it");
        if (loops.IsCompleted)
            _stop.Dispose();
    }
}
