using System.Text;
using FlyingCar.Engine;
using FlyingCar.Tests;

// Crash-test helper for PreferenceStoreTests: prints "opening" just before it opens the given
// preferences file (where a damaged file is recovered), continues the counter found there, saving
// each next value (see CrashCounter) as fast as it can and printing "flushed <i>" once that save has
// returned, until it is killed. An optional second argument is a pause in milliseconds between
// opening and the first save, as a game plays a while before it saves.

// The other crash test: files written whole or not at all (see DurableLoop).
if (args is ["--durable", var durableFolder])
    return DurableLoop.Run(durableFolder);

if (args.Length is not (1 or 2) || (args.Length == 2 && !int.TryParse(args[1], out _)))
{
    Console.Error.WriteLine("usage: FlyingCar.PrefsChild <preferences file> [pause before the first save, ms]");
    return 2;
}

using Stream stdout = Console.OpenStandardOutput();
stdout.Write("opening\n"u8);
stdout.Flush();
var store = new PreferenceStore(args[0], line => Console.Error.WriteLine(line));
int i = store.GetInt(CrashCounter.Counter);

// The test keeps our stdin open; when it closes it (or dies) we stop, so no child outlives it.
var watcher = new Thread(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(0);
})
{ IsBackground = true };
watcher.Start();

while (true)
{
    i++;
    CrashCounter.Save(store, i);
    if (!store.Flush())
    {
        Console.Error.WriteLine($"save of {i} did not write the file");
        return 1;
    }

    // One write per line, so a kill cannot leave half a number on the pipe.
    stdout.Write(Encoding.ASCII.GetBytes($"flushed {i}\n"));
    stdout.Flush();
}
