using System.Globalization;
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>What the watcher pressed this frame, and what it holds to turn the free camera.</summary>
public readonly record struct WatchKeys(bool Pause, bool Normal, bool Double, bool Quadruple, bool Step, bool Orbit, bool Back,
    Vector2 Turn, float Zoom)
{
    /// <summary>The keys as <paramref name="wentDown"/> and <paramref name="held"/> read them (see <see cref="WatchControls"/>).</summary>
    public static WatchKeys From(Func<Key, bool> wentDown, Func<Key, bool> held) => new(
        wentDown(Key.Space) || wentDown(Key.P),
        wentDown(Key.Alpha1),
        wentDown(Key.Alpha2),
        wentDown(Key.Alpha4),
        wentDown(Key.Period) || wentDown(Key.N),
        wentDown(Key.O) || wentDown(Key.C),
        wentDown(Key.Escape) || wentDown(Key.Backspace),
        new Vector2((held(Key.RightArrow) ? 1f : 0f) - (held(Key.LeftArrow) ? 1f : 0f), (held(Key.UpArrow) ? 1f : 0f) - (held(Key.DownArrow) ? 1f : 0f)),
        (held(Key.PageDown) || held(Key.S) ? 1f : 0f) - (held(Key.PageUp) || held(Key.W) ? 1f : 0f));
}

/// <summary>The watching screen's keys, as its help line gives them.</summary>
public static class WatchControls
{
    public const string Help = "SPACE pause   1 / 2 / 4 speed   . step a frame   O free camera (arrows turn, W/S zoom)   ESC back";
}

/// <summary>
/// A recorded run played in an engine of its own for the player to watch: through the game's own cameras, or a
/// free camera that orbits the player's car; paused, at normal speed, 2x or 4x, or a frame at a time. It plays
/// beside the game that asked for it (which waits meanwhile, drawn no more): both share the class-wide fields, so
/// each <see cref="Tick"/> swaps them round the frames it plays. The line along the top of the picture, on a canvas
/// of the watched engine, says what plays and how. Once the run has played out, its last frame stays.
/// </summary>
public sealed class RunWatching : IDisposable
{
    public const string CanvasName = "WatchCanvas", StatusName = "WatchStatus", HelpName = "WatchHelp";

    /// <summary>The free camera's turn rate (degrees a second) and zoom rate (share of the distance a second).</summary>
    public const float TurnRate = 90f, ZoomRate = 1.2f;

    private readonly RunPlayback playback;
    private readonly GameEngine host;
    private readonly ClassWideSwap hostValues = new(), watchedValues = new();
    private readonly Text status;
    private readonly string title;
    private readonly char[] statusChars;
    private Transform? eye;
    private Vector3 gameEyePosition;
    private Quaternion gameEyeRotation;
    private bool stepOnce;
    private int shownFrame = -1, shownSpeed = -1;
    private bool shownPaused, shownOrbit, shownOver;

    private readonly bool ownsPlayback;

    private RunWatching(RunPlayback playback, GameEngine host, bool ownsPlayback)
    {
        this.playback = playback;
        this.host = host;
        this.ownsPlayback = ownsPlayback;
        var h = playback.Run.Header;
        title = "REPLAY  " + h.MissionName.ToUpperInvariant();
        // The title, then at most about 80 characters of state, clock and frames.
        statusChars = new char[title.Length + 128];
        // Still in the watched engine, with its class-wide values in: its own overlay, and the mark that says
        // its mission is watched, not played.
        RunChecks.Of(playback.Engine).Replaying = true;
        var canvasObject = new SceneObject(CanvasName);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        // Under the run's own HUD lines at the top, so both read.
        var bar = UiKit.Card(canvasObject.Transform, "WatchBar", 0.5f, 0f, 0f, 182f, 1100f, 76f, new Color(0f, 0f, 0f, 0.55f), 14f);
        bar.TakesPointer = false;
        status = UiKit.Label(bar.Transform, StatusName, "", 30f, MissionCanvas.Accent, TextAlign.Center, 0.5f, 0f, 0f, 2f, 1080f, 40f);
        UiKit.Label(bar.Transform, HelpName, WatchControls.Help, 20f, Color.White, TextAlign.Center, 0.5f, 0f, 0f, 42f, 1080f, 30f);
    }

    /// <summary>
    /// Starts watching <paramref name="run"/> beside <paramref name="host"/>, the engine that goes on after; null
    /// with why when the run cannot be played. <paramref name="install"/> is what the recording host put round the game.
    /// </summary>
    public static RunWatching? Start(RunRecord run, Action<GameEngine, string>? install, GameEngine host, out string problem)
    {
        var hostValues = new ClassWideSwap();
        hostValues.Take();
        try
        {
            var playback = RunPlayback.Start(run, install, out problem);
            return playback is null ? null : Begin(playback, host, ownsPlayback: true);
        }
        finally
        {
            hostValues.Put();
            host.MakeCurrent();
        }
    }

    /// <summary>
    /// Watching a playback already started (whose class-wide values are in), beside <paramref name="host"/>; the
    /// caller keeps the playback and disposes it after the watching.
    /// </summary>
    public static RunWatching Beside(RunPlayback playback, GameEngine host)
    {
        try
        {
            return Begin(playback, host, ownsPlayback: false);
        }
        finally
        {
            host.MakeCurrent();
        }
    }

    private static RunWatching Begin(RunPlayback playback, GameEngine host, bool ownsPlayback)
    {
        playback.Engine.MakeCurrent();
        var watching = new RunWatching(playback, host, ownsPlayback);
        watching.watchedValues.Take();
        watching.Status();
        return watching;
    }

    /// <summary>The engine the run plays in: the one to draw while watching.</summary>
    public GameEngine Engine => playback.Engine;

    public RunRecord Run => playback.Run;

    public bool Paused { get; private set; }

    /// <summary>Recorded frames played each frame while not paused: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>Whether the free camera orbits the car instead of the game's cameras following it.</summary>
    public bool Orbiting { get; private set; }

    /// <summary>The free camera's heading and height round the car (degrees) and its distance (metres).</summary>
    public float OrbitYaw { get; private set; }
    public float OrbitPitch { get; private set; } = 20f;
    public float OrbitDistance { get; private set; } = 16f;

    /// <summary>Frames of the run played so far, of all of them.</summary>
    public int Frame => playback.Frame;
    public int Frames => playback.Run.Header.Frames;

    /// <summary>The run has played out: its last frame stays.</summary>
    public bool Over => playback.Finished;

    /// <summary>The watcher asked to go back (or the run played out, where <see cref="EndsWithRun"/>).</summary>
    public bool Done { get; private set; }

    /// <summary>Watching ends by itself once the run has played out (a file played from the command line).</summary>
    public bool EndsWithRun { get; set; }

    /// <summary>The first frame that played back otherwise than recorded, if one did.</summary>
    public int? FirstMismatch => playback.FirstMismatch;

    /// <summary>One frame of watching: the keys, then the frames they call for (none while paused), then the camera.</summary>
    public void Tick(in WatchKeys keys, float seconds)
    {
        if (Done)
            return;
        if (keys.Back)
        {
            Done = true;
            return;
        }
        if (keys.Pause)
            Paused = !Paused;
        if (keys.Normal || keys.Double || keys.Quadruple)
        {
            Speed = keys.Quadruple ? 4 : keys.Double ? 2 : 1;
            Paused = false;
        }
        if (keys.Step)
        {
            Paused = true;
            stepOnce = true;
        }
        if (keys.Orbit)
            Orbiting = !Orbiting;
        OrbitYaw = (OrbitYaw + keys.Turn.X * TurnRate * seconds) % 360f;
        OrbitPitch = Math.Clamp(OrbitPitch + keys.Turn.Y * TurnRate * seconds, -10f, 80f);
        OrbitDistance = Math.Clamp(OrbitDistance * (1f + keys.Zoom * ZoomRate * seconds), 4f, 120f);

        int frames = Paused ? (stepOnce ? 1 : 0) : Speed;
        stepOnce = false;
        hostValues.Take();
        watchedValues.Put();
        try
        {
            PutBackGameEye();
            for (int i = 0; i < frames && !playback.Finished; i++)
                playback.Step();
            Engine.MakeCurrent();
            TakeGameEye();
            if (Orbiting)
                Orbit();
            Status();
            watchedValues.Take();
            if (EndsWithRun && playback.Finished)
                Done = true;
        }
        finally
        {
            hostValues.Put();
            host.MakeCurrent();
        }
    }

    // The game's camera is the run's own: the free camera only borrows it between frames, and gives it back
    // before the run's next frame, so watching never changes what plays.
    private void TakeGameEye()
    {
        eye = Engine.Rendering.MainCamera?.Transform;
        if (eye is null)
            return;
        gameEyePosition = eye.Position;
        gameEyeRotation = eye.Rotation;
    }

    private void PutBackGameEye()
    {
        if (eye is null || eye.SceneObject.IsDestroyed)
            return;
        eye.Position = gameEyePosition;
        eye.Rotation = gameEyeRotation;
    }

    private void Orbit()
    {
        if (eye is null || CarPosition() is not { } car)
            return;
        float yaw = OrbitYaw * Angles.RadiansPerDegree, pitch = OrbitPitch * Angles.RadiansPerDegree;
        var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * OrbitDistance;
        var target = car + new Vector3(0f, 1f, 0f);
        eye.Position = target + offset;
        eye.LookAt(target);
    }

    private Vector3? CarPosition()
    {
        if (Engine.Offered<LevelScene.Parts>() is { } level)
            return level.Cars.Active.Transform.Position;
        if (Engine.Offered<ChaseScene.Parts>() is { } chase)
            return chase.Cars.Active.Transform.Position;
        return null;
    }

    private void Status()
    {
        int frame = playback.Frame;
        if (frame == shownFrame && Speed == shownSpeed && Paused == shownPaused && Orbiting == shownOrbit && Over == shownOver)
            return;
        (shownFrame, shownSpeed, shownPaused, shownOrbit, shownOver) = (frame, Speed, Paused, Orbiting, Over);
        // The frame count changes every frame: the line is written as characters into a buffer of its own.
        var inv = CultureInfo.InvariantCulture;
        var text = statusChars.AsSpan();
        int n = Append(text, 0, title);
        n = Append(text, n, "   ");
        if (Over || Paused)
            n = Append(text, n, Over ? "END" : "PAUSED");
        else
        {
            Speed.TryFormat(text[n..], out int speed, default, inv);
            n = Append(text, n + speed, "x");
        }
        n += RecordText.WriteTime(text[n..], "   ", MissionClock.Of(Engine).Seconds);
        n = Append(text, n, "   frame ");
        frame.TryFormat(text[n..], out int played, default, inv);
        n = Append(text, n + played, " / ");
        Frames.TryFormat(text[n..], out int all, default, inv);
        n += all;
        if (Orbiting)
            n = Append(text, n, "   FREE CAMERA");
        status.SetChars(text[..n]);
    }

    private static int Append(Span<char> text, int at, string part)
    {
        part.AsSpan().CopyTo(text[at..]);
        return at + part.Length;
    }

    /// <summary>How the playback went, as it stood when the watching ended (or now, while it goes on).</summary>
    public PlaybackResult Result => result ?? playback.Result;

    private PlaybackResult? result;

    public void Dispose()
    {
        if (result is not null)
            return;
        result = playback.Result;
        if (!ownsPlayback)
            return;
        // The playback puts back the class-wide fields it found when it began: the game's as they are now stay.
        var current = GameEngine.HasCurrent ? GameEngine.Current : null;
        hostValues.Take();
        playback.Dispose();
        hostValues.Put();
        current?.MakeCurrent();
    }
}
