using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

public static partial class MenuScene
{
    /// <summary>Object name of the WATCH BEST button on level <paramref name="level"/>'s entry.</summary>
    public static string WatchBestButtonName(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture) + "WatchBest";

    /// <summary>Object names of level <paramref name="level"/>'s medal disc and best time.</summary>
    public static string MedalName(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture) + "Medal";
    public static string BestTimeName(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture) + "BestTime";

    private static readonly Lazy<Sprite> PlayIcon = new(() => new Sprite("play", Texture2D.Generate("play", 32, 32, static (u, v) =>
        u > 0.3f && u < 0.78f && MathF.Abs(v - 0.5f) < (0.78f - u) * 0.95f ? Color.White : Color.Clear)));

    /// <summary>
    /// The records on each entry of the level selection <paramref name="card"/>: the medal disc in the top left
    /// corner, the best time along the foot and the WATCH BEST button in the top right corner.
    /// </summary>
    private static void BuildRecords(SceneObject card, mainmenu menu)
    {
        var board = card.AddComponent<MedalBoard>();
        board.menu = menu;
        board.medals = new Panel[LevelCount];
        board.times = new Text[LevelCount];
        board.watch = new SceneObject[LevelCount];
        for (int n = 1; n <= LevelCount; n++)
        {
            var slot = card.Transform.Find("Level" + n.ToString(CultureInfo.InvariantCulture) + "Slot")!;
            var entry = slot.Find("Level" + n.ToString(CultureInfo.InvariantCulture) + "Button")!;
            var medal = UiKit.Placed<Panel>(entry, MedalName(n), 0, 0, 10, 10, 28, 28);
            medal.CornerRadius = 14;
            medal.SceneObject.SetActive(false);
            board.medals[n - 1] = medal;
            board.times[n - 1] = UiKit.Label(entry, BestTimeName(n), MedalBoard.NoTime, 22, Palette.Muted, TextAlign.Center, 0.5f, 1, 0, -6, 160, 30);
            int level = n;
            var watch = UiKit.Button(slot, WatchBestButtonName(n), "", 1, 0, -6, 6, 44, 36, Palette.Orange, Palette.OrangeDark, 0,
                () => board.WatchBest(level));
            UiKit.Picture(watch.Transform, WatchBestButtonName(n) + "Icon", PlayIcon.Value, 0.5f, 0.5f, 0, 0, 28, 28);
            watch.SceneObject.SetActive(false);
            board.watch[n - 1] = watch.SceneObject;
        }
    }
}
