using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Records every run of a level or a chase level on one engine, from the frame its scene is built to the frame
/// it is left: the game's state as it began, each frame's input and length, and what <see cref="RunWatch"/>
/// notes after each frame. A run ends when its scene is replaced (won, lost or left) or when the program closes
/// (<see cref="FinishNow"/>); it is then kept in the store, if there is one. Recording makes no managed bytes a
/// frame: the tape and the lists are made when the recorder is, and reused run after run.
/// </summary>
public sealed class RunRecorder : IFrameObserver
{
    /// <summary>The stored preferences that change play; the sound switch and the garage's show car do not.</summary>
    internal static readonly PrefKeyInfo[] PlayKeys =
        PrefKeys.All.Where(k => k.Key is not (PrefKeys.Sound or PrefKeys.CarSelected)).ToArray();

    private readonly GameEngine engine;
    private readonly InputTapeWriter tape = new(ByteTape.ChunkSize * 4);
    private readonly RunWatch watch = new();
    private RunHeader? header;
    private KeyValuePair<string, string>[] classWide = Array.Empty<KeyValuePair<string, string>>();
    private ClockMark clocks;
    private bool inFrame;

    private RunRecorder(GameEngine engine, Guid build, bool fitsCanvases)
    {
        this.engine = engine;
        Build = build;
        FitsCanvases = fitsCanvases;
    }

    /// <summary>
    /// Starts recording every run on <paramref name="engine"/> (it becomes the engine's frame observer).
    /// <paramref name="fitsCanvases"/> says the host fits the canvases to the screen before and after each frame.
    /// </summary>
    public static RunRecorder Install(GameEngine engine, Guid build, RunStore? store = null, bool fitsCanvases = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var recorder = new RunRecorder(engine, build, fitsCanvases) { Store = store };
        engine.FrameObserver = recorder;
        engine.SceneLeaving += recorder.OnSceneLeaving;
        engine.SceneBuilding += recorder.OnSceneBuilding;
        engine.SceneLoaded += recorder.OnSceneLoaded;
        return recorder;
    }

    public Guid Build { get; }
    public bool FitsCanvases { get; }

    /// <summary>Where finished runs are kept; none keeps them only as <see cref="Last"/>.</summary>
    public RunStore? Store { get; set; }

    /// <summary>True while a run is being recorded.</summary>
    public bool Recording => header != null;

    /// <summary>Frames of the current run so far.</summary>
    public int Frames => watch.Frames;

    /// <summary>Bytes the current run's input tape holds.</summary>
    public long TapeBytes => tape.Length;

    /// <summary>The last run finished, and where it was kept (null when it was not).</summary>
    public RunRecord? Last { get; private set; }
    public string? LastPath { get; private set; }

    /// <summary>Raised when a run has finished (and been kept, where there is a store).</summary>
    public event Action<RunRecord>? RunFinished;

    /// <summary>Ends the run in progress as it stands (the program is closing): it counts as left.</summary>
    public void FinishNow()
    {
        if (header != null)
            Finish();
    }

    /// <summary>
    /// The run in progress as it stands after the last frame, with its outcome if it has one (a won run is still
    /// recorded while its end panel shows: it ends when the scene is left), or null when no run is being recorded.
    /// Made afresh each call; recording goes on.
    /// </summary>
    public RunRecord? SoFar()
    {
        if (header is null)
            return null;
        var h = header.Copy();
        Ends(h);
        return Collected(h);
    }

    /// <summary>The run's end as the watch saw it, onto <paramref name="h"/>.</summary>
    private void Ends(RunHeader h)
    {
        h.Outcome = watch.Outcome ?? RunOutcome.Left;
        h.MissionSeconds = watch.MissionSeconds;
        h.Frames = watch.Frames;
    }

    /// <summary>The run recorded so far under <paramref name="h"/>: its start, its input and what the watch noted.</summary>
    private RunRecord Collected(RunHeader h) => new()
    {
        Header = h,
        ClassWide = classWide,
        Clocks = clocks,
        Inputs = tape.ToArray(),
        FrameHashes = watch.FrameHashes(),
        FullHashes = watch.FullHashes(),
        Poses = watch.Poses(),
        Moments = watch.Moments(),
    };

    private void OnSceneBuilding(int index)
    {
        if (index is not (SceneIndex.Level or SceneIndex.Chase))
            return;
        var prefs = engine.Prefs;
        var settings = new RunSetting[PlayKeys.Length];
        for (int i = 0; i < PlayKeys.Length; i++)
        {
            var k = PlayKeys[i];
            settings[i] = new RunSetting(k.Key, k.Kind, prefs.HasKey(k.Key),
                k.Kind == PrefKind.Integer ? prefs.GetInt(k.Key, k.AbsentInt) : 0,
                k.Kind == PrefKind.Text ? prefs.GetString(k.Key, k.AbsentText) : "");
        }
        var mode = index == SceneIndex.Chase ? RunMode.Chase : RunMode.Level;
        header = new RunHeader
        {
            Build = Build,
            BuildVersion = BuildIdentity.Version,
            Mode = mode,
            Number = mainmenu.levelSelected,
            Car = prefs.GetInt(PrefKeys.CarNumber, 1),
            Settings = settings,
            Seed = engine.Service<RunSeed>().Value,
            FitsCanvases = FitsCanvases,
            RecordedUtc = DateTime.UtcNow,
        };
        classWide = ClassWideSnapshot.Take();
        clocks = engine.MarkClocks();
        tape.Begin(engine.Input, new Vector2(engine.Ui.ScreenWidth, engine.Ui.ScreenHeight));
        watch.Begin(mode);
        inFrame = false;
    }

    private void OnSceneLoaded(int index)
    {
        if (header != null && watch.Frames == 0 && !inFrame)
            watch.SceneBuilt(engine);
    }

    private void OnSceneLeaving(int index)
    {
        if (header == null)
            return;
        if (inFrame)
        {
            // The frame that leaves the scene is checked before the scene goes.
            watch.Check(engine);
            inFrame = false;
        }
        Finish();
    }

    public void BeforeFrame(GameEngine engine, float realSeconds)
    {
        if (header == null)
            return;
        tape.Capture(engine.Input, realSeconds, new Vector2(engine.Ui.ScreenWidth, engine.Ui.ScreenHeight));
        inFrame = true;
    }

    public void AfterFrame(GameEngine engine)
    {
        if (!inFrame)
            return;
        inFrame = false;
        watch.Check(engine);
    }

    private void Finish()
    {
        var h = header!;
        header = null;
        if (inFrame)
        {
            watch.Check(engine);
            inFrame = false;
        }
        watch.Finish(engine);
        watch.LetGo();
        Ends(h);
        var run = Collected(h);
        Last = run;
        LastPath = Store?.Save(run);
        RunFinished?.Invoke(run);
    }
}
