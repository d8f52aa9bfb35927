namespace FlyingCar.Engine;

/// <summary>The three kinds of value a preference can hold.</summary>
internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}
