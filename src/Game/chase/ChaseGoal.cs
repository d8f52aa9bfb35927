using System.Globalization;
using System.Text;

namespace FlyingCar.Game;

/// <summary>
/// What a chase asks, said from its targets: a title for the briefing and the HUD ("PASS 3 RINGS", "DESTROY 3
/// CARS AND 3 TANKS") and the briefing's lines, one for each kind of target with how to meet it.
/// </summary>
public static class ChaseGoal
{
    /// <summary>The title of a chase with these targets.</summary>
    public static string Title((int Cars, int Helis, int Tanks, int Rings) t)
    {
        var kinds = new List<string>(3);
        bool carsOnly = t.Helis == 0 && t.Tanks == 0;
        if (t.Cars > 0)
            kinds.Add(Count(t.Cars, carsOnly ? "ENEMY CAR" : "CAR"));
        if (t.Helis > 0)
            kinds.Add(Count(t.Helis, "HELICOPTER"));
        if (t.Tanks > 0)
            kinds.Add(Count(t.Tanks, "TANK"));
        var title = new StringBuilder();
        if (kinds.Count > 0)
            title.Append("DESTROY ").Append(Join(kinds));
        if (t.Rings > 0)
            title.Append(title.Length > 0 ? (kinds.Count > 1 ? ", PASS " : " AND PASS ") : "PASS ").Append(Count(t.Rings, "RING"));
        return title.Length > 0 ? title.ToString() : "FLY FREE OVER THE CITY";
    }

    /// <summary>The briefing's lines for a chase with these targets: each kind to meet, then how the chase ends.</summary>
    public static string Lines((int Cars, int Helis, int Tanks, int Rings) t)
    {
        var lines = new StringBuilder();
        if (t.Rings > 0)
            lines.Append("Fly through ").Append(Count(t.Rings, "ring").ToLowerInvariant()).Append(": the marker leads you to the next one.\n");
        if (t.Cars > 0)
            lines.Append("Shoot down ").Append(Count(t.Cars, "enemy car").ToLowerInvariant()).Append(".\n");
        if (t.Helis > 0)
            lines.Append("Shoot down ").Append(Count(t.Helis, "helicopter").ToLowerInvariant()).Append(".\n");
        if (t.Tanks > 0)
            lines.Append("Destroy ").Append(Count(t.Tanks, "tank").ToLowerInvariant()).Append(": they take more hits and fire back.\n");
        if (t.Cars + t.Helis + t.Tanks > 0)
            lines.Append("FIRE or hold X shoots, R switches weapon.\n");
        lines.Append("The chase is won when every target is met.");
        return lines.ToString();
    }

    private static string Count(int n, string thing) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + thing + (n == 1 ? "" : "S");

    private static string Join(List<string> items) => items.Count switch
    {
        1 => items[0],
        2 => items[0] + " AND " + items[1],
        _ => string.Join(", ", items.Take(items.Count - 1)) + " AND " + items[^1],
    };
}
