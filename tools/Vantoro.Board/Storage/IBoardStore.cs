namespace Vantoro.Board.Storage;

/// <summary>One name's best score on one board, as the lists show it.</summary>
public readonly record struct ScoreRow(string Name, long Score, bool Verified, DateTimeOffset Set);

/// <summary>
/// A replay waiting to be played again; what a submission leaves in the queue. Only a worker of
/// <paramref name="Simulation"/> plays it (another build's simulation would refuse it as another
/// version); <paramref name="RunKey"/> names the run itself, whatever name it is sent under.
/// </summary>
public sealed record QueuedReplay(string Id, string Name, string Replay, string Simulation = "", string? RunKey = null);

/// <summary>A job a worker holds: the claim token proves the lease is still its own when it finishes.</summary>
/// <remarks>A large replay is not read with the claim (<see cref="ReplayChars"/> says how large): its worker reads it with <see cref="IBoardStore.ReplayOfAsync"/> when its turn comes.</remarks>
public sealed record ClaimedJob(string Id, string Name, string Replay, string Claim, int Attempts, string? RunKey = null, int ReplayChars = -1)
{
    /// <summary>The replay's text was left in the store by the claim.</summary>
    public bool ReplayDeferred => ReplayChars > Replay.Length;
}

/// <summary>What verifying a replay came to. Status is the HTTP status the submitter gets.</summary>
public sealed record JobOutcome(int Status, string Message, long Score = 0, string? Board = null, bool Verified = false);

/// <summary>Where a job stands: waiting (with how many are ahead of it), being played, or finished.</summary>
public sealed record JobStatus(string State, int Ahead, JobOutcome? Outcome)
{
    public const string Queued = "queued", Running = "running", Done = "done";
}

/// <summary>
/// Everything the board keeps: the scores of each board (the all-time one is <see cref="AllTime"/>,
/// a daily one is its date) and the queue of replays to verify. Every server instance works off
/// the store alone, so any number of them can share one database.
/// </summary>
public interface IBoardStore : IAsyncDisposable
{
    /// <summary>The name of the all-time board.</summary>
    const string AllTime = "";

    /// <summary>Creates the tables when missing.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>Stores the score for a new name, or raises a known name's score; a lower score changes nothing.</summary>
    Task AddOrRaiseAsync(string board, string name, long score, bool verified, CancellationToken cancel = default);

    /// <summary>Best first; of equal scores the one reached first leads.</summary>
    Task<IReadOnlyList<ScoreRow>> TopAsync(string board, int limit, CancellationToken cancel = default);

    /// <summary>As <see cref="TopAsync(string, int, CancellationToken)"/>, of the verified entries alone when <paramref name="verifiedOnly"/>.</summary>
    Task<IReadOnlyList<ScoreRow>> TopAsync(string board, int limit, bool verifiedOnly, CancellationToken cancel = default);

    /// <summary>How many jobs wait for a worker (not counting ones being played).</summary>
    Task<int> WaitingAsync(CancellationToken cancel = default);

    /// <summary>Puts a replay at the back of the queue; returns how many jobs wait ahead of it.</summary>
    Task<int> EnqueueAsync(QueuedReplay job, CancellationToken cancel = default);

    /// <summary>
    /// Takes the oldest waiting job, or one whose worker's lease ran out (it died or hung), and
    /// leases it for <paramref name="lease"/>. Two callers never get the same job while a lease holds.
    /// </summary>
    Task<ClaimedJob?> ClaimAsync(TimeSpan lease, CancellationToken cancel = default);

    /// <summary>As <see cref="ClaimAsync(TimeSpan, CancellationToken)"/>, among the jobs of one simulation version.</summary>
    Task<ClaimedJob?> ClaimAsync(TimeSpan lease, string simulation, CancellationToken cancel = default);

    /// <summary>The replay of a job, read when its worker is ready for it; null for an unknown job.</summary>
    Task<string?> ReplayOfAsync(string id, CancellationToken cancel = default);

    /// <summary>Replays longer than this many characters are left in the store by a claim.</summary>
    const int DeferredReplayChars = 256 * 1024;

    /// <summary>Extends a held lease by <paramref name="lease"/> from now; false when the job is no longer this claim's.</summary>
    Task<bool> RenewAsync(ClaimedJob job, TimeSpan lease, CancellationToken cancel = default);

    /// <summary>Puts a held job back at its place in the queue unplayed (its worker is stopping), without counting the attempt.</summary>
    Task ReleaseAsync(ClaimedJob job, CancellationToken cancel = default);

    /// <summary>The name a verified run (by its run key) is stored under, or null when it is new.</summary>
    Task<string?> RunOwnerAsync(string runKey, CancellationToken cancel = default);

    /// <summary>
    /// Records the outcome and, when verified, the score, in one transaction; only while
    /// <paramref name="job"/>'s claim still holds. False when another worker took the job over.
    /// A verified run already stored under another name is recorded as refused (409) instead.
    /// </summary>
    Task<bool> FinishAsync(ClaimedJob job, JobOutcome outcome, CancellationToken cancel = default);

    /// <summary>Null for an unknown job.</summary>
    Task<JobStatus?> JobAsync(string id, CancellationToken cancel = default);

    /// <summary>Calls <paramref name="changed"/> with each board another instance changes, until cancelled; at once where no instance can share the store.</summary>
    Task ListenAsync(Action<string> changed, CancellationToken cancel);

    /// <summary>Forgets finished jobs older than <paramref name="age"/>.</summary>
    /// <summary>
    /// The replay of the board's best verified run (the first to reach the best score), or null
    /// while the board has none; kept when the job that checked it is pruned.
    /// </summary>
    Task<string?> BestReplayAsync(string board, CancellationToken cancel = default);

    Task PruneAsync(TimeSpan age, CancellationToken cancel = default);
}
