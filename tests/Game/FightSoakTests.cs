using System.Globalization;
using System.Runtime;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Game;

/// <summary>
/// Long play in one running game: the combat levels and the chases in turn, most of them won by the autopilot
/// with a random player fidgeting beside it, the rest played by the random player alone. Every game-minute it
/// prints the heap after full collections and the counts of objects, physics bodies, running routines and
/// logged errors; nothing may throw, and from the fifth minute on the heap must stay flat. Short by default;
/// FLYINGCAR_FIGHT_SOAK_MINUTES sets the game-minutes (the README has the long run), FLYINGCAR_SOAK_SEED the seed.
/// </summary>
public class FightSoakTests(ITestOutputHelper output)
{
    public const string MinutesVariable = "FLYINGCAR_FIGHT_SOAK_MINUTES";
    private const float FrameSeconds = 1f / 60f;
    private const int FramesPerMinute = 3600;

    /// <summary>
    /// Readings before this game-minute are not held to the margin: the first missions still fill what is made
    /// once and kept (the runtime's types, reflection data and shared array pools met for the first time, the
    /// game's synthesised clips and menu art, the physics world's pools); in runs so far the heap rose by
    /// about 0.6 MB over the first four minutes and then held.
    /// </summary>
    public const int SettledMinute = 5;

    /// <summary>
    /// How far the heap may move between readings in one kind of scene from <see cref="SettledMinute"/> on. A
    /// reading is taken after full blocking, compacting collections, so it counts only what is reachable, and
    /// that still differs from one moment of play to another: which mission is on (level 10 has more enemies
    /// than level 2), shells and effects in flight, a panel up. Those spread the readings over about 0.3 MB
    /// in 60-minute runs; the margin is three times that, so it does not flake, and still small enough that
    /// a leak of twenty bytes a frame fails a 60-minute run, and an unloaded mission kept alive (about 2 MB
    /// with its city) fails any run.
    /// </summary>
    public const long HeapMargin = 1_000_000;

    /// <summary>Longest a pilot's mission may take before the soak moves on (it may lose under the random hands).</summary>
    private const int PilotFrameCap = FramesPerMinute * 5;

    /// <summary>How long the random player alone plays a mission before the next one starts.</summary>
    private const int RandomFrameCap = FramesPerMinute;

    /// <summary>How long the win or loss panel stays up before the next mission starts.</summary>
    private const int PanelFrames = 180;

    /// <summary>How long the player stays in the menu between missions.</summary>
    private const int MenuFrames = 120;

    /// <summary>How long a mission may go on once the autopilot has nothing left to do (a ring it missed).</summary>
    private const int IdleFrames = 600;

    private sealed record Reading(int Minute, int Scene, long Heap, int Objects, int Bodies, int Statics, int Routines, int Errors, string Playing);

    private sealed record Counts(int Objects, int Bodies, int Statics, int Routines);

    [Fact]
    public void Fights_and_chases_won_over_and_over_hold_the_heap_objects_bodies_and_routines()
    {
        double minutes = SoakTests.ReadDouble(MinutesVariable, 6);
        int seed = (int)SoakTests.ReadDouble(SoakTests.SeedVariable, 13);
        string data = Path.Combine(Path.GetTempPath(), "flyingcar-fight-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Soak soak;
        try
        {
            ClassWideState.ResetAll();
            using var engine = Startup.CreateEngine(new DesktopOptions(), data);
            soak = new Soak(engine, new Random(seed), (int)(minutes * FramesPerMinute));
            soak.Run(output);
            engine.Prefs.Flush();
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

        output.WriteLine($"{minutes} game-minutes, seed {seed}: {soak.Missions} missions; won by the autopilot: " +
            $"{soak.LevelWins} levels, {soak.ChaseWins} chases; it fired for {soak.Firing} frames");
        output.WriteLine("minute   heap MB  objects  bodies  statics  routines  errors  playing");
        foreach (var r in soak.Readings)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Minute,6}  {r.Heap / 1e6,8:0.000}  {r.Objects,7}  {r.Bodies,6}  {r.Statics,7}  {r.Routines,8}  {r.Errors,6}  {r.Playing}"));
        foreach (var e in soak.Errors.Take(5))
            output.WriteLine("error: " + e);

        Assert.Empty(soak.Thrown);
        Assert.Empty(soak.Errors);
        Assert.True(soak.LevelWins + soak.ChaseWins > 0, "the autopilot won nothing");
        // A whole round of the missions takes about half an hour.
        if (minutes >= 30)
            Assert.True(soak.LevelWins > 0 && soak.ChaseWins > 0, $"the autopilot won {soak.LevelWins} levels and {soak.ChaseWins} chases");
        // The menu between missions is the same scene every time: whatever one mission left behind (an object
        // kept across loads, a routine still running, a body still in the world) shows there.
        Assert.NotEmpty(soak.MenuCounts);
        Assert.All(soak.MenuCounts, c => Assert.Equal(soak.MenuCounts[0], c));
        // Readings are compared within one kind of scene: the menu holds less than a mission does.
        foreach (var kind in soak.Readings.Where(r => r.Minute >= SettledMinute).GroupBy(r => r.Scene))
        {
            var low = kind.MinBy(r => r.Heap)!;
            var high = kind.MaxBy(r => r.Heap)!;
            string scene = kind.Key switch { SceneIndex.Menu => "menu", SceneIndex.Level => "levels", _ => "chases" };
            output.WriteLine($"{scene} from minute {SettledMinute} on: {low.Heap / 1e6:0.000} to {high.Heap / 1e6:0.000} MB in {kind.Count()} readings");
            Assert.True(high.Heap - low.Heap <= HeapMargin,
                $"the heap went from {low.Heap / 1e6:0.000} MB (minute {low.Minute}, {low.Playing}) to " +
                $"{high.Heap / 1e6:0.000} MB (minute {high.Minute}, {high.Playing})");
        }
    }

    /// <summary>One soak: the missions in turn, the frames, and what was read on the way.</summary>
    private sealed class Soak(GameEngine engine, Random rng, int totalFrames)
    {
        private int frame;
        private string playing = "menu";
        // The shown mission's end panel, whose check of a won run may be running; and the minute of a reading
        // that waits for that check to end.
        private MissionRecord? record;
        private int waitingMinute;

        public List<string> Thrown { get; } = new();
        public List<string> Errors { get; } = new();
        public List<Reading> Readings { get; } = new();
        public List<Counts> MenuCounts { get; } = new();
        public int LevelWins { get; private set; }
        public int ChaseWins { get; private set; }
        public int Missions { get; private set; }
        public int Firing { get; private set; }

        public void Run(ITestOutputHelper output)
        {
            engine.MakeCurrent();
            while (frame < totalFrames && !engine.QuitRequested)
            {
                // Levels 2 to 10 (the ones with enemies) and chases 1 to 10 in turn; every third one random alone.
                int turn = Missions++;
                bool chase = turn % 2 == 1;
                int level = chase ? 1 + turn / 2 % MenuScene.LevelCount : 2 + turn / 2 % (MenuScene.LevelCount - 1);
                bool piloted = turn % 3 != 2;
                playing = "menu";
                record = null;
                // Home to the menu first, as a player would, and on from there to the next mission.
                engine.LoadSceneNow(SceneIndex.Menu);
                for (int f = 0; f < MenuFrames && frame < totalFrames; f++)
                    Step();
                if (frame >= totalFrames)
                    break;
                MenuCounts.Add(new Counts(engine.Objects.Count, engine.Physics.BodyCount, engine.Physics.StaticColliderCount, engine.Routines.Count));
                playing = $"{(chase ? "chase" : "level")} {level} ({(piloted ? "autopilot" : "random")})";
                output.WriteLine($"{playing}: {Play(chase, level, piloted)} at minute {frame / (float)FramesPerMinute:0.0}");
            }
            // The last reading may wait for the check of the last mission's win, a matter of seconds.
            for (int f = 0; waitingMinute > 0 && f < FramesPerMinute; f++)
                Step();
            Collect();
        }

        /// <summary>Plays one mission; how it ended.</summary>
        private string Play(bool chase, int level, bool piloted)
        {
            int scene = chase ? SceneIndex.Chase : SceneIndex.Level;
            DirectLevelStart.Start(engine, level, scene);
            // The mission's own first frame sets its state: what the last mission left is no briefing to wait for.
            Step();
            var chaseParts = chase ? engine.Offered<ChaseScene.Parts>()! : null;
            var levelParts = chase ? null : engine.Offered<LevelScene.Parts>()!;
            IMissionView view = chaseParts is not null ? new ChaseMissionView(chaseParts) : new LevelMissionView(levelParts!);
            record = ((MissionCanvas?)chaseParts?.Panels ?? levelParts!.Panels).Record;
            var pilot = piloted ? new Autopilot(view) : null;
            var hands = new RandomPlayer(engine, rng, alongside: piloted);
            int cap = piloted ? PilotFrameCap : RandomFrameCap, over = -1, idle = 0;
            // Until the scene goes (home to the menu, or a restart, which builds the mission afresh).
            int generation = engine.SceneGeneration;
            for (int f = 0; f < cap && frame < totalFrames && engine.SceneGeneration == generation; f++)
            {
                pilot?.Tick();
                hands.Act();
                Step();
                if (over < 0 && view.Over)
                    over = f;
                if (over >= 0 && f - over >= PanelFrames)
                    break;
                if (pilot is { Finished: true } && over < 0 && ++idle > IdleFrames)
                    break;
            }
            pilot?.LetGo();
            hands.LetGo();
            Firing += pilot?.FiringFrames ?? 0;
            if (!view.Over)
                return engine.SceneGeneration == generation ? $"unfinished, the pilot {pilot?.Doing ?? "none"}" : "left";
            if (view.Lost)
                return "lost";
            if (pilot is not null)
            {
                if (chase)
                    ChaseWins++;
                else
                    LevelWins++;
            }
            return "won";
        }

        private void Step()
        {
            engine.Frame(FrameSeconds);
            engine.Audio.ClearOneShots();
            frame++;
            if (frame % 600 == 0)
                Collect();
            if (frame % FramesPerMinute == 0)
                waitingMinute = frame / FramesPerMinute;
            // A won run's check plays the run again in an engine of its own for a few seconds beside the end panel:
            // that is busy work, not what the game keeps, so a reading due while it runs waits for it to end (the
            // check itself must let its engine go at once, which the playback check's tests hold it to).
            if (waitingMinute > 0 && record is not { CheckState: RunCheckState.Checking })
            {
                Readings.Add(Read(waitingMinute));
                waitingMinute = 0;
            }
        }

        private void Collect()
        {
            foreach (var e in engine.Log.Entries)
                if (e.Level >= LogLevel.Error)
                    Errors.Add(e.Message);
            SoakTests.Collect(engine, Thrown);
        }

        private Reading Read(int minute)
        {
            // Full, blocking, compacting collections (the large objects too), with the finalizers run in between,
            // so the reading is what the game keeps and not what it has yet to drop.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            long heap = GC.GetTotalMemory(forceFullCollection: false);
            var physics = engine.Physics;
            return new Reading(minute, engine.ActiveSceneIndex, heap, engine.Objects.Count, physics.BodyCount,
                physics.StaticColliderCount, engine.Routines.Count, Errors.Count, playing);
        }
    }
}
