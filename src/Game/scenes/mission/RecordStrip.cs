using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The record strip under a won mission's end panel: the run's time, the medal badge, the best-time line and the
/// WATCH button that plays the run again. It sits on the mission's canvas after the dialogs, so it draws over
/// their dimmed backdrop, and shows only while the mission stands won.
/// </summary>
public static class RecordStrip
{
    public const string StripName = "RecordStrip";
    public const string TimeLineName = "RecordTime", BestLineName = "RecordBest", MedalName = "RecordMedal";
    public const string WatchButton = "WatchRunBtn";

    /// <summary>Builds the strip under <paramref name="root"/> for a mission of <paramref name="kind"/>; WATCH plays the run again.</summary>
    public static MissionRecord Build(Transform root, RunMode kind)
    {
        var strip = UiKit.Card(root, StripName, 0.5f, 1f, 0f, -10f, 1000f, 100f, MissionCanvas.CardColor, 20f);
        var t = strip.Transform;
        // The watcher stays active beside the strip it shows and hides.
        var record = new SceneObject("MissionRecord", root).AddComponent<MissionRecord>();
        record.kind = kind;
        record.strip = strip.SceneObject;

        var badge = UiKit.Placed<Panel>(t, MedalName, 0f, 0.5f, 16f, 0f, 150f, 70f);
        badge.CornerRadius = 35f;
        record.medalBadge = badge;
        record.medalText = UiKit.Caption(badge.Transform, MedalName + "Text", "", 28f);
        record.medalText.Color = new Color(0.08f, 0.08f, 0.1f);
        record.medalText.Shadow = false;

        record.timeLine = UiKit.Label(t, TimeLineName, "", 32f, MissionCanvas.Accent, TextAlign.Left, 0f, 0f, 184f, 8f, 620f, 44f);
        record.bestLine = UiKit.Label(t, BestLineName, "", 24f, Color.White, TextAlign.Left, 0f, 0f, 184f, 54f, 640f, 38f);

        var button = MissionCanvas.Btn(t, WatchButton, "WATCH", record.Watch);
        button.Place(1f, 0.5f, -16f, 0f, 160f, 70f);
        button.Color = new Color(0.2f, 0.35f, 0.7f, 0.95f);
        strip.SceneObject.SetActive(false);
        return record;
    }
}
