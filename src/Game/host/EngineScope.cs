using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Class-wide state that belongs to one running engine (remembered components, host objects): it is
/// dropped when another engine becomes current, as when a test starts a fresh one.
/// </summary>
internal static class EngineScope
{
    /// <summary>True (and <paramref name="seen"/> updated) when the current engine is not <paramref name="seen"/>.</summary>
    public static bool Changed(ref GameEngine? seen)
    {
        var engine = GameEngine.Current;
        if (ReferenceEquals(seen, engine))
            return false;
        seen = engine;
        return true;
    }
}
