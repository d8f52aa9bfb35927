/*
 * Checks what happens around the menu as it hands over to play: a level loading behind its loading
 * screen, the quality level picked from the Android version, the timed splash and the test panel's
 * buttons. Each test builds its own MenuFixture, moves time on by stepping the host, then reads
 * the resulting texts, scene index and engine state. Set-up comes first: scenes are registered
 * before anything loads them, and the SDK number is set before the fixture starts.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class FrontendLoadingTests
{
    private const string StubLevelMarker = "StubLevel";

    /// <summary>
    /// Takes build index 1, the one level 1 loads, with a scene holding one named object. Finding
    /// that name later proves the scene was really built, not just that the index changed.
    /// </summary>
    private static void RegisterStubLevel(MenuFixture f) =>
        f.Engine.RegisterScene(1, "Level", _ => new SceneObject(StubLevelMarker));

    [Fact]
    public void Level_button_loads_the_level_behind_the_loading_screen_holding_at_nine_tenths()
    {
        using var f = new MenuFixture().StartAndWait();
        RegisterStubLevel(f);
        f.Host.Click("PlayButton");
        f.Host.Press("Level1Button");
        f.Host.Step();
        f.Host.Release("Level1Button");
        f.Host.Step(); // the click lands at the start of this frame; the routine runs at once

        var percent = f.Host.Get<Text>("LoadingPercentage");
        var bar = f.Host.Get<Slider>("LoadingBar");
        var loader = f.Host.Get<loadingScreen>("LoadingController");
        Assert.True(f.Active("LoadingScreen"));
        Assert.Equal("0 % ", percent.Content);
        Assert.Equal(1, mainmenu.levelSelected);
        Assert.True(AudioPause.Active);
        Assert.NotNull(loader.async);
        Assert.False(loader.async!.MayActivate);

        // The text is recorded before each step, so the final entry is what the menu showed just
        // before scene 1 took over. The limit of 200 ends the loop if the load never activates,
        // and the scene check after it then fails.
        var seen = new List<string>();
        while (f.Engine.ActiveSceneIndex == 0 && seen.Count < 200)
        {
            seen.Add(percent.Content);
            Assert.True(loader.async.Progress <= 0.9f);
            f.Host.Step();
        }

        Assert.Equal(1, f.Engine.ActiveSceneIndex);
        Assert.NotNull(f.Engine.FindByName(StubLevelMarker));
        Assert.Equal("100 % ", seen[^1]); // the last frame of the menu showed the held load as 100
        Assert.True(seen.Count > 5); // the load took several frames, not one
        Assert.True(loader.async.IsDone);
        Assert.All(seen, s => Assert.EndsWith(" % ", s));
        // Cutting the three characters of " % " leaves the number, so "100 % " parses as 100.
        var numbers = seen.Select(s => int.Parse(s[..^3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers); // never goes back
        Assert.Equal(new[] { "LoadMainMenu", "StartGame", "ClicklevelSelectBtn" }, f.Events);
    }

    [Fact]
    public void Percentage_is_rebuilt_only_when_the_number_changes()
    {
        using var f = new MenuFixture().StartAndWait();
        f.Engine.Options.AsyncLoadSeconds = 1000f; // crawl, so the number stays put between frames
        RegisterStubLevel(f);
        var loader = f.Host.Get<loadingScreen>("LoadingController");
        loader.loadScreenStart(1);
        var percent = f.Host.Get<Text>("LoadingPercentage");
        var first = percent.Content;
        Assert.Equal("0 % ", first);
        f.Host.Step(3);
        // Same compares references, so a newly built string with equal text would fail here; three
        // frames must leave the very same object in place.
        Assert.Same(first, percent.Content);
    }

    /// <summary>
    /// The cases sit on the edges of each band: 26 and 33 give 5, then 25, 24 and 23 step down to
    /// 4, 3 and 2, while 20 and 22 share 1, and 19 and 8 give 0.
    /// </summary>
    [Theory]
    [InlineData(33, 5)]
    [InlineData(26, 5)]
    [InlineData(25, 4)]
    [InlineData(24, 3)]
    [InlineData(23, 2)]
    [InlineData(22, 1)]
    [InlineData(20, 1)]
    [InlineData(19, 0)]
    [InlineData(8, 0)]
    public void Device_spec_maps_the_android_version_to_a_quality_level(int sdk, int quality)
    {
        using var f = new MenuFixture();
        // Set before Start, because the component reads the number as the menu starts.
        f.Engine.Bridge.SetStaticInt(Device_Spec.VersionClass, "SDK_INT", sdk);
        f.Start();
        Assert.Equal(sdk, f.Host.Get<Device_Spec>("DeviceSpec").SDK_INT);
        Assert.True(f.Engine.Rendering.QualitySet);
        Assert.Equal(quality, RenderQuality.GetQualityLevel());
    }

    [Fact]
    public void Without_an_android_version_no_quality_is_set()
    {
        using var f = new MenuFixture();
        int before = f.Engine.Rendering.QualityLevel;
        f.Start();
        Assert.Throws<HostCallException>(() => Device_Spec.getSDKInt());
        Assert.Equal(0, f.Host.Get<Device_Spec>("DeviceSpec").SDK_INT);
        // A level of 0 is also a valid choice for old versions, so the level alone could not show
        // that nothing was set; this flag can.
        Assert.False(f.Engine.Rendering.QualitySet);
        Assert.Equal(before, f.Engine.Rendering.QualityLevel);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Splash_loads_the_level_scene_two_seconds_after_it_starts()
    {
        using var f = new MenuFixture();
        RegisterStubLevel(f);
        f.Engine.RegisterScene(5, "Splash", _ => new SceneObject("Splash").AddComponent<SplashScript>());
        f.Host.Load(5);
        // 1.9 and then 0.2 seconds straddle the two-second mark without depending on the exact
        // frame.
        f.Host.StepSeconds(1.9f);
        Assert.Equal(5, f.Engine.ActiveSceneIndex);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1, f.Engine.ActiveSceneIndex);
    }

    [Fact]
    public void Test_panel_draws_three_buttons_down_the_left_edge_in_every_pass()
    {
        using var f = new MenuFixture();
        f.Engine.RegisterScene(5, "Panel", _ =>
        {
            var go = new SceneObject("Panel");
            go.AddComponent<NewBehaviourScript>();
            go.AddComponent<startscript>().playbutton();
        });
        f.Host.Load(5);
        f.Host.Step(2);
        // Two frames have run, yet exactly three buttons are expected, so the commands must not
        // pile up from one frame to the next.
        var rects = f.Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Rect).ToList();
        Assert.Equal(new[] { new Rect(0, 0, 100, 100), new Rect(0, 120, 100, 100), new Rect(0, 240, 100, 100) }, rects);
    }
}
