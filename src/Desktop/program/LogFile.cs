using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// Copies the engine's log to logs/flyingcar.log in the data folder. The game's lines stay there: the console
/// hears of the first error only, in one line that says where the log is, and gets the errors themselves only
/// while there is no log file to take them (a data folder that takes no files, a log given up). The previous
/// run's log is kept beside it as logs/flyingcar.previous.log, so a crash can still be read after a restart.
/// A log that cannot be written (a full disk, a read-only folder) never stops the game: the file is
/// given up with one line to stderr and the game runs on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "flyingcar.log";
    public const string PreviousFileName = "flyingcar.previous.log";

    private readonly EngineLog log;
    private readonly TextWriter console;
    private StreamWriter? writer;
    private bool toldOfErrors;

    /// <summary>
    /// Copies <paramref name="log"/> into the data folder's log; with no folder (one that takes no files), its
    /// errors to <paramref name="console"/> (stderr unless given).
    /// </summary>
    public LogFile(EngineLog log, string? dataFolder, TextWriter? console = null)
    {
        this.log = log;
        this.console = console ?? Console.Error;
        try
        {
            if (dataFolder is not null)
                Open(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e, $"cannot write the log in {dataFolder}");
        }
        foreach (var entry in log.Entries)
            Write(entry);
        log.Written += Write;
    }

    public string? FilePath { get; private set; }

    private void Open(string dataFolder)
    {
        string dir = Path.Combine(dataFolder, "logs");
        Directory.CreateDirectory(dir);
        FilePath = Path.Combine(dir, FileName);
        // Only a log of our own moves aside: a link the player set up (to /dev/null, say) stays in place.
        if (new FileInfo(FilePath) is { Exists: true, LinkTarget: null })
            File.Move(FilePath, Path.Combine(dir, PreviousFileName), overwrite: true);
        writer = new StreamWriter(FilePath, append: false) { AutoFlush = true };
    }

    private void Write(LogEntry entry)
    {
        if (writer is { } open)
        {
            try
            {
                open.Write(Line(entry));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                GiveUp(e, $"the log {FilePath} cannot be written, so it stops here");
            }
        }
        if (entry.Level != LogLevel.Error)
            return;
        if (writer is null)
            console.WriteLine("FlyingCar: " + entry.Message);
        else if (!toldOfErrors)
        {
            toldOfErrors = true;
            console.WriteLine($"FlyingCar: the game logged an error; its lines are in {Paths.Show(FilePath!)}");
        }
    }

    private char[] line = new char[256];

    /// <summary>
    /// The entry's line ("12:00:00.000 Info: message" and the line break) in a buffer kept from line to line, so
    /// writing a line allocates nothing once the buffer has grown to the longest; written in one piece, it is one
    /// write to the file.
    /// </summary>
    internal ReadOnlySpan<char> Line(LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Info => "Info",
            LogLevel.Warning => "Warning",
            LogLevel.Error => "Error",
            _ => "Level",
        };
        string newLine = Environment.NewLine;
        int length = "00:00:00.000 ".Length + level.Length + 2 + entry.Message.Length + newLine.Length;
        if (this.line.Length < length)
            this.line = new char[Math.Max(length, this.line.Length * 2)];
        var line = this.line.AsSpan();
        DateTime.Now.TryFormat(line, out int at, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        line[at++] = ' ';
        level.CopyTo(line[at..]);
        at += level.Length;
        line[at++] = ':';
        line[at++] = ' ';
        entry.Message.CopyTo(line[at..]);
        at += entry.Message.Length;
        newLine.CopyTo(line[at..]);
        return line[..(at + newLine.Length)];
    }

    private void GiveUp(Exception e, string what)
    {
        var writer = this.writer;
        this.writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception)
        {
            // What was left in its buffer cannot be written either.
        }
        console.WriteLine($"FlyingCar: {what}: {EngineLog.OneLine(e.Message)}");
    }

    public void Dispose()
    {
        log.Written -= Write;
        var writer = this.writer;
        this.writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"FlyingCar: the log {FilePath} was not finished: {EngineLog.OneLine(e.Message)}");
        }
    }
}
