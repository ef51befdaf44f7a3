using Vantoro.Engine;
using Vantoro.Game.settings;

namespace Vantoro.Game.shell;

/// <summary>
/// Addresses the shell opens in the system's browser or store: this game's page, the publisher's page
/// and the cross-promoted games. They come from configuration; only web addresses are handed to the
/// system, so a bad configuration value can never start a program or open a file.
/// </summary>
public static class Links
{
    public static string GamePage(World w) => w.Settings.Get<StoreOptions>().Game;
    public static string PublisherPage(World w) => w.Settings.Get<StoreOptions>().Publisher;

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address) => SystemShell.TryGetOpenableAddress(address, out _);

    /// <summary>Opens a web address; anything else is refused with one log line.</summary>
    public static bool Open(World w, string? address)
    {
        if (!IsWebAddress(address))
        {
            w.Log.Write(string.IsNullOrWhiteSpace(address) ? "No address configured to open" : "Refused to open an address that is not a web page");
            return false;
        }
        w.Shell.OpenAddress(address!.Trim());
        return true;
    }

    public static void OpenGamePage(World w) => Open(w, GamePage(w));
    public static void OpenPublisherPage(World w) => Open(w, PublisherPage(w));
}
