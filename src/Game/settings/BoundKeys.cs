using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Texts that name keys (the HUD's key line, tilt line and fire hint, How to Play's controls page) written for the default bindings,
/// told in the player's own: each phrase that names a default key or button ("X  fire", "W / S", "A / Y") is
/// replaced by the same phrase with the key bound now, and a text whose keys are all at their defaults comes
/// back as it is. Gamepad buttons are named as the gamepad in use names them.
/// </summary>
public static class BoundKeys
{
    private const PlayerAction Up = PlayerAction.FlyUp, Down = PlayerAction.FlyDown;

    private static readonly PlayerAction[] Drive =
        [PlayerAction.Forward, PlayerAction.Back, PlayerAction.SteerLeft, PlayerAction.SteerRight];

    private static readonly (string Default, PlayerAction[] Actions, Func<KeyBindings, string> Now)[] Phrases =
    [
        // The longest first, so a short phrase never eats into a longer one.
        ("W / S, PageUp / PageDown or Space / Enter", [Up, Down], b => $"{b.KeyWords(PlayerAction.FlyUp)} / {b.KeyWords(PlayerAction.FlyDown)}"),
        ("Left / Right steer and Up / Down push", [PlayerAction.SteerLeft, PlayerAction.SteerRight, PlayerAction.Forward, PlayerAction.Back], b =>
            $"{b.FirstKey(PlayerAction.SteerLeft)} / {b.FirstKey(PlayerAction.SteerRight)} steer and " +
            $"{b.FirstKey(PlayerAction.Forward)} / {b.FirstKey(PlayerAction.Back)} push"),
        ("Arrow keys", Drive, b => Arrows(b) ?? "Arrow keys"),
        ("the arrow keys", Drive, b => Arrows(b) is { } keys ? "the keys " + keys : "the arrow keys"),
        ("Arrows", Drive, b => Arrows(b) ?? "Arrows"),
        ("W / S", [Up, Down], b => $"{b.FirstKey(PlayerAction.FlyUp)} / {b.FirstKey(PlayerAction.FlyDown)}"),
        ("X: fire", [PlayerAction.Fire], b => $"{b.FirstKey(PlayerAction.Fire)}: fire"),
        ("X  fire", [PlayerAction.Fire], b => $"{b.FirstKey(PlayerAction.Fire)}  fire"),
        ("hold X", [PlayerAction.Fire], b => $"hold {b.FirstKey(PlayerAction.Fire)}"),
        ("R: next weapon", [PlayerAction.NextWeapon], b => $"{b.FirstKey(PlayerAction.NextWeapon)}: next weapon"),
        ("R  weapon", [PlayerAction.NextWeapon], b => $"{b.FirstKey(PlayerAction.NextWeapon)}  weapon"),
        ("Shift: handbrake", [PlayerAction.Handbrake], b => Handbrake(b) + ": handbrake"),
        ("Q / E: tilt", [PlayerAction.TiltLeft, PlayerAction.TiltRight], b => $"{b.FirstKey(PlayerAction.TiltLeft)} / {b.FirstKey(PlayerAction.TiltRight)}: tilt"),
        ("Q / E tilt", [PlayerAction.TiltLeft, PlayerAction.TiltRight], b => $"{b.FirstKey(PlayerAction.TiltLeft)} / {b.FirstKey(PlayerAction.TiltRight)} tilt"),
        ("F: the MODE button", [PlayerAction.Mode], b => $"{b.FirstKey(PlayerAction.Mode)}: the MODE button"),
        ("F  mode", [PlayerAction.Mode], b => $"{b.FirstKey(PlayerAction.Mode)}  mode"),
        ("F11: full screen", [PlayerAction.FullScreen], b => $"{b.FirstKey(PlayerAction.FullScreen)}: full screen"),
        ("F12: screenshot", [PlayerAction.Screenshot], b => $"{b.FirstKey(PlayerAction.Screenshot)}: screenshot"),
        ("A / Y: height up / down", [Up, Down], b => $"{b.PadWords(PlayerAction.FlyUp)} / {b.PadWords(PlayerAction.FlyDown)}: height up / down"),
        ("X: handbrake", [PlayerAction.Handbrake], b => $"{b.PadWords(PlayerAction.Handbrake)}: handbrake"),
        ("B: back, pause", [], b => $"{b.PadWords(PlayerAction.Pause)}: back, pause"),
    ];

    /// <summary><paramref name="text"/> told in the bindings of <paramref name="bindings"/>.</summary>
    public static string Follow(string text, KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(bindings);
        string result = text;
        var taken = new List<(int Start, int End)>();
        foreach (var (phrase, actions, now) in Phrases)
        {
            if (AtDefaults(bindings, actions))
                continue;
            int at = 0;
            while ((at = result.IndexOf(phrase, at, StringComparison.Ordinal)) >= 0)
            {
                if (Overlaps(taken, at, at + phrase.Length))
                {
                    at += phrase.Length;
                    continue;
                }
                string replacement = now(bindings);
                result = string.Concat(result.AsSpan(0, at), replacement, result.AsSpan(at + phrase.Length));
                Shift(taken, at, replacement.Length - phrase.Length);
                taken.Add((at, at + replacement.Length));
                at += replacement.Length;
            }
        }
        return string.Equals(result, text, StringComparison.Ordinal) ? text : result;
    }

    /// <summary>As <see cref="Follow(string, KeyBindings)"/>, in the current engine's bindings.</summary>
    public static string Follow(string text) => Follow(text, KeyBindings.Current);

    /// <summary>"Arrows" while the four drive keys are the arrows (the words say so), else the four keys; null for the first.</summary>
    private static string? Arrows(KeyBindings b)
    {
        if (b.KeyAt(PlayerAction.Forward, 0) == Key.UpArrow && b.KeyAt(PlayerAction.Back, 0) == Key.DownArrow &&
            b.KeyAt(PlayerAction.SteerLeft, 0) == Key.LeftArrow && b.KeyAt(PlayerAction.SteerRight, 0) == Key.RightArrow)
            return null;
        return $"{b.FirstKey(PlayerAction.Forward)} {b.FirstKey(PlayerAction.SteerLeft)} {b.FirstKey(PlayerAction.Back)} {b.FirstKey(PlayerAction.SteerRight)}";
    }

    private static string Handbrake(KeyBindings b) =>
        b.KeyAt(PlayerAction.Handbrake, 0) == Key.LeftShift && b.KeyAt(PlayerAction.Handbrake, 1) == Key.RightShift
            ? "Shift"
            : b.FirstKey(PlayerAction.Handbrake);

    /// <summary>Whether every one of <paramref name="actions"/> has its default keys and button (an empty list: the pad's kind names A, B, X, Y so).</summary>
    private static bool AtDefaults(KeyBindings b, PlayerAction[] actions)
    {
        if (b.PadKind != PadKind.Generic && b.PadKind != PadKind.Xbox)
            return false;
        foreach (var a in actions)
            if (!b.IsDefault(a))
                return false;
        return true;
    }

    private static bool Overlaps(List<(int Start, int End)> taken, int start, int end)
    {
        foreach (var (s, e) in taken)
            if (start < e && s < end)
                return true;
        return false;
    }

    private static void Shift(List<(int Start, int End)> taken, int at, int by)
    {
        for (int i = 0; i < taken.Count; i++)
            if (taken[i].Start > at)
                taken[i] = (taken[i].Start + by, taken[i].End + by);
    }
}

/// <summary>
/// Keeps a label's text in the player's bindings: the text as written for the default keys is kept here, and
/// the label says it in the bindings bound now, again whenever they change.
/// </summary>
public sealed class FollowBindings : Component
{
    public Text label = null!;
    public string written = "";

    private int shownAt = -1;

    public static FollowBindings On(Text label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var f = label.SceneObject.AddComponent<FollowBindings>();
        f.label = label;
        f.written = label.Content;
        return f;
    }

    protected override void OnFrame()
    {
        var bindings = KeyBindings.Of(SceneObject.Engine);
        if (bindings.Version == shownAt && shownAt >= 0)
            return;
        shownAt = bindings.Version;
        label.Content = BoundKeys.Follow(written, bindings);
    }
}
