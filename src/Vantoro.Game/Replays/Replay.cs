using System.Globalization;
using System.Text;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Core;
using Vantoro.Game.Run;

namespace Vantoro.Game.Replays;

/// <summary>A replay file that can't be read; the message says which line and why.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>The hash of the run's state after run tick <see cref="Tick"/>.</summary>
public readonly record struct ReplayCheckpoint(int Tick, ulong Hash);

/// <summary>A saved key as the run found it at its start.</summary>
public readonly record struct ReplayKey(string Name, PreferenceKind Kind, int Int = 0, float Float = 0, string Text = "");

/// <summary>
/// A recorded run: what it needs to be played again exactly (versions, seed, scene, character,
/// clock, the saved keys at its start, the game time it started at) and its input by tick, with
/// checkpoints of the run's state. Text, one item a line; the events read like an input script.
/// </summary>
public sealed class Replay
{
    public const int CurrentFormatVersion = 1;
    /// <summary>Larger texts are refused before they are parsed (about 40 hours of busy play).</summary>
    public const int MaxBytes = 8 * 1024 * 1024;
    public const string Magic = "vantoro-replay";

    // Every number a header or an event carries is held to what a real run can hold, so a crafted
    // file can't make the playback loop for ages, overflow a clock or feed infinities to physics.
    // The README lists these bounds.
    /// <summary>The longest run a replay may hold: a day of play.</summary>
    public const int MaxTicks = 24 * 60 * 60 * 60;
    /// <summary>A checkpoint at least this often (and at the last tick), so a run that went another way is caught within seconds.</summary>
    public const int MaxCheckpointGap = 300;
    /// <summary>Outputs the generator may have given before the run (a real session draws far fewer).</summary>
    public const long MaxSeedDraws = GameRandom.MaxRestorableDraws;
    /// <summary>Game and unscaled seconds of the session before the run (about 30 years).</summary>
    public const double MaxStartSeconds = 1e9;
    public const long MaxStartFrame = 60_000_000_000;
    /// <summary>Time scales the game sets are 0 (paused), 1 and 2 (the power move).</summary>
    public const float MaxTimeScale = 8;
    /// <summary>A shared speed component (world units a second); a run's scroll stays within ±100.</summary>
    public const float MaxSpeed = 1000;
    public const float MaxScore = 1e9f;
    /// <summary>Pointer positions and scroll amounts: game-screen pixels, with room for a pointer far outside the window.</summary>
    public const float MaxCoordinate = 100_000;
    /// <summary>The calendar must leave room for a whole run before the end of what a date can hold.</summary>
    public static readonly DateTime LatestClock = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public int FormatVersion { get; set; } = CurrentFormatVersion;
    public string SimulationVersion { get; set; } = "";
    /// <summary>The world generator's seed and the samples it had given when the run began.</summary>
    public int Seed { get; set; }
    public long SeedDraws { get; set; }
    public string Scene { get; set; } = "";
    public string Character { get; set; } = "";
    /// <summary>The game's calendar when the run began.</summary>
    public DateTime StartClock { get; set; }
    /// <summary>Game time, unscaled time, frame count and time scale of the world when the run began.</summary>
    public double StartGameSeconds { get; set; }
    public double StartUnscaledSeconds { get; set; }
    public long StartFrame { get; set; }
    public float StartTimeScale { get; set; } = 1;
    /// <summary>The world's shared run values as they stood at the run's start.</summary>
    public RunValues StartShared { get; set; } = new();
    /// <summary>Where the pointer stood, whether it was held and which keys were held when the run began.</summary>
    public System.Numerics.Vector2 StartPointer { get; set; } = new(-1, -1);
    public bool StartPointerHeld { get; set; }
    /// <summary>The last press before the run was the scene's, not an overlay's.</summary>
    public bool StartPressIsScenes { get; set; } = true;
    public List<Key> StartKeysHeld { get; } = new();
    /// <summary>The run was the first scene of its session: the first-launch keys were seen to with it.</summary>
    public bool FirstScene { get; set; }
    public ReplayAssist Assist { get; set; } = ReplayAssist.None;
    public bool Assisted => Assist.MakesEasier;
    /// <summary>"yyyy-MM-dd" of the daily climb this run was, or null.</summary>
    public string? DailyDate { get; set; }
    /// <summary>The score the run ended with, as the recorder saw it.</summary>
    public long StatedScore { get; set; }
    /// <summary>Run ticks recorded: the replay plays exactly this many.</summary>
    public int Ticks { get; set; }
    public List<ReplayKey> Keys { get; } = new();
    /// <summary>
    /// The run's input, each put into the input frame before its run tick (1 is the run's first
    /// tick): only primitive events (no taps or key presses), and focus changes.
    /// </summary>
    public List<InputLine> Events { get; } = new();
    public List<ReplayCheckpoint> Checkpoints { get; } = new();

    // ---- writing ----

    public string Write()
    {
        var sb = new StringBuilder(256 + Events.Count * 16 + Keys.Count * 32);
        void Line(string s) => sb.Append(s).Append('\n');
        Line("# Vantoro replay: a run's start, its input by tick and checkpoints of its state.");
        Line("# Play it with: vantoro --replay FILE (add --headless to check it without a window).");
        Line($"{Magic} {FormatVersion.ToString(CultureInfo.InvariantCulture)}");
        Line($"simulation {SimulationVersion}");
        Line($"seed {I(Seed)} {I(SeedDraws)}");
        Line($"scene {Escape(Scene)}");
        Line($"character {Escape(Character)}");
        Line($"clock {StartClock.ToString("o", CultureInfo.InvariantCulture)}");
        Line($"time {R(StartGameSeconds)} {R(StartUnscaledSeconds)} {I(StartFrame)} {R(StartTimeScale)}");
        var sh = StartShared;
        Line($"shared {I(sh.health)} {B(sh.isStopGame)} {R(sh.score)} {R(sh.scrollingSpeed.X)} {R(sh.scrollingSpeed.Y)} {R(sh.scrollingSpeed.Z)} {I(sh.transitionState)}");
        Line($"session {(FirstScene ? "first" : "later")}");
        Line($"input {R(StartPointer.X)} {R(StartPointer.Y)} {(StartPointerHeld ? "held" : "free")} {(StartPressIsScenes ? "scene" : "overlay")}" + string.Concat(StartKeysHeld.Select(k => " " + InputLines.KeyName(k))));
        Line($"assist speed={I(Assist.SpeedPercent)} shield={B(Assist.UnbreakableShield)} flashing={B(Assist.ReducedFlashing)} outlines={B(Assist.HazardOutlines)}");
        Line($"daily {DailyDate ?? "-"}");
        Line($"score {I(StatedScore)}");
        Line($"ticks {I(Ticks)}");
        foreach (var k in Keys.OrderBy(k => k.Name, StringComparer.Ordinal))
            Line(k.Kind switch
            {
                PreferenceKind.Int => $"key int {Escape(k.Name)} {I(k.Int)}",
                PreferenceKind.Float => $"key float {Escape(k.Name)} {R(k.Float)}",
                _ => $"key text {Escape(k.Name)} {(k.Text.Length == 0 ? "\\e" : Escape(k.Text))}",
            });
        Line("events");
        // Events and checkpoints in tick order; at one tick the events come before the checkpoint.
        int e = 0, c = 0;
        while (e < Events.Count || c < Checkpoints.Count)
        {
            if (c >= Checkpoints.Count || e < Events.Count && Events[e].Tick <= Checkpoints[c].Tick) Line(Format(Events[e++]));
            else { var cp = Checkpoints[c++]; Line($"{I(cp.Tick)} check {cp.Hash:x16}"); }
        }
        Line("end");
        return sb.ToString();
    }

    /// <summary>The line of one event, in the input-script form.</summary>
    public static string Format(in InputLine e) => InputLines.Format(e);

    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);
    private static string R(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string R(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string B(bool v) => v ? "on" : "off";

    /// <summary>Spaces and control characters are escaped so a name or a text is one word.</summary>
    public static string Escape(string s) => InputLines.Escape(s);

    // ---- reading ----

    public static Replay Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
            throw new ReplayFormatException($"the replay is larger than {MaxBytes / (1024 * 1024)} MB");
        var r = new Replay();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lineNo = 0;
        var inEvents = false;
        var ended = false;
        var lastTick = 0;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } raw)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            ReplayFormatException Bad(string why) => new($"replay line {lineNo}: {why} ('{Shorten(line)}')");
            if (ended) throw Bad("nothing may follow 'end'");
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

            if (inEvents)
            {
                if (parts is ["end"]) { ended = true; continue; }
                var tick = Tick(parts[0], Bad);
                if (tick < lastTick) throw Bad($"tick {tick} comes after tick {lastTick}: events must be in tick order");
                if (r.Ticks > 0 && tick > r.Ticks) throw Bad($"tick {tick} is after the run's last tick {r.Ticks}");
                lastTick = tick;
                if (parts.Length >= 2 && parts[1] == "check")
                {
                    if (parts.Length != 3 || parts[2].Length != 16 || !ulong.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
                        throw Bad("a checkpoint is 'TICK check' and 16 hexadecimal digits");
                    if (r.Checkpoints.Count > 0 && r.Checkpoints[^1].Tick == tick) throw Bad($"two checkpoints at tick {tick}");
                    var previous = r.Checkpoints.Count > 0 ? r.Checkpoints[^1].Tick : 0;
                    if (tick - previous > MaxCheckpointGap) throw Bad(GapMessage(previous, tick));
                    r.Checkpoints.Add(new ReplayCheckpoint(tick, hash));
                }
                else r.Events.Add(ParseEvent(raw, Bad));
                continue;
            }

            var word = parts[0];
            if (word == "events")
            {
                foreach (var need in new[] { Magic, "simulation", "seed", "scene", "character", "clock", "time", "shared", "session", "score", "ticks" })
                    if (!seen.Contains(need)) throw Bad($"the header has no '{need}' line");
                inEvents = true;
                continue;
            }
            if (word != "key" && !seen.Add(word)) throw Bad($"'{word}' is given twice");
            switch (word)
            {
                case Magic:
                    Want(parts, 2, Bad);
                    r.FormatVersion = (int)Whole(parts[1], Bad, 1, int.MaxValue);
                    if (r.FormatVersion != CurrentFormatVersion)
                        throw new ReplayFormatException($"this replay has format version {r.FormatVersion}; this game reads version {CurrentFormatVersion}");
                    break;
                case "simulation": Want(parts, 2, Bad); r.SimulationVersion = parts[1]; break;
                case "seed":
                    Want(parts, 3, Bad);
                    r.Seed = (int)Whole(parts[1], Bad, int.MinValue, int.MaxValue);
                    r.SeedDraws = Whole(parts[2], Bad, 0, MaxSeedDraws);
                    break;
                case "scene": Want(parts, 2, Bad); r.Scene = Unescape(parts[1], Bad); break;
                case "character": Want(parts, 2, Bad); r.Character = Unescape(parts[1], Bad); break;
                case "clock":
                    Want(parts, 2, Bad);
                    if (!DateTime.TryParseExact(parts[1], "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var clock))
                        throw Bad("the clock is a date and time like 2026-01-31T09:00:00.0000000Z");
                    if (clock > LatestClock) throw Bad($"the clock is after {LatestClock:yyyy-MM-dd}");
                    r.StartClock = clock;
                    break;
                case "time":
                    Want(parts, 5, Bad);
                    r.StartGameSeconds = Real(parts[1], Bad, 0, MaxStartSeconds);
                    r.StartUnscaledSeconds = Real(parts[2], Bad, 0, MaxStartSeconds);
                    r.StartFrame = Whole(parts[3], Bad, 0, MaxStartFrame);
                    r.StartTimeScale = (float)Real(parts[4], Bad, 0, MaxTimeScale);
                    break;
                case "shared":
                    Want(parts, 8, Bad);
                    r.StartShared = new RunValues
                    {
                        health = (int)Whole(parts[1], Bad, 0, 1),
                        isStopGame = OnOff(parts[2], Bad),
                        score = (float)Real(parts[3], Bad, 0, MaxScore),
                        scrollingSpeed = new System.Numerics.Vector3(Speed(parts[4], Bad), Speed(parts[5], Bad), Speed(parts[6], Bad)),
                        transitionState = (int)Whole(parts[7], Bad, 0, 2),
                    };
                    break;
                case "input":
                    if (parts.Length < 5) throw Bad("input is 'X Y held|free scene|overlay' and the keys held");
                    r.StartPointer = new System.Numerics.Vector2(Coordinate(parts[1], Bad), Coordinate(parts[2], Bad));
                    r.StartPointerHeld = parts[3] switch { "held" => true, "free" => false, _ => throw Bad("the pointer is 'held' or 'free'") };
                    r.StartPressIsScenes = parts[4] switch { "scene" => true, "overlay" => false, _ => throw Bad("the last press is the 'scene' one or an 'overlay' one") };
                    foreach (var name in parts.Skip(5))
                        r.StartKeysHeld.Add(InputLines.ParseKey(name) ?? throw Bad($"unknown key '{name}'"));
                    break;
                case "session":
                    Want(parts, 2, Bad);
                    r.FirstScene = parts[1] switch { "first" => true, "later" => false, _ => throw Bad("session is 'first' or 'later'") };
                    break;
                case "assist": r.Assist = ParseAssist(parts, Bad); break;
                case "daily":
                    Want(parts, 2, Bad);
                    if (parts[1] == "-") r.DailyDate = null;
                    else if (DateTime.TryParseExact(parts[1], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) r.DailyDate = parts[1];
                    else throw Bad("daily is a date yyyy-MM-dd or '-'");
                    break;
                case "score": Want(parts, 2, Bad); r.StatedScore = Whole(parts[1], Bad, 0, (long)MaxScore); break;
                case "ticks": Want(parts, 2, Bad); r.Ticks = (int)Whole(parts[1], Bad, 1, MaxTicks); break;
                case "key": r.Keys.Add(ParseKey(parts, Bad)); break;
                default: throw Bad($"unknown header line '{word}'");
            }
        }
        if (!inEvents) throw new ReplayFormatException(lineNo == 0 ? "the replay is empty" : "the replay has no 'events' line: it is not a replay, or it was cut short");
        if (!ended) throw new ReplayFormatException("the replay has no 'end' line: it was cut short");
        if (r.Checkpoints.Count == 0 || r.Checkpoints[^1].Tick != r.Ticks)
        {
            // Said as a gap when that is what is wrong: a run of many ticks with one final checkpoint.
            var last = r.Checkpoints.Count > 0 ? r.Checkpoints[^1].Tick : 0;
            if (r.Ticks - last > MaxCheckpointGap) throw new ReplayFormatException(GapMessage(last, r.Ticks));
            throw new ReplayFormatException($"the replay has no checkpoint at its last tick {r.Ticks}");
        }
        var dup = r.Keys.GroupBy(k => k.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new ReplayFormatException($"the saved key '{dup.Key}' is given twice");
        return r;
    }

    private static string GapMessage(int from, int to) =>
        $"no checkpoint between tick {from} and tick {to}: a replay has one at least every {MaxCheckpointGap} ticks";

    private static InputLine ParseEvent(string raw, Func<string, ReplayFormatException> bad)
    {
        InputLine e;
        try { e = InputLines.Parse(raw) ?? throw bad("expected 'TICK EVENT ARGS'"); }
        catch (InputLineException ex) { throw bad(ex.Message); }
        // A recorder writes what the tick read, a press and its release apart; a tap or key line
        // would feed two ticks from one line, so it is no line of a recorded run.
        if (e.Kind is InputLineKind.Tap or InputLineKind.Key)
            throw bad($"a replay holds presses and releases apart ({(e.Kind == InputLineKind.Tap ? "down and up" : "keydown and keyup")}), not '{e.Kind.ToString().ToLowerInvariant()}'");
        var p = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (e.IsPointer) { Coordinate(p[2], bad); Coordinate(p[3], bad); }
        else if (e.Kind == InputLineKind.Scroll) Coordinate(p[2], bad);
        return e;
    }

    private static ReplayKey ParseKey(string[] p, Func<string, ReplayFormatException> bad)
    {
        Want(p, 4, bad);
        var name = Unescape(p[2], bad);
        return p[1] switch
        {
            "int" => new ReplayKey(name, PreferenceKind.Int, Int: (int)Whole(p[3], bad, int.MinValue, int.MaxValue)),
            "float" => new ReplayKey(name, PreferenceKind.Float, Float: float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw bad($"'{p[3]}' is not a number")),
            "text" => new ReplayKey(name, PreferenceKind.Text, Text: p[3] == "\\e" ? "" : Unescape(p[3], bad)),
            _ => throw bad("a key is 'key int|float|text NAME VALUE'"),
        };
    }

    private static ReplayAssist ParseAssist(string[] p, Func<string, ReplayFormatException> bad)
    {
        var a = ReplayAssist.None;
        foreach (var item in p.Skip(1))
        {
            var eq = item.IndexOf('=');
            if (eq <= 0) throw bad($"assist items are NAME=VALUE, not '{item}'");
            var (name, value) = (item[..eq], item[(eq + 1)..]);
            bool OnOff() => Replay.OnOff(value, bad);
            a = name switch
            {
                "speed" => a with { SpeedPercent = (int)Whole(value, bad, 0, 100) is var s && ReplayAssist.Speeds.Contains(s) ? s : throw bad("speed is 100, 90, 80 or 70") },
                "shield" => a with { UnbreakableShield = OnOff() },
                "flashing" => a with { ReducedFlashing = OnOff() },
                "outlines" => a with { HazardOutlines = OnOff() },
                _ => throw bad($"unknown assist option '{name}'"),
            };
        }
        return a;
    }

    private static bool OnOff(string s, Func<string, ReplayFormatException> bad) =>
        s switch { "on" => true, "off" => false, _ => throw bad($"'{s}' is not 'on' or 'off'") };

    private static void Want(string[] p, int n, Func<string, ReplayFormatException> bad)
    {
        if (p.Length != n) throw bad($"'{p[0]}' takes {n - 1} value(s), got {p.Length - 1}");
    }

    private static int Tick(string s, Func<string, ReplayFormatException> bad) => (int)Whole(s, bad, 1, MaxTicks);

    private static long Whole(string s, Func<string, ReplayFormatException> bad, long min, long max)
    {
        if (!long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw bad($"'{s}' is not a whole number from {min} to {max}");
        return v;
    }

    private static double Real(string s, Func<string, ReplayFormatException> bad, double min, double max)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw bad($"'{s}' is not a number");
        if (v < min || v > max)
            throw bad($"'{s}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    private static float Speed(string s, Func<string, ReplayFormatException> bad) => (float)Real(s, bad, -MaxSpeed, MaxSpeed);

    private static float Coordinate(string s, Func<string, ReplayFormatException> bad) => (float)Real(s, bad, -MaxCoordinate, MaxCoordinate);

    private static string Unescape(string s, Func<string, ReplayFormatException> bad)
    {
        try { return InputLines.Unescape(s); }
        catch (InputLineException ex) { throw bad(ex.Message); }
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";
}
