using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>How a playback went: whether every frame matched the recording, the first that did not, and how the played run ended.</summary>
public readonly record struct PlaybackResult(bool Matched, int? FirstMismatch, int Frames, RunOutcome Outcome, float MissionSeconds);

/// <summary>
/// A recorded run played again in a fresh engine of its own, one frame at a time: the engine is set to the state
/// the run began in (the class-wide fields, the play settings, the clocks, the seed, the input), the run's scene
/// is built, and each <see cref="Step"/> feeds one recorded frame's input and length and compares the state hash
/// after it with the recorded one. The engine's data folder is a scratch folder of its own, read-only to the
/// store and deleted with the playback, so playing never changes the player's data.
/// </summary>
public sealed class RunPlayback : IFrameObserver, IDisposable
{
    private readonly InputTapeReader tape;
    private readonly RunWatch watch = new();
    private readonly string scratch;

    // The class-wide fields are the process's, not an engine's: the game's own values are put back when the
    // playback ends, and the engine that was current before it is made current again.
    private readonly KeyValuePair<string, string>[] hostClassWide;
    private readonly GameEngine? hostEngine;
    private bool inFrame;
    private bool left;

    private RunPlayback(RunRecord run, string scratch)
    {
        hostEngine = GameEngine.HasCurrent ? GameEngine.Current : null;
        hostClassWide = ClassWideSnapshot.Take();
        Run = run;
        this.scratch = scratch;
        tape = new InputTapeReader(run.Inputs);
        Engine = new GameEngine(new EngineOptions { DataDirectory = scratch, DataFolderReadOnly = true });
    }

    /// <summary>
    /// Sets up the playback of <paramref name="run"/>; null with why when the run cannot be set up.
    /// <paramref name="install"/> adds what the recording host had around the game (its key bindings, its host
    /// behind the bridge), given the engine and the scratch folder.
    /// </summary>
    public static RunPlayback? Start(RunRecord run, Action<GameEngine, string>? install, out string problem)
    {
        ArgumentNullException.ThrowIfNull(run);
        string scratch = Path.Combine(Path.GetTempPath(), "flyingcar-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        var playback = new RunPlayback(run, scratch);
        try
        {
            if (playback.SetUp(install, out problem))
                return playback;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            problem = $"damaged ({EngineLog.OneLine(e.Message)})";
        }
        playback.Dispose();
        return null;
    }

    public RunRecord Run { get; }

    /// <summary>The playback's own folder, deleted with it (its engine's data folder).</summary>
    public string ScratchFolder => scratch;

    /// <summary>The engine the run plays in.</summary>
    public GameEngine Engine { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= Run.Header.Frames;

    /// <summary>The first frame whose state differed from the recording's, or null while all matched.</summary>
    public int? FirstMismatch { get; private set; }

    public PlaybackResult Result =>
        new(FirstMismatch is null && Frame == Run.Header.Frames, FirstMismatch, Frame,
            watch.Outcome ?? RunOutcome.Left, watch.Outcome is null ? MissionClock.Of(Engine).Seconds : watch.MissionSeconds);

    private bool SetUp(Action<GameEngine, string>? install, out string problem)
    {
        var h = Run.Header;
        var engine = Engine;
        engine.MakeCurrent();
        install?.Invoke(engine, scratch);
        engine.RegisterScene(SceneIndex.Menu, "MainMenu", _ => new SceneObject("MenuRoot"));
        LevelScene.Register(engine);
        ChaseScene.Register(engine);

        if (!ClassWideSnapshot.TryPut(Run.ClassWide, out problem))
            return false;
        foreach (var s in h.Settings)
        {
            if (!s.Present)
                engine.Prefs.DeleteKey(s.Key);
            else if (s.Kind == PrefKind.Integer)
                engine.Prefs.SetInt(s.Key, s.Number);
            else
                engine.Prefs.SetString(s.Key, s.Text);
        }
        engine.Service<RunSeed>().Value = h.Seed;
        engine.SetClocks(Run.Clocks);
        tape.Begin(engine.Input);
        ApplyScreen();
        watch.Begin(h.Mode);
        engine.LoadSceneNow(h.Mode == RunMode.Chase ? SceneIndex.Chase : SceneIndex.Level);
        engine.FrameObserver = this;
        engine.SceneLeaving += OnSceneLeaving;
        watch.SceneBuilt(engine);
        Fit();
        problem = "";
        return true;
    }

    /// <summary>
    /// Plays the next recorded frame; false when there is none left. <paramref name="beforeFrame"/> runs once the
    /// frame's input is set, just before the frame.
    /// </summary>
    public bool Step(Action<int, GameEngine>? beforeFrame = null)
    {
        if (Finished || left)
            return false;
        Engine.MakeCurrent();
        float seconds = tape.Next(Engine.Input);
        ApplyScreen();
        Fit();
        beforeFrame?.Invoke(Frame, Engine);
        inFrame = true;
        Engine.Frame(seconds);
        if (inFrame)
            CheckFrame();
        Fit();
        Frame++;
        return true;
    }

    /// <summary>Plays every frame left; the result.</summary>
    public PlaybackResult PlayToEnd(Action<int, GameEngine>? beforeFrame = null, Action<int, GameEngine>? afterFrame = null)
    {
        while (!Finished && !left)
        {
            int frame = Frame;
            Step(beforeFrame);
            afterFrame?.Invoke(frame, Engine);
        }
        return Result;
    }

    void IFrameObserver.BeforeFrame(GameEngine engine, float realSeconds)
    {
    }

    void IFrameObserver.AfterFrame(GameEngine engine)
    {
        if (inFrame)
            CheckFrame();
    }

    private void OnSceneLeaving(int index)
    {
        if (inFrame)
            CheckFrame();
        left = true;
        watch.Finish(Engine);
    }

    private void CheckFrame()
    {
        inFrame = false;
        int frame = watch.Frames;
        watch.Check(Engine);
        if (FirstMismatch is not null)
            return;
        bool same = frame < Run.FrameHashes.Length && StateHash.Fold(watch.LastHash) == Run.FrameHashes[frame];
        if (same && frame % RunRecord.FullHashEvery == 0)
            same = frame / RunRecord.FullHashEvery < Run.FullHashes.Length && watch.LastHash == Run.FullHashes[frame / RunRecord.FullHashEvery];
        if (!same)
            FirstMismatch = frame;
    }

    private void ApplyScreen()
    {
        Engine.Ui.ScreenWidth = tape.Screen.X;
        Engine.Ui.ScreenHeight = tape.Screen.Y;
    }

    private void Fit()
    {
        if (Run.Header.FitsCanvases)
            ScreenFit.Apply(Engine.Ui);
    }

    /// <summary>
    /// Ends the playback: its engine goes, the game's class-wide fields are as they were before it began, and the
    /// engine current before it is current again. While a playback runs, the class-wide fields are its run's: the
    /// game beside it should not run frames until it ends.
    /// </summary>
    public void Dispose()
    {
        Engine.FrameObserver = null;
        Engine.Dispose();
        ClassWideSnapshot.TryPut(hostClassWide, out _);
        hostEngine?.MakeCurrent();
        try
        {
            Directory.Delete(scratch, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Plays recorded runs headless, as fast as they go.</summary>
public static class RunPlayer
{
    /// <summary>
    /// Plays <paramref name="run"/> to its end in a fresh engine (see <see cref="RunPlayback"/>); null with why when
    /// it cannot be played. <paramref name="afterFrame"/> runs after every frame with its number and the engine.
    /// </summary>
    public static PlaybackResult? Play(RunRecord run, Action<GameEngine, string>? install, out string problem,
        Action<int, GameEngine>? beforeFrame = null, Action<int, GameEngine>? afterFrame = null)
    {
        using var playback = RunPlayback.Start(run, install, out problem);
        if (playback is null)
            return null;
        try
        {
            return playback.PlayToEnd(beforeFrame, afterFrame);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            problem = $"damaged ({EngineLog.OneLine(e.Message)})";
            return null;
        }
    }
}
