using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Pilot;

/// <summary>A level of the level scene as the pilot sees it: a briefing, enemies, then the parking bay.</summary>
public sealed class LevelMissionView : IMissionView, IBriefingView
{
    /// <summary>Longest the pilot waits for a street car over its lane, in seconds.</summary>
    public const float LevelAmbushPatience = 40f;

    private readonly LevelScene.Parts parts;
    private readonly IReadOnlyList<LevelContent.PlacedEnemy> enemies;

    public LevelMissionView(LevelScene.Parts parts)
    {
        this.parts = parts;
        enemies = parts.Content.Enemies;
    }

    public PlayerCarRig Cars => parts.Cars;

    public bool InPlay => gameManagers.menu == gameManagers.MenuOptions.hud;

    public bool Over => gameManagers.menu is gameManagers.MenuOptions.levelComplete or gameManagers.MenuOptions.gameover;

    public bool Lost => gameManagers.menu == gameManagers.MenuOptions.gameover;

    public IBriefingView Briefing => this;

    /// <summary>Level 1's ring course; the other levels have none.</summary>
    public IReadOnlyList<SceneObject> Rings => mainmenu.levelSelected == 1 ? parts.Content.Rings : [];

    public Vector3? Bay => LevelContentSites.For(mainmenu.levelSelected).Bay;

    public float AmbushPatience => LevelAmbushPatience;

    public int EnemyCount => enemies.Count;

    public SceneObject Enemy(int index) => enemies[index].Root;

    public bool Alive(int index) => !enemies[index].Root.IsDestroyed;

    public bool Present(int index) => enemies[index].Root.ActiveInHierarchy;

    public bool Flies(int index) => enemies[index].Plan.Flies;

    public IReadOnlyList<Vector3> Route(int index) => enemies[index].Plan.Route;

    public string EnemyName(int index) => enemies[index].Plan.Name;

    public Radar? Radar => parts.Panels.HUD.Transform.Find(LevelEnemies.RadarName)?.SceneObject.GetComponent<Radar>();

    public ObjectiveMarker? Marker => parts.Panels.Marker;

    public SceneObject? RadarMark(int index) => enemies[index].Root.Transform.Find(LevelEnemies.RadarMarkName)?.SceneObject;

    public Widget? ScreenMark(int index) =>
        enemies[index].Root.GetComponentInChildren<clampposition>()?.prefabsliderPrefab?.GetComponent<Widget>();

    bool IBriefingView.Waiting =>
        gameManagers.menu == gameManagers.MenuOptions.onStart && !parts.Panels.OnStart.ActiveInHierarchy;

    string IBriefingView.StartButton => LevelPanels.StartButton;

    bool IBriefingView.HelpShown => ShowingSlide() >= 0;

    // A level opens its help on its own first slide; the last one closes with GOT IT alone.
    string IBriefingView.HelpSkipButton =>
        ShowingSlide() is var i && i >= 0 && i < parts.Panels.HelpSlides.Count - 1 ? LevelPanels.HelpSkipButton(i + 1) : LevelPanels.GotItButton;

    private int ShowingSlide()
    {
        var slides = parts.Panels.HelpSlides;
        for (int i = 0; i < slides.Count; i++)
        {
            if (slides[i].ActiveInHierarchy)
                return i;
        }
        return -1;
    }
}
