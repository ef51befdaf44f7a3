using Vantoro.Engine.Assets;

namespace Vantoro.Game.Sound;

/// <summary>
/// One sound of the game as data: its name, its buffer (a one-shot that grows to fit its notes, or a
/// loop of a fixed length that wraps what rings past its end onto its start) and its notes, each a
/// start time and a tone. The notes are mixed in the order given: samples are summed in floating
/// point, so that order is part of the sound, as is the seed taken from the name for the noise.
/// </summary>
internal sealed record SoundRow(string Name, double LoopSeconds, bool IsMusic, IEnumerable<(double At, Tone Tone)> Notes)
{
    public static SoundRow OneShot(string name, IEnumerable<(double At, Tone Tone)> notes) => new(name, 0, false, notes);

    public static SoundRow Loop(string name, double seconds, IEnumerable<(double At, Tone Tone)> notes) =>
        seconds > 0 ? new(name, seconds, false, notes) : throw new ArgumentOutOfRangeException(nameof(seconds), $"{name}: a loop needs a length");

    public bool Looped => LoopSeconds > 0;

    /// <summary>Mixes the notes and finishes the sound (peak level, fades of a one-shot).</summary>
    public SoundData Build()
    {
        uint seed = Seed(Name);
        var b = Looped ? SoundBuffer.Looped(LoopSeconds, seed) : SoundBuffer.OneShot(seed);
        foreach (var (at, tone) in Notes) b.Add(at, tone);
        return b.ToSound(Name, IsMusic);
    }

    /// <summary>A stable seed from the name (sound names are ASCII: a character is a byte).</summary>
    public static uint Seed(string name) => Vantoro.Engine.Data.Fnv1a.Hash32(name);
}
