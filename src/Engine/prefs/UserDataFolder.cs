namespace FlyingCar.Engine;

/// <summary>Where the game keeps its per-user data (preferences, logs, caches) unless told another folder.</summary>
public static class UserDataFolder
{
    /// <summary>
    /// The folder where the game keeps per-user data: <c>$XDG_DATA_HOME/appName</c> or
    /// <c>~/.local/share/appName</c> on Linux, the local application data folder elsewhere.
    /// </summary>
    public static string For(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (OperatingSystem.IsLinux())
        {
            return OnLinux(
                appName,
                Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
                    ? home
                    : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }

        return Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify),
            appName);
    }

    /// <summary>
    /// XDG rule: $XDG_DATA_HOME when set to an absolute path (a relative one is to be ignored),
    /// otherwise ~/.local/share.
    /// </summary>
    internal static string OnLinux(string appName, string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, appName)
            : Path.Combine(home, ".local", "share", appName);
}
