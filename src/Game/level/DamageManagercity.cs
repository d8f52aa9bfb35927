using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The city's health, one value for the whole level, shown on the city health bar. Every holder of
/// <see cref="checkDamageCity"/> wears it down; the level controller puts it back to full at each level start.
/// </summary>
public class DamageManagercity : Component
{
    /// <summary>The city's health at the start of every level.</summary>
    public const int FullHealth = 400;

    public AudioClip[] HitSound = Array.Empty<AudioClip>();
    public Template? Effect;
    public Slider? slider;

    /// <summary>The city's health: full when the game starts and at every level start.</summary>
    public static int HP = FullHealth;

    private bool reportedNoSlider;

    protected override void OnFrame()
    {
        if (slider == null)
        {
            if (!reportedNoSlider)
                Log.Warning($"DamageManagercity on '{Name}' has no health slider; the city's health is not shown.");
            reportedNoSlider = true;
            return;
        }
        slider.Value = HP;
    }
}
