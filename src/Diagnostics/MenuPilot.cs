using System.Collections;
using System.Globalization;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;

namespace FlyingCar.Diagnostics;

/// <summary>
/// Unlocks one level from the main menu as a player would: waits for the start-up picture to go, taps PLAY,
/// taps the level's WATCH AD and lets the host's advert run to its end. The diagnostics program's headless pilot
/// uses it.
/// <para>Call <see cref="Tick"/> once before every engine frame; it sets this frame's pointer.</para>
/// </summary>
public sealed class MenuPilot
{
    private readonly int level;
    private readonly IEnumerator script;
    private readonly Finger finger = new(78);

    /// <summary>A pilot that unlocks <paramref name="level"/> (2 to 10) by watching its advert.</summary>
    public MenuPilot(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, MenuScene.LevelCount);
        this.level = level;
        script = Play();
    }

    /// <summary>What the pilot is doing, for a reader of a failed run.</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>True once the advert has gone and the level is open (or the pilot gave up: see <see cref="Doing"/>).</summary>
    public bool Finished { get; private set; }

    /// <summary>True when the level the pilot asked for is open.</summary>
    public bool Unlocked => StoredValues.LevelsCleared() + 1 >= level;

    /// <summary>Sets this frame's input: call before every engine frame.</summary>
    public void Tick()
    {
        if (!Finished && !script.MoveNext())
            Finished = true;
        finger.Apply(GameEngine.Current.Input);
    }

    private IEnumerator Play()
    {
        Doing = "waiting for the first menu";
        // The start-up picture lies over the first menu for its first seconds.
        while (SceneObject.FindFirstComponent<mainmenu>() is not { } menu || menu.loadingimage.ActiveInHierarchy ||
            !menu.FirstMenu.ActiveInHierarchy)
            yield return null;
        foreach (var _ in finger.Tap(MenuScene.PlayButtonName))
            yield return null;
        string unlock = MenuScene.UnlockButtonName(level);
        Doing = "tapping " + unlock;
        if (SceneObject.Find(unlock) is not { ActiveInHierarchy: true })
        {
            Doing = "level " + level.ToString(CultureInfo.InvariantCulture) + " shows no WATCH AD";
            yield break;
        }
        foreach (var _ in finger.Tap(unlock))
            yield return null;
        Doing = "watching the advert";
        // A frame for the request to reach the host, then the advert runs until it grants its reward.
        yield return null;
        while (SceneObject.Find(HostAdvert.ObjectName) is not null)
            yield return null;
        Doing = Unlocked ? "done" : "the advert granted nothing";
    }
}
