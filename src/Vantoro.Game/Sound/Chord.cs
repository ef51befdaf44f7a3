namespace Vantoro.Game.Sound;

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
