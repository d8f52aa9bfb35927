using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// Turns the keys and gamepad buttons the player presses into the keys the game reads, by the player's
/// bindings. Each action has one key the game reads (<see cref="PlayerActions.GameKey"/>): it is held while any
/// key or button bound to the action is. A pressed key that is no action's game key also reaches the game as
/// itself (Enter and Space still press buttons in the menus while they also fly), one that is an action's game
/// key only through its binding (once fire is moved from X to Z, X does nothing). The gamepad's A, B, Y, Start
/// and Back also press Space, Esc, Enter, Enter and Esc, which the menus read, and its left stick the arrows.
/// While the settings dialog waits for a new key (<see cref="BeginCapture"/>) the game sees no key at all.
/// One per engine; the program's input bridge fills it from raylib each frame, tests fill it themselves.
/// </summary>
public sealed class KeyRouter
{
    private const float StickPush = 0.5f;
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Max(b => (int)b) + 1;

    private readonly bool[] rawHeld = new bool[KeyCount];
    private readonly bool[] rawTapped = new bool[KeyCount];
    private readonly bool[] rawHeldBefore = new bool[KeyCount];
    private readonly bool[] padHeld = new bool[PadCount];
    private readonly bool[] padHeldBefore = new bool[PadCount];
    private readonly bool[] keySuppressed = new bool[KeyCount];
    private readonly bool[] padSuppressed = new bool[PadCount];
    private readonly bool[] routedHeld = new bool[KeyCount];
    private readonly bool[] routedTapped = new bool[KeyCount];
    private readonly bool[] actionHeld = new bool[PlayerActions.Count];
    private readonly bool[] actionHeldBefore = new bool[PlayerActions.Count];
    private readonly bool[] actionTapped = new bool[PlayerActions.Count];

    // Built from the bindings when they change: the action of each key and button (-1: none) and whether a
    // key also reaches the game as itself.
    private readonly int[] actionOfKey = new int[KeyCount];
    private readonly int[] actionOfPad = new int[PadCount];
    private readonly bool[] passesAsItself = new bool[KeyCount];
    private KeyBindings? bindings;
    private int builtAt = -1;

    private bool capturing;
    private Key capturedKey;
    private PadButton capturedPad;

    public static KeyRouter Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var router = engine.Service<KeyRouter>();
        router.bindings ??= KeyBindings.Of(engine);
        return router;
    }

    /// <summary>The left stick, -1..1 each way (y down), which also holds the arrows past half way.</summary>
    public float StickX { get; set; }

    public float StickY { get; set; }

    /// <summary>Sets a key as the keyboard has it this frame; <paramref name="tapped"/>: down and up within the frame.</summary>
    public void SetKey(Key key, bool held, bool tapped = false)
    {
        rawHeld[(int)key] = held;
        rawTapped[(int)key] = tapped;
    }

    public void SetPad(PadButton button, bool held) => padHeld[(int)button] = held;

    /// <summary>Whether an action's keys or buttons are held this frame (after <see cref="Route"/>).</summary>
    public bool Held(PlayerAction action) => actionHeld[(int)action];

    /// <summary>Whether an action's keys or buttons went down this frame (after <see cref="Route"/>).</summary>
    public bool WentDown(PlayerAction action) =>
        actionHeld[(int)action] && !actionHeldBefore[(int)action] || actionTapped[(int)action];

    /// <summary>Until <see cref="TakeCaptured"/> gives a key or button, the game sees none, and none acts.</summary>
    public void BeginCapture()
    {
        capturing = true;
        capturedKey = Key.None;
        capturedPad = PadButton.None;
    }

    public void EndCapture() => capturing = false;

    public bool Capturing => capturing;

    /// <summary>The first key or gamepad button that went down since the capture began, if one did; ends it.</summary>
    public bool TakeCaptured(out Key key, out PadButton pad)
    {
        key = capturedKey;
        pad = capturedPad;
        if (!capturing || key == Key.None && pad == PadButton.None)
            return false;
        capturing = false;
        capturedKey = Key.None;
        capturedPad = PadButton.None;
        // What is still held when the capture ends acts only once it has been let go (the Enter that was bound
        // must not press the dialog's button as well).
        Array.Copy(rawHeld, keySuppressed, rawHeld.Length);
        Array.Copy(padHeld, padSuppressed, padHeld.Length);
        return true;
    }

    /// <summary>Writes this frame's keys, as the game reads them, into <paramref name="input"/>.</summary>
    public void Route(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Rebuild();
        for (int k = 0; k < KeyCount; k++)
            keySuppressed[k] &= rawHeld[k];
        for (int b = 0; b < PadCount; b++)
            padSuppressed[b] &= padHeld[b];
        Array.Copy(actionHeld, actionHeldBefore, actionHeld.Length);
        Array.Clear(routedHeld);
        Array.Clear(routedTapped);
        Array.Clear(actionHeld);
        Array.Clear(actionTapped);

        if (capturing)
            Capture();
        else
            RouteKeys();

        for (int k = 1; k < KeyCount; k++)
        {
            input.SetKey((Key)k, routedHeld[k]);
            if (routedTapped[k] && !routedHeld[k])
                input.TapKey((Key)k);
        }
        Array.Copy(rawHeld, rawHeldBefore, rawHeld.Length);
        Array.Copy(padHeld, padHeldBefore, padHeld.Length);
    }

    private void RouteKeys()
    {
        for (int k = 1; k < KeyCount; k++)
        {
            if (!rawHeld[k] && !rawTapped[k] || keySuppressed[k])
                continue;
            if (passesAsItself[k])
                Press(k, rawHeld[k], rawTapped[k]);
            if (actionOfKey[k] >= 0)
                PressAction(actionOfKey[k], rawHeld[k], rawTapped[k]);
        }
        for (int b = 1; b < PadCount; b++)
        {
            if (!padHeld[b] || padSuppressed[b])
                continue;
            if (actionOfPad[b] >= 0)
                PressAction(actionOfPad[b], true, false);
            var menuKey = (PadButton)b switch
            {
                PadButton.FaceDown => Key.Space,
                PadButton.FaceRight or PadButton.Back => Key.Escape,
                PadButton.FaceUp or PadButton.Start => Key.Enter,
                _ => Key.None,
            };
            if (menuKey != Key.None)
                Press((int)menuKey, true, false);
        }
        if (StickY < -StickPush)
            PressAction((int)PlayerAction.Forward, true, false);
        if (StickY > StickPush)
            PressAction((int)PlayerAction.Back, true, false);
        if (StickX < -StickPush)
            PressAction((int)PlayerAction.SteerLeft, true, false);
        if (StickX > StickPush)
            PressAction((int)PlayerAction.SteerRight, true, false);
    }

    private void Capture()
    {
        if (capturedKey != Key.None || capturedPad != PadButton.None)
            return;
        for (int k = 1; k < KeyCount; k++)
            if (rawHeld[k] && !rawHeldBefore[k] || rawTapped[k])
            {
                capturedKey = (Key)k;
                return;
            }
        for (int b = 1; b < PadCount; b++)
            if (padHeld[b] && !padHeldBefore[b])
            {
                capturedPad = (PadButton)b;
                return;
            }
    }

    private void Press(int key, bool held, bool tapped)
    {
        routedHeld[key] |= held;
        routedTapped[key] |= tapped;
    }

    private void PressAction(int action, bool held, bool tapped)
    {
        actionHeld[action] |= held;
        actionTapped[action] |= tapped;
        Press((int)PlayerActions.GameKey((PlayerAction)action), held, tapped);
    }

    private void Rebuild()
    {
        var b = bindings ?? throw new InvalidOperationException("KeyRouter is reached through KeyRouter.Of(engine)");
        if (builtAt == b.Version)
            return;
        builtAt = b.Version;
        Array.Fill(actionOfKey, -1);
        Array.Fill(actionOfPad, -1);
        Array.Fill(passesAsItself, true);
        passesAsItself[0] = false;
        foreach (var action in PlayerActions.All)
        {
            passesAsItself[(int)PlayerActions.GameKey(action)] = false;
            for (int s = 0; s < KeyBindings.KeySlots; s++)
                if (b.KeyAt(action, s) is var key and not Key.None)
                    actionOfKey[(int)key] = (int)action;
            if (b.Pad(action) is var pad and not PadButton.None)
                actionOfPad[(int)pad] = (int)action;
        }
    }
}
