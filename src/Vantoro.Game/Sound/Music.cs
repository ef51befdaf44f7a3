using static Vantoro.Game.Sound.Song;

namespace Vantoro.Game.Sound;

/// <summary>
/// The two music loops, a row each of parts (see <see cref="Song"/>). The menu tune is an easy-going
/// C major stroll with an echoing lead; the run tune is a brisk A minor chase with four-on-the-floor
/// drums. Melodies are written one eighth note per token, chords as names apart by spaces.
/// </summary>
internal static class Music
{
    private const string MenuMelody =
        "C5 - E5 G5 - - E5 - | A5 - - G5 E5 - C5 - | F5 - A5 - C6 - A5 - | G5 - - F5 E5 - D5 - |" +
        "C5 - E5 G5 - - C6 - | A5 - G5 - E5 - C5 - | D5 - F5 A5 G5 - B4 D5 | C5 - - - - - . .";
    private const string MenuChords = "C C Am Am F F G G C C Am Am Dm G C C"; // a half bar each

    private const string RunMelody =
        // A: the hook, twice
        "A4 . A4 C5 E5 . D5 C5 | F5 . E5 . C5 . A4 . | G4 . C5 E5 G5 . E5 C5 | D5 - - . B4 . D5 . |" +
        "A4 . A4 C5 E5 . A5 G5 | F5 . A5 . F5 . C5 . | D5 . G5 . B5 - A5 G5 | G#5 - - - E5 . B4 . |" +
        // B: climbs higher and turns back to the hook
        "C6 - A5 . F5 . A5 C6 | D6 - B5 . G5 . B5 D6 | E6 - - . D6 . B5 . | C6 - - . A5 . E5 . |" +
        "A5 . C6 . A5 . F5 . | B5 . D6 . B5 . G5 . | G#5 . B5 . E6 - D6 - | B5 - G#5 - E5 . . .";
    private const string RunChords = "Am F C G Am F G E F G Em Am F G E E"; // a bar each

    private static Tone MenuLead => new() { Wave = Wave.Square, Duty = 0.25, Env = new Adsr(0.01, 0.12, 0.6, 0.12), VibratoHz = 5, VibratoSemitones = 0.15, VibratoDelay = 0.18, Gain = 0.3 };
    private static Tone RunLead => new() { Wave = Wave.Square, Duty = 0.5, Env = new Adsr(0.004, 0.08, 0.55, 0.05), VibratoHz = 6, VibratoSemitones = 0.2, VibratoDelay = 0.15, Gain = 0.28 };

    internal static readonly SoundRow[] Table =
    [
        Row(Snd.MusicMenu, bpm: 96, bars: 8,
            Line(MenuMelody, 8, new Voice(MenuLead, 0.9)),
            // the same line, softer and a dotted eighth later: the old echo trick of one-channel chips
            Line(MenuMelody, 8, new Voice(MenuLead with { Gain = 0.1 }, 0.9), delaySixteenths: 3),
            // bass: root and fifth on the beat, a passing octave at the end of each half bar
            Riff(MenuChords, 4, "A2", [(0, 0, 2), (7, 2, 1), (12, 3, 1)], 8,
                new Voice(new Tone { Wave = Wave.Triangle, Env = new Adsr(0.005, 0.1, 0.7, 0.06), Gain = 0.55 }, 0.85)),
            // a quiet arpeggio in sixteenths fills the space between the phrases
            Arpeggio(MenuChords, 8, "C5", [0, 1, 2, 3, 2, 1, 2, 1], 16,
                new Voice(new Tone { Wave = Wave.Square, Duty = 0.125, Env = new Adsr(0.003, 0.06, 0.2, 0.04), Gain = 0.09 }, 0.6)),
            Drum("X...............|........x.......", Drums.Kick, 0.6),
            Drum("....x.......x...", Drums.Rim, 0.5),
            Drum("..x...x...x...X.", Drums.Hat, 0.35)),

        Row(Snd.MusicRun, bpm: 150, bars: 16,
            Line(RunMelody, 8, new Voice(RunLead, 0.85)),
            // a thin pulse an octave down thickens the hook
            Line(RunMelody, 8, new Voice(RunLead with { Duty = 0.125, Gain = 0.1 }, 0.85, Transpose: -12)),
            // driving octave bass in eighths
            Riff(RunChords, 8, "E2", [(0, 0, 1), (12, 1, 1), (0, 2, 1), (12, 3, 1), (0, 4, 1), (12, 5, 1), (0, 6, 1), (12, 7, 1)], 8,
                new Voice(new Tone { Wave = Wave.Triangle, Env = new Adsr(0.003, 0.06, 0.6, 0.03), Gain = 0.6 }, 0.7)),
            Arpeggio(RunChords, 16, "A4", [0, 1, 2, 1], 16,
                new Voice(new Tone { Wave = Wave.Square, Duty = 0.125, Env = new Adsr(0.002, 0.04, 0.2, 0.03), Gain = 0.07 }, 0.6)),
            // four on the floor, snare on two and four, a roll into the loop point
            Drum("X...x...X...x...", Drums.Kick, 0.7),
            Drum(string.Concat(Enumerable.Repeat("....X.......X...", 15)) + "....X...x.x.XxXx", Drums.Snare, 0.55),
            Drum("x.X.x.X.x.X.x.X.", Drums.Hat, 0.35),
            Drum(new string('.', 14 * 16) + "..............x." + "................", Drums.OpenHat, 0.5)),
    ];
}
