/*
 * Computes the coin and clock icons pixel by pixel and synthesises the loading tone; each is built
 * when its property is first read, and later reads share that instance.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The level HUD's own icons and the loading sound, made in code.</summary>
public sealed partial class LevelPanels
{
    private static readonly Lazy<Sprite> Coin = new(() => new Sprite("coin", Texture2D.Generate("coin", 64, 64, static (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        // Distance from the centre in texture widths: edge midpoints lie at 0.5 and corners near
        // 0.71, so the corners stay transparent.
        if (d > 0.48f)
            return Color.Clear;
        return d > 0.38f ? new Color(0.85f, 0.6f, 0.1f) : new Color(1f, 0.82f, 0.25f);
    })));

    private static readonly Lazy<Sprite> Clock = new(() => new Sprite("clock", Texture2D.Generate("clock", 64, 64, static (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 0.47f)
            return Color.Clear;
        // Relies on the cut above: only 0.4 to 0.47 turns white, a rim about 4 pixels wide.
        if (d > 0.4f)
            return Color.White;
        // Both hands start at the centre and end short of the rim.
        bool hourHand = MathF.Abs(x) < 0.03f && y < 0f && y > -0.3f;
        bool minuteHand = MathF.Abs(y) < 0.03f && x > 0f && x < 0.22f;
        return hourHand || minuteHand ? Color.White : new Color(0.15f, 0.2f, 0.3f);
    })));

    private static readonly Lazy<AudioClip> Loading = new(() => ClipSynth.Tone("loading-whoosh", 0.6f, 260f, 880f, 3f, 0.4f));

    internal static Sprite CoinSprite => Coin.Value;
    internal static Sprite ClockSprite => Clock.Value;
    internal static AudioClip LoadingClip => Loading.Value;
}
