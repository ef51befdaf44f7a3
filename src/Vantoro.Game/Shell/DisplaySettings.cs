namespace Vantoro.Game.Shell;

/// <summary>Window settings the game can change and the desktop host follows.</summary>
public static class DisplaySettings
{
    // Process-wide on purpose: the window is one per process, and so is whether it fills the
    // screen. No run reads it; the settings panel only shows it.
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
