using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Why a mission was lost, as the game-over panel tells it.</summary>
public enum LossCause { None, Sea, Crash, City }

/// <summary>
/// The cause of the current mission's loss. Whatever puts the level controller into its game-over state says
/// why here (the car in the sea, a crash, the city's health); the first cause reported counts. Kept by the
/// current engine.
/// </summary>
public static class MissionEnd
{
    private sealed class Loss { public LossCause Cause; }

    public static LossCause cause
    {
        get => GameEngine.Current.Service<Loss>().Cause;
        set => GameEngine.Current.Service<Loss>().Cause = value;
    }

    public static void Report(LossCause why)
    {
        if (cause == LossCause.None)
            cause = why;
    }

    /// <summary>The game-over panel's line for a cause.</summary>
    public static string Line(LossCause why) => why switch
    {
        LossCause.Sea => "Your car went into the sea.",
        LossCause.Crash => "Your car crashed into an obstacle.",
        LossCause.City => "The city was destroyed.",
        _ => "The mission was lost.",
    };
}

/// <summary>
/// Writes the end-of-mission panels' result lines when the play state reaches them: the coins earned and the
/// mission time on the level-complete (and all-missions) panel, the cause on the game-over panel. A loss no
/// component reported counts as the city's when the city health bar is showing and empty.
/// </summary>
public sealed class MissionResults : Component
{
    public gameManagers controller = null!;
    public Text completeLine = null!;
    public Text moreLevelsLine = null!;
    public Text gameOverLine = null!;
    public Slider? cityHealth;
    public SceneObject? cityHealthPanel;

    private gameManagers.MenuOptions shown = (gameManagers.MenuOptions)(-1);

    protected override void OnFirstFrame() => MissionEnd.cause = LossCause.None;

    protected override void OnFrame()
    {
        var state = gameManagers.menu;
        if (state == shown)
            return;
        shown = state;
        if (state == gameManagers.MenuOptions.levelComplete)
        {
            Span<char> line = stackalloc char[64];
            int n = WriteResult(line, gameManagers.coin, controller.t);
            completeLine.SetChars(line[..n]);
            moreLevelsLine.SetChars(line[..n]);
        }
        else if (state == gameManagers.MenuOptions.gameover)
        {
            var why = MissionEnd.cause;
            if (why == LossCause.None && cityHealthPanel is { ActiveSelf: true } && cityHealth is { Value: <= 0f })
                why = LossCause.City;
            gameOverLine.Content = MissionEnd.Line(why);
        }
    }

    /// <summary>"COINS EARNED  300    TIME  1:15.50" into <paramref name="destination"/>; returns the length.</summary>
    public static int WriteResult(Span<char> destination, int coins, float seconds)
    {
        int n = Append(destination, 0, "COINS EARNED  ");
        coins.TryFormat(destination[n..], out int m, default, CultureInfo.InvariantCulture);
        n += m;
        n = Append(destination, n, "     TIME  ");
        float t = MathF.Max(0f, seconds);
        n += MissionClock.FormatTime(destination[n..], (int)t / 60, t % 60f);
        return n;
    }

    private static int Append(Span<char> destination, int at, string text)
    {
        text.AsSpan().CopyTo(destination[at..]);
        return at + text.Length;
    }
}
