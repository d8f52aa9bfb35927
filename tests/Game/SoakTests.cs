using System.Globalization;
using System.Text.RegularExpressions;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Game;

/// <summary>
/// Random play: the whole game as the program builds it, from the menu and then from every level, fed random
/// keys, taps on whatever can be tapped, drags and tilts, for a few game-minutes. Nothing may throw and the
/// memory must not grow. Short by default; FLYINGCAR_SOAK_MINUTES sets the game-minutes (the README has the
/// long run), FLYINGCAR_SOAK_SEED the random seed.
/// </summary>
public partial class SoakTests(ITestOutputHelper output)
{
    public const string MinutesVariable = "FLYINGCAR_SOAK_MINUTES";
    public const string SeedVariable = "FLYINGCAR_SOAK_SEED";
    private const float FrameSeconds = 1f / 60f;

    [GeneratedRegex(@"^\w*Exception in ")]
    private static partial Regex ThrownInCallback();

    [Fact]
    public void Random_play_from_the_menu_through_every_level_throws_nothing_and_holds_its_memory()
    {
        double minutes = ReadDouble(MinutesVariable, 15);
        int seed = (int)ReadDouble(SeedVariable, 13);
        var rng = new Random(seed);
        string data = Path.Combine(Path.GetTempPath(), "flyingcar-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var thrown = new List<string>();
        var memory = new List<long>();
        var scenesSeen = new HashSet<int>();
        int levelFrames = 0, starts = 0;
        int totalFrames = (int)(minutes * 60 / FrameSeconds);
        // A share of the time from the menu, then the same share from each level in turn (the progress made
        // on the way stays in the data folder, as it would for a player).
        int segments = 1 + MenuScene.LevelCount;
        int framesPerSegment = Math.Max(600, totalFrames / segments);
        try
        {
            for (int segment = 0; segment < segments; segment++)
            {
                // The game's own quit button ends a run; the player starts the game again, as a player would.
                for (int left = framesPerSegment; left > 0;)
                {
                    ClassWideState.ResetAll();
                    var options = new DesktopOptions { Level = segment == 0 ? null : segment };
                    using var engine = Startup.CreateEngine(options, data);
                    engine.MakeCurrent();
                    Startup.LoadFirstScene(engine, options);
                    starts++;
                    var player = new RandomPlayer(engine, rng);
                    for (; left > 0 && !engine.QuitRequested; left--)
                    {
                        player.Act();
                        engine.Frame(FrameSeconds);
                        engine.Audio.ClearOneShots();
                        scenesSeen.Add(engine.ActiveSceneIndex);
                        if (engine.ActiveSceneIndex == SceneIndex.Level && engine.Clock.Speed > 0)
                            levelFrames++;
                        if (left % 600 == 0)
                            Collect(engine, thrown);
                    }
                    Collect(engine, thrown);
                    engine.Prefs.Flush();
                }
                memory.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
            // Once more from the menu: the same scene as the start, after every level has been played.
            ClassWideState.ResetAll();
            using (var engine = Startup.CreateEngine(new DesktopOptions(), data))
            {
                engine.MakeCurrent();
                Startup.LoadFirstScene(engine, new DesktopOptions());
                for (int f = 0; f < 600; f++)
                    engine.Frame(FrameSeconds);
                Collect(engine, thrown);
                memory.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }
        finally
        {
            ClassWideState.ResetAll();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        output.WriteLine($"{minutes} game-minutes, seed {seed}: {starts} starts, {levelFrames * FrameSeconds / 60:0.0} game-minutes of running levels");
        output.WriteLine($"memory after each part (MB): " +
            string.Join(", ", memory.Select(m => (m / 1e6).ToString("0.0", CultureInfo.InvariantCulture))));
        Assert.Empty(thrown);
        Assert.Contains(SceneIndex.Menu, scenesSeen);
        Assert.Contains(SceneIndex.Level, scenesSeen);
        // Flat: after every level and back in the menu, the heap is about where the first level left it.
        long first = memory[1], last = memory[^1];
        Assert.True(last < first + 16_000_000, $"the heap grew from {first / 1e6:0.0} MB to {last / 1e6:0.0} MB");
    }

    internal static void Collect(GameEngine engine, List<string> thrown)
    {
        foreach (var e in engine.Log.Entries)
            if (e.Level == LogLevel.Error && ThrownInCallback().IsMatch(e.Message) && thrown.Count < 20)
                thrown.Add(e.Message);
        engine.Log.Clear();
    }

    internal static double ReadDouble(string variable, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0
            ? v
            : fallback;
}
