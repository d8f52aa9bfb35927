using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The car-switch button's hint animation: while the button's animator is enabled the button pulses in size
/// and brightness; once it is disabled the button rests as it was built.
/// </summary>
public sealed class ChaseSwitchHint : Component
{
    public Button? button;

    private Animator? anim;
    private System.Numerics.Vector2 restSize;
    private Color restColor;
    private bool pulsing;

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        if (button != null)
        {
            restSize = button.Size;
            restColor = button.Color;
        }
    }

    protected override void OnFrame()
    {
        if (button == null || anim == null)
            return;
        if (anim.Enabled)
        {
            pulsing = true;
            float s = 0.5f + 0.5f * MathF.Sin(Clock.RealSeconds * 6f);
            button.Size = restSize * (1f + 0.12f * s);
            button.Color = new Color(restColor.R + (1f - restColor.R) * s * 0.5f, restColor.G + (1f - restColor.G) * s * 0.5f,
                restColor.B, restColor.A);
        }
        else if (pulsing)
        {
            pulsing = false;
            button.Size = restSize;
            button.Color = restColor;
        }
    }
}
