/*
 * Works out where the settings file and the saved data belong, without creating either place. Each
 * public method hands the process's environment reader and home directory to its internal
 * overload, which chooses between the Windows folders and an XDG base.
 */
namespace Vantoro.Engine.Data;

/// <summary>The default places of the user's settings file and of the saved data, after the XDG rules (Windows: the application data folders).</summary>
public static class UserFolders
{
    public static string DefaultUserConfigFile() => DefaultUserConfigFile(Environment.GetEnvironmentVariable, HomeDirectory());

    public static string DefaultDataDirectory() => DefaultDataDirectory(Environment.GetEnvironmentVariable, HomeDirectory());

    internal static string DefaultUserConfigFile(Func<string, string?> env, string home)
    {
        // On Windows both env and home go unused.
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "vantoro", "config.json");
        // With home /home/u and the variable unset, empty or relative, the result is
        // /home/u/.config/vantoro/config.json; with /cfg it is /cfg/vantoro/config.json.
        return Path.Combine(XdgBase(env("XDG_CONFIG_HOME"), home, ".config"), "vantoro", "config.json");
    }

    internal static string DefaultDataDirectory(Func<string, string?> env, string home)
    {
        // Local application data, whereas the settings file uses the roaming folder.
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "vantoro");
        return Path.Combine(XdgBase(env("XDG_DATA_HOME"), home, Path.Combine(".local", "share")), "vantoro");
    }

    // The XDG rules ignore a relative base directory.
    private static string XdgBase(string? value, string home, string fallbackUnderHome) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallbackUnderHome);

    private static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        // An empty HOME counts as unset, and the profile folder takes its place.
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
