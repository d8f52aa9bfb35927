/*
 * Checks the cache that turns a button's look into a texture, and the picture it composes. FakeGpu
 * hands ButtonLooks a make and a release callback and records the live textures, so the tests can
 * count uploads and see releases. Draw plays the frames: a look gets no picture in the first frame
 * it is seen, has one when asked again in the next, and loses it after going unused for longer
 * than KeepFrames. The last test compares composed pixels with ShapesOver, which blends the same
 * layers one by one.
 */
using System.Numerics;
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// The round buttons' composed pictures, without a window: the textures are stand-ins that keep the pictures
/// handed to them.
/// </summary>
public class ButtonLooksTests
{
    private sealed class FakeGpu
    {
        /// <summary>
        /// Textures made and not yet released, by id. Ids start at 1 and are not reused, so two
        /// pictures never share one and Draw's initial 0 matches none.
        /// </summary>
        public readonly Dictionary<uint, (int W, int H, byte[] Rgba)> Live = new();
        public int Uploads;
        private uint next = 1;

        public ButtonLooks Looks() => new((w, h, rgba) =>
        {
            Uploads++;
            // Copies the pixels, so the record stays right if the caller writes to its buffer
            // again.
            Live[next] = (w, h, rgba.ToArray());
            return next++;
        }, id => Assert.True(Live.Remove(id), $"texture {id} let go twice or never made"));
    }

    private static readonly uint Blue = ButtonLooks.Pack(51, 128, 230, 217);
    /// <summary>
    /// A radius of 55 on a 110 by 110 button is half its side, which makes it a circle.
    /// </summary>
    private static readonly ButtonLook Fwd = ButtonLook.At(1060f, 134f, 110f, 110f, 55f, 1f, Blue, false);

    /// <summary>Asks for a look in frames from..to and says whether the last one came with a picture.</summary>
    private static bool Draw(ButtonLooks looks, ButtonLook look, long from, long to, out uint id)
    {
        // Overwritten each frame, so only the answer for the last frame counts. Frame numbers must
        // go on rising from call to call on the same looks, as the age of a picture is judged by
        // them.
        bool made = false;
        id = 0;
        for (long f = from; f <= to; f++)
            made = looks.TryGet(look, f, out id, out _, out _, out _, out _);
        return made;
    }

    /// <summary>
    /// Each entry differs from Fwd in one respect that must lead to a new picture. The moves are
    /// fractions of a pixel, which shift the smoothed edges within the pixel grid.
    /// </summary>
    private static readonly Dictionary<string, ButtonLook> ChangedLooks = new()
    {
        ["recoloured"] = Fwd with { Face = ButtonLooks.Pack(200, 60, 40, 217) },
        ["dimmed"] = Fwd with { Face = ButtonLooks.Pack(51, 128, 230, 54) },
        ["wider"] = Fwd with { Width = 130f },
        ["taller"] = Fwd with { Height = 130f },
        ["less round"] = Fwd with { Radius = 18f },
        ["pressed"] = Fwd with { Pressed = true },
        ["scaled canvas"] = Fwd with { Scale = 1.5f },
        ["moved by half a pixel"] = ButtonLook.At(1060.5f, 134f, 110f, 110f, 55f, 1f, Blue, false),
        ["moved down by a third"] = ButtonLook.At(1060f, 134.33f, 110f, 110f, 55f, 1f, Blue, false),
        ["a plain fill of the same shape"] = ButtonLook.Filled(1060f, 134f, 110f, 110f, 55f, Blue),
    };

    public static TheoryData<string> Changes => new(ChangedLooks.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_button_is_drawn_with_a_picture_of_its_new_look(string change)
    {
        var changed = ChangedLooks[change];
        var gpu = new FakeGpu();
        using var looks = gpu.Looks();
        Assert.False(Draw(looks, Fwd, 1, 1, out _)); // a first sight is drawn from shapes
        Assert.True(Draw(looks, Fwd, 2, 5, out uint before));
        Assert.Equal(1, gpu.Uploads);

        // The frame it changes draws from shapes; the next one has the new picture, not the old one.
        Assert.False(Draw(looks, changed, 6, 6, out _));
        Assert.True(Draw(looks, changed, 7, 7, out uint after));
        Assert.NotEqual(before, after);
        var (_, _, w, h) = ButtonLooks.Bounds(changed);
        var expected = new byte[4 * w * h];
        // Composed directly, outside the cache, to show that the texture belongs to the changed
        // look. Whether Compose itself is right is checked in the last test.
        ButtonLooks.Compose(changed, expected);
        Assert.Equal(w, gpu.Live[after].W);
        Assert.Equal(h, gpu.Live[after].H);
        Assert.Equal(expected.AsSpan(0, 4 * w * h).ToArray(), gpu.Live[after].Rgba);
        // Without this a property that Compose ignores would pass, since the expected picture
        // would ignore it as well.
        Assert.False(gpu.Live[before].Rgba.AsSpan().SequenceEqual(gpu.Live[after].Rgba), $"{change}: the picture did not change");

        // Changed back, the old picture serves again without a new one.
        Assert.True(Draw(looks, Fwd, 8, 8, out uint again));
        // Fwd was last drawn in frame 5 and is back in frame 8, soon enough for its texture to be
        // still alive.
        Assert.Equal(before, again);
        Assert.Equal(2, gpu.Uploads);
    }

    [Fact]
    public void A_look_that_changes_every_frame_is_never_composed_and_old_looks_are_let_go()
    {
        var gpu = new FakeGpu();
        var looks = gpu.Looks();
        Assert.True(Draw(looks, Fwd, 1, 2, out uint kept));
        // Fwd is not asked for during these frames, so the calls for other looks must be what ages
        // it out. Were KeepFrames 10, the loop would run from frame 3 to 22 and Fwd would return
        // in 23.
        for (int f = 3; f < 3 + 2 * ButtonLooks.KeepFrames; f++)
        {
            // A pulse: a new colour each frame.
            var pulsing = Fwd with { Face = ButtonLooks.Pack(51, 128, (byte)(f % 256), 100) };
            Assert.False(looks.TryGet(pulsing, f, out _, out _, out _, out _, out _));
        }
        Assert.Equal(1, gpu.Uploads);
        // Not drawn for longer than KeepFrames: its texture is gone, and it is composed anew when it comes back.
        Assert.False(gpu.Live.ContainsKey(kept));
        Assert.Equal(0, looks.Pictures);
        long next = 3 + (2 * ButtonLooks.KeepFrames);
        // Takes two frames again, as a look that was let go counts as seen for the first time.
        Assert.True(Draw(looks, Fwd, next, next + 1, out _));
        Assert.Equal(2, gpu.Uploads);
        // Disposed by hand rather than by a using, so that the textures still alive can be checked
        // afterwards.
        looks.Dispose();
        Assert.Empty(gpu.Live);
    }

    [Fact]
    public void A_look_too_big_to_compose_in_a_frame_stays_drawn_from_shapes()
    {
        var gpu = new FakeGpu();
        using var looks = gpu.Looks();
        var briefing = ButtonLook.Filled(40f, 140f, 1200f, 440f, 24f, Blue);
        // 1200 by 440 is 528,000 pixels. Fwd has its picture by the second frame; this look must
        // have none after ten, and the upload count covers the frames between.
        Assert.False(Draw(looks, briefing, 1, 10, out _));
        Assert.Equal(0, gpu.Uploads);
    }

    /// <summary>The shapes as the painter used to draw them, blended one after the other onto <paramref name="under"/>.</summary>
    private static Vector3 ShapesOver(ButtonLook look, Vector2 p, Vector3 under)
    {
        Span<(Vector2 Min, Vector2 Max, float Radius, Vector4 Color, float Outline)> layers = stackalloc (Vector2, Vector2, float, Vector4, float)[4];
        int n = ButtonLooks.Layers(look, layers);
        for (int i = 0; i < n; i++)
        {
            // A layer with an outline paints only the ring around its box: outside the box, but
            // inside the box grown by the outline. The corner grows by the same amount, which
            // keeps the ring equally thick around the bends.
            var (min, max, radius, color, outline) = layers[i];
            float corner = ButtonLooks.Corner(max - min, radius);
            bool inside = Inside(p, min, max, corner);
            if (outline > 0f)
                inside = !inside && Inside(p, min - new Vector2(outline), max + new Vector2(outline), corner + outline);
            if (inside)
                under = new Vector3(color.X, color.Y, color.Z) * color.W + under * (1f - color.W);
        }
        return under;
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max, float corner)
    {
        // Clamps the point into the box shrunk by the corner radius and measures the distance to
        // it. For a box from 0 to 110 with a corner of 55 the clamped point is (55, 55): (55, 0)
        // lies 55 away and is inside, (5, 5) lies about 70.7 away and is outside. The corner must
        // not exceed half a side, or the clamp's limits would cross.
        var c = Vector2.Clamp(p, min + new Vector2(corner), max - new Vector2(corner));
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && Vector2.Distance(p, c) <= corner;
    }

    [Theory]
    [InlineData(false, 55f, 1f)]
    [InlineData(true, 55f, 1f)]
    [InlineData(false, 18f, 1f)]
    [InlineData(false, 55f, 1.5f)]
    [InlineData(false, 10f, 0f)] // a plain fill: a panel
    public void The_picture_over_the_world_gives_what_the_shapes_gave(bool pressed, float radius, float scale)
    {
        // A scale of 0 only selects the plain fill. The fractional position puts the shape off the
        // pixel grid.
        var look = scale == 0f
            ? ButtonLook.Filled(20.25f, 40.5f, 190f, 56f, radius, ButtonLooks.Pack(0, 0, 0, 115))
            : ButtonLook.At(20.25f, 40.5f, 110f * scale, 110f * scale, radius * scale, scale, Blue, pressed);
        var (dx, dy, w, h) = ButtonLooks.Bounds(look);
        var rgba = new byte[4 * w * h];
        ButtonLooks.Compose(look, rgba);
        // Two grounds, because over a single one a wrong opacity could be hidden by a colour that
        // is wrong to match.
        Vector3[] grounds = [new(0.9f, 0.85f, 0.8f), new(0.1f, 0.2f, 0.15f)];
        int compared = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(dx + x + 0.5f, dy + y + 0.5f);
                // Only pixels the shapes cover whole or not at all: the edges are smoothed on purpose.
                bool edge = false;
                for (int k = 0; k < 8 && !edge; k++)
                {
                    // Probes eight directions at 0.75 of a pixel, a little beyond the 0.707 from a
                    // pixel's centre to its corner. A pixel is skipped if the shapes give another
                    // colour at any of these points.
                    var o = new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f)) * 0.75f;
                    foreach (var g in grounds)
                        edge |= ShapesOver(look, p + o, g) != ShapesOver(look, p, g);
                }
                if (edge)
                    continue;
                int i = 4 * (y * w + x);
                float a = rgba[i + 3] / 255f;
                var picture = new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
                foreach (var g in grounds)
                {
                    var want = ShapesOver(look, p, g);
                    // The picture's colour is not multiplied by its alpha beforehand, so the blend
                    // does that here. The tolerance of 2.5 steps out of 255 leaves room for
                    // rounding to bytes.
                    var got = picture * a + g * (1f - a);
                    Assert.True(Vector3.Distance(want, got) < 2.5f / 255f, $"pixel {x},{y}: {got} over {g}, shapes gave {want}");
                }
                compared++;
            }
        }
        // Keeps the test from passing on nothing if the edge check were to skip nearly every
        // pixel.
        Assert.True(compared > w * h / 2, $"only {compared} of {w * h} pixels compared");
    }
}
