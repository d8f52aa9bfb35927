using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The ring hint (`tellers`) says what comes next: the next ring while rings are left to pass, the parking bay
/// once they are all passed.
/// </summary>
public sealed class RingHint : Component
{
    public const string NextRing = "Great! Now fly through the next ring.";
    public const string Park = "All rings passed! Now land in the parking bay (P).";

    public Text label = null!;
    public gameManagers controller = null!;

    protected override void OnFrame()
    {
        bool allPassed = controller.ringsToPassed > 0 && gameManagers.ringsPassedCount >= controller.ringsToPassed;
        label.Content = allPassed ? Park : NextRing;
    }
}
