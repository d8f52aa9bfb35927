using System.Numerics;

namespace FlyingCar.Game;

/// <summary>
/// A 64-bit hash built up value by value over the exact bits of each value: two states hash alike only when
/// every value matches to the last bit (0 and -0 differ, as do two NaNs of other bits).
/// </summary>
public struct StateHash
{
    private ulong h;

    public static StateHash Start() => new() { h = 0xCBF29CE484222325UL };

    public readonly ulong Value => Mix(h);

    /// <summary>The hash folded to the 16 bits kept for every frame.</summary>
    public readonly ushort Short => Fold(Value);

    public static ushort Fold(ulong hash) => (ushort)(hash ^ hash >> 16 ^ hash >> 32 ^ hash >> 48);

    public void Add(ulong value) => h = (h ^ value) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL;
    public void Add(long value) => Add((ulong)value);
    public void Add(int value) => Add((ulong)(uint)value);
    public void Add(bool value) => Add(value ? 1UL : 2UL);
    public void Add(float value) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    private static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xFF51AFD7ED558CCDUL;
        x ^= x >> 33;
        x *= 0xC4CEB9FE1A85EC53UL;
        x ^= x >> 33;
        return x;
    }
}
