using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// Copies the engine's log to logs/flyingcar.log in the data folder; errors also go to stderr. The previous
/// run's log is kept beside it as logs/flyingcar.previous.log, so a crash can still be read after a restart.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "flyingcar.log";
    public const string PreviousFileName = "flyingcar.previous.log";

    private readonly StreamWriter? _writer;
    private readonly EngineLog _log;

    public LogFile(EngineLog log, string dataFolder)
    {
        _log = log;
        try
        {
            string dir = Path.Combine(dataFolder, "logs");
            Directory.CreateDirectory(dir);
            FilePath = Path.Combine(dir, FileName);
            if (File.Exists(FilePath))
                File.Move(FilePath, Path.Combine(dir, PreviousFileName), overwrite: true);
            _writer = new StreamWriter(FilePath, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FlyingCar: cannot write the log in {dataFolder}: {e.Message}");
        }
        foreach (var entry in log.Entries)
            Write(entry);
        log.Written += Write;
    }

    public string? FilePath { get; }

    private void Write(LogEntry entry)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} {entry.Level}: {entry.Message}";
        _writer?.WriteLine(line);
        if (entry.Level == LogLevel.Error)
            Console.Error.WriteLine("FlyingCar: " + entry.Message);
    }

    public void Dispose()
    {
        _log.Written -= Write;
        _writer?.Dispose();
    }
}
