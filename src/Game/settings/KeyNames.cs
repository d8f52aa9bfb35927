/*
 * Turns keys and gamepad buttons into the short words shown to the player. Key words come from a
 * table filled once, when the class is first initialised, so a lookup is an array read indexed by
 * the key's numeric value. Button words are chosen on each call from the button and the pad's
 * family, which KindOf works out from the driver's name for the pad.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The words for a key or a gamepad button, as the settings dialog, the HUD and the help show them.</summary>
public static class KeyNames
{
    private static readonly string[] KeyWordTable = BuildKeyWords();

    /// <summary>A key's name: "X", "F11", "Up", "Page Up", "Left Shift"; "none" for <see cref="Key.None"/>.</summary>
    public static string Of(Key key)
    {
        // The enum's number is the table index, so naming a listed key builds no string.
        int i = (int)key;
        // A value outside the table, such as a negative one cast to Key, falls back to the enum's
        // own text instead of throwing.
        return i >= 0 && i < KeyWordTable.Length ? KeyWordTable[i] : key.ToString();
    }

    /// <summary>A button's name on a gamepad of <paramref name="kind"/>; "none" for <see cref="PadButton.None"/>.</summary>
    public static string Of(PadButton button, PadKind kind) => button switch
    {
        PadButton.None => "none",
        PadButton.FaceDown => kind switch { PadKind.PlayStation => "Cross", PadKind.Nintendo => "B", _ => "A" },
        PadButton.FaceRight => kind switch { PadKind.PlayStation => "Circle", PadKind.Nintendo => "A", _ => "B" },
        PadButton.FaceLeft => kind switch { PadKind.PlayStation => "Square", PadKind.Nintendo => "Y", _ => "X" },
        PadButton.FaceUp => kind switch { PadKind.PlayStation => "Triangle", PadKind.Nintendo => "X", _ => "Y" },
        PadButton.LeftBumper => kind switch { PadKind.PlayStation => "L1", PadKind.Nintendo => "L", _ => "LB" },
        PadButton.RightBumper => kind switch { PadKind.PlayStation => "R1", PadKind.Nintendo => "R", _ => "RB" },
        PadButton.LeftTrigger => kind switch { PadKind.PlayStation => "L2", PadKind.Nintendo => "ZL", _ => "LT" },
        PadButton.RightTrigger => kind switch { PadKind.PlayStation => "R2", PadKind.Nintendo => "ZR", _ => "RT" },
        PadButton.Back => kind switch { PadKind.PlayStation => "Share", PadKind.Nintendo => "Minus", _ => "Back" },
        PadButton.Start => kind switch { PadKind.PlayStation => "Options", PadKind.Nintendo => "Plus", _ => "Start" },
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftStick => kind == PadKind.PlayStation ? "L3" : "Left stick",
        PadButton.RightStick => kind == PadKind.PlayStation ? "R3" : "Right stick",
        _ => button.ToString(),
    };

    /// <summary>The family of a gamepad from the name its driver gives it (raylib's GetGamepadName).</summary>
    public static PadKind KindOf(string? padName)
    {
        // A null or blank name ends here, so the searches below always have text to look in.
        if (string.IsNullOrWhiteSpace(padName))
            return PadKind.Generic;
        // Ordinal matching ignores case without depending on the player's culture, so "XBOX" and
        // "Xbox" both match "xbox".
        static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);
        if (Has(padName, "xbox") || Has(padName, "x-box") || Has(padName, "microsoft") || Has(padName, "xinput"))
            return PadKind.Xbox;
        if (Has(padName, "playstation") || Has(padName, "dualshock") || Has(padName, "dualsense") ||
            Has(padName, "sony") || Has(padName, "ps3") || Has(padName, "ps4") || Has(padName, "ps5"))
            return PadKind.PlayStation;
        // The first family to match wins, so the order of the tests matters: "PS4 Pro Controller"
        // has already returned PlayStation before "pro controller" is tried here.
        if (Has(padName, "nintendo") || Has(padName, "switch") || Has(padName, "joy-con") || Has(padName, "pro controller"))
            return PadKind.Nintendo;
        // An unrecognised pad gets the same words as an Xbox one, since Of gives both its fallback
        // arms, such as "A" and "LB".
        return PadKind.Generic;
    }

    private static string[] BuildKeyWords()
    {
        var keys = Enum.GetValues<Key>();
        // One more than the highest key value, so that key has a slot too: a highest value of 300
        // needs 301 slots. This relies on no key being negative.
        var words = new string[keys.Max(k => (int)k) + 1];
        foreach (var k in keys)
        {
            // Digit keys are named by their distance from Alpha0, so Alpha7 gives '0' + 7, "7";
            // Alpha0 to Alpha9 must stay consecutive and ascending. A key without an arm here
            // shows its enum name, as X does.
            words[(int)k] = k switch
            {
                Key.None => "none",
                Key.Escape => "Esc",
                Key.LeftArrow => "Left",
                Key.RightArrow => "Right",
                Key.UpArrow => "Up",
                Key.DownArrow => "Down",
                Key.LeftShift => "Left Shift",
                Key.RightShift => "Right Shift",
                Key.LeftControl => "Left Ctrl",
                Key.PageUp => "Page Up",
                Key.PageDown => "Page Down",
                Key.Comma => "Comma",
                Key.Period => "Period",
                Key.Minus => "Minus",
                Key.Equals => "Equals",
                >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
                _ => k.ToString(),
            };
        }
        return words;
    }
}
