using System.Runtime.InteropServices;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// How a run ends: the first signal is taken and stops the run's loops, a later one is left to end the process;
/// the closing line says "saved and closed" only when the last save reached the disk.
/// </summary>
public sealed class ClosingTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "flyingcar-closing-" + Guid.NewGuid().ToString("N"));

    public ClosingTests() => Directory.CreateDirectory(root);

    [Theory]
    [InlineData(PosixSignal.SIGTERM, PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGINT, PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP, PosixSignal.SIGTERM)]
    public void The_first_signal_closes_the_run_and_a_second_is_left_to_end_the_process(PosixSignal first, PosixSignal second)
    {
        using var signals = new ShutdownSignals(register: false);
        Assert.False(signals.Requested);
        Assert.False(signals.Stop.IsCancellationRequested);

        var one = new PosixSignalContext(first);
        signals.OnSignal(one);
        Assert.True(one.Cancel, "the first signal must not end the process");
        Assert.True(signals.Requested);
        Assert.True(signals.Stop.IsCancellationRequested);
        Assert.Equal(first.ToString(), signals.SignalName);

        var two = new PosixSignalContext(second);
        signals.OnSignal(two);
        Assert.False(two.Cancel, "a second signal must end the process at once");
        Assert.Equal(first.ToString(), signals.SignalName);
    }

    /// <summary>A run's end: the signal (if any), whether its store's last save reached the disk; the exit code and the line.</summary>
    public sealed record End(string Name, string? Signal, bool Saved, int Exit, string? Says, string? DoesNotSay)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<End> Ends => new()
    {
        new End("signal, saved", "SIGTERM", true, 0, "FlyingCar: SIGTERM received: saved and closed", "without saving"),
        new End("signal, not saved", "SIGHUP", false, 1, "FlyingCar: SIGHUP received: closed without saving", "saved and closed"),
        new End("no signal, saved", null, true, 0, null, null),
        new End("no signal, not saved", null, false, 1, "FlyingCar: closed without saving", "received"),
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_closing_line_says_saved_only_when_the_last_save_reached_the_disk(End c)
    {
        // A store whose folder is a file: no save can reach the disk, not even as root.
        string blocked = Path.Combine(root, "file");
        File.WriteAllText(blocked, "x");
        var store = new PreferenceStore(Path.Combine(c.Saved ? root : blocked, "prefs.dat"));
        store.SetInt("coin", 5);
        var saves = new FinalSaves();
        var error = new StringWriter();

        saves.Flush(store);
        int exit = saves.Close(0, c.Signal, error);

        Assert.Equal(c.Exit, exit);
        string said = error.ToString();
        if (c.Says is null)
        {
            Assert.Equal("", said);
            return;
        }
        string line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(c.Says, line, StringComparison.Ordinal);
        Assert.DoesNotContain(c.DoesNotSay!, line, StringComparison.Ordinal);
        if (!c.Saved)
        {
            // It names the file and why.
            Assert.Contains(Path.Combine(blocked, "prefs.dat"), line, StringComparison.Ordinal);
            Assert.Contains("IOException", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_store_saved_earlier_that_fails_at_the_end_is_still_reported_and_one_that_recovers_is_not()
    {
        string folder = Path.Combine(root, "data");
        var store = new PreferenceStore(Path.Combine(folder, "prefs.dat"));
        store.SetInt("coin", 1);
        Assert.True(store.Flush());
        // The folder goes (replaced by a file): the next change cannot be saved.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "x");
        store.SetInt("coin", 2);
        Assert.False(store.Flush());
        Assert.True(store.HasUnsavedChanges);
        Assert.NotNull(store.LastSaveFailure);

        var failed = new FinalSaves();
        failed.Check(store);
        Assert.Equal(FinalSaves.ExitNotSaved, failed.Close(0, "SIGINT", new StringWriter()));

        File.Delete(folder);
        var recovered = new FinalSaves();
        recovered.Flush(store);
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.LastSaveFailure);
        Assert.Equal(0, recovered.Close(0, "SIGINT", new StringWriter()));
    }

    [Theory]
    [InlineData("SIGTERM", "FlyingCar: SIGTERM received: closed; nothing was saved, the data folder cannot be written")]
    [InlineData(null, null)]
    public void A_run_from_a_folder_it_could_never_write_closes_as_it_said_at_the_start(string? signal, string? says)
    {
        // The run said at its start that it saves nothing: its unsaved changes are not a failed save.
        var store = new PreferenceStore(Path.Combine(root, "prefs.dat"), readOnly: true);
        store.SetInt("coin", 5);
        var saves = new FinalSaves();
        var error = new StringWriter();

        saves.Flush(store);

        Assert.Equal(0, saves.Close(0, signal, error));
        Assert.Equal(says is null ? "" : says + Environment.NewLine, error.ToString());
        Assert.False(File.Exists(Path.Combine(root, "prefs.dat")));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
