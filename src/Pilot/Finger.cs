using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Pilot;

/// <summary>A headless pilot's finger on the screen: it taps buttons by name, one pointer of its own.</summary>
public sealed class Finger(int pointerId)
{
    private (Vector2 at, bool down)? touch;

    /// <summary>Puts this frame's touch on the input, if the finger is on the screen.</summary>
    public void Apply(InputState input)
    {
        if (touch is { } t)
            input.SetPointer(pointerId, t.at, t.down);
    }

    /// <summary>Taps a named button: on it for two frames, then lifted for one; nothing when there is none.</summary>
    public IEnumerable<bool> Tap(string name)
    {
        var w = SceneObject.Find(name)?.GetComponent<Widget>();
        if (w == null)
            yield break;
        touch = (w.ScreenRect.Center, true);
        yield return true;
        yield return true;
        touch = (w.ScreenRect.Center, false);
        yield return true;
        GameEngine.Current.Input.RemovePointer(pointerId);
        touch = null;
    }
}
