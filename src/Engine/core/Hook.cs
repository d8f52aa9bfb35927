using System.Runtime.CompilerServices;

namespace FlyingCar.Engine;

/// <summary>
/// The component hooks the engine calls only on classes that override them. The first <see cref="Hooks.Listed"/>
/// run from a list of their own in the engine (see <see cref="HookList"/>); the others are delivered by physics.
/// </summary>
internal enum Hook
{
    EarlyFrame,
    Frame,
    LateFrame,
    PhysicsStep,
    GuiPass,
    TriggerEntered,
    ContactBegan,
}

/// <summary>Which of the hooks a component class overrides, one bit per <see cref="Hook"/>.</summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    EarlyFrame = 1 << (int)Hook.EarlyFrame,
    Frame = 1 << (int)Hook.Frame,
    LateFrame = 1 << (int)Hook.LateFrame,
    PhysicsStep = 1 << (int)Hook.PhysicsStep,
    GuiPass = 1 << (int)Hook.GuiPass,
    TriggerEntered = 1 << (int)Hook.TriggerEntered,
    ContactBegan = 1 << (int)Hook.ContactBegan,
}

internal static class Hooks
{
    /// <summary>How many hooks have a list of their own: <see cref="Hook.EarlyFrame"/> to <see cref="Hook.GuiPass"/>.</summary>
    public const int Listed = (int)Hook.GuiPass + 1;

    /// <summary>Every hook, in the order of the enumeration.</summary>
    public static readonly Hook[] All = Enum.GetValues<Hook>();

    public static HookFlags Flag(this Hook hook) => (HookFlags)(1 << (int)hook);

    public static bool Has(this HookFlags flags, Hook hook) => (flags & hook.Flag()) != 0;

    /// <summary>The name of the component's method the hook calls, for the log and the profiler.</summary>
    public static string MethodName(this Hook hook) => hook switch
    {
        Hook.EarlyFrame => nameof(Component.OnEarlyFrame),
        Hook.Frame => nameof(Component.OnFrame),
        Hook.LateFrame => nameof(Component.OnLateFrame),
        Hook.PhysicsStep => nameof(Component.OnPhysicsStep),
        Hook.GuiPass => nameof(Component.OnGuiPass),
        Hook.TriggerEntered => nameof(Component.OnTriggerEntered),
        Hook.ContactBegan => nameof(Component.OnContactBegan),
        _ => hook.ToString(),
    };
}

/// <summary>Where a component stands in each of the hook lists, plus one; 0 while it is in none.</summary>
[InlineArray(Hooks.Listed)]
internal struct HookSlots
{
    private int first;
}
