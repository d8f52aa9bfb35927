using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The controller of the menu scene. It holds the scene's references, runs the start-up, the per-frame
/// checks and the widget actions, and reports every user action to the host; the work itself is done by
/// its parts: <see cref="MenuDialogs"/> (which dialog is open), <see cref="MenuLevelLocks"/> (the locks and
/// the unlock offer), <see cref="MenuSound"/> and <see cref="MenuSteering"/> (the settings switches),
/// <see cref="MenuCoinLabel"/> and <see cref="FirstRun"/>. Saved progress reaches the disk through
/// <see cref="ProgressBank"/>.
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

    /// <summary>The note that says what an extra of the first menu does on a phone; may be missing.</summary>
    public SceneObject? phoneNote;

    /// <summary>The level selection's title, which says whether its buttons start levels or chases.</summary>
    public Text? selectionTitle;

    /// <summary>Whether the level selection was opened by CHASE: its level buttons then start chases.</summary>
    public bool chaseMode;

    /// <summary>The level selection's titles for levels and for chases.</summary>
    public const string LevelsTitle = "SELECT LEVEL";
    public const string ChaseTitle = "SELECT CHASE";

    private readonly MenuDialogs dialogs;
    private readonly MenuSound soundSwitch;
    private readonly MenuSteering steering;
    private readonly MenuCoinLabel coins = new();

    public mainmenu()
    {
        dialogs = new MenuDialogs(this);
        Locks = new MenuLevelLocks(this);
        soundSwitch = new MenuSound(this);
        steering = new MenuSteering(this);
    }

    /// <summary>The level locks and the unlock offer of this menu.</summary>
    internal MenuLevelLocks Locks { get; }

    protected override void OnWake()
    {
        Clock.Speed = 1f;
        StartRoutine(nameof(adsfunc));
        FirstRunSetup();
    }

    /// <summary>
    /// The first-run set-up (<see cref="FirstRun"/>). The desktop also runs it when it starts straight in a
    /// level, so a fresh install never plays with no steering mode at all.
    /// </summary>
    public static void FirstRunSetup() => FirstRun.SetUp();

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
        soundSwitch.ApplyStored();
        Locks.LockFromStored();
        AudioPause.Active = false;
        audioSource.Play();
        dialogs.OpenAtStart();
    }

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.Escape))
            dialogs.BackKey();
        coins.Refresh(cointext);
        Locks.Refresh();
    }

    // ----- widget actions -----

    public void play()
    {
        dialogs.OpenLevelSelection(chase: false);
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickStartGameBtn();
    }

    /// <summary>Opens the level selection for chases: the same locks, but its buttons start the chase scene.</summary>
    public void chasebutton()
    {
        dialogs.OpenLevelSelection(chase: true);
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("chasebutton");
    }

    public void closeBtn()
    {
        dialogs.CloseAll();
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("closeBtn");
    }

    /// <summary>Starts level <paramref name="n"/> through the loading screen when it is open; otherwise does nothing.</summary>
    public void levelSelectBtn(int n)
    {
        if (!MenuLevelLocks.IsOpen(n))
            return;
        dialogs.OpenLoading();
        levelSelected = n;
        loadingScreenScript.StartRoutine(loadingScreenScript.LoadingScreen(chaseMode ? SceneIndex.Chase : SceneIndex.Level));
        AudioPause.Active = true;
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn(chaseMode ? "chaseLevelSelectBtn" : "levelSelectBtn");
    }

    /// <summary>Asks the host for a rewarded advert that unlocks level <paramref name="n"/> when watched.</summary>
    public void UnlockLevel(int n) => Locks.Offer(n);

    /// <summary>The WATCH AD on level <paramref name="n"/>'s lock: the advert only where it can open the level.</summary>
    public void WatchAdFor(int n) => Locks.WatchAd(n);

    /// <summary>
    /// The reward for an unlock advert: opens level <paramref name="n"/> when it is the next locked one
    /// and takes the locks off this menu's entries up to it.
    /// </summary>
    public void UnlockReward(int n) => Locks.Reward(n);

    public void garragebutton()
    {
        PlayClick();
        dialogs.OpenGarage();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("garragebutton");
    }

    public void settingbutton()
    {
        PlayClick();
        dialogs.OpenSettings();
        steering.ShowStored();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("settingbutton");
    }

    /// <summary>Switches steering between buttons and tilt (saved at once); any other stored text stays as it is.</summary>
    public void ChangeControl()
    {
        steering.Toggle();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("ChangeControl");
    }

    /// <summary>Switches the sound off or on for every audio source present; not saved here.</summary>
    public void SondONOFF() => soundSwitch.Toggle();

    public void helpbutton()
    {
        dialogs.OpenHelp();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("helpbutton");
    }

    public void quitbtn()
    {
        dialogs.OpenQuit();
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
        dialogs.CloseQuit();
        PlayClick();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("noQuit");
    }

    public void more() { }

    public void rateUs() { }

    public void ShareURl() { }

    public void gamelink() { }

    public void rewarded() { }

    /// <summary>The button click, once, on the menu's audio source.</summary>
    internal void PlayClick() => audioSource.PlayOnce(btnClick);
}
