using System.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// The game's program, headless, brought to a moment where progress was just earned or granted and killed there
/// with SIGKILL (no chance to save on the way out): the next start still finds that progress. It runs as the
/// diagnostics program (the game's program with the autopilot), whose headless pilot plays up to that moment.
/// </summary>
public sealed class ProgressKillTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "flyingcar-progress-kill-" + Guid.NewGuid().ToString("N"));

    private static string Program => Path.Combine(AppContext.BaseDirectory, "FlyingCar.Diagnostics");

    /// <summary>One moment: the pilot, the options after the program's name, the line that says it is there, what the next start reads.</summary>
    public sealed record Case(string Name, string Pilot, string[] Args, string Line, int LevelsCleared, int Coins)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new Case("on the win panel of level 3", "win", ["--level", "3"], "pilot: level 3 won",
            3, LevelTable.Row(3)!.Cars * DamageManager.CoinsOnDestruction),
        new Case("right after the advert that unlocks level 2", "unlock:2", [], "pilot: level 2 unlocked", 1, 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Killed_with_SIGKILL_the_next_start_finds_the_progress(Case c)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var start = new ProcessStartInfo(Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["FLYINGCAR_PILOT"] = c.Pilot;
        foreach (string a in c.Args.Concat(["--headless", "--frames", "2000000000", "--data-dir", data]))
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var seen = new List<string>();
        try
        {
            var there = Task.Run(async () =>
            {
                while (await child.StandardOutput.ReadLineAsync() is { } line)
                {
                    lock (seen)
                        seen.Add(line);
                    if (line.Contains(c.Line, StringComparison.Ordinal))
                        return true;
                }
                return false;
            });
            bool arrived = await there.WaitAsync(TimeSpan.FromSeconds(120));
            Assert.True(arrived, $"the pilot did not get there:\n{string.Join('\n', seen)}\n{(child.HasExited ? await stderr : "")}");
            child.Kill(); // SIGKILL
            Assert.True(child.WaitForExit(30_000), "the killed program did not end");
        }
        finally
        {
            if (!child.HasExited)
                child.Kill();
        }

        Assert.Equal(128 + 9, child.ExitCode); // ended by SIGKILL, not by a close of its own
        var stored = new PreferenceStore(Path.Combine(data, "prefs.dat"));
        Assert.Equal(c.LevelsCleared, stored.GetInt(PrefKeys.LevelsCleared));
        Assert.Equal(c.Coins, stored.GetInt(PrefKeys.Coin));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
