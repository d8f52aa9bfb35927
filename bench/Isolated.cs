using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace FlyingCar.Bench;

/// <summary>
/// Runs one benchmark in a process of its own. What the runtime compiles and optimises depends on the code that
/// ran before it (profile-guided tiering, inlining guesses), so a scene's frame measured after another scene's
/// read up to a fifth slower or faster than the same frame measured first. A fresh process per benchmark makes
/// each figure independent of the order and of which others were chosen.
/// </summary>
internal static class Isolated
{
    /// <summary>The argument that makes this program the child: run the one benchmark named next, print its rows.</summary>
    public const string ChildFlag = "--child";

    private const string RowPrefix = "@@row ";

    // Rows of failed runs carry NaN values.
    private static readonly JsonSerializerOptions Json = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>In the child: one row as one line of its standard output, for the parent to read back.</summary>
    public static void Emit(BenchRow row) => Console.WriteLine(RowPrefix + JsonSerializer.Serialize(row, Json));

    /// <summary>
    /// Runs <paramref name="name"/> in a child with <paramref name="options"/>, passes its other output through
    /// and returns its rows; the child's exit code says whether the benchmark threw.
    /// </summary>
    public static (List<BenchRow> rows, bool ok) Run(string name, IReadOnlyList<string> options)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        psi.FileName = self;
        if (string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var o in options)
            psi.ArgumentList.Add(o);
        psi.ArgumentList.Add(ChildFlag);
        psi.ArgumentList.Add(name);

        var rows = new List<BenchRow>();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + self);
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(RowPrefix, StringComparison.Ordinal))
            {
                if (TryRead(line.AsSpan(RowPrefix.Length), out var row))
                    rows.Add(row);
                else
                    rows.Add(new BenchRow(name, "error", double.NaN, "", null, "", "unreadable row from the child: " + line));
            }
            else
            {
                Console.WriteLine(line);
            }
        }
        p.WaitForExit();
        return (rows, p.ExitCode == 0);
    }

    private static bool TryRead(ReadOnlySpan<char> json, out BenchRow row)
    {
        try
        {
            row = JsonSerializer.Deserialize<BenchRow>(json, Json)!;
            return row is not null;
        }
        catch (JsonException)
        {
            row = null!;
            return false;
        }
    }

    /// <summary>The options a child needs to measure as this process was asked to.</summary>
    public static List<string> OptionsFor(int? reps, bool smoke, bool profile, double soakSeconds)
    {
        var o = new List<string>();
        if (reps is { } r)
            o.AddRange(["--reps", r.ToString(CultureInfo.InvariantCulture)]);
        if (smoke)
            o.Add("--smoke");
        if (profile)
            o.Add("--profile");
        if (soakSeconds > 0)
            o.AddRange(["--soak", soakSeconds.ToString(CultureInfo.InvariantCulture)]);
        return o;
    }
}
