/*
 * Forwards static queries to the current engine's InputState, looked up on each call, so no input
 * state is kept here.
 */
using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>Input for game code, on the current engine.</summary>
public static class Input
{
    private static InputState S => GameEngine.Current.Input;
    /// <summary>
    /// False for a held key too while an overlay has the keyboard.
    /// </summary>
    public static bool IsHeld(Key key) => S.IsHeld(key);
    public static bool WentDown(Key key) => S.WentDown(key);
    public static bool WentUp(Key key) => S.WentUp(key);
    public static Vector3 Acceleration => S.Acceleration;
    public static bool HasAccelerometer => S.HasAccelerometer;
}
