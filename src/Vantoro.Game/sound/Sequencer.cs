using Vantoro.Engine.Assets;

namespace Vantoro.Game.sound;

/// <summary>A note of a track: MIDI pitch, start step and length in steps.</summary>
internal readonly record struct StepNote(int Midi, int Step, int Steps);

/// <summary>
/// Reads a track written as text, one token per step: a note ("C5", "G#4"), "-" to hold the note before
/// it, "." for a rest. Bars are separated by "|" and must each hold exactly the bar's number of steps,
/// which catches the miscounted bar before anyone has to hear it.
/// </summary>
internal static class Pattern
{
    public static (List<StepNote> Notes, int TotalSteps) Parse(string text, int stepsPerBar)
    {
        var notes = new List<StepNote>();
        int step = 0;
        int bar = 0;
        int? openMidi = null;
        int openStart = 0;

        void Close()
        {
            if (openMidi is int m) notes.Add(new StepNote(m, openStart, step - openStart));
            openMidi = null;
        }

        var bars = text.Split('|');
        for (int b = 0; b < bars.Length; b++)
        {
            var tokens = bars[b].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // a leading or trailing "|" around the bars is fine
            if (tokens.Length == 0 && (b == 0 || b == bars.Length - 1)) continue;
            if (tokens.Length != stepsPerBar)
                throw new FormatException($"bar {bar + 1} has {tokens.Length} steps, expected {stepsPerBar}");
            foreach (var tok in tokens)
            {
                if (tok == "-")
                {
                    if (openMidi is null) throw new FormatException($"bar {bar + 1}: '-' holds nothing");
                }
                else if (tok == ".")
                {
                    Close();
                }
                else
                {
                    Close();
                    openMidi = Note.Midi(tok);
                    openStart = step;
                }
                step++;
            }
            bar++;
        }
        Close();
        return (notes, step);
    }
}

/// <summary>A triad by name: "C", "Am", "F#", "Bbm".</summary>
internal readonly record struct Chord(int Root, bool Minor)
{
    public static Chord Parse(string name)
    {
        bool minor = name.EndsWith('m');
        string root = minor ? name[..^1] : name;
        return new Chord(Note.Midi(root + "4") % 12, minor);
    }

    /// <summary>The root at or above MIDI note <paramref name="floor"/>.</summary>
    public int RootFrom(int floor) => floor + ((Root - floor) % 12 + 12) % 12;

    /// <summary>Chord tone <paramref name="index"/> (0 root, 1 third, 2 fifth, 3 octave, ...) above the root at or above floor.</summary>
    public int Tone(int index, int floor)
    {
        int[] steps = [0, Minor ? 3 : 4, 7];
        int octave = index / 3;
        return RootFrom(floor) + steps[index % 3] + 12 * octave;
    }
}

/// <summary>
/// A looping song under construction: a tempo, a number of 4/4 bars and a loop buffer. Tracks are laid
/// down one after another; whatever rings over the end of the last bar lands on the first.
/// </summary>
internal sealed class Song
{
    public Song(double bpm, int bars, uint seed)
    {
        Bars = bars;
        BarSeconds = 4 * 60.0 / bpm;
        Buffer = SoundBuffer.Looped(bars * BarSeconds, seed);
    }

    public int Bars { get; }
    public double BarSeconds { get; }
    public SoundBuffer Buffer { get; }

    /// <summary>
    /// Plays a text track (see <see cref="Pattern"/>); a track shorter than the song repeats. An offset in
    /// seconds delays the whole track (notes pushed past the end come round to the start).
    /// </summary>
    public void Track(string text, int stepsPerBar, Func<int, double, Tone> voice, double offset = 0)
    {
        var (notes, total) = Pattern.Parse(text, stepsPerBar);
        Play(notes, total, stepsPerBar, voice, offset);
    }

    /// <summary>
    /// Plays notes made by code. <paramref name="voice"/> gets the MIDI note and the held time in seconds.
    /// </summary>
    public void Play(IReadOnlyList<StepNote> notes, int totalSteps, int stepsPerBar, Func<int, double, Tone> voice, double offset = 0)
    {
        int songSteps = Bars * stepsPerBar;
        if (totalSteps <= 0 || songSteps % totalSteps != 0)
            throw new ArgumentException($"a track of {totalSteps} steps does not tile {Bars} bars of {stepsPerBar}");
        double stepSeconds = BarSeconds / stepsPerBar;
        for (int rep = 0; rep < songSteps / totalSteps; rep++)
        {
            foreach (var n in notes)
                Buffer.Add(offset + (rep * totalSteps + n.Step) * stepSeconds, voice(n.Midi, n.Steps * stepSeconds));
        }
    }

    /// <summary>
    /// A drum row: one character per sixteenth, 'X' accented hit, 'x' hit, '.' rest. The row repeats to
    /// fill the song, so one bar of groove covers every bar.
    /// </summary>
    public void Drum(string row, Func<bool, Tone[]> hit)
    {
        var steps = row.Where(c => !char.IsWhiteSpace(c) && c != '|').ToArray();
        int songSteps = Bars * 16;
        if (steps.Length == 0 || songSteps % steps.Length != 0)
            throw new ArgumentException($"a drum row of {steps.Length} steps does not tile {Bars} bars");
        double stepSeconds = BarSeconds / 16;
        for (int i = 0; i < songSteps; i++)
        {
            char c = steps[i % steps.Length];
            if (c == '.') continue;
            if (c != 'x' && c != 'X') throw new FormatException($"drum step '{c}'");
            Buffer.Add(i * stepSeconds, hit(c == 'X'));
        }
    }

    public SoundData ToSound(string name) => Buffer.ToSound(name, isMusic: true);
}

/// <summary>The drum kit of the noise and triangle channels.</summary>
internal static class Drums
{
    public static Tone[] Kick(bool accent) =>
    [
        new Tone { Wave = Wave.Sine, Freq = 170, EndFreq = 46, SweepTime = 0.09, Env = Adsr.Perc(0.001, 0.2), Gain = accent ? 1.0 : 0.8 },
        new Tone { Wave = Wave.Noise, Freq = 11025, LowPass = 2500, Env = Adsr.Perc(0.0005, 0.012), Gain = 0.25 },
    ];

    public static Tone[] Snare(bool accent) =>
    [
        new Tone { Wave = Wave.Noise, Freq = 11025, HighPass = 1200, LowPass = 8000, Env = Adsr.Perc(0.001, 0.16), Gain = accent ? 0.8 : 0.55 },
        new Tone { Wave = Wave.Triangle, Freq = 230, EndFreq = 150, Env = Adsr.Perc(0.001, 0.07), Gain = 0.5 },
    ];

    /// <summary>A soft side-stick for the calmer tunes.</summary>
    public static Tone[] Rim(bool accent) =>
    [
        new Tone { Wave = Wave.Noise, Freq = 9000, HighPass = 2500, Env = Adsr.Perc(0.0005, 0.035), Gain = accent ? 0.5 : 0.35 },
        new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 820, Env = Adsr.Perc(0.0005, 0.02), Gain = 0.2 },
    ];

    public static Tone[] Hat(bool accent) =>
    [
        new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 7000, Env = Adsr.Perc(0.0005, accent ? 0.05 : 0.03), Gain = accent ? 0.45 : 0.3 },
    ];

    public static Tone[] OpenHat(bool accent) =>
    [
        new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 6000, Env = Adsr.Perc(0.001, 0.18), Gain = accent ? 0.4 : 0.3 },
    ];
}
