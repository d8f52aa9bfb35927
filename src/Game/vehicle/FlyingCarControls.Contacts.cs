using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The event side of the flying car: triggers, contacts, the crash, the mode switch and restart.</summary>
public partial class FlyingCarControls
{
    // One splash per car, however many water volumes it passes through.
    private bool splashed;

    protected override void OnTriggerEntered(Collider other) => TriggerEntered(other.SceneObject);

    protected override void OnContactBegan(Contact collision) =>
        ContactBegan(collision.SceneObject, collision.RelativeVelocity.Length());

    /// <summary>The car entered the trigger volume of <paramref name="go"/>.</summary>
    internal void TriggerEntered(SceneObject go)
    {
        string tag = go.Tag;
        if (tag == "ring")
        {
            gameSounds!.PlayOnce(bonusClip);
            if (InChase)
            {
                gameManager.ringsPassedCount += 1;
            }
            else
            {
                gameManagers.coin += 100;
                gameManagers.ringsPassedCount += 1;
            }
            go.SetActive(false);
        }
        if (tag == "water")
        {
            Lost(LossCause.Sea);
            if (!splashed)
            {
                splashed = true;
                CrashEffects.Splash(Transform.Position);
            }
        }
        if (tag == "checkpoint")
        {
            go.SetActive(false);
            gameSounds!.PlayOnce(bonusClip);
        }
    }

    /// <summary>A new physics contact with <paramref name="other"/> at relative speed <paramref name="v"/>.</summary>
    internal void ContactBegan(SceneObject other, float v)
    {
        string tag = other.Tag;
        if (v > 0f && !isStateChange && tag != "Bullet" && isflying && tag != "cityterrain")
        {
            Crash(other.Name, v);
        }
        else if (tag == "cityterrain")
        {
            sliderHeight!.Value = 0f;
        }
        else
        {
            isStateChange = false;
        }
    }

    private void Crash(string otherName, float v)
    {
        Log.Info("collide to " + otherName + " " + v.ToString(CultureInfo.InvariantCulture));
        Lost(LossCause.Crash);
        normalCarUI!.SetActive(false);
        gameSounds!.PlayOnce(crashClip);
        Explode();
        rigidbody!.UseGravity = true;
        CallLater(nameof(startExplode2), 0.3f);
    }

    /// <summary>In a chase the chase controller keeps the score; everywhere else the level controller does.</summary>
    private static bool InChase => gameManager.Current != null;

    /// <summary>Tells whichever controller runs this scene that the car is lost.</summary>
    private static void Lost(LossCause cause)
    {
        if (InChase)
        {
            gameManager.CarLost();
            return;
        }
        gameManagers.menu = gameManagers.MenuOptions.gameover;
        MissionEnd.Report(cause);
    }

    /// <summary>A copy of the explosion at the car's centre point, attached to it.</summary>
    private void Explode()
    {
        var point = carCenterPoint!.Transform;
        var fx = carexplosion!.Create();
        fx.Transform.Position = point.Position;
        fx.Transform.SetParent(point, true);
        // The copy started playing where the template built it; the fireball belongs where the car is.
        fx.GetComponent<ParticleEffect>()?.Play();
    }

    /// <summary>The second explosion of a crash; the car disappears inside it.</summary>
    public void startExplode2()
    {
        Explode();
        // The car breaks apart inside the second fireball.
        CrashEffects.Debris(carCenterPoint!.Transform.Position, rigidbody!.Velocity, CrashEffects.BodyColour(carModel!));
        p_car!.SetActive(false);
        p_car2!.SetActive(false);
        p_car3!.SetActive(false);
        p_car4!.SetActive(false);
    }

    public void carSwitch() => isSwitchCar = !isSwitchCar;

    /// <summary>Leaves the level for the menu scene, running time again and hiding the game-over dialog.</summary>
    public void Restart()
    {
        Scenes.Load(SceneIndex.Menu);
        Clock.Speed = 1f;
        gameOverDailog!.SetActive(false);
    }
}
