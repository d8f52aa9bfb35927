using System.Numerics;
using FlyingCar.Diagnostics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The colour-blind-safe marks are told apart by shape and by colour, and stand out from what they are drawn on,
/// for normal sight and as protanopia, deuteranopia and tritanopia see them: each set of marks is drawn on its
/// background like a screenshot, the picture turned into each kind of sight, and the marks read back from it.
/// </summary>
public class SafeMarksTests(ITestOutputHelper output)
{
    /// <summary>Plainly different colours (CIELAB ΔE): marks from each other, and a mark from its background.</summary>
    private const float ApartFromEachOther = 12f;
    private const float ApartFromBackground = 20f;

    /// <summary>Two shapes are different when the pixels they share are at most this share of those either covers.</summary>
    private const float MostOverlap = 0.7f;

    public static TheoryData<string> Sights => ["normal", .. ColourVision.Kinds.Select(k => k.ToString())];

    private static (string Name, Texture2D Picture)[] RadarMarks =>
    [
        ("car", SafeMarks.RadarEnemy(ChaseKind.Car)), ("helicopter", SafeMarks.RadarEnemy(ChaseKind.Helicopter)),
        ("tank", SafeMarks.RadarEnemy(ChaseKind.Tank)), ("ring", SafeMarks.RadarRing),
    ];

    private static (string Name, Texture2D Picture)[] ObjectiveMarks =>
    [
        ("ring", SafeMarks.Objective(ObjectiveKind.Ring).Texture!), ("enemy", SafeMarks.Objective(ObjectiveKind.Enemy).Texture!),
        ("bay", SafeMarks.Objective(ObjectiveKind.Bay).Texture!),
    ];

    [Fact]
    public void Every_mark_of_a_set_has_a_shape_of_its_own()
    {
        foreach (var set in new[] { RadarMarks, ObjectiveMarks })
            for (int i = 0; i < set.Length; i++)
                for (int j = i + 1; j < set.Length; j++)
                {
                    float overlap = Overlap(set[i].Picture, set[j].Picture);
                    output.WriteLine($"{set[i].Name} and {set[j].Name} overlap {overlap:P0}");
                    Assert.True(overlap <= MostOverlap, $"{set[i].Name} and {set[j].Name} overlap {overlap:P0}: the same shape");
                }
    }

    [Theory]
    [MemberData(nameof(Sights))]
    public void The_radar_marks_stay_apart_on_the_radar_face(string sight) =>
        Check(sight, RadarArt.Face, RadarMarks);

    public static TheoryData<string, string> SightsAndGrounds => new()
    {
        { "normal", "sky" }, { "normal", "road" }, { "normal", "grass" },
        { "Protanopia", "sky" }, { "Protanopia", "road" }, { "Protanopia", "grass" },
        { "Deuteranopia", "sky" }, { "Deuteranopia", "road" }, { "Deuteranopia", "grass" },
        { "Tritanopia", "sky" }, { "Tritanopia", "road" }, { "Tritanopia", "grass" },
    };

    [Theory]
    [MemberData(nameof(SightsAndGrounds))]
    public void The_objective_markers_stay_apart_over_the_city(string sight, string ground)
    {
        var colour = ground switch
        {
            "sky" => Color.FromHex("#6f9ee0"),
            "road" => Color.FromHex("#4a4a4e"),
            _ => Color.FromHex("#5fae4a"),
        };
        var background = Texture2D.Generate(ground, 64 * ObjectiveMarks.Length, 64, (_, _) => colour);
        Check(sight, background, ObjectiveMarks);
    }

    /// <summary>
    /// Draws the marks side by side on <paramref name="background"/>, turns the picture into <paramref name="sight"/>,
    /// and reads back each mark's colour and the background's round it.
    /// </summary>
    private void Check(string sight, Texture2D background, (string Name, Texture2D Picture)[] marks)
    {
        var picture = (byte[])background.Pixels.Clone();
        int w = background.Width, h = background.Height;
        var places = new (int X, int Y)[marks.Length];
        for (int m = 0; m < marks.Length; m++)
        {
            var mark = marks[m].Picture;
            places[m] = ((int)(w * (m + 0.5f) / marks.Length) - mark.Width / 2, (h - mark.Height) / 2);
            for (int y = 0; y < mark.Height; y++)
                for (int x = 0; x < mark.Width; x++)
                    Blend(picture, w, places[m].X + x, places[m].Y + y, mark.GetPixel(x, y));
        }
        if (Enum.TryParse<ColourBlindness>(sight, out var kind))
            ColourVision.Simulate(picture, kind);

        var fills = new Vector3[marks.Length];
        for (int m = 0; m < marks.Length; m++)
        {
            var mark = marks[m].Picture;
            var fill = FillColour(mark);
            Vector3 inside = Vector3.Zero, around = Vector3.Zero, rim = Vector3.Zero;
            int ni = 0, na = 0, nr = 0;
            for (int y = 0; y < mark.Height; y++)
                for (int x = 0; x < mark.Width; x++)
                {
                    var own = mark.GetPixel(x, y);
                    var seen = Read(picture, w, places[m].X + x, places[m].Y + y);
                    if (own.A == 0f)
                        (around, na) = (around + seen, na + 1);
                    else if (own == fill)
                        (inside, ni) = (inside + seen, ni + 1);
                    else
                        (rim, nr) = (rim + seen, nr + 1);
                }
            fills[m] = inside / ni;
            var back = around / Math.Max(1, na);
            // The fill or the dark rim round it must stand out, whichever the background is.
            float fromBack = MathF.Max(ColourVision.Difference(fills[m], back), nr > 0 ? ColourVision.Difference(rim / nr, back) : 0f);
            output.WriteLine($"{sight}: {marks[m].Name} {fromBack:0} from its background");
            Assert.True(fromBack >= ApartFromBackground, $"{sight}: the {marks[m].Name} mark is lost on its background (ΔE {fromBack:0})");
        }
        for (int i = 0; i < marks.Length; i++)
            for (int j = i + 1; j < marks.Length; j++)
            {
                float apart = ColourVision.Difference(fills[i], fills[j]);
                output.WriteLine($"{sight}: {marks[i].Name} and {marks[j].Name} {apart:0} apart");
                Assert.True(apart >= ApartFromEachOther, $"{sight}: {marks[i].Name} and {marks[j].Name} look alike (ΔE {apart:0})");
            }
    }

    /// <summary>The colour most of a mark's pixels have: its fill.</summary>
    private static Color FillColour(Texture2D mark)
    {
        var counts = new Dictionary<Color, int>();
        for (int y = 0; y < mark.Height; y++)
            for (int x = 0; x < mark.Width; x++)
                if (mark.GetPixel(x, y) is { A: > 0.99f } c)
                    counts[c] = counts.GetValueOrDefault(c) + 1;
        return counts.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>The pixels both marks cover over those either covers, both centred at the same size.</summary>
    private static float Overlap(Texture2D a, Texture2D b)
    {
        int n = Math.Max(a.Width, b.Width);
        int both = 0, either = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool pa = a.GetPixel(x * a.Width / n, y * a.Height / n).A > 0f;
                bool pb = b.GetPixel(x * b.Width / n, y * b.Height / n).A > 0f;
                both += pa && pb ? 1 : 0;
                either += pa || pb ? 1 : 0;
            }
        return both / (float)Math.Max(1, either);
    }

    private static void Blend(byte[] rgba, int width, int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        for (int k = 0; k < 3; k++)
        {
            float src = k switch { 0 => c.R, 1 => c.G, _ => c.B };
            rgba[i + k] = (byte)MathF.Round(rgba[i + k] * (1f - c.A) + src * 255f * c.A);
        }
        rgba[i + 3] = 255;
    }

    private static Vector3 Read(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
    }
}
