/*
 * Checks clampposition, which gives an enemy a health bar, a status text and a name and keeps them
 * on its screen point. Build sets up a camera, an optional canvas and an enemy with its
 * DamageManager, view probe and label child, then runs a frame. A test changes health, position,
 * screen or camera, steps again and compares the widgets with the camera's own projection.
 * Projected points count y from the bottom and widget rectangles from the top, so the checks flip
 * y with the screen height. Statics such as the coins are reset before and after each test.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The health bar, health text and name floating over an enemy: made under the canvas, following the
/// enemy's screen point with the name 50 screen pixels above, shown only in view and above 20 health.
/// </summary>
public class EnemyLabelTests : IDisposable
{
    private readonly EngineFixture fx = new(1f / 50f);
    /// <summary>
    /// Filled by Build's scene callback, so a test has to call Build before touching them.
    /// </summary>
    private DamageManager damage = null!;
    private clampposition labels = null!;
    private Camera camera = null!;
    private SceneObject canvasObject = null!;

    /// <summary>
    /// Runs after the field initialiser above, so the statics are cleared once the engine fixture
    /// exists and before Build makes the scene.
    /// </summary>
    public EnemyLabelTests() => ClassWideState.ResetAll();

    public void Dispose()
    {
        fx.Dispose();
        ClassWideState.ResetAll();
    }

    /// <summary>A camera at the origin looking along +z, an enemy <paramref name="at"/>, its labels on a child.</summary>
    private void Build(Vector3 at, bool withCanvas = true, float canvasScale = 1f, bool withView = true, bool layerUnderCanvas = false, int fullHealth = 100)
    {
        fx.Engine.Ui.ScreenWidth = 1280 * canvasScale;
        fx.Engine.Ui.ScreenHeight = 720 * canvasScale;
        fx.Scene(_ =>
        {
            camera = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
            if (withCanvas)
            {
                canvasObject = new SceneObject("LevelCanvas") { Tag = "Canvas" };
                canvasObject.AddComponent<Canvas>();
                if (layerUnderCanvas)
                {
                    // As in the level: the labels' layer is a widget over the whole canvas, inset a little.
                    canvasObject.Tag = SceneObject.Untagged;
                    // The Canvas tag moves to the layer, and canvasObject follows it: labels are
                    // expected under the tagged object, not under the one that holds the Canvas
                    // component.
                    var layer = new SceneObject("EnemyLabels", canvasObject.Transform) { Tag = "Canvas" };
                    layer.AddComponent<Widget>().Stretch = new Vector4(10f, 20f, 30f, 40f);
                    canvasObject = layer;
                }
            }
            var enemy = new SceneObject("enemy") { Tag = "CarEnemy" };
            enemy.Transform.Position = at;
            damage = enemy.AddComponent<DamageManager>();
            // Health and its full value start equal, so the enemy begins whole whatever size a
            // test asks for.
            damage.HP = damage.fullHealth = fullHealth;
            if (withView)
                enemy.AddComponent<visibleInCamera>();
            // A child, so clampposition has to reach the DamageManager on its parent, and its
            // screen point comes from a transform that moves with the enemy.
            var child = new SceneObject("labels", enemy.Transform);
            labels = child.AddComponent<clampposition>();
            labels.nameGiven = "红色飞车";
            labels.sliderPrefab = new Template("bar", () =>
            {
                var s = new SceneObject("bar").AddComponent<Slider>();
                // Left at 100 even for an enemy with 260 health, so a right share there shows that
                // the component sets the bar's range.
                s.MaxValue = 100f;
                s.Size = new Vector2(80f, 10f);
                return s.SceneObject;
            });
            labels.Status = new Template("status", () => new SceneObject("status").AddComponent<Text>().SceneObject);
            labels.name = new Template("name", () => new SceneObject("name").AddComponent<Text>().SceneObject);
        });
        // By the end of this frame the widgets exist, provided there is a canvas to hang them on.
        fx.Step();
    }

    /// <summary>
    /// Holds nulls after a Build without a canvas, so it serves only tests that have one.
    /// </summary>
    private SceneObject[] Widgets => new[] { labels.prefabsliderPrefab!, labels.prefabStatus!, labels.prefabName! };

    private string StatusText => labels.prefabStatus!.GetComponent<Text>()!.Content;

    [Fact]
    public void Three_labels_are_made_under_the_canvas_for_the_enemy_they_belong_to()
    {
        Build(new Vector3(0f, 0f, 20f));
        Assert.Same(damage, labels.DamageManagerScript);
        Assert.All(Widgets, w => Assert.Same(canvasObject.Transform, w.Transform.Parent));
        Assert.Equal(new[] { "bar", "status", "name" }, Widgets.Select(w => w.Name));
        Assert.Equal("红色飞车", labels.prefabName!.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// A null text skips the text and bar checks, so the hidden row tests visibility alone.
    /// </summary>
    [Theory]
    [InlineData(100, true, " 100 / 100")]
    [InlineData(21, true, " 21 / 100")]
    [InlineData(20, false, null)] // hidden from 20 downwards, before the enemy dies
    [InlineData(150, true, " 100 / 100")] // the text shows the bar's value, held to its range
    public void The_labels_show_above_20_health_with_the_bar_value_as_text(int hp, bool shown, string? text)
    {
        Build(new Vector3(0f, 0f, 20f));
        damage.HP = hp;
        fx.Step();
        Assert.All(Widgets, w => Assert.Equal(shown, w.ActiveSelf));
        if (text != null)
        {
            Assert.Equal(text, StatusText);
            Assert.Equal(Math.Min(hp, 100), labels.prefabsliderPrefab!.GetComponent<Slider>()!.Value);
        }
    }

    /// <summary>
    /// The tank rows divide by 260, not by the 100 the bar is made with: 130 gives 0.5 and 21 about
    /// 0.081.
    /// </summary>
    public static TheoryData<int, int, string, float> RealHealth => new()
    {
        // full health, health now, text, bar's share
        { ChaseEnemies.CarHealth, ChaseEnemies.CarHealth, " 100 / 100", 1f },
        { ChaseEnemies.HeliHealth, 64, " 64 / 100", 0.64f },
        { ChaseEnemies.TankHealth, ChaseEnemies.TankHealth, " 260 / 260", 1f }, // not held at 100 by the bar
        { ChaseEnemies.TankHealth, 130, " 130 / 260", 0.5f },
        { ChaseEnemies.TankHealth, 21, " 21 / 260", 21f / 260f },
    };

    [Theory]
    [MemberData(nameof(RealHealth))]
    public void The_labels_read_the_enemys_health_out_of_its_own_full_health(int full, int hp, string text, float share)
    {
        Build(new Vector3(0f, 0f, 20f), fullHealth: full);
        damage.HP = hp;
        fx.Step();
        var bar = labels.prefabsliderPrefab!.GetComponent<Slider>()!;
        Assert.Equal(text, StatusText);
        // Measured between the bar's own minimum and maximum, so the check holds for whatever
        // range the component gave it.
        Assert.Equal(share, (bar.Value - bar.MinValue) / (bar.MaxValue - bar.MinValue), 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)] // a larger window: the canvas scales, the labels still sit on the enemy's pixels
    public void The_labels_sit_on_the_enemy_on_screen_with_the_name_50_pixels_above(float scale)
    {
        Build(new Vector3(3f, 2f, 20f), canvasScale: scale);
        fx.Step();
        var p = camera.WorldToScreenPoint(damage.Transform.Position); // origin bottom left
        float h = fx.Engine.Ui.ScreenHeight;
        var bar = labels.prefabsliderPrefab!.GetComponent<Widget>()!.ScreenRect.Center;
        var status = labels.prefabStatus!.GetComponent<Widget>()!.ScreenRect.Center;
        var name = labels.prefabName!.GetComponent<Widget>()!.ScreenRect.Center;

        // Guards the test itself: at the middle of the screen a missing flip of y would go
        // unnoticed, since h - y equals y there.
        Assert.True(p.X > fx.Engine.Ui.ScreenWidth / 2f && p.Y > h / 2f); // right of and above the middle
        Assert.Equal(p.X, bar.X, 2);
        Assert.Equal(h - p.Y, bar.Y, 2);
        Assert.Equal(bar, status);
        Assert.Equal(bar.X, name.X, 2);
        Assert.Equal(bar.Y - 50f, name.Y, 2); // above: smaller y on a screen that counts downwards
    }

    /// <summary>
    /// The two layer cases come only with true, since they change the Widget that Build adds to the
    /// layer.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "screen", false }, { "screen", true },
        { "match", false }, { "match", true },
        { "reference", false }, { "reference", true },
        { "layer inset", true }, { "layer placed", true },
        { "field of view", false },
        { "camera moved", false }, { "camera turned", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_labels_follow_a_change_of_screen_canvas_or_camera_in_the_next_frame(string change, bool layerUnderCanvas)
    {
        Build(new Vector3(3f, 2f, 20f), layerUnderCanvas: layerUnderCanvas);
        // A screen of another shape than the canvas's reference, so the canvas's match setting counts.
        fx.Engine.Ui.ScreenWidth = 1600;
        fx.Engine.Ui.ScreenHeight = 1000;
        // Two frames let the labels settle on the new screen, so the change below is the one thing
        // left to pick up.
        fx.Step(2);
        // Finds the Canvas on the object itself or, with a layer, on its parent.
        var canvas = canvasObject.GetComponentInParent<Canvas>()!;
        var layer = canvasObject.GetComponent<Widget>();
        switch (change)
        {
            case "screen": fx.Engine.Ui.ScreenWidth = 1024; fx.Engine.Ui.ScreenHeight = 768; break;
            case "match": canvas.MatchWidthOrHeight = 1f; break;
            case "reference": canvas.ReferenceResolution = new Vector2(800, 600); break;
            case "layer inset": layer!.Stretch = new Vector4(50f, 60f, 0f, 0f); break;
            case "layer placed": layer!.Place(0.25f, 0.75f, 15f, -5f, 400f, 300f); break;
            case "field of view": camera.FieldOfView = 40f; break;
            case "camera moved": camera.Transform.Position = new Vector3(1f, -1f, 2f); break;
            case "camera turned": camera.Transform.EulerAngles = new Vector3(0f, 20f, 0f); break;
        }
        // One frame and no more: labels placed from the previous frame's screen, canvas or camera
        // would be off here.
        fx.Step();

        var p = camera.WorldToScreenPoint(labels.Transform.Position);
        var v = camera.WorldToViewportPoint(damage.Transform.Position);
        float h = fx.Engine.Ui.ScreenHeight;
        var bar = labels.prefabsliderPrefab!.GetComponent<Widget>()!.ScreenRect.Center;
        Assert.Equal(p.X, bar.X, 2);
        Assert.Equal(h - p.Y, bar.Y, 2);
        // Worked out from the viewport point, edges included and the space behind the camera left
        // out, so the check holds whether or not the change pushes the enemy out of view.
        bool inView = v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f && v.Z >= 0f;
        Assert.Equal(inView, damage.GetComponent<visibleInCamera>()!.visible);
    }

    [Fact]
    public void An_enemy_behind_the_camera_has_its_labels_hidden_but_still_moved()
    {
        Build(new Vector3(0f, 0f, 20f));
        var before = labels.prefabsliderPrefab!.GetComponent<Widget>()!.Offset;
        // Behind the camera the labels go, yet the offset must change, so placing them doesn't
        // depend on their being shown.
        damage.Transform.Position = new Vector3(4f, 1f, -20f);
        fx.Step();
        Assert.All(Widgets, w => Assert.False(w.ActiveSelf));
        Assert.NotEqual(before, labels.prefabsliderPrefab!.GetComponent<Widget>()!.Offset);

        damage.Transform.Position = new Vector3(0f, 0f, 20f);
        fx.Step();
        Assert.All(Widgets, w => Assert.True(w.ActiveSelf));
    }

    /// <summary>
    /// The widgets hang under the canvas, not under the enemy, so switching the enemy off doesn't
    /// reach them by itself; the component has to hide them and show them again.
    /// </summary>
    [Fact]
    public void An_enemy_switched_off_takes_its_labels_with_it_and_brings_them_back()
    {
        Build(new Vector3(0f, 0f, 20f));
        damage.SceneObject.SetActive(false);
        fx.Step();
        Assert.All(Widgets, w => Assert.False(w.ActiveSelf));
        damage.SceneObject.SetActive(true);
        fx.Step();
        Assert.All(Widgets, w => Assert.True(w.ActiveSelf));
    }

    [Fact]
    public void When_the_enemy_car_dies_its_labels_are_hidden_and_stay_under_the_canvas()
    {
        Build(new Vector3(0f, 0f, 20f));
        damage.ApplyDamage(100);
        fx.Step();
        Assert.True(damage.SceneObject.IsDestroyed);
        Assert.All(Widgets, w =>
        {
            Assert.False(w.ActiveSelf);
            Assert.False(w.IsDestroyed);
        });
        // One kill pays 500 coins, counted from the zero the reset left.
        Assert.Equal(500, gameManagers.coin);
    }

    /// <summary>
    /// Build's frame and five more must yield a single error, so a missing canvas isn't reported
    /// again each frame. The last check counts the errors once more after the kill, which must add
    /// none.
    /// </summary>
    [Fact]
    public void Without_a_canvas_the_enemy_has_no_labels_says_so_once_and_still_fights()
    {
        Build(new Vector3(0f, 0f, 20f), withCanvas: false);
        fx.Step(5);
        Assert.Null(labels.prefabsliderPrefab);
        Assert.Single(fx.Errors(), e => e.Contains("Canvas"));
        damage.ApplyDamage(100);
        fx.Step();
        Assert.Equal(1, gameManagers.carsdestroycount);
        Assert.Single(fx.Errors());
    }

    [Fact]
    public void Without_a_view_probe_the_labels_stay_hidden_and_it_says_so_once()
    {
        Build(new Vector3(0f, 0f, 20f), withView: false);
        fx.Step(5);
        Assert.All(Widgets, w => Assert.False(w.ActiveSelf));
        Assert.Single(fx.Log.Entries, e => e.Message.Contains("visibleInCamera"));
        // Hidden labels still get their text.
        Assert.Equal(" 100 / 100", StatusText);
    }

    [Fact]
    public void Following_the_enemy_writes_no_new_strings_each_frame()
    {
        Build(new Vector3(0f, 0f, 20f));
        // Ten frames first, so that one-time allocations fall outside the measured part.
        fx.Step(10);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Runs from 100 down to 31 and round again, staying above 20 so that the labels
                // are shown and updated throughout.
                damage.HP = 100 - (i % 70); // a new value in the text most frames
                damage.Transform.Position = new Vector3(i * 0.05f, 0f, 20f);
                fx.Step();
            }
        }));
    }
}
