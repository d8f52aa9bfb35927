using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Keeps the chase's counters to what the chase asks: a kind's counter shows only when the chase has a target of
/// that kind, and those that show close up from the top in their order (rings, cars, helicopters, tanks), so a
/// ring chase shows no "0/0" of enemies it has none of.
/// </summary>
public sealed class ChaseCounters : Component
{
    public gameManager controller = null!;

    /// <summary>The counters in their order: rings, cars, helicopters, tanks.</summary>
    public Widget[] rows = Array.Empty<Widget>();

    private Vector2[] places = Array.Empty<Vector2>();
    private int shown = -1;

    protected override void OnLateFrame()
    {
        // The rows' own places, read once before any of them moves.
        if (places.Length != rows.Length)
        {
            places = new Vector2[rows.Length];
            for (int i = 0; i < rows.Length; i++)
                places[i] = rows[i].Offset;
        }
        int state = (controller.ringsToPassed > 0 ? 1 : 0) | (controller.carsToDestroy > 0 ? 2 : 0) |
            (controller.helisToDestroy > 0 ? 4 : 0) | (controller.tanksToDestroy > 0 ? 8 : 0);
        if (state == shown)
            return;
        shown = state;
        int place = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            bool on = (state & (1 << i)) != 0;
            rows[i].SceneObject.SetActive(on);
            if (on)
                rows[i].Offset = places[place++];
        }
    }
}
