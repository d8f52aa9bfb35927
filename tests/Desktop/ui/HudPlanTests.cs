using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// Which widgets the HUD draws from its cached layer, and when the layer is built again, without a window: widgets
/// with made-up looks, a frame being the widgets tracked in their drawing order.
/// </summary>
public class HudPlanTests
{
    private const int Settle = HudPlan.SettleFrames;

    private static WidgetLook Look(float x, float y, uint colour = 0xffffffff, int version = 0) =>
        new(WidgetLook.Kinds.Panel, new Rect(x, y, 100, 40), 1f, colour, 0, 0, 0, 0, 0, 0, version, 0);

    private static Rect Bounds(in WidgetLook look) => look.Rect;

    /// <summary>One frame: the widgets in this order with these looks; gives whether the layer was built.</summary>
    private static bool Frame(HudPlan plan, (Widget W, WidgetLook Look)[] widgets, int width = 1280, int height = 720)
    {
        plan.Begin();
        foreach (var (w, look) in widgets)
            if (plan.Track(w, look))
                plan.SetBounds(Bounds(look));
        plan.Finish(width, height);
        return plan.NeedsBuild;
    }

    private static Widget NewPanel(string name) => new SceneObject(name).AddComponent<Panel>();

    private static HeadlessHost Host() =>
        new(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fc-hudplan-" + Guid.NewGuid()) });

    [Fact]
    public void A_widget_enters_the_layer_once_settled_and_leaves_it_in_the_frame_it_changes()
    {
        using var host = Host();
        var a = NewPanel("a");
        var b = NewPanel("b");
        var frame = new[] { (a, Look(0, 0)), (b, Look(200, 0)) };
        var plan = new HudPlan();
        for (int i = 0; i < Settle; i++)
        {
            Frame(plan, frame);
            Assert.True(plan.CachedCount == 0, $"cached after {i + 1} frames, before settling");
        }
        Assert.True(Frame(plan, frame), "the layer is not built once the widgets settled");
        Assert.Equal(2, plan.CachedCount);
        int builds = 0;
        for (int i = 0; i < 10; i++)
            builds += Frame(plan, frame) ? 1 : 0;
        Assert.True(builds == 0, $"built {builds} times in 10 frames with nothing changed");

        // Each kind of change of the first widget: colour, place, text version, hidden for a frame.
        var changes = new (string What, (Widget, WidgetLook)[] Next)[]
        {
            ("colour", [(a, Look(0, 0, 0xff0000ff)), (b, Look(200, 0))]),
            ("place", [(a, Look(1, 0)), (b, Look(200, 0))]),
            ("text", [(a, Look(0, 0, version: 1)), (b, Look(200, 0))]),
            ("hidden", [(b, Look(200, 0))]),
        };
        foreach (var (what, next) in changes)
        {
            plan = new HudPlan();
            for (int i = 0; i <= Settle; i++)
                Frame(plan, frame);
            Assert.True(Frame(plan, next), $"a {what} change did not rebuild the layer");
            Assert.True(plan.CachedCount == 1, $"{plan.CachedCount} widgets cached after a {what} change of one of two");
            Assert.True(plan.IsCached(next.Length - 1), $"the unchanged widget left the layer after a {what} change");
            // Shown again as it was, it is new: it may have been anywhere meanwhile.
            Assert.False(Frame(plan, frame) && plan.CachedCount == 2, $"back in the layer right after a {what} change");
        }
    }

    [Fact]
    public void Order_screen_size_and_overlap_with_live_widgets_decide_the_layer()
    {
        using var host = Host();
        var a = NewPanel("a");
        var b = NewPanel("b");
        var moving = NewPanel("moving");
        var plan = new HudPlan();
        var still = new[] { (a, Look(0, 0)), (b, Look(200, 0)) };
        for (int i = 0; i <= Settle; i++)
            Frame(plan, still);
        Assert.True(Frame(plan, [(b, Look(200, 0)), (a, Look(0, 0))]), "two cached widgets swapped in order and the layer was kept");
        Assert.True(Frame(plan, [(b, Look(200, 0)), (a, Look(0, 0))], 1280, 800), "the screen size changed and the layer was kept");

        // A widget moving every frame below the others: the one it passes under is drawn live over it, the other stays cached.
        plan = new HudPlan();
        for (int i = 0; i <= Settle + 5; i++)
            Frame(plan, [(moving, Look(i, 100)), (a, Look(0, 0)), (b, Look(150, 100))]);
        Assert.True(plan.IsCached(1), "a widget away from the moving one is not cached");
        Assert.False(plan.IsCached(2), "a widget over a live one below it is cached: their overlap would blend in the wrong order");
        Assert.False(plan.IsCached(0), "a widget that moves every frame is cached");
        // Over a live one above it is fine: the layer is drawn first.
        plan = new HudPlan();
        for (int i = 0; i <= Settle + 5; i++)
            Frame(plan, [(b, Look(400, 100)), (moving, Look(300 + i, 100))]);
        Assert.True(plan.IsCached(0), "a widget under a live one above it is not cached");
    }
}
