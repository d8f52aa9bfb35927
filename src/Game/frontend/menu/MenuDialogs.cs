using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Which of the menu's dialogs are open: the first menu, level selection (for levels or for chases), the
/// garage, settings, help, the quit dialog and the loading screen, each a scene object switched on or off.
/// The host hears of a dialog that opens without a button of its own (the back key, the return from a level).
/// </summary>
internal sealed class MenuDialogs
{
    private readonly mainmenu menu;

    public MenuDialogs(mainmenu menu) => this.menu = menu;

    /// <summary>
    /// At the menu's start, by the stored "levelpanel": 0 opens the first menu, 1 (back from a level's home
    /// button) level selection, once: the flag goes back to 0, unsaved. Any other value opens nothing.
    /// </summary>
    public void OpenAtStart()
    {
        // Back from a chase's briefing: the chase selection, once.
        var back = MenuReturn.Of(menu.SceneObject.Engine);
        if (back.ChaseSelection)
        {
            back.ChaseSelection = false;
            OpenLevelSelection(chase: true);
            menu.PlayClick();
            return;
        }
        int panel = Prefs.GetInt(PrefKeys.LevelPanel);
        if (panel == 0)
        {
            menu.FirstMenu.SetActive(true);
            menu.selectionDailog.SetActive(false);
            menu.mainmenuDailog.SetActive(false);
            menu.settingsDialog.SetActive(false);
            menu.PlayClick();
        }
        else if (panel == 1)
        {
            menu.FirstMenu.SetActive(false);
            menu.selectionDailog.SetActive(true);
            menu.mainmenuDailog.SetActive(false);
            menu.settingsDialog.SetActive(false);
            menu.PlayClick();
            Prefs.SetInt(PrefKeys.LevelPanel, 0);
            SendMsgAndroidUtil.Instance?.ClickOpenUIBtn("selectionDailog", true);
        }
    }

    /// <summary>
    /// The back key: it closes what is open on top (the quit dialog, a note, help, the garage, the level
    /// selection), back to the first menu; only on the first menu alone does it ask to leave. It does nothing
    /// while the start-up image or the loading screen shows, and leaves the settings dialog to its own pages.
    /// </summary>
    public void BackKey()
    {
        if (menu.loadingScreen.ActiveSelf || menu.loadingimage.ActiveSelf || menu.settingsDialog.ActiveSelf)
            return;
        if (menu.quitDailog.ActiveSelf)
        {
            menu.quitDailog.SetActive(false);
            menu.selectionDailog.SetActive(false);
            menu.FirstMenu.SetActive(true);
        }
        else if (menu.phoneNote is { ActiveSelf: true } note)
        {
            note.SetActive(false);
        }
        else if (menu.helpmenu.ActiveSelf || menu.mainmenuDailog.ActiveSelf || menu.selectionDailog.ActiveSelf)
        {
            CloseAll();
            menu.PlayClick();
        }
        else if (menu.FirstMenu.ActiveSelf)
        {
            menu.quitDailog.SetActive(true);
            menu.selectionDailog.SetActive(false);
            menu.mainmenuDailog.SetActive(false);
            menu.FirstMenu.SetActive(false);
            SendMsgAndroidUtil.Instance?.ClickOpenUIBtn("quitDailog", true);
        }
    }

    /// <summary>Level selection, whose buttons start levels or, with <paramref name="chase"/>, chases.</summary>
    public void OpenLevelSelection(bool chase)
    {
        menu.chaseMode = chase;
        if (menu.selectionTitle != null)
            menu.selectionTitle.Content = chase ? mainmenu.ChaseTitle : mainmenu.LevelsTitle;
        menu.FirstMenu.SetActive(false);
        menu.selectionDailog.SetActive(true);
        menu.mainmenuDailog.SetActive(false);
        menu.settingsDialog.SetActive(false);
    }

    /// <summary>Every dialog closed, back to the first menu.</summary>
    public void CloseAll()
    {
        menu.helpmenu.SetActive(false);
        menu.settingsDialog.SetActive(false);
        menu.selectionDailog.SetActive(false);
        menu.mainmenuDailog.SetActive(false);
        menu.FirstMenu.SetActive(true);
    }

    /// <summary>The loading screen over everything, as a level starts.</summary>
    public void OpenLoading()
    {
        menu.selectionDailog.SetActive(false);
        menu.FirstMenu.SetActive(false);
        menu.loadingScreen.SetActive(true);
    }

    public void OpenGarage()
    {
        menu.forwardbutton.SetActive(true);
        menu.FirstMenu.SetActive(false);
        menu.selectionDailog.SetActive(false);
        menu.mainmenuDailog.SetActive(true);
        menu.settingsDialog.SetActive(false);
    }

    public void OpenSettings()
    {
        menu.forwardbutton.SetActive(false);
        menu.FirstMenu.SetActive(false);
        menu.selectionDailog.SetActive(false);
        menu.mainmenuDailog.SetActive(false);
        menu.settingsDialog.SetActive(true);
    }

    public void OpenHelp()
    {
        menu.helpmenu.SetActive(true);
        menu.FirstMenu.SetActive(false);
    }

    public void OpenQuit()
    {
        menu.FirstMenu.SetActive(false);
        menu.quitDailog.SetActive(true);
    }

    /// <summary>The quit dialog (and the garage and settings) closed, back to the first menu.</summary>
    public void CloseQuit()
    {
        menu.quitDailog.SetActive(false);
        menu.mainmenuDailog.SetActive(false);
        menu.settingsDialog.SetActive(false);
        menu.FirstMenu.SetActive(true);
    }
}
