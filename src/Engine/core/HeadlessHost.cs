using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// Runs the engine without a window, at a fixed frame time, for tests and benchmarks: build a scene,
/// step frames, inject keys, touches on named widgets, slider values and the accelerometer.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Dictionary<string, int> pointerIds = new();

    public HeadlessHost(EngineOptions? options = null, float frameTime = 1f / 60f)
    {
        Engine = new GameEngine(options);
        FrameTime = frameTime;
    }

    public GameEngine Engine { get; }
    public float FrameTime { get; set; }
    public EngineLog Log => Engine.Log;

    public void RegisterScene(int buildIndex, string name, Action<GameEngine> build) =>
        Engine.RegisterScene(buildIndex, name, build);

    public void Load(int buildIndex) => Engine.LoadSceneNow(buildIndex);

    public void Step(int frames = 1)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < frames; i++)
            Engine.Frame(FrameTime);
    }

    /// <summary>Steps frames until at least that much real time has passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    // ----- objects -----

    /// <summary>An object by name, active or not; throws when there is none.</summary>
    public SceneObject Find(string name) =>
        Engine.FindByNameIncludingInactive(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    public T Get<T>(string objectName) where T : class =>
        Find(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}.");

    // ----- input -----

    public void HoldKey(Key key) => Engine.Input.SetKey(key, true);
    public void ReleaseKey(Key key) => Engine.Input.SetKey(key, false);

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        HoldKey(key);
        Step();
        ReleaseKey(key);
    }

    public void SetTilt(float sidewaysG) => Engine.Input.Acceleration = new Vector3(sidewaysG, -1f, 0f);

    private Widget Widget(string name)
    {
        var go = Find(name);
        return go.GetComponent<Widget>() ?? throw new InvalidOperationException($"'{name}' is not a widget.");
    }

    private int PointerFor(string name)
    {
        if (!pointerIds.TryGetValue(name, out var id))
            pointerIds[name] = id = 100 + pointerIds.Count;
        return id;
    }

    /// <summary>Puts a finger down on the centre of a named widget (it takes effect in the next frame).</summary>
    public void Press(string widgetName) =>
        Engine.Input.SetPointer(PointerFor(widgetName), Widget(widgetName).ScreenRect.Center, true);

    /// <summary>Lifts the finger that pressed that widget.</summary>
    public void Release(string widgetName)
    {
        int id = PointerFor(widgetName);
        var w = Widget(widgetName);
        Engine.Input.SetPointer(id, w.ScreenRect.Center, false);
    }

    /// <summary>Taps a named widget: press for a frame, release for a frame.</summary>
    public void Click(string widgetName)
    {
        Press(widgetName);
        Step();
        Release(widgetName);
        Step();
    }

    /// <summary>Drags a named slider to a value, as a finger would, over two frames.</summary>
    public void Drag(string sliderName, float value)
    {
        var s = Find(sliderName).GetComponent<Slider>() ?? throw new InvalidOperationException($"'{sliderName}' is not a slider.");
        var r = s.ScreenRect;
        float t = s.MaxValue > s.MinValue ? (value - s.MinValue) / (s.MaxValue - s.MinValue) : 0f;
        t = Math.Clamp(t, 0f, 1f);
        var p = s.Direction == SliderDirection.LeftToRight
            ? new Vector2(r.X + r.Width * t, r.Center.Y)
            : new Vector2(r.Center.X, r.Y + r.Height * (1f - t));
        int id = PointerFor(sliderName);
        Engine.Input.SetPointer(id, p, true);
        Step();
        Engine.Input.SetPointer(id, p, false);
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
