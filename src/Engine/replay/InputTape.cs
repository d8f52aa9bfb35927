using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// The input a run's frames took in, frame by frame, as the backend left it before each frame (keys held and
/// tapped, touches, the accelerometer), with each frame's length and the screen size: everything the engine's
/// input reads, so the same frames can be fed to a fresh engine. A frame that changes nothing costs one byte.
/// Recording writes into a <see cref="ByteTape"/> and makes no managed bytes a frame.
/// </summary>
/// <remarks>
/// A frame is a byte of flags, then what the flags say changed: the frame length, the keys whose held state
/// flipped, the keys tapped, the whole table of touches, the accelerometer, the screen size.
/// The tape opens with the state the input was in when the run began (the same parts, plus the keys the last
/// frame saw held and the touches it left), so a key held into the run is not seen to go down again.
/// </remarks>
public sealed class InputTapeWriter
{
    internal const byte LengthChanged = 1, KeysFlipped = 2, KeysTapped = 4, PointersChanged = 8, TiltChanged = 16, ScreenChanged = 32;

    /// <summary>The most touches a frame keeps; more at once than fingers on a hand are not a player's.</summary>
    public const int MaxPointers = 16;

    private readonly ByteTape tape;
    private readonly bool[] held = new bool[InputState.KeyTableLength];
    private readonly byte[] scratch = new byte[InputState.KeyTableLength];
    private readonly (int id, Vector2 pos, bool down)[] lastPointers = new (int, Vector2, bool)[MaxPointers];
    private int lastPointerCount;
    private float lastLength = float.NaN;
    private Vector3 lastTilt;
    private bool lastHasTilt;
    private Vector2 lastScreen;

    public InputTapeWriter(int reserveBytes = ByteTape.ChunkSize) => tape = new ByteTape(reserveBytes);

    public int Frames { get; private set; }

    /// <summary>Bytes the tape holds so far.</summary>
    public long Length => tape.Length;

    /// <summary>Starts a fresh tape from the input as it stands now.</summary>
    public void Begin(InputState input, Vector2 screen)
    {
        tape.Clear();
        Frames = 0;
        lastLength = float.NaN;
        int keys = InputState.KeyTableLength;
        tape.WriteVarInt(keys);
        for (int i = 0; i < keys; i++)
        {
            held[i] = input.RawHeld(i);
            tape.WriteByte((byte)((held[i] ? 1 : 0) | (input.RawWasHeld(i) ? 2 : 0)));
        }
        var list = input.PointerList;
        tape.WriteVarInt(Math.Min(list.Count, MaxPointers));
        for (int i = 0; i < list.Count && i < MaxPointers; i++)
        {
            var p = list[i];
            tape.WriteVarInt(p.Id);
            tape.WriteFloat(p.Position.X);
            tape.WriteFloat(p.Position.Y);
            tape.WriteByte((byte)((p.Down ? 1 : 0) | (p.Pressed ? 2 : 0) | (p.Released ? 4 : 0)));
        }
        WritePointers(input);
        WriteTilt(input);
        lastScreen = screen;
        tape.WriteFloat(screen.X);
        tape.WriteFloat(screen.Y);
    }

    /// <summary>The input of the frame about to run, <paramref name="seconds"/> long, on a screen of <paramref name="screen"/>.</summary>
    public void Capture(InputState input, float seconds, Vector2 screen)
    {
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(seconds) != BitConverter.SingleToInt32Bits(lastLength))
            flags |= LengthChanged;
        // Most frames change no key: two vector compares say so, and only a frame that does counts them.
        int flipped = 0, tapped = 0;
        int keys = held.Length;
        if (!input.RawHeldKeys.SequenceEqual(held))
        {
            for (int i = 0; i < keys; i++)
                if (input.RawHeld(i) != held[i])
                    flipped++;
        }
        if (input.RawTappedKeys.Contains(true))
        {
            for (int i = 0; i < keys; i++)
                if (input.RawTapped(i))
                    tapped++;
        }
        if (flipped > 0)
            flags |= KeysFlipped;
        if (tapped > 0)
            flags |= KeysTapped;
        if (!SamePointers(input))
            flags |= PointersChanged;
        if (input.Acceleration != lastTilt || input.HasAccelerometer != lastHasTilt)
            flags |= TiltChanged;
        if (screen != lastScreen)
            flags |= ScreenChanged;

        tape.WriteByte(flags);
        if ((flags & LengthChanged) != 0)
        {
            tape.WriteFloat(seconds);
            lastLength = seconds;
        }
        if ((flags & KeysFlipped) != 0)
        {
            tape.WriteByte((byte)flipped);
            int n = 0;
            for (int i = 0; i < keys; i++)
            {
                bool now = input.RawHeld(i);
                if (now != held[i])
                {
                    scratch[n++] = (byte)i;
                    held[i] = now;
                }
            }
            tape.Write(scratch.AsSpan(0, n));
        }
        if ((flags & KeysTapped) != 0)
        {
            tape.WriteByte((byte)tapped);
            int n = 0;
            for (int i = 0; i < keys; i++)
                if (input.RawTapped(i))
                    scratch[n++] = (byte)i;
            tape.Write(scratch.AsSpan(0, n));
        }
        if ((flags & PointersChanged) != 0)
            WritePointers(input);
        if ((flags & TiltChanged) != 0)
            WriteTilt(input);
        if ((flags & ScreenChanged) != 0)
        {
            tape.WriteFloat(screen.X);
            tape.WriteFloat(screen.Y);
            lastScreen = screen;
        }
        Frames++;
    }

    /// <summary>The tape as bytes, to keep with the run.</summary>
    public byte[] ToArray() => tape.ToArray();

    private bool SamePointers(InputState input)
    {
        var raw = input.RawPointers;
        if (raw.Count != lastPointerCount)
            return false;
        int i = 0;
        foreach (var kv in raw)
        {
            var last = lastPointers[i++];
            if (last.id != kv.Key || last.pos != kv.Value.pos || last.down != kv.Value.down)
                return false;
        }
        return true;
    }

    private void WritePointers(InputState input)
    {
        var raw = input.RawPointers;
        int count = Math.Min(raw.Count, MaxPointers);
        tape.WriteVarInt(count);
        int i = 0;
        foreach (var kv in raw)
        {
            if (i == count)
                break;
            lastPointers[i++] = (kv.Key, kv.Value.pos, kv.Value.down);
            tape.WriteVarInt(kv.Key);
            tape.WriteFloat(kv.Value.pos.X);
            tape.WriteFloat(kv.Value.pos.Y);
            tape.WriteByte(kv.Value.down ? (byte)1 : (byte)0);
        }
        // Touches past the most kept are not recorded: a frame is then not the one played, and the state hash says so.
        lastPointerCount = raw.Count == count ? count : -1;
    }

    private void WriteTilt(InputState input)
    {
        lastTilt = input.Acceleration;
        lastHasTilt = input.HasAccelerometer;
        tape.WriteFloat(lastTilt.X);
        tape.WriteFloat(lastTilt.Y);
        tape.WriteFloat(lastTilt.Z);
        tape.WriteByte(lastHasTilt ? (byte)1 : (byte)0);
    }
}

/// <summary>Feeds a tape that <see cref="InputTapeWriter"/> made to an engine's input, one frame at a time.</summary>
public sealed class InputTapeReader
{
    private readonly TapeReader read;
    private float length;

    public InputTapeReader(byte[] tape) => read = new TapeReader(tape);

    /// <summary>The screen size the next frame runs on.</summary>
    public Vector2 Screen { get; private set; }

    public bool AtEnd => read.AtEnd;

    /// <summary>Puts the input as the run began into <paramref name="input"/> (throws on a tape that does not read).</summary>
    public void Begin(InputState input)
    {
        int keys = read.ReadVarInt();
        if (keys != InputState.KeyTableLength)
            throw new InvalidDataException($"the recording knows {keys} keys, this game {InputState.KeyTableLength}");
        for (int i = 0; i < keys; i++)
        {
            byte b = read.ReadByte();
            input.SetKey((Key)i, (b & 1) != 0);
            input.SetRawWasHeld(i, (b & 2) != 0);
        }
        var list = input.PointerList;
        list.Clear();
        int count = read.ReadVarInt();
        for (int i = 0; i < count; i++)
        {
            int id = read.ReadVarInt();
            var pos = new Vector2(read.ReadFloat(), read.ReadFloat());
            byte b = read.ReadByte();
            list.Add(new Pointer { Id = id, Position = pos, Down = (b & 1) != 0, Pressed = (b & 2) != 0, Released = (b & 4) != 0 });
        }
        ReadPointers(input);
        ReadTilt(input);
        Screen = new Vector2(read.ReadFloat(), read.ReadFloat());
    }

    /// <summary>Sets the next frame's input; its length in seconds.</summary>
    public float Next(InputState input)
    {
        byte flags = read.ReadByte();
        if ((flags & ~0x3F) != 0)
            throw new InvalidDataException($"a frame of the recording has unknown parts ({flags:x2})");
        if ((flags & InputTapeWriter.LengthChanged) != 0)
            length = read.ReadFloat();
        if ((flags & InputTapeWriter.KeysFlipped) != 0)
        {
            int n = read.ReadByte();
            for (int i = 0; i < n; i++)
            {
                var key = KeyAt(read.ReadByte());
                input.SetKey(key, !input.RawHeld((int)key));
            }
        }
        if ((flags & InputTapeWriter.KeysTapped) != 0)
        {
            int n = read.ReadByte();
            for (int i = 0; i < n; i++)
                input.TapKey(KeyAt(read.ReadByte()));
        }
        if ((flags & InputTapeWriter.PointersChanged) != 0)
            ReadPointers(input);
        if ((flags & InputTapeWriter.TiltChanged) != 0)
            ReadTilt(input);
        if ((flags & InputTapeWriter.ScreenChanged) != 0)
            Screen = new Vector2(read.ReadFloat(), read.ReadFloat());
        return length;
    }

    private static Key KeyAt(byte slot) =>
        slot < InputState.KeyTableLength ? (Key)slot : throw new InvalidDataException($"the recording names key {slot}, which is no key");

    private void ReadPointers(InputState input)
    {
        var raw = input.RawPointers;
        raw.Clear();
        int count = read.ReadVarInt();
        if (count > InputTapeWriter.MaxPointers)
            throw new InvalidDataException($"the recording holds {count} touches at once");
        for (int i = 0; i < count; i++)
        {
            int id = read.ReadVarInt();
            var pos = new Vector2(read.ReadFloat(), read.ReadFloat());
            raw[id] = (pos, read.ReadByte() != 0);
        }
    }

    private void ReadTilt(InputState input)
    {
        input.Acceleration = new Vector3(read.ReadFloat(), read.ReadFloat(), read.ReadFloat());
        input.HasAccelerometer = read.ReadByte() != 0;
    }
}
