/*
 * Lets the player rebind actions through a grid of cells, one row per action, laid out once by
 * Build. Pressing a cell calls Await, which starts a capture on the engine's KeyRouter; OnFrame
 * polls for the captured key or button and hands it to Take, which changes KeyBindings or reports
 * a refusal. The wait lives in waitingFor and waitingSlot, and Cancel has to end it before another
 * begins. Captions are not written where bindings change: OnFrame redraws them all when the
 * bindings' Version differs from shownAt.
 */
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// The settings' CONTROLS page: every action with its keys and its gamepad button, each a button. Pressing
/// one waits for the new key (or gamepad button): Esc or B gives up, Backspace empties the slot; a key another
/// action holds is refused with a line that names that action. RESET TO DEFAULTS puts every binding back.
/// The gamepad's buttons are named as the gamepad in use names them.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string ResetButtonName = "ControlsResetButton";
    public const string MessageName = "ControlsMessage";

    public const string Waiting = "press...";

    private const float Top = 176, Step = 41, RowH = 37, NameW = 176, CellW = 84, PadW = 108, Gap = 6;
    /// <summary>
    /// Build draws headers for two columns, so the layout holds 16 actions. Index 16 would land in
    /// column 2 at x = 40 + 2 * 580 = 1200, with no header above it.
    /// </summary>
    private const int RowsPerColumn = 8;

    // ----- set by Build -----
    public Button[,] keyCells = new Button[0, 0];
    public Button[] padCells = [];
    public Text message = null!;

    private Text[,] keyCaptions = new Text[0, 0];
    private Text[] padCaptions = [];
    /// <summary>
    /// The bindings version the captions were last drawn from. Setting it to -1 asks OnFrame for a
    /// redraw even when no binding changed; it starts there because Build leaves the captions
    /// empty.
    /// </summary>
    private int shownAt = -1;
    private PlayerAction waitingFor;
    private int waitingSlot = -2; // -2: not waiting, -1: the gamepad cell, 0..: a key slot

    /// <summary>The name of an action's key cell ("FireKey1") or, with slot -1, its gamepad cell ("FirePad").</summary>
    public static string CellName(PlayerAction action, int slot) =>
        slot < 0 ? action + "Pad" : action + "Key" + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static ControlsPage Build(SceneObject page)
    {
        var c = page.AddComponent<ControlsPage>();
        var t = page.Transform;
        int n = PlayerActions.Count;
        c.keyCells = new Button[n, KeyBindings.KeySlots];
        c.keyCaptions = new Text[n, KeyBindings.KeySlots];
        c.padCells = new Button[n];
        c.padCaptions = new Text[n];
        for (int col = 0; col < 2; col++)
        {
            float x = X(col, 0);
            UiKit.Label(t, "ControlsKeysHeader" + col, "KEYS", 20, Palette.Gold, TextAlign.Center, 0, 0, x + NameW + Gap,
                Top - 32, KeyBindings.KeySlots * (CellW + Gap) - Gap, 28);
            UiKit.Label(t, "ControlsPadHeader" + col, "GAMEPAD", 20, Palette.Gold, TextAlign.Center, 0, 0,
                x + NameW + Gap + KeyBindings.KeySlots * (CellW + Gap), Top - 32, PadW, 28);
        }
        for (int i = 0; i < n; i++)
        {
            var action = PlayerActions.All[i];
            int col = i / RowsPerColumn, row = i % RowsPerColumn;
            float y = Top + row * Step;
            UiKit.Label(t, action + "Name", PlayerActions.Words(action), 20, Palette.Text, TextAlign.Left, 0, 0, X(col, 0), y, NameW, RowH);
            for (int s = 0; s < KeyBindings.KeySlots; s++)
            {
                // The press handler needs its own copy: a for loop has one shared s, which would
                // equal KeySlots by the time a cell is pressed.
                int slot = s;
                var b = UiKit.Button(t, CellName(action, s), "", 0, 0, X(col, 0) + NameW + Gap + s * (CellW + Gap), y, CellW, RowH,
                    Palette.Blue, Palette.BlueDark, 20, () => c.Await(action, slot));
                b.CornerRadius = 8;
                // A fixed cell gets the same colour pressed or not, so it doesn't look changeable.
                // It still calls Await, which answers with a message.
                if (KeyBindings.IsFixed(action, s))
                    b.Color = b.PressedColor = Palette.SlateDark;
                c.keyCells[i, s] = b;
                c.keyCaptions[i, s] = UiKit.Caption(b.Transform, b.SceneObject.Name + "Caption", "", 20);
            }
            var pad = UiKit.Button(t, CellName(action, -1), "", 0, 0, X(col, 0) + NameW + Gap + KeyBindings.KeySlots * (CellW + Gap), y,
                PadW, RowH, Palette.Teal, Palette.TealDark, 20, () => c.Await(action, -1));
            pad.CornerRadius = 8;
            if (KeyBindings.IsPadFixed(action))
                pad.Color = pad.PressedColor = Palette.SlateDark;
            c.padCells[i] = pad;
            c.padCaptions[i] = UiKit.Caption(pad.Transform, pad.SceneObject.Name + "Caption", "", 20);
        }
        // Just below a full column: 176 + 8 * 41 + 4 = 508.
        float resetY = Top + RowsPerColumn * Step + 4;
        c.message = UiKit.Label(t, MessageName, "Press a key or a button to change it.", 20, Palette.Muted, TextAlign.Left, 0, 0,
            X(0, 0), resetY, 700, 40);
        UiKit.Button(t, ResetButtonName, "RESET TO DEFAULTS", 1, 0, -40, resetY, 300, 40, Palette.Red, Palette.RedDark, 22,
            c.ResetToDefaults);
        return c;
    }

    private static float X(int column, float dx) => 40 + column * 580 + dx;

    /// <summary>Whether a new key or button is awaited.</summary>
    public bool IsWaiting => waitingSlot > -2;

    /// <summary>Waits for the new key of <paramref name="action"/>'s slot (-1: its gamepad button).</summary>
    public void Await(PlayerAction action, int slot)
    {
        var bindings = KeyBindings.Of(SceneObject.Engine);
        // Fixed slots are turned down before Cancel runs, so pressing one leaves a wait on another
        // cell going.
        if (slot >= 0 && KeyBindings.IsFixed(action, slot) || slot < 0 && KeyBindings.IsPadFixed(action))
        {
            Say($"{PlayerActions.Words(action)} always keeps {(slot < 0 ? bindings.PadWords(action) : KeyNames.Of(bindings.KeyAt(action, slot)))}");
            return;
        }
        // Must come before the new slot is stored: Cancel clears waitingSlot, ends the earlier
        // capture and has the earlier cell's caption redrawn.
        Cancel();
        waitingFor = action;
        waitingSlot = slot;
        KeyRouter.Of(SceneObject.Engine).BeginCapture();
        Caption(action, slot).Content = Waiting;
        Say(slot < 0
            ? $"Press the gamepad button for {PlayerActions.Words(action)} (B or Esc: keep it, Backspace: none)"
            : $"Press the new key for {PlayerActions.Words(action)} (Esc: keep it, Backspace: empty the slot)");
    }

    /// <summary>Every binding back to its default.</summary>
    public void ResetToDefaults()
    {
        // Ends a pending wait first, or the next key pressed would be bound over the fresh
        // defaults.
        Cancel();
        KeyBindings.Of(SceneObject.Engine).ResetToDefaults();
        Say("Every key and button is back to its default.");
    }

    protected override void OnDeactivated() => Cancel();

    protected override void OnFrame()
    {
        var engine = SceneObject.Engine;
        // Runs before the version check below, so a binding changed by Take shows in the same
        // frame.
        if (IsWaiting && KeyRouter.Of(engine).TakeCaptured(out var key, out var pad))
            Take(key, pad);
        var bindings = KeyBindings.Of(engine);
        if (bindings.Version != shownAt)
            ShowAll(bindings);
    }

    private void Take(Key key, PadButton pad)
    {
        var bindings = KeyBindings.Of(SceneObject.Engine);
        var action = waitingFor;
        int slot = waitingSlot;
        // The wait is over whatever was pressed. After a refusal too, the player has to press the
        // cell again to retry.
        waitingSlot = -2;
        string words = PlayerActions.Words(action);
        string? refusal;
        // Checked ahead of binding and for both kinds of cell, so Escape and FaceRight can't be
        // assigned here; the same goes for Backspace below.
        if (key == Key.Escape || pad == PadButton.FaceRight)
        {
            Say($"{words} keeps its {(slot < 0 ? "button" : "key")}.");
            shownAt = -1;
            return;
        }
        if (key == Key.Backspace)
        {
            if (slot < 0)
                bindings.ClearPad(action);
            else
                bindings.Clear(action, slot);
            Say($"{words}: {(slot < 0 ? bindings.PadWords(action) : bindings.KeyWords(action))}");
            shownAt = -1;
            return;
        }
        // Input of the wrong kind is refused: a gamepad button pressed for a key slot arrives with
        // key None.
        if (slot < 0)
            refusal = pad == PadButton.None ? "Press a gamepad button, or Esc to keep it" : bindings.BindPad(action, pad);
        else
            refusal = key == Key.None ? "Press a key, or Esc to keep it" : bindings.Bind(action, slot, key);
        if (refusal is null)
            Say($"{words}: {(slot < 0 ? bindings.PadWords(action) : bindings.KeyWords(action))}");
        else
            Say(refusal + ".", warning: true);
        // Needed after a refusal as well, to replace the cell's "press..." with the binding it
        // still has.
        shownAt = -1;
    }

    private void Cancel()
    {
        if (!IsWaiting)
            return;
        waitingSlot = -2;
        KeyRouter.Of(SceneObject.Engine).EndCapture();
        shownAt = -1;
    }

    private void Say(string line, bool warning = false)
    {
        message.Content = line;
        message.Color = warning ? Palette.Warning : Palette.Muted;
    }

    /// <summary>
    /// Indexes by the action's enum value, while Build and ShowAll fill the arrays by position in
    /// PlayerActions.All, so the two orders must agree.
    /// </summary>
    private Text Caption(PlayerAction action, int slot) =>
        slot < 0 ? padCaptions[(int)action] : keyCaptions[(int)action, slot];

    private void ShowAll(KeyBindings bindings)
    {
        shownAt = bindings.Version;
        for (int i = 0; i < PlayerActions.Count; i++)
        {
            var action = PlayerActions.All[i];
            for (int s = 0; s < KeyBindings.KeySlots; s++)
            {
                var k = bindings.KeyAt(action, s);
                keyCaptions[i, s].Content = KeyNames.Of(k);
            }
            padCaptions[i].Content = bindings.PadWords(action);
        }
        // Comes after the loop, which has just overwritten the waiting cell's prompt with its
        // current binding.
        if (IsWaiting)
            Caption(waitingFor, waitingSlot).Content = Waiting;
    }
}
