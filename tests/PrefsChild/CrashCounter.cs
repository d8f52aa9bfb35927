using FlyingCar.Engine;

namespace FlyingCar.Tests;

/// <summary>
/// What the crash-test child saves for counter value i, and the check that a store holds
/// exactly one such save. Compiled into both the child and the tests.
/// </summary>
internal static class CrashCounter
{
    public const string Counter = "counter";

    public static void Save(PreferenceStore store, int i)
    {
        store.SetInt(Counter, i);
        store.SetInt("counter.negated", -i);
        store.SetFloat("counter.half", i / 2f);
        store.SetString("counter.label", Label(i));
        // Makes every save a few tens of kilobytes, so kills often land mid-write.
        store.SetString("counter.padding", Padding(i));
        if (i % 2 == 0)
            store.SetInt("counter.even", i);
        else
            store.DeleteKey("counter.even");
        if (i % 3 == 0)
            store.SetString("counter.kind", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else
            store.SetFloat("counter.kind", i);
    }

    /// <summary>
    /// Null when the store holds exactly what <see cref="Save"/> leaves for <paramref name="i"/>
    /// (nothing at all for 0); otherwise a description of what differs.
    /// </summary>
    public static string? Mismatch(PreferenceStore store, int i)
    {
        var problems = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok)
                problems.Add(what);
        }

        string[] keys = [Counter, "counter.negated", "counter.half", "counter.label", "counter.padding", "counter.even", "counter.kind"];
        if (i == 0)
        {
            foreach (string key in keys)
                Check(!store.HasKey(key), $"{key} present in a store that was never saved");
            return Describe(problems);
        }

        Check(store.GetInt(Counter, int.MinValue) == i, $"counter is {store.GetInt(Counter, int.MinValue)}");
        Check(store.GetInt("counter.negated", 1) == -i, $"counter.negated is {store.GetInt("counter.negated", 1)}");
        Check(store.GetFloat("counter.half", float.NaN) == i / 2f, $"counter.half is {store.GetFloat("counter.half", float.NaN)}");
        Check(store.GetString("counter.label", "?") == Label(i), $"counter.label is '{store.GetString("counter.label", "?")}'");
        Check(store.GetString("counter.padding", "?") == Padding(i), "counter.padding differs");
        if (i % 2 == 0)
            Check(store.GetInt("counter.even", -1) == i, $"counter.even is {store.GetInt("counter.even", -1)}");
        else
            Check(!store.HasKey("counter.even"), "counter.even present for an odd counter");
        if (i % 3 == 0)
        {
            Check(store.GetString("counter.kind", "?") == i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                $"counter.kind as string is '{store.GetString("counter.kind", "?")}'");
        }
        else
        {
            Check(store.GetFloat("counter.kind", float.NaN) == i, $"counter.kind as float is {store.GetFloat("counter.kind", float.NaN)}");
        }

        return Describe(problems);
    }

    private static string? Describe(List<string> problems) =>
        problems.Count == 0 ? null : string.Join("; ", problems);

    private static string Label(int i) => $"第{i}圈\n\"lap\"={i};\t✈";

    private static string Padding(int i) => new((char)('a' + i % 26), 24 * 1024 + i % 100);
}
