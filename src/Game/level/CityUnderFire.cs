using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Warns that the city is being hit: each time its health drops, a line over the city's bar says so for a few
/// seconds of play while the bar's box flashes red, so a player busy elsewhere knows the flyers are at work.
/// </summary>
public sealed class CityUnderFire : Component
{
    public const string WarningText = "UNDER FIRE!  Stop the flyers";

    /// <summary>Seconds of play the warning stays after the last hit.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>Seconds of each half of the box's flash.</summary>
    public const float FlashHalf = 0.25f;

    public static readonly Color FlashColor = new(0.75f, 0.08f, 0.05f, 0.8f);

    public SceneObject warning = null!;
    public Panel box = null!;

    private Color boxColor;
    private int lastHp = DamageManagercity.FullHealth;
    private float left;

    /// <summary>Seconds of play the warning still shows.</summary>
    public float Left => left;

    protected override void OnFirstFrame()
    {
        boxColor = box.Color;
        lastHp = DamageManagercity.HP;
    }

    protected override void OnFrame()
    {
        int hp = DamageManagercity.HP;
        if (hp < lastHp && hp < DamageManagercity.FullHealth)
            left = ShowSeconds;
        lastHp = hp;
        left = MathF.Max(0f, left - SceneObject.Engine.Clock.FrameSeconds);
        bool on = left > 0f;
        if (warning.ActiveSelf != on)
            warning.SetActive(on);
        bool red = on && (int)(left / FlashHalf) % 2 == 0;
        var c = red ? FlashColor : boxColor;
        if (box.Color != c)
            box.Color = c;
    }
}
