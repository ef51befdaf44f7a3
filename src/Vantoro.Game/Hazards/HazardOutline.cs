using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Game.Hazards;

/// <summary>
/// The one place that decides how hazards stand out from the shaft behind them: every enemy,
/// tree, shuriken, boss and boss shot is marked outlined, and the run's theme picks a ring that
/// contrasts with its background (light on the dark shafts, dark on the bright ones). The ring's
/// width can be turned up (an assist) with <paramref name="strength"/>.
/// </summary>
public static class HazardOutline
{
    /// <summary>The ring's width in game-screen pixels at strength 1.</summary>
    public const float BaseWidth = 2f;

    public static readonly Color OnDark = Color.FromHex("#fff1c8").WithAlpha(0.92f);
    public static readonly Color OnLight = Color.FromHex("#1b1423").WithAlpha(0.9f);

    /// <summary>Background brightness (0..1) above which a dark ring reads better than a light one.</summary>
    public const float BrightBackground = 0.5f;

    /// <summary>Marks a hazard's picture to be drawn with the ring.</summary>
    public static T Mark<T>(T renderer) where T : Renderer
    {
        renderer.Material.Outlined = true;
        return renderer;
    }

    /// <summary>How bright a run theme's background is, from its two sky tones and its far layer.</summary>
    public static float Brightness(int theme) => Brightness(ArtTables.Game.Themes[theme]);

    internal static float Brightness(ThemeArt.ThemeLook look) => (look.Sky.Luma + look.SkyAlt.Luma + look.FarRamp.Base.Luma) / 3f;

    public static Color ColorFor(int theme) => ColorFor(ArtTables.Game.Themes[theme]);

    internal static Color ColorFor(ThemeArt.ThemeLook look) => Brightness(look) > BrightBackground ? OnLight : OnDark;

    public static OutlineStyle StyleFor(int theme, float strength = 1f) => StyleFor(ArtTables.Game.Themes[theme], strength);

    internal static OutlineStyle StyleFor(ThemeArt.ThemeLook look, float strength) => new(ColorFor(look), BaseWidth * MathF.Max(0, strength));

    /// <summary>The outline of a run in that theme of the world's pictures.</summary>
    public static void UseTheme(World world, int theme, float strength = 1f) => world.SpriteOutline = StyleFor(ArtTables.Of(world).Themes[theme], strength);
}
