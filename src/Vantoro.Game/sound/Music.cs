using Vantoro.Engine.Assets;

namespace Vantoro.Game.sound;

/// <summary>
/// The two music loops. The menu tune is an easy-going C major stroll with an echoing lead; the run tune
/// is a brisk A minor chase with four-on-the-floor drums. Melodies are written one eighth note per token.
/// </summary>
internal static class Music
{
    public static SoundData Menu()
    {
        var song = new Song(bpm: 96, bars: 8, SoundRow.Seed(Snd.MusicMenu));

        const string melody =
            "C5 - E5 G5 - - E5 - | A5 - - G5 E5 - C5 - | F5 - A5 - C6 - A5 - | G5 - - F5 E5 - D5 - |" +
            "C5 - E5 G5 - - C6 - | A5 - G5 - E5 - C5 - | D5 - F5 A5 G5 - B4 D5 | C5 - - - - - . .";
        string[] chords = ["C", "C", "Am", "Am", "F", "F", "G", "G", "C", "C", "Am", "Am", "Dm", "G", "C", "C"]; // per half bar

        var lead = new Tone { Wave = Wave.Square, Duty = 0.25, Env = new Adsr(0.01, 0.12, 0.6, 0.12), VibratoHz = 5, VibratoSemitones = 0.15, VibratoDelay = 0.18, Gain = 0.3 };
        song.Track(melody, 8, (midi, held) => lead with { Freq = Note.Hz(midi), Gate = held * 0.9 });
        // the same line, softer and a dotted eighth later: the old echo trick of one-channel chips
        double echo = song.BarSeconds * 3 / 16;
        song.Track(melody, 8, (midi, held) => lead with { Freq = Note.Hz(midi), Gate = held * 0.9, Gain = 0.1 }, echo);

        // bass: root and fifth on the beat, a passing octave at the end of each half bar
        var bass = new Tone { Wave = Wave.Triangle, Env = new Adsr(0.005, 0.1, 0.7, 0.06), Gain = 0.55 };
        var bassNotes = new List<StepNote>();
        for (int h = 0; h < chords.Length; h++)
        {
            var c = Chord.Parse(chords[h]);
            int root = c.RootFrom(Note.Midi("A2"));
            bassNotes.Add(new StepNote(root, h * 4, 2));
            bassNotes.Add(new StepNote(root + 7, h * 4 + 2, 1));
            bassNotes.Add(new StepNote(root + 12, h * 4 + 3, 1));
        }
        song.Play(bassNotes, chords.Length * 4, 8, (midi, held) => bass with { Freq = Note.Hz(midi), Gate = held * 0.85 });

        // a quiet arpeggio in sixteenths fills the space between the phrases
        var arp = new Tone { Wave = Wave.Square, Duty = 0.125, Env = new Adsr(0.003, 0.06, 0.2, 0.04), Gain = 0.09 };
        song.Play(Arpeggio(chords, 8, Note.Midi("C5"), [0, 1, 2, 3, 2, 1, 2, 1]), chords.Length * 8, 16,
            (midi, held) => arp with { Freq = Note.Hz(midi), Gate = held * 0.6 });

        song.Drum("X...............|........x.......", t => Scale(Drums.Kick(t), 0.6));
        song.Drum("....x.......x...", t => Scale(Drums.Rim(t), 0.5));
        song.Drum("..x...x...x...X.", t => Scale(Drums.Hat(t), 0.35));
        return song.ToSound(Snd.MusicMenu);
    }

    public static SoundData Run()
    {
        var song = new Song(bpm: 150, bars: 16, SoundRow.Seed(Snd.MusicRun));

        const string melody =
            // A: the hook, twice
            "A4 . A4 C5 E5 . D5 C5 | F5 . E5 . C5 . A4 . | G4 . C5 E5 G5 . E5 C5 | D5 - - . B4 . D5 . |" +
            "A4 . A4 C5 E5 . A5 G5 | F5 . A5 . F5 . C5 . | D5 . G5 . B5 - A5 G5 | G#5 - - - E5 . B4 . |" +
            // B: climbs higher and turns back to the hook
            "C6 - A5 . F5 . A5 C6 | D6 - B5 . G5 . B5 D6 | E6 - - . D6 . B5 . | C6 - - . A5 . E5 . |" +
            "A5 . C6 . A5 . F5 . | B5 . D6 . B5 . G5 . | G#5 . B5 . E6 - D6 - | B5 - G#5 - E5 . . .";
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "G", "E", "F", "G", "Em", "Am", "F", "G", "E", "E"]; // per bar

        var lead = new Tone { Wave = Wave.Square, Duty = 0.5, Env = new Adsr(0.004, 0.08, 0.55, 0.05), VibratoHz = 6, VibratoSemitones = 0.2, VibratoDelay = 0.15, Gain = 0.28 };
        song.Track(melody, 8, (midi, held) => lead with { Freq = Note.Hz(midi), Gate = held * 0.85 });
        // a thin pulse an octave down thickens the hook
        song.Track(melody, 8, (midi, held) => lead with { Duty = 0.125, Freq = Note.Hz(midi - 12), Gate = held * 0.85, Gain = 0.1 });

        // driving octave bass in eighths
        var bass = new Tone { Wave = Wave.Triangle, Env = new Adsr(0.003, 0.06, 0.6, 0.03), Gain = 0.6 };
        var bassNotes = new List<StepNote>();
        for (int bar = 0; bar < chords.Length; bar++)
        {
            int root = Chord.Parse(chords[bar]).RootFrom(Note.Midi("E2"));
            for (int i = 0; i < 8; i++)
                bassNotes.Add(new StepNote(root + (i % 2 == 1 ? 12 : 0), bar * 8 + i, 1));
        }
        song.Play(bassNotes, chords.Length * 8, 8, (midi, held) => bass with { Freq = Note.Hz(midi), Gate = held * 0.7 });

        var arp = new Tone { Wave = Wave.Square, Duty = 0.125, Env = new Adsr(0.002, 0.04, 0.2, 0.03), Gain = 0.07 };
        song.Play(Arpeggio(chords, 16, Note.Midi("A4"), [0, 1, 2, 1]), chords.Length * 16, 16,
            (midi, held) => arp with { Freq = Note.Hz(midi), Gate = held * 0.6 });

        // four on the floor, snare on two and four, a roll into the loop point
        song.Drum("X...x...X...x...", t => Scale(Drums.Kick(t), 0.7));
        song.Drum(
            string.Concat(Enumerable.Repeat("....X.......X...", 15)) + "....X...x.x.XxXx",
            t => Scale(Drums.Snare(t), 0.55));
        song.Drum("x.X.x.X.x.X.x.X.", t => Scale(Drums.Hat(t), 0.35));
        song.Drum(string.Concat(Enumerable.Repeat(".", 14 * 16)) + "..............x." + "................",
            t => Scale(Drums.OpenHat(t), 0.5));
        return song.ToSound(Snd.MusicRun);
    }

    /// <summary>
    /// Chord tones in a repeating shape, one per step, <paramref name="stepsPerChord"/> steps per chord;
    /// the shape indexes tones upward from the chord's root at or above <paramref name="floor"/>.
    /// </summary>
    private static List<StepNote> Arpeggio(string[] chords, int stepsPerChord, int floor, int[] shape)
    {
        var notes = new List<StepNote>();
        for (int c = 0; c < chords.Length; c++)
        {
            var chord = Chord.Parse(chords[c]);
            for (int i = 0; i < stepsPerChord; i++)
                notes.Add(new StepNote(chord.Tone(shape[i % shape.Length], floor), c * stepsPerChord + i, 1));
        }
        return notes;
    }

    private static Tone[] Scale(Tone[] tones, double k) => Compose.Scaled(tones, k);
}
