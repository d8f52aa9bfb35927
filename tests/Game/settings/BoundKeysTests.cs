/*
 * Checks that texts naming keys are rewritten to the keys bound at the moment. The upper tests
 * pass strings straight to BoundKeys.Follow with the bindings of a bare headless engine. The lower
 * ones start a level or chase kit, rebind through that kit's own engine, start play and read the
 * text the HUD then holds. Bindings belong to an engine, so each test must rebind on the one whose
 * text it reads. The last test covers how a gamepad's kind is found from its name.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The HUD's key line and How to Play's controls page say the keys the player bound.</summary>
public sealed class BoundKeysTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own engine and,
    /// through the Guid, its own data folder. A key bound in one case therefore cannot reach the
    /// next.
    /// </summary>
    private readonly HeadlessHost host = new(new EngineOptions
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-boundkeys-" + Guid.NewGuid().ToString("N")),
    });

    public void Dispose() => host.Dispose();

    private KeyBindings Bindings => KeyBindings.Of(host.Engine);

    [Fact]
    public void With_the_default_bindings_every_text_is_said_as_written()
    {
        // Gathers the controls page lines, the key hints with buttons shown and hidden, the tilt
        // hints and the fire hint into one sequence.
        var texts = MenuScene.DesktopControls.Select(c => c.line).Append(KeysHint.KeysText).Append(KeysHint.KeysFireText)
            .Append(KeysHint.KeysButtonsHiddenText).Append(KeysHint.KeysFireButtonsHiddenText)
            .Append(SteeringHint.TiltText).Append(SteeringHint.TiltButtonsHiddenText).Append(LevelPanels.FireHintText);
        // Same compares references: with nothing rebound, Follow has to hand back the very string
        // it was given, not an equal copy.
        Assert.All(texts, t => Assert.Same(t, BoundKeys.Follow(t, Bindings)));
    }

    /// <summary>
    /// Each row holds the change to make, the text as written and the text expected. Rebinding slot
    /// 0 leaves an action's other keys in place, so "W / S, PageUp / PageDown or Space / Enter"
    /// turns into "I, Page Up, Space / K, Page Down, Enter", grouped by action. The two PlayStation
    /// rows show that context counts: X becomes Square in a line of pad buttons but stays X where
    /// it is the keyboard's fire key.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "fire Z", KeysHint.KeysFireText, "W / S  up / down     Arrows  steer and push     Z  fire     R  weapon     F  mode     Esc  pause" },
        { "fire Z", "X: fire     R: next weapon", "Z: fire     R: next weapon" },
        { "fire Z", LevelPanels.FireHintText, "Tap FIRE (or hold Z) to shoot the enemy cars  >>" },
        { "fly I K", KeysHint.KeysText, "I / K  up / down     Arrows  steer and push     F  mode     Esc  pause" },
        { "fly I K", "W / S, PageUp / PageDown or Space / Enter: height up / down", "I, Page Up, Space / K, Page Down, Enter: height up / down" },
        { "steer J L", "Arrow keys: drive; in the air, Left / Right steer and Up / Down push",
            "Up J Down L: drive; in the air, J / L steer and Up / Down push" },
        { "pad fly RT LT", "A / Y: height up / down", "RT / LT: height up / down" },
        { "playstation", "A / Y: height up / down     X: handbrake     B: back, pause",
            "Cross / Triangle: height up / down     Square: handbrake     Circle: back, pause" },
        { "playstation", "X: fire     Shift: handbrake", "X: fire     Shift: handbrake" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_says_the_keys_bound_now(string change, string written, string said)
    {
        var b = Bindings;
        // The bind calls must return null, so a refused change fails here and not later as a
        // puzzling difference in the text. The names have to match the first column of Cases: an
        // unknown one would change nothing.
        switch (change)
        {
            case "fire Z": Assert.Null(b.Bind(PlayerAction.Fire, 0, Key.Z)); break;
            case "fly I K": Assert.Null(b.Bind(PlayerAction.FlyUp, 0, Key.I)); Assert.Null(b.Bind(PlayerAction.FlyDown, 0, Key.K)); break;
            case "steer J L": Assert.Null(b.Bind(PlayerAction.SteerLeft, 0, Key.J)); Assert.Null(b.Bind(PlayerAction.SteerRight, 0, Key.L)); break;
            case "pad fly RT LT":
                Assert.Null(b.BindPad(PlayerAction.FlyUp, PadButton.RightTrigger));
                Assert.Null(b.BindPad(PlayerAction.FlyDown, PadButton.LeftTrigger));
                break;
            // No binding changes here. Only the pad's kind does, which is enough to turn A / Y
            // into Cross / Triangle.
            case "playstation": b.PadKind = KeyNames.KindOf("Sony Interactive Entertainment Wireless Controller"); break;
        }
        Assert.Equal(said, BoundKeys.Follow(written, b));
    }

    /// <summary>
    /// The expected parts rely on the seven keys the test binds, so the two must be changed
    /// together. With the button control, hiding the buttons also changes the wording, from "up /
    /// down" to "up, down", and the ending then tells how to bring them back.
    /// </summary>
    public static TheoryData<string, string, bool, string[], string> HudLines => new()
    {
        // mission, steering, touch buttons hidden by a key, what the line says, how it ends
        { "level", "button", false, ["I / K  up / down", "Up J Down L  steer and push", "Z  fire", "F  mode"], "Esc  pause" },
        { "level", "button", true, ["I / K  up, down", "Up J Down L  steer, push", "Z  fire"], "Click  show buttons" },
        { "level", "tilt", false, ["U / O tilt the car", "use the keys Up J Down L"], "On-screen buttons: Settings." },
        { "level", "tilt", true, ["U / O tilt the car", "use the keys Up J Down L"], "Click: show the buttons." },
        { "chase", "button", false, ["I / K  up / down", "Up J Down L  steer and push", "Z  fire", "F  mode"], "Esc  pause" },
        { "chase", "button", true, ["I / K  up, down", "Up J Down L  steer, push", "Z  fire"], "Click  show buttons" },
        { "chase", "tilt", true, ["U / O tilt the car", "use the keys Up J Down L"], "Click: show the buttons." },
    };

    /// <summary>Level 10 or chase 5 in play with fire, fly, steer and tilt keys bound anew: the HUD's line says them, and still says how to get the buttons.</summary>
    [Theory]
    [MemberData(nameof(HudLines))]
    public void The_hud_line_says_the_keys_bound_now_and_how_to_bring_the_buttons_back(string mission, string control, bool hidden, string[] says, string end)
    {
        // Handed to the kit's constructor, so the control preference is passed in before the test
        // touches the bindings or starts play.
        void Prefs(PreferenceStore p) => p.SetString("control", control);
        // One of the two kits is null, decided by the mission name. A using declaration accepts
        // null, and the later level?. and chase! expressions depend on this either-or.
        using var level = mission == "level" ? new LevelSceneKit(10, Prefs) : null;
        using var chase = mission == "chase" ? new ChaseSceneKit(5, briefing: true, prefs: Prefs) : null;
        var host = level?.Host ?? chase!.Host;
        var b = KeyBindings.Of(host.Engine);
        Assert.Null(b.Bind(PlayerAction.Fire, 0, Key.Z));
        Assert.Null(b.Bind(PlayerAction.FlyUp, 0, Key.I));
        Assert.Null(b.Bind(PlayerAction.FlyDown, 0, Key.K));
        Assert.Null(b.Bind(PlayerAction.SteerLeft, 0, Key.J));
        Assert.Null(b.Bind(PlayerAction.SteerRight, 0, Key.L));
        Assert.Null(b.Bind(PlayerAction.TiltLeft, 0, Key.U));
        Assert.Null(b.Bind(PlayerAction.TiltRight, 0, Key.O));
        if (level != null)
            level.Play();
        else
            chase!.Play();
        host.Step(2);
        if (hidden)
        {
            host.PressKey(Key.I);
            host.Step(2);
        }
        Assert.Equal(hidden, (level?.Parts.Panels.Touch ?? chase!.Parts.Panels.Touch).Hidden);
        // The arms are tried in order: the level's tilt line, then the level's other line, then
        // the same pair for the chase. Moving ("level", _) to the top would make the tilt arm
        // below it unreachable.
        var line = host.Get<Text>((mission, control) switch
        {
            ("level", "tilt") => "steeringHintText",
            ("level", _) => LevelPanels.KeysHintName + "Text",
            (_, "tilt") => ChasePanels.SteeringHintName + "Text",
            _ => ChasePanels.KeysHintName + "Text",
        });
        // An inactive text can still hold the right words, so being shown is checked separately
        // from the content.
        Assert.True(line.SceneObject.ActiveInHierarchy);
        Assert.All(says, part => Assert.Contains(part, line.Content));
        Assert.EndsWith(end, line.Content);
    }

    [Fact]
    public void The_fire_hint_of_the_first_fight_says_the_fire_key_bound_now()
    {
        using var kit = new LevelSceneKit(2);
        // The key is bound before play starts, so the hint has to pick up Z by the time it
        // appears.
        Assert.Null(KeyBindings.Of(kit.Host.Engine).Bind(PlayerAction.Fire, 0, Key.Z));
        kit.Play();
        kit.Host.Step(2);
        Assert.True(kit.Gm.firebuttonteller.ActiveInHierarchy);
        Assert.Equal("Tap FIRE (or hold Z) to shoot the enemy cars  >>", kit.Host.Get<Text>("firebuttontellerText").Content);
    }

    /// <summary>
    /// The two PlayStation names share only the word "Controller", so a single brand word is not
    /// enough to tell the kind. An empty name gives Generic, just as an unrecognised one does.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Controller", PadKind.Xbox)]
    [InlineData("PS4 Controller", PadKind.PlayStation)]
    [InlineData("DualSense Wireless Controller", PadKind.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", PadKind.Nintendo)]
    [InlineData("Generic USB Joystick", PadKind.Generic)]
    [InlineData("", PadKind.Generic)]
    public void A_gamepads_kind_comes_from_its_name(string name, PadKind kind) => Assert.Equal(kind, KeyNames.KindOf(name));
}
