using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace FlyingCar.Engine;

/// <summary>
/// Input as sampled at the start of a frame. A backend (the desktop, or a test) sets what is held;
/// the engine turns that into went-down and went-up edges for the frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    // The key tables are a whole number of 16-byte blocks long, so the edges of every key are worked out a
    // block at a time; the keys past the last stay up.
    private static readonly int KeySlots = (KeyCount + 15) / 16 * 16;

    private readonly bool[] held = new bool[KeySlots];
    private readonly bool[] heldNow = new bool[KeySlots];
    private readonly bool[] wasHeld = new bool[KeySlots];
    private readonly bool[] tapped = new bool[KeySlots];
    private readonly bool[] down = new bool[KeySlots];
    private readonly bool[] up = new bool[KeySlots];
    private readonly List<Pointer> pointers = new();
    private readonly Dictionary<int, (Vector2 pos, bool down)> pointerInput = new();
    private readonly List<int> pointerScratch = new();

    /// <summary>Accelerometer reading in units of gravity; x is the sideways tilt (-1 left … 1 right).</summary>
    public Vector3 Acceleration { get; set; } = new(0f, -1f, 0f);

    /// <summary>
    /// Whether the platform has a real accelerometer. A phone has; the desktop has only its key stand-in for one,
    /// so it says false.
    /// </summary>
    public bool HasAccelerometer { get; set; } = true;

    // ----- backend side -----

    public void SetKey(Key key, bool isHeld) => held[Slot(key)] = isHeld;

    /// <summary>A key that went down and up between two frames still counts as went down.</summary>
    public void TapKey(Key key) => tapped[Slot(key)] = true;

    private static int Slot(Key key) =>
        (uint)key < (uint)KeyCount ? (int)key : throw new IndexOutOfRangeException($"{(int)key} is not a key.");

    public void SetPointer(int id, Vector2 position, bool isDown) => pointerInput[id] = (position, isDown);

    public void RemovePointer(int id) => pointerInput.Remove(id);

    // ----- game side -----

    public bool IsHeld(Key key) => !KeysTaken && heldNow[Slot(key)];
    public bool WentDown(Key key) => !KeysTaken && down[Slot(key)];

    /// <summary>
    /// Whether any key at all went down this frame, whoever holds the keyboard: one test before asking after
    /// many keys one by one.
    /// </summary>
    public bool AnyKeyWentDown { get; private set; }
    public bool WentUp(Key key) => !KeysTaken && up[Slot(key)];

    // ----- an overlay that takes the keyboard -----

    private readonly List<object> keyTakers = new();
    private bool releasedThisFrame;

    /// <summary>
    /// True while an overlay has taken the keyboard (and for the rest of the frame it gave it back in):
    /// everyone else then sees no key held, pressed or released.
    /// </summary>
    public bool KeysTaken => keyTakers.Count > 0 || releasedThisFrame;

    /// <summary>
    /// Takes the keyboard for a modal overlay (an advert): from now on only <paramref name="taker"/> reads keys,
    /// with <see cref="WentDownFor"/>. The last to take it reads them; the others wait their turn.
    /// </summary>
    public void TakeKeys(object taker)
    {
        keyTakers.Remove(taker);
        keyTakers.Add(taker);
    }

    /// <summary>
    /// Gives the keyboard back. The keys of this frame stay hidden, so the press that closed the overlay
    /// does not also reach what lies beneath it.
    /// </summary>
    public void GiveBackKeys(object taker)
    {
        if (keyTakers.Remove(taker))
            releasedThisFrame = true;
    }

    /// <summary>A key that went down this frame, seen by the overlay that holds the keyboard; false for anyone else.</summary>
    public bool WentDownFor(object taker, Key key) =>
        keyTakers.Count > 0 && ReferenceEquals(keyTakers[^1], taker) && down[Slot(key)];

    /// <summary>A key held this frame, seen by the overlay that holds the keyboard; false for anyone else.</summary>
    public bool IsHeldFor(object taker, Key key) =>
        keyTakers.Count > 0 && ReferenceEquals(keyTakers[^1], taker) && heldNow[Slot(key)];

    public IReadOnlyList<Pointer> Pointers => pointers;

    internal void BeginFrame()
    {
        releasedThisFrame = false;
        // Per key: went down if held or tapped and not held before; went up if not held now but held before or
        // tapped; held for the game if held or tapped. (The tables hold only 0 and 1.)
        var nowB = MemoryMarshal.Cast<bool, byte>(held.AsSpan());
        var wasB = MemoryMarshal.Cast<bool, byte>(wasHeld.AsSpan());
        var tapB = MemoryMarshal.Cast<bool, byte>(tapped.AsSpan());
        var downB = MemoryMarshal.Cast<bool, byte>(down.AsSpan());
        var upB = MemoryMarshal.Cast<bool, byte>(up.AsSpan());
        var heldB = MemoryMarshal.Cast<bool, byte>(heldNow.AsSpan());
        var one = Vector128.Create((byte)1);
        var anyDown = Vector128<byte>.Zero;
        for (int i = 0; i < KeySlots; i += 16)
        {
            var now = Vector128.Create(nowB.Slice(i, 16));
            var was = Vector128.Create(wasB.Slice(i, 16));
            var tap = Vector128.Create(tapB.Slice(i, 16));
            var nowOrTap = now | tap;
            var wentDown = nowOrTap & (was ^ one);
            wentDown.CopyTo(downB.Slice(i, 16));
            anyDown |= wentDown;
            ((now ^ one) & (was | tap)).CopyTo(upB.Slice(i, 16));
            nowOrTap.CopyTo(heldB.Slice(i, 16));
            now.CopyTo(wasB.Slice(i, 16));
        }
        AnyKeyWentDown = anyDown != Vector128<byte>.Zero;
        Array.Clear(tapped);

        // Pointers: keep ids, derive press and release edges.
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (!p.Down && p.Released)
            {
                pointers.RemoveAt(i);
                continue;
            }
            if (!pointerInput.TryGetValue(p.Id, out var inp))
            {
                inp = (p.Position, false);
            }
            p.Pressed = false;
            p.Released = p.Down && !inp.down;
            p.Down = inp.down;
            p.Position = inp.pos;
            pointers[i] = p;
        }
        pointerScratch.Clear();
        foreach (var kv in pointerInput)
            pointerScratch.Add(kv.Key);
        foreach (var id in pointerScratch)
        {
            bool known = false;
            for (int i = 0; i < pointers.Count; i++)
                if (pointers[i].Id == id)
                    known = true;
            var inp = pointerInput[id];
            if (!known && inp.down)
                pointers.Add(new Pointer { Id = id, Position = inp.pos, Down = true, Pressed = true });
            if (!inp.down)
                pointerInput.Remove(id);
        }
    }

    internal void EndFrame() { }

    // ----- what a recording of the input keeps: the backend's side, as it stands before a frame takes it in -----

    /// <summary>How many keys the tables hold.</summary>
    internal static int KeyTableLength => KeyCount;

    internal bool RawHeld(int slot) => held[slot];
    internal ReadOnlySpan<bool> RawHeldKeys => held.AsSpan(0, KeyCount);
    internal ReadOnlySpan<bool> RawTappedKeys => tapped.AsSpan(0, KeyCount);
    internal bool RawTapped(int slot) => tapped[slot];
    internal bool RawWasHeld(int slot) => wasHeld[slot];
    internal void SetRawWasHeld(int slot, bool value) => wasHeld[slot] = value;

    /// <summary>The touches the backend set since the last frame (and the held ones it left), by pointer id.</summary>
    internal Dictionary<int, (Vector2 pos, bool down)> RawPointers => pointerInput;

    /// <summary>The touches as the last frame left them, with their phases.</summary>
    internal List<Pointer> PointerList => pointers;
}
