namespace FlyingCar.Desktop;

/// <summary>A data folder and where its name came from: "--data-dir", "XDG_DATA_HOME", "HOME" or the platform.</summary>
internal readonly record struct DataFolderChoice(string Path, string Source)
{
    public bool FromCommandLine => Source == "--data-dir";
}

/// <summary>Where the program finds its assets and keeps its files.</summary>
internal static class Paths
{
    public const string FontFile = "NotoSansSC-Subset.otf";

    /// <summary>Longest path shown in a message; a longer one is cut in the middle.</summary>
    private const int ShownPathLength = 120;

    /// <summary>Assets are copied beside the program; raylib would resolve relative paths from the working directory.</summary>
    public static string Asset(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "assets", .. parts]);

    public static string Font => Asset("fonts", FontFile);

    /// <summary>The data folder: the one given on the command line, else the user's data folder for this game.</summary>
    public static DataFolderChoice ChooseDataFolder(string? fromCommandLine, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
            return new(Path.GetFullPath(fromCommandLine), "--data-dir");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return new(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "FlyingCar"), "the platform");
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return new(Path.Combine(xdg, "FlyingCar"), "XDG_DATA_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new(Path.Combine(home, ".local", "share", "FlyingCar"), "HOME");
    }

    /// <summary>
    /// Makes sure the data folder exists and takes files; returns what is wrong, in one line, or null.
    /// A full disk still passes: an empty file needs no space, and the game runs on without saving.
    /// </summary>
    public static string? PrepareDataFolder(DataFolderChoice choice) => PrepareDataFolder(choice, out _);

    /// <summary>
    /// As <see cref="PrepareDataFolder(DataFolderChoice)"/>, but a folder that is there and takes no files
    /// while it holds a save (a read-only disk, a folder of someone else's) passes too: the game plays from that
    /// save without saving, and <paramref name="notSaved"/> says why, in a few words; otherwise it is null.
    /// </summary>
    public static string? PrepareDataFolder(DataFolderChoice choice, out string? notSaved)
    {
        notSaved = null;
        string folder = choice.Path;
        string? reason = null;
        bool probing = false;
        try
        {
            if (!Path.IsPathRooted(folder))
                reason = "it is not an absolute path";
            else if (File.Exists(folder))
                reason = "it is a file, not a folder";
            else if (FileUnderneath(folder) is { } file)
                reason = $"{Show(file)} is a file, not a folder";
            else
            {
                Directory.CreateDirectory(folder);
                probing = true;
                string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
                using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }
        }
        catch (PathTooLongException)
        {
            reason = "the path is too long";
        }
        catch (UnauthorizedAccessException)
        {
            reason = "it cannot be written (permission denied or a read-only file system)";
            if (probing && HoldsASave(folder))
                notSaved = $"the data folder {Show(folder)} cannot be written (permission denied)";
        }
        catch (IOException e) when (probing)
        {
            // The folder is there but takes no file: a read-only disk, no inode left.
            string why = e.HResult == ReadOnlyFileSystem ? "a read-only file system" : WithoutPath(e.Message);
            reason = $"it cannot be written ({why})";
            if (HoldsASave(folder))
                notSaved = $"the data folder {Show(folder)} cannot be written ({why})";
        }
        catch (IOException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            reason = e.Message;
        }
        if (reason is null || notSaved is not null)
            return null;
        string from = choice.FromCommandLine ? "" : $" (from {choice.Source})";
        string hint = choice.FromCommandLine ? "choose another folder" : "point XDG_DATA_HOME at a writable folder or use --data-dir DIR";
        return $"cannot use the data folder {Show(folder)}{from}: {EnsureNoTrailingDot(reason)}; {hint}";
    }

    /// <summary>The runtime's HResult for EROFS on Linux.</summary>
    private const int ReadOnlyFileSystem = 30;

    private static bool HoldsASave(string folder) =>
        Directory.Exists(folder) && FlyingCar.Engine.PreferenceStore.HoldsASave(Path.Combine(folder, FlyingCar.Engine.PreferenceStore.FileName));

    // The nearest existing ancestor, when it is a file (a data folder "under a file", such as /dev/null/x).
    private static string? FileUnderneath(string folder)
    {
        for (string? p = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p))
                return null;
            if (File.Exists(p))
                return p;
        }
        return null;
    }

    // The runtime's "No space left on device : '/the/probe'" without the probe's name.
    private static string WithoutPath(string message)
    {
        int at = message.IndexOf(" : '", StringComparison.Ordinal);
        return EnsureNoTrailingDot(at > 0 ? message[..at] : message);
    }

    private static string EnsureNoTrailingDot(string s) => s.TrimEnd().TrimEnd('.');

    /// <summary>A path fit for a one-line message: control characters escaped, a very long one shortened.</summary>
    public static string Show(string path)
    {
        string s = FlyingCar.Engine.EngineLog.OneLine(path);
        return s.Length <= ShownPathLength ? s : string.Concat(s.AsSpan(0, 60), "...", s.AsSpan(s.Length - 57));
    }
}
