/*
 * Draws the HUD's small pictures from formulas over texture coordinates and synthesises the
 * loading sound. Each asset sits in a static Lazy, so it is made when its accessor is first read
 * and then shared by every LevelPanels. BuildHud reads the sprites and BuildLoading the clip while
 * the panels are being built.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The HUD's icons and the loading sound, made in code.</summary>
public sealed partial class LevelPanels
{
    // ----- generated art and sound -----

    private static readonly Lazy<Sprite> Coin = new(() => new Sprite("coin", Texture2D.Generate("coin", 64, 64, static (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        // Distances are fractions of the texture's width, so 0.48 leaves a thin clear margin; a
        // corner lies at about 0.71.
        if (d > 0.48f)
            return Color.Clear;
        return d > 0.38f ? new Color(0.85f, 0.6f, 0.1f) : new Color(1f, 0.82f, 0.25f);
    })));

    private static readonly Lazy<Sprite> Ring = new(() => new Sprite("ring", Texture2D.Generate("ring", 64, 64, static (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        return d is > 0.3f and < 0.46f ? new Color(0.2f, 0.9f, 1f) : Color.Clear;
    })));

    private static readonly Lazy<Sprite> Car = new(() => new Sprite("car", Texture2D.Generate("car", 64, 64, static (u, v) =>
    {
        bool body = v is > 0.45f and < 0.75f && u is > 0.08f and < 0.92f;
        bool cabin = v is > 0.25f and <= 0.45f && u is > 0.28f and < 0.72f;
        // Squared distances avoid a root: 0.012 means a radius of about 0.11, or 7 of the 64
        // pixels.
        float w1 = (u - 0.27f) * (u - 0.27f) + (v - 0.78f) * (v - 0.78f);
        float w2 = (u - 0.73f) * (u - 0.73f) + (v - 0.78f) * (v - 0.78f);
        // Wheels are tested first because they reach up to about v = 0.67, overlapping the body,
        // which ends at 0.75.
        if (w1 < 0.012f || w2 < 0.012f)
            return new Color(0.1f, 0.1f, 0.1f);
        return body || cabin ? new Color(1f, 0.35f, 0.3f) : Color.Clear;
    })));

    private static readonly Lazy<Sprite> Clock = new(() => new Sprite("clock", Texture2D.Generate("clock", 64, 64, static (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 0.47f)
            return Color.Clear;
        if (d > 0.4f)
            return Color.White;
        // Negative y is towards the top, as in the car, whose cabin has the smaller v.
        bool hourHand = MathF.Abs(x) < 0.03f && y < 0f && y > -0.3f;
        bool minuteHand = MathF.Abs(y) < 0.03f && x > 0f && x < 0.22f;
        return hourHand || minuteHand ? Color.White : new Color(0.15f, 0.2f, 0.3f);
    })));

    private static readonly Lazy<AudioClip> Loading = new(() => ClipSynth.Tone("loading-whoosh", 0.6f, 260f, 880f, 3f, 0.4f));

    internal static Sprite CoinSprite => Coin.Value;
    internal static Sprite RingSprite => Ring.Value;
    internal static Sprite CarSprite => Car.Value;
    internal static Sprite ClockSprite => Clock.Value;
    internal static AudioClip LoadingClip => Loading.Value;
}
