using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// The game's loop with the watching screen: the game's engine runs every frame as always (its watching screen
/// reads the keys and plays the watched run), and while a run is watched the window draws and sounds the watched
/// engine instead of the game's, through a loop of its own made when the watching starts and let go when it ends.
/// </summary>
internal sealed class WatchingLoop : IWindowLoop, IDisposable
{
    private readonly EngineLoop game;
    private readonly bool audioReady;
    private EngineLoop? shown;
    private RunWatching? watched;

    public WatchingLoop(EngineLoop game, bool audioReady)
    {
        this.game = game;
        this.audioReady = audioReady;
    }

    /// <summary>The engine the window shows now: the watched run's while one is watched, else the game's.</summary>
    public GameEngine Showing => shown?.Engine ?? game.Engine;

    public bool QuitRequested => game.QuitRequested;

    public void Update(float seconds)
    {
        game.Update(seconds);
        Follow(seconds);
    }

    /// <summary>After the game's frame: the watched engine's own loop made or let go as the watching began or ended, and its sound.</summary>
    internal void Follow(float seconds)
    {
        var now = WatchScreen.Of(game.Engine)?.Watching;
        if (!ReferenceEquals(now, watched))
        {
            shown?.Dispose();
            shown = null;
            watched = now;
            // The watched engine plays in the watching screen's frames: its own loop only draws and sounds it.
            if (now is not null)
                shown = new EngineLoop(now.Engine, audioReady) { Stepper = static () => true };
        }
        shown?.Update(seconds);
    }

    public void Draw(int width, int height)
    {
        if (shown is null)
        {
            game.Draw(width, height);
            return;
        }
        shown.Draw(width, height);
    }

    public void Flush() => game.Flush();

    public string Describe() => (shown ?? game).Describe();

    public void Dispose()
    {
        shown?.Dispose();
        shown = null;
    }
}
