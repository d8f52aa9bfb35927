using System.Diagnostics;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Checks a won run by playing its recording so far in an engine of its own, a slice of frames at a time beside the
/// game that waits on its end panel: each slice runs for at most <see cref="SliceMilliseconds"/> of real time. The
/// run matched when every frame's state hash matched, it ended in the same win, and the playback's mission clock
/// reads the same time. Both games share the class-wide fields, so each slice puts the playback's values in before
/// it plays and the game's back after (<see cref="ClassWideSwap"/>), and the game's engine is made current again.
/// </summary>
public sealed class PlaybackCheck : IRunCheck
{
    /// <summary>The longest a slice of playback holds a frame up, in milliseconds.</summary>
    public const double SliceMilliseconds = 8.0;

    private readonly RunRecorder recorder;
    private readonly Action<GameEngine, string>? install;
    private readonly GameEngine live;
    private readonly ClassWideSwap liveValues = new(), playbackValues = new();
    private RunPlayback? playback;
    private bool started;

    public PlaybackCheck(RunRecorder recorder, Action<GameEngine, string>? install, GameEngine live)
    {
        this.recorder = recorder;
        this.install = install;
        this.live = live;
    }

    public RunCheckState State { get; private set; } = RunCheckState.Checking;
    public float Seconds { get; private set; }

    /// <summary>Frames played so far of those to play.</summary>
    public int Played => playback?.Frame ?? 0;
    public int ToPlay { get; private set; }

    public float Progress => ToPlay > 0 ? Played / (float)ToPlay : 0f;

    /// <summary>Why the run was found unavailable or different, for the log.</summary>
    public string Problem { get; private set; } = "";

    public void Advance()
    {
        if (State != RunCheckState.Checking)
            return;
        long sliceStart = Stopwatch.GetTimestamp();
        liveValues.Take();
        try
        {
            if (!started)
            {
                // The first slice: the run as recorded up to the win (the recorder has checked the winning frame by
                // now), and its scene built in the playback's engine.
                started = true;
                if (!Begin())
                    return;
            }
            else
                playbackValues.Put();
            var p = playback!;
            while (!p.Finished && p.Step())
            {
                if (p.FirstMismatch is not null || Stopwatch.GetElapsedTime(sliceStart).TotalMilliseconds >= SliceMilliseconds)
                    break;
            }
            if (p.FirstMismatch is { } frame)
                End(RunCheckState.Differed, $"frame {frame} of {ToPlay} played back otherwise");
            else if (p.Finished)
                Judge(p);
            else
                playbackValues.Take();
        }
        finally
        {
            liveValues.Put();
            live.MakeCurrent();
        }
    }

    private bool Begin()
    {
        var run = recorder.SoFar();
        if (run is not { Header.Outcome: RunOutcome.Won })
        {
            End(RunCheckState.Unavailable, run is null ? "no run is being recorded" : "the recording has no win");
            return false;
        }
        ToPlay = run.Header.Frames;
        playback = RunPlayback.Start(run, install, out string problem);
        if (playback is null)
        {
            End(RunCheckState.Unavailable, problem);
            return false;
        }
        return true;
    }

    private void Judge(RunPlayback p)
    {
        var result = p.Result;
        Seconds = MissionClock.Of(p.Engine).Seconds;
        if (!result.Matched || result.Outcome != RunOutcome.Won)
            End(RunCheckState.Differed, $"played back to {result.Outcome}, matched {result.Matched}");
        else
            End(RunCheckState.Matched, "");
    }

    private void End(RunCheckState state, string problem)
    {
        State = state;
        Problem = problem;
        if (problem.Length > 0)
            live.Log.Write(LogLevel.Info, "run check: " + problem);
        Release();
    }

    public void Cancel()
    {
        if (State == RunCheckState.Checking)
            State = RunCheckState.Unavailable;
        Release();
    }

    // A playback ends by putting back the class-wide fields it found when it began; the game has gone on since
    // (NEXT pressed on the panel, a scene left), so its values as they are now are what stay.
    private void Release()
    {
        if (playback is null)
            return;
        var current = GameEngine.HasCurrent ? GameEngine.Current : null;
        var now = new ClassWideSwap();
        now.Take();
        playback.Dispose();
        playback = null;
        // What the last slice kept of the playback's fields is its scene's: kept here, it would keep that scene.
        playbackValues.Clear();
        now.Put();
        current?.MakeCurrent();
    }
}

/// <summary>Starts a <see cref="PlaybackCheck"/> of the run a recorder is recording.</summary>
public sealed class PlaybackChecker : IRunChecker
{
    private readonly RunRecorder recorder;
    private readonly Action<GameEngine, string>? install;
    private readonly GameEngine live;

    /// <param name="install">What the recording host put around the game, given to each playback's engine.</param>
    public PlaybackChecker(RunRecorder recorder, Action<GameEngine, string>? install, GameEngine live)
    {
        this.recorder = recorder;
        this.install = install;
        this.live = live;
    }

    public IRunCheck Begin(RunMode kind, int number) => new PlaybackCheck(recorder, install, live);
}

/// <summary>
/// Every class-wide field of the game as it stands, objects included (a registered instance belongs to its
/// engine's scene), kept to be put back: two engines in one process take turns with them this way. The fields
/// are found once; a take or a put walks them.
/// </summary>
internal sealed class ClassWideSwap
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Lazy<FieldInfo[]> Fields = new(() =>
        typeof(ClassWideState).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute), false))
            .Where(f => !ClassWideState.KeptCaches.Contains(f.DeclaringType!.Name + "." + f.Name))
            .ToArray());

    // A value-typed field read through reflection comes back boxed, so each of those is read and written through a
    // getter and setter of its own type, made once; a field holding an object reads as it is, boxing nothing.
    private static readonly Lazy<ValueField[]> ValueFields = new(() =>
        Fields.Value.Select(f => f.FieldType.IsValueType ? ValueField.For(f) : null).OfType<ValueField>().ToArray());

    private static readonly Lazy<int[]> ObjectFields = new(() =>
        Enumerable.Range(0, Fields.Value.Length).Where(i => !Fields.Value[i].FieldType.IsValueType).ToArray());

    private readonly object?[] values = new object?[Fields.Value.Length];
    private readonly ValueCell[] cells = Array.ConvertAll(ValueFields.Value, f => f.NewCell());

    public void Take()
    {
        var fields = Fields.Value;
        foreach (int i in ObjectFields.Value)
            values[i] = fields[i].GetValue(null);
        foreach (var c in cells)
            c.Take();
    }

    public void Put()
    {
        var fields = Fields.Value;
        foreach (int i in ObjectFields.Value)
            fields[i].SetValue(null, values[i]);
        foreach (var c in cells)
            c.Put();
    }

    private abstract class ValueField
    {
        public static ValueField For(FieldInfo f) =>
            (ValueField)Activator.CreateInstance(typeof(ValueField<>).MakeGenericType(f.FieldType), f)!;

        public abstract ValueCell NewCell();
    }

    private sealed class ValueField<T> : ValueField
    {
        public readonly Func<T> Get;
        public readonly Action<T> Set;

        public ValueField(FieldInfo f)
        {
            var field = Expression.Field(null, f);
            var value = Expression.Parameter(typeof(T), "value");
            Get = Expression.Lambda<Func<T>>(field).Compile();
            Set = Expression.Lambda<Action<T>>(Expression.Assign(field, value), value).Compile();
        }

        public override ValueCell NewCell() => new ValueCell<T>(this);
    }

    private abstract class ValueCell
    {
        public abstract void Take();
        public abstract void Put();
    }

    private sealed class ValueCell<T>(ValueField<T> field) : ValueCell
    {
        private T value = default!;

        public override void Take() => value = field.Get();
        public override void Put() => field.Set(value);
    }

    /// <summary>Forgets the values kept: what they point at (a scene's registered objects) may go.</summary>
    public void Clear() => Array.Clear(values);
}
