namespace SkiJump.Platform;

/// <summary>The game's per-user folders: the XDG base directories on Linux (a relative value counts as unset, as
/// the XDG rules say), the application-data folders elsewhere.</summary>
public static class UserFolders
{
    /// <summary>Settings: $XDG_CONFIG_HOME/skijump or ~/.config/skijump.</summary>
    public static string Config => Resolve("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);

    /// <summary>Kept data (records): $XDG_DATA_HOME/skijump or ~/.local/share/skijump.</summary>
    public static string Data => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData);

    /// <summary>State (the development log): $XDG_STATE_HOME/skijump or ~/.local/state/skijump.</summary>
    public static string State => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), Environment.SpecialFolder.LocalApplicationData);

    private static string Resolve(string variable, string underHome, Environment.SpecialFolder elsewhere)
    {
        string baseDir;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable(variable);
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome);
        }
        else baseDir = Environment.GetFolderPath(elsewhere);
        return Path.Combine(baseDir, "skijump");
    }
}
