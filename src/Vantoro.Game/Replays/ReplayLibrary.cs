using System.Text;
using Vantoro.Engine;
using Vantoro.Game.Platform;

namespace Vantoro.Game.Replays;

/// <summary>
/// The replays kept in the <c>replays</c> folder of the data directory: <c>last.replay</c> (the
/// last finished run) and <c>best-SCENE.replay</c> (each run scene's best run). Each is written
/// as a whole, through a temp file, with the previous copy kept as a backup.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string LastFileName = "last.replay";

    private readonly Log _log;
    private readonly Action<bool>? _saved;
    private bool _failing;

    /// <param name="saved">Told whether each save worked (the window says when progress can't be saved).</param>
    public ReplayLibrary(string folder, Log log, Action<bool>? saved = null) { Folder = folder; _log = log; _saved = saved; }

    public string Folder { get; }
    public string LastPath => Path.Combine(Folder, LastFileName);

    internal static void Setup(World w)
    {
        if (w.DataDirectory is { } data)
            w.SetService(new ReplayLibrary(Path.Combine(data, FolderName), w.Log, ok => DataNotices.Of(w)?.Saving(FolderName, ok, data)));
    }

    public static ReplayLibrary? Of(World w) => w.GetService<ReplayLibrary>();

    /// <summary>The file name of a scene's best replay (the scene name with anything but letters and digits made '_').</summary>
    public static string BestFileName(string scene)
    {
        var sb = new StringBuilder("best-");
        foreach (var c in scene) sb.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        return sb.Append(".replay").ToString();
    }

    public string BestPath(string scene) => Path.Combine(Folder, BestFileName(scene));

    /// <summary>Keeps a finished run as the last one and, when it beat the scene's best, as the best one.</summary>
    public void Keep(Replay r, bool newBest)
    {
        var bytes = Encoding.UTF8.GetBytes(r.Write());
        Save(LastPath, bytes);
        if (newBest) Save(BestPath(r.Scene), bytes);
    }

    private void Save(string path, byte[] bytes)
    {
        try
        {
            new DurableFile(path, Replay.MaxBytes).Write(bytes);
            if (_failing) _log.Write("Replays saved again");
            _failing = false;
            _saved?.Invoke(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // one line for a run of failures: a bot plays many runs a second
            if (!_failing) _log.Warn($"Replay could not be saved to {path}: {ex.Message}");
            else _log.Write($"Replay could not be saved to {path}");
            _failing = true;
            _saved?.Invoke(false);
        }
    }

    /// <summary>A scene's best replay, or null when there is none (or it can't be read; logged).</summary>
    public Replay? Best(string scene) => Load(BestPath(scene));

    public Replay? Last() => Load(LastPath);

    public Replay? Load(string path)
    {
        var (r, note) = new DurableFile(path, Replay.MaxBytes).Read(bytes => Replay.Parse(Encoding.UTF8.GetString(bytes)));
        if (note != null) _log.Write($"Replay {path} {note}");
        return r;
    }

    public bool HasBest(string scene) => File.Exists(BestPath(scene)) || File.Exists(BestPath(scene) + ".bak");
}
