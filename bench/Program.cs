using System.Runtime;
using FlyingCar.Bench;

// Usage: dotnet run -c Release --project bench [-- [--list] [--smoke] [--profile] [--soak SECONDS] [--reps N] [--in-process] [name ...]]
// Names pick benchmarks whose name contains any of them (e.g. "engine.idle", "physics"). Each chosen benchmark
// runs in a process of its own (see Isolated), unless only one is chosen or --in-process is given.
// --smoke runs each chosen benchmark once through with a few calls per measurement and exits 1 when one
// throws; it says nothing about speed. --profile makes the scene benchmarks print where their frame goes;
// --soak SECONDS makes them run their frames that long on their own, for an outside sampling profiler.

int? repsAsked = null;
bool list = false;
bool inProcess = false;
string? child = null;
var filters = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--list":
            list = true;
            break;
        case "--smoke":
            Measure.Smoke = true;
            break;
        case "--profile":
            Measure.Profile = true;
            break;
        case "--soak" when i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var soak) && soak > 0:
            Measure.SoakSeconds = soak;
            i++;
            break;
        case "--reps" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
            repsAsked = n;
            i++;
            break;
        case "--in-process":
            inProcess = true;
            break;
        case Isolated.ChildFlag when i + 1 < args.Length:
            child = args[i + 1];
            i++;
            break;
        case "-h" or "--help":
            Console.WriteLine("bench [--list] [--smoke] [--profile] [--soak SECONDS] [--reps N] [--in-process] [name ...]   names match by substring;");
            Console.WriteLine("      each benchmark runs in a process of its own unless --in-process");
            return 0;
        default:
            filters.Add(args[i]);
            break;
    }
}

var all = Measure.Discover();
if (list)
{
    foreach (var b in all)
        Console.WriteLine($"{b.Name,-24} {b.Description}");
    return 0;
}

var chosen = child != null
    ? all.FindAll(b => b.Name == child)
    : all.FindAll(b => filters.Count == 0 || filters.Exists(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)));
if (chosen.Count == 0)
{
    Console.Error.WriteLine("No benchmark matches. Known: " + string.Join(", ", all.ConvertAll(b => b.Name)));
    return 2;
}

int reps = Measure.Smoke ? Measure.SmokeCalls : repsAsked ?? 2000;
bool isolate = child == null && !inProcess && chosen.Count > 1;

#if DEBUG
Console.WriteLine("Warning: a Debug build; run with -c Release for numbers that mean something.");
#endif
if (child == null)
    Console.WriteLine($"{chosen.Count} benchmark(s), {reps} timed repetitions each, GC {(GCSettings.IsServerGC ? "server" : "workstation")}, {Environment.ProcessorCount} cores" +
        (isolate ? ", each in a process of its own" : ""));

var ctx = new BenchContext(reps);
int errors = 0;
foreach (var b in chosen)
{
    int before = ctx.Rows.Count;
    if (isolate)
    {
        Console.WriteLine($"  running {b.Name} ...");
        var (rows, ok) = Isolated.Run(b.Name, Isolated.OptionsFor(repsAsked, Measure.Smoke, Measure.Profile, Measure.SoakSeconds));
        ctx.Rows.AddRange(rows);
        if (!ok)
        {
            errors++;
            if (rows.Count == 0)
                ctx.Rows.Add(new BenchRow(b.Name, "error", double.NaN, "", null, "", "its process failed (its error is above)"));
        }
        else if (ctx.Rows.Count == before)
        {
            ctx.Rows.Add(new BenchRow(b.Name, "(no result)", double.NaN, "", null, ""));
        }
        continue;
    }
    if (child == null)
        Console.Write($"  running {b.Name} ... ");
    try
    {
        b.Run(ctx);
        if (child == null)
            Console.WriteLine("done");
    }
    catch (Exception e)
    {
        if (child == null)
            Console.WriteLine("failed");
        Console.Error.WriteLine(e);
        errors++;
        ctx.Rows.Add(new BenchRow(b.Name, "error", double.NaN, "", null, "", e.GetType().Name + ": " + e.Message));
    }
    if (ctx.Rows.Count == before)
        ctx.Rows.Add(new BenchRow(b.Name, "(no result)", double.NaN, "", null, ""));
}

if (child != null)
{
    // A child's rows go back to the parent, which prints the table; its exit code says whether it threw.
    foreach (var r in ctx.Rows)
        Isolated.Emit(r);
    return errors == 0 ? 0 : 1;
}

Console.WriteLine();
const string header = "| benchmark | measure | value | target | met | note |";
Console.WriteLine(header);
Console.WriteLine("|---|---|---:|---|---|---|");
int missed = 0;
foreach (var r in ctx.Rows)
{
    string met = r.Met switch { true => "yes", false => "NO", null => "" };
    if (r.Met == false)
        missed++;
    string value = double.IsNaN(r.Value) ? "-" : BenchContext.Format(r.Value, r.Unit);
    Console.WriteLine($"| {r.Name} | {r.Measure} | {value} | {r.TargetText} | {met} | {r.Note} |");
}
Console.WriteLine();
if (Measure.Smoke)
{
    // Timings from a few calls are noise: a smoke run reports only whether every benchmark ran.
    Console.WriteLine(errors == 0 ? $"Smoke run: all {chosen.Count} benchmark(s) ran." : $"Smoke run: {errors} benchmark(s) failed.");
    return errors == 0 ? 0 : 1;
}
Console.WriteLine(missed == 0 ? "All targets met." : $"{missed} target(s) missed.");
return 0;
