/*
 * Holds the shared colours as values built once from hex strings when the type is initialised.
 * Drawing code passes a whole ramp, as Painter.Ball does, and the shape picks its tones from it;
 * Muted derives a quieter ramp without touching the shared one.
 */
namespace Vantoro.Game.Art;

/// <summary>
/// The game's palette: three-tone ramps (light, base, dark) sharing one purple-black outline.
/// Background layers take these colours through <see cref="Col.Muted"/> so they stay in the family
/// but sit behind the actors.
/// </summary>
public static class Pal
{
    public static readonly Col Ink = Col.Hex("1b1423");
    public static readonly Col InkSoft = Col.Hex("2e2440");
    public static readonly Col White = Col.Hex("fff8ec");

    /// <summary>
    /// The order here is light, base, dark, while Painter.Ball passes base, dark, light to the
    /// canvas, so use the names rather than positions.
    /// </summary>
    public record struct Ramp(Col Light, Col Base, Col Dark)
    {
        /// <summary>
        /// Nothing checks the order of the strings: swapping the first and last turns the shading
        /// inside out.
        /// </summary>
        public static Ramp Of(string l, string b, string d) => new(Col.Hex(l), Col.Hex(b), Col.Hex(d));
        /// <summary>
        /// All three tones get the same amounts, and the result is a new ramp.
        /// </summary>
        public Ramp Muted(float desat, float dark) => new(Light.Muted(desat, dark), Base.Muted(desat, dark), Dark.Muted(desat, dark));
    }

    public static readonly Ramp Skin = Ramp.Of("f7d2b0", "e8a987", "b86f5c");
    public static readonly Ramp SkinTan = Ramp.Of("e0a878", "b97a52", "7f4c34");
    public static readonly Ramp Red = Ramp.Of("ff7a6e", "e0404a", "96213a");
    public static readonly Ramp Orange = Ramp.Of("ffb35c", "ef7d2e", "a84a22");
    public static readonly Ramp Yellow = Ramp.Of("fff08a", "ffd040", "c98a1e");
    public static readonly Ramp Green = Ramp.Of("a8ec6c", "52c04e", "23794a");
    public static readonly Ramp Teal = Ramp.Of("7ef0d8", "2fb8ae", "1a6a74");
    public static readonly Ramp Blue = Ramp.Of("8cd0ff", "3f8ee6", "2a4c9e");
    public static readonly Ramp Navy = Ramp.Of("5a6cc0", "34397e", "1f2150");
    public static readonly Ramp Purple = Ramp.Of("c79cff", "8a5ad8", "4f2f92");
    public static readonly Ramp Pink = Ramp.Of("ffb0d0", "f06ea6", "a83a72");
    public static readonly Ramp Brown = Ramp.Of("c8915c", "8e5a36", "583424");
    public static readonly Ramp Grey = Ramp.Of("d8dae6", "9498b0", "5a5e78");
    public static readonly Ramp Stone = Ramp.Of("b0a8a0", "7a7270", "4a4448");
    public static readonly Ramp Ice = Ramp.Of("f0fcff", "a6e4f6", "5aa0cc");
    public static readonly Ramp Gold = Ramp.Of("fff0a0", "f2be3a", "a8701c");
    /// <summary>
    /// Its dark tone is lower than Ink in every hex pair (16, 10, 1f against 1b, 14, 23), so an Ink
    /// edge beside it is the lighter of the two.
    /// </summary>
    public static readonly Ramp Shadow = Ramp.Of("4a3e66", "2c2444", "16101f");
}
