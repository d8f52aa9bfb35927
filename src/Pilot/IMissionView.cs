using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Pilot;

/// <summary>
/// What the autopilot reads of the mission it plays, one adapter per mode: the player's cars, the enemies (by
/// index, in a fixed order), the rings, the bay and the play state; what a player learns from the radar and the HUD.
/// </summary>
public interface IMissionView
{
    /// <summary>The player's cars and their controls; the one in use is <see cref="PlayerCarRig.Active"/>.</summary>
    PlayerCarRig Cars { get; }

    /// <summary>The HUD is up (the mission is being played); the mission is over, won or lost; it is lost.</summary>
    bool InPlay { get; }
    bool Over { get; }
    bool Lost { get; }

    /// <summary>The briefing to close before play, or null where play starts at once.</summary>
    IBriefingView? Briefing { get; }

    /// <summary>The rings to fly through, in order; empty where there are none.</summary>
    IReadOnlyList<SceneObject> Rings { get; }

    /// <summary>Where to land once every enemy is down, or null where the mission ends with the last enemy.</summary>
    Vector3? Bay { get; }

    /// <summary>Longest the pilot waits over a lane for a street enemy before it thinks again, in seconds.</summary>
    float AmbushPatience { get; }

    int EnemyCount { get; }

    /// <summary>The enemy's object; whether it is still to destroy; whether it is in the mission now (not waiting to appear).</summary>
    SceneObject Enemy(int index);
    bool Alive(int index);
    bool Present(int index);

    /// <summary>Whether the enemy flies, the closed route it loops round, its name.</summary>
    bool Flies(int index);
    IReadOnlyList<Vector3> Route(int index);
    string EnemyName(int index);

    /// <summary>The object the radar draws the enemy's dot for, and the widget of the bracket drawn over it (null where the picture shows no bracket, only the enemy).</summary>
    SceneObject? RadarMark(int index);
    Widget? ScreenMark(int index);

    /// <summary>The HUD's radar, and its objective marker (null where the mission has none).</summary>
    Radar? Radar { get; }
    ObjectiveMarker? Marker { get; }
}

/// <summary>The panel before a mission: a start button, and help slides a fresh player sees.</summary>
public interface IBriefingView
{
    /// <summary>The mission still waits for its briefing panel to show.</summary>
    bool Waiting { get; }
    string StartButton { get; }

    /// <summary>A help slide is up, and the button that skips the slides.</summary>
    bool HelpShown { get; }
    string HelpSkipButton { get; }
}
