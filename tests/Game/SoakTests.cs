using System.Globalization;
using System.Numerics;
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

    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Q, Key.E, Key.F, Key.Space, Key.Enter, Key.LeftArrow,
        Key.RightArrow, Key.UpArrow, Key.DownArrow, Key.LeftShift, Key.Alpha1, Key.Alpha2, Key.Tab,
    ];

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

    private static void Collect(GameEngine engine, List<string> thrown)
    {
        foreach (var e in engine.Log.Entries)
            if (e.Level == LogLevel.Error && ThrownInCallback().IsMatch(e.Message) && thrown.Count < 20)
                thrown.Add(e.Message);
        engine.Log.Clear();
    }

    private static double ReadDouble(string variable, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0
            ? v
            : fallback;

    /// <summary>A player who presses anything: held keys, taps on live buttons, drags, taps anywhere, tilts.</summary>
    private sealed class RandomPlayer(GameEngine engine, Random rng)
    {
        private readonly List<(Key Key, int Until)> held = new();
        private readonly List<Widget> targets = new();
        private int frame;
        private int pointerUntil = -1;
        private Vector2 pointerAt;

        private const int PointerId = 7;

        public void Act()
        {
            frame++;
            for (int i = held.Count - 1; i >= 0; i--)
            {
                if (held[i].Until > frame)
                    continue;
                engine.Input.SetKey(held[i].Key, false);
                held.RemoveAt(i);
            }
            if (rng.NextDouble() < 0.08)
            {
                // Escape (the back key) now and then; otherwise driving keys, held a while.
                var key = rng.NextDouble() < 0.03 ? Key.Escape : Keys[rng.Next(Keys.Length)];
                int frames = key is Key.Escape or Key.Enter ? 1 : rng.Next(3, 90);
                engine.Input.SetKey(key, true);
                held.Add((key, frame + frames));
            }

            if (pointerUntil == frame)
            {
                engine.Input.SetPointer(PointerId, pointerAt, false);
            }
            else if (pointerUntil < frame && rng.NextDouble() < 0.06)
            {
                pointerAt = rng.NextDouble() < 0.7 && PickTarget() is { } w
                    ? Within(w.ScreenRect)
                    : new Vector2((float)rng.NextDouble() * engine.Ui.ScreenWidth, (float)rng.NextDouble() * engine.Ui.ScreenHeight);
                engine.Input.SetPointer(PointerId, pointerAt, true);
                pointerUntil = frame + rng.Next(1, 40);
            }
            else if (pointerUntil > frame && rng.NextDouble() < 0.2)
            {
                // A drag: the finger moves while down (sliders follow it).
                pointerAt += new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
                engine.Input.SetPointer(PointerId, pointerAt, true);
            }

            if (rng.NextDouble() < 0.02)
                engine.Input.Acceleration = new Vector3((float)(rng.NextDouble() * 2 - 1), -1f, 0f);
        }

        private Widget? PickTarget()
        {
            // Only what a tap can reach: a button under a panel is not a target.
            targets.Clear();
            foreach (var w in engine.Ui.CollectDrawOrder())
                if (w is Button or Slider)
                    targets.Add(w);
            for (int i = targets.Count - 1; i >= 0; i--)
            {
                var top = engine.Ui.HitTest(targets[i].ScreenRect.Center);
                if (top is null || (top != targets[i] && !top.Transform.IsChildOf(targets[i].Transform)))
                    targets.RemoveAt(i);
            }
            return targets.Count == 0 ? null : targets[rng.Next(targets.Count)];
        }

        private Vector2 Within(Rect r) =>
            new(r.X + r.Width * (float)(0.1 + 0.8 * rng.NextDouble()), r.Y + r.Height * (float)(0.1 + 0.8 * rng.NextDouble()));
    }
}
