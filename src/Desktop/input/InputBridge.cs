using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// A sideways tilt from keys or a stick, standing in for a phone's accelerometer: x in units of g,
/// -1 (left) to 1 (right). Keys lean the reading over gradually and it settles back when released,
/// as a hand would; an analogue stick sets it directly.
/// </summary>
internal sealed class TiltStandIn
{
    public const float LeanRate = 2.5f;   // g per second while a tilt key is held
    public const float SettleRate = 4f;   // g per second back to level
    public const float StickDeadZone = 0.15f;

    public float X { get; private set; }

    public float Update(float seconds, bool left, bool right, float stick = 0f)
    {
        if (MathF.Abs(stick) > StickDeadZone)
        {
            X = Math.Clamp(stick, -1f, 1f);
            return X;
        }
        float target = (right ? 1f : 0f) - (left ? 1f : 0f);
        float rate = target == 0f || MathF.Sign(target) != MathF.Sign(X) && X != 0f ? SettleRate : LeanRate;
        float step = rate * MathF.Max(0f, seconds);
        X = X < target ? MathF.Min(target, X + step) : MathF.Max(target, X - step);
        return X;
    }
}

/// <summary>
/// The mouse as a touch. A click that starts and ends between two frames would be lost, so it
/// is held down for one frame and let go in the next.
/// </summary>
internal sealed class MouseTouch
{
    private bool releaseNext;
    private bool pressNext;

    /// <summary>Whether the touch counts as down this frame.</summary>
    public bool Update(bool buttonDown, bool pressedThisFrame)
    {
        if (pressNext)
        {
            pressNext = false;
            releaseNext = !buttonDown;
            return true;
        }
        if (releaseNext)
        {
            // Let go for a frame first, so a second quick click is a second press.
            releaseNext = false;
            pressNext = pressedThisFrame;
            return false;
        }
        if (pressedThisFrame && !buttonDown)
        {
            releaseNext = true;
            return true;
        }
        return buttonDown;
    }
}

/// <summary>
/// Feeds raylib's keyboard, mouse and gamepad into the engine's input at the start of a frame. Every engine key
/// is first the keyboard key of that name; the engine's <see cref="KeyRouter"/> then makes of them, and of the
/// gamepad's buttons and left stick, the keys the game reads, by the player's bindings.
/// </summary>
internal sealed class InputBridge
{
    public const int MousePointerId = 0;

    /// <summary>Each engine key and the raylib keys that hold it down.</summary>
    internal static readonly (Key Key, KeyboardKey[] Keys)[] KeyMap = BuildKeyMap();

    /// <summary>Each of our gamepad buttons and raylib's button for it.</summary>
    internal static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.FaceDown, GamepadButton.RightFaceDown),
        (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft),
        (PadButton.FaceUp, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private readonly TiltStandIn tilt = new();
    private readonly MouseTouch mouse = new();
    private bool padWasThere;

    public float TiltX => tilt.X;

    public void Sample(GameEngine engine, float seconds)
    {
        var router = KeyRouter.Of(engine);
        foreach (var (key, keys) in KeyMap)
        {
            bool held = false, pressed = false;
            foreach (var k in keys)
            {
                held |= Raylib.IsKeyDown(k);
                pressed |= Raylib.IsKeyPressed(k);
            }
            router.SetKey(key, held, pressed && !held); // down and up again within one frame
        }
        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad && !padWasThere)
            KeyBindings.Of(engine).PadKind = KeyNames.KindOf(Raylib.GetGamepadName_(0));
        padWasThere = pad;
        foreach (var (button, raylib) in PadMap)
            router.SetPad(button, pad && Raylib.IsGamepadButtonDown(0, raylib));
        router.StickX = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        router.StickY = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f;
        var input = engine.Input;
        router.Route(input);

        var mouse = Raylib.GetMousePosition();
        bool down = this.mouse.Update(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left));
        input.SetPointer(MousePointerId, mouse, down);

        bool left = router.Held(PlayerAction.TiltLeft);
        bool right = router.Held(PlayerAction.TiltRight);
        float x = tilt.Update(seconds, left, right, router.StickX);
        input.Acceleration = new Vector3(x, -1f, 0f);
    }

    private static (Key, KeyboardKey[])[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey[])>
        {
            (Key.Escape, [KeyboardKey.Escape]),
            (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
            (Key.Space, [KeyboardKey.Space]),
            (Key.Tab, [KeyboardKey.Tab]),
            (Key.Backspace, [KeyboardKey.Backspace]),
            (Key.LeftArrow, [KeyboardKey.Left]),
            (Key.RightArrow, [KeyboardKey.Right]),
            (Key.UpArrow, [KeyboardKey.Up]),
            (Key.DownArrow, [KeyboardKey.Down]),
            (Key.LeftShift, [KeyboardKey.LeftShift]),
            (Key.RightShift, [KeyboardKey.RightShift]),
            (Key.LeftControl, [KeyboardKey.LeftControl]),
            (Key.PageUp, [KeyboardKey.PageUp]),
            (Key.PageDown, [KeyboardKey.PageDown]),
            (Key.Comma, [KeyboardKey.Comma]),
            (Key.Period, [KeyboardKey.Period]),
            (Key.Minus, [KeyboardKey.Minus, KeyboardKey.KpSubtract]),
            (Key.Equals, [KeyboardKey.Equal, KeyboardKey.KpAdd]),
        };
        for (int i = 0; i < 26; i++)
            map.Add((Key.A + i, [KeyboardKey.A + i]));
        for (int i = 0; i < 10; i++)
            map.Add((Key.Alpha0 + i, [KeyboardKey.Zero + i, KeyboardKey.Kp0 + i]));
        for (int i = 0; i < 12; i++)
            map.Add((Key.F1 + i, [KeyboardKey.F1 + i]));
        return [.. map];
    }
}
