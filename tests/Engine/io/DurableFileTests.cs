using System.Diagnostics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>A file written with <see cref="DurableFile"/> is whole under its name or not there, however the writer ends.</summary>
public sealed class DurableFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "flyingcar-durable-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_only_whole_files_under_their_names()
    {
        string childDll = Path.Combine(AppContext.BaseDirectory, "prefs-child", "FlyingCar.PrefsChild.dll");
        Assert.True(File.Exists(childDll), $"crash-test child not built at {childDll}");
        var random = new Random(2407);
        for (int trial = 0; trial < 20; trial++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet")
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(childDll);
            start.ArgumentList.Add("--durable");
            start.ArgumentList.Add(dir);
            using var child = Process.Start(start)!;
            var stderr = child.StandardError.ReadToEndAsync();
            await Task.Delay(random.Next(60, 260));
            child.Kill();
            await child.WaitForExitAsync();
            Assert.Equal("", await stderr);
        }

        var files = Directory.GetFiles(dir, "*.fcr");
        Assert.True(files.Length >= 20, $"only {files.Length} files written");
        foreach (string path in files)
        {
            var bytes = File.ReadAllBytes(path);
            int n = int.Parse(Path.GetFileName(path).AsSpan(0, 6), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(bytes.Length == DurableLoopLength, $"{Path.GetFileName(path)}: {bytes.Length} bytes");
            for (int i = 0; i < bytes.Length; i++)
                Assert.True(bytes[i] == (byte)(n * 31 + i * 7), $"{Path.GetFileName(path)}: byte {i} differs");
        }
        // What a kill cut short stays under the temporary name, which no reader of the folder takes (each next start
        // clears the one it writes; here every child has its own names).
        Assert.All(Directory.GetFiles(dir), p => Assert.True(p.EndsWith(".fcr", StringComparison.Ordinal) || p.EndsWith(".fcr" + DurableFile.TempEnding, StringComparison.Ordinal), p));
    }

    // The length the child writes (tests/PrefsChild/DurableLoop.cs).
    private const int DurableLoopLength = 200_000;
}
