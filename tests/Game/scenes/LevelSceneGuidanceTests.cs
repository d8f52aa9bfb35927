/*
 * Loads the real level scene on a headless host and reads back what a player would see: mission
 * lines, key hints, the objective marker, dimmed buttons, crash effects and the game-over cause.
 * Each test builds its own LevelSceneKit, which resets the class-wide state, loads the level and
 * runs the first frame; most then call Play to leave the briefing for the HUD. From there a test
 * changes something, steps the host and only then reads the screen, since the panels are refreshed
 * by running frames. Some tests write the static counters and menu state of gameManagers directly
 * to reach a late stage of a level without playing up to it.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

/// <summary>What the level tells a newcomer: the mission in English, where to go next, which buttons act, and why it ended.</summary>
public class LevelSceneGuidanceTests
{
    /// <summary>
    /// The kit runs this callback before it loads the scene, so the control mode is in the
    /// preferences by the time the first frame builds the HUD. GameHelp at 1 keeps the help slides
    /// from holding the game.
    /// </summary>
    private static LevelSceneKit Kit(int level, string control = "button") => new(level, p =>
    {
        p.SetString("control", control);
        p.SetInt("GameHelp", 1);
    });

    [Theory]
    [InlineData(1, "3 rings")]
    [InlineData(3, "1 driving car")]
    [InlineData(4, "2 driving cars")] // the Chinese text is level 3's; the English line says what the target is
    [InlineData(10, "3 flying cars and 3 driving cars")]
    public void The_briefing_and_the_pause_panel_show_the_english_line_first_and_the_mission_text_beneath(int level, string says)
    {
        using var kit = Kit(level);
        kit.Host.Step();
        var panels = kit.Parts.Panels;
        // Levels count from 1 and the rows from 0, so level 10 reads Rows[9].
        string chinese = LevelTable.Rows[level - 1].MissionText;
        Assert.Equal(chinese, kit.Gm.startMissionTxt.Content);
        Assert.Contains(says, panels.StartEnglish.Content);
        Assert.True(panels.StartEnglish.IsActiveAndEnabled);
        // Canvas Y grows downwards, so the English line lies above when its lower edge is no
        // further down than the top of the mission text. One unit of overlap is allowed.
        Assert.True(panels.StartEnglish.CanvasRect.YMax <= kit.Gm.startMissionTxt.CanvasRect.Y + 1f, "over the mission text");
        Assert.True(panels.StartEnglish.FontSize > kit.Gm.startMissionTxt.FontSize, "the English line is the large one");

        kit.Play();
        kit.Host.PressKey(Key.Escape);
        kit.Host.Step();
        Assert.True(panels.PauseDialog.ActiveSelf);
        Assert.Equal(chinese, panels.PauseMission.Content);
        // Compared with the briefing's own line and not with the expected fragment, so the two
        // panels must carry the same wording in full.
        Assert.Equal(panels.StartEnglish.Content, panels.PauseEnglish.Content);
        Assert.True(panels.PauseEnglish.IsActiveAndEnabled);
        Assert.True(panels.PauseEnglish.CanvasRect.YMax <= panels.PauseMission.CanvasRect.Y + 1f, "English first on the pause panel");
    }

    /// <summary>
    /// A null line stands for tilt mode, where the keys hint must be hidden and the steering hint
    /// shown in its stead. In button mode it is the other way round, and the text depends on
    /// whether the level has guns.
    /// </summary>
    [Theory]
    [InlineData(1, "button", KeysHint.KeysText)]
    [InlineData(2, "button", KeysHint.KeysFireText)] // a level with guns names the fire key
    [InlineData(1, "tilt", null)] // the tilt line names its own keys in the same place
    public void The_hud_names_the_flying_keys_and_the_fire_key_where_there_are_guns(int level, string control, string? line)
    {
        using var kit = Kit(level, control);
        kit.Play();
        kit.Host.Step();
        var keys = kit.Host.Find(LevelPanels.KeysHintName);
        Assert.Equal(line is not null, keys.ActiveInHierarchy);
        Assert.Equal(line is null, kit.Host.Find("steeringHint").ActiveInHierarchy);
        if (line is not null)
        {
            Assert.Equal(line, kit.Host.Find(LevelPanels.KeysHintName + "Text").GetComponent<Text>()!.Content);
            // The check above compares the screen with a constant, so it would still pass if the
            // constant lost its key names. This one ties the wording itself to W / S.
            Assert.Contains("W / S", line);
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, a change to the preferences and whether tilt
    /// mode should follow. Only the tilt string selects tilt: a missing key, or a number stored
    /// under it, falls back to the buttons. The row that goes to tilt and back makes both writes
    /// between two frames, so only the last one may count.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, bool> ControlChanges => new()
    {
        { "to tilt", p => p.SetString(PrefKeys.Control, PrefKeys.ControlTilt), true },
        { "to tilt and back", p => { p.SetString(PrefKeys.Control, PrefKeys.ControlTilt); p.SetString(PrefKeys.Control, PrefKeys.ControlButton); }, false },
        { "deleted", p => p.DeleteKey(PrefKeys.Control), false },
        { "everything deleted", p => p.DeleteAll(), false },
        { "to a number", p => p.SetInt(PrefKeys.Control, 1), false },
    };

    [Theory]
    [MemberData(nameof(ControlChanges))]
    public void The_steering_lines_follow_the_control_setting_from_the_next_frame(string what, Action<PreferenceStore> change, bool tilt)
    {
        using var kit = Kit(1, "button");
        kit.Play();
        // The button mode is confirmed on a running HUD first, so the change below has to switch
        // lines that are already showing. After it a single frame is allowed.
        kit.Host.Step(3);
        var keys = kit.Host.Find(LevelPanels.KeysHintName);
        var steering = kit.Host.Find("steeringHint");
        Assert.True(keys.ActiveInHierarchy);
        Assert.False(steering.ActiveInHierarchy);
        change(kit.Prefs);
        kit.Host.Step();
        Assert.True(tilt == steering.ActiveInHierarchy, what);
        Assert.True(tilt != keys.ActiveInHierarchy, what);
    }

    /// <summary>
    /// The cue tells where the ring is as seen from the car, not where the car is. With the car at
    /// 14.5 the ring is above it, at 34 about level, and at 70 below it.
    /// </summary>
    [Theory]
    [InlineData(14.5f, "^ ABOVE")]
    [InlineData(34f, "= LEVEL")]
    [InlineData(70f, "v BELOW")]
    public void The_marker_names_the_next_ring_its_distance_and_its_height_against_the_car(float carHeight, string cue)
    {
        using var kit = Kit(1);
        kit.Play();
        var start = kit.CarT.Position;
        kit.Rig.Place(new Vector3(start.X, carHeight, start.Z), kit.CarT.EulerAngles.Y);
        // Without this the car would start to fall during the step.
        kit.Body.UseGravity = false;
        kit.Host.Step();
        var marker = kit.Parts.Panels.Marker;
        Assert.Equal(ObjectiveKind.Ring, marker.Kind);
        Assert.Equal(LevelContentSites.Rings[0], marker.TargetPosition);
        var text = kit.Host.Find(LevelPanels.ObjectiveReadoutName).GetComponent<Text>()!;
        // Worked out after the step from where the car then is, and rounded to whole metres as the
        // readout shows them.
        int metres = (int)MathF.Round(Vector3.Distance(kit.CarT.Position, LevelContentSites.Rings[0]));
        Assert.Equal($"RING  {metres} m  {cue}", text.Content);
    }

    [Fact]
    public void The_marker_writes_its_readout_again_when_the_distance_or_the_cue_changes_or_another_hand_wrote_it()
    {
        using var kit = Kit(1);
        kit.Play();
        var start = kit.CarT.Position;
        kit.Body.UseGravity = false;
        var text = kit.Host.Find(LevelPanels.ObjectiveReadoutName).GetComponent<Text>()!;
        // Recomputed from the car's present position at each call. It borrows the marker's own
        // HeightCue, so this test proves that the text is refreshed, while the literal cues in the
        // test before it prove the wording. HeightCue brings its own leading spaces, hence none
        // after the m.
        string Expected()
        {
            var car = kit.CarT.Position;
            var ring = LevelContentSites.Rings[0];
            int metres = (int)MathF.Round(Vector3.Distance(car, ring));
            return $"RING  {metres} m{ObjectiveMarker.HeightCue(ring.Y - car.Y)}";
        }
        // The second entry repeats the height of the first, so the readout must also hold when
        // nothing changed. The last one drops from 70 straight to 14.5, which changes distance and
        // cue together.
        foreach (var (height, overwrite) in new[] { (14.5f, false), (14.5f, true), (34f, false), (34f, true), (70f, false), (14.5f, false) })
        {
            kit.Rig.Place(new Vector3(start.X, height, start.Z), kit.CarT.EulerAngles.Y);
            kit.Host.Step();
            Assert.Equal(Expected(), text.Content);
            if (overwrite)
            {
                // The car is not placed anew before the next step, so distance and cue give the
                // marker no cause to write. A marker that compared only those two with their last
                // values would leave this text standing.
                text.Content = "scribbled";
                kit.Host.Step();
                Assert.Equal(Expected(), text.Content);
            }
        }
    }

    [Fact]
    public void After_the_last_ring_the_marker_points_at_the_bay_with_an_arrow_at_the_screen_edge_when_it_is_off_screen()
    {
        using var kit = Kit(1);
        kit.Play();
        var marker = kit.Parts.Panels.Marker;
        // Hiding the rings and setting the static count to level 1's target of 3 gives the state
        // after the last ring without flying the course.
        foreach (var ring in kit.Parts.Content.Rings)
            ring.SetActive(false);
        ringsPassedCount = 3;
        kit.Host.Step(2);
        Assert.Equal(ObjectiveKind.Bay, marker.Kind);
        var bay = kit.Parts.Content.Bays[0].Transform.Position;
        Assert.Equal(bay, marker.TargetPosition);

        // The start faces west, the bay lies west and a little south: ahead at first. Turned round, it is behind.
        var arrow = kit.Host.Find(LevelPanels.ObjectiveArrowName);
        var frame = kit.Host.Find(LevelPanels.ObjectiveMarkerName);
        kit.Rig.Place(kit.CarT.Position, kit.CarT.EulerAngles.Y + 180f);
        // Two seconds at the kit's 60 frames a second, so the arrow is judged well after the turn
        // and not on its first frame.
        kit.Host.Step(120);
        Assert.True(marker.OffScreen);
        Assert.True(arrow.ActiveInHierarchy);
        Assert.False(frame.ActiveInHierarchy);
        var r = arrow.GetComponent<Image>()!.ScreenRect;
        Assert.InRange(r.Center.X, 0f, 1280f);
        Assert.InRange(r.Center.Y, 0f, 720f);
        // Low on the screen, pointing down (turn round) and to the side the bay lies on: on the bottom edge, or just
        // above the car's buttons where they lie there (it never covers one).
        Assert.True(r.Center.Y > 720f - ObjectiveMarker.EdgeInset - 2f || r.YMax <= 550f && r.Center.Y > 720f * 0.6f, $"arrow at {r.Center}");
        // The indices run round the circle with left at half the count, down at three quarters and
        // right at the full count. With 16 directions, for example, down would be 12, down-left 9
        // to 12 and down-right 12 to 15. Straight down is accepted for both sides.
        const int down = ObjectiveMarker.ArrowDirections * 3 / 4;
        // The offset to the bay projected on the car's own right-hand axis: negative means the bay
        // lies to the left. Taking the side from the scene keeps the test valid whichever way the
        // bay falls after the turn.
        bool left = Vector3.Dot(bay - kit.CarT.Position, Vector3.Transform(Vector3.UnitX, kit.CarT.Rotation)) < 0f;
        if (left)
            Assert.InRange(marker.ArrowIndex, ObjectiveMarker.ArrowDirections / 2 + 1, down);
        else
            Assert.InRange(marker.ArrowIndex, down, ObjectiveMarker.ArrowDirections - 1);
        Assert.Equal(left, r.Center.X < 640f);
        Assert.StartsWith("PARK  ", kit.Host.Find(LevelPanels.ObjectiveReadoutName).GetComponent<Text>()!.Content);
    }

    [Fact]
    public void While_cars_are_left_the_marker_points_at_the_nearest_active_enemy()
    {
        using var kit = Kit(2);
        kit.Play();
        var marker = kit.Parts.Panels.Marker;
        // The level's own enemies are put away: the marker sees only the two made here.
        foreach (var e in kit.Parts.Content.Enemies)
            e.Root.SetActive(false);
        kit.Host.Step();
        Assert.Equal(ObjectiveKind.None, marker.Kind); // no enemy in the scene yet
        var car = kit.CarT.Position;
        // The two enemies carry different tags, and both must count as targets. The far one, about
        // 301 units away, is made first and the near one, about 122 away, second, so picking the
        // first one found would fail.
        var far = new SceneObject("far enemy") { Tag = ObjectiveMarker.EnemyCarTag };
        far.Transform.Position = car + new Vector3(300f, 20f, 0f);
        var near = new SceneObject("near enemy") { Tag = ObjectiveMarker.EnemyTag };
        near.Transform.Position = car + new Vector3(0f, 20f, 120f);
        // New enemies are picked up by a search that runs at intervals of frames. One frame more
        // than the interval makes sure that a search has taken place.
        kit.Host.Step(ObjectiveMarker.EnemySearchInterval + 1);
        Assert.Equal(ObjectiveKind.Enemy, marker.Kind);
        Assert.Equal(near.Transform.Position, marker.TargetPosition);

        // The near one destroyed: the marker moves on to the other.
        near.SetActive(false);
        kit.Host.Step(2);
        Assert.Equal(far.Transform.Position, marker.TargetPosition);

        // Every car destroyed: the bay.
        carsdestroycount = 2;
        kit.Host.Step();
        Assert.Equal(ObjectiveKind.Bay, marker.Kind);
        Assert.Equal(kit.Parts.Content.Bays[1].Transform.Position, marker.TargetPosition);
    }

    [Theory]
    [InlineData("button", true)]
    [InlineData("tilt", false)]
    public void The_buttons_that_do_nothing_in_the_current_mode_are_dimmed(string control, bool flyTurnActsInAir)
    {
        using var kit = Kit(1, control);
        kit.Play();
        var rig = kit.Rig;
        var pad = rig.DriveButtons;
        kit.Host.Step();
        // On the ground: the drive pad acts, the fly buttons do not.
        Assert.True(Lit(pad.Gas!) && Lit(pad.Brake!));
        Assert.False(Lit(rig.FlyForward) || Lit(rig.FlyBackward) || Lit(rig.FlyLeft) || Lit(rig.FlyRight));

        // Climb drags the height slider and returns false if the car is not flying near that
        // height within its frame limit, so a failed take-off is reported here and not as a
        // wrongly lit button.
        Assert.True(new Pilot(kit).Climb(40f));
        Assert.False(Lit(pad.Gas!) || Lit(pad.Brake!) || Lit(pad.Left!) || Lit(pad.Right!));
        Assert.True(Lit(rig.FlyForward) && Lit(rig.FlyBackward));
        // The turn buttons act in the air only in button mode. In tilt mode they stay dim while
        // forward and backward are lit.
        Assert.Equal(flyTurnActsInAir, Lit(rig.FlyLeft));
        Assert.Equal(flyTurnActsInAir, Lit(rig.FlyRight));
        // Nothing was switched off: every button still takes a press.
        Assert.True(rig.FlyLeft.IsActiveAndEnabled && rig.FlyLeft.Interactable && pad.Gas!.IsActiveAndEnabled);
    }

    /// <summary>
    /// Dimming is read from the colour's alpha alone. A dimmed button is still active and
    /// interactable, so those flags could not tell the two apart.
    /// </summary>
    private static bool Lit(Button b) => b.Color.A > 0.5f;

    [Theory]
    [InlineData("sea", "Your car went into the sea.")]
    [InlineData("crash", "Your car crashed into an obstacle.")]
    [InlineData("city", "The city was destroyed.")]
    public void The_game_over_panel_says_why_the_mission_was_lost(string cause, string line)
    {
        // Level 5 has a city health bar, which the third case needs.
        using var kit = Kit(5);
        kit.Play();
        Assert.True(new Pilot(kit).Climb(60f));
        switch (cause)
        {
            case "sea":
                kit.Car.TriggerEntered(kit.Parts.City.WaterVolumes[0]);
                break;
            case "crash":
                kit.Car.ContactBegan(new SceneObject("tower"), 25f);
                break;
            default:
                // The city's health runs out: the bar is empty and the controller is in its game-over state.
                kit.Parts.Panels.CityHealth.Value = 0f;
                menu = MenuOptions.gameover;
                break;
        }
        // The panel opens only after its delay; the extra 0.2 seconds carries the host past it.
        kit.Host.StepSeconds(gameManagers.GameOverPanelDelay + 0.2f);
        Assert.True(kit.Gm.gameOverDailog.ActiveSelf);
        Assert.Equal(line, kit.Parts.Panels.GameOverCause.Content);
        Assert.True(kit.Parts.Panels.GameOverCause.IsActiveAndEnabled);
    }

    [Fact]
    public void The_sea_splashes_where_the_car_meets_it_once()
    {
        using var kit = Kit(1);
        kit.Play();
        var at = kit.CarT.Position;
        kit.Car.TriggerEntered(kit.Parts.City.WaterVolumes[0]);
        // A second water volume is entered before any frame has run. The car may cross several,
        // and only the first may splash.
        kit.Car.TriggerEntered(kit.Parts.City.WaterVolumes[1]);
        kit.Host.Step();
        var splashes = new List<SceneObject>();
        foreach (var fx in FindAll<ParticleEffect>(kit))
        {
            if (fx.SceneObject.Name == "splash")
                splashes.Add(fx.SceneObject);
        }
        var splash = Assert.Single(splashes);
        // The splash takes x and z from the car but its height from the sea, 0.2 above the
        // surface, because the handler was called while the car still stood at its start.
        Assert.Equal(new Vector3(at.X, CityLayout.SeaY + 0.2f, at.Z), splash.Transform.Position);
        Assert.True(splash.GetComponent<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void A_crash_shows_its_fireball_at_the_car_and_breaks_the_car_into_pieces()
    {
        using var kit = Kit(1);
        kit.Play();
        Assert.True(new Pilot(kit).Climb(40f));
        // Taken before the impact, so the fireball is compared with where the car was hit.
        var at = kit.CarT.Position;
        kit.Car.ContactBegan(new SceneObject("tower"), 25f);
        kit.Host.Step();
        var fireball = Assert.Single(FindAll<ParticleEffect>(kit), fx => fx.SceneObject.Name == "carexplosion");
        Assert.True(Vector3.Distance(fireball.Origin, at) < 2f, $"fireball at {fireball.Origin}, car at {at}");

        kit.Host.StepSeconds(0.35f);
        Assert.False(kit.Car.p_car!.ActiveSelf);
        var debris = kit.Host.Find("car debris");
        Assert.Equal(CrashEffects.DebrisPieces, debris.Transform.Children.Count);
        // The pieces fly apart.
        float spread = 0f;
        foreach (var piece in debris.Transform.Children)
            spread = MathF.Max(spread, Vector3.Distance(piece.Position, debris.Transform.Position));
        kit.Host.StepSeconds(0.5f);
        float later = 0f;
        foreach (var piece in debris.Transform.Children)
            later = MathF.Max(later, Vector3.Distance(piece.Position, debris.Transform.Position));
        Assert.True(later > spread + 2f, $"pieces spread {spread:F1} -> {later:F1}");
    }

    [Fact]
    public void Each_parking_bay_has_a_beam_above_the_highest_flight_and_a_lit_outline()
    {
        using var kit = Kit(1);
        // All the bays are checked from level 1, including those whose own level is not the one
        // being played.
        foreach (var bay in kit.Parts.Content.Bays)
        {
            var root = bay.Transform.Parent!;
            var beam = root.Find("bay beam")!;
            // The beam's position is its middle, so its top is half its height further up. It must
            // clear the slider's greatest height by more than 20.
            Assert.True(beam.Position.Y + beam.LocalScale.Y * 0.5f > PlayerCar.MaxTargetHeight + 20f);
            int outline = 0;
            foreach (var c in root.Children)
            {
                // A side counts only if its material glows, so one unlit side leaves the count at
                // 3 and fails the test.
                if (c.SceneObject.Name == "bay outline" && c.SceneObject.GetComponent<MeshRenderer>()!.Material.Emission >= 1f)
                    outline++;
            }
            Assert.Equal(4, outline);
        }
    }

    private static List<T> FindAll<T>(LevelSceneKit kit) where T : class
    {
        var list = new List<T>();
        kit.Host.Engine.FindComponents(list);
        return list;
    }
}
