using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Keyboard play of a canvas's buttons: Tab (Shift+Tab back), and the arrow keys where they are free, move a
/// highlight over the buttons a pointer could reach now (visible, interactable, not covered by a dialog above
/// them), and Enter (or Space where it is free) clicks the highlighted one, or the first reachable one while none is
/// highlighted; the highlight stays on a button that is still there after its click. Only buttons under the given roots take part; the search runs only when such a key goes down, so
/// steady play costs nothing.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>Buttons under these objects take part (the canvas's screens and dialogs).</summary>
    public SceneObject[] roots = Array.Empty<SceneObject>();

    /// <summary>The arrow keys move the highlight too (not in a level, where they steer the car).</summary>
    public bool arrowKeys = true;

    /// <summary>Space clicks as Enter does (not in a level, where it raises the height slider).</summary>
    public bool spaceClicks = true;

    /// <summary>A screen on which Space clicks as Enter does even where it is not free elsewhere (a briefing over the held car).</summary>
    public SceneObject? spaceRoot;

    private readonly List<Button> candidates = new();
    private readonly List<Button> reachable = new();
    private Button? focused;
    private Color focusedColour;

    /// <summary>The highlighted button, or null.</summary>
    public Button? Focused => focused;

    protected override void OnFrame()
    {
        // The object's own engine's input, looked up once.
        var input = SceneObject.Engine.Input;
        bool back = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        int move = 0;
        if (input.WentDown(Key.Tab))
            move = back ? -1 : 1;
        else if (arrowKeys && (input.WentDown(Key.DownArrow) || input.WentDown(Key.RightArrow)))
            move = 1;
        else if (arrowKeys && (input.WentDown(Key.UpArrow) || input.WentDown(Key.LeftArrow)))
            move = -1;
        bool click = input.WentDown(Key.Enter) || (spaceClicks || spaceRoot is { ActiveInHierarchy: true }) && input.WentDown(Key.Space);
        if (move == 0 && !click)
        {
            if (focused != null && !focused.IsActiveAndEnabled)
                Blur();
            return;
        }

        CollectReachable();
        int at = focused is null ? -1 : reachable.IndexOf(focused);
        if (at < 0 && focused != null)
            Blur();
        if (move != 0 && reachable.Count > 0)
        {
            int next = at < 0 ? (move > 0 ? 0 : reachable.Count - 1) : ((at + move) % reachable.Count + reachable.Count) % reachable.Count;
            Focus(reachable[next]);
        }
        else if (click && reachable.Count > 0)
        {
            var target = at >= 0 ? reachable[at] : reachable[0];
            bool wasFocused = at >= 0;
            Blur();
            target.SimulateClick();
            // A highlighted button that is still there after its click keeps the highlight (a settings value
            // pressed again and again); one a dialog now covers, or that went away, loses it.
            if (wasFocused)
            {
                reachable.Clear();
                CollectReachable();
                if (reachable.Contains(target))
                    Focus(target);
            }
        }
        reachable.Clear();
    }

    protected override void OnDeactivated() => Blur();

    private void CollectReachable()
    {
        candidates.Clear();
        reachable.Clear();
        var order = SceneObject.Engine.Ui.CollectDrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is Button { Interactable: true } b && UnderRoots(b.SceneObject))
                candidates.Add(b);
        }
        // The draw order list is the UI's own and hit tests refill it, so test only once it is copied.
        var ui = SceneObject.Engine.Ui;
        float w = ui.ScreenWidth, h = ui.ScreenHeight;
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            var c = b.ScreenRect.Center;
            if (c.X < 0f || c.Y < 0f || c.X > w || c.Y > h)
                continue;
            var hit = ui.HitTest(c);
            if (hit != null && (hit == b || hit.GetComponentInParent<Button>() == b))
                reachable.Add(b);
        }
        candidates.Clear();
    }

    private bool UnderRoots(SceneObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            for (int i = 0; i < roots.Length; i++)
            {
                if (roots[i] == t.SceneObject)
                    return true;
            }
        }
        return false;
    }

    private void Focus(Button b)
    {
        if (focused == b)
            return;
        Blur();
        focused = b;
        focusedColour = b.Color;
        b.Color = Color.Lerp(focusedColour, Color.White, 0.45f) with { A = 1f };
    }

    private void Blur()
    {
        if (focused is { IsDestroyed: false })
            focused.Color = focusedColour;
        focused = null;
    }
}
