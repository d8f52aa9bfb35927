using System.Globalization;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded run, headless as fast as it goes or in the window with the game's
/// cameras at one recorded frame a drawn frame, and says in one line whether every frame matched the recording,
/// how the run ended and its mission time. A file that does not check out is said in one line and not played.
/// </summary>
internal static class ReplayCommand
{
    public const int ExitMatched = 0;
    public const int ExitDiffered = 1;
    public const int ExitBadFile = 2;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        string path = Path.GetFullPath(options.ReplayPath!);
        var run = RunFile.Load(path, DesktopReplays.Build, out string problem);
        if (run is null)
            return Refuse(error, path, problem);
        using var playback = RunPlayback.Start(run, DesktopReplays.Install, out problem);
        if (playback is null)
            return Refuse(error, path, problem);
        PlaybackResult result;
        try
        {
            if (options.Headless)
            {
                result = playback.PlayToEnd();
            }
            else if (PlayInWindow(options, playback, error) is { } shown)
            {
                result = shown;
            }
            else
            {
                return Program.ExitNoDisplay;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return Refuse(error, path, $"damaged ({EngineLog.OneLine(e.Message)})");
        }
        output.WriteLine(Line(run.Header, result));
        return result.Matched ? ExitMatched : ExitDiffered;
    }

    /// <summary>The line a playback ends with.</summary>
    public static string Line(RunHeader h, PlaybackResult r)
    {
        string check = r.Matched ? "matched every frame"
            : r.FirstMismatch is int f ? $"differs from frame {f} on"
            : $"stopped after {r.Frames} of {h.Frames} frames";
        return string.Create(CultureInfo.InvariantCulture,
            $"FlyingCar: replay of {h.MissionName}: {check}; {r.Outcome.ToString().ToLowerInvariant()} in {r.MissionSeconds:0.00} s of mission time ({r.Frames} frames)");
    }

    private static int Refuse(TextWriter error, string path, string problem)
    {
        error.WriteLine($"FlyingCar: {Paths.Show(path)}: {problem}; not played");
        return ExitBadFile;
    }

    // The run in the window on the watching screen: the game's own cameras or the free one, paused, 2x, 4x, a frame
    // at a time; the window closes when the run has played out, or at Escape. Null when no window opens.
    private static PlaybackResult? PlayInWindow(DesktopOptions options, RunPlayback playback, TextWriter error)
    {
        using var window = DesktopWindow.Open(options, playback.ScratchFolder, error);
        if (window is null)
            return null;
        // The screen lives on an engine of its own with an empty scene, which the window shows only when nothing is watched.
        using var host = new GameEngine(new EngineOptions { DataDirectory = playback.ScratchFolder, DataFolderReadOnly = true });
        host.RegisterScene(SceneIndex.Menu, "Watch", _ => { });
        host.MakeCurrent();
        host.LoadSceneNow(SceneIndex.Menu);
        var watching = RunWatching.Beside(playback, host);
        watching.EndsWithRun = true;
        WatchScreen.Open(watching).Ended += host.Quit;
        using var screen = new EngineLoop(host, window.AudioReady);
        using var loop = new WatchingLoop(screen, window.AudioReady);
        window.Run(loop);
        return watching.Result;
    }
}
