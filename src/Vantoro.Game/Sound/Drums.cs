/*
 * Builds each drum hit as a fresh array of tones meant to start together, with the accent flag
 * raising the level. Music hands these methods to its drum rows, while Effects calls them and
 * turns the result down through Compose.Scaled.
 */
namespace Vantoro.Game.Sound;

/// <summary>The drum kit of the noise and triangle channels.</summary>
internal static class Drums
{
    /// <summary>
    /// Accent lifts only the sine body; the 0.012 s noise click stays at 0.25, so soft kicks keep
    /// their attack.
    /// </summary>
    public static Tone[] Kick(bool accent) =>
    [
        new Tone { Wave = Wave.Sine, Freq = 170, EndFreq = 46, SweepTime = 0.09, Env = Adsr.Perc(0.001, 0.2), Gain = accent ? 1.0 : 0.8 },
        new Tone { Wave = Wave.Noise, Freq = 11025, LowPass = 2500, Env = Adsr.Perc(0.0005, 0.012), Gain = 0.25 },
    ];

    /// <summary>
    /// Accent changes the noise alone, 0.55 to 0.8, over a constant triangle.
    /// </summary>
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

    /// <summary>
    /// Accent also lengthens the decay, from 0.03 to 0.05 s.
    /// </summary>
    public static Tone[] Hat(bool accent) =>
    [
        new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 7000, Env = Adsr.Perc(0.0005, accent ? 0.05 : 0.03), Gain = accent ? 0.45 : 0.3 },
    ];

    /// <summary>
    /// Rings 0.18 s whether accented or not.
    /// </summary>
    public static Tone[] OpenHat(bool accent) =>
    [
        new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 6000, Env = Adsr.Perc(0.001, 0.18), Gain = accent ? 0.4 : 0.3 },
    ];
}
