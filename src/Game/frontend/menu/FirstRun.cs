using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The first-run set-up: on a fresh install, remember the first run and steer by tilt, or by the on-screen
/// buttons where the platform has no accelerometer (a desktop: with tilt, a mouse alone could not steer in
/// the air). Saved at once. A stored choice is never changed here.
/// </summary>
internal static class FirstRun
{
    public static void SetUp()
    {
        if (StoredValues.FirstRunDone())
            return;
        Prefs.SetInt(PrefKeys.First, 1);
        Prefs.SetString(PrefKeys.Control, Input.HasAccelerometer ? PrefKeys.ControlTilt : PrefKeys.ControlButton);
        ProgressBank.Save();
    }
}
