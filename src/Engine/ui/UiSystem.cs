using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// The widget side of the screen: canvases, the screen size, and pointers turned into button presses,
/// clicks and slider drags. Runs at the start of each frame.
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, Widget> captured = new();
    private readonly List<Widget> drawOrder = new();
    private readonly List<int> releasedScratch = new();
    private bool orderDirty = true;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    public float ScreenWidth { get; set; } = 1280;
    public float ScreenHeight { get; set; } = 720;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c))
            canvases.Add(c);
        orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        orderDirty = true;
    }

    /// <summary>
    /// Every active widget in drawing order: canvases by sort order, then depth first, later siblings on top.
    /// The list is reused; do not keep it.
    /// </summary>
    public IReadOnlyList<Widget> CollectDrawOrder()
    {
        drawOrder.Clear();
        if (orderDirty)
        {
            canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
            orderDirty = false;
        }
        for (int i = 0; i < canvases.Count; i++)
            Collect(canvases[i].Transform);
        return drawOrder;
    }

    /// <summary>Forgets the last draw order (a scene unload): it would keep the old scene's widgets, and the scene with them.</summary>
    internal void DropDrawOrder() => drawOrder.Clear();

    private void Collect(Transform t)
    {
        var go = t.SceneObject;
        if (!go.ActiveInHierarchy)
            return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.IsActiveAndEnabled)
                drawOrder.Add(w);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i]);
    }

    /// <summary>The topmost widget under a screen point that stops pointers, or null.</summary>
    public Widget? HitTest(Vector2 screenPoint)
    {
        var order = CollectDrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var w = order[i];
            if (!w.TakesPointer)
                continue;
            if (w.ScreenRect.Contains(screenPoint))
                return w;
        }
        return null;
    }

    private static Widget? Interactive(Widget? hit)
    {
        if (hit is null)
            return null;
        if (hit is Button or Slider)
            return hit;
        var b = hit.GetComponentInParent<Button>();
        if (b != null)
            return b;
        return hit.GetComponentInParent<Slider>();
    }

    internal void ProcessPointers()
    {
        var pointers = engine.Input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.Pressed)
            {
                var target = Interactive(HitTest(p.Position));
                if (target is Button { Interactable: true } b)
                {
                    captured[p.Id] = b;
                    Press(b);
                }
                else if (target is Slider { Interactable: true } s)
                {
                    captured[p.Id] = s;
                    s.IsDragged = true;
                    Drag(s, p.Position);
                }
            }
            else if (p.Down && captured.TryGetValue(p.Id, out var w) && w is Slider s && s.IsActiveAndEnabled)
            {
                Drag(s, p.Position);
            }
            if (p.Released && captured.Remove(p.Id, out var released))
            {
                if (released is Button b)
                {
                    bool inside = b.IsActiveAndEnabled && b.ScreenRect.Contains(p.Position);
                    if (b.IsPressed && !b.IsDestroyed)
                        Release(b, inside && b.Interactable);
                }
                else if (released is Slider s)
                {
                    s.IsDragged = false;
                }
            }
        }
        // A widget that went away while held lets go. One that was destroyed (its scene was replaced) is
        // dropped without events: its handlers belong to a scene that no longer runs.
        releasedScratch.Clear();
        foreach (var kv in captured)
        {
            if (!kv.Value.IsActiveAndEnabled)
                releasedScratch.Add(kv.Key);
        }
        foreach (var id in releasedScratch)
        {
            if (captured.Remove(id, out var w))
            {
                if (w is Button b && b.IsPressed)
                {
                    if (b.IsDestroyed)
                        b.IsPressed = false;
                    else
                        Release(b, false);
                }
                if (w is Slider s)
                    s.IsDragged = false;
            }
        }
    }

    // Each event is guarded on its own: a failing handler is logged and the pointer handling goes on.
    // (No closures here: a held slider is dragged every frame.)
    private void Press(Button b)
    {
        try { b.RaisePress(); }
        catch (Exception e) { engine.ReportException(b, "Press", e); }
    }

    private void Release(Button b, bool click)
    {
        try { b.RaiseRelease(click); }
        catch (Exception e) { engine.ReportException(b, click ? "Click" : "Release", e); }
    }

    private void Drag(Slider s, Vector2 position)
    {
        try { s.SetFromScreen(position); }
        catch (Exception e) { engine.ReportException(s, "ValueChanged", e); }
    }
}
