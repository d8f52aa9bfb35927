/*
 * Runs the program twice on one data folder and checks what carries over: the log moves aside to
 * the previous name, while the host's event file keeps growing, with a marker line at the start of
 * each run. A second test checks that escaped event text cannot pass for such a marker.
 */
using FlyingCar.Desktop;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The logs a run leaves in the data folder, and what the next run keeps of them.</summary>
public class RunLogsTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "flyingcar-runlogs-test-" + Guid.NewGuid().ToString("N"));

    private string LogPath(string name) => Path.Combine(data, "logs", name);

    [Fact]
    public void Each_run_keeps_the_previous_log_beside_its_own_and_marks_its_start_in_the_host_events()
    {
        Assert.Equal(0, Program.Run(["--headless", "--frames", "3", "--data-dir", data], new StringWriter(), new StringWriter()));
        string first = File.ReadAllText(LogPath(LogFile.FileName));
        Assert.NotEmpty(first);
        Assert.False(File.Exists(LogPath(LogFile.PreviousFileName)));

        Assert.Equal(0, Program.Run(["--headless", "--level", "2", "--frames", "3", "--data-dir", data], new StringWriter(), new StringWriter()));
        Assert.Equal(first, File.ReadAllText(LogPath(LogFile.PreviousFileName)));
        Assert.NotEqual(first, File.ReadAllText(LogPath(LogFile.FileName)));

        var lines = File.ReadAllLines(Path.Combine(data, DesktopAndroidHost.EventLogFileName));
        // Pairs each line with its index, since the checks below depend on where the markers
        // stand.
        var markers = lines.Select((l, i) => (l, i)).Where(x => DesktopAndroidHost.IsRunMarker(x.l)).ToList();
        Assert.Equal(2, markers.Count);
        Assert.Equal(0, markers[0].i);
        Assert.Contains(lines.Skip(1).Take(markers[1].i - 1), l => l == "LoadMainMenu");
        foreach (var (line, _) in markers)
        {
            string time = line[DesktopAndroidHost.RunMarkerPrefix.Length..];
            // The quoted Z is matched as a plain character, so no zone is converted and the parsed
            // digits are compared with UTC as they stand.
            Assert.True(DateTime.TryParseExact(time, "yyyy-MM-dd HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal, out var at), line);
            Assert.InRange(at, DateTime.UtcNow.AddMinutes(-10), DateTime.UtcNow.AddMinutes(1));
        }
    }

    /// <summary>
    /// The rows cover empty text, an exact marker, text that already starts with a backslash, and a
    /// marker after a line break.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("# run started 2026-01-01 00:00:00Z")]
    [InlineData("\\# run started")]
    [InlineData("\n# run started ")]
    public void No_event_text_reads_back_as_a_run_marker(string text) =>
        Assert.False(DesktopAndroidHost.IsRunMarker(DesktopAndroidHost.EscapeLine(text)));

    public void Dispose()
    {
        try
        {
            // The escaping cases never run the program, so their folder does not exist and the
            // delete throws.
            Directory.Delete(data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
