using FlyingCar.Engine;

namespace FlyingCar.Pilot;

/// <summary>
/// A player's fingers on the desktop keys: a key is pressed for a planned time, or held while the player wants
/// it, and never for less than a human tap (<see cref="TapSeconds"/>). Keys reach the game as a keyboard's do:
/// set on the engine's input before the frame, read by the desktop bindings and the car.
/// </summary>
public sealed class KeyFingers
{
    /// <summary>The shortest press a person makes.</summary>
    public const float TapSeconds = 0.1f;

    private static readonly Key[] Keys =
        [Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow, Key.W, Key.S, Key.X, Key.Enter];

    private readonly int tapFrames;
    private readonly int[] until = new int[Keys.Length];
    private readonly bool[] wanted = new bool[Keys.Length];
    private readonly int[] downSince = new int[Keys.Length];
    private readonly bool[] down = new bool[Keys.Length];
    private int frame;

    public KeyFingers(float frameSeconds) => tapFrames = Math.Max(1, (int)MathF.Round(TapSeconds / frameSeconds));

    public int Frame => frame;

    /// <summary>Frames a press of <paramref name="seconds"/> lasts (a tap at least).</summary>
    public int FramesFor(float seconds, float frameSeconds) => Math.Max(tapFrames, (int)MathF.Round(seconds / frameSeconds));

    /// <summary>Presses <paramref name="key"/> for <paramref name="frames"/> frames from now (a tap at least).</summary>
    public void Press(Key key, int frames) => until[Index(key)] = frame + Math.Max(tapFrames, frames);

    /// <summary>Holds <paramref name="key"/> this frame; a key let go stays down until its tap is over.</summary>
    public void Hold(Key key, bool down) => wanted[Index(key)] |= down;

    /// <summary>Whether the finger holds <paramref name="key"/> down now.</summary>
    public bool Down(Key key) => down[Index(key)];

    /// <summary>Whether a planned press of <paramref name="key"/> is still going on.</summary>
    public bool Pressing(Key key) => until[Index(key)] > frame;

    /// <summary>Sets the keys for this frame on <paramref name="input"/>, then forgets this frame's holds.</summary>
    public void Apply(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            bool was = down[i];
            bool now = wanted[i] || until[i] > frame;
            if (!now && was && frame - downSince[i] < tapFrames)
                now = true;
            if (now && !was)
                downSince[i] = frame;
            down[i] = now;
            input.SetKey(Keys[i], now);
            wanted[i] = false;
        }
        frame++;
    }

    /// <summary>Lets go of every key.</summary>
    public void LetGo(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            until[i] = 0;
            wanted[i] = false;
            down[i] = false;
            input.SetKey(Keys[i], false);
        }
    }

    private static int Index(Key key) => Array.IndexOf(Keys, key);
}
