using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Holds a flyer's guns quiet for its first <see cref="after"/> seconds of play: the launchers stay switched off,
/// so the bursts its gun handler pulls in that time fire nothing. A newcomer gets to take off and find the
/// flyers before the city is hit. Play only: the clock stands while the briefing or a dialog is up.
/// </summary>
public sealed class FirstAttack : Component
{
    public Launcher[] launchers = Array.Empty<Launcher>();
    public float after;

    private float played;
    private bool armed;

    /// <summary>Whether the guns may fire yet.</summary>
    public bool Armed => armed;

    protected override void OnFirstFrame() => Arm(after <= 0f);

    protected override void OnFrame()
    {
        if (armed)
            return;
        played += SceneObject.Engine.Clock.FrameSeconds;
        if (played >= after)
            Arm(true);
    }

    private void Arm(bool on)
    {
        armed = on;
        foreach (var l in launchers)
        {
            if (!l.IsDestroyed)
                l.Enabled = on;
        }
    }
}
