using FlyingCar.Game;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Keeps the window's frame pacing in step with the player's frame-rate cap and vertical sync, applied the frame
/// after they change: the cap is raylib's target frame rate (none when off), vertical sync the swap interval.
/// </summary>
internal sealed class FramePacing(FramePacing.IWindow window)
{
    /// <summary>What the pacing reaches in the window.</summary>
    internal interface IWindow
    {
        /// <summary>Frames per second the loop waits for, 0 for as fast as it goes.</summary>
        void SetTargetFps(int fps);

        void SetVsync(bool on);
    }

    /// <summary>The window raylib opened.</summary>
    internal sealed class RaylibWindow : IWindow
    {
        public void SetTargetFps(int fps) => Raylib.SetTargetFPS(fps);

        public void SetVsync(bool on)
        {
            if (on)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private readonly IWindow window = window;
    private int fps = -1;
    private int vsync = -1;

    /// <summary>Passes on what changed since the last call (everything, the first time).</summary>
    public void Follow(PlayerSettings settings)
    {
        int cap = settings.FrameCapFps;
        if (cap != fps)
        {
            fps = cap;
            window.SetTargetFps(cap);
        }
        int sync = settings.Vsync ? 1 : 0;
        if (sync != vsync)
        {
            vsync = sync;
            window.SetVsync(sync == 1);
        }
    }
}
