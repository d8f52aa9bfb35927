using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Widgets and pointers, the GUI passes, key edges, audio, the preference facade and the Java bridge.</summary>
public class UiAndPlatformTests
{
    private static (EngineFixture fx, Button button, List<string> events) ButtonScene()
    {
        var fx = new EngineFixture();
        var events = new List<string>();
        Button? button = null;
        fx.Scene(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new SceneObject("fire", canvas.Transform).AddComponent<Button>();
            b.Place(0.5f, 0.5f, 0, 0, 200, 100);
            b.Click += () => events.Add("click");
            b.Press += () => events.Add("press");
            b.Release += () => events.Add("release");
            button = b;
        });
        return (fx, button!, events);
    }

    [Fact]
    public void A_button_clicks_on_press_and_release_inside_and_reports_press_and_release()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        fx.Host.Press("fire");
        fx.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(new[] { "press" }, events);
        fx.Step(3);
        Assert.Equal(new[] { "press" }, events);
        fx.Host.Release("fire");
        fx.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(new[] { "press", "release", "click" }, events);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void A_button_released_outside_does_not_click()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        var centre = button.ScreenRect.Center;
        fx.Engine.Input.SetPointer(1, centre, true);
        fx.Step();
        fx.Engine.Input.SetPointer(1, centre + new Vector2(400, 0), true);
        fx.Step();
        fx.Engine.Input.SetPointer(1, centre + new Vector2(400, 0), false);
        fx.Step();
        Assert.Equal(new[] { "press", "release" }, events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_outside_then_release_over_a_button_does_nothing()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        var centre = button.ScreenRect.Center;
        fx.Engine.Input.SetPointer(1, centre + new Vector2(400, 0), true);
        fx.Step();
        fx.Engine.Input.SetPointer(1, centre, false);
        fx.Step();
        Assert.Empty(events);
    }

    [Fact]
    public void An_image_on_top_blocks_the_button_under_it_until_hidden()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        var cover = new SceneObject("cover", button.Transform.Parent).AddComponent<Image>();
        cover.Stretch = Vector4.Zero;
        fx.Host.Click("fire");
        Assert.Empty(events);

        cover.SceneObject.SetActive(false);
        fx.Host.Click("fire");
        Assert.Equal(new[] { "press", "release", "click" }, events);
    }

    [Fact]
    public void A_held_button_that_is_hidden_lets_go_without_a_click()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        fx.Host.Press("fire");
        fx.Step();
        button.SceneObject.SetActive(false);
        fx.Step();
        button.SceneObject.SetActive(true);
        fx.Host.Release("fire");
        fx.Step();
        Assert.Equal(new[] { "press", "release" }, events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_held_while_its_scene_is_replaced_raises_nothing_afterwards()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        fx.Host.RegisterScene(1, "next", _ => new SceneObject("fresh"));
        fx.Host.Press("fire");
        fx.Step();
        Scenes.Load(1);
        fx.Step();
        fx.Step();
        fx.Engine.Input.SetPointer(100, button.ScreenRect.Center, false);
        fx.Step();
        Assert.Equal(new[] { "press" }, events);
        Assert.Empty(fx.Errors());
    }

    [Fact]
    public void SimulateClick_clicks_an_active_interactable_button_only()
    {
        var (fx, button, events) = ButtonScene();
        using var _ = fx;
        button.SimulateClick();
        button.Interactable = false;
        button.SimulateClick();
        Assert.Equal(new[] { "press", "release", "click" }, events);
    }

    private static (EngineFixture fx, Slider slider, List<float> changes) SliderScene(SliderDirection direction)
    {
        var fx = new EngineFixture();
        var changes = new List<float>();
        Slider? slider = null;
        fx.Scene(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var s = new SceneObject("height", canvas.Transform).AddComponent<Slider>();
            s.Place(0.9f, 0.5f, 0, 0, direction == SliderDirection.LeftToRight ? 300 : 60, direction == SliderDirection.LeftToRight ? 60 : 300);
            s.Direction = direction;
            s.MinValue = 0;
            s.MaxValue = 100;
            s.ValueChanged += changes.Add;
            slider = s;
        });
        return (fx, slider!, changes);
    }

    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(250f, 100f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(42f, 42f)]
    public void A_slider_value_is_clamped_to_its_range(float set, float expected)
    {
        var (fx, slider, _) = SliderScene(SliderDirection.LeftToRight);
        using var __ = fx;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value()
    {
        var (fx, slider, _) = SliderScene(SliderDirection.LeftToRight);
        using var __ = fx;
        slider.Value = 80;
        slider.MaxValue = 50;
        Assert.Equal(50f, slider.Value);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 75f)]
    [InlineData(SliderDirection.BottomToTop, 25f)]
    [InlineData(SliderDirection.BottomToTop, 100f)]
    public void Dragging_a_slider_sets_its_value_and_raises_the_change(SliderDirection direction, float target)
    {
        var (fx, slider, changes) = SliderScene(direction);
        using var __ = fx;
        fx.Host.Drag("height", target);
        Assert.Equal(target, slider.Value, 0);
        Assert.NotEmpty(changes);
        Assert.Equal(slider.Value, changes[^1]);
        Assert.False(slider.IsDragged);
    }

    [Fact]
    public void A_finger_dragged_past_the_end_of_a_slider_pins_it_at_the_end()
    {
        var (fx, slider, _) = SliderScene(SliderDirection.BottomToTop);
        using var __ = fx;
        var r = slider.ScreenRect;
        fx.Engine.Input.SetPointer(5, r.Center, true);
        fx.Step();
        Assert.True(slider.IsDragged);
        fx.Engine.Input.SetPointer(5, new Vector2(r.Center.X, r.Y - 500), true);
        fx.Step();
        Assert.Equal(100f, slider.Value);
        fx.Engine.Input.SetPointer(5, new Vector2(r.Center.X, r.YMax + 500), true);
        fx.Step();
        Assert.Equal(0f, slider.Value);
    }

    private sealed class GuiCounter : Component
    {
        public readonly List<GuiPass> Passes = new();
        public int Clicks;
        public Texture2D Tex = new("t", 2, 2);

        protected internal override void OnGuiPass()
        {
            Passes.Add(SceneObject.Engine.Gui.CurrentPass);
            Gui.DrawTexture(new Rect(0, 0, 50, 50), Tex);
            if (Gui.Button(new Rect(100, 100, 80, 40), Tex))
                Clicks++;
        }
    }

    [Fact]
    public void The_gui_hook_runs_a_layout_and_a_draw_pass_every_frame_even_at_time_scale_zero()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("gui").AddComponent<GuiCounter>());
        fx.Engine.Clock.Speed = 0f;
        fx.Step(3);
        var g = fx.Host.Get<GuiCounter>("gui");
        Assert.Equal(new[] { GuiPass.Layout, GuiPass.Repaint, GuiPass.Layout, GuiPass.Repaint, GuiPass.Layout, GuiPass.Repaint }, g.Passes);
        // The draw pass's commands reach the backend once per frame, not once per pass.
        Assert.Equal(2, fx.Engine.Gui.Commands.Count);
        Assert.Equal(GuiCommandKind.Texture, fx.Engine.Gui.Commands[0].Kind);
    }

    [Fact]
    public void A_gui_button_reports_one_click_for_one_tap()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("gui").AddComponent<GuiCounter>());
        fx.Engine.Input.SetPointer(1, new Vector2(120, 120), true);
        fx.Step();
        fx.Engine.Input.SetPointer(1, new Vector2(120, 120), false);
        fx.Step(3);
        Assert.Equal(1, fx.Host.Get<GuiCounter>("gui").Clicks);
    }

    [Fact]
    public void A_key_went_down_and_up_in_exactly_one_frame_each()
    {
        using var fx = new EngineFixture();
        var log = new List<string>();
        fx.Scene(_ => new SceneObject("k").AddComponent<ActionComponent>().WhenFrame = () =>
            log.Add($"{Input.WentDown(Key.Escape)}/{Input.IsHeld(Key.Escape)}/{Input.WentUp(Key.Escape)}"));
        fx.Step();
        fx.Host.HoldKey(Key.Escape);
        fx.Step(3);
        fx.Host.ReleaseKey(Key.Escape);
        fx.Step(2);
        Assert.Equal(new[]
        {
            "False/False/False",
            "True/True/False", "False/True/False", "False/True/False",
            "False/False/True", "False/False/False",
        }, log);

        log.Clear();
        fx.Host.PressKey(Key.Escape);
        fx.Step();
        Assert.Equal(new[] { "True/True/False", "False/False/True" }, log);
    }

    [Fact]
    public void A_tap_between_two_frames_still_counts_as_went_down()
    {
        using var fx = new EngineFixture();
        int downs = 0;
        fx.Scene(_ => new SceneObject("k").AddComponent<ActionComponent>().WhenFrame = () =>
        {
            if (Input.WentDown(Key.Space))
                downs++;
        });
        fx.Engine.Input.TapKey(Key.Space);
        fx.Step(3);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void Tilt_reaches_the_accelerometer()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        fx.Host.SetTilt(0.4f);
        Assert.Equal(0.4f, Input.Acceleration.X);
    }

    [Fact]
    public void Audio_queues_one_shots_drops_them_while_paused_and_lists_active_sources()
    {
        using var fx = new EngineFixture();
        var clip = ClipSynth.Tone("beep", 0.2f, 440, 880);
        fx.Scene(_ =>
        {
            var a = new SceneObject("a").AddComponent<AudioSource>();
            a.Clip = clip;
            a.Loop = true;
            a.PlayOnAwake = true;
            var b = new SceneObject("b").AddComponent<AudioSource>();
            b.Clip = clip;
            var off = new SceneObject("off").AddComponent<AudioSource>();
            off.SceneObject.SetActive(false);
        });
        var a = fx.Host.Get<AudioSource>("a");
        var b = fx.Host.Get<AudioSource>("b");
        var active = new List<AudioSource>();
        fx.Engine.Audio.GetActiveSources(active);
        Assert.Equal(new[] { a, b }, active);
        Assert.True(a.IsPlaying);

        b.PlayOneShot(clip, 0.5f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3));
        Assert.Equal(2, fx.Engine.Audio.PendingOneShots.Count);
        Assert.Equal(0.5f, fx.Engine.Audio.PendingOneShots[0].Volume);
        fx.Engine.Audio.ClearOneShots();

        AudioListener.pause = true;
        float t = a.PlaybackTime;
        b.PlayOneShot(clip);
        fx.Step(10);
        Assert.Empty(fx.Engine.Audio.PendingOneShots);
        Assert.Equal(t, a.PlaybackTime);
        AudioListener.pause = false;
        fx.Step(30);
        Assert.True(a.IsPlaying); // a looping source goes round
        b.Play();
        fx.Step(30);
        Assert.False(b.IsPlaying); // a one-time source ends with its clip

        a.SceneObject.SetActive(false);
        active.Clear();
        fx.Engine.Audio.GetActiveSources(active);
        Assert.Equal(new[] { b }, active);
    }

    [Fact]
    public void Preferences_read_and_write_in_memory_and_save_writes_only_when_something_changed()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        Assert.False(Prefs.HasKey("coin"));
        Assert.Equal(7, Prefs.GetInt("coin", 7));
        Prefs.SetInt("coin", 500);
        Prefs.SetString("control", "tilt");
        Assert.True(Prefs.HasKey("coin"));
        Assert.Equal(500, Prefs.GetInt("coin"));
        Assert.Equal("tilt", Prefs.GetString("control"));

        int writes = fx.Engine.Prefs.FileWrites;
        Prefs.Flush();
        Assert.Equal(writes + 1, fx.Engine.Prefs.FileWrites);
        Prefs.Flush();
        Prefs.SetInt("coin", 500);
        Prefs.Flush();
        Assert.Equal(writes + 1, fx.Engine.Prefs.FileWrites);

        // A second engine on the same folder reads what was saved.
        using var again = new HeadlessHost(new EngineOptions { DataDirectory = fx.DataDirectory });
        Assert.Equal(500, again.Engine.Prefs.GetInt("coin"));
        Assert.Equal("tilt", again.Engine.Prefs.GetString("control"));
        fx.Engine.MakeCurrent();
    }

    private sealed class RecordingHostObject : IHostObject
    {
        public readonly List<string> Calls = new();
        public void Call(string method, string argument) => Calls.Add(method + ":" + argument);
    }

    private sealed class RewardReceiver : Component
    {
        public readonly List<string> Got = new();
        public long Frame = -1;

        public void GetAndroidMsg(string msg)
        {
            Got.Add(msg);
            Frame = SceneObject.Engine.Clock.FrameCount;
        }
    }

    [Fact]
    public void The_java_bridge_creates_registered_classes_reads_static_ints_and_throws_for_unknown_ones()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var host = new RecordingHostObject();
        fx.Engine.Bridge.RegisterClass("com.android.boot.faker.AndroidHelper", () => host);
        fx.Engine.Bridge.SetStaticInt("android.os.Build$VERSION", "SDK_INT", 30);

        using (var o = new HostObject("com.android.boot.faker.AndroidHelper"))
            o.Call("invoke", "OpenLevelCompleted");
        Assert.Equal(new[] { "invoke:OpenLevelCompleted" }, host.Calls);
        using (var c = new HostClass("android.os.Build$VERSION"))
            Assert.Equal(30, c.GetStaticInt("SDK_INT"));

        Assert.Throws<HostCallException>(() => new HostObject("com.example.Missing"));
        using var missing = new HostClass("com.example.Missing");
        Assert.Throws<HostCallException>(() => missing.GetStaticInt("SDK_INT"));
    }

    [Fact]
    public void Host_messages_reach_the_object_by_name_at_the_start_of_the_next_frame()
    {
        using var fx = new EngineFixture();
        var seenInUpdate = new List<int>();
        fx.Scene(_ =>
        {
            var r = new SceneObject("AdsManager").AddComponent<RewardReceiver>();
            new SceneObject("watcher").AddComponent<ActionComponent>().WhenFrame = () => seenInUpdate.Add(r.Got.Count);
        });
        fx.Step(2);
        var receiver = fx.Host.Get<RewardReceiver>("AdsManager");

        // From another thread, as the host does.
        var t = new Thread(() => fx.Engine.Bridge.SendToGame("AdsManager", "GetAndroidMsg", "coin500"));
        t.Start();
        t.Join();
        Assert.Empty(receiver.Got);
        fx.Step();
        Assert.Equal(new[] { "coin500" }, receiver.Got);
        Assert.Equal(3, receiver.Frame);
        Assert.Equal(1, seenInUpdate[^1]); // delivered before the frame's per-frame hooks

        fx.Engine.Bridge.SendToGame("Nobody", "GetAndroidMsg", "x");
        fx.Step();
        Assert.Contains(fx.Errors(), e => e.Contains("Nobody"));
    }

    private sealed class Echo : Component
    {
        public int Got;

        public void Ping(string msg)
        {
            Got++;
            SceneObject.Engine.Bridge.SendToGame(Name, "Ping", msg);
        }
    }

    [Fact]
    public void A_host_message_sent_while_delivering_waits_for_the_next_frame()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("echo").AddComponent<Echo>());
        fx.Engine.Bridge.SendToGame("echo", "Ping", "x");
        fx.Step(3);
        Assert.Equal(3, fx.Host.Get<Echo>("echo").Got);
    }
}
