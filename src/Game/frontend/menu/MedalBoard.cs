using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The level selection's records: on each level's entry the medal its best time earns and that time, for levels
/// or for chases as the selection was opened, and a WATCH BEST button where a best run can be played. Written
/// when the selection opens, switches between levels and chases, or a stored value changes.
/// </summary>
public sealed class MedalBoard : Component
{
    // Scene references (set by the scene builder), one of each per level, in level order.
    public mainmenu menu = null!;
    public Panel[] medals = Array.Empty<Panel>();
    public Text[] times = Array.Empty<Text>();
    public SceneObject[] watch = Array.Empty<SceneObject>();

    /// <summary>What a level without a best time shows under its number.</summary>
    public const string NoTime = "--:--";

    private int shownVersion = -1;
    private bool shownChase;

    private RunMode Kind => menu.chaseMode ? RunMode.Chase : RunMode.Level;

    protected override void OnFrame()
    {
        int version = SceneObject.Engine.Prefs.Version;
        if (version == shownVersion && menu.chaseMode == shownChase)
            return;
        shownVersion = version;
        shownChase = menu.chaseMode;
        Refresh();
    }

    /// <summary>Writes every entry's medal, time and WATCH BEST button from what is stored now.</summary>
    public void Refresh()
    {
        var kind = Kind;
        var viewer = RunViewing.Of(SceneObject.Engine).Viewer;
        for (int i = 0; i < times.Length; i++)
        {
            int n = i + 1;
            var best = BestTimes.Best(kind, n);
            var medal = best is { } b ? MedalTable.MedalFor(kind, n, b) : Medal.None;
            medals[i].SceneObject.SetActive(medal != Medal.None);
            medals[i].Color = RecordText.ColorOf(medal);
            times[i].Content = best is { } s ? RecordText.Clock(s) : NoTime;
            times[i].Color = best is null ? Palette.Muted : RecordText.ColorOf(medal == Medal.None ? Medal.Silver : medal);
            watch[i].SetActive(viewer is not null && viewer.HasBest(kind, n));
        }
    }

    /// <summary>WATCH BEST on level <paramref name="n"/>'s entry: its best run plays, the selection waits behind it.</summary>
    public void WatchBest(int n)
    {
        if (RunViewing.Of(SceneObject.Engine).Viewer is { } viewer)
            viewer.WatchBest(Kind, n);
    }
}
