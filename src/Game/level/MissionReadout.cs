using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A HUD counter "count/target" on a label, rebuilt only when either number changed.</summary>
public sealed class CounterLabel
{
    private int count = int.MinValue, target = int.MinValue;

    public void Show(Text label, int c, int t)
    {
        if (c == count && t == target)
            return;
        count = c;
        target = t;
        // Written as characters: a counter that changes often (a fight's kills, a ring a second) makes no string.
        Span<char> text = stackalloc char[24];
        c.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        text[n++] = '/';
        t.TryFormat(text[n..], out int m, default, CultureInfo.InvariantCulture);
        label.SetChars(text[..(n + m)]);
    }
}

/// <summary>
/// The mission clock: the seconds of play so far in the mission being played, kept by its engine. It runs only
/// while the mission is in play and holds through briefings, pauses, help slides and the end panels, however
/// often they come, so a resume goes on from where the clock stood. Each mission controller restarts it when its
/// mission starts and says every frame whether it runs. Its text is minutes, a colon, then seconds with
/// exactly two decimals.
/// </summary>
public sealed class MissionClock
{
    private const int TextCapacity = 64;

    private ClockState? scene;
    private double banked, runStart;

    /// <summary>The clock of <paramref name="engine"/>'s mission.</summary>
    public static MissionClock Of(GameEngine engine) => engine.Service<MissionClock>();

    /// <summary>Whether the clock counts now.</summary>
    public bool Running { get; private set; }

    /// <summary>Seconds of play so far: the time the clock ran, on the scene's scaled clock.</summary>
    public float Seconds => (float)(banked + (Running && scene != null ? scene.SecondsInScene - runStart : 0.0));

    /// <summary>A new mission on <paramref name="clock"/>'s scene: nothing played yet, the clock holding.</summary>
    public void Restart(ClockState clock)
    {
        scene = clock;
        banked = 0.0;
        Running = false;
    }

    /// <summary>Runs the clock while <paramref name="play"/> holds, holds it otherwise.</summary>
    public void RunWhile(bool play)
    {
        if (play == Running || scene == null)
            return;
        if (play)
            runStart = scene.SecondsInScene;
        else
            banked += scene.SecondsInScene - runStart;
        Running = play;
    }

    /// <summary>Minutes, a colon, then seconds with exactly two decimals and no leading zero ("1:15.50", "0:5.25").</summary>
    public static string FormatTime(int minutes, float seconds)
    {
        Span<char> text = stackalloc char[TextCapacity];
        return new string(text[..FormatTime(text, minutes, seconds)]);
    }

    /// <summary>Writes the clock text into <paramref name="destination"/> and returns its length.</summary>
    public static int FormatTime(Span<char> destination, int minutes, float seconds)
    {
        minutes.TryFormat(destination, out int n, default, CultureInfo.InvariantCulture);
        destination[n++] = ':';
        return n + FormatSeconds(destination[n..], seconds);
    }

    /// <summary>Writes the clock text of <paramref name="t"/> seconds onto <paramref name="label"/>.</summary>
    public static void Show(Text label, float t)
    {
        Span<char> text = stackalloc char[TextCapacity];
        int n = FormatTime(text, (int)t / 60, t % 60f);
        label.SetChars(text[..n]);
    }

    /// <summary>
    /// Seconds with exactly two decimals, as "F2" writes them. Under a minute and a half (all the clock ever
    /// shows) the hundredths are worked out directly: a float times 100 is exact in a double, so rounding it to even
    /// there is the same rounding "F2" does, without the general number formatting.
    /// </summary>
    internal static int FormatSeconds(Span<char> destination, float seconds)
    {
        if (!(seconds >= 0f && seconds < 90f))
        {
            seconds.TryFormat(destination, out int written, "F2", CultureInfo.InvariantCulture);
            return written;
        }
        int hundredths = (int)Math.Round(seconds * 100.0);
        int whole = hundredths / 100, part = hundredths - whole * 100;
        int n = 0;
        if (whole >= 10)
            destination[n++] = (char)('0' + whole / 10);
        destination[n++] = (char)('0' + whole % 10);
        destination[n++] = '.';
        destination[n++] = (char)('0' + part / 10);
        destination[n++] = (char)('0' + part % 10);
        return n;
    }
}

/// <summary>
/// The level HUD's readout, brought up to date every frame: the sound setting on every active source, the
/// mission clock, the coins and the ring and car counters.
/// </summary>
internal sealed class LevelReadout
{
    private int shownCoin = int.MinValue;
    private readonly CounterLabel rings = new(), cars = new();

    public void Update(gameManagers gm)
    {
        // The sound setting on every source: the engine's own list, walked in place, no copy of it each frame.
        if (FrameSettings.Sound is var sound and (0 or 1))
            gm.SceneObject.Engine.Audio.MuteAll(sound == 1);
        gm.t = gm.PlayClock.Seconds;
        MissionClock.Show(gm.timerText, gm.t);
        int coin = gameManagers.coin;
        if (coin != shownCoin)
        {
            shownCoin = coin;
            Span<char> text = stackalloc char[16];
            text[0] = ' ';
            coin.TryFormat(text[1..], out int n, default, CultureInfo.InvariantCulture);
            gm.coinCount.SetChars(text[..(n + 1)]);
        }
        rings.Show(gm.ringsPassedCountText, gameManagers.ringsPassedCount, gm.ringsToPassed);
        cars.Show(gm.cardestroycounttext, gameManagers.carsdestroycount, gm.cartodestroy);
    }
}
