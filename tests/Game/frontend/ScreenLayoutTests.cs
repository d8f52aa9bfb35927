/*
 * Opens the menu's and the levels' screens by name, resizes the window through the listed sizes
 * and gathers each layout fault into one text, so that a failing test reports them together. The
 * menu and level tests share one path: seed the preferences, bring the screen up, then
 * CheckAllSizes calls Check at each size. The fight test does its own resizing, because it also
 * moves the car and compares floating labels with the HUD through CheckLabels. After each change
 * of size ScreenFit.Apply must run before rectangles are read, or they would belong to the old
 * window.
 */
using System.Numerics;
using System.Text;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// Every screen of the game, laid out at the common window sizes and the smallest one allowed: no two
/// buttons or sliders the player can reach overlap, nothing lies off the screen, no text is under 12 px.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Besides the 16:9 sizes there are a narrow window of normal height, a nearly square one and a
    /// very wide one, since each strains the layout in another direction.
    /// </summary>
    public static readonly (int W, int H)[] Sizes =
    {
        (ScreenFit.MinWidth, ScreenFit.MinHeight), (960, 540), (1280, 720), (1920, 1080), (2560, 1440),
        (ScreenFit.MinWidth, 720), (1280, 1024), (2560, 1080),
    };

    /// <summary>
    /// The names are keys for the switch in MenuScreenFits. "first" and "startup" need no case
    /// there, as the menu shows them by itself; what follows "settings-" must be the name of a
    /// SettingsPage.
    /// </summary>
    public static TheoryData<string> MenuScreens => new()
    {
        "first", "startup", "selection", "settings", "settings-Controls", "settings-Display", "settings-Sound",
        "settings-Accessibility", "help", "quit", "garage", "loading", "advert",
    };

    public static TheoryData<string> LevelScreens => new() { "start", "slides", "hud-buttons", "hud-tilt", "pause", "gameover", "complete" };

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Menu_screens_fit_every_window(string screen) => MenuScreenFits(screen, "100");

    /// <summary>The UI scales above 100 % (the stored texts of the UI scale setting).</summary>
    public static TheoryData<string, string> ScaledMenuScreens => Scaled(MenuScreens);

    public static TheoryData<string, string> ScaledLevelScreens => Scaled(LevelScreens);

    /// <summary>
    /// Puts the scale first, matching the parameter order of the tests that use it. The 13 menu
    /// screens become 26 rows, one for each screen at 125 and at 150.
    /// </summary>
    private static TheoryData<string, string> Scaled(TheoryData<string> screens)
    {
        var data = new TheoryData<string, string>();
        foreach (var scale in new[] { "125", "150" })
            foreach (var row in screens)
                data.Add(scale, row);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScaledMenuScreens))]
    public void Menu_screens_fit_every_window_at_every_ui_scale(string uiScale, string screen) => MenuScreenFits(screen, uiScale);

    [Theory]
    [MemberData(nameof(ScaledLevelScreens))]
    public void Level_screens_fit_every_window_at_every_ui_scale(string uiScale, string screen) => LevelScreenFits(screen, uiScale);

    private static void MenuScreenFits(string screen, string uiScale)
    {
        // Preferences are seeded before the start, so the menu comes up at the wanted scale. Three
        // cleared levels make level 5 the next lock, which the advert screen relies on.
        using var f = new MenuFixture(seedPrefs: p =>
        {
            p.SetInt("levelsCleared", 3);
            p.SetString(Settings.UiScale.Key, uiScale);
        }).Start();
        // The startup picture has to be caught before its time is up; the other screens wait until
        // just after it.
        if (screen != "startup")
            f.Host.StepSeconds(MenuFixture.StartImageSeconds + 0.1f);
        switch (screen)
        {
            case "selection": f.Menu.play(); break;
            case "settings": f.Menu.settingbutton(); break;
            case var page when page.StartsWith("settings-", StringComparison.Ordinal):
                f.Menu.settingbutton();
                f.Host.Step();
                // "settings-Sound" is cut to "Sound" and parsed, so a misspelt page throws instead
                // of quietly checking the wrong one.
                f.Host.Click(FlyingCar.Desktop.MenuDesktopSettings.TabName(Enum.Parse<SettingsPage>(page["settings-".Length..])));
                break;
            case "help": f.Menu.helpbutton(); break;
            case "quit": f.Menu.quitbtn(); break;
            case "garage": f.Menu.garragebutton(); break;
            case "loading": f.Menu.play(); f.Menu.levelSelectBtn(1); break;
            // Thirty seconds keep the advert up while the sizes are gone through, one frame each.
            case "advert": f.Android!.AdvertSeconds = 30f; f.Menu.play(); f.Menu.UnlockLevel(5); break;
        }
        f.Host.Step();
        CheckAllSizes(f.Host, screen + " at " + uiScale + " %");
    }

    [Theory]
    [MemberData(nameof(LevelScreens))]
    public void Level_screens_fit_every_window(string screen) => LevelScreenFits(screen, "100");

    private static void LevelScreenFits(string screen, string uiScale)
    {
        using var kit = new LevelSceneKit(1, p =>
        {
            p.SetInt("GameHelp", screen == "slides" ? 0 : 1);
            p.SetString("control", screen == "hud-tilt" ? "tilt" : "button");
            p.SetString(Settings.UiScale.Key, uiScale);
        });
        kit.Host.Step();
        switch (screen)
        {
            case "hud-buttons" or "hud-tilt": kit.Gm.gameStart(); break;
            // The frame between start and pause lets the level begin play before the next call
            // changes its state; the cases below do the same.
            case "pause": kit.Gm.gameStart(); kit.Host.Step(); kit.Gm.PauseMenu(); break;
            case "gameover": kit.Gm.gameStart(); kit.Host.Step(); kit.Gm.GameOver(); break;
            case "complete": kit.Gm.gameStart(); kit.Host.Step(); kit.Gm.LevelComplete(); break;
        }
        kit.Host.Step(3);
        CheckAllSizes(kit.Host, screen + " at " + uiScale + " %");
    }

    /// <summary>
    /// Level 10 and chase 5 in play with their enemies in view, the car turned about them step by step at every
    /// size (each a resize in the middle of play, the last back to where it started), at each UI scale: the screen
    /// fits as every other does, no enemy label, bracket, arrow or readout lies over a widget of the HUD, the car's
    /// buttons or the radar, and no enemy label lies under the gun sight's reticle. Level 1 at its start, the first
    /// ring ahead, at each UI scale: the ring's readout shows at every size, off the key line and the rest of the HUD.
    /// </summary>
    [Theory]
    [InlineData("level", "button", "100")]
    [InlineData("level", "tilt", "100")]
    [InlineData("level", "button", "125")]
    [InlineData("level", "button", "150")]
    [InlineData("chase", "button", "100")]
    [InlineData("chase", "tilt", "100")]
    [InlineData("chase", "button", "125")]
    [InlineData("chase", "button", "150")]
    [InlineData("ring", "button", "100")]
    [InlineData("ring", "button", "125")]
    [InlineData("ring", "button", "150")]
    public void A_fight_in_view_keeps_its_labels_off_the_hud_at_every_size_and_through_resizes(string scene, string control, string uiScale)
    {
        // Shared by both kits, so that a level and a chase start with the same control, help and
        // scale settings.
        void Prefs(PreferenceStore p)
        {
            p.SetInt("GameHelp", 1);
            p.SetString("control", control);
            p.SetString(Settings.UiScale.Key, uiScale);
        }
        bool ring = scene == "ring";
        // Just one of the two kits is created and the other stays null, which a using declaration
        // accepts. The ring case takes level 1, the level case level 10.
        using var level = scene != "chase" ? new LevelSceneKit(ring ? 1 : 10, Prefs) : null;
        using var chase = scene == "chase" ? new ChaseSceneKit(5, briefing: true, prefs: Prefs) : null;
        // Brings both kinds of scene into one shape, so the checks need not ask which is running.
        // A chase passes no help object, and a level's radar may be missing; CheckLabels leaves
        // out what is null.
        var fight = level != null
            ? new Fight(level.Host, level.Rig, level.Parts.Panels.HUD, level.Parts.Panels.GameHelp, level.Parts.Sight,
                level.Parts.Panels.HUD.Transform.Find(LevelEnemies.RadarName)?.SceneObject.GetComponent<Radar>(),
                LevelPanels.EnemyLabelsName)
            : new Fight(chase!.Host, chase.Rig, chase.Parts.Panels.HUD, null, chase.Parts.Sight!, chase.Parts.Panels.Radar,
                ChasePanels.EnemyLabelsName);
        if (level != null)
            level.Play();
        else
            chase!.Play();
        var host = fight.Host;
        host.Step(30);
        var ui = host.Engine.Ui;
        var problems = new StringBuilder();
        // These counts keep the test from passing merely because no label or reticle ever came
        // into view.
        int labelsSeen = 0, sightSeen = 0;
        // The extra 1280x720 at the end makes the last resize a return to an earlier size.
        var sizes = Sizes.Append((1280, 720)).ToArray();
        if (ring)
        {
            // First at the size the level started at, before any resize lays the screen out again.
            host.StepSeconds(2f);
            sizes = sizes.Prepend(((int)ui.ScreenWidth, (int)ui.ScreenHeight)).ToArray();
        }
        foreach (var (w, h) in sizes)
        {
            ui.ScreenWidth = w;
            ui.ScreenHeight = h;
            ScreenFit.Apply(ui);
            if (ring)
            {
                // The car held at the start: the first ring ahead, its readout under the key line.
                host.Step(2);
                // Fitted again after the frames, so the rectangles are measured with the canvases
                // matched to the window.
                ScreenFit.Apply(ui);
                CheckLabels(fight, w, h, problems);
                if (level!.Parts.Panels.Marker.readout is not { IsActiveAndEnabled: true })
                    problems.AppendLine($"{w}x{h}: the ring's readout did not show");
                if (host.Find(LevelPanels.KeysHintName) is not { ActiveInHierarchy: true })
                    problems.AppendLine($"{w}x{h}: the key line did not show");
                // Level 1 is checked from the start position only; the turn round an enemy below
                // is for the fights.
                continue;
            }
            int seenHere = 0;
            // Round an enemy at several distances and bearings, so its labels cross every part of the screen.
            for (int k = 0; k < 16; k++)
            {
                // Looked up again at each place, because the fight runs on between the steps and
                // the enemy used before may no longer be active.
                var enemy = FirstEnemy();
                float yaw = k * 22.5f;
                // Sixteen steps of 22.5 degrees make a full turn, the distance switches between 45
                // and 90, and the height runs through -6, 2 and 10. For k = 4 the yaw is 90 and
                // the car stands 45 units from the enemy towards negative X, 2 units up, facing
                // it.
                float range = k % 2 == 0 ? 45f : 90f;
                var back = new Vector3(MathF.Sin(yaw * Angles.RadiansPerDegree), 0f, MathF.Cos(yaw * Angles.RadiansPerDegree));
                fight.Rig.Place(enemy.Transform.Position - back * range + new Vector3(0f, k % 3 * 8f - 6f, 0f), yaw);
                host.Step(2);
                ScreenFit.Apply(ui);
                seenHere += CheckLabels(fight, w, h, problems);
                sightSeen += fight.Sight is { Shown: true } ? 1 : 0;
            }
            // Checked for each size, since labels that vanish at one size would otherwise be
            // covered by the total from the others.
            if (seenHere == 0)
                problems.AppendLine($"{w}x{h}: no enemy label was in view");
            labelsSeen += seenHere;
        }
        Assert.True(problems.Length == 0, problems.ToString());
        Assert.True(ring || labelsSeen > 0);
        Assert.True(ring || sightSeen > 0, "the reticle never showed");
        // The ordinary screen check comes last, on the scene as the fight left it.
        CheckAllSizes(host, $"fight-{scene}-{control} at {uiScale} %");
    }

    /// <summary>What the fight's check reads of a level or a chase in play.</summary>
    private sealed record Fight(HeadlessHost Host, PlayerCarRig Rig, SceneObject Hud, SceneObject? Help, GunSight? Sight, Radar? Radar, string LabelsName);

    /// <summary>
    /// Both searches add to one list, with the CarEnemyTag objects in front. If no enemy is active,
    /// First throws and the test fails there.
    /// </summary>
    private static SceneObject FirstEnemy()
    {
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag(DamageManager.CarEnemyTag, found);
        SceneObject.FindAllWithTag("Enemy", found);
        return found.First(e => e.ActiveInHierarchy);
    }

    /// <summary>Every floating widget that shows, against every HUD widget that shows and the reticle; returns how many enemy labels showed.</summary>
    private static int CheckLabels(Fight fight, int w, int h, StringBuilder problems)
    {
        var host = fight.Host;
        var guide = host.Find("objectiveGuide").Transform;
        var labels = new List<Widget>();
        foreach (Transform label in host.Find(fight.LabelsName).Transform.Children)
            label.SceneObject.GetComponents(labels);
        // Hidden labels go before the list is copied into the floating widgets, so the count
        // returned at the end covers only those that show.
        labels.RemoveAll(l => !l.IsActiveAndEnabled);
        var floating = new List<Widget>();
        foreach (Transform part in guide.Children)
            part.SceneObject.GetComponents(floating);
        floating.RemoveAll(f => !f.IsActiveAndEnabled);
        floating.AddRange(labels);

        var hud = new List<(string name, Rect rect)>();
        foreach (var widget in host.Engine.Ui.CollectDrawOrder())
        {
            var t = widget.Transform;
            bool underHud = t.IsChildOf(fight.Hud.Transform) || t.IsChildOf(fight.Rig.Canvas.Transform);
            // The guide's parts are left out because they are the floating side of the comparison
            // and would collide with themselves. Widgets of the help object are not counted as HUD
            // either.
            bool floats = t.IsChildOf(guide) || fight.Help != null && t.IsChildOf(fight.Help.Transform);
            // Empty texts, almost clear panels and stretched panels do not count as something a
            // label could cover.
            bool shows = widget switch
            {
                Button or Slider => true,
                Text text => text.Content.Length > 0,
                Panel p => p.Color.A > 0.05f && p.Stretch is null,
                _ => false,
            };
            if (underHud && !floats && shows)
                hud.Add((widget.SceneObject.Name, widget.ScreenRect));
        }
        if (fight.Radar != null)
            hud.Add(("radar face", fight.Radar.FaceRect));

        void Against(Widget f, string name, Rect k)
        {
            var r = f.ScreenRect;
            // The overlap on an axis is the smaller far edge less the larger near edge, and is
            // negative when the two are apart. Spans of 100 to 200 and 190 to 300 overlap by 10.
            // Both axes must pass half a pixel, so edges that only touch are allowed.
            float ox = MathF.Min(r.XMax, k.XMax) - MathF.Max(r.X, k.X);
            float oy = MathF.Min(r.YMax, k.YMax) - MathF.Max(r.Y, k.Y);
            if (ox > 0.5f && oy > 0.5f)
                problems.AppendLine($"{w}x{h} '{f.SceneObject.Name}' lies over '{name}' by {ox:0}x{oy:0} px");
        }
        foreach (var f in floating)
        {
            foreach (var (name, k) in hud)
                Against(f, name, k);
        }
        // Only enemy labels are held against the reticle, and only while the sight shows; the
        // guide's parts may cross it.
        if (fight.Sight is { Shown: true } sight)
        {
            foreach (var l in labels)
                Against(l, "gun sight", sight.ReticleRect);
        }
        return labels.Count;
    }

    private static void CheckAllSizes(HeadlessHost host, string screen)
    {
        var problems = new StringBuilder();
        foreach (var (w, h) in Sizes)
        {
            var ui = host.Engine.Ui;
            ui.ScreenWidth = w;
            ui.ScreenHeight = h;
            // As the program does every frame: the canvases follow the window.
            ScreenFit.Apply(ui);
            // The frame lets the scene react to the new size, and the fit is applied once more so
            // that Check measures the settled canvases.
            host.Step();
            ScreenFit.Apply(ui);
            Check(ui, w, h, problems);
        }
        host.Engine.Ui.ScreenWidth = 1280;
        host.Engine.Ui.ScreenHeight = 720;
        Assert.True(problems.Length == 0, $"{screen}:\n{problems}");
    }

    private static void Check(UiSystem ui, int w, int h, StringBuilder problems)
    {
        var widgets = ui.CollectDrawOrder().ToList();
        var reachable = new List<Widget>();
        foreach (var widget in widgets)
        {
            var r = widget.ScreenRect;
            string name = $"{w}x{h} '{widget.SceneObject.Name}' ({widget.GetType().Name})";
            // A widget without area cannot be seen or pressed, so none of the checks apply to it.
            if (r.Width <= 0f || r.Height <= 0f)
                continue;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > w + 0.5f || r.YMax > h + 0.5f)
                problems.AppendLine($"{name} lies off the screen at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");
            if (widget is Text { Content.Length: > 0 } text && text.Color.A > 0.05f)
            {
                // Turns the font size from canvas units into screen pixels by the ratio of the two
                // heights. A size of 16 in a box 30 units high drawn 20 pixels high gives about
                // 10.7 and is reported; a size of 20 gives 13.3 and passes. The lower bound avoids
                // a division by zero.
                float px = text.FontSize * (r.Height / MathF.Max(1e-3f, text.CanvasRect.Height));
                // Just below 12, so that a text meant to be exactly 12 is not reported for a
                // rounding error.
                if (px < 11.99f)
                    problems.AppendLine($"{name} \"{text.Content}\" is {px:0.0} px high");
            }
            if (widget is Button { Interactable: true } or Slider { Interactable: true })
            {
                var hit = ui.HitTest(r.Center);
                // A control counts as reachable if the hit at its centre is itself or something
                // within it, such as its caption. Buttons covered by a dialog drop out here, so
                // lying under the dialog's own buttons is no fault.
                if (hit != null && (hit == widget || hit.Transform.IsChildOf(widget.Transform)))
                    reachable.Add(widget);
            }
        }
        for (int i = 0; i < reachable.Count; i++)
        {
            // Starting after i compares each pair once and never a control with itself.
            for (int j = i + 1; j < reachable.Count; j++)
            {
                var a = reachable[i].ScreenRect;
                var b = reachable[j].ScreenRect;
                float ox = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
                float oy = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (ox > 0.5f && oy > 0.5f)
                    problems.AppendLine($"{w}x{h} '{reachable[i].SceneObject.Name}' overlaps '{reachable[j].SceneObject.Name}' by {ox:0}x{oy:0} px");
            }
        }
    }
}
