using System.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    /// <summary>Something around the program is wrong: no display, no usable data folder.</summary>
    public const int ExitEnvironment = 1;
    public const int ExitNoDisplay = ExitEnvironment;
    public const int ExitBadArguments = 2;
    /// <summary>A failure of the program's own that nothing on the way caught: one line, never a stack trace.</summary>
    public const int ExitUnexpected = 3;

    /// <summary>The fixed frame time of headless runs.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    private static int Main(string[] args) => Start(args, Run);

    /// <summary>The first lines of a program over this one's start (this one, the diagnostics program), then <paramref name="run"/>.</summary>
    internal static int Start(string[] args, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> run)
    {
        StartMarks.Mark("main");
        // Nothing printed may crash the program: stdout can be closed or a full device.
        GuardedWriter.GuardConsole();
        // A thread of our own that fails takes the process with it: it goes the same way, with the same line.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Console.Error.WriteLine(UnexpectedLine(e.ExceptionObject));
            Environment.Exit(ExitUnexpected);
        };
        // Library set-up the engine's build needs later (and the console's writers) runs beside what comes next;
        // the window gets a quiet compose table.
        EarlyStart.Begin(args);
        return Guarded(() => run(args, Console.Out, Console.Error), Console.Error);
    }

    /// <summary>The exit status of <paramref name="run"/>; an exception out of it costs one line on <paramref name="error"/> and <see cref="ExitUnexpected"/>.</summary>
    internal static int Guarded(Func<int> run, TextWriter error)
    {
        try
        {
            return run();
        }
        catch (Exception e)
        {
            error.WriteLine(UnexpectedLine(e));
            return ExitUnexpected;
        }
    }

    /// <summary>What the player reads when the program fails in a way it did not see coming.</summary>
    internal static string UnexpectedLine(object failure)
    {
        var e = failure as Exception;
        // The innermost failure of a task or of a class's set-up says what went wrong; the wrapper only where.
        while (e is AggregateException { InnerExceptions.Count: 1 } or TypeInitializationException && e.InnerException is not null)
            e = e.InnerException;
        string what = e is null ? failure.ToString() ?? "unknown" : $"{e.GetType().Name}: {e.Message}";
        return $"FlyingCar: stopped by an unexpected failure ({EngineLog.OneLine(what)})";
    }

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLine.Parse(args);
        return Answer(parsed, CommandLine.Usage, output, error) ?? Run(parsed.Options!, output, error, null);
    }

    /// <summary>
    /// A run that draws in a window of its own instead of playing the game (the diagnostics program's
    /// measurements and pictures), given the open window; its exit status. Its frame loops end after the frame
    /// once <paramref name="stop"/> is cancelled (a signal asked to close), by throwing
    /// <see cref="OperationCanceledException"/>; the stores of its engines are saved for the last time through
    /// <paramref name="saves"/>.
    /// </summary>
    internal delegate int WindowTask(DesktopWindow window, DesktopOptions options, TextWriter output, CancellationToken stop, FinalSaves saves);

    /// <summary>
    /// Who plays a run in the player's place (the diagnostics program's pilot), headless or in the window beside the
    /// devices, given the engine with its first scene loaded; null for nobody.
    /// </summary>
    internal delegate IHeadlessPlayer? HeadlessPlayerFor(GameEngine engine, TextWriter output);

    /// <summary>A player of a headless run: sets each frame's input before it runs and looks at the game after.</summary>
    internal interface IHeadlessPlayer
    {
        void BeforeFrame();
        void AfterFrame();

        /// <summary>In a window, the length given to the frame about to run, from the time the window took for it.</summary>
        float FrameSeconds(float windowSeconds) => windowSeconds;
    }

    /// <summary>
    /// The exit status where the command line itself is the answer: a wrong one (its error, and the usage where
    /// the error asks for it) or a call for help; null where the program goes on.
    /// </summary>
    internal static int? Answer(CommandLineResult parsed, string usage, TextWriter output, TextWriter error)
    {
        if (!parsed.Ok)
        {
            error.WriteLine($"FlyingCar: {parsed.Error}");
            if (parsed.ShowUsage)
            {
                error.WriteLine();
                error.Write(usage);
            }
            return ExitBadArguments;
        }
        if (parsed.Options!.Help)
        {
            output.Write(usage);
            return ExitOk;
        }
        return null;
    }

    /// <summary>
    /// Runs the program with parsed options; with <paramref name="task"/>, that in the window instead of the game;
    /// a headless run with the player <paramref name="player"/> makes, if any.
    /// </summary>
    internal static int Run(DesktopOptions options, TextWriter output, TextWriter error, WindowTask? task, HeadlessPlayerFor? player = null)
    {
        // The window makes the screenshots folder the working directory, so relative paths are fixed now.
        if (options.ScreenshotPath is { } shot)
            options.ScreenshotPath = Path.GetFullPath(shot);
        // A recorded run plays in an engine of its own and leaves the data folder alone.
        if (options.ReplayPath is not null)
            return ReplayCommand.Run(options, output, error);
        var choice = Paths.ChooseDataFolder(options.DataDir, Environment.GetEnvironmentVariable);
        if (Paths.PrepareDataFolder(choice, out string? notSaved) is { } problem)
        {
            error.WriteLine($"FlyingCar: {problem}");
            return choice.FromCommandLine ? ExitBadArguments : ExitEnvironment;
        }
        string dataFolder = choice.Path;
        bool readOnly = notSaved is not null;
        if (readOnly)
            error.WriteLine($"FlyingCar: progress will not be saved: {notSaved}");
        // The lock keeps two copies from overwriting each other's saves; a copy that saves nothing needs none,
        // and could not make the lock's file in a folder that takes no files.
        string lockProblem = "";
        using var folderLock = readOnly ? null : DataFolderLock.TryTake(dataFolder, out lockProblem);
        if (folderLock is null && !readOnly)
        {
            error.WriteLine($"FlyingCar: {lockProblem}");
            return DataFolderLock.ExitCode;
        }

        using var signals = new ShutdownSignals();
        var saves = new FinalSaves();
        int code = options.Headless
            ? RunHeadless(options, dataFolder, output, signals, saves, player, readOnly)
            : RunWindow(options, dataFolder, output, error, signals, saves, task, readOnly, player);
        return saves.Close(code, signals.SignalName, error);
    }

    private static int RunWindow(DesktopOptions options, string dataFolder, TextWriter output, TextWriter error, ShutdownSignals signals,
        FinalSaves saves, WindowTask? task, bool readOnly, HeadlessPlayerFor? player)
    {
        if (task is not null)
        {
            using var taskWindow = DesktopWindow.Open(options, dataFolder, error);
            if (taskWindow is null)
                return ExitNoDisplay;
            taskWindow.ShowIcon();
            try
            {
                return task(taskWindow, options, output, signals.Stop, saves);
            }
            catch (OperationCanceledException) when (signals.Requested)
            {
                return ExitOk; // closed after the frame the signal came in
            }
        }

        // The engine and the first scene need no window: they are built on another thread while the window and
        // the sound device open, which is most of the wait before the first frame. The engine is handed over
        // to this thread once built and is only ever used by one thread at a time.
        // The build gets a thread of its own at once: queued on the thread pool behind the menu's pictures, it
        // waited for a free worker.
        // The merge kept from an earlier start of the first scene is read and taken apart beside the engine's
        // build, which needs it only at its end; the window's thread puts it on the GPU while it waits.
        int firstScene = Startup.FirstSceneIndex(options);
        var readAhead = Task.Run(() => StaticMergeCache.Read(StaticMergeCache.PathFor(dataFolder, firstScene)));
        var first = Task.Factory.StartNew(() =>
        {
            var built = Startup.CreateEngine(options, dataFolder, readOnly);
            StartMarks.Mark("engine");
            var firstNote = Startup.LoadFirstScene(built, options);
            StartMarks.Mark("first scene");
            // The kept merge is used when it is exactly this static set's.
            var m = StaticMergeCache.MergeOrRead(built, options.Level ?? options.Chase ?? -1,
                StaticMergeCache.PathFor(dataFolder, built.ActiveSceneIndex), line => error.WriteLine($"FlyingCar: {line}"), out var written,
                built.ActiveSceneIndex == firstScene ? readAhead : null);
            StartMarks.Mark("static merge");
            return (Engine: built, Note: firstNote, Static: m, Written: written);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var art = options.Level is null && !options.Demo
            ? MenuScene.PrepareArtInBackground(dataFolder, line => error.WriteLine($"FlyingCar: {line}"))
            : Task.CompletedTask;
        try
        {
            return PlayInWindow(options, dataFolder, output, error, signals, saves, first, readAhead, player);
        }
        finally
        {
            // The caches written beside the start go into the data folder: they are finished before it is let go.
            try
            {
                first.Wait();
                first.Result.Written.Wait();
            }
            catch (AggregateException)
            {
                // The build's own failure is the start's, reported where it is awaited.
            }
            try
            {
                art.Wait();
            }
            catch (AggregateException e)
            {
                error.WriteLine($"FlyingCar: the menu's art is not kept ({EngineLog.OneLine(e.InnerException?.Message ?? e.Message)})");
            }
        }
    }

    private static int PlayInWindow(DesktopOptions options, string dataFolder, TextWriter output, TextWriter error, ShutdownSignals signals,
        FinalSaves saves, Task<(GameEngine Engine, string? Note, StaticMerge Static, Task Written)> first,
        Task<(StaticMergeCache.Kept? Kept, string? Problem)> readAhead, HeadlessPlayerFor? player)
    {
        using var window = DesktopWindow.Open(options, dataFolder, error);
        // The merge's own code is made ready beside the rest of the start: a start that takes its merged geometry
        // from the disk would otherwise do that on the way to its first frame, merging what the level's start hooks
        // add. Not before the window is open: beside the window's opening it held that up by about 15 ms.
        if (window is not null)
        {
            _ = Task.Run(() =>
            {
                try
                {
                    StaticMerger.WarmUp();
                }
                catch (Exception e)
                {
                    error.WriteLine($"FlyingCar: the start's merge warm-up failed ({EngineLog.OneLine(e.Message)})");
                }
            });
        }
        // A merge kept on disk goes up to the GPU while the engine is still being built (if it turns out not to be
        // this static set's, the first frame lets it go), then the drawing's own set-up, which needs no engine either.
        var ahead = window is not null && readAhead.IsCompletedSuccessfully && readAhead.Result.Kept is { } kept
            ? ChunksAhead.Upload(kept.Chunks)
            : null;
        if (ahead is not null)
            StartMarks.Mark("kept merge uploaded");
        try
        {
            var drawing = window is null ? default : EngineLoop.PrepareDrawing(() => first.IsCompleted);
            StartMarks.Mark("drawing prepared");
            var (engine, note, merged, _) = first.GetAwaiter().GetResult();
            StartMarks.Mark("engine handed over");
            using var ownedEngine = engine;
            if (window is null)
                return ExitNoDisplay;
            using var log = new LogFile(engine.Log, engine.Options.DataFolderReadOnly ? null : dataFolder);
            engine.MakeCurrent(); // built on another thread: this one plays it from here
            var pilot = player?.Invoke(engine, output);
            using var loop = new EngineLoop(engine, window.AudioReady, drawing.Shader, drawing.Font)
            {
                BeforeFrame = pilot is null ? null : pilot.BeforeFrame,
                AfterFrame = pilot is null ? null : pilot.AfterFrame,
                FrameSeconds = pilot is null ? null : pilot.FrameSeconds,
            };
            loop.Pacing = new FramePacing(new FramePacing.RaylibWindow());
            loop.World.UseMerged(merged, ahead);
            ahead = null;
            if (note is not null)
                output.WriteLine($"FlyingCar: {note}");
            StartMarks.Mark("drawing set up");
            using var watching = new WatchingLoop(loop, window.AudioReady);
            window.Run(watching, signals);
            DesktopReplays.FinishRun(engine);
            saves.Check(engine.Prefs);
            return ExitOk;
        }
        finally
        {
            // Not handed to the world renderer: let go while the window is still open.
            ahead?.Dispose();
        }
    }

    /// <summary>No window: fixed frames as fast as the machine goes, until the frame budget or the game quits.</summary>
    private static int RunHeadless(DesktopOptions options, string dataFolder, TextWriter output, ShutdownSignals signals, FinalSaves saves,
        HeadlessPlayerFor? player, bool readOnly)
    {
        using var engine = Startup.CreateEngine(options, dataFolder, readOnly);
        using var log = new LogFile(engine.Log, engine.Options.DataFolderReadOnly ? null : dataFolder);
        if (Startup.LoadFirstScene(engine, options) is { } note)
            output.WriteLine($"FlyingCar: {note}");
        engine.Ui.ScreenWidth = options.Width;
        engine.Ui.ScreenHeight = options.Height;
        var pilot = player?.Invoke(engine, output);
        var clock = Stopwatch.StartNew();
        long frames = 0;
        try
        {
            while (!engine.QuitRequested && !signals.Requested && (options.Frames is not int n || frames < n))
            {
                pilot?.BeforeFrame();
                engine.Frame(HeadlessFrameSeconds);
                pilot?.AfterFrame();
                engine.Audio.ClearOneShots();
                frames++;
            }
        }
        finally
        {
            DesktopReplays.FinishRun(engine);
            saves.Flush(engine.Prefs);
        }
        output.WriteLine($"FlyingCar: {frames} headless frames ({frames * HeadlessFrameSeconds:0.0} s of game time) in {clock.Elapsed.TotalSeconds:0.00} s");
        return ExitOk;
    }
}
