/*
 * Adapts a built chase scene to the mission and briefing interfaces a pilot reads. It keeps only
 * the scene's parts and caches no answers: play state comes from the static game menu, the rest
 * from the parts at each call. One object serves as both mission and briefing, so Briefing returns
 * itself.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Pilot;

/// <summary>A chase as the pilot sees it: its briefing, the ring course, then the enemies; no bay.</summary>
public sealed class ChaseMissionView : IMissionView, IBriefingView
{
    /// <summary>Longest the pilot waits for a street enemy over its lane, in seconds.</summary>
    public const float ChaseAmbushPatience = 45f;

    private readonly ChaseScene.Parts parts;

    public ChaseMissionView(ChaseScene.Parts parts) => this.parts = parts;

    public PlayerCarRig Cars => parts.Cars;

    public bool InPlay => gameManager.menu == gameManager.MenuOptions.hud;

    /// <summary>
    /// Covers both endings, so a win is Over without Lost.
    /// </summary>
    public bool Over => gameManager.menu is gameManager.MenuOptions.levelComplete or gameManager.MenuOptions.gameover;

    public bool Lost => gameManager.menu == gameManager.MenuOptions.gameover;

    public IBriefingView? Briefing => this;

    /// <summary>
    /// Turns false once the panel is active though the menu is still onStart, so false alone does
    /// not mean play has begun.
    /// </summary>
    bool IBriefingView.Waiting =>
        gameManager.menu == gameManager.MenuOptions.onStart && !parts.Panels.OnStart.ActiveInHierarchy;

    string IBriefingView.StartButton => ChasePanels.StartButton;

    // A chase has no help slides.
    bool IBriefingView.HelpShown => false;

    string IBriefingView.HelpSkipButton => ChasePanels.StartButton;

    public IReadOnlyList<SceneObject> Rings => parts.Rings;

    public Vector3? Bay => null;

    public float AmbushPatience => ChaseAmbushPatience;

    public int EnemyCount => parts.Enemies.Count;

    public SceneObject Enemy(int index) => parts.Enemies[index].SceneObject;

    /// <summary>
    /// The pattern also fails on null, so a null entry counts as not alive.
    /// </summary>
    public bool Alive(int index) => parts.Enemies[index] is { IsDestroyed: false, IsDead: false };

    /// <summary>
    /// True even for a destroyed enemy, so callers need Alive to rule those out.
    /// </summary>
    public bool Present(int index) => true;

    public bool Flies(int index) => parts.Enemies[index].flies;

    public IReadOnlyList<Vector3> Route(int index) => parts.Enemies[index].route;

    public string EnemyName(int index) => parts.Enemies[index].Name;

    public Radar? Radar => parts.Panels.Radar;

    public ObjectiveMarker? Marker => null;

    public SceneObject? RadarMark(int index) => parts.Enemies[index].SceneObject;

    public Widget? ScreenMark(int index) => null;
}
