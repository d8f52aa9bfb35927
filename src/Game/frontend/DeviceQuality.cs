using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>How much the city draws at one quality level: tree detail, how far the camera sees, how finely static geometry is cut.</summary>
/// <param name="CrownRings">Rings of a tree crown's sphere.</param>
/// <param name="CrownSegments">Segments round a tree crown's sphere.</param>
/// <param name="PostSides">Sides of a tree trunk or a lamp post.</param>
/// <param name="DrawDistance">How far the camera draws; the view fades into the fog before it.</param>
/// <param name="ChunkVertices">About how many vertices one piece of merged static geometry holds.</param>
/// <param name="FarDetail">Beyond how many metres a piece of static geometry draws trees and posts as their simple far shapes.</param>
public readonly record struct CityDetail(int CrownRings, int CrownSegments, int PostSides, float DrawDistance, int ChunkVertices, float FarDetail);

/// <summary>
/// Picks the render quality level from the Android system version when it wakes, unless the player chose one
/// (<see cref="QualityKey"/>); the level chooses the city's detail (<see cref="DetailFor"/>).
/// </summary>
public class Device_Spec : Component
{
    public const string VersionClass = "android.os.Build$VERSION";

    /// <summary>Preference key of the quality level the player chose (the desktop's <c>--quality</c> stores it); it beats the device guess.</summary>
    public const string QualityKey = "QualityLevel";

    /// <summary>The Android system version number read at wake-up.</summary>
    public int SDK_INT;

    protected override void OnWake()
    {
        if (ApplyChosenQuality())
            return;
        try
        {
            SDK_INT = getSDKInt();
        }
        catch (HostCallException)
        {
            // No Android runtime (the desktop without a version setting): keep the engine's default quality.
            Log.Info("Android system version not available; the default quality level stays");
            ApplyDetail();
            return;
        }
        RenderQuality.SetQualityLevel(QualityFor(SDK_INT));
        ApplyDetail();
    }

    /// <summary>The quality level for an Android system version number.</summary>
    public static int QualityFor(int sdk) => sdk switch
    {
        >= 26 => 5,
        25 => 4,
        24 => 3,
        23 => 2,
        >= 20 => 1,
        _ => 0,
    };

    /// <summary>
    /// What each level draws. Tree crowns and trunks are most of the city's vertices, and software GL is bound by
    /// vertex work, so the lower levels thin them; levels 2 and 3 (3 is the desktop's default) keep round-looking
    /// trees at a quarter of the vertices; level 5 is the full detail. Past the far-detail distance trees and posts
    /// take their far shapes: at 150 m a crown is some 15-30 pixels across in a 720-pixel-high view and already a
    /// little in the fog, so the coarser ball hardly shows; the higher levels keep the real shapes farther out.
    /// </summary>
    public static CityDetail DetailFor(int level) => Math.Clamp(level, 0, 5) switch
    {
        0 => new CityDetail(4, 6, 5, 1000f, 4096, 100f),
        1 => new CityDetail(5, 6, 6, 1200f, 4096, 120f),
        2 => new CityDetail(6, 8, 6, 1500f, 4096, 150f),
        3 => new CityDetail(6, 8, 8, 1500f, 4096, 150f),
        4 => new CityDetail(8, 12, 12, 2500f, 8192, 250f),
        _ => new CityDetail(12, 16, 16, 4000f, 16384, 400f),
    };

    /// <summary>The detail of the current quality level.</summary>
    public static CityDetail Detail => DetailFor(RenderQuality.GetQualityLevel());

    /// <summary>Gives the renderer the current level's draw distance, static piece size and far-detail distance; returns the level's detail.</summary>
    public static CityDetail ApplyDetail()
    {
        var detail = Detail;
        var rendering = GameEngine.Current.Rendering;
        rendering.DrawDistance = detail.DrawDistance;
        rendering.StaticChunkVertices = detail.ChunkVertices;
        rendering.FarDetailDistance = detail.FarDetail;
        return detail;
    }

    /// <summary>Sets the quality level the player chose, when one is stored; false when none is.</summary>
    public static bool ApplyChosenQuality()
    {
        if (!Prefs.HasKey(QualityKey))
            return false;
        RenderQuality.SetQualityLevel(Prefs.GetInt(QualityKey));
        ApplyDetail();
        return true;
    }

    /// <summary>Reads the Android system version; a failure to read it is passed on to the caller.</summary>
    public static int getSDKInt()
    {
        using var version = new HostClass(VersionClass);
        return version.GetStaticInt("SDK_INT");
    }
}
