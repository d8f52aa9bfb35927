using System.Collections;
using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The loading screen: loads a scene in the background with a progress bar and a percentage, and lets
/// the new scene in once the loader holds at 0.9.
/// </summary>
public class loadingScreen : Component
{
    /// <summary>The loader's progress while it waits for activation.</summary>
    public const float HeldProgress = 0.9f;

    // ----- set in the scene -----
    public SceneObject loadingScreenobj = null!;
    public Slider slider = null!;

    /// <summary>The load in progress; set by the routine.</summary>
    public SceneLoad? async;

    // ----- set in the scene -----
    public Text Percentage = null!;

    private int shownPercent = int.MinValue;
    private string percentLabel = "";

    /// <summary>The loading routine for the scene with build index <paramref name="lvl"/>; start it on this component.</summary>
    public IEnumerator LoadingScreen(int lvl)
    {
        loadingScreenobj.SetActive(true);
        async = Scenes.LoadInBackground(lvl);
        async.MayActivate = false;
        while (true)
        {
            if (async.IsDone)
                yield break;
            slider.Value = async.Progress;
            Percentage.Content = PercentText(slider.Value);
            if (async.Progress == HeldProgress)
            {
                slider.Value = 1f;
                async.MayActivate = true;
            }
            yield return null;
        }
    }

    /// <summary>Starts the loading routine on this component (for widget actions).</summary>
    public void loadScreenStart(int LVL) => StartRoutine(LoadingScreen(LVL));

    /// <summary>
    /// The bar's value times 111 with no decimals, then " % ": the loader stops at 0.9, which reads 100.
    /// The text is rebuilt only when the number changes.
    /// </summary>
    private string PercentText(float value)
    {
        int percent = (int)MathF.Round(value * 111f, MidpointRounding.AwayFromZero);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            percentLabel = percent.ToString(CultureInfo.InvariantCulture) + " % ";
        }
        return percentLabel;
    }
}
