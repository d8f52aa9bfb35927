using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The ghost: a see-through copy of the player's car that flies the best run's path beside the player, at the
/// pose that run had at the same time on the mission clock (which counts play only, as the recording's times do), and the readout of how far ahead (-) or behind (+) the player
/// is at each ring and kill against that run. It only draws: no body, no collider, nothing of play. The ghost
/// setting hides both at once.
/// </summary>
public sealed class GhostCar : Component
{
    // Scene references (set by the scene builder).
    public GhostPath path = null!;
    public SceneObject model = null!;
    public Text readout = null!;
    public RunMode kind;

    /// <summary>Seconds of play the readout stays up after a ring or a kill.</summary>
    public const float ReadoutSeconds = 3f;

    public static readonly Color AheadColor = new(0.35f, 1f, 0.45f);
    public static readonly Color BehindColor = new(1f, 0.45f, 0.35f);

    private MissionClock clock = null!;
    private int rings, kills;
    private float readoutUntil = float.NegativeInfinity;

    /// <summary>The last difference shown, in seconds (negative: the player was ahead), or NaN before any.</summary>
    public float LastDifference { get; private set; } = float.NaN;

    protected override void OnFirstFrame()
    {
        clock = MissionClock.Of(SceneObject.Engine);
        (rings, kills) = Counts();
        readout.SceneObject.SetActive(false);
    }

    // Late: the car and the counters have moved for this frame.
    protected override void OnLateFrame()
    {
        bool on = GhostSetting.IsOn;
        if (model.ActiveSelf != on)
            model.SetActive(on);
        float t = clock.Seconds;
        if (on)
        {
            path.Sample(t, out var position, out var rotation);
            model.Transform.Position = position;
            model.Transform.Rotation = rotation;
        }

        var (r, k) = Counts();
        if (r > rings)
            Compare(t, path.RingSeconds(r));
        if (k > kills)
            Compare(t, path.KillSeconds(k));
        (rings, kills) = (r, k);

        bool showing = on && t < readoutUntil;
        if (readout.SceneObject.ActiveSelf != showing)
            readout.SceneObject.SetActive(showing);
    }

    private void Compare(float now, float? then)
    {
        if (then is not { } ghost)
            return;
        LastDifference = now - ghost;
        Span<char> text = stackalloc char[24];
        readout.SetChars(text[..GhostText.Write(text, LastDifference)]);
        readout.Color = LastDifference <= 0f ? AheadColor : BehindColor;
        readoutUntil = now + ReadoutSeconds;
    }

    /// <summary>The player's rings and kills so far in this mission.</summary>
    private (int Rings, int Kills) Counts() => kind == RunMode.Chase
        ? (gameManager.ringsPassedCount, gameManager.carsDestroyCount + gameManager.helisDestroyCount + gameManager.tanksDestroyCount)
        : (gameManagers.ringsPassedCount, gameManagers.carsdestroycount);
}

/// <summary>The ghost readout's text.</summary>
public static class GhostText
{
    /// <summary>
    /// "+1.4 s" (behind the best run) or "-0.8 s" (ahead of it), to a tenth of a second; a difference that rounds
    /// to nothing reads "+0.0 s". Returns the length written.
    /// </summary>
    public static int Write(Span<char> destination, float seconds)
    {
        float tenths = MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero) / 10f;
        int n = 0;
        destination[n++] = tenths < 0f ? '-' : '+';
        MathF.Abs(tenths).TryFormat(destination[n..], out int m, "0.0", CultureInfo.InvariantCulture);
        n += m;
        destination[n++] = ' ';
        destination[n++] = 's';
        return n;
    }
}

/// <summary>The ghost setting: on unless the player switched it off, kept under a key of our own.</summary>
public static class GhostSetting
{
    /// <summary>1 = the ghost flies (absent: 1), 0 = it does not.</summary>
    public const string Key = BestTimes.KeyPrefix + "ghost";

    public static bool IsOn => Prefs.GetInt(Key, 1) != 0;

    /// <summary>Switches the ghost on or off and saves it at once.</summary>
    public static void Toggle()
    {
        Prefs.SetInt(Key, IsOn ? 0 : 1);
        ProgressBank.Save();
    }
}
