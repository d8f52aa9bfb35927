/*
 * Drives a headless engine frame by frame and checks scenes, object lookup, templates, named
 * messages and error logging. A test builds its scene in a delegate, hangs actions on the hooks of
 * ActionComponent or uses a small component of its own, steps the fixture, then reads the journal,
 * the object list or the logged errors. Requested scene changes, Destroy calls and first-frame
 * hooks take effect inside a step, so the step between act and assertion matters. The load tests
 * share the pair of scenes from TwoScenes. Failures inside hooks, routines and receivers are
 * expected in the error log, not as exceptions thrown at the test.
 */
using System.Collections;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Scene loading, keeping objects across loads, finding, templates, named messages and failures.</summary>
public class SceneObjectTests
{
    /// <summary>
    /// Registers both builders but loads only scene 0, so the fixture comes back holding the "old-"
    /// objects while "new-b" does not exist until scene 1 is loaded. The name prefixes matter: one
    /// test tells the scenes apart by them. Each object of the first scene writes one line to the
    /// journal when destroyed, which lets tests catch both a missed and a doubled destroy hook.
    /// </summary>
    private static EngineFixture TwoScenes(Journal j)
    {
        var fx = new EngineFixture();
        fx.Host.RegisterScene(0, "first", _ =>
        {
            var a = new SceneObject("old-a").AddComponent<ActionComponent>();
            a.WhenDestroyed = () => j.Add("destroy old-a");
            var parent = new SceneObject("old-parent");
            var child = new SceneObject("old-child", parent.Transform).AddComponent<ActionComponent>();
            child.WhenDestroyed = () => j.Add("destroy old-child");
            parent.AddComponent<ActionComponent>().WhenDestroyed = () => j.Add("destroy old-parent");
        });
        fx.Host.RegisterScene(1, "second", _ =>
        {
            var b = new SceneObject("new-b").AddComponent<ActionComponent>();
            // The action is assigned after AddComponent has returned, yet the load test counts
            // this line once. That works only if components made in a builder wake after the
            // builder has finished.
            b.WhenWoken = () => j.Add("awake new-b");
        });
        fx.Host.Load(0);
        return fx;
    }

    /// <summary>
    /// The request is made in the per-frame hook, the earliest of the three hooks used here, so the
    /// late hook and both GUI passes of the same frame must still run on the old scene. A single
    /// step then has to finish the frame and make the swap.
    /// </summary>
    [Fact]
    public void A_load_request_takes_effect_at_the_end_of_the_frame_and_the_new_scene_runs_from_the_next()
    {
        var j = new Journal();
        using var fx = TwoScenes(j);
        var requester = fx.Host.Get<ActionComponent>("old-a");
        requester.WhenFrame = () =>
        {
            Scenes.Load(1);
            j.Add("requested");
        };
        // Looks the new object up in the same frame as the request, which would show a load that
        // was carried out at once.
        requester.WhenLateFrame = () => j.Add("late old, new exists: " + (SceneObject.Find("new-b") != null));
        requester.WhenGuiPass = () => j.Add("gui old");

        fx.Step();

        // Just the first four lines are compared, because the swap at the end of the same step
        // adds its own destroy and wake lines after them.
        Assert.Equal(new[] { "requested", "late old, new exists: False", "gui old", "gui old" }, j.Lines.Take(4));
        Assert.Equal(1, fx.Engine.ActiveSceneIndex);
        Assert.NotNull(SceneObject.Find("new-b"));
        Assert.Null(SceneObject.Find("old-a"));
        Assert.Equal(1, j.Count("awake new-b"));
    }

    /// <summary>
    /// Checks that teardown reaches every object once whatever the list order. Destroying a parent
    /// takes its children along, so a loop over the object list can meet an object already gone or
    /// skip one as the list shrinks; a count of exactly 1 rules out both.
    /// </summary>
    [Fact]
    public void Replacing_a_scene_runs_the_destroy_hook_of_every_object_and_children_created_before_their_parent()
    {
        var j = new Journal();
        using var fx = TwoScenes(j);
        // A child made before its parent sits earlier in the object list than the parent.
        var lateParent = new SceneObject("late-parent");
        // old-a was made by the scene load, before late-parent, so after this re-parenting the
        // child comes first in the list.
        var early = fx.Host.Find("old-a");
        early.Transform.SetParent(lateParent.Transform);
        var inactive = new SceneObject("inactive-after-wake").AddComponent<ActionComponent>();
        inactive.WhenDestroyed = () => j.Add("destroy inactive");
        // Switched off only after its component was added. Its destroy hook is still expected, so
        // being inactive must not exempt an object from teardown.
        inactive.SceneObject.SetActive(false);
        fx.Step();

        Scenes.Load(1);
        fx.Step();

        Assert.Equal(1, j.Count("destroy old-a"));
        Assert.Equal(1, j.Count("destroy old-child"));
        Assert.Equal(1, j.Count("destroy old-parent"));
        Assert.Equal(1, j.Count("destroy inactive"));
        Assert.True(early.IsDestroyed);
        Assert.All(fx.Engine.Objects, o => Assert.StartsWith("new-", o.Name));
    }

    /// <summary>
    /// The destroy hook of old-a creates an object in the middle of the teardown. Clearing a list
    /// of objects taken beforehand would leave "debris" behind in the new scene.
    /// </summary>
    [Fact]
    public void Objects_made_by_a_destroy_hook_during_a_scene_change_go_with_the_old_scene()
    {
        var j = new Journal();
        using var fx = TwoScenes(j);
        fx.Host.Get<ActionComponent>("old-a").WhenDestroyed = () => new SceneObject("debris");
        Scenes.Load(1);
        fx.Step();
        // The search includes inactive objects, so debris that survived but was switched off would
        // be found too.
        Assert.Null(fx.Engine.FindByNameIncludingInactive("debris"));
        Assert.NotNull(SceneObject.Find("new-b"));
    }

    /// <summary>
    /// Only the root is marked to be kept; its child must survive through the hierarchy. The update
    /// count also shows that neither load costs the kept child a frame: 1 step, then 1 with the
    /// first load, then 2 with the second, makes 4.
    /// </summary>
    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_keep_running()
    {
        var j = new Journal();
        using var fx = TwoScenes(j);
        var keeper = new SceneObject("keeper");
        var keptChild = new SceneObject("kept-child", keeper.Transform).AddComponent<ActionComponent>();
        int updates = 0;
        keptChild.WhenFrame = () => updates++;
        keptChild.WhenDestroyed = () => j.Add("destroy kept");
        keeper.KeepAcrossLoads();
        fx.Step();

        Scenes.Load(1);
        fx.Step();
        Scenes.Load(0);
        fx.Step(2);

        Assert.Equal(0, j.Count("destroy kept"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, SceneObject.Find("keeper"));
        Assert.Equal(4, updates);
    }

    /// <summary>
    /// Progress stops at 0.9 for as long as activation is withheld, however many frames pass, and
    /// the old scene stays active meanwhile. Once activation is allowed, one step is enough to swap
    /// scenes and bring progress to 1.
    /// </summary>
    [Fact]
    public void An_asynchronous_load_holds_at_exactly_nine_tenths_until_activation_is_allowed()
    {
        var j = new Journal();
        using var fx = TwoScenes(j);
        var op = Scenes.LoadInBackground(1);
        // Must be set before the first step, otherwise the load could activate by itself during
        // the 120 frames.
        op.MayActivate = false;

        fx.Step(120);

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, fx.Engine.ActiveSceneIndex);
        Assert.NotNull(SceneObject.Find("old-a"));

        op.MayActivate = true;
        fx.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, fx.Engine.ActiveSceneIndex);
        Assert.NotNull(SceneObject.Find("new-b"));
    }

    /// <summary>
    /// Progress has to be strictly between 0 and 0.9 after the first frame, may stand still but not
    /// fall, and must have arrived at exactly 0.9 within 40 frames.
    /// </summary>
    [Fact]
    public void Asynchronous_progress_rises_over_frames_before_reaching_nine_tenths()
    {
        var j = new Journal();
        using var fx = TwoScenes(j);
        var op = Scenes.LoadInBackground(1);
        op.MayActivate = false;
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            fx.Step();
            seen.Add(op.Progress);
        }
        Assert.True(seen[0] > 0f && seen[0] < 0.9f);
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] >= seen[i - 1]);
        Assert.Equal(0.9f, seen[^1]);
    }

    /// <summary>
    /// Load takes any index without throwing. The mistake shows up only in the log, with the index
    /// in the message, and scene 0 stays active.
    /// </summary>
    [Fact]
    public void Loading_an_unknown_scene_is_an_error_in_the_log_and_the_scene_stays()
    {
        var j = new Journal();
        using var fx = TwoScenes(j);
        Scenes.Load(7);
        fx.Step();
        Assert.Equal(0, fx.Engine.ActiveSceneIndex);
        Assert.Contains(fx.Errors(), e => e.Contains('7'));
    }

    /// <summary>
    /// Has no behaviour; it exists so that a lookup by component class has something to match.
    /// </summary>
    private sealed class Tagged : Component
    {
    }

    /// <summary>
    /// Covers both ways of being inactive: "hidden" is switched off itself, while "under" is on but
    /// sits below a parent that is off. Only "shown" may be found, even though the other two come
    /// earlier in creation order.
    /// </summary>
    [Fact]
    public void Finding_by_tag_and_by_component_class_skips_inactive_objects()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ =>
        {
            var hidden = new SceneObject("hidden") { Tag = "ring" };
            hidden.AddComponent<Tagged>();
            hidden.SetActive(false);
            var parentOff = new SceneObject("parent-off");
            var under = new SceneObject("under", parentOff.Transform) { Tag = "ring" };
            under.AddComponent<Tagged>();
            parentOff.SetActive(false);
            var shown = new SceneObject("shown") { Tag = "ring" };
            shown.AddComponent<Tagged>();
            new SceneObject("other") { Tag = "water" };
        });

        Assert.Equal("shown", SceneObject.FindWithTag("ring")?.Name);
        Assert.Equal(new[] { "shown" }, SceneObject.FindAllWithTag("ring").Select(o => o.Name));
        Assert.Equal("shown", SceneObject.FindFirstComponent<Tagged>()?.Name);
        Assert.Empty(SceneObject.FindAllWithTag("nothing"));
        Assert.Null(SceneObject.Find("hidden"));
        // The host's own Find does return inactive objects, so the null just above means skipped,
        // not missing.
        Assert.NotNull(fx.Host.Find("hidden"));

        // With the last active match switched off, the lookups must give null and not fall back to
        // an inactive object.
        fx.Host.Find("shown").SetActive(false);
        Assert.Null(SceneObject.FindWithTag("ring"));
        Assert.Null(SceneObject.FindFirstComponent<Tagged>());
    }

    /// <summary>
    /// Records in its wake hook what Target pointed to at that moment, so a wake that came before
    /// the wiring leaves "null" in SeenInAwake.
    /// </summary>
    private sealed class Wired : Component
    {
        public Transform? Target;
        public string SeenInAwake = "";
        public int Starts;

        protected internal override void OnWake() => SeenInAwake = Target?.SceneObject.Name ?? "null";
        protected internal override void OnFirstFrame() => Starts++;
    }

    /// <summary>
    /// The builder sets Target after AddComponent, so Create must hold back waking until the
    /// builder has returned. Creating two objects shows that the builder runs per call, giving each
    /// copy a tip of its own.
    /// </summary>
    [Fact]
    public void A_template_builds_a_fresh_object_each_time_and_its_wake_hook_sees_the_wiring()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("anchor"));
        var anchor = fx.Host.Find("anchor").Transform;
        var template = new Template("shot", () =>
        {
            var root = new SceneObject("shot");
            var tip = new SceneObject("tip", root.Transform);
            var w = root.AddComponent<Wired>();
            w.Target = tip.Transform;
            return root;
        });

        var a = template.Create(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, anchor);
        var b = template.Create();
        // The first-frame hooks run in a step, not in Create; without this line both Starts would
        // still be 0.
        fx.Step();

        Assert.NotSame(a, b);
        var wa = a.GetComponent<Wired>()!;
        var wb = b.GetComponent<Wired>()!;
        Assert.Equal("tip", wa.SeenInAwake);
        Assert.NotSame(wa.Target, wb.Target);
        // The wiring has to point inside its own copy: the parent of the tip is the root of the
        // same object.
        Assert.Same(a.Transform, wa.Target!.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(anchor, a.Transform.Parent);
        Assert.Equal(1, wa.Starts);
        Assert.Equal(1, wb.Starts);
    }

    /// <summary>
    /// Its public methods are called by name through SendNamed, so renaming one breaks the tests
    /// without a compile error.
    /// </summary>
    private sealed class DamageReceiver : Component
    {
        public readonly List<string> Got = new();
        public void ApplyDamage(int amount) => Got.Add("damage " + amount);
        public void OnDead() => Got.Add("dead");
        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Shares ApplyDamage with DamageReceiver but has no OnDead, which makes it the missing
    /// receiver in the tests below.
    /// </summary>
    private sealed class SecondReceiver : Component
    {
        public int Hits;
        public void ApplyDamage(int amount) => Hits += amount;
    }

    /// <summary>
    /// ApplyDamage exists on both components and must reach both, so the send may not stop at the
    /// first match. OnDead exists on one of them only, and that must not log an error.
    /// </summary>
    [Fact]
    public void A_named_message_reaches_every_component_of_the_object_with_its_argument()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ =>
        {
            var o = new SceneObject("enemy");
            o.AddComponent<DamageReceiver>();
            o.AddComponent<SecondReceiver>();
        });
        var o = fx.Host.Find("enemy");
        o.SendNamed("ApplyDamage", 30);
        o.SendNamed("OnDead", null, Receiver.Optional);
        Assert.Equal(new[] { "damage 30", "dead" }, o.GetComponent<DamageReceiver>()!.Got);
        Assert.Equal(30, o.GetComponent<SecondReceiver>()!.Hits);
        Assert.Empty(fx.Errors());
    }

    /// <summary>
    /// Each case sends two messages that nobody can take, one for lack of the method and one for a
    /// string offered to an int parameter. With Required that makes 1 * 2 = 2 errors, with Optional
    /// 0, and neither send may throw.
    /// </summary>
    [Theory]
    [InlineData(Receiver.Required, 1)]
    [InlineData(Receiver.Optional, 0)]
    public void A_named_message_without_a_receiver_is_an_error_only_when_one_is_required(Receiver options, int errors)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("plain").AddComponent<SecondReceiver>());
        fx.Host.Find("plain").SendNamed("OnDead", null, options);
        // A receiver whose parameter does not fit the argument is no receiver.
        fx.Host.Find("plain").SendNamed("ApplyDamage", "text", options);
        Assert.Equal(errors * 2, fx.Errors().Count(e => e.Contains("OnDead") || e.Contains("ApplyDamage")));
    }

    /// <summary>
    /// SendNamed must return normally although the receiver throws. The one log entry has to name
    /// the exception type, its message, the component and the object, so that the failure can be
    /// traced.
    /// </summary>
    [Fact]
    public void A_receiver_that_throws_is_logged_with_its_names_and_the_sender_goes_on()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("victim").AddComponent<DamageReceiver>());
        fx.Host.Find("victim").SendNamed("Boom");
        var error = Assert.Single(fx.Errors());
        Assert.Contains("InvalidOperationException", error);
        Assert.Contains("DamageReceiver", error);
        Assert.Contains("victim", error);
        Assert.Contains("boom", error);
    }

    /// <summary>
    /// Runs the same failure in each hook in turn. The bad object is made before the good one, so
    /// the good one's later hooks run only if the engine catches the exception per callback and
    /// carries on with its loop.
    /// </summary>
    [Theory]
    [InlineData("OnWake")]
    [InlineData("OnFirstFrame")]
    [InlineData("OnFrame")]
    [InlineData("OnPhysicsStep")]
    [InlineData("OnLateFrame")]
    [InlineData("OnGuiPass")]
    public void An_exception_in_one_hook_is_logged_with_object_and_component_and_stops_that_callback_only(string hook)
    {
        using var fx = new EngineFixture(1f / 50f);
        var j = new Journal();
        fx.Scene(_ =>
        {
            var bad = new SceneObject("bad-object").AddComponent<ActionComponent>();
            // Writes to the journal before it throws, so failed runs can be counted.
            Action thrower = () =>
            {
                j.Add("bad ran");
                throw new InvalidOperationException("kaput");
            };
            switch (hook)
            {
                case "OnWake": bad.WhenWoken = thrower; break;
                case "OnFirstFrame": bad.WhenFirstFrame = thrower; break;
                case "OnFrame": bad.WhenFrame = thrower; break;
                case "OnPhysicsStep": bad.WhenPhysicsStep = thrower; break;
                case "OnLateFrame": bad.WhenLateFrame = thrower; break;
                case "OnGuiPass": bad.WhenGuiPass = thrower; break;
            }
            var good = new SceneObject("good-object").AddComponent<ActionComponent>();
            good.WhenFrame = () => j.Add("good update " + Clock.FrameCount);
            good.WhenLateFrame = () => j.Add("good late " + Clock.FrameCount);
        });
        fx.Step(3);

        Assert.Contains("good update 2", j.Lines);
        Assert.Contains("good late 3", j.Lines);
        // A hook that fails in every frame may log several times, so only the first entry is
        // examined.
        var error = fx.Errors().First();
        Assert.Contains("kaput", error);
        Assert.Contains("bad-object", error);
        Assert.Contains(nameof(ActionComponent), error);
        Assert.Contains(hook, error);
        // Per-frame hooks fail again every frame: the next frame runs them again.
        int expected = hook is "OnWake" or "OnFirstFrame" ? 1 : hook == "OnGuiPass" ? 6 : hook == "OnPhysicsStep" ? 2 : 3;
        // Over three frames a wake or first-frame hook runs once, a per-frame or late hook 3
        // times, and the GUI hook 3 * 2 = 6 times. The physics hook runs 2 times, as a component
        // is started only after the physics step of its first frame.
        Assert.Equal(expected, j.Count("bad ran"));
    }

    /// <summary>
    /// StartRoutine runs a routine up to its first yield at once, and each frame then resumes it: 1
    /// + 5 = 6 ticks. The throwing routine is started first, so it must not hold up the one behind
    /// it, and a single error shows that it is not resumed again.
    /// </summary>
    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_while_others_go_on()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("r").AddComponent<ActionComponent>());
        var c = fx.Host.Get<ActionComponent>("r");
        int ticks = 0;
        c.StartRoutine(Throws());
        c.StartRoutine(Ticks(() => ticks++));
        fx.Step(5);
        Assert.Equal(6, ticks);
        Assert.Single(fx.Errors(), e => e.Contains("routine broke") && e.Contains("'r'"));
    }

    /// <summary>
    /// Yields once before throwing, so the exception arises when a frame resumes the routine and
    /// not inside StartRoutine.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    /// <summary>
    /// Has no end of its own; it advances only as far as it is resumed, so it must not be
    /// enumerated to completion.
    /// </summary>
    private static IEnumerator Ticks(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>Edits to the tagged objects after the scene is built, and the names find-all then returns, in creation order.</summary>
    public static TheoryData<string, string[]> TagEdits => new()
    {
        { "nothing", new[] { "a", "b", "c" } },
        { "first retagged away", new[] { "b", "c" } },
        { "untagged object tagged", new[] { "a", "b", "plain", "c" } },
        { "middle destroyed", new[] { "a", "c" } },
        { "retagged away and back", new[] { "a", "b", "c" } },
        { "new object tagged", new[] { "a", "b", "c", "late" } },
        { "deactivated", new[] { "a", "c" } },
    };

    /// <summary>
    /// Results must follow the order in which the objects were created, not the order in which they
    /// were tagged: "plain", tagged last, comes before "c" because it was made before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(TagEdits))]
    public void Find_by_tag_sees_retagging_destruction_and_new_objects_in_creation_order(string edit, string[] expected)
    {
        using var fx = new EngineFixture().Scene(_ =>
        {
            new SceneObject("a") { Tag = "ring" };
            new SceneObject("b") { Tag = "ring" };
            new SceneObject("plain");
            new SceneObject("c") { Tag = "ring" };
        });
        switch (edit)
        {
            case "first retagged away":
                fx.Host.Find("a").Tag = "water";
                break;
            case "untagged object tagged":
                fx.Host.Find("plain").Tag = "ring";
                break;
            case "middle destroyed":
                // Destroy is carried out at the end of a frame, so the step after the switch is
                // what removes "b".
                SceneObject.Destroy(fx.Host.Find("b"));
                break;
            case "retagged away and back":
                // Changing the tag twice must bring "a" back to its old place at the front, not to
                // the end of the list.
                fx.Host.Find("a").Tag = "water";
                fx.Host.Find("a").Tag = "ring";
                break;
            case "new object tagged":
                // The SceneObject constructor takes no engine, so this fixture's engine is made
                // the current one first.
                fx.Engine.MakeCurrent();
                new SceneObject("late") { Tag = "ring" };
                break;
            case "deactivated":
                fx.Host.Find("b").SetActive(false);
                break;
        }
        fx.Step();
        Assert.Equal(expected, SceneObject.FindAllWithTag("ring").Select(o => o.Name));
        Assert.Equal(expected[0], SceneObject.FindWithTag("ring")?.Name);
        // Only "first retagged away" leaves "a" tagged as water. "retagged away and back" contains
        // the same words but does not start with "first", so it expects an empty list like the
        // others.
        Assert.Equal(edit.Contains("retagged away") && edit.StartsWith("first") ? new[] { "a" } : Array.Empty<string>(),
            SceneObject.FindAllWithTag("water").Select(o => o.Name));
    }
}
