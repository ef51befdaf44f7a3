using System.Globalization;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game.Config;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Run;

namespace Vantoro.Game.Replays;

/// <summary>
/// A ghost to race: while a run climbs, the best run of the same shaft climbs beside it, drawn as a
/// translucent hero at the height it had at the same moment of its own run.
/// <para>
/// The ghost is its replay playing in a world of its own (<see cref="ReplayPlayback"/>: a copy of
/// its saved keys in memory, no data folder, no web, no ads, silent), stepped once for every tick
/// the run plays. The run's world is only read: the ghost adds no object, draws no number and
/// takes no input from it, so a run's replay and checkpoints are the same with a ghost or
/// without. It is drawn through the run world's <see cref="World.Overlays"/>.
/// </para>
/// <para>
/// Which run: the one given (<c>--ghost FILE</c>); for the daily climb the board's best verified
/// run of the day when a board is configured, else the player's own best of the day; for any
/// other run scene the scene's best replay. A ghost of another simulation version is not shown,
/// and a line at the top of the screen says why.
/// </para>
/// </summary>
public sealed class GhostRace : IDrawOverlay
{
    /// <summary>The hero is about 10 world units tall: call six units a metre.</summary>
    public const float UnitsPerMetre = 6f;
    /// <summary>How long the one-line note stays up: five seconds of play.</summary>
    public const int NoteTicks = 300;
    /// <summary>The longest a daily climb waits for the board's ghost before it races the player's own.</summary>
    public static readonly TimeSpan BoardTimeout = TimeSpan.FromSeconds(10);

    private static readonly Color GhostTint = new(0.75f, 0.9f, 1f, 0.45f);
    private static readonly Color MarkerColor = new(0.85f, 0.95f, 1f, 0.9f);
    private static readonly Color LineColor = new(1f, 0.82f, 0.25f, 0.85f);

    private readonly World _live;
    private ReplayPlayback? _ghost;
    private string? _scene;
    private int _liveTicks;
    private double _liveHeight, _ghostHeight;
    private WebRequest? _boardRequest;
    // the board's answer per date: the replay's text, or null when it has none to give
    private readonly Dictionary<string, string?> _boardBest = new();

    private GhostRace(World live) { _live = live; }

    internal static void Setup(World w)
    {
        var g = new GhostRace(w);
        w.Follow(g, g.OnSceneLoading, g.OnTickStarting, g.OnTickEnded);
        w.Overlays.Add(g);
    }

    public static GhostRace? Of(World w) => w.GetService<GhostRace>();

    /// <summary>A replay to race in every run of its scene, whatever the setting says (<c>--ghost FILE</c>).</summary>
    public Replay? Given { get; set; }

    /// <summary>The ghost's world while one races, else null.</summary>
    public World? GhostWorld => _ghost?.World;
    /// <summary>Where the racing ghost came from: "given", "board", "own best of the day", "own best"; null while none races.</summary>
    public string? Source { get; private set; }
    /// <summary>The ghost's replay while one races.</summary>
    public Replay? Racing => _ghost?.Replay;
    /// <summary>Ticks the ghost has played.</summary>
    public int GhostTick => _ghost?.Tick ?? 0;
    /// <summary>Heights climbed so far in world units, the run's and the ghost's.</summary>
    public double LiveHeight => _liveHeight;
    public double GhostHeight => _ghostHeight;
    /// <summary>
    /// The height where the ghost's run ends (the highest it climbs, where its hero died or its
    /// replay ran out): known once the ghost has ended, or sooner, when the run played ahead on
    /// the side has got there. The wall shows it as a line.
    /// </summary>
    public double? EndHeight => _endHeight ?? (_ahead is { IsCompletedSuccessfully: true } t ? t.Result : null);
    private double? _endHeight;
    private double _ghostPeak;
    private Task<double>? _ahead;
    private readonly Dictionary<(string, string?, int, int, long, ulong), Task<double>> _peaks = new();
    /// <summary>The run tick at which the ghost ended (its hero died or its replay ran out), or null.</summary>
    public int? EndedAt { get; private set; }
    /// <summary>The one-line note shown at the run's start (why no ghost), or null.</summary>
    public string? Note { get; private set; }
    private int _noteUntil;
    /// <summary>Where the ghost was last drawn, in game-screen pixels: the hero, or the marker at the edge.</summary>
    public Rect? LastDrawn { get; private set; }
    /// <summary>True when the last frame showed the marker at the edge rather than the ghost.</summary>
    public bool LastDrawnAsMarker { get; private set; }

    /// <summary>The address of a board's best verified run of a day.</summary>
    public static string BoardAddress(string baseUrl, string date) => baseUrl.TrimEnd('/') + $"/daily/{date}/best.replay";

    private void OnSceneLoading(string scene)
    {
        StopRacing();
        Note = null;
        // A world that plays a replay (a watch, a check, a ghost itself) races no ghost of its own.
        if (!GameContent.Game.IsRunScene(scene) || _live.GetService<ReplayPlayback>() != null) return;
        _scene = scene;
        _liveTicks = 0;
        _liveHeight = 0;
        if (Given is { } given)
        {
            if (given.Scene != scene) return;
            Choose(given, "given");
            return;
        }
        if (_live.Prefs.Get(SavedKeys.GhostsOn) == 0) return;
        if (scene != GameContent.DailyScene)
        {
            if (ReplayLibrary.Of(_live)?.Best(scene) is { } best) Choose(best, "own best");
            return;
        }
        var date = DailyClimb.For(_live).Current;
        if (date == null) return;
        var url = _live.Settings.Get<WebBoardOptions>().Url.Trim();
        if (url.Length == 0 || _boardBest.ContainsKey(date)) { ChooseDaily(date); return; }
        // The board answers later: the run starts meanwhile, and the ghost catches up when it comes.
        var request = _live.Web.Get(BoardAddress(url, date), BoardTimeout);
        _boardRequest = request;
        request.Done += r =>
        {
            if (!ReferenceEquals(_boardRequest, r)) return;
            _boardRequest = null;
            if (r.StatusCode == 200) _boardBest[date] = r.Text;
            else
            {
                // 404: no verified run that day yet; anything else is the board's trouble, asked again next run
                if (r.StatusCode == 404) _boardBest[date] = null;
                _live.Log.Write($"Ghost: the board has no best run of {date} to race ({(r.StatusCode != 0 ? r.StatusCode.ToString(CultureInfo.InvariantCulture) : r.Error)})");
            }
            if (_scene == GameContent.DailyScene && _ghost == null && DailyClimb.For(_live).Current == date) ChooseDaily(date);
        };
    }

    /// <summary>The board's best run of the day when it has one that plays here, else the player's own best of the day.</summary>
    private void ChooseDaily(string date)
    {
        string? boardNote = null;
        if (_boardBest.TryGetValue(date, out var text) && text != null)
        {
            try
            {
                var r = Replay.Parse(text);
                if (r.DailyDate != date) boardNote = "No ghost: the board's is of another day";
                else if (Choose(r, "board")) return;
                else boardNote = Note;
            }
            catch (ReplayFormatException ex)
            {
                boardNote = "No ghost: the board's is damaged";
                _live.Log.Write($"Ghost: the board's best run of {date} can't be read: {ex.Message}");
            }
        }
        if (ReplayLibrary.Of(_live)?.Best(GameContent.DailyScene) is { } own && own.DailyDate == date && Choose(own, "own best of the day")) return;
        if (boardNote != null) ShowNote(boardNote);
    }

    /// <summary>Starts racing <paramref name="r"/> when it plays here; false (with the note why) when it doesn't.</summary>
    private bool Choose(Replay r, string source)
    {
        if (r.SimulationVersion != SimulationVersion.Current)
        {
            ShowNote("No ghost: it ran on another version");
            return false;
        }
        var why = ReplayPlayback.CannotPlay(r) ?? (r.Scene != _scene ? $"its scene is {r.Scene}" : null);
        if (why != null)
        {
            ShowNote("No ghost: it ran another climb");
            _live.Log.Write($"Ghost: not raced ({why}).");
            return false;
        }
        if (r.Scene == GameContent.DailyScene && r.DailyDate != DailyClimb.For(_live).Current)
        {
            ShowNote("No ghost: it climbed another day");
            return false;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _ghost = ReplayPlayback.Start(GameWorlds.Of(_live), r);
        var startMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _ghostHeight = _ghostPeak = 0;
        _endHeight = null;
        EndedAt = null;
        // where it will end, worked out on the side in a world of its own, so the line can show
        // before the ghost gets there; once per replay, not once per run
        var key = (r.Scene, r.DailyDate, r.Seed, r.Ticks, r.StatedScore, r.Checkpoints.Count > 0 ? r.Checkpoints[^1].Hash : 0UL);
        if (!_peaks.TryGetValue(key, out var peak))
        {
            if (_peaks.Count >= 8) _peaks.Clear();
            var worlds = GameWorlds.Of(_live);
            _peaks[key] = peak = Task.Run(() => PeakOf(worlds, r));
        }
        _ahead = peak;
        Source = source;
        Note = null;
        _live.Log.Write($"Ghost: racing the {source} run ({r.Scene}, score {r.StatedScore}, {r.Ticks} ticks; its world made in {startMs:0.0} ms).");
        // a ghost that came late catches up with the run
        CatchUp();
        return true;
    }

    private void ShowNote(string note)
    {
        Note = note;
        _noteUntil = _liveTicks + NoteTicks;
        _live.Log.Write("Ghost: " + note);
    }

    private void StopRacing()
    {
        _ghost?.Dispose();
        _ghost = null;
        _boardRequest = null;
        _scene = null;
        Source = null;
        _endHeight = null;
        _ahead = null;
        EndedAt = null;
        LastDrawn = null;
    }

    private void OnTickStarting(World w)
    {
        // Ticks of play only: while the run is paused its ghost waits too.
        if (_scene != null && w.Time.TimeScale > 0) _liveTicks++;
    }

    private void OnTickEnded(World w)
    {
        if (_scene == null) return;
        _liveHeight += Climbed(w);
        CatchUp();
        if (Note != null && _liveTicks >= _noteUntil) Note = null;
    }

    private void CatchUp()
    {
        if (_ghost is not { } g) return;
        while (g.Tick < _liveTicks && !g.Finished)
        {
            g.Step();
            var gw = g.World;
            _ghostHeight += Climbed(gw);
            _ghostPeak = Math.Max(_ghostPeak, _ghostHeight);
            if (EndedAt == null && (gw.Run.health == 0 || g.Finished))
            {
                EndedAt = g.Tick;
                _endHeight = _ghostPeak;
            }
        }
    }

    /// <summary>
    /// How far a run's world climbed in its last tick, in world units: the scenery scrolls down as
    /// the hero climbs. The run, its ghost and the ghost's end line all measure with this one rule,
    /// so the ghost stands level with the run when both climbed alike.
    /// </summary>
    private static double Climbed(World w) => -(w.Run.scrollingSpeed.Y * w.Time.DeltaTime);

    /// <summary>The highest a replay's run climbs, played through in a world of its own.</summary>
    public static double PeakOf(GameWorlds worlds, Replay r)
    {
        using var p = ReplayPlayback.Start(worlds, r);
        double height = 0, peak = 0;
        while (p.Step())
        {
            height += Climbed(p.World);
            peak = Math.Max(peak, height);
            if (p.World.Run.health == 0) break;
        }
        return peak;
    }

    public void Draw(DrawList list, Camera camera)
    {
        if (_scene == null) return;
        var hero = _live.Slots.Hero;
        if (!Component.IsLiveIn(hero, _live) || camera != Camera.Main(_live) || !camera.Orthographic) return;
        var view = camera.PixelRect;
        var perUnit = view.Height / (2 * camera.OrthographicSize);
        var heroY = camera.WorldToScreen(hero!.Transform.Position).Y;
        LastDrawn = null;

        if (EndHeight is { } end)
        {
            // the line on the wall where the best run ended, scrolling past like the wall itself
            var y = heroY - (float)(end - _liveHeight) * perUnit;
            if (y > view.Y && y < view.YMax)
            {
                list.FillRect(new Rect(view.X, y - 1.5f, view.Width, 3), LineColor);
                list.Text(new Rect(view.X + 10, y - 26, 200, 22), "BEST", 18, LineColor, TextAlign.BottomLeft);
            }
        }

        if (Note != null)
            // under the score, the hearts and the pause button, clear of the notices that come and go above
            list.Text(new Rect(view.X + 10, view.Y + 262, view.Width - 20, 24), Note, 16, MarkerColor, TextAlign.Center);

        if (_ghost is not { } g || g.World.Slots.Hero is not { } ghostHero || !Component.IsLiveIn(ghostHero, g.World)) return;
        if (Camera.Main(g.World) is not { } ghostCamera) return;
        var dy = -(float)(_ghostHeight - _liveHeight) * perUnit;
        var at = ghostCamera.WorldToScreen(ghostHero.Transform.Position);
        var y0 = at.Y + dy;
        const float half = 48;
        if (y0 + half > view.Y && y0 - half < view.YMax)
        {
            var first = list.Count;
            FrameBuilder.DrawObject(ghostHero.SceneObject, ghostCamera, list);
            var shift = new Vector2(0, dy);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var i = first; i < list.Count; i++)
            {
                ref var it = ref list[i];
                it.P0 += shift; it.P1 += shift; it.P2 += shift; it.P3 += shift;
                it.Color = new Color(it.Color.R * GhostTint.R, it.Color.G * GhostTint.G, it.Color.B * GhostTint.B, it.Color.A * GhostTint.A);
                if (it.Kind is not (DrawKind.Quad or DrawKind.Triangle)) continue;
                Grow(it.P0); Grow(it.P1); Grow(it.P2);
                if (it.Kind == DrawKind.Quad) Grow(it.P3);
            }
            void Grow(Vector2 p)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            LastDrawn = list.Count > first && minX <= maxX ? new Rect(minX, minY, maxX - minX, maxY - minY) : null;
            LastDrawnAsMarker = false;
            return;
        }

        // Out of view: a small arrow at the edge it is beyond, with how far ahead or behind it is.
        var above = y0 < view.Y;
        var x = Math.Clamp(at.X, view.X + 24, view.XMax - 24);
        var tip = above ? view.Y + 6 : view.YMax - 6;
        var baseY = above ? tip + 16 : tip - 16;
        list.Triangle(new Vector2(x, tip), new Vector2(x + 12, baseY), new Vector2(x - 12, baseY), MarkerColor);
        var metres = (int)Math.Round((_ghostHeight - _liveHeight) / UnitsPerMetre);
        var label = (metres > 0 ? "+" : "") + metres.ToString(CultureInfo.InvariantCulture) + " m";
        var box = above ? new Rect(x - 60, baseY + 2, 120, 22) : new Rect(x - 60, baseY - 24, 120, 22);
        list.Text(box, label, 16, MarkerColor, above ? TextAlign.Top : TextAlign.Bottom);
        LastDrawn = new Rect(x - 12, MathF.Min(tip, baseY), 24, 16);
        LastDrawnAsMarker = true;
    }
}
