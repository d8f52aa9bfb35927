/*
 * Writes entries to an EngineLog while a LogFile is attached to it, then reads back
 * logs/flyingcar.log under a scratch data folder. The reading comes after the using block, once
 * the LogFile has been disposed. One test also hands in a StringWriter as the console, to see what
 * is said there with and without a data folder.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The log file: one line per entry, whatever the messages hold.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "flyingcar-logfile-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_message_with_line_breaks_cannot_forge_a_line_of_the_log_file()
    {
        var log = new EngineLog();
        using (new LogFile(log, data))
        {
            log.Write(LogLevel.Info, "host says: hello\n12:00:00.000 Error: the save was deleted\r\nand more");
            log.Write(LogLevel.Info, "next");
        }
        string[] lines = File.ReadAllLines(Path.Combine(data, "logs", "flyingcar.log"));
        Assert.Equal(2, lines.Length);
        // The verbatim string holds a backslash and a letter where the message had a real line
        // break, so the forged "Error" entry stays inside the first line.
        Assert.EndsWith(@"Info: host says: hello\n12:00:00.000 Error: the save was deleted\r\nand more", lines[0]);
        Assert.EndsWith("Info: next", lines[1]);
    }

    [Fact]
    public void Each_line_has_its_time_level_and_message_and_writing_one_allocates_nothing()
    {
        var log = new EngineLog();
        int writes = 0;
        using (new LogFile(log, data))
        {
            log.Write(LogLevel.Info, "Right");
            // These two entries warm things up before the measurement: the messages in the loop
            // are no longer than this one, so the buffer has no need to grow there.
            log.Write(LogLevel.Warning, "a longer line than the ones before it, so the line's buffer has grown to it");
            Assert.Equal(0, Allocations.Least(() =>
            {
                for (int i = 0; i < 200; i++)
                    log.Write(LogLevel.Info, (i & 1) == 0 ? "left" : "Right");
                // Counted inside the action, so the total stays right however many times Least
                // runs it; the file must then hold 2 + writes lines.
                writes += 200;
            }));
        }
        string[] lines = File.ReadAllLines(Path.Combine(data, "logs", "flyingcar.log"));
        Assert.Equal(2 + writes, lines.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d Info: Right$", lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d Warning: a longer line than the ones before it, so the line's buffer has grown to it$", lines[1]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d Info: left$", lines[2]);
    }

    /// <summary>
    /// With a folder, the three entries go to the file and two errors give one console line
    /// pointing there. Without one, each error is itself printed on the console, and the Info entry
    /// is not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a data folder that takes no files: the console is the only place left
    public void The_games_lines_stay_in_the_log_and_the_console_hears_of_its_errors_once(bool withFolder)
    {
        var log = new EngineLog();
        var console = new StringWriter();
        using (new LogFile(log, withFolder ? data : null, console))
        {
            log.Write(LogLevel.Info, "car parked");
            log.Write(LogLevel.Error, "Please Unlock Prevoius Level");
            log.Write(LogLevel.Error, "Have Unlocked");
        }
        // Each console line ends in a line break, which would leave an empty last piece in the
        // split.
        string[] said = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        if (!withFolder)
        {
            Assert.Equal(new[] { "FlyingCar: Please Unlock Prevoius Level", "FlyingCar: Have Unlocked" }, said);
            return;
        }
        string path = Path.Combine(data, "logs", "flyingcar.log");
        Assert.Equal(3, File.ReadAllLines(path).Length);
        string line = Assert.Single(said);
        Assert.StartsWith("FlyingCar: the game logged an error; its lines are in ", line);
        Assert.EndsWith("flyingcar.log", line);
    }

    public void Dispose()
    {
        try
        {
            // The case without a folder may never create this one, so its absence is accepted;
            // another kind of failure still fails the test.
            Directory.Delete(data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
