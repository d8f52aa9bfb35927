using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>One copy of the game per data folder: a second one says the folder is in use and exits 1, touching nothing.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("flyingcar-lock-test-").FullName;

    [Fact]
    public void ASecondLockOnTheFolderIsRefusedUntilTheFirstIsReleased()
    {
        using (var first = DataFolderLock.TryTake(data, out string none))
        {
            Assert.NotNull(first);
            Assert.Equal("", none);

            Assert.Null(DataFolderLock.TryTake(data, out string problem));
            Assert.Contains("in use by another copy", problem, StringComparison.Ordinal);
            Assert.Contains(data, problem, StringComparison.Ordinal);
        }

        using var again = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void ASecondCopyOnAFolderInUseSaysSoAndExits1WithoutTouchingTheSaves()
    {
        var store = new PreferenceStore(Path.Combine(data, "prefs.dat"));
        store.SetInt("coin", 250);
        store.Flush();
        byte[] saved = File.ReadAllBytes(Path.Combine(data, "prefs.dat"));

        using var running = DataFolderLock.TryTake(data, out _);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "30", "--data-dir", data], output, error);

        Assert.Equal(1, code);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("in use by another copy", line, StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, "prefs.dat")));
        Assert.Empty(Directory.GetFiles(data, "prefs.dat.corrupt-*"));
        Assert.False(Directory.Exists(Path.Combine(data, "logs")));
    }

    [Fact]
    public void TheLockIsReleasedWhenTheRunEnds()
    {
        Assert.Equal(0, Program.Run(["--headless", "--frames", "1", "--data-dir", data], new StringWriter(), new StringWriter()));
        Assert.Equal(0, Program.Run(["--headless", "--frames", "1", "--data-dir", data], new StringWriter(), new StringWriter()));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
