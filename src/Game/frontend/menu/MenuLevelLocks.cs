using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The level selection's locks and the unlock offer: which levels are open by the stored "levelsCleared",
/// the locks shown at the menu's start, the advert that unlocks the next locked level, and its reward, which
/// the progress bank saves at once.
/// </summary>
internal sealed class MenuLevelLocks
{
    private readonly mainmenu menu;

    public MenuLevelLocks(mainmenu menu) => this.menu = menu;

    /// <summary>Whether level <paramref name="n"/> may be started: n &lt;= "levelsCleared" + 1.</summary>
    public static bool IsOpen(int n) => StoredValues.LevelsCleared() + 1 >= n;

    /// <summary>At the menu's start: every entry from the first level not yet open shows its lock.</summary>
    public void LockFromStored()
    {
        int c = StoredValues.LevelsCleared();
        for (int i = c; i < menu.levelLock.Length; i++)
        {
            menu.levelLock[i].SetActive(true);
            if (i < menu.levelss.Length)
                menu.levelss[i].SetActive(false);
        }
    }

    /// <summary>
    /// The WATCH AD of level <paramref name="n"/>'s lock: an advert for the next locked level; for one beyond it
    /// only the line that says which level to unlock first, since no advert could open it.
    /// </summary>
    public void WatchAd(int n)
    {
        if (n > (long)Math.Max(0, StoredValues.LevelsCleared()) + 2)
            TellWhichLevelFirst(n);
        else
            menu.UnlockLevel(n);
    }

    /// <summary>Asks the host for a rewarded advert that unlocks level <paramref name="n"/> when watched.</summary>
    public void Offer(int n)
    {
        TellWhichLevelFirst(n);
        var request = new Request(n, menu);
        SendMsgAndroidUtil.Instance?.ClickWatchAdBtn("UnlockLevel" + n.ToString(CultureInfo.InvariantCulture), request.Grant);
    }

    /// <summary>The unlock advert's reward for level <paramref name="n"/>, with this menu's locks.</summary>
    public void Reward(int n) => Unlock(n, menu);

    /// <summary>
    /// Opens level <paramref name="n"/> when it is the next locked one and takes the locks off
    /// <paramref name="target"/>'s entries up to it; otherwise logs why nothing opened.
    /// </summary>
    private static void Unlock(int n, mainmenu? target)
    {
        int c = StoredValues.LevelsCleared();
        if (n == c + 2)
        {
            ProgressBank.Unlocked(c + 1);
            if (target is null)
                return;
            for (int i = 0; i <= c && i < target.levelLock.Length; i++)
            {
                target.levelLock[i].SetActive(false);
                if (i < target.levelss.Length)
                    target.levelss[i].SetActive(true);
            }
        }
        else if (n <= (long)c + 1)
        {
            Log.Error("Have Unlocked");
        }
        else
        {
            Log.Error("Please Unlock Prevoius Level");
            target?.Locks.TellWhichLevelFirst(n);
        }
    }

    /// <summary>
    /// A lock beyond the next one opens nothing: the line under the grid names the level to unlock first.
    /// </summary>
    private void TellWhichLevelFirst(int n)
    {
        int c = Math.Max(0, Prefs.GetInt(PrefKeys.LevelsCleared));
        if (menu.unlockNotice is not { } notice || n <= (long)c + 2)
            return;
        if (namedLevel == 0)
            (plainText, plainColor) = (notice.Content, notice.Color);
        namedLevel = c + 2;
        var inv = CultureInfo.InvariantCulture;
        notice.Content = "Unlock level " + (c + 2).ToString(inv) + " first: clear level " + (c + 1).ToString(inv) +
            " or watch the advert on level " + (c + 2).ToString(inv) + ".";
        notice.Color = Palette.Gold;
    }

    // The level the line names while it names one (0 when it shows its plain words), and those words.
    private int namedLevel;
    private string plainText = "";
    private Color plainColor;

    /// <summary>Every frame: the line goes back to its plain words once the level it names is open.</summary>
    public void Refresh()
    {
        if (namedLevel == 0 || menu.unlockNotice is not { } notice || !IsOpen(namedLevel))
            return;
        namedLevel = 0;
        notice.Content = plainText;
        notice.Color = plainColor;
    }

    /// <summary>
    /// One unlock request, kept until the host grants it: the level and the menu that asked. The host's
    /// grant may arrive after that menu's scene was replaced (the reporter can outlive it, and it keeps the
    /// first action registered under a key). The unlock itself still counts, since the advert was watched;
    /// the locks are then taken off the menu that is live now, if any, and never off the dead one.
    /// </summary>
    internal sealed class Request
    {
        public Request(int level, mainmenu menu)
        {
            Level = level;
            Menu = menu;
        }

        public int Level { get; }
        public mainmenu Menu { get; }

        public void Grant()
        {
            var target = Menu.IsDestroyed ? SceneObject.FindFirstComponent<mainmenu>() : Menu;
            Unlock(Level, target);
        }
    }
}
