/*
 * Pairs a kind with the one field that carries its value; the factories leave the other fields
 * zero or null, so check Kind before reading.
 */
namespace FlyingCar.Engine;

/// <summary>One stored preference: a tagged int, float or string.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    /// <summary>
    /// PreferenceStore.GetString returns this without a null check once Kind is String.
    /// </summary>
    public readonly string? Text;

    private PreferenceValue(PreferenceKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    /// <summary>
    /// Keeps the text as given; PreferenceStore.SetString replaces lone surrogates beforehand.
    /// </summary>
    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, 0f, value);
}
