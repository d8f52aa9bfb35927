using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>
/// Components switched off and on again, by a hook earlier in the same frame or between frames: the hook
/// loops pass over the switched-off ones from flags kept beside each list, and those flags must follow
/// every switch.
/// </summary>
public class HookSwitchTests
{
    /// <summary>Writes which of its hooks ran, per frame.</summary>
    public sealed class Target : Component
    {
        public Journal J = null!;

        private string F => "f" + SceneObject.Engine.Clock.FrameCount;

        protected internal override void OnPhysicsStep() => J.Add(F + " fixed");
        protected internal override void OnFrame() => J.Add(F + " update");
        protected internal override void OnLateFrame() => J.Add(F + " late");
        protected internal override void OnGuiPass() => J.Add(F + " gui");
    }

    /// <summary>Sits before the target in every hook list and switches it in its per-frame hook.</summary>
    private sealed class Switcher : Component
    {
        public Target Target = null!;
        public Action<Target>?[] ByFrame = Array.Empty<Action<Target>?>();

        protected internal override void OnFrame()
        {
            long f = SceneObject.Engine.Clock.FrameCount - 2;
            if (f >= 0 && f < ByFrame.Length)
                ByFrame[f]?.Invoke(Target);
        }

        protected internal override void OnLateFrame() { }
        protected internal override void OnPhysicsStep() { }
        protected internal override void OnGuiPass() { }
    }

    private static Target Off(Target t)
    {
        t.Enabled = false;
        return t;
    }

    private static Target On(Target t)
    {
        t.Enabled = true;
        return t;
    }

    private static SceneObject Spacer(Target t) => t.Transform.Parent!.Find("spacer")!.SceneObject;

    // What the switcher does in frames 2, 3 and 4, each time before the target's per-frame hook (and after its
    // physics step), and which of the target's hooks ran in frames 2 to 5.
    public static TheoryData<string, Action<Target>?[], string> Switches => new()
    {
        { "component off, then on", [t => Off(t), t => On(t)], "f2fixed f3(0 fixed, 1 update, 1 late, 2 gui) f4 f5" },
        { "object off, then on", [t => t.SceneObject.SetActive(false), t => t.SceneObject.SetActive(true)], "f2fixed f3(0 fixed, 1 update, 1 late, 2 gui) f4 f5" },
        { "parent off, then on", [t => t.Transform.Parent!.SceneObject.SetActive(false), t => t.Transform.Parent!.SceneObject.SetActive(true)], "f2fixed f3(0 fixed, 1 update, 1 late, 2 gui) f4 f5" },
        { "off and on in one hook", [t => On(Off(t))], "f2 f3 f4 f5" },
        { "object off and on in one hook", [t => { t.SceneObject.SetActive(false); t.SceneObject.SetActive(true); }], "f2 f3 f4 f5" },
        { "off for good", [t => Off(t)], "f2fixed" },
        { "destroyed at once", [t => SceneObject.DestroyNow(t.SceneObject)], "f2fixed" },
        { "destroyed at the end of the frame", [t => SceneObject.Destroy(t.SceneObject)], "f2" },
        { "component destroyed at the end of the frame", [t => SceneObject.Destroy(t)], "f2" },
        // An object before it leaves the lists at the end of frame 2, so the target, switched off then, moves up in
        // every list before it is switched on again.
        { "off, the lists closed up, on", [t => { SceneObject.Destroy(Spacer(t)); Off(t); }, t => On(t)], "f2fixed f3(0 fixed, 1 update, 1 late, 2 gui) f4 f5" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switched_component_runs_its_hooks_exactly_while_it_is_on(
        string name, Action<Target>?[] byFrame, string expected)
    {
        _ = name;
        var j = new Journal();
        using var fx = new EngineFixture().Scene(_ =>
        {
            var switcher = new SceneObject("switcher").AddComponent<Switcher>();
            var parent = new SceneObject("parent");
            var spacer = new SceneObject("spacer").AddComponent<Target>();
            spacer.J = new Journal();
            spacer.Transform.SetParent(parent.Transform, worldPositionStays: false);
            var target = new SceneObject("target").AddComponent<Target>();
            target.Transform.SetParent(parent.Transform, worldPositionStays: false);
            target.J = j;
            switcher.Target = target;
            switcher.ByFrame = byFrame;
        });
        j.Clear();
        fx.Step(5);

        Assert.Equal(expected, Summary(j, 5));
    }

    [Fact]
    public void A_component_added_by_a_hook_waits_for_the_next_frame()
    {
        var j = new Journal();
        using var fx = new EngineFixture().Scene(_ =>
        {
            var adder = new SceneObject("adder").AddComponent<Adder>();
            adder.J = j;
        });
        j.Clear();
        fx.Step(4);

        // Not started in time for the physics step of the frame after: it starts after the physics steps.
        Assert.Equal("f3(0 fixed, 1 update, 1 late, 2 gui) f4", Summary(j, 4));
    }

    private sealed class Adder : Component
    {
        public Journal J = null!;
        private bool added;

        protected internal override void OnFrame()
        {
            if (added || SceneObject.Engine.Clock.FrameCount != 2)
                return;
            added = true;
            // Many at once, so the hook lists grow into new arrays while they are being walked.
            for (int i = 0; i < 40; i++)
            {
                var t = new SceneObject("added " + i).AddComponent<Target>();
                t.J = i == 39 ? J : new Journal();
            }
        }
    }

    // Per frame from the second (the first starts the components after its physics step): "fN" when every hook ran (physics, per-frame, late, both GUI passes), "fNfixed" when only the
    // physics step did, nothing when none did; anything else is written out in full.
    private static string Summary(Journal j, int frames)
    {
        var parts = new List<string>();
        for (int f = 2; f <= frames; f++)
        {
            string F = "f" + f;
            int fixedRuns = j.Count(F + " fixed"), updates = j.Count(F + " update"), lates = j.Count(F + " late"), guis = j.Count(F + " gui");
            if (fixedRuns == 1 && updates == 1 && lates == 1 && guis == 2)
                parts.Add(F);
            else if (fixedRuns == 1 && updates == 0 && lates == 0 && guis == 0)
                parts.Add(F + "fixed");
            else if (fixedRuns + updates + lates + guis > 0)
                parts.Add($"{F}({fixedRuns} fixed, {updates} update, {lates} late, {guis} gui)");
        }
        return string.Join(' ', parts);
    }
}
