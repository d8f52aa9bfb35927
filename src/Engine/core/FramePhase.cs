namespace FlyingCar.Engine;

/// <summary>
/// The phases of <see cref="GameEngine.Frame"/>, in the order they run (README.md beside this project says what
/// each does). The frame profiler times each one under this name.
/// </summary>
internal enum FramePhase
{
    /// <summary>Input, host bridge messages and widget events.</summary>
    Input,

    /// <summary>The physics-step hooks of every physics step the frame runs.</summary>
    PhysicsHooks,

    /// <summary>The world's steps, with their contact begins and trigger entries.</summary>
    PhysicsStep,

    /// <summary>The first-frame hooks of the components that became active.</summary>
    FirstFrame,

    /// <summary>The per-frame hooks.</summary>
    Frame,

    /// <summary>Timed routines that are due.</summary>
    Routines,

    /// <summary>Delayed calls that are due.</summary>
    DelayedCalls,

    /// <summary>The late per-frame hooks.</summary>
    LateFrame,

    /// <summary>Particle effects and sound sources moved on.</summary>
    EffectsAndSound,

    /// <summary>The layout and repaint GUI passes.</summary>
    GuiPasses,

    /// <summary>Destruction, then a requested scene load.</summary>
    EndOfFrame,
}

internal static class FramePhases
{
    /// <summary>Every phase, in frame order.</summary>
    public static readonly FramePhase[] All = Enum.GetValues<FramePhase>();

    /// <summary>How the profiler labels the phase.</summary>
    public static string Label(this FramePhase phase) => phase switch
    {
        FramePhase.Input => "input, host messages, UI events",
        FramePhase.PhysicsHooks => "physics hooks",
        FramePhase.PhysicsStep => "physics step",
        FramePhase.FirstFrame => "first-frame hooks",
        FramePhase.Frame => "per-frame hooks",
        FramePhase.Routines => "timed routines",
        FramePhase.DelayedCalls => "delayed calls",
        FramePhase.LateFrame => "late per-frame hooks",
        FramePhase.EffectsAndSound => "effects and sound sources",
        FramePhase.GuiPasses => "GUI passes",
        FramePhase.EndOfFrame => "end of frame",
        _ => phase.ToString(),
    };
}
