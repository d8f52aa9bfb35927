using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The on-screen touch buttons while the player uses the keys: the first key (or gamepad button, which the
/// desktop reads as keys) hides them, so they no longer cover the view for nothing; the first touch or mouse
/// press brings them back. They start shown. Hiding switches only the widgets' own enabled flags, never an
/// object, so what the game switches (the drive pad after a crash, the handbrake by mode, the fire button by
/// level) stays as it was; the widgets the keys work through (the height slider, the mode switch) stay shown.
/// </summary>
public sealed class TouchButtons : Component
{
    /// <summary>The objects whose widgets hide, with everything under them.</summary>
    public SceneObject[] holders = Array.Empty<SceneObject>();

    /// <summary>Widgets under the holders that stay shown, with everything under them.</summary>
    public Widget[] kept = Array.Empty<Widget>();

    /// <summary>The keys that do not count as playing with the keys (full screen, screenshot).</summary>
    private static readonly Key[] PlayKeys = Array.FindAll(Enum.GetValues<Key>(), k => k is not (Key.None or Key.F11 or Key.F12));

    private readonly List<Widget> hidden = new();
    private bool gathered;

    /// <summary>Whether the buttons are hidden now.</summary>
    public bool Hidden { get; private set; }

    protected override void OnEarlyFrame()
    {
        var input = SceneObject.Engine.Input;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Pressed)
            {
                Show(true);
                return;
            }
            // A finger still on a button: hiding it now would keep its press for good.
            if (pointers[i].Down)
                return;
        }
        // Once hidden, only a touch matters; while no key went down, none of them did.
        if (Hidden || !input.AnyKeyWentDown)
            return;
        for (int i = 0; i < PlayKeys.Length; i++)
        {
            if (input.WentDown(PlayKeys[i]))
            {
                Show(false);
                return;
            }
        }
    }

    private void Show(bool shown)
    {
        if (Hidden == !shown)
            return;
        Hidden = !shown;
        if (!gathered)
            Gather();
        for (int i = 0; i < hidden.Count; i++)
        {
            if (!hidden[i].IsDestroyed)
                hidden[i].Enabled = shown;
        }
    }

    private void Gather()
    {
        gathered = true;
        var found = new List<Widget>();
        foreach (var holder in holders)
        {
            holder.GetComponentsInChildren(found, includeInactive: true);
            foreach (var w in found)
            {
                if (!IsKept(w))
                    hidden.Add(w);
            }
            found.Clear();
        }
    }

    private bool IsKept(Widget w)
    {
        foreach (var k in kept)
        {
            if (w.Transform == k.Transform || w.Transform.IsChildOf(k.Transform))
                return true;
        }
        return false;
    }
}
