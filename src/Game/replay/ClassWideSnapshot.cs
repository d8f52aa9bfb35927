using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace FlyingCar.Game;

/// <summary>
/// The game's class-wide fields of plain values (numbers, flags, play states, texts), read as a run begins and
/// put back before it is played: they survive scene loads, so a run recorded late in a game (a first-cycle flag
/// already set, the level picked in the menu) starts from the same values in a fresh one. Fields that hold objects
/// are registrations the scene's build makes afresh. Read once a run, never a frame.
/// </summary>
internal static class ClassWideSnapshot
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Lazy<FieldInfo[]> Fields = new(() =>
        typeof(ClassWideState).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && Plain(f.FieldType))
            .Where(f => !ClassWideState.KeptCaches.Contains(Name(f)))
            .OrderBy(Name, StringComparer.Ordinal)
            .ToArray());

    private static bool Plain(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string);

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    public static KeyValuePair<string, string>[] Take() =>
        Fields.Value.Select(f => new KeyValuePair<string, string>(Name(f), Show(f.GetValue(null)))).ToArray();

    /// <summary>Sets every field named; false with why when one is unknown or its value does not read.</summary>
    public static bool TryPut(IReadOnlyList<KeyValuePair<string, string>> values, out string problem)
    {
        var byName = Fields.Value.ToDictionary(Name, StringComparer.Ordinal);
        foreach (var (name, text) in values)
        {
            if (!byName.TryGetValue(name, out var f))
            {
                problem = $"the recording sets {name}, which this game does not have";
                return false;
            }
            if (!TryRead(f.FieldType, text, out object? value))
            {
                problem = $"the recording's {name} does not read ({text})";
                return false;
            }
            f.SetValue(null, value);
        }
        problem = "";
        return true;
    }

    private static string Show(object? value) => value switch
    {
        null => "\0",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static bool TryRead(Type t, string text, out object? value)
    {
        value = null;
        if (t == typeof(string))
        {
            value = text == "\0" ? null : text;
            return true;
        }
        if (t == typeof(bool))
        {
            bool ok = bool.TryParse(text, out bool b);
            value = b;
            return ok;
        }
        if (t == typeof(float))
        {
            bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f);
            value = f;
            return ok;
        }
        if (t == typeof(double))
        {
            bool ok = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d);
            value = d;
            return ok;
        }
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
            return false;
        try
        {
            value = t.IsEnum ? Enum.ToObject(t, n) : Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
