using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Keeps the window in step with the player's settings: full screen follows the stored setting (and F11 or
/// --fullscreen, which the setting then follows), and the window is "in the background" once it has had the
/// focus and lost it (a window that never had it, as under a bare X server, is not).
/// </summary>
internal sealed class WindowSettings
{
    private bool started;
    private bool storedFull;
    private bool windowFull;
    private bool everFocused;

    public bool InBackground { get; private set; }

    public void Follow(GameEngine engine)
    {
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        InBackground = everFocused && !focused;

        bool stored = engine.Prefs.GetInt(PrefKeys.Fullscreen, 0) == 1;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        switch (Decide(started, stored, storedFull, full, windowFull))
        {
            case FullscreenStep.Toggle:
                Raylib.ToggleBorderlessWindowed();
                full = !full;
                break;
            case FullscreenStep.Store:
                engine.Prefs.SetInt(PrefKeys.Fullscreen, full ? 1 : 0);
                engine.Prefs.Flush();
                stored = full;
                break;
        }
        started = true;
        storedFull = stored;
        windowFull = full;
    }

    public enum FullscreenStep { None, Toggle, Store }

    /// <summary>
    /// What to do about full screen this frame: at the start a stored "on" fills the screen (a window the
    /// command line already made full stays so); later a changed setting moves the window, and a window the
    /// player switched with F11 is stored.
    /// </summary>
    public static FullscreenStep Decide(bool started, bool stored, bool storedBefore, bool full, bool fullBefore)
    {
        if (!started)
            return stored && !full ? FullscreenStep.Toggle : FullscreenStep.None;
        if (stored != storedBefore)
            return stored != full ? FullscreenStep.Toggle : FullscreenStep.None;
        if (full != fullBefore)
            return stored != full ? FullscreenStep.Store : FullscreenStep.None;
        return FullscreenStep.None;
    }
}
