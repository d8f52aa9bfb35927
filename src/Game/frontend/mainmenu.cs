using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The controller of the menu scene: switches the dialogs, applies the sound setting, shows the coin
/// balance, gates the level buttons by saved progress, starts the level through the loading screen,
/// offers an unlock of the next locked level for a rewarded advert, toggles steering and sound, and quits.
/// Every user action is reported to the host.
/// </summary>
public class mainmenu : Component
{
    /// <summary>The level (from 1) being played or about to be played. Not stored; 1 at every run start.</summary>
    public static int levelSelected = 1;

    // ----- set in the scene -----
    public SceneObject mainmenuDailog = null!;
    public SceneObject selectionDailog = null!;
    public SceneObject quitDailog = null!;
    public SceneObject FirstMenu = null!;
    public SceneObject loadingScreen = null!;
    public SceneObject forwardbutton = null!;
    public SceneObject[] levelLock = Array.Empty<SceneObject>();
    public SceneObject[] levelss = Array.Empty<SceneObject>();
    public AudioClip? btnClick;
    public Text cointext = null!;
    public AudioSource audioSource = null!;
    public global::FlyingCar.Game.loadingScreen loadingScreenScript = null!;
    public SceneObject settingsDialog = null!;
    public SceneObject helpmenu = null!;
    public SceneObject sound = null!;
    public Sprite? soundon;
    public Sprite? soundoff;
    public SceneObject loadingimage = null!;
    public SceneObject Control = null!;
    public Sprite? Tilt;
    public Sprite? Button;
    /// <summary>The line under the level grid that says which level to unlock first; may be missing.</summary>
    public Text? unlockNotice;

    /// <summary>The level selection's title, which says whether its buttons start levels or chases.</summary>
    public Text? selectionTitle;

    /// <summary>Whether the level selection was opened by CHASE: its level buttons then start chases.</summary>
    public bool chaseMode;

    /// <summary>The level selection's titles for levels and for chases.</summary>
    public const string LevelsTitle = "SELECT LEVEL";
    public const string ChaseTitle = "SELECT CHASE";

    private readonly List<AudioSource> sources = new();
    private int shownCoins;
    private string? coinLabel;

    protected override void OnWake()
    {
        Clock.Speed = 1f;
        StartRoutine("adsfunc");
        FirstRunSetup();
    }

    /// <summary>
    /// The first-run set-up: on a fresh install, remember the first run and steer by tilt, or by the on-screen
    /// buttons where the platform has no accelerometer (a desktop: with tilt, a mouse alone could not steer in
    /// the air). The desktop also runs it when it starts straight in a level, so a fresh install never plays with
    /// no steering mode at all. A stored choice is never changed here.
    /// </summary>
    public static void FirstRunSetup()
    {
        if (StoredValues.FirstRunDone())
            return;
        Prefs.SetInt(PrefKeys.First, 1);
        Prefs.SetString(PrefKeys.Control, Input.HasAccelerometer ? PrefKeys.ControlTilt : PrefKeys.ControlButton);
        ProgressBank.Save();
    }

    /// <summary>The 2-second start-up image, then the first menu.</summary>
    private IEnumerator adsfunc()
    {
        FirstMenu.SetActive(false);
        loadingimage.SetActive(true);
        yield return new WaitScaled(2f);
        loadingimage.SetActive(false);
        FirstMenu.SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        CollectAudioSources();
        int s = Prefs.GetInt(PrefKeys.Sound);
        if (s == 0)
        {
            SetMuted(false);
            ShowSprite(sound, soundon);
        }
        else if (s == 1)
        {
            SetMuted(true);
            ShowSprite(sound, soundoff);
        }

        int c = StoredValues.LevelsCleared();
        for (int i = c; i < levelLock.Length; i++)
        {
            levelLock[i].SetActive(true);
            if (i < levelss.Length)
                levelss[i].SetActive(false);
        }

        AudioPause.Active = false;
        audioSource.Play();

        int panel = Prefs.GetInt(PrefKeys.LevelPanel);
        if (panel == 0)
        {
            FirstMenu.SetActive(true);
            selectionDailog.SetActive(false);
            mainmenuDailog.SetActive(false);
            settingsDialog.SetActive(false);
            PlayClick();
        }
        else if (panel == 1)
        {
            FirstMenu.SetActive(false);
            selectionDailog.SetActive(true);
            mainmenuDailog.SetActive(false);
            settingsDialog.SetActive(false);
            PlayClick();
            Prefs.SetInt(PrefKeys.LevelPanel, 0);
            SendMsgAndroidUtil.Instance?.ClickOpenUIBtn("selectionDailog", true);
        }
    }

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.Escape) && FirstMenu.ActiveSelf)
        {
            if (quitDailog.ActiveSelf)
            {
                quitDailog.SetActive(false);
                selectionDailog.SetActive(false);
                FirstMenu.SetActive(true);
            }
            else
            {
                quitDailog.SetActive(true);
                selectionDailog.SetActive(false);
                mainmenuDailog.SetActive(false);
                FirstMenu.SetActive(false);
                SendMsgAndroidUtil.Instance?.ClickOpenUIBtn("quitDailog", true);
            }
        }

        int coins = StoredValues.Coins();
        if (coinLabel is null || coins != shownCoins)
        {
            shownCoins = coins;
            coinLabel = " " + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        cointext.Content = coinLabel;
    }

    // ----- widget actions -----

    public void play()
    {
        ShowChaseMode(false);
        FirstMenu.SetActive(false);
        selectionDailog.SetActive(true);
        mainmenuDailog.SetActive(false);
        settingsDialog.SetActive(false);
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickStartGameBtn();
    }

    /// <summary>Opens the level selection for chases: the same locks, but its buttons start the chase scene.</summary>
    public void chasebutton()
    {
        ShowChaseMode(true);
        FirstMenu.SetActive(false);
        selectionDailog.SetActive(true);
        mainmenuDailog.SetActive(false);
        settingsDialog.SetActive(false);
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("chasebutton");
    }

    private void ShowChaseMode(bool chase)
    {
        chaseMode = chase;
        if (selectionTitle != null)
            selectionTitle.Content = chase ? ChaseTitle : LevelsTitle;
    }

    public void closeBtn()
    {
        helpmenu.SetActive(false);
        settingsDialog.SetActive(false);
        selectionDailog.SetActive(false);
        mainmenuDailog.SetActive(false);
        FirstMenu.SetActive(true);
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("closeBtn");
    }

    /// <summary>Starts level <paramref name="n"/> through the loading screen when it is open; otherwise does nothing.</summary>
    public void levelSelectBtn(int n)
    {
        int c = StoredValues.LevelsCleared();
        if (c + 1 < n)
            return;
        selectionDailog.SetActive(false);
        FirstMenu.SetActive(false);
        loadingScreen.SetActive(true);
        levelSelected = n;
        loadingScreenScript.StartRoutine(loadingScreenScript.LoadingScreen(chaseMode ? SceneIndex.Chase : SceneIndex.Level));
        AudioPause.Active = true;
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn(chaseMode ? "chaseLevelSelectBtn" : "levelSelectBtn");
    }

    /// <summary>Asks the host for a rewarded advert that unlocks level <paramref name="n"/> when watched.</summary>
    public void UnlockLevel(int n)
    {
        TellWhichLevelFirst(n);
        var request = new UnlockRequest(n, this);
        SendMsgAndroidUtil.Instance?.ClickWatchAdBtn("UnlockLevel" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Grant);
    }

    /// <summary>
    /// The reward for an unlock advert: opens level <paramref name="n"/> when it is the next locked one
    /// and takes the locks off this menu's entries up to it.
    /// </summary>
    public void UnlockReward(int n) => Unlock(n, this);

    private static void Unlock(int n, mainmenu? menu)
    {
        int c = StoredValues.LevelsCleared();
        if (n == c + 2)
        {
            ProgressBank.Unlocked(c + 1);
            if (menu is null)
                return;
            for (int i = 0; i <= c && i < menu.levelLock.Length; i++)
            {
                menu.levelLock[i].SetActive(false);
                if (i < menu.levelss.Length)
                    menu.levelss[i].SetActive(true);
            }
        }
        else if (n <= (long)c + 1)
        {
            Log.Error("Have Unlocked");
        }
        else
        {
            Log.Error("Please Unlock Prevoius Level");
            menu?.TellWhichLevelFirst(n);
        }
    }

    /// <summary>
    /// A lock beyond the next one opens nothing: the line under the grid names the level to unlock first.
    /// </summary>
    private void TellWhichLevelFirst(int n)
    {
        int c = Math.Max(0, Prefs.GetInt(PrefKeys.LevelsCleared));
        if (unlockNotice is null || n <= (long)c + 2)
            return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        unlockNotice.Content = "Unlock level " + (c + 2).ToString(inv) + " first: clear level " + (c + 1).ToString(inv) +
            " or watch the advert on level " + (c + 2).ToString(inv) + ".";
        unlockNotice.Color = Palette.Gold;
    }

    public void garragebutton()
    {
        PlayClick();
        forwardbutton.SetActive(true);
        FirstMenu.SetActive(false);
        selectionDailog.SetActive(false);
        mainmenuDailog.SetActive(true);
        settingsDialog.SetActive(false);
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("garragebutton");
    }

    public void settingbutton()
    {
        PlayClick();
        forwardbutton.SetActive(false);
        FirstMenu.SetActive(false);
        selectionDailog.SetActive(false);
        mainmenuDailog.SetActive(false);
        settingsDialog.SetActive(true);
        string control = Prefs.GetString(PrefKeys.Control);
        if (control == PrefKeys.ControlButton)
            ShowSprite(Control, Button);
        else if (control == PrefKeys.ControlTilt)
            ShowSprite(Control, Tilt);
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("settingbutton");
    }

    /// <summary>Switches steering between buttons and tilt; any other stored text stays as it is.</summary>
    public void ChangeControl()
    {
        string control = Prefs.GetString(PrefKeys.Control);
        if (control == PrefKeys.ControlButton)
        {
            Prefs.SetString(PrefKeys.Control, PrefKeys.ControlTilt);
            ShowSprite(Control, Tilt);
        }
        else if (control == PrefKeys.ControlTilt)
        {
            Prefs.SetString(PrefKeys.Control, PrefKeys.ControlButton);
            ShowSprite(Control, Button);
        }
        ProgressBank.Save();
        Log.Info(Prefs.GetString(PrefKeys.Control));
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("ChangeControl");
    }

    /// <summary>Switches the sound off or on for every audio source present; not flushed.</summary>
    public void SondONOFF()
    {
        CollectAudioSources();
        int s = Prefs.GetInt(PrefKeys.Sound);
        if (s == 0)
        {
            Prefs.SetInt(PrefKeys.Sound, 1);
            SetMuted(true);
            ShowSprite(sound, soundoff);
        }
        else if (s == 1)
        {
            Prefs.SetInt(PrefKeys.Sound, 0);
            SetMuted(false);
            ShowSprite(sound, soundon);
        }
    }

    public void helpbutton()
    {
        helpmenu.SetActive(true);
        FirstMenu.SetActive(false);
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("helpbutton");
    }

    public void quitbtn()
    {
        FirstMenu.SetActive(false);
        quitDailog.SetActive(true);
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("quitbtn");
    }

    public void yesQuit()
    {
        App.Quit();
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("yesQuit");
    }

    public void noQuit()
    {
        quitDailog.SetActive(false);
        mainmenuDailog.SetActive(false);
        settingsDialog.SetActive(false);
        FirstMenu.SetActive(true);
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("noQuit");
    }

    public void more() { }

    public void rateUs() { }

    public void ShareURl() { }

    public void gamelink() { }

    public void rewarded() { }

    // ----- helpers -----

    private void PlayClick() => audioSource.PlayOnce(btnClick);

    private void CollectAudioSources()
    {
        sources.Clear();
        SceneObject.FindComponents(sources);
    }

    private void SetMuted(bool muted)
    {
        for (int i = 0; i < sources.Count; i++)
            sources[i].Mute = muted;
    }

    private static void ShowSprite(SceneObject target, Sprite? sprite)
    {
        var image = target.GetComponent<Image>() ?? throw new InvalidOperationException($"'{target.Name}' has no image.");
        image.Sprite = sprite;
    }

    /// <summary>
    /// One unlock request, kept until the host grants it: the level and the menu that asked. The host's
    /// grant may arrive after that menu's scene was replaced (the reporter can outlive it, and it keeps the
    /// first action registered under a key). The unlock itself still counts, since the advert was watched;
    /// the locks are then taken off the menu that is live now, if any, and never off the dead one.
    /// </summary>
    internal sealed class UnlockRequest
    {
        public UnlockRequest(int level, mainmenu menu)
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
