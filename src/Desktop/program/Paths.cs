namespace FlyingCar.Desktop;

/// <summary>Where the program finds its assets and keeps its files.</summary>
internal static class Paths
{
    public const string FontFile = "NotoSansSC-Subset.otf";

    /// <summary>Assets are copied beside the program; raylib would resolve relative paths from the working directory.</summary>
    public static string Asset(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "assets", .. parts]);

    public static string Font => Asset("fonts", FontFile);

    /// <summary>The data folder: the one given on the command line, else the user's data folder for this game.</summary>
    public static string DataFolder(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
            return Path.GetFullPath(fromCommandLine);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "FlyingCar");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "FlyingCar");
    }
}
