using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>
/// A real save of the game's preferences (one value changed, so every call writes), and what the folder flush
/// after the swap adds to it: saves with and without it, timed in alternating runs. The folder is beside the benchmark program, on the disk the repository is on;
/// on a RAM disk such as a tmpfs the flushes cost next to nothing and the rows say little.
/// </summary>
public sealed class PrefsSaveBenchmark : Benchmark
{
    public override string Name => "engine.prefs-save";
    public override string Description => "a save with one value changed (temp file, fsync, swaps, folder fsync) against the same save without the folder fsync";
    public override int Order => 31;

    public override void Run(BenchContext context)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "prefs-save-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var store = new PreferenceStore(Path.Combine(folder, "prefs.dat"));
            // The game's keys, as a player midway through would have them.
            store.SetInt("levelsCleared", 4);
            store.SetInt("carnumber", 2);
            store.SetInt("carselected", 2);
            store.SetString("control", "tilt");
            store.SetInt("Sound", 0);
            store.SetInt("first", 1);
            store.SetInt("isParked", 0);
            store.SetInt("GameHelp", 1);
            store.SetInt("levelpanel", 0);
            int coins = 0;
            Action save = () =>
            {
                store.SetInt("coin", ++coins);
                store.Flush();
            };
            Action withFolderFlush = () =>
            {
                PreferenceDisk.FolderFlushOn = true;
                save();
            };
            Action withoutFolderFlush = () =>
            {
                PreferenceDisk.FolderFlushOn = false;
                save();
            };

            // Every save waits for the disk more than once; a few hundred are plenty for a median.
            int reps = Math.Min(context.Repetitions, 400);
            try
            {
                var (with, without, withP90, withoutP90) = Measure.MicrosecondsInterleaved(withFolderFlush, withoutFolderFlush, reps, 20, chunk: 20);
                context.Report(Name, "save median", with, "us", note: $"p90 {withP90:0} us; {store.FileWrites} writes in all");
                context.Report(Name, "save without folder fsync", without, "us", note: $"p90 {withoutP90:0} us");
                context.Report(Name, "folder fsync adds", with - without, "us", note: without > 0 ? $"{100 * (with - without) / without:0}% of a save without it" : "");
            }
            finally
            {
                PreferenceDisk.FolderFlushOn = true;
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
