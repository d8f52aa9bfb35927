using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>What the player can do with a key or a gamepad button. The dialog lists them in this order.</summary>
public enum PlayerAction
{
    Forward,
    Back,
    SteerLeft,
    SteerRight,
    Handbrake,
    FlyUp,
    FlyDown,
    TiltLeft,
    TiltRight,
    Fire,
    NextWeapon,
    Mode,
    Pause,
    FullScreen,
    Screenshot,
}

/// <summary>A gamepad's buttons, by place: the face buttons are named for where they sit.</summary>
public enum PadButton
{
    None,
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStick,
    RightStick,
}

/// <summary>The families of gamepads whose face buttons have names of their own.</summary>
public enum PadKind
{
    Generic,
    Xbox,
    PlayStation,
    Nintendo,
}

/// <summary>
/// Each action's words and the key the game itself reads for it. The car, the height slider, the gun, the
/// pause and the window read only these keys; the player's bindings decide which keys and buttons press them.
/// </summary>
public static class PlayerActions
{
    public static readonly IReadOnlyList<PlayerAction> All = Enum.GetValues<PlayerAction>();

    public static int Count => All.Count;

    /// <summary>The key the game reads for <paramref name="action"/>.</summary>
    public static Key GameKey(PlayerAction action) => action switch
    {
        PlayerAction.Forward => Key.UpArrow,
        PlayerAction.Back => Key.DownArrow,
        PlayerAction.SteerLeft => Key.LeftArrow,
        PlayerAction.SteerRight => Key.RightArrow,
        PlayerAction.Handbrake => Key.LeftShift,
        PlayerAction.FlyUp => Key.W,
        PlayerAction.FlyDown => Key.S,
        PlayerAction.TiltLeft => Key.Q,
        PlayerAction.TiltRight => Key.E,
        PlayerAction.Fire => PlayerKeys.Fire,
        PlayerAction.NextWeapon => Key.R,
        PlayerAction.Mode => Key.F,
        PlayerAction.Pause => Key.Escape,
        PlayerAction.FullScreen => Key.F11,
        PlayerAction.Screenshot => Key.F12,
        _ => Key.None,
    };

    /// <summary>The action whose game key <paramref name="key"/> is, or null.</summary>
    public static PlayerAction? OfGameKey(Key key)
    {
        foreach (var a in All)
            if (GameKey(a) == key)
                return a;
        return null;
    }

    /// <summary>The action's name in the dialog and in messages.</summary>
    public static string Words(PlayerAction action) => action switch
    {
        PlayerAction.Forward => "Drive / push forward",
        PlayerAction.Back => "Brake / push back",
        PlayerAction.SteerLeft => "Steer left",
        PlayerAction.SteerRight => "Steer right",
        PlayerAction.Handbrake => "Handbrake",
        PlayerAction.FlyUp => "Fly up",
        PlayerAction.FlyDown => "Fly down",
        PlayerAction.TiltLeft => "Tilt left",
        PlayerAction.TiltRight => "Tilt right",
        PlayerAction.Fire => "Fire",
        PlayerAction.NextWeapon => "Next weapon",
        PlayerAction.Mode => "Mode",
        PlayerAction.Pause => "Pause / back",
        PlayerAction.FullScreen => "Full screen",
        PlayerAction.Screenshot => "Screenshot",
        _ => action.ToString(),
    };
}
