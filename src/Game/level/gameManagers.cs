using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Runs one mission in the level scene: the play state machine, the class-wide counters other components
/// raise, the HUD texts, the win test with the parking rule, the panels and the button actions.
/// </summary>
public class gameManagers : Component
{
    /// <summary>The play state.</summary>
    public enum MenuOptions
    {
        onStart = 0,
        hud = 1,
        pause = 2,
        gameover = 3,
        levelComplete = 4,
    }

    // Class-wide mission state; survives scene loads and is reset by every level start.
    public static MenuOptions menu;
    public static int ringsPassedCount;
    public static int carsdestroycount;
    public static int coin;

    // Scene references (set by the scene builder).
    public GameObject OnStart = null!;
    public GameObject HUD = null!;
    public GameObject pauseDailog = null!;
    public GameObject gameOverDailog = null!;
    public GameObject levelCompleteDailog = null!;
    public Text startMissionTxt = null!;
    public Text ringsPassedCountText = null!;
    public Text cardestroycounttext = null!;
    public Text coinCount = null!;
    public GameObject ringsobject = null!;
    public GameObject carsobject = null!;
    public GameObject HealthSlider = null!;
    public int ringsToPassed;
    public int cartodestroy;
    public bool isGameOverCalled;
    public GameObject level1 = null!;
    public GameObject level2 = null!;
    public GameObject level3 = null!;
    public GameObject level4 = null!;
    public GameObject level5 = null!;
    public GameObject level6 = null!;
    public GameObject level7 = null!;
    public GameObject level8 = null!;
    public GameObject level9 = null!;
    public GameObject level10 = null!;
    public GameObject car1 = null!;
    public GameObject car2 = null!;
    public GameObject car3 = null!;
    public GameObject car4 = null!;
    public GameObject level1r1 = null!;
    public GameObject level1r2 = null!;
    public GameObject level1r3 = null!;
    public Text timerText = null!;
    public float startTime;
    public GameObject timer = null!;
    public GameObject tellers = null!;
    public AudioSource audios = null!;
    public GameObject loadingscreen = null!;
    public GameObject fireButton = null!;
    public float t;
    public float leveltime;
    public GameObject GameHelp = null!;
    public GameObject RingsStatusPic = null!;
    public GameObject CarsEnemiesStatusPic = null!;
    public GameObject TimerPic = null!;
    public GameObject pointsPic = null!;
    public GameObject MapPic = null!;
    public GameObject ControlsPic = null!;
    public GameObject forwardBackwardPic = null!;
    public GameObject firebuttonteller = null!;
    public GameObject moreLevels = null!;

    public void gameStart() { }
    public void pause() { }
    public void resume() { }
    public void restart() { }
    public void next() { }
    public void mainmenuShow() { }
    public void ok() { }
    public void gotit() { }
    public void skip() { }
}
