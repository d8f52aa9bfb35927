using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Runs one level: the play state, the class-wide counters other components raise, the HUD, the win test with
/// the parking rule, the panels and the button actions.
/// </summary>
public class gameManagers : MissionController
{
    public enum MenuOptions { onStart = 0, hud = 1, pause = 2, gameover = 3, levelComplete = 4 }

    // Class-wide mission state; survives scene loads and is reset by every level start.
    public static MenuOptions menu;
    public static int ringsPassedCount, carsdestroycount, coin;

    // Scene references (set by the scene builder), after the panels and the mission text.
    public Text ringsPassedCountText = null!, cardestroycounttext = null!, coinCount = null!;
    public SceneObject ringsobject = null!, carsobject = null!, HealthSlider = null!;
    public int ringsToPassed, cartodestroy;
    public bool isGameOverCalled;
    public SceneObject level1 = null!, level2 = null!, level3 = null!, level4 = null!, level5 = null!;
    public SceneObject level6 = null!, level7 = null!, level8 = null!, level9 = null!, level10 = null!;
    public SceneObject car1 = null!, car2 = null!, car3 = null!, car4 = null!;
    public SceneObject level1r1 = null!, level1r2 = null!, level1r3 = null!;
    public Text timerText = null!;
    public float startTime, t, leveltime;
    public SceneObject timer = null!, tellers = null!, loadingscreen = null!, fireButton = null!;
    public AudioSource audios = null!;
    public SceneObject GameHelp = null!, RingsStatusPic = null!, CarsEnemiesStatusPic = null!, TimerPic = null!;
    public SceneObject pointsPic = null!, MapPic = null!, ControlsPic = null!, forwardBackwardPic = null!;
    public SceneObject firebuttonteller = null!, moreLevels = null!;

    /// <summary>Seconds between the first winning frame and the level-complete panel.</summary>
    public const float LevelCompleteDelay = 2.0f;

    /// <summary>Seconds between the game-over handling and the game-over panel.</summary>
    public const float GameOverPanelDelay = 0.5f;

    // The routine argument, boxed once.
    private static readonly object LevelCompleteDelayArg = LevelCompleteDelay;

    private readonly LevelReadout readout = new();
    private MissionClock playClock = null!;

    /// <summary>The seconds of play the mission's clock holds; the elapsed time <see cref="t"/> shows them.</summary>
    public MissionClock PlayClock => playClock;

    // ----- start -----

    protected override void OnFirstFrame()
    {
        AudioPause.Active = true;
        DamageManagercity.HP = DamageManagercity.FullHealth;
        coin = ringsPassedCount = carsdestroycount = 0;
        Clock.Speed = 1f;
        menu = MenuOptions.onStart;
        playClock = MissionClock.Of(SceneObject.Engine);
        playClock.Restart(SceneObject.Engine.Clock);
        LevelTable.Apply(this, mainmenu.levelSelected);
    }

    protected override void OnDestroyed() => playClock?.RunWhile(false);

    // ----- every frame -----

    protected override void OnFrame()
    {
        HoldWhileTeaching();
        // The clock counts play only: not the briefing, a help slide, a pause or the end of the mission.
        playClock.RunWhile(menu == MenuOptions.hud && !heldForHelp);
        readout.Update(this);
        if (mainmenu.levelSelected == 1)
            UpdateRingGuides();
        WinTest();
        if (MissionFlow.BackToPause(menu == MenuOptions.hud))
            menu = MenuOptions.pause;
    }

    /// <summary>After the first and the second ring the hint shows and the guide to the next ring alone.</summary>
    private void UpdateRingGuides()
    {
        if (ringsPassedCount is not (1 or 2))
            return;
        tellers.SetActive(true);
        level1r1.SetActive(false);
        level1r2.SetActive(ringsPassedCount == 1);
        level1r3.SetActive(ringsPassedCount == 2);
    }

    private bool heldForHelp;

    /// <summary>
    /// A help slide holds the mission: while one shows over the HUD, time stands (so the car, the enemies and
    /// the clock stand with it) and the sound is paused; when the last one goes, play goes on.
    /// </summary>
    private void HoldWhileTeaching()
    {
        if (menu == MenuOptions.hud && HUD.ActiveSelf && HelpSlides.Showing(this))
        {
            // Again every frame: a resume under a slide sets the time running.
            Clock.Speed = 0f;
            AudioPause.Active = true;
            heldForHelp = true;
        }
        else if (heldForHelp)
        {
            heldForHelp = false;
            if (menu != MenuOptions.hud)
                return;
            Clock.Speed = 1f;
            AudioPause.Active = false;
        }
    }

    private Routine? winWait;

    private void WinTest()
    {
        if (ringsPassedCount >= ringsToPassed && carsdestroycount >= cartodestroy && FrameSettings.IsParked == 1)
        {
            // The first wait decides: a new one every frame would only repeat it two seconds later, and while
            // the finished level stands paused (no scaled time) those waits would pile up without end.
            if (winWait is not { IsRunning: true })
                winWait = StartRoutine(nameof(levelCompleteWait), LevelCompleteDelayArg);
        }
        else
        {
            // Parking only counts when the other targets are met at that moment (a 0 already stored stays).
            if (!FrameSettings.IsParkedStoredAsZero)
                Prefs.SetInt(PrefKeys.IsParked, 0);
            ProgressBank.Save();
        }
    }

    /// <summary>
    /// Waits <paramref name="wt"/> seconds of play, then the level is complete, unless it was lost meanwhile (a
    /// game over stands: a level has one outcome and its coins are banked once).
    /// </summary>
    public IEnumerator levelCompleteWait(float wt)
    {
        yield return new WaitScaled(wt);
        if (menu != MenuOptions.gameover)
            menu = MenuOptions.levelComplete;
    }

    // ----- GUI passes: the panel of the current state -----

    protected override int State => (int)menu;

    public override void ShowStart()
    {
        if (OnStart.ActiveSelf)
            return;
        Clock.Speed = 0f;
        OnStart.SetActive(true);
    }

    public override void ShowHUD()
    {
        if (HUD.ActiveSelf)
            return;
        HelpSlides.OpenAtHud(this);
        AudioPause.Active = false;
        // The scene time the mission would have started at had it never been held, so the elapsed time still
        // reads as the scene time since then: the clock goes on after a resume instead of starting again.
        startTime = Clock.SecondsInScene - playClock.Seconds;
        MissionFlow.EnterHud(Panels);
        HoldWhileTeaching();
        playClock.RunWhile(!heldForHelp);
    }

    public override void PauseMenu()
    {
        if (MissionFlow.OpenPause(Panels))
            SceneObject.SendNamed(nameof(Pausemenuads), null, Receiver.Required);
    }

    public override void GameOver()
    {
        // The coins earned in a lost level are kept.
        if (MissionFlow.BeginGameOver(this, Panels, ref isGameOverCalled, GameOverPanelDelay))
            StoredValues.AddCoins(coin);
    }

    public override void LevelComplete()
    {
        bool lastLevels = mainmenu.levelSelected >= 10;
        var panel = lastLevels ? moreLevels : levelCompleteDailog;
        if (panel.ActiveSelf)
            return;
        // The level's progress and coins are banked together and saved; the host hears of the win after.
        ProgressBank.LevelWon(mainmenu.levelSelected, coin);
        SceneObject.SendNamed(nameof(levelcompleteads), null, Receiver.Required);
        MissionFlow.ShowEnd(Panels, panel);
    }

    // ----- delayed call and named messages -----

    public void gameOverStart()
    {
        SceneObject.SendNamed(nameof(gameoverads), null, Receiver.Required);
        MissionFlow.ShowGameOverPanel(Panels);
    }

    public void gameoverads() => SendMsgAndroidUtil.Instance?.GameOver();

    public void levelcompleteads() => SendMsgAndroidUtil.Instance?.ClickOpenUIBtn("LevelCompleted", true);

    public void Pausemenuads() => Log.Info("pausemenuads");

    // ----- button actions -----

    public void gameStart()
    {
        menu = MenuOptions.hud;
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("gameStart");
    }

    public void pause()
    {
        menu = MenuOptions.pause;
        SendMsgAndroidUtil.Instance?.ClickPauseBtn(true);
    }

    public void resume()
    {
        AudioPause.Active = false;
        Clock.Speed = 1f;
        pauseDailog.SetActive(false);
        menu = MenuOptions.hud;
        SendMsgAndroidUtil.Instance?.ClickPauseBtn(false);
    }

    public void restart()
    {
        Clock.Speed = 1f;
        Scenes.Load(SceneIndex.Level);
        loadingscreen.SetActive(true);
        audios.Play();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("restart");
    }

    public void next()
    {
        MissionFlow.AdvanceLevel();
        menu = MenuOptions.hud;
        audios.Play();
        loadingscreen.SetActive(true);
        Scenes.Load(SceneIndex.Level);
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("next");
    }

    public void mainmenuShow()
    {
        audios.Play();
        loadingscreen.SetActive(true);
        Prefs.SetInt(PrefKeys.LevelPanel, 1);
        ProgressBank.Save();
        Scenes.Load(SceneIndex.Menu);
        SendMsgAndroidUtil.Instance?.ClickHomeBtn();
    }

    public void ok() => HelpSlides.Next(this);

    public void gotit() => HelpSlides.Close(this, "gotit");

    public void skip() => HelpSlides.Close(this, "skip");
}
