using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// Copies the engine's log to logs/flyingcar.log in the data folder; errors also go to stderr. The previous
/// run's log is kept beside it as logs/flyingcar.previous.log, so a crash can still be read after a restart.
/// A log that cannot be written (a full disk, a read-only folder) never stops the game: the file is
/// given up with one line to stderr and the game runs on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "flyingcar.log";
    public const string PreviousFileName = "flyingcar.previous.log";

    private readonly EngineLog _log;
    private StreamWriter? _writer;

    public LogFile(EngineLog log, string dataFolder)
    {
        _log = log;
        try
        {
            string dir = Path.Combine(dataFolder, "logs");
            Directory.CreateDirectory(dir);
            FilePath = Path.Combine(dir, FileName);
            // Only a log of our own moves aside: a link the player set up (to /dev/null, say) stays in place.
            if (new FileInfo(FilePath) is { Exists: true, LinkTarget: null })
                File.Move(FilePath, Path.Combine(dir, PreviousFileName), overwrite: true);
            _writer = new StreamWriter(FilePath, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e, $"cannot write the log in {dataFolder}");
        }
        foreach (var entry in log.Entries)
            Write(entry);
        log.Written += Write;
    }

    public string? FilePath { get; }

    private void Write(LogEntry entry)
    {
        if (_writer is { } writer)
        {
            try
            {
                writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {entry.Level}: {entry.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                GiveUp(e, $"the log {FilePath} cannot be written, so it stops here");
            }
        }
        if (entry.Level == LogLevel.Error)
            Console.Error.WriteLine("FlyingCar: " + entry.Message);
    }

    private void GiveUp(Exception e, string what)
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception)
        {
            // What was left in its buffer cannot be written either.
        }
        Console.Error.WriteLine($"FlyingCar: {what}: {EngineLog.OneLine(e.Message)}");
    }

    public void Dispose()
    {
        _log.Written -= Write;
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FlyingCar: the log {FilePath} was not finished: {EngineLog.OneLine(e.Message)}");
        }
    }
}
