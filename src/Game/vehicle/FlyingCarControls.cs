using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Turns the ground car into a flying car: drive mode on the wheels, fly mode holding the height chosen
/// on the height slider, steered and pushed by the fly controls.
/// </summary>
public class FlyingCarControls : Component
{
    /// <summary>Heading damping the chase camera uses in flight: 3 for a second after take-off, then 40.</summary>
    public static float flyingCamRotationDumping = 3f;

    /// <summary>The car is in fly mode (or a take-off timer has just expired).</summary>
    public static bool isflying;

    /// <summary>The mode-switch button was pressed since the last mode change.</summary>
    public static bool isSwitchCar;

    public float heightdiff;
    public RotateBlades? rotateBladesScript;
    public Rigidbody? rigidbody;
    public GroundCarController? RCarController;
    public GameObject? normalCarUI;
    public GameObject? gameOverDailog;
    public bool isStateChange;
    public AudioSource? gameSounds;
    public AudioClip? bonusClip;
    public AudioClip? crashClip;
    public GameObject? carCenterPoint;
    public Template? carexplosion;
    public bool turnLeft;
    public bool turnRight;
    public bool forward;
    public bool backward;
    public Slider? sliderHeight;
    public float initialHeight = -1f;
    public float requiredHeight;
    public GameObject? carModel;
    public GameObject? p_car;
    public GameObject? p_car4;
    public GameObject? p_car3;
    public GameObject? p_car2;
    public GameObject? handbrake;

    public void turnLeftMethod(bool trueFalse)
    {
        turnLeft = trueFalse;
        Log.Info("turnLeftMethod" + (trueFalse ? "True" : "False"));
    }

    public void turnRightMethod(bool trueFalse)
    {
        turnRight = trueFalse;
        Log.Info("turnRight" + (trueFalse ? "True" : "False"));
    }

    public void goForward(bool trueFalse) => forward = trueFalse;

    public void goBackward(bool trueFalse) => backward = trueFalse;

    public IEnumerator anitest(float wt)
    {
        yield return new WaitForSeconds(wt);
        isflying = true;
    }

    public IEnumerator flyingCamCoroutine()
    {
        flyingCamRotationDumping = 3f;
        yield return new WaitForSeconds(1f);
        flyingCamRotationDumping = 40f;
    }

    public void carSwitch() => isSwitchCar = !isSwitchCar;
}
