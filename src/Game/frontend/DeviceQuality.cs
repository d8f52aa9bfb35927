using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Picks the render quality level from the Android system version when it wakes.</summary>
public class Device_Spec : Component
{
    public const string VersionClass = "android.os.Build$VERSION";

    /// <summary>The Android system version number read at wake-up.</summary>
    public int SDK_INT;

    protected override void OnWake()
    {
        try
        {
            SDK_INT = getSDKInt();
        }
        catch (HostCallException)
        {
            // No Android runtime (the desktop without a version setting): keep the engine's default quality.
            Log.Info("Android system version not available; the default quality level stays");
            return;
        }
        RenderQuality.SetQualityLevel(QualityFor(SDK_INT));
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

    /// <summary>Reads the Android system version; a failure to read it is passed on to the caller.</summary>
    public static int getSDKInt()
    {
        using var version = new HostClass(VersionClass);
        return version.GetStaticInt("SDK_INT");
    }
}
