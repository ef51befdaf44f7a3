using System.Text.Json;
using System.Text.Json.Serialization;
using Vantoro.Engine;
using Vantoro.Game.Config;

namespace Vantoro.Game.Platform;

/// <summary>The games service as the game uses it: sign-in, achievement progress, scores, its own screens.</summary>
public interface IGamesService
{
    bool IsActivated { get; }
    /// <summary>After this, sign-in and reports go to the service.</summary>
    void Activate();
    bool IsAuthenticated { get; }
    string PlayerName { get; }
    /// <summary>Signs the local player in; <paramref name="done"/> runs once, on the main loop, with the outcome.</summary>
    void Authenticate(Action<bool> done);
    /// <summary>Progress in percent: 0 reveals, 100 unlocks. An unlocked achievement stays unlocked.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> done);
    void ReportScore(long score, string leaderboardId, Action<bool> done);
    void ShowLeaderboardUI(string leaderboardId);
    void ShowLeaderboardUI();
    void ShowAchievementsUI();
}

/// <summary>An error raised by the games service for a call it cannot take.</summary>
public sealed class GamesServiceException(string message) : Exception(message);

public enum AchievementState { Hidden, Revealed, Unlocked }

public sealed record AchievementInfo(string Id, string Title, string Description, string? Icon = null);
public sealed record LeaderboardInfo(string Id, string Title);

public sealed class AchievementStatus
{
    public AchievementState State { get; set; }
    public double Percent { get; set; }
    public DateTime? UnlockedAt { get; set; }
}

public sealed class ScoreEntry
{
    public long Best { get; set; }
    public DateTime SetAt { get; set; }
}

/// <summary>
/// Our stand-in for the games service: a local player profile with achievements and best scores,
/// kept in a file of its own in the data directory (memory only without one), and its own
/// achievements and leaderboard screens drawn over the game.
/// </summary>
public sealed partial class LocalGamesService : IGamesService, IPlatformPump
{
    public const string FileName = "games-service.json";

    private readonly World _world;
    private readonly List<AchievementInfo> _achievements = new();
    private readonly List<LeaderboardInfo> _boards = new();
    private readonly Dictionary<string, AchievementStatus> _progress = new();
    private readonly Dictionary<string, ScoreEntry> _scores = new();
    private readonly List<Action<bool>> _signInWaiters = new();
    private readonly List<(Action<bool> done, bool ok)> _completions = new();
    private readonly MainLoopQueue _queued = new();
    private readonly DurableFile? _file;
    private double? _signInDue;
    private bool _signingInFails;
    private bool _signedOutByPlayer;
    private bool _signedInBefore;

    public LocalGamesService(World world, string? dataDirectory)
    {
        _world = world;
        PlatformHost.For(world).Register(this);
        if (dataDirectory != null)
        {
            _file = new DurableFile(Path.Combine(dataDirectory, FileName));
            Load();
        }
    }

    public static IGamesService Of(World world) =>
        world.GetService<IGamesService>() ?? throw new InvalidOperationException("This world has no games service");

    /// <summary>Real seconds a sign-in takes.</summary>
    public double SignInSeconds { get; set; } = 0.8;
    /// <summary>Every sign-in fails (no account on the device, no network).</summary>
    public bool FailSignIn { get; set; }
    /// <summary>The next this-many sign-ins fail.</summary>
    public int FailNextSignIns { get; set; }

    public bool IsActivated { get; private set; }
    public bool IsAuthenticated { get; private set; }
    public bool IsSigningIn => _signInDue != null;
    /// <summary>The name the player gave the game, else "Player".</summary>
    public string PlayerName => Core.PlayerName.Shown(_world);
    /// <summary>Counts changes; the screens redraw when it moves.</summary>
    public int Version { get; private set; }
    public IReadOnlyList<AchievementInfo> Achievements => _achievements;
    public IReadOnlyList<LeaderboardInfo> Leaderboards => _boards;
    /// <summary>Every report the game made, accepted or not, as "achievement id percent" / "score id value".</summary>
    public List<string> Reports { get; } = new();
    public GamesScreen? OpenScreen { get; internal set; }
    public string? FilePath => _file?.Path;

    public static LocalGamesService From(World world, GamesServiceOptions o) => new(world, world.DataDirectory)
    {
        SignInSeconds = o.SignInSeconds,
        FailSignIn = o.SignInFails,
    };

    // ---- catalog (what the game's service project declares) ----
    public void DefineAchievement(AchievementInfo a)
    {
        _achievements.RemoveAll(x => x.Id == a.Id);
        _achievements.Add(a);
        Version++;
    }

    public void DefineLeaderboard(LeaderboardInfo b)
    {
        _boards.RemoveAll(x => x.Id == b.Id);
        _boards.Add(b);
        Version++;
    }

    public void ClearCatalog()
    {
        _achievements.Clear();
        _boards.Clear();
        Version++;
    }

    public AchievementStatus StatusOf(string achievementId) =>
        _progress.TryGetValue(achievementId, out var s) ? s : new AchievementStatus();

    public ScoreEntry? ScoreOf(string leaderboardId) => _scores.TryGetValue(leaderboardId, out var s) ? s : null;

    // ---- the service ----
    public void Activate()
    {
        PlatformHost.For(_world).Register(this);
        if (IsActivated) return;
        IsActivated = true;
        // Like a phone's games app: a player who hasn't signed out is signed in quietly.
        if (!_signedOutByPlayer) BeginSignIn(quiet: true);
    }

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        PlatformHost.For(_world).Register(this);
        if (!IsActivated) { Complete(done, false); return; }
        if (IsAuthenticated) { Complete(done, true); return; }
        _signInWaiters.Add(done);
        BeginSignIn(quiet: false);
    }

    private void BeginSignIn(bool quiet)
    {
        if (_signInDue != null) return;
        _signInDue = _world.Time.UnscaledSeconds + SignInSeconds;
        _signingInFails = FailSignIn || FailNextSignIns > 0;
        if (FailNextSignIns > 0) FailNextSignIns--;
        _quietSignIn = quiet;
    }

    private bool _quietSignIn;

    public void SignOut()
    {
        IsAuthenticated = false;
        _signedOutByPlayer = true;
        Version++;
        Save();
        Note("Signed out", null);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        var a = _achievements.FirstOrDefault(x => x.Id == achievementId)
            ?? throw new GamesServiceException($"Unknown achievement identifier '{achievementId}'");
        if (double.IsNaN(percent) || percent < 0) throw new GamesServiceException($"Progress must be 0 to 100, not {percent}");
        Reports.Add($"achievement {achievementId} {percent.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (!IsActivated || !IsAuthenticated) { Complete(done, false); return; }

        var s = _progress.TryGetValue(achievementId, out var found) ? found : _progress[achievementId] = new AchievementStatus();
        var changed = false;
        if (s.State == AchievementState.Unlocked) { }
        else if (percent >= 100)
        {
            s.State = AchievementState.Unlocked;
            s.Percent = 100;
            s.UnlockedAt = _world.Clock.Now;
            changed = true;
            Note("Achievement unlocked", a.Title);
        }
        else
        {
            if (s.State == AchievementState.Hidden) { s.State = AchievementState.Revealed; changed = true; }
            if (percent > s.Percent) { s.Percent = percent; changed = true; }
        }
        if (changed) { Version++; Save(); }
        Complete(done, true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (_boards.All(b => b.Id != leaderboardId)) throw new GamesServiceException($"Unknown leaderboard identifier '{leaderboardId}'");
        Reports.Add($"score {leaderboardId} {score}");
        if (!IsActivated || !IsAuthenticated) { Complete(done, false); return; }
        if (!_scores.TryGetValue(leaderboardId, out var e) || score > e.Best)
        {
            _scores[leaderboardId] = new ScoreEntry { Best = score, SetAt = _world.Clock.Now };
            Version++;
            Save();
        }
        Complete(done, true);
    }

    public void ShowLeaderboardUI(string leaderboardId) => ShowScreen(GamesScreenKind.Leaderboard, leaderboardId);
    public void ShowLeaderboardUI() => ShowScreen(GamesScreenKind.AllLeaderboards, null);
    public void ShowAchievementsUI() => ShowScreen(GamesScreenKind.Achievements, null);

    private void ShowScreen(GamesScreenKind kind, string? boardId)
    {
        if (!IsActivated) return;
        PlatformHost.For(_world).Register(this);
        // Opens on the next turn of the main loop, as the service's own screens do.
        _queued.Add(() => GamesScreen.Open(_world, this, kind, boardId));
    }

    internal void Close(GamesScreen s)
    {
        if (OpenScreen == s) OpenScreen = null;
    }

    private void Note(string title, string? detail) => Toast.Show(_world, title, detail, Art.Tex.IconTrophy);

    private void Complete(Action<bool> done, bool ok) => _completions.Add((done, ok));

    public void Pump(double now)
    {
        RetrySave(now);
        if (_signInDue is { } due && due <= now + 1e-9)
        {
            _signInDue = null;
            var ok = !_signingInFails;
            if (ok)
            {
                IsAuthenticated = true;
                _signedOutByPlayer = false;
                // A player's very first sign-in is greeted as such; later ones welcome them back.
                if (!_signedInBefore) Note("Welcome", "Signed in as " + PlayerName);
                else Note(_quietSignIn ? "Welcome back" : "Signed in", PlayerName);
                _signedInBefore = true;
                Save();
            }
            else if (!_quietSignIn) Note("Couldn't sign in", "Try again later");
            Version++;
            foreach (var w in _signInWaiters.ToArray()) Complete(w, ok);
            _signInWaiters.Clear();
        }
        _queued.Run();
        if (_completions.Count > 0)
        {
            var batch = _completions.ToArray();
            _completions.Clear();
            foreach (var (done, ok) in batch) done(ok);
        }
    }

    // ---- the file ----
    // One value a line and one entry a line, closed by a check (see EntryFile): a flipped bit in
    // "achievements" is damage that sends the game to the backup, not an unknown member quietly
    // skipped while every achievement is lost at the next save.
    private static readonly EntryFile.Layout Layout = new(["signedOut", "signedInBefore"], ["achievements", "leaderboards"], [],
        ["state", "percent", "unlockedAt", "best", "setAt"]);
    private bool _holdWrites;
    private bool _saveFailed;
    private double _retryAt;
    private const double RetrySeconds = 3;

    // made at build time: no reflection (nor the code it emits) when the file is read or written
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UseStringEnumConverter = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(AchievementStatus))]
    [JsonSerializable(typeof(ScoreEntry))]
    [JsonSerializable(typeof(bool))]
    private sealed partial class FileJson : JsonSerializerContext;

    private static AchievementStatus? AchievementOf(JsonElement e)
    {
        try
        {
            var a = e.Deserialize(FileJson.Default.AchievementStatus);
            return a != null && Enum.IsDefined(a.State) && double.IsFinite(a.Percent) && a.Percent is >= 0 and <= 100 ? a : null;
        }
        catch (JsonException) { return null; }
    }

    private static ScoreEntry? ScoreOf(JsonElement e)
    {
        try { return e.Deserialize(FileJson.Default.ScoreEntry); }
        catch (JsonException) { return null; }
    }

    private static bool Sound(string section, JsonElement e) => section == "achievements" ? AchievementOf(e) != null : ScoreOf(e) != null;

    private void Load()
    {
        var load = _file!.ReadEntries(Layout, "Games service", Sound);
        if (load.Warning != null) _world.Log.Warn(load.Warning);
        if (load.Notice != null) DataNotices.Of(_world)?.Tell(load.Notice);
        _holdWrites = load.HoldWrites;
        if (load.Content is not { } c) return;
        bool Flag(string name) => c.Values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.True;
        _signedOutByPlayer = Flag("signedOut");
        foreach (var (k, v) in c.Sections.GetValueOrDefault("achievements") ?? [])
            if (k != null && AchievementOf(v) is { } a) _progress[k] = a;
        foreach (var (k, v) in c.Sections.GetValueOrDefault("leaderboards") ?? [])
            if (k != null && ScoreOf(v) is { } b) _scores[k] = b;
        // A file from before this mark was kept had a sign-in behind it when it has any progress.
        _signedInBefore = Flag("signedInBefore") || _progress.Count > 0 || _scores.Count > 0;
        if (load.RewriteNow) Save();
    }

    private void Save()
    {
        if (_file == null || _holdWrites) return;
        var bytes = EntryFile.Write(
            [("signedOut", _signedOutByPlayer ? "true" : "false"), ("signedInBefore", _signedInBefore ? "true" : "false")],
            [
                ("achievements", true, _progress.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => ((string?)p.Key, JsonSerializer.Serialize(p.Value, FileJson.Default.AchievementStatus)))),
                ("leaderboards", true, _scores.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => ((string?)p.Key, JsonSerializer.Serialize(p.Value, FileJson.Default.ScoreEntry)))),
            ]);
        try
        {
            _file.Write(bytes);
            if (_saveFailed) _world.Log.Write("Games service file saved again");
            _saveFailed = false;
            DataNotices.Of(_world)?.Saving(FileName, true, Path.GetDirectoryName(_file.Path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed) _world.Log.Warn($"Games service file could not be saved: {ex.Message}");
            _saveFailed = true;
            // tried again from the pump until it works
            _retryAt = _world.Time.UnscaledSeconds + RetrySeconds;
            DataNotices.Of(_world)?.Saving(FileName, false, Path.GetDirectoryName(_file.Path)!);
        }
    }

    private void RetrySave(double now)
    {
        if (_saveFailed && now >= _retryAt) Save();
    }
}
