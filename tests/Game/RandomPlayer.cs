using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A player who presses anything: held keys, taps on live buttons, drags, taps anywhere, tilts. Call
/// <see cref="Act"/> before every frame. With <c>alongside</c> set, it only fidgets beside someone else at the
/// controls (the autopilot): the keys that one leaves alone (tilt, weapon, mode flag, handbrake), brief taps
/// on the screen and tilts, never the back key, so the mission still gets played.
/// </summary>
internal sealed class RandomPlayer(GameEngine engine, Random rng, bool alongside = false)
{
    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Q, Key.E, Key.F, Key.Space, Key.Enter, Key.LeftArrow,
        Key.RightArrow, Key.UpArrow, Key.DownArrow, Key.LeftShift, Key.Alpha1, Key.Alpha2, Key.Tab,
    ];

    // Keys the autopilot never holds: pressing them beside it changes the weapon, the tilt and the flag only.
    private static readonly Key[] SideKeys =
    [
        Key.Q, Key.E, Key.F, Key.R, Key.LeftShift, Key.Alpha1, Key.Alpha2,
    ];

    private readonly List<(Key Key, int Until)> held = new();
    private readonly List<Widget> targets = new();
    private int frame;
    private int pointerUntil = -1;
    private Vector2 pointerAt;

    private const int PointerId = 7;

    public void Act()
    {
        frame++;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Until > frame)
                continue;
            engine.Input.SetKey(held[i].Key, false);
            held.RemoveAt(i);
        }
        if (rng.NextDouble() < (alongside ? 0.03 : 0.08))
        {
            // Escape (the back key) now and then; otherwise driving keys, held a while.
            var key = alongside ? SideKeys[rng.Next(SideKeys.Length)]
                : rng.NextDouble() < 0.03 ? Key.Escape : Keys[rng.Next(Keys.Length)];
            int frames = key is Key.Escape or Key.Enter ? 1 : rng.Next(3, alongside ? 30 : 90);
            engine.Input.SetKey(key, true);
            held.Add((key, frame + frames));
        }

        if (pointerUntil == frame)
        {
            engine.Input.SetPointer(PointerId, pointerAt, false);
        }
        else if (alongside)
        {
            // A finger resting on the screen where no button is: the HUD must not mind it.
            if (pointerUntil < frame && rng.NextDouble() < 0.01)
                Touch(Anywhere(), rng.Next(1, 20), needsFreeSpot: true);
        }
        else if (pointerUntil < frame && rng.NextDouble() < 0.06)
        {
            Touch(rng.NextDouble() < 0.7 && PickTarget() is { } w ? Within(w.ScreenRect) : Anywhere(), rng.Next(1, 40), false);
        }
        else if (pointerUntil > frame && rng.NextDouble() < 0.2)
        {
            // A drag: the finger moves while down (sliders follow it).
            pointerAt += new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
            engine.Input.SetPointer(PointerId, pointerAt, true);
        }

        if (rng.NextDouble() < 0.02)
            engine.Input.Acceleration = new Vector3((float)(rng.NextDouble() * 2 - 1), -1f, 0f);
    }

    /// <summary>Lets go of every key and the pointer this player holds.</summary>
    public void LetGo()
    {
        foreach (var (key, _) in held)
            engine.Input.SetKey(key, false);
        held.Clear();
        if (pointerUntil > frame)
            engine.Input.SetPointer(PointerId, pointerAt, false);
        pointerUntil = -1;
    }

    private void Touch(Vector2 at, int frames, bool needsFreeSpot)
    {
        if (needsFreeSpot && engine.Ui.HitTest(at) is not null)
            return;
        pointerAt = at;
        engine.Input.SetPointer(PointerId, pointerAt, true);
        pointerUntil = frame + frames;
    }

    private Vector2 Anywhere() =>
        new((float)rng.NextDouble() * engine.Ui.ScreenWidth, (float)rng.NextDouble() * engine.Ui.ScreenHeight);

    private Widget? PickTarget()
    {
        // Only what a tap can reach: a button under a panel is not a target.
        targets.Clear();
        foreach (var w in engine.Ui.CollectDrawOrder())
            if (w is Button or Slider)
                targets.Add(w);
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var top = engine.Ui.HitTest(targets[i].ScreenRect.Center);
            if (top is null || (top != targets[i] && !top.Transform.IsChildOf(targets[i].Transform)))
                targets.RemoveAt(i);
        }
        return targets.Count == 0 ? null : targets[rng.Next(targets.Count)];
    }

    private Vector2 Within(Rect r) =>
        new(r.X + r.Width * (float)(0.1 + 0.8 * rng.NextDouble()), r.Y + r.Height * (float)(0.1 + 0.8 * rng.NextDouble()));
}
