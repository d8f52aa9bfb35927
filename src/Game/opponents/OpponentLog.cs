using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// One warning per missing piece of an opponent's set-up (a route, a tween, an animator, a target area, a
/// weapon), written once per component and piece so the log says what is wrong without filling up.
/// </summary>
internal struct OpponentLog
{
    private int reported;

    /// <summary>Writes the warning for <paramref name="piece"/> (a bit of its own) the first time only.</summary>
    public void Missing(Component owner, int piece, string what)
    {
        if ((reported & piece) != 0)
            return;
        reported |= piece;
        owner.SceneObject.Engine.Log.Write(LogLevel.Warning, $"{owner.GetType().Name} on '{owner.Name}': {what}.");
    }
}
