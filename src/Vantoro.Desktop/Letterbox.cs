using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>
/// Where the fixed-size game picture sits in a window of any size: scaled as large as fits while
/// keeping its shape, centred, with bars on the two other sides.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Scale, int GameWidth, int GameHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, int gameWidth = 540, int gameHeight = 960)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, gameWidth, gameHeight);
        var scale = MathF.Min(windowWidth / gameWidth, windowHeight / gameHeight);
        // Whole-pixel placement keeps an integer-scaled picture on the pixel grid.
        var x = MathF.Floor((windowWidth - gameWidth * scale) / 2);
        var y = MathF.Floor((windowHeight - gameHeight * scale) / 2);
        return new Letterbox(x, y, scale, gameWidth, gameHeight);
    }

    /// <summary>
    /// Like <see cref="Fit"/>, but whenever the window holds the whole picture at least once, the
    /// scale is a whole number of device pixels per game pixel (the rest becomes bars), so pixel art
    /// stays crisp. Smaller windows get the fractional scale that fits.
    /// </summary>
    public static Letterbox FitPixelExact(float windowWidth, float windowHeight, float devicePixelsPerPoint = 1f, int gameWidth = 540, int gameHeight = 960)
    {
        var fit = Fit(windowWidth, windowHeight, gameWidth, gameHeight);
        if (devicePixelsPerPoint <= 0) devicePixelsPerPoint = 1f;
        // the small allowance keeps a window of exactly twice the size at 2, not at 1.999
        var whole = MathF.Floor(fit.Scale * devicePixelsPerPoint + 1e-4f);
        if (whole < 1) return fit;
        // the bars are whole device pixels, so every game pixel lands on the device's grid
        var x = MathF.Floor((windowWidth * devicePixelsPerPoint - gameWidth * whole) / 2) / devicePixelsPerPoint;
        var y = MathF.Floor((windowHeight * devicePixelsPerPoint - gameHeight * whole) / 2) / devicePixelsPerPoint;
        return new Letterbox(x, y, whole / devicePixelsPerPoint, gameWidth, gameHeight);
    }

    /// <summary>The game picture's rectangle in window coordinates.</summary>
    public Rect GameRect => new(X, Y, GameWidth * Scale, GameHeight * Scale);

    /// <summary>A window point in game-screen pixels (may lie outside the game screen, in a bar).</summary>
    public Vector2 WindowToGame(Vector2 window) =>
        Scale <= 0 ? Vector2.Zero : new Vector2((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 GameToWindow(Vector2 game) => new(X + game.X * Scale, Y + game.Y * Scale);

    /// <summary>Whether a game-screen point lies on the game picture.</summary>
    public bool OnScreen(Vector2 game) => game.X >= 0 && game.Y >= 0 && game.X < GameWidth && game.Y < GameHeight;

    public Vector2 ClampToScreen(Vector2 game) => Vector2.Clamp(game, Vector2.Zero, new Vector2(GameWidth, GameHeight));

    /// <summary>True when every game pixel is exactly one device pixel.</summary>
    public bool IsOneToOne(float devicePixelsPerPoint = 1f) => MathF.Abs(Scale * devicePixelsPerPoint - 1) < 1e-3f;

    /// <summary>True when every game pixel covers a whole number of device pixels (then no smoothing is needed).</summary>
    public bool IsIntegerScale(float devicePixelsPerPoint = 1f)
    {
        var s = Scale * devicePixelsPerPoint;
        return s >= 1 && MathF.Abs(s - MathF.Round(s)) < 1e-3f;
    }
}
