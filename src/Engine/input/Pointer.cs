using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>A touch: a pointer with an id, a screen position (pixels, origin top left) and a phase.</summary>
public struct Pointer
{
    public int Id;
    public Vector2 Position;
    public bool Down;
    public bool Pressed;
    public bool Released;
}
