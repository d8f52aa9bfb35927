using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using FlyingCar.Tests.Game;
using Xunit;
using Xunit.Abstractions;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Pilot;

/// <summary>
/// Levels 2 to 10 played through by the autopilot on the player's own keys and buttons, and the city's fall
/// when nobody fights.
/// </summary>
public class LevelCampaignTests
{
    private readonly ITestOutputHelper output;

    public LevelCampaignTests(ITestOutputHelper output) => this.output = output;

    private const int Fps = 60;

    /// <summary>Steps the level with the pilot at the controls until the mission ends; the frames it took.</summary>
    private static int PlayOut(LevelSceneKit kit, Autopilot pilot, int maxSeconds)
    {
        for (int frame = 0; frame < maxSeconds * Fps; frame++)
        {
            pilot.Tick();
            kit.Host.Step();
            if (menu is MenuOptions.levelComplete or MenuOptions.gameover)
                return frame;
        }
        return -1;
    }

    [Fact]
    public void The_autopilot_wins_levels_2_to_10_in_a_row_from_a_fresh_data_folder_banking_500_coins_a_kill()
    {
        using var kit = new LevelSceneKit(2);
        int banked = 0;
        for (int level = 2; level <= 10; level++)
        {
            var parts = kit.Level.Parts!;
            Assert.Equal(level, mainmenu.levelSelected);
            var pilot = Autopilot.ForLevel(parts);
            int frames = PlayOut(kit, pilot, 420);
            Assert.True(frames >= 0, $"level {level}: unfinished, the pilot was {pilot.Doing}");
            Assert.True(menu == MenuOptions.levelComplete, $"level {level}: {menu} while the pilot was {pilot.Doing}");
            kit.Host.Step(3);
            int cars = LevelTable.Row(level)!.Cars;
            Assert.Equal(cars, carsdestroycount);
            Assert.All(parts.Content.Enemies, e => Assert.True(e.Root.IsDestroyed, $"level {level}: {e.Plan.Name} survived"));
            Assert.Equal(level, kit.Prefs.GetInt(PrefKeys.LevelsCleared));
            banked += cars * DamageManager.CoinsOnDestruction;
            Assert.Equal(banked, kit.Prefs.GetInt(PrefKeys.Coin));
            Assert.True(pilot.FiringFrames > 0);
            output.WriteLine($"level {level}: won in {frames / (float)Fps:0.0} s, city at {DamageManagercity.HP}, fired {pilot.FiringFrames} frames");
            if (level < 10)
            {
                Assert.True(parts.Controller.levelCompleteDailog.ActiveSelf);
                kit.Host.Click(LevelPanels.NextButton);
                kit.Host.Step();
            }
            else
            {
                Assert.True(parts.Controller.moreLevels.ActiveSelf);
            }
        }
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_finger_pressed_on_the_screen_in_flight_does_not_take_the_level_from_the_autopilot()
    {
        // A finger on the screen hands the car to the on-screen buttons and the tilt: with the tilt chosen, a
        // phone held a little tilted then steers it round in circles, and a push held at that moment flies it on
        // by itself. The pilot must take the car back to the keys, and still land it in the bay.
        using var kit = new LevelSceneKit(4, prefs => prefs.SetString(PrefKeys.Control, "tilt"));
        var engine = kit.Host.Engine;
        var pilot = Autopilot.ForLevel(kit.Level.Parts!);
        var free = new[] { new System.Numerics.Vector2(640, 300), new(400, 420), new(900, 420), new(640, 520) };
        const int Finger = 7;
        int frame;
        for (frame = 0; frame < 300 * Fps && menu is not (MenuOptions.levelComplete or MenuOptions.gameover); frame++)
        {
            pilot.Tick();
            engine.Input.Acceleration = new System.Numerics.Vector3(0.35f, -1f, 0f);
            if (FlyingCarControls.isflying && frame % (4 * Fps) < 2 && free.FirstOrDefault(p => engine.Ui.HitTest(p) is null) is var at && at != default)
                engine.Input.SetPointer(Finger, at, frame % (4 * Fps) == 0);
            kit.Host.Step();
        }
        Assert.True(menu == MenuOptions.levelComplete, $"{menu} after {frame / Fps} s while the pilot was {pilot.Doing}");
    }

    public static TheoryData<int, int> CityLevels => new()
    {
        // level, the least seconds the city must stand with nobody fighting
        { 5, 90 },
        { 7, 60 },
        { 8, 45 },
        { 9, 30 },
        { 10, 30 },
    };

    [Theory]
    [MemberData(nameof(CityLevels))]
    public void With_nobody_fighting_the_flyers_bring_the_city_down_but_not_at_once(int level, int leastSeconds)
    {
        using var kit = new LevelSceneKit(level);
        var pilot = new Autopilot(new LevelMissionView(kit.Parts)) { HoverAt = 75f };
        int frames = PlayOut(kit, pilot, 300);
        float seconds = frames / (float)Fps;
        output.WriteLine($"level {level}: the city fell after {seconds:0.0} s");
        Assert.True(frames >= 0, $"level {level}: the city still stands after 5 minutes at {DamageManagercity.HP}");
        Assert.Equal(MenuOptions.gameover, menu);
        Assert.True(DamageManagercity.HP <= 0);
        Assert.Equal(0, pilot.FiringFrames);
        Assert.True(seconds >= leastSeconds, $"level {level}: the city fell after {seconds:0.0} s");
        Assert.True(FlyingCarControls.isflying, "the hovering car was not what ended it");
    }
}
