/*
 * Guards the reset of static state by reflection, so a newly added static field is covered without
 * being listed here. The main test gathers the fields, reads their start values from a second load
 * of the assembly, overwrites each with a differing value, calls the reset and compares. Fields
 * named as kept caches are exempt, and the other test checks that each exemption still names a
 * real field.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The one list of the game's class-wide state: every mutable static field of the game, set to an odd value,
/// is back at its declared start value after <see cref="ClassWideState.ResetAll"/>. The start values are read
/// from a second, fresh copy of the game's assembly, so they are the ones its initialisers declare.
/// </summary>
public class ClassWideStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Only types are filtered for compiler-made names, so the backing fields of static
    /// auto-properties in ordinary types are still included. Constants and readonly fields drop out
    /// because they cannot be reassigned.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics(Assembly game) =>
        game.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsInitOnly && !f.IsLiteral);

    /// <summary>
    /// Fields of the two loaded copies are different reflection objects, so this text is what
    /// matches them up. Two fields with the same key would make the dictionary of start values
    /// throw.
    /// </summary>
    private static string Key(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    [Fact]
    public void ResetAll_puts_every_mutable_static_field_of_the_game_back_to_its_start_value()
    {
        var game = typeof(gameManagers).Assembly;
        var fields = MutableStatics(game).Where(f => !ClassWideState.KeptCaches.Contains(Key(f))).ToList();
        // These two known fields prove that the search found something; an empty list would pass
        // the comparison without checking anything.
        Assert.Contains(fields, f => Key(f) == "gameManagers.coin");
        Assert.Contains(fields, f => Key(f) == "mainmenu.levelSelected");

        var starts = DeclaredStartValues(game);
        var odd = new Dictionary<string, object?>();
        foreach (var f in fields)
        {
            object? value = OddValue(f.FieldType, starts[Key(f)]);
            f.SetValue(null, value);
            odd[Key(f)] = value;
        }

        ClassWideState.ResetAll();

        var wrong = fields
            .Where(f => !SameStart(starts[Key(f)], f.GetValue(null), odd[Key(f)]))
            .Select(f => $"{Key(f)}: start {Show(starts[Key(f)])}, after ResetAll {Show(f.GetValue(null))}")
            .ToList();
        Assert.True(wrong.Count == 0, "not reset by ClassWideState.ResetAll:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_kept_caches_are_static_fields_of_the_game()
    {
        var keys = MutableStatics(typeof(gameManagers).Assembly).Select(Key).ToHashSet();
        Assert.All(ClassWideState.KeptCaches, name => Assert.Contains(name, keys));
    }

    /// <summary>The static fields' values in a fresh copy of the game's assembly, by "Type.field".</summary>
    private static Dictionary<string, object?> DeclaredStartValues(Assembly game)
    {
        // A separate load context gives the second copy statics of its own, untouched by whatever
        // other tests did to the first.
        var context = new AssemblyLoadContext("fresh-game", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(game.Location);
            return MutableStatics(fresh).ToDictionary(Key, f => f.GetValue(null));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// Returns a value that differs from the start, so that a field the reset misses is noticed: an
    /// int starting at 5 becomes 12, a bool flips. Enums go through their number because the start
    /// value belongs to the other copy's enum type, and the result need not be a named member.
    /// </summary>
    private static object? OddValue(Type type, object? start)
    {
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain == typeof(bool))
            return !(start is bool b && b);
        if (plain.IsEnum)
            return Enum.ToObject(plain, Convert.ToInt64(start ?? 0, CultureInfo.InvariantCulture) + 3);
        if (plain == typeof(int))
            return (start is int i ? i : 0) + 7;
        if (plain == typeof(float))
            return (start is float x ? x : 0f) + 1.5f;
        if (plain == typeof(double))
            return (start is double d ? d : 0d) + 1.5d;
        if (plain == typeof(string))
            return "odd";
        if (typeof(Delegate).IsAssignableFrom(plain))
        {
            // Builds a do-nothing delegate of the exact signature, returning the default value
            // where one is expected.
            var invoke = plain.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
            return Expression.Lambda(plain, body, parameters).Compile();
        }
        if (plain.IsClass && !plain.IsAbstract)
            return RuntimeHelpers.GetUninitializedObject(plain);
        throw new InvalidOperationException($"no odd value for a static field of type {type}; add one here");
    }

    /// <summary>
    /// Decides whether a field is back at its start. A null start demands null, and still holding
    /// the odd object fails at once. Simple values are compared as invariant text, so 5 against a
    /// leftover 12 differs. Other objects need only have the same full type name, since the two
    /// copies' types are never equal; their contents are not compared.
    /// </summary>
    private static bool SameStart(object? start, object? now, object? odd)
    {
        if (start == null)
            return now == null;
        if (now == null || ReferenceEquals(now, odd))
            return false;
        var type = start.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
            return Convert.ToString(start, CultureInfo.InvariantCulture) == Convert.ToString(now, CultureInfo.InvariantCulture);
        return type.FullName == now.GetType().FullName;
    }

    private static string Show(object? value) => value == null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?";
}
