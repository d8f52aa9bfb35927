/*
 * Checks how player actions are tied to keys and gamepad buttons, from the stored preference
 * through to the input the engine reports. A test starts a headless host, takes the KeyBindings of
 * that host's engine, changes a binding and then reads it back or presses it through
 * RoutedKeyboard, which sends each frame through the router first. Bind and BindPad answer null
 * when they succeed and the refusal text when they do not, so a setup call wrapped in Assert.Null
 * is also a check. A second host on the same folder stands for the next start of the game.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The player's key and gamepad bindings: rebinding, refusals, reset, what is kept, what is damaged.</summary>
public sealed class KeyBindingTests : IDisposable
{
    /// <summary>
    /// Hosts started by one test share this folder, so a later Run reads what an earlier one
    /// stored. xUnit builds a new instance for each case, so the field itself is not shared between
    /// cases.
    /// </summary>
    private readonly SameDataFolder folder = new("bindings");

    private HeadlessHost Run(Action<PreferenceStore>? seed = null) => folder.Run(seed);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_rebound_fire_key_fires_and_the_old_one_no_longer_does()
    {
        using var kit = new LevelSceneKit(10);
        kit.Play();
        var keys = new RoutedKeyboard(kit.Host);
        keys.Step(5);
        // The null-forgiving marks check nothing: with no gun handle or weapon on the car, the
        // test dies on a null reference.
        var launcher = kit.Car.GetComponent<GunHanddle>()!.weapon!.Current!;
        Assert.Null(KeyBindings.Of(kit.Host.Engine).Bind(PlayerAction.Fire, 0, Key.Z));

        // The old key goes first, while the count is still 0, so the one shot counted below can
        // only come from Z.
        keys.Hold(Key.X);
        keys.Step(3);
        Assert.Equal(0, launcher.ShotsFired);
        keys.Release(Key.X);
        keys.Hold(Key.Z);
        keys.Step();
        Assert.Equal(1, launcher.ShotsFired);
        keys.Release(Key.Z);

        // The gamepad's fire button moves likewise.
        Assert.Null(KeyBindings.Of(kit.Host.Engine).BindPad(PlayerAction.Fire, PadButton.RightTrigger));
        keys.StepSeconds(1f);
        // The count is read again here because the pad checks are relative: the old button must
        // leave it alone and the new one must add exactly one.
        int before = launcher.ShotsFired;
        keys.HoldPad(PadButton.RightBumper);
        keys.StepSeconds(0.5f);
        Assert.Equal(before, launcher.ShotsFired);
        keys.ReleasePad(PadButton.RightBumper);
        keys.HoldPad(PadButton.RightTrigger);
        keys.Step();
        Assert.Equal(before + 1, launcher.ShotsFired);
    }

    [Fact]
    public void The_huds_key_line_and_how_to_play_say_a_new_key_at_once()
    {
        using var kit = new LevelSceneKit(2, p => p.SetString("control", "button"));
        kit.Play();
        kit.Host.Step();
        // The Text component is kept and read again after the rebind, which shows that the line
        // changes in place, one frame later, without reopening the level.
        var line = kit.Host.Find(LevelPanels.KeysHintName + "Text").GetComponent<Text>()!;
        Assert.Contains("X  fire", line.Content);
        Assert.Null(KeyBindings.Of(kit.Host.Engine).Bind(PlayerAction.Fire, 0, Key.Z));
        kit.Host.Step();
        Assert.Contains("Z  fire", line.Content);

        // The menu runs on an engine of its own, so the key has to be bound again here.
        using var f = new MenuFixture().StartAndWait();
        Assert.Null(KeyBindings.Of(f.Engine).Bind(PlayerAction.Fire, 0, Key.Z));
        f.Host.Click("HelpButton");
        f.Host.Click(MenuScene.HelpControlsButton);
        // The help lines are named from 1 upwards, HelpKeys1 to HelpKeys plus the count, hence a
        // range that starts at 1.
        var keys = Enumerable.Range(1, MenuScene.DesktopControls.Count)
            .Select(i => f.Host.Find("HelpKeys" + i).GetComponent<Text>()!.Content).ToList();
        Assert.Contains(keys, k => k.Contains("Z: fire", StringComparison.Ordinal));
        Assert.DoesNotContain(keys, k => k.Contains("X: fire", StringComparison.Ordinal));
    }

    /// <summary>
    /// Actions whose first slot is fixed are left out, because the theory below needs Bind on slot
    /// 0 to succeed.
    /// </summary>
    public static TheoryData<PlayerAction> Rebindable =>
        [.. PlayerActions.All.Where(a => !KeyBindings.IsFixed(a, 0))];

    [Theory]
    [MemberData(nameof(Rebindable))]
    public void Every_action_follows_its_new_key_and_leaves_its_old_one(PlayerAction action)
    {
        var host = Run();
        var keys = new RoutedKeyboard(host);
        var bindings = KeyBindings.Of(host.Engine);
        // The old key must be read before Bind, since slot 0 holds J afterwards. J itself has to
        // be free in the defaults, or Bind would refuse it.
        var old = bindings.KeyAt(action, 0);
        // The game reads one engine key per action, whatever the player has bound to it. The
        // checks therefore look at this key and not at J.
        var gameKey = PlayerActions.GameKey(action);
        Assert.Null(bindings.Bind(action, 0, Key.J));

        keys.Hold(Key.J);
        keys.Step();
        Assert.True(host.Engine.Input.IsHeld(gameKey));
        Assert.True(keys.Router.Held(action));
        // J is let go before the old key goes down, so a press seen after that could only come
        // from the old key.
        keys.Release(Key.J);
        keys.Hold(old);
        keys.Step();
        Assert.False(host.Engine.Input.IsHeld(gameKey), $"{old} still presses {action}");
        Assert.False(keys.Router.Held(action));
    }

    [Fact]
    public void Keys_the_menus_read_still_reach_them_as_themselves_while_they_fly()
    {
        var host = Run();
        var keys = new RoutedKeyboard(host);
        keys.Hold(Key.Enter);
        keys.HoldPad(PadButton.FaceDown); // the gamepad's A: fly up, and Space for the menus
        keys.Step();
        var input = host.Engine.Input;
        // Each press must show up twice: Enter as itself and as S, the pad button as Space and as
        // W.
        Assert.Equal((true, true, true, true), (input.IsHeld(Key.Enter), input.IsHeld(Key.S), input.IsHeld(Key.Space),
            input.IsHeld(Key.W)));
    }

    /// <summary>
    /// The first two rows ask for a key that another action holds, the last two for a key kept for
    /// the menus. Both kinds are refused, each with its own wording.
    /// </summary>
    [Theory]
    [InlineData(PlayerAction.Fire, Key.W, "W is already bound to Fly up")]
    [InlineData(PlayerAction.Mode, Key.LeftArrow, "Left is already bound to Steer left")]
    [InlineData(PlayerAction.Fire, Key.Escape, "Esc always pauses and goes back")]
    [InlineData(PlayerAction.Fire, Key.Tab, "Tab moves between the settings")]
    public void A_key_another_action_holds_is_refused_with_a_message_naming_it(PlayerAction action, Key key,
        string message)
    {
        var host = Run();
        var bindings = KeyBindings.Of(host.Engine);
        var before = bindings.KeyWords(action);
        Assert.Equal(message, bindings.Bind(action, 0, key));
        Assert.Equal(before, bindings.KeyWords(action));
        // The preference name is the action's name with its first letter lowered, so Fire gives
        // desktop.keys.fire. A refused key must leave no such entry behind.
        Assert.False(host.Engine.Prefs.HasKey("desktop.keys." + char.ToLowerInvariant(action.ToString()[0]) +
            action.ToString()[1..]));
    }

    [Fact]
    public void A_gamepad_button_another_action_holds_is_refused_by_the_pads_own_name()
    {
        var host = Run();
        var bindings = KeyBindings.Of(host.Engine);
        Assert.Equal("X is already bound to Handbrake", bindings.BindPad(PlayerAction.Fire, PadButton.FaceLeft));
        bindings.PadKind = PadKind.PlayStation;
        Assert.Equal("Square is already bound to Handbrake", bindings.BindPad(PlayerAction.Fire, PadButton.FaceLeft));
        Assert.Equal("Circle always pauses and goes back", bindings.BindPad(PlayerAction.Mode, PadButton.FaceRight));
        // R1 is Fire's default button under its PlayStation name, so the refused attempts above
        // changed nothing.
        Assert.Equal("R1", bindings.PadWords(PlayerAction.Fire));
    }

    [Fact]
    public void Bindings_are_kept_by_the_next_run_and_reset_puts_every_default_back()
    {
        var bindings = KeyBindings.Of(Run().Engine);
        Assert.Null(bindings.Bind(PlayerAction.Fire, 1, Key.Z));
        Assert.Null(bindings.Bind(PlayerAction.FlyUp, 1, Key.I)); // Page Up gives way to I
        Assert.Null(bindings.BindPad(PlayerAction.Mode, PadButton.Start));
        bindings.Clear(PlayerAction.Handbrake, 0);

        var next = KeyBindings.Of(Run().Engine);
        Assert.Equal(("X, Z", "W, I, Space", "Start", "Right Shift"), (next.KeyWords(PlayerAction.Fire),
            next.KeyWords(PlayerAction.FlyUp), next.PadWords(PlayerAction.Mode), next.KeyWords(PlayerAction.Handbrake)));

        next.ResetToDefaults();
        // The defaults are read from a third host, which proves that the reset was stored and not
        // just applied in memory.
        var fresh = KeyBindings.Of(Run().Engine);
        foreach (var a in PlayerActions.All)
        {
            var d = KeyBindings.DefaultKeys(a);
            // An action may have fewer defaults than slots. With two defaults, slots 0 and 1 must
            // match them and slot 2 must read Key.None.
            for (int s = 0; s < KeyBindings.KeySlots; s++)
                Assert.Equal(s < d.Length ? d[s] : Key.None, fresh.KeyAt(a, s));
            Assert.Equal(KeyBindings.DefaultPad(a), fresh.Pad(a));
        }
    }

    [Theory]
    [InlineData("desktop.keys.fire", "Banana")]
    [InlineData("desktop.keys.fire", "X,X")]
    [InlineData("desktop.keys.fire", "X,Z,C,V")]
    [InlineData("desktop.keys.fire", "Escape")]
    [InlineData("desktop.keys.fire", "12")]
    [InlineData("desktop.keys.fire", "")]
    [InlineData("desktop.keys.fire", "W")] // fly up's
    [InlineData("desktop.keys.pause", "P")] // Esc is missing
    [InlineData("desktop.pad.fire", "Trigger9")]
    [InlineData("desktop.pad.fire", "FaceRight")] // B is kept for back
    [InlineData("desktop.pad.fire", "FaceLeft")] // the handbrake's
    public void A_damaged_or_unknown_stored_binding_falls_back_to_its_default_with_one_line(string key, string stored)
    {
        var host = Run(p => p.SetString(key, stored));
        var bindings = KeyBindings.Of(host.Engine);
        // Rows that do not end in "pause" are about Fire, for keys and pad alike.
        var action = key.EndsWith("pause", StringComparison.Ordinal) ? PlayerAction.Pause : PlayerAction.Fire;
        Assert.Equal(KeyBindings.DefaultKeys(action)[0], bindings.KeyAt(action, 0));
        Assert.Equal(KeyBindings.DefaultPad(action), bindings.Pad(action));
        // Reading the bindings once more must not log again, as Assert.Single below accepts
        // exactly one warning.
        bindings.KeyWords(PlayerAction.Fire);
        var line = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(key, line.Message);
        // Every other action keeps its own.
        Assert.Equal(PlayerAction.FlyUp, bindings.ActionOf(Key.W));
        Assert.Equal(PlayerAction.Handbrake, bindings.ActionOf(PadButton.FaceLeft));
    }

    [Fact]
    public void A_value_of_another_kind_falls_back_too()
    {
        // Here the entry exists but holds an integer, so the fallback must come from its type and
        // not from parsing a key name.
        var host = Run(p => p.SetInt("desktop.keys.fire", 7));
        Assert.Equal(Key.X, KeyBindings.Of(host.Engine).KeyAt(PlayerAction.Fire, 0));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not text"));
    }

    [Fact]
    public void While_a_new_key_is_awaited_the_game_sees_none_and_the_key_taken_acts_only_once_let_go()
    {
        var host = Run();
        var keys = new RoutedKeyboard(host);
        var input = host.Engine.Input;
        keys.Router.BeginCapture();
        keys.Hold(Key.Enter);
        keys.Step();
        // Enter would normally arrive as Enter and as S, so both have to stay up while the capture
        // takes the press.
        Assert.False(input.IsHeld(Key.Enter));
        Assert.False(input.IsHeld(Key.S));
        Assert.True(keys.Router.TakeCaptured(out var key, out var pad));
        Assert.Equal((Key.Enter, PadButton.None), (key, pad));

        // The capture is over but Enter is still down; the router must hold that press back until
        // it ends.
        keys.Step();
        Assert.False(input.IsHeld(Key.Enter)); // still the same press
        keys.Release(Key.Enter);
        // This frame lets the router see the key up. Without it, release and press would fall
        // between two frames and look like one long hold.
        keys.Step();
        keys.Hold(Key.Enter);
        keys.Step();
        Assert.True(input.WentDown(Key.Enter));
    }
}
