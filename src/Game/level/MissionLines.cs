using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The English line shown beneath each level's Chinese mission text on the briefing and the pause panel. It says
/// what the level's targets are (level 4 reuses level 3's Chinese text but asks for two cars, and its line says so).
/// </summary>
public static class MissionLines
{
    public const string FreeFlight = "Free flight: explore the city, then park.";

    /// <summary>Lines for levels 1 to 10, in order.</summary>
    public static readonly IReadOnlyList<string> English = new[]
    {
        "Fly through 3 rings, then park in the parking bay.",
        "Destroy 2 cars, then park in the parking bay.",
        "Destroy 1 driving car, then park in the parking bay.",
        "Destroy 2 driving cars, then park in the parking bay.",
        "Destroy 1 flying car, then park in the parking bay.",
        "Destroy 3 driving cars, then park in the parking bay.",
        "Destroy 1 flying car and 1 driving car, then park in the parking bay.",
        "Destroy 2 flying cars, then park in the parking bay.",
        "Destroy 3 flying cars, then park in the parking bay.",
        "Destroy 3 flying cars and 3 driving cars, then park in the parking bay.",
    };

    /// <summary>The English line of a level, or the free-flight line outside 1..10.</summary>
    public static string For(int level) => level is >= 1 and <= 10 ? English[level - 1] : FreeFlight;
}

/// <summary>
/// Keeps the mission lines of the briefing and the pause panel in step with the level being played: the pause
/// panel repeats the Chinese mission text the level controller wrote, and both panels show the English line
/// beneath it. Rewrites the labels only when the level or the mission text changes.
/// </summary>
public sealed class MissionBriefing : Component
{
    public Text missionText = null!;
    public Text startEnglish = null!;
    public Text pauseMission = null!;
    public Text pauseEnglish = null!;

    private int shownLevel = int.MinValue;
    private int shownMissionVersion = -1;

    protected override void OnFrame()
    {
        int level = mainmenu.levelSelected;
        if (level != shownLevel)
        {
            shownLevel = level;
            startEnglish.Content = MissionLines.For(level);
            pauseEnglish.Content = startEnglish.Content;
        }
        if (missionText.Version != shownMissionVersion)
        {
            shownMissionVersion = missionText.Version;
            pauseMission.SetChars(missionText.Chars);
        }
    }
}
