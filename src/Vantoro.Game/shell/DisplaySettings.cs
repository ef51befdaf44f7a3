namespace Vantoro.Game.shell;

/// <summary>Window settings the game can change and the desktop host follows.</summary>
public static class DisplaySettings
{
    public static bool Fullscreen;
    /// <summary>Raised after the game changed a setting, so the host can apply it.</summary>
    public static event Action? Changed;

    public static void SetFullscreen(bool on)
    {
        if (Fullscreen == on) return;
        Fullscreen = on;
        Changed?.Invoke();
    }
}
