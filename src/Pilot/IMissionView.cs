using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Pilot;

/// <summary>
/// What the autopilot reads of the mission it plays: the player's car, the enemies (by index, in a fixed
/// order), the ring course, the parking bay and whether the mission is still on. One adapter per mode
/// (<see cref="LevelMissionView"/>, <see cref="ChaseMissionView"/>); what a player learns from the radar and
/// the HUD, nothing the player's controls could not reach.
/// </summary>
public interface IMissionView
{
    /// <summary>The player's cars and their controls; the one in use is <see cref="PlayerCarRig.Active"/>.</summary>
    PlayerCarRig Cars { get; }

    /// <summary>The HUD is up: the mission is being played.</summary>
    bool InPlay { get; }

    /// <summary>The mission is over: won or lost.</summary>
    bool Over { get; }

    /// <summary>The mission is lost (the game-over panel).</summary>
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

    /// <summary>The enemy's object: where it is.</summary>
    SceneObject Enemy(int index);

    /// <summary>The enemy is still to destroy.</summary>
    bool Alive(int index);

    /// <summary>The enemy is in the mission now (one waiting to appear is not).</summary>
    bool Present(int index);

    bool Flies(int index);

    /// <summary>The closed route the enemy loops round.</summary>
    IReadOnlyList<Vector3> Route(int index);

    string EnemyName(int index);
}

/// <summary>The panel before a mission: a start button, and help slides a fresh player sees.</summary>
public interface IBriefingView
{
    /// <summary>The mission is still waiting for its briefing panel to show.</summary>
    bool Waiting { get; }

    string StartButton { get; }

    /// <summary>The first help slide is up.</summary>
    bool HelpShown { get; }

    string HelpSkipButton { get; }
}
