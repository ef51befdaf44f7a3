using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Config;
using Vantoro.Game.Platform;

namespace Vantoro.Game.Shell;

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

    /// <summary>
    /// Opens a web address; anything else is refused with one log line. When the system has no way
    /// to open it (no browser opener), the address is shown in a toast so the player can open it by hand.
    /// </summary>
    public static bool Open(World w, string? address)
    {
        if (!IsWebAddress(address))
        {
            w.Log.Write(string.IsNullOrWhiteSpace(address) ? "No address configured to open" : "Refused to open an address that is not a web page");
            return false;
        }
        var page = address!.Trim();
        var outcome = w.Shell.OpenAddress(page);
        if (outcome.IsCompletedSuccessfully)
        {
            if (outcome.Result) return true;
            ShowByHand(w, page);
            return false;
        }
        // The opener answers later, maybe on another thread: the toast waits for the main loop.
        PlatformHost.For(w).ContinueOnMainLoop(outcome, _ =>
        {
            if (outcome.IsCompletedSuccessfully && outcome.Result) return;
            ShowByHand(w, page);
        });
        return true;
    }

    private static void ShowByHand(World w, string page)
    {
        w.Log.Write("The address could not be opened here; it is shown to the player instead");
        Toast.Show(w, CouldNotOpenTitle, AddressLines(page, Toast.TextWidth), Tex.IconMoreGames, AddressToastSeconds);
    }

    public const string CouldNotOpenTitle = "Open in your browser:";
    /// <summary>Long enough to read and copy out an address.</summary>
    public const double AddressToastSeconds = 8;

    /// <summary>
    /// The address in lines that fit <paramref name="width"/> pixels of the toast's text, broken after
    /// a slash where it can be (no blank is added: each line is copied as it stands), else where the
    /// line is full.
    /// </summary>
    public static string AddressLines(string address, float width)
    {
        var lines = new List<string>();
        var line = "";
        var cut = -1; // just after the line's last slash past the scheme
        foreach (var ch in address)
        {
            line += ch;
            if (ch == '/' && !line.EndsWith("//")) cut = line.Length;
            if (PixelFont.LineWidth(line, OverlayKit.Small) <= width) continue;
            var at = cut > 0 && cut < line.Length ? cut : line.Length - 1;
            lines.Add(line[..at]);
            line = line[at..];
            cut = -1;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join('\n', lines);
    }

    public static void OpenGamePage(World w) => Open(w, GamePage(w));
    public static void OpenPublisherPage(World w) => Open(w, PublisherPage(w));
}
