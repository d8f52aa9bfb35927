using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The help slides over the held game: which show, stepping through them, and closing them for good. A level
/// shows only the slides that teach what it has (see <see cref="HelpLessons"/>); the last one, with its GOT IT
/// button, always applies.
/// </summary>
internal static class HelpSlides
{
    /// <summary>Whether a help slide shows: the help is up with one of its slides.</summary>
    public static bool Showing(gameManagers gm)
    {
        if (!gm.GameHelp.ActiveSelf)
            return false;
        return gm.RingsStatusPic.ActiveSelf || gm.CarsEnemiesStatusPic.ActiveSelf || gm.TimerPic.ActiveSelf ||
            gm.pointsPic.ActiveSelf || gm.MapPic.ActiveSelf || gm.ControlsPic.ActiveSelf || gm.forwardBackwardPic.ActiveSelf;
    }

    private static SceneObject[] All(gameManagers gm) =>
        new[] { gm.RingsStatusPic, gm.CarsEnemiesStatusPic, gm.TimerPic, gm.pointsPic, gm.MapPic, gm.ControlsPic, gm.forwardBackwardPic };

    /// <summary>Opens the help on the first slide of this level, its texts written for it.</summary>
    public static void Open(gameManagers gm)
    {
        var lessons = Lessons(gm);
        lessons?.Prepare();
        gm.GameHelp.SetActive(true);
        var slides = All(gm);
        for (int i = 0; i < slides.Length; i++)
        {
            if (lessons == null || lessons.Applies(i))
            {
                slides[i].SetActive(true);
                return;
            }
        }
    }

    /// <summary>From the slide that shows to the next one of this level; nothing when none of the first six shows.</summary>
    public static void Next(gameManagers gm)
    {
        var slides = All(gm);
        var lessons = Lessons(gm);
        for (int i = 0; i + 1 < slides.Length; i++)
        {
            if (!slides[i].ActiveInHierarchy)
                continue;
            int next = i + 1;
            while (lessons != null && next < slides.Length - 1 && !lessons.Applies(next))
                next++;
            slides[i].SetActive(false);
            slides[next].SetActive(true);
            return;
        }
    }

    /// <summary>The help goes and is remembered as seen; the host hears which button closed it.</summary>
    public static void Close(gameManagers gm, string button)
    {
        gm.GameHelp.SetActive(false);
        Prefs.SetInt(PrefKeys.GameHelp, 1);
        SendMsgAndroidUtil.Instance?.ClickSelectBtn(button);
    }

    private static HelpLessons? Lessons(gameManagers gm) => gm.GameHelp.GetComponent<HelpLessons>();
}

/// <summary>
/// What the help slides teach in the level being played, on the help's own object: the rings only where there
/// are rings to pass, the enemy cars, the radar and the fire keys only where there are cars to destroy, the city
/// under fire only where its health bar shows; the clock, the coins, parking and flying everywhere. The slides'
/// titles count the level's own slides.
/// </summary>
public sealed class HelpLessons : Component
{
    public gameManagers controller = null!;

    /// <summary>The title and the caption label of each of the seven slides, in slide order.</summary>
    public Text[] titles = Array.Empty<Text>();
    public Text[] captions = Array.Empty<Text>();

    public const int Rings = 0, Enemies = 1, Time = 2, Coins = 3, Map = 4, Controls = 5, ForwardBack = 6;

    private bool HasRings => controller.ringsToPassed > 0;
    private bool HasEnemies => controller.cartodestroy > 0;
    private bool HasCity => controller.HealthSlider.ActiveSelf;

    /// <summary>Whether slide <paramref name="slide"/> (0..6) teaches something this level has.</summary>
    public bool Applies(int slide) => slide switch
    {
        Rings => HasRings,
        Enemies => HasEnemies,
        _ => true,
    };

    /// <summary>Writes every slide's title and caption for this level.</summary>
    public void Prepare()
    {
        int count = 0;
        for (int i = 0; i < captions.Length; i++)
            count += Applies(i) ? 1 : 0;
        int shown = 0;
        for (int i = 0; i < captions.Length; i++)
        {
            captions[i].Content = Caption(i, controller.ringsToPassed, controller.cartodestroy, HasCity);
            if (Applies(i) && i < titles.Length)
                titles[i].Content = string.Create(CultureInfo.InvariantCulture, $"HOW TO PLAY  {++shown}/{count}");
        }
    }

    /// <summary>The caption of a slide for a level with these rings, cars and city.</summary>
    public static string Caption(int slide, int rings, int cars, bool city) => slide switch
    {
        Rings => "RINGS\nFly through every ring of the course.\nThe ring counter shows passed / to pass.",
        Enemies => "ENEMY CARS\nDestroy the enemy cars of the mission.\nThe car counter shows destroyed / to destroy." +
            (city ? "\nFlyers fire at the city: if its CITY bar\nempties, the mission fails." : ""),
        Time => "TIME\nThe clock at the top counts your time\non this mission. It stops while a slide\nor the pause panel shows.",
        Coins => (rings > 0, cars > 0) switch
        {
            (true, true) => "COINS\nA ring pays 100 coins, an enemy car 500.\nBuy new cars with them in the garage.",
            (true, false) => "COINS\nEvery ring pays 100 coins.\nBuy new cars with them in the garage.",
            (false, true) => "COINS\nEvery enemy car destroyed pays 500 coins.\nBuy new cars with them in the garage.",
            _ => "COINS\nRings and enemy cars pay coins.\nBuy new cars with them in the garage.",
        },
        Map => cars > 0
            ? "RADAR AND PARKING\nThe radar shows where the enemies are.\nWhen done, park in the marked zone."
            : "PARKING\nWhen the rings are done, park\nin the marked zone.",
        Controls => "CONTROLS\nRaise the height slider to take off,\nlower it to land. Steer left and right.\nKeys: W / S height, Left / Right steer.",
        _ => cars > 0
            ? "FORWARD / BACK\nHold forward or back to push the car\nthrough the air. Press GOT IT to play.\nKeys: Up / Down push, X fires, R switches weapon."
            : "FORWARD / BACK\nHold forward or back to push the car\nthrough the air. Press GOT IT to play.\nKeys: Up / Down push.",
    };
}
