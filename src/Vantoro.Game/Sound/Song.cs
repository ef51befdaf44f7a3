namespace Vantoro.Game.Sound;

/// <summary>
/// A looping piece of music as data: a tempo, a number of 4/4 bars and its parts (a melody, a bass
/// riff, an arpeggio, a drum row), laid down one after another into one loop; whatever rings over the
/// end of the last bar lands on the first. A part shorter than the piece repeats to fill it.
/// </summary>
internal static class Song
{
    /// <summary>A part: the notes it plays in a piece of that tempo and length.</summary>
    public delegate IEnumerable<(double At, Tone Tone)> Part(double barSeconds, int bars);

    /// <summary>The instrument of a part: its tone, held for a share of each note's written length, moved by some semitones.</summary>
    public readonly record struct Voice(Tone Tone, double GateShare, int Transpose = 0)
    {
        public Tone Play(int midi, double held) => Tone with { Freq = Note.Hz(midi + Transpose), Gate = held * GateShare };
    }

    /// <summary>The piece as a row of the sound table: a music loop exactly its bars long.</summary>
    public static SoundRow Row(string name, double bpm, int bars, params Part[] parts)
    {
        double barSeconds = 4 * 60.0 / bpm;
        return new SoundRow(name, bars * barSeconds, IsMusic: true, parts.SelectMany(p => p(barSeconds, bars)));
    }

    /// <summary>
    /// A line written as text (see <see cref="Pattern"/>). A delay in sixteenths moves the whole line
    /// later (notes pushed past the end come round to the start).
    /// </summary>
    public static Part Line(string text, int stepsPerBar, Voice voice, int delaySixteenths = 0) => (barSeconds, bars) =>
    {
        var (notes, total) = Pattern.Parse(text, stepsPerBar);
        return Place(notes, total, stepsPerBar, voice, delaySixteenths == 0 ? 0 : barSeconds * delaySixteenths / 16, barSeconds, bars);
    };

    /// <summary>
    /// A riff over chords (names apart by spaces, <paramref name="stepsPerChord"/> steps each): each of
    /// its notes is an interval above the chord's root at or above <paramref name="floor"/>, at a step
    /// of the chord, held some steps.
    /// </summary>
    public static Part Riff(string chords, int stepsPerChord, string floor, (int Interval, int Step, int Steps)[] riff, int stepsPerBar, Voice voice) => (barSeconds, bars) =>
    {
        var names = Names(chords);
        var notes = new List<StepNote>();
        for (int c = 0; c < names.Length; c++)
        {
            int root = Chord.Parse(names[c]).RootFrom(Note.Midi(floor));
            foreach (var (interval, step, steps) in riff)
                notes.Add(new StepNote(root + interval, c * stepsPerChord + step, steps));
        }
        return Place(notes, names.Length * stepsPerChord, stepsPerBar, voice, 0, barSeconds, bars);
    };

    /// <summary>
    /// Chord tones in a repeating shape, one a step, <paramref name="stepsPerChord"/> steps a chord;
    /// the shape indexes tones upward from the chord's root at or above <paramref name="floor"/>.
    /// </summary>
    public static Part Arpeggio(string chords, int stepsPerChord, string floor, int[] shape, int stepsPerBar, Voice voice) => (barSeconds, bars) =>
    {
        var names = Names(chords);
        var notes = new List<StepNote>();
        for (int c = 0; c < names.Length; c++)
        {
            var chord = Chord.Parse(names[c]);
            for (int i = 0; i < stepsPerChord; i++)
                notes.Add(new StepNote(chord.Tone(shape[i % shape.Length], Note.Midi(floor)), c * stepsPerChord + i, 1));
        }
        return Place(notes, names.Length * stepsPerChord, stepsPerBar, voice, 0, barSeconds, bars);
    };

    /// <summary>
    /// A drum row: one character per sixteenth, 'X' accented hit, 'x' hit, '.' rest, played at
    /// <paramref name="level"/>. The row repeats to fill the piece, so one bar of groove covers every bar.
    /// </summary>
    public static Part Drum(string row, Func<bool, Tone[]> hit, double level) => (barSeconds, bars) => DrumHits(row, hit, level, barSeconds, bars);

    private static IEnumerable<(double At, Tone Tone)> DrumHits(string row, Func<bool, Tone[]> hit, double level, double barSeconds, int bars)
    {
        var steps = row.Where(c => !char.IsWhiteSpace(c) && c != '|').ToArray();
        int songSteps = bars * 16;
        if (steps.Length == 0 || songSteps % steps.Length != 0)
            throw new ArgumentException($"a drum row of {steps.Length} steps does not tile {bars} bars");
        double stepSeconds = barSeconds / 16;
        for (int i = 0; i < songSteps; i++)
        {
            char c = steps[i % steps.Length];
            if (c == '.') continue;
            if (c != 'x' && c != 'X') throw new FormatException($"drum step '{c}'");
            foreach (var tone in Compose.Scaled(hit(c == 'X'), level)) yield return (i * stepSeconds, tone);
        }
    }

    /// <summary>Places notes counted in steps in time, repeating them to fill the piece.</summary>
    private static IEnumerable<(double At, Tone Tone)> Place(IReadOnlyList<StepNote> notes, int totalSteps, int stepsPerBar, Voice voice, double offset, double barSeconds, int bars)
    {
        int songSteps = bars * stepsPerBar;
        if (totalSteps <= 0 || songSteps % totalSteps != 0)
            throw new ArgumentException($"a part of {totalSteps} steps does not tile {bars} bars of {stepsPerBar}");
        double stepSeconds = barSeconds / stepsPerBar;
        for (int rep = 0; rep < songSteps / totalSteps; rep++)
        {
            foreach (var n in notes)
                yield return (offset + (rep * totalSteps + n.Step) * stepSeconds, voice.Play(n.Midi, n.Steps * stepSeconds));
        }
    }

    private static string[] Names(string chords) => chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
