using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;
using static FlyingCar.Game.Radar;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The radar's size and anchor from the screen, its face rectangle, and where each enemy's dot goes in the
/// engine's left-handed world (x right, z forward, a positive yaw turning +z towards +x).
/// </summary>
public class RadarTests
{
    private sealed class RadarScene : IDisposable
    {
        public readonly EngineFixture Fx = new(1f / 50f);
        public Radar Radar = null!;
        public SceneObject? Car;

        public RadarScene(int width, int height, Action<Radar>? set = null, bool withCar = true, float carYaw = 0f,
            params (string tag, Vector3 position)[] objects)
        {
            Fx.Engine.Ui.ScreenWidth = width;
            Fx.Engine.Ui.ScreenHeight = height;
            Fx.Scene(_ =>
            {
                if (withCar)
                {
                    Car = new SceneObject("car") { Tag = "playercar" };
                    Car.Transform.EulerAngles = new Vector3(0f, carYaw, 0f);
                }
                foreach (var (tag, position) in objects)
                    new SceneObject(tag) { Tag = tag }.Transform.Position = position;
                Radar = RadarArt.Dress(new SceneObject("radar").AddComponent<Radar>());
                set?.Invoke(Radar);
            });
            Fx.Step();
        }

        /// <summary>The rectangles the last repaint pass drew, face first.</summary>
        public List<Rect> Drawn()
        {
            var rects = new List<Rect>();
            foreach (var c in Fx.Engine.Gui.Commands)
                if (c.Kind == GuiCommandKind.Texture)
                    rects.Add(c.Rect);
            return rects;
        }

        public List<Rect> Blips() => Drawn().Where(r => r.Width < Radar.mapWidth * 0.5f).ToList();

        public void Dispose() => Fx.Dispose();
    }

    [Theory]
    [InlineData(radarLocationValues.topLeft, 110.76923f, 110.76923f)]
    [InlineData(radarLocationValues.topCenter, 960f, 110.76923f)]
    [InlineData(radarLocationValues.topRight, 1809.2307f, 110.76923f)]
    [InlineData(radarLocationValues.middleLeft, 110.76923f, 540f)]
    [InlineData(radarLocationValues.middleCenter, 960f, 540f)]
    [InlineData(radarLocationValues.middleRight, 1809.2307f, 540f)]
    [InlineData(radarLocationValues.bottomLeft, 110.76923f, 969.2308f)]
    [InlineData(radarLocationValues.bottomCenter, 960f, 969.2308f)]
    [InlineData(radarLocationValues.bottomRight, 1809.2307f, 969.2308f)]
    [InlineData(radarLocationValues.custom, 300f, 200f)]
    [InlineData((radarLocationValues)42, 0f, 0f)] // no such place: the anchor stays where it was
    public void Size_follows_the_screen_width_over_130_and_the_anchor_one_of_nine_places(radarLocationValues location,
        float x, float y)
    {
        using var s = new RadarScene(1920, 1080, r =>
        {
            r.radarLocation = location;
            r.mapCenterCustom = new Vector2(300f, 200f);
        });
        Assert.Equal(221.53846f, s.Radar.mapWidth, 3);
        Assert.Equal(s.Radar.mapWidth, s.Radar.mapHeight);
        Assert.Equal(x, s.Radar.mapCenter.X, 3);
        Assert.Equal(y, s.Radar.mapCenter.Y, 3);

        // The face is pushed right and down: its corner is 1/2.3 of its size from the anchor.
        var face = s.Drawn()[0];
        Assert.Equal(x - 221.53846f / 2.3f, face.X, 3);
        Assert.Equal(y - 221.53846f / 2.3f, face.Y, 3);
        Assert.Equal(221.53846f, face.Width, 3);
        Assert.Equal(221.53846f, face.Height, 3);
    }

    [Fact]
    public void Halves_of_odd_screens_are_taken_in_whole_pixels_and_the_placement_follows_when_the_screen_changes()
    {
        using var s = new RadarScene(1081, 601, r => r.radarLocation = radarLocationValues.topCenter);
        Assert.Equal(540f, s.Radar.mapCenter.X);
        Assert.Equal(15 * 1081 / 130f, s.Radar.mapWidth);

        s.Fx.Engine.Ui.ScreenWidth = 1920;
        s.Fx.Step(2);
        Assert.Equal(960f, s.Radar.mapCenter.X);
        Assert.Equal(15 * 1920 / 130f, s.Radar.mapWidth);
        Assert.Equal(1920 * 15 / 130f / 2.3f, 960f - s.Drawn()[0].X, 3);
    }

    [Fact]
    public void The_placed_radar_stays_low_in_the_middle_and_on_the_screen_through_every_resize()
    {
        using var s = new RadarScene(1280, 720, r => r.SceneObject.AddComponent<RadarPlacement>().radar = r);
        // The placement was added after the radar here, so its first frame has placed it only now.
        s.Fx.Step();
        foreach (var (w, h) in new[] { (1920, 1080), (960, 540), (2560, 1080), (1280, 720) })
        {
            s.Fx.Engine.Ui.ScreenWidth = w;
            s.Fx.Engine.Ui.ScreenHeight = h;
            s.Fx.Step();
            var face = s.Drawn()[0];
            Assert.Equal(s.Radar.FaceRect, face);
            Assert.Equal(15 * w / 130f, face.Width, 3);
            Assert.Equal(w / 2f, face.Center.X, 2);
            Assert.InRange(face.YMax, h - 0.02f * h, h);
            Assert.True(face.X >= 0f && face.Y >= 0f, $"{w}x{h}: the face starts at {face.X},{face.Y}");
        }
    }

    public static TheoryData<float, Vector3, float, float> Headings => new()
    {
        // car yaw, enemy position (car at the origin), dot offset from the anchor in GUI pixels (y down)
        { 0f, new Vector3(0f, 0f, 100f), 0f, -30f },   // ahead: up
        { 0f, new Vector3(100f, 0f, 0f), 30f, 0f },    // to the right: right
        { 0f, new Vector3(0f, 0f, -100f), 0f, 30f },   // behind: down
        { 0f, new Vector3(-100f, 0f, 0f), -30f, 0f },  // to the left: left
        { 0f, new Vector3(0f, 100f, 0f), 0f, 30f },    // straight above: atan2(0, 0) is 0, drawn below
        { 90f, new Vector3(100f, 0f, 0f), 0f, -30f },  // facing +x, an enemy on +x is ahead
        { 90f, new Vector3(0f, 0f, -100f), 30f, 0f },  // facing +x, -z is on the car's right
        { 270f, new Vector3(100f, 0f, 0f), 0f, 30f },  // facing -x, +x is behind
        { 45f, new Vector3(60f, 0f, 80f), -4.2426405f, -29.698484f }, // 8 degrees left of ahead
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void A_dot_is_heading_up_its_distance_times_the_scale_from_the_anchor(float yaw, Vector3 enemy, float dx, float dy)
    {
        using var s = new RadarScene(1920, 1080, carYaw: yaw, objects: ("Enemy", enemy));
        var blip = Assert.Single(s.Blips());
        Assert.Equal(s.Radar.mapCenter.X + dx, blip.X, 2);
        Assert.Equal(s.Radar.mapCenter.Y + dy, blip.Y, 2);
        Assert.Equal(19.2f, blip.Width, 4); // a hundredth of the screen width, both sides
        Assert.Equal(19.2f, blip.Height, 4);
        Assert.Equal(dx, s.Radar.bX, 2);
        Assert.Equal(dy, s.Radar.bY, 2);
    }

    [Theory]
    [InlineData(100f, true)]      // exactly at the range: drawn
    [InlineData(100.01f, false)]
    [InlineData(99.99f, true)]
    public void Enemies_beyond_half_the_width_over_the_scale_are_not_drawn(float distance, bool drawn)
    {
        // 13 % of 1000 pixels over 130 is exactly 100 pixels; at 0.5 pixels a unit that reaches 100 units.
        using var s = new RadarScene(1000, 600, r => { r.mapSizePercent = 13; r.mapScale = 0.5f; },
            objects: ("Enemy", new Vector3(0f, 0f, distance)));
        Assert.Equal(100f, s.Radar.mapWidth);
        Assert.Equal(drawn ? 1 : 0, s.Blips().Count);
    }

    [Fact]
    public void With_the_defaults_the_range_is_about_369_units_in_three_dimensions()
    {
        using var s = new RadarScene(1920, 1080, objects: new[]
        {
            ("Enemy", new Vector3(0f, 200f, 310f)),  // 368.9 away, height included: drawn
            ("Enemy", new Vector3(0f, 210f, 310f)),  // 374.4 away: not drawn
            ("Enemy", new Vector3(369.5f, 0f, 0f)),  // not drawn
        });
        Assert.Single(s.Blips());
    }

    [Fact]
    public void Only_objects_tagged_Enemy_get_a_dot_and_none_leaves_the_face_alone()
    {
        using var s = new RadarScene(1920, 1080, r => r.enemyTag = "CarEnemy", objects: new[]
        {
            ("target", new Vector3(0f, 0f, 10f)),
            ("CarEnemy", new Vector3(0f, 0f, 20f)),
            ("Untagged", new Vector3(0f, 0f, 30f)),
        });
        Assert.Single(s.Drawn());

        s.Fx.Host.Find("CarEnemy").Tag = "Enemy"; // as the range check does when it comes near
        s.Fx.Step();
        Assert.Equal(2, s.Drawn().Count);
    }

    [Fact]
    public void The_radar_draws_the_frozen_positions_while_the_time_scale_is_zero()
    {
        using var s = new RadarScene(1920, 1080, objects: ("Enemy", new Vector3(0f, 0f, 50f)));
        Clock.Speed = 0f;
        s.Fx.Step(2);
        Assert.Single(s.Blips());
    }

    [Fact]
    public void Without_a_player_car_it_says_so_once_and_shows_its_face()
    {
        using var s = new RadarScene(1920, 1080, withCar: false, objects: ("Enemy", new Vector3(0f, 0f, 50f)));
        s.Fx.Step(5);
        Assert.Single(s.Drawn());
        Assert.Single(s.Fx.Log.Entries, e => e.Message.Contains("playercar"));
        Assert.Empty(s.Fx.Errors());
    }

    [Fact]
    public void Frames_with_enemies_in_range_allocate_nothing()
    {
        var enemies = Enumerable.Range(0, 12).Select(i => ("Enemy", new Vector3(i * 10f - 60f, 0f, 40f))).ToArray();
        using var s = new RadarScene(1920, 1080, objects: enemies);
        s.Fx.Step(30);
        Assert.Equal(12, s.Blips().Count);

        Assert.Equal(0, Allocations.Least(() => s.Fx.Step(200)));
    }

    public static TheoryData<float, Vector3, Vector3> Bearings => new()
    {
        // car yaw, car position, enemy position
        { 0f, Vector3.Zero, new Vector3(0f, 0f, 100f) },
        { 0f, Vector3.Zero, new Vector3(0f, 100f, 0f) },            // straight above: drawn below
        { 0f, new Vector3(5f, 1f, 5f), new Vector3(5f, -40f, 5f) },  // straight below
        { 90f, Vector3.Zero, new Vector3(0f, 0f, -100f) },
        { 359.5f, new Vector3(1361f, 14.5f, -509f), new Vector3(1200f, 80f, -300f) },
        { 123.4f, new Vector3(-20f, 3f, 40f), new Vector3(-21f, 3f, 39.5f) },
        { 271f, new Vector3(900f, 60f, -250f), new Vector3(1230f, 70f, -250.001f) },
        { 45f, Vector3.Zero, new Vector3(60f, 0f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void A_pass_s_car_frame_puts_each_dot_where_the_radar_formula_does(float yaw, Vector3 car, Vector3 enemy)
    {
        foreach (var (scale, width) in new[] { (0.3f, 221.53847f), (0.5f, 100f), (0.2f, 2f * Vector3.Distance(car, enemy) * 0.2f) })
        {
            bool expected = BlipOffset(car, yaw, enemy, scale, width, out float x, out float y);
            bool got = new BlipFrame(car, yaw, scale, width).Offset(enemy, out float fx, out float fy);
            Assert.Equal(expected, got); // the range test is the same, right at the edge too
            Assert.Equal(x, fx, 3);
            Assert.Equal(y, fy, 3);
        }
    }

    [Fact]
    public void The_pictures_are_drawn_in_code_a_round_face_and_a_red_dot()
    {
        var face = RadarArt.Face;
        var dot = RadarArt.Blip;
        Assert.Equal(0f, face.GetPixel(0, 0).A); // round: the corners are clear
        Assert.True(face.GetPixel(50, 30).A > 0.5f);
        Assert.True(face.GetPixel(64, 62).R > 0.9f); // the player's arrow in the middle
        var centre = dot.GetPixel(8, 8);
        Assert.True(centre.R > 0.9f && centre.G < 0.5f && centre.A == 1f);
        Assert.Equal(0f, dot.GetPixel(0, 0).A);
    }

    /// <summary>Marks at fixed places, each shown or not, in one style.</summary>
    private sealed class FixedMarks : IRadarMarks
    {
        public Transform? Centre { get; set; }
        public List<(Vector3 At, bool Shown, float Size)> Marks = new();
        public int Count => Marks.Count;

        public bool Mark(int index, out Vector3 position, out RadarMarkStyle style)
        {
            var m = Marks[index];
            position = m.At;
            style = new RadarMarkStyle(RadarArt.Blip, m.Size);
            return m.Shown;
        }
    }

    // A 1920 x 1080 screen: the face is 1920 x 15/130 wide, its edge 500 units away, its centre above the margin.
    private const float FaceSide = 1920f * 15f / 130f;
    private const float FaceCentreY = 1080f - 0.012f * 1080f - FaceSide * 0.5f;
    private const float MarkScale = FaceSide * 0.5f / 500f;

    [Theory]
    [InlineData(0f, 100f, true, 1f, 960f, FaceCentreY - 100f * MarkScale, 19.2f)] // ahead: above the centre
    [InlineData(100f, 0f, true, 1.3f, 960f + 100f * MarkScale, FaceCentreY, 24.96f)] // to the right, a larger kind
    [InlineData(0f, -499f, true, 1f, 960f, FaceCentreY + 499f * MarkScale, 19.2f)] // behind, just inside the edge
    [InlineData(0f, -501f, true, 1f, float.NaN, float.NaN, 0f)] // just beyond the edge
    [InlineData(0f, 100f, false, 1f, float.NaN, float.NaN, 0f)] // a mark its source hides
    public void Given_marks_the_radar_draws_each_centred_on_its_place_in_its_style_on_a_face_low_in_the_middle(
        float x, float z, bool shown, float size, float cx, float cy, float side)
    {
        var marks = new FixedMarks();
        marks.Marks.Add((new Vector3(x, 0f, z), shown, size));
        using var s = new RadarScene(1920, 1080, r => r.marks = marks, withCar: true);
        marks.Centre = s.Car!.Transform;
        s.Fx.Step();
        var drawn = s.Drawn();
        Assert.Equal(new Rect(960f - FaceSide * 0.5f, FaceCentreY - FaceSide * 0.5f, FaceSide, FaceSide), drawn[0]);
        Assert.Equal(s.Radar.Face, drawn[0]);
        if (float.IsNaN(cx))
        {
            Assert.Single(drawn);
            return;
        }
        Assert.Equal(2, drawn.Count);
        var mark = drawn[1];
        Assert.Equal(side, mark.Width, 3);
        Assert.Equal(side, mark.Height, 3);
        Assert.Equal(cx, mark.X + mark.Width * 0.5f, 2);
        Assert.Equal(cy, mark.Y + mark.Height * 0.5f, 2);
    }

    [Fact]
    public void Given_marks_the_radar_draws_no_dots_of_tagged_enemies_and_no_marks_without_a_centre()
    {
        var marks = new FixedMarks();
        marks.Marks.Add((new Vector3(0f, 0f, 50f), true, 1f));
        using var s = new RadarScene(1920, 1080, r => r.marks = marks, withCar: true, objects: (EnemyTag, new Vector3(0f, 0f, 30f)));
        // No centre yet: the face alone.
        Assert.Single(s.Drawn());
        marks.Centre = s.Car!.Transform;
        s.Fx.Step();
        // The mark, and not the tagged enemy's dot.
        Assert.Equal(2, s.Drawn().Count);
        Assert.DoesNotContain(s.Fx.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
