using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Game.Platform;

/// <summary>
/// Tells the player, in the window, what happened to their saved data: a file that was damaged or
/// can't be read (once each, with where the kept copy is), and progress that can't be saved (a
/// full or read-only disk: said when it starts, and again when saving works once more). Notices
/// wait while an overlay holds the game or another note is up, and show one at a time, long
/// enough to read.
/// </summary>
public sealed class DataNotices : IPlatformPump
{
    /// <summary>Seconds a notice stays: these are read, not glanced at.</summary>
    public const double ShowSeconds = 9;
    public const string CantSaveTitle = "Progress can't be saved";
    public const string SavedAgainTitle = "Progress saved again";

    private readonly World _world;
    private readonly LinkedList<DataNotice> _waiting = new();
    private Toast? _showing;
    private DataNotice? _showingNotice;
    private double _showingSince;
    private readonly HashSet<DataNotice> _told = new();
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private bool _saidCantSave;

    private DataNotices(World world) { _world = world; }

    internal static void Setup(World w)
    {
        var n = new DataNotices(w);
        w.SetService(n);
        PlatformHost.For(w).Register(n);
    }

    /// <summary>The world's notices (a world without the game's setup gets none: null).</summary>
    public static DataNotices? Of(World w) => w.GetService<DataNotices>();

    /// <summary>Every notice shown so far, in order (tests and the log read it).</summary>
    public List<DataNotice> Shown { get; } = new();

    /// <summary>Queues a notice; one already told this session is not told again.</summary>
    public void Tell(DataNotice notice)
    {
        if (_told.Add(notice)) _waiting.AddLast(notice);
    }

    /// <summary>
    /// A store says whether its last save worked. The first failure is told at once; when every
    /// store saves again that is told too.
    /// </summary>
    public void Saving(string store, bool worked, string folder)
    {
        if (!worked)
        {
            if (!_failing.Add(store) || _saidCantSave) return;
            _saidCantSave = true;
            _waiting.AddLast(new DataNotice(CantSaveTitle,
                $"The game can't write to {folder}: the disk may be full or read-only. What you earn now is kept while the game runs, " +
                "and it keeps trying to save."));
            return;
        }
        if (!_failing.Remove(store) || _failing.Count > 0 || !_saidCantSave) return;
        _saidCantSave = false;
        _waiting.AddLast(new DataNotice(SavedAgainTitle, "Everything is on the disk again."));
    }

    public void Pump(double realSeconds)
    {
        var prefs = _world.Prefs;
        while (prefs.TryTakeNotice(out var n)) Tell(n);
        if (prefs.DirectoryPath != null && !prefs.HoldingWrites) Saving("prefs", !prefs.SaveFailing, prefs.DirectoryPath);

        // A lesser note (a sign-in greeting) put in its place before it could be read: shown again after it.
        if (_showing != null && _showing.SceneObject.IsDestroyed)
        {
            if (realSeconds - _showingSince < ShowSeconds - 1) _waiting.AddFirst(_showingNotice!);
            _showing = null;
            _showingNotice = null;
        }
        if (_waiting.Count == 0) return;
        // one at a time, and never under an ad or a panel that holds the game
        if (PlatformHost.For(_world).IsHolding) return;
        foreach (var t in _world.FindComponents<Toast>()) if (!t.SceneObject.IsDestroyed) return;
        var next = _waiting.First!.Value;
        _waiting.RemoveFirst();
        if (!Shown.Contains(next))
        {
            Shown.Add(next);
            _world.Log.Write($"Notice shown: {next.Title}");
        }
        _showing = Toast.Show(_world, next.Title, next.Detail, Art.Tex.IconGear, ShowSeconds);
        _showingNotice = next;
        _showingSince = realSeconds;
    }
}
