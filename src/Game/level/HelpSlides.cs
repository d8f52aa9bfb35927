using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The help slides over the held game: which show, stepping through them, and closing them for good. A level
/// shows only the slides that teach what it has (see <see cref="HelpLessons"/>); the last one, with its GOT IT
/// button, always shows.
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

    /// <summary>
    /// As the HUD opens: the help of this level for a player who has not closed it yet; for one who has, the
    /// slides of what this level has that no closed help taught yet (a first mission with enemies after the ring
    /// course), if any. A help already up stays as it is.
    /// </summary>
    public static void OpenAtHud(gameManagers gm)
    {
        // Back from a pause over a slide: the help goes on where it was.
        if (Showing(gm))
            return;
        bool fresh = Prefs.GetInt(PrefKeys.GameHelp, 0) == 0;
        var lessons = Lessons(gm);
        if (fresh || lessons != null && lessons.HasNew())
            Open(gm, lessons, fresh);
    }

    private static void Open(gameManagers gm, HelpLessons? lessons, bool fresh)
    {
        lessons?.Prepare(fresh);
        gm.GameHelp.SetActive(true);
        var slides = All(gm);
        for (int i = 0; i < slides.Length; i++)
        {
            if (lessons == null || lessons.Shows(i))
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
            while (lessons != null && next < slides.Length - 1 && !lessons.Shows(next))
                next++;
            slides[i].SetActive(false);
            slides[next].SetActive(true);
            return;
        }
    }

    /// <summary>
    /// The help goes and is remembered as seen; the host hears which button closed it. GOT IT counts this level's
    /// lessons as learned, SKIP every lesson.
    /// </summary>
    public static void Close(gameManagers gm, string button)
    {
        // What was learned first: once the help counts as closed, a player without lessons kept has learned all.
        Lessons(gm)?.Learned(all: button == "skip");
        gm.GameHelp.SetActive(false);
        Prefs.SetInt(PrefKeys.GameHelp, 1);
        SendMsgAndroidUtil.Instance?.ClickSelectBtn(button);
    }

    private static HelpLessons? Lessons(gameManagers gm) => gm.GameHelp.GetComponent<HelpLessons>();
}

/// <summary>
/// What the help slides teach in the level being played, on the help's own object: the rings only where there
/// are rings to pass, the enemy cars, the radar and the fire keys only where there are cars to destroy, the city
/// under fire only where its health bar shows; the clock, the coins, parking and flying everywhere. The lessons a
/// closed help taught are kept under <see cref="SeenKey"/>, so a later level teaches only what is new to the
/// player; without that key a closed help counts as having taught everything. The slides' titles count the
/// slides shown.
/// </summary>
public sealed class HelpLessons : Component
{
    public gameManagers controller = null!;

    /// <summary>The title and the caption label of each of the seven slides, in slide order.</summary>
    public Text[] titles = Array.Empty<Text>();
    public Text[] captions = Array.Empty<Text>();

    public const int Rings = 0, Enemies = 1, Time = 2, Coins = 3, Map = 4, Controls = 5, ForwardBack = 6;

    /// <summary>The preference key of the lessons learned, one bit each (see <see cref="Lesson"/>).</summary>
    public const string SeenKey = "helpSeen";

    /// <summary>What a slide can teach.</summary>
    [Flags]
    public enum Lesson
    {
        None = 0,
        Rings = 1 << 0,
        Enemies = 1 << 1,
        City = 1 << 2,
        Time = 1 << 3,
        Coins = 1 << 4,
        Parking = 1 << 5,
        Radar = 1 << 6,
        Controls = 1 << 7,
        Flying = 1 << 8,
        FireKeys = 1 << 9,
        All = (1 << 10) - 1,
    }

    private int shown;

    private bool HasRings => controller.ringsToPassed > 0;
    private bool HasEnemies => controller.cartodestroy > 0;
    private bool HasCity => controller.HealthSlider.ActiveSelf;

    /// <summary>What slide <paramref name="slide"/> (0..6) teaches in this level; none when it has nothing for it.</summary>
    public Lesson LessonsOf(int slide) => slide switch
    {
        Rings => HasRings ? Lesson.Rings : Lesson.None,
        Enemies => HasEnemies ? Lesson.Enemies | (HasCity ? Lesson.City : Lesson.None) : Lesson.None,
        Time => Lesson.Time,
        Coins => Lesson.Coins,
        Map => Lesson.Parking | (HasEnemies ? Lesson.Radar : Lesson.None),
        Controls => Lesson.Controls,
        _ => Lesson.Flying | (HasEnemies ? Lesson.FireKeys : Lesson.None),
    };

    /// <summary>Whether slide <paramref name="slide"/> (0..6) teaches something this level has.</summary>
    public bool Applies(int slide) => LessonsOf(slide) != Lesson.None;

    /// <summary>The lessons learned so far: every one once a help was closed before they were kept.</summary>
    public static Lesson Seen() =>
        Prefs.HasKey(SeenKey) ? (Lesson)Prefs.GetInt(SeenKey) & Lesson.All :
        Prefs.GetInt(PrefKeys.GameHelp, 0) == 0 ? Lesson.None : Lesson.All;

    /// <summary>Whether this level has a lesson not yet learned.</summary>
    public bool HasNew()
    {
        var seen = Seen();
        for (int i = 0; i < captions.Length; i++)
        {
            if ((LessonsOf(i) & ~seen) != 0)
                return true;
        }
        return false;
    }

    /// <summary>Whether slide <paramref name="slide"/> shows in the help as opened.</summary>
    public bool Shows(int slide) => (shown >> slide & 1) != 0;

    /// <summary>
    /// Chooses the slides of this opening (every one this level has for a fresh player, else those with a lesson
    /// not yet learned, with the last slide to close the help) and writes their titles and captions.
    /// </summary>
    public void Prepare(bool fresh)
    {
        var seen = fresh ? Lesson.None : Seen();
        shown = 0;
        for (int i = 0; i < captions.Length; i++)
        {
            bool show = i == ForwardBack || (LessonsOf(i) & ~seen) != 0;
            if (show)
                shown |= 1 << i;
        }
        int count = System.Numerics.BitOperations.PopCount((uint)shown), n = 0;
        for (int i = 0; i < captions.Length; i++)
        {
            captions[i].Content = Caption(i, controller.ringsToPassed, controller.cartodestroy, HasCity);
            if (Shows(i) && i < titles.Length)
                titles[i].Content = string.Create(CultureInfo.InvariantCulture, $"HOW TO PLAY  {++n}/{count}");
        }
    }

    /// <summary>The help was closed: this level's lessons (or, skipped, all of them) count as learned.</summary>
    public void Learned(bool all)
    {
        var seen = Seen();
        if (all)
            seen = Lesson.All;
        else
        {
            for (int i = 0; i < captions.Length; i++)
                seen |= LessonsOf(i);
        }
        Prefs.SetInt(SeenKey, (int)seen);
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
