using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The watching screen over the game: while it lives, the window shows the watched run (<see cref="Watching"/>)
/// instead of this engine's scene, which waits underneath as the player left it (the end panel, the level
/// selection). It takes the keyboard, so nothing of the scene below hears the watcher's keys, and a blocking
/// cover over the scene's canvases keeps the pointer off them. Escape ends it: the scene below shows again, with
/// its sound as it was. The screen offers itself on its engine while it lives, for the window to find.
/// </summary>
public sealed class WatchScreen : Component
{
    public const string ObjectName = "WatchScreen";

    public RunWatching Watching { get; private set; } = null!;

    /// <summary>Raised once when the watcher goes back (after the screen has gone).</summary>
    public event Action? Ended;

    private bool audioWasPaused;
    private bool ended;
    private Func<Key, bool> wentDown = null!, held = null!;

    /// <summary>The watching screen on <paramref name="engine"/>, or null while none is up.</summary>
    public static WatchScreen? Of(GameEngine engine) => engine.Offered<WatchScreen>();

    /// <summary>Puts the watching screen for <paramref name="watching"/> over the current engine's scene.</summary>
    public static WatchScreen Open(RunWatching watching)
    {
        var root = new SceneObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        UiKit.Cover(root.Transform, "WatchCover", Color.Clear, blocking: true);
        var screen = root.AddComponent<WatchScreen>();
        screen.Watching = watching;
        screen.Begin();
        return screen;
    }

    private void Begin()
    {
        var engine = SceneObject.Engine;
        engine.Offer(this);
        var input = engine.Input;
        input.TakeKeys(this);
        wentDown = k => input.WentDownFor(this, k);
        held = k => input.IsHeldFor(this, k);
        audioWasPaused = engine.Audio.Paused;
        engine.Audio.Paused = true;
    }

    protected override void OnFrame()
    {
        if (ended)
            return;
        Watching.Tick(WatchKeys.From(wentDown, held), Clock.RealFrameSeconds);
        if (Watching.Done)
            End();
    }

    /// <summary>Back where the player came from: the keys and the sound given back, the watched run let go.</summary>
    public void End()
    {
        if (ended)
            return;
        ended = true;
        var engine = SceneObject.Engine;
        engine.Withdraw(this);
        engine.Input.GiveBackKeys(this);
        engine.Audio.Paused = audioWasPaused;
        Watching.Dispose();
        SceneObject.Destroy(SceneObject);
        Ended?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // The scene went (the game quit, or loaded another): the watching goes with it.
        if (!ended)
            End();
    }
}
