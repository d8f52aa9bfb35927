using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// What the host bridge remembers for one running game: the reporter and the host object it talks through, the
/// receiver and the scene it last woke in. Held by the engine, so a new engine starts with none of them.
/// </summary>
internal sealed class HostLink
{
    public SendMsgAndroidUtil? Reporter;
    public HostObject? JavaObject;
    public ReciveAndroidMsgUtil? Receiver;
    public string? Mark;

    /// <summary>The current engine's.</summary>
    public static HostLink Current => GameEngine.Current.Service<HostLink>();
}
