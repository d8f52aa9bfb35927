using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>What the set-up does with the fire-button hint of a level.</summary>
public enum FireHint
{
    LeaveAsIs,
    On,
    Off,
}

/// <summary>One level's mission data.</summary>
public sealed record LevelRow(
    int Level,
    Vector3 StartPosition,
    float Yaw,
    string MissionText,
    int Rings,
    int Cars,
    bool Fire,
    bool Health,
    FireHint FireHint);

/// <summary>
/// The ten missions: where the player cars start and face, the mission text, the two targets of the win
/// test and which parts of the level scene are switched on. Applied once at level start by
/// <see cref="gameManagers"/>.
/// </summary>
public static class LevelTable
{
    /// <summary>The time budget every level stores; no rule reads it (levels have no time limit).</summary>
    public const float LevelTime = 3000f;

    private static readonly Vector3 HarbourStart = new(247.6589f, 12.8f, -726.6932f);
    private static readonly Vector3 HillStart = new(-87.17114f, 46.62f, 287.6f);
    private static readonly Vector3 NorthStart = new(14.15f, 15.07f, 1321.656f);

    private const string DestroyOneDriving = "摧毁1辆正在行驶的汽车，并正确停车。";

    /// <summary>Rows for levels 1 to 10, in order.</summary>
    public static readonly IReadOnlyList<LevelRow> Rows = new LevelRow[]
    {
        new(1, new Vector3(1361f, 14.5f, -509.4f), -90f, "收集3个环并正确停车。", 3, 0, false, false, FireHint.LeaveAsIs),
        new(2, new Vector3(-966.8669f, 17.91007f, -429.7752f), -270f, "销毁2辆车并正确停车。", 0, 2, true, false, FireHint.On),
        new(3, HarbourStart, 90f, DestroyOneDriving, 0, 1, true, false, FireHint.Off),
        // Level 4 reuses level 3's briefing although its target is two cars.
        new(4, HarbourStart, 90f, DestroyOneDriving, 0, 2, true, false, FireHint.Off),
        new(5, HillStart, 180f, "摧毁1辆飞行的汽车并正确停车。", 0, 1, true, true, FireHint.Off),
        new(6, HarbourStart, 90f, "摧毁3辆正在行驶的汽车，并正确停车。", 0, 3, true, false, FireHint.Off),
        new(7, HillStart, 180f, "摧毁1辆正在飞行的汽车1辆正在行驶的汽车，并妥善停放汽车。", 0, 2, true, true, FireHint.Off),
        new(8, NorthStart, 270f, "摧毁2辆飞行的汽车并妥善停放汽车。", 0, 2, true, true, FireHint.Off),
        new(9, NorthStart, 270f, "摧毁3辆飞行的汽车并妥善停放汽车。", 0, 3, true, true, FireHint.Off),
        new(10, NorthStart, 270f, "摧毁3辆正在飞行的汽车和3辆正在行驶的汽车，并妥善停放汽车。", 0, 6, true, true, FireHint.Off),
    };

    /// <summary>The row of a level, or null outside 1..10.</summary>
    public static LevelRow? Row(int level) => level is >= 1 and <= 10 ? Rows[level - 1] : null;

    /// <summary>
    /// Arranges the level scene for <paramref name="level"/>. A level outside 1..10 gets no set-up: cars,
    /// texts, targets, the flight flag and the groups keep what the scene holds.
    /// </summary>
    public static void Apply(gameManagers gm, int level)
    {
        if (Row(level) is not { } row)
            return;

        gm.car1.Transform.Position = row.StartPosition;
        gm.car2.Transform.Position = row.StartPosition;
        gm.car3.Transform.Position = row.StartPosition;
        gm.car4.Transform.Position = row.StartPosition;

        var euler = new Vector3(0f, row.Yaw, 0f);
        gm.car1.Transform.EulerAngles = euler;
        gm.car2.Transform.EulerAngles = euler;
        gm.car3.Transform.EulerAngles = euler;
        gm.car4.Transform.EulerAngles = euler;

        gm.startMissionTxt.Content = row.MissionText;
        FlyingCarControls.isflying = false;
        gm.ringsToPassed = row.Rings;
        gm.cartodestroy = row.Cars;
        gm.leveltime = LevelTime;
        gm.timer.SetActive(false);

        bool ringCourse = level == 1;
        gm.carsobject.SetActive(!ringCourse);
        gm.ringsobject.SetActive(ringCourse);

        Group(gm, level).SetActive(true);
        gm.fireButton.SetActive(row.Fire);
        if (ringCourse)
            gm.level1r1.SetActive(true);
        gm.HealthSlider.SetActive(row.Health);

        if (row.FireHint != FireHint.LeaveAsIs)
            gm.firebuttonteller.SetActive(row.FireHint == FireHint.On);
    }

    private static SceneObject Group(gameManagers gm, int level) => level switch
    {
        1 => gm.level1,
        2 => gm.level2,
        3 => gm.level3,
        4 => gm.level4,
        5 => gm.level5,
        6 => gm.level6,
        7 => gm.level7,
        8 => gm.level8,
        9 => gm.level9,
        _ => gm.level10,
    };
}
