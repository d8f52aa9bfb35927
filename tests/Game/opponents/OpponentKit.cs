using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A headless engine at 50 frames a second with the class-wide state reset, and one scene (index 1) built by
/// the test; loading it again rebuilds it, as replaying a level does.
/// </summary>
internal sealed class OpponentKit : IDisposable
{
    public const float Frame = 1f / 50f;
    private readonly string dir;

    public OpponentKit(Action<GameEngine> build)
    {
        ClassWideState.ResetAll();
        dir = Path.Combine(Path.GetTempPath(), "flyingcar-opponents-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dir }, Frame);
        Host.RegisterScene(1, "opponents", build);
        Host.Load(1);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public int Warnings(string fragment) =>
        Host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment));

    /// <summary>A target area out over the city.</summary>
    public static Transform Area(Vector3 at)
    {
        var area = new SceneObject("area");
        area.Transform.Position = at;
        return area.Transform;
    }

    /// <summary>An object on a long looping route, with its tween.</summary>
    public static RouteMover Route(string name)
    {
        var o = new SceneObject(name);
        var mover = o.AddComponent<RouteMover>();
        mover.Speed = 5f;
        mover.Points.AddRange(new[] { new Vector3(0, 40, 0), new Vector3(400, 40, 0), new Vector3(400, 40, 400) });
        return mover;
    }

    /// <summary>An enemycarfly with its tween, an animator on a child and blades.</summary>
    public static enemycarfly CarFlyer(Transform? area, bool animator = true, bool route = true)
    {
        var o = route ? Route("carfly").SceneObject : new SceneObject("carfly");
        var body = new SceneObject("body", o.Transform);
        if (animator)
            body.AddComponent<Animator>();
        var blades = new SceneObject("blades", o.Transform);
        var flyer = o.AddComponent<enemycarfly>();
        flyer.car = o.Transform;
        flyer.blades = blades;
        flyer.conjustedarea = area;
        return flyer;
    }

    /// <summary>An enemyfly as the child of the object that travels the route, with its own animator.</summary>
    public static enemyfly Flyer(Transform? area, bool animator = true, bool route = true)
    {
        var o = new SceneObject("fly", route ? Route("route").Transform : null);
        if (animator)
            o.AddComponent<Animator>();
        var flyer = o.AddComponent<enemyfly>();
        flyer.conjustedarea = area;
        return flyer;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Writes down, after every frame's routines, when a watched flag changes: the scaled time since its first
/// frame and the new value.
/// </summary>
internal sealed class FlagWatch : Component
{
    public readonly List<(string Name, bool Value, double At)> Changes = new();
    private readonly List<(string Name, Func<bool> Read, bool Last)> flags = new();
    private double start = double.NaN;

    public FlagWatch Watch(string name, Func<bool> read)
    {
        flags.Add((name, read, read()));
        return this;
    }

    public double Since => Engine.Clock.Seconds - start;
    private GameEngine Engine => SceneObject.Engine;

    protected internal override void OnLateFrame()
    {
        if (double.IsNaN(start))
            start = Engine.Clock.Seconds - Engine.Clock.FrameSeconds;
        for (int i = 0; i < flags.Count; i++)
        {
            var (name, read, last) = flags[i];
            bool now = read();
            if (now == last)
                continue;
            flags[i] = (name, read, now);
            Changes.Add((name, now, Since));
        }
    }

    /// <summary>The times at which any watched flag changed, in order.</summary>
    public double[] Times => Changes.Select(c => c.At).ToArray();

    public double[] TimesOf(string name, bool value) =>
        Changes.Where(c => c.Name == name && c.Value == value).Select(c => c.At).ToArray();
}
