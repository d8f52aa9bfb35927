/*
 * Runs PreferenceStore on real files in a temporary folder and checks what it reads, when it
 * writes, and what is left after damage, a failed save or a kill. Tests open a store, set values
 * and call Flush; to see what reached the disk they open another store on the same path, since
 * loading happens in the constructor. Messages from the stores go to an error list that tests
 * count or require to be empty. The crash test instead starts a child process that saves in a
 * loop, kills it, and compares the counter it reloads with the last one the child reported.
 */
using System.Diagnostics;
using System.Text;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, and disposes it afterwards, so no
/// row sees the folder or the errors of another.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flyingcar-prefs-").FullName;
    /// <summary>
    /// Shared by the stores a test opens, so a count covers the first load, the saves and the
    /// reopening together.
    /// </summary>
    private readonly List<string> errors = [];

    private string PrefsPath => Path.Combine(dir, "prefs.dat");

    /// <summary>
    /// Has to match the name the store gives its backup, because tests damage, delete and open the
    /// backup under this path.
    /// </summary>
    private string BackupPath => PrefsPath + ".bak";

    /// <summary>
    /// Each call loads from the disk again, so a second store shows what was flushed and not what
    /// the first one holds in memory.
    /// </summary>
    private PreferenceStore Open() => new(PrefsPath, errors.Add);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind and does not
        // fail a test that passed; other exceptions still come through.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // ---- the change version ------------------------------------------------------------------

    public static TheoryData<string, Action<PreferenceStore>, bool> VersionCases => new()
    {
        { "a new int", s => s.SetInt("fresh", 1), true },
        { "the same int", s => s.SetInt("sound", 1), false },
        { "another int", s => s.SetInt("sound", 0), true },
        { "an int over a string", s => s.SetInt("control", 1), true },
        { "the same string", s => s.SetString("control", "tilt"), false },
        { "another string", s => s.SetString("control", "button"), true },
        { "the same float", s => s.SetFloat("speed", 0.5f), false },
        { "minus zero over zero", s => s.SetFloat("zero", -0f), true },
        { "a key deleted", s => s.DeleteKey("sound"), true },
        { "a missing key deleted", s => s.DeleteKey("nothing"), false },
        { "everything deleted", s => s.DeleteAll(), true },
        { "reads and a flush", s => { s.GetInt("sound"); s.GetString("control"); s.HasKey("speed"); s.Flush(); }, false },
    };

    /// <summary>
    /// The rows are read against the four values set here: "the same int" repeats sound = 1, and
    /// "an int over a string" changes the kind of control. The reads and the flush row shows that
    /// writing the file does not count as a change of value.
    /// </summary>
    [Theory]
    [MemberData(nameof(VersionCases))]
    public void TheVersionMovesExactlyWhenAValueChanges(string what, Action<PreferenceStore> change, bool moves)
    {
        var store = Open();
        store.SetInt("sound", 1);
        store.SetString("control", "tilt");
        store.SetFloat("speed", 0.5f);
        store.SetFloat("zero", 0f);
        // Taken after the setup, which moves the version itself.
        int before = store.Version;

        change(store);

        // Only inequality is checked, so the size of the step is left open; the row's name is the
        // failure message.
        Assert.True(moves == (store.Version != before), what);
    }

    /// <summary>
    /// Deleting everything is a change only when there is something to delete, unlike the
    /// "everything deleted" row above, which starts from four values.
    /// </summary>
    [Fact]
    public void EmptyingAnEmptyStoreLeavesTheVersion()
    {
        var store = Open();
        int before = store.Version;
        store.DeleteAll();
        Assert.Equal(before, store.Version);
    }

    // ---- reading ----------------------------------------------------------------------------

    [Fact]
    public void AbsentKeysReadAsTheDefaults()
    {
        var store = Open();

        Assert.False(store.HasKey("volume"));
        Assert.Equal(0, store.GetInt("volume"));
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal("", store.GetString("volume"));
        Assert.Equal(-3, store.GetInt("volume", -3));
        Assert.Equal(0.25f, store.GetFloat("volume", 0.25f));
        Assert.Equal("none", store.GetString("volume", "none"));
        // No file exists yet, and a first start like this must load without a message.
        Assert.Empty(errors);
    }

    /// <summary>
    /// The fallback of -1 differs from the stored 7, so a conversion between kinds would show:
    /// after SetInt("k", 7), GetFloat gives -1 and not 7. HasKey is true whatever the kind.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void AKeyReadsOnlyAsTheKindItHolds(string kind)
    {
        var store = Open();
        switch (kind)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 7f); break;
            default: store.SetString("k", "7"); break;
        }

        Assert.True(store.HasKey("k"));
        Assert.Equal(kind == "int" ? 7 : -1, store.GetInt("k", -1));
        Assert.Equal(kind == "float" ? 7f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(kind == "string" ? "7" : "-1", store.GetString("k", "-1"));
    }

    /// <summary>
    /// A key holds one value of one kind, so after the int is set the old string is gone and
    /// GetString falls back to its default.
    /// </summary>
    [Fact]
    public void SettingAnotherKindReplacesTheValue()
    {
        var store = Open();
        store.SetString("best", "1:02.5");
        store.SetInt("best", 62);

        Assert.Equal(62, store.GetInt("best"));
        Assert.Equal("none", store.GetString("best", "none"));
    }

    // ---- round trip ---------------------------------------------------------------------------

    [Fact]
    public void EverythingSurvivesASaveAndReload()
    {
        // These serve as keys and as values, so the file format has to carry separators, quotes,
        // line breaks, a nul and the empty string in both places.
        string[] awkward =
        [
            "", "plain", "玩家名字", "飞车🚗🌊", "line\nbreak\r\nand\ttab", "quote\"back\\slash",
            "key=value;a,b:c|d", "{\"looks\":\"like json\"}", "nul\0char", "\u2028\u2029\uFEFF", " padded ",
        ];
        float[] floats =
        [
            0f, -0f, 0.1f, 1f / 3f, -123.456f, float.Epsilon, float.MaxValue, float.MinValue,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];

        var store = Open();
        // Each key holds the next string in the list, and the last wraps round to the first, so "
        // padded " holds "". A key mixed up with its value would then be noticed. The ints sit
        // near both ends of the range: n = 0 gives int.MinValue, n = 1 gives int.MaxValue - 1.
        for (int n = 0; n < awkward.Length; n++)
        {
            store.SetString("s:" + awkward[n], awkward[(n + 1) % awkward.Length]);
            store.SetInt("i:" + awkward[n], n % 2 == 0 ? int.MinValue + n : int.MaxValue - n);
        }

        for (int n = 0; n < floats.Length; n++)
            store.SetFloat($"f{n}", floats[n]);
        // A deleted key and a key that changed kind before the save: only their final state may
        // reach the file.
        store.SetInt("deleted", 1);
        store.DeleteKey("deleted");
        store.SetString("changes kind", "text");
        store.SetInt("changes kind", 5);
        Assert.True(store.Flush());

        var loaded = Open();

        for (int n = 0; n < awkward.Length; n++)
        {
            // The default "missing" tells a lost key from one that really holds the empty string.
            Assert.Equal(awkward[(n + 1) % awkward.Length], loaded.GetString("s:" + awkward[n], "missing"));
            Assert.Equal(n % 2 == 0 ? int.MinValue + n : int.MaxValue - n, loaded.GetInt("i:" + awkward[n]));
        }

        for (int n = 0; n < floats.Length; n++)
        {
            // Bit for bit: NaN stays NaN and -0 stays negative.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[n]), BitConverter.SingleToInt32Bits(loaded.GetFloat($"f{n}", 42f)));
        }

        Assert.False(loaded.HasKey("deleted"));
        Assert.Equal(5, loaded.GetInt("changes kind"));
        Assert.Equal("gone", loaded.GetString("changes kind", "gone"));
        Assert.Empty(errors);
    }

    [Fact]
    public void ALoneSurrogateInAValueIsStoredAsTheReplacementCharacter()
    {
        // Cutting a name at a fixed length can split an emoji in half.
        string cut = "飞车\uD83D";
        // The replacement is made when the value is set, not when it is saved, so the store reads
        // the same before and after a reload.
        var store = Open();
        store.SetString("name", cut);
        Assert.Equal("飞车\uFFFD", store.GetString("name"));
        Assert.True(store.Flush());

        // The cut string turns into the text already held, so setting it again is no change and
        // there is nothing to flush.
        store.SetString("name", cut);
        Assert.False(store.Flush());
        Assert.Equal("飞车\uFFFD", Open().GetString("name"));
    }

    /// <summary>
    /// Keys are stricter than values: a lone surrogate throws instead of being replaced. The failed
    /// call leaves no key and nothing pending, and HasKey answers false for such a key without
    /// throwing.
    /// </summary>
    [Fact]
    public void AKeyWithALoneSurrogateIsRejected()
    {
        var store = Open();

        Assert.Throws<ArgumentException>(() => store.SetInt("a\uDC00b", 1));
        Assert.False(store.HasKey("a\uDC00b"));
        Assert.False(store.Flush());
    }

    // ---- when the disk is touched -------------------------------------------------------------

    [Fact]
    public void AStoreThatNeverChangedWritesNothing()
    {
        // Deletes that find nothing must not mark the store as changed, or the flush would create
        // a file.
        var store = Open();
        store.DeleteKey("nothing");
        store.DeleteAll();

        Assert.False(store.Flush());
        Assert.Equal(0, store.FileWrites);
        Assert.False(File.Exists(PrefsPath));
    }

    public static TheoryData<string, bool> Mutations => new()
    {
        { "same int", false },
        { "same float", false },
        { "NaN again", false },
        { "equal string", false },
        { "delete absent key", false },
        { "nothing", false },
        { "other int", true },
        { "-0 over 0", true },
        { "other string", true },
        { "same number as another kind", true },
        { "delete key", true },
        { "delete all", true },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void OnlyARealChangeIsWritten(string mutation, bool writes)
    {
        // The first save puts the store in a flushed state with one write counted, so what the
        // next flush does depends on the mutation alone.
        var store = Open();
        store.SetInt("laps", 3);
        store.SetFloat("volume", 0f);
        store.SetFloat("unset", float.NaN);
        store.SetString("name", "小明");
        Assert.True(store.Flush());
        Assert.Equal(1, store.FileWrites);

        switch (mutation)
        {
            case "same int": store.SetInt("laps", 3); break;
            case "same float": store.SetFloat("volume", 0f); break;
            // NaN is not equal to itself under ==, so a plain comparison would see a change here
            // and write again.
            case "NaN again": store.SetFloat("unset", float.NaN); break;
            // Built as a separate string object with the same characters, so the store has to
            // compare contents and not references.
            case "equal string": store.SetString("name", new string("小明".AsSpan())); break;
            case "delete absent key": store.DeleteKey("nope"); break;
            case "nothing": break;
            case "other int": store.SetInt("laps", 4); break;
            // Zero and minus zero are equal under ==, yet this counts as a change, in line with
            // the round trip that keeps the sign.
            case "-0 over 0": store.SetFloat("volume", -0f); break;
            case "other string": store.SetString("name", "小红"); break;
            case "same number as another kind": store.SetFloat("laps", 3f); break;
            case "delete key": store.DeleteKey("laps"); break;
            case "delete all": store.DeleteAll(); break;
            default: throw new ArgumentOutOfRangeException(nameof(mutation));
        }

        // The first flush writes only after a real change; the second finds nothing pending in
        // either case. The total is 2 with the setup's save, or stays at 1.
        Assert.Equal(writes, store.Flush());
        Assert.False(store.Flush());
        Assert.Equal(writes ? 2 : 1, store.FileWrites);
        Assert.Empty(errors);
    }

    [Fact]
    public void ASecondSaveKeepsThePreviousFileAsTheBackup()
    {
        var store = Open();
        store.SetInt("laps", 1);
        store.Flush();
        store.SetInt("laps", 2);
        store.Flush();

        Assert.Equal(2, Open().GetInt("laps"));
        // The backup is a complete file in the same format, so it can be opened as a store of its
        // own. It holds the first save, while the file holds the second.
        Assert.Equal(1, new PreferenceStore(BackupPath, errors.Add).GetInt("laps"));
        // The temporary file of a save must be gone once the save has succeeded.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(errors);
    }

    // ---- damaged files ------------------------------------------------------------------------

    public static TheoryData<string, string> DamagedFiles()
    {
        // Five kinds of damage times three states of the backup give fifteen rows.
        var data = new TheoryData<string, string>();
        foreach (string damage in new[] { "truncated", "zero-filled", "garbage", "empty", "wrong checksum" })
        {
            foreach (string backup in new[] { "sound", "missing", "damaged" })
                data.Add(damage, backup);
        }

        return data;
    }

    /// <summary>
    /// Returns a damaged copy and leaves the given array as it was. "wrong checksum" needs a file
    /// that contains a laps value; the other kinds work on any bytes.
    /// </summary>
    private static byte[] Damage(byte[] file, string damage)
    {
        switch (damage)
        {
            case "truncated": return file[..(file.Length / 2)];
            case "zero-filled": return new byte[file.Length];
            case "garbage":
                var bytes = new byte[file.Length];
                // A fixed seed gives the same garbage for the same length, so a failing row can be
                // repeated.
                new Random(1234).NextBytes(bytes);
                return bytes;
            case "empty": return [];
            case "wrong checksum":
                // The header stays valid; one payload byte changes (a digit of the laps value).
                byte[] copy = (byte[])file.Clone();
                // The text searched for is 7 characters long, so the index lands on the first
                // digit of the value. If it is not found, -1 + 7 = 6 fails the check below. The
                // index counts characters but is used as a byte offset, which holds while each
                // byte before it decodes to one character.
                int at = Encoding.UTF8.GetString(copy).IndexOf("\"laps\":", StringComparison.Ordinal) + 7;
                Assert.True(at > 7);
                // Swaps one digit for another, so a laps of 2 becomes 9: the length and the syntax
                // stay intact and only the content differs.
                copy[at] = (byte)(copy[at] == '9' ? '8' : '9');
                return copy;
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideAndTheBackupOrNothingIsLoaded(string damage, string backup)
    {
        // Two saves leave laps 2 in the file and laps 1 in the backup, so the value loaded later
        // tells which of them was used.
        var writer = Open();
        writer.SetInt("laps", 1);
        writer.SetString("name", "旧");
        writer.Flush();
        writer.SetInt("laps", 2);
        writer.SetString("name", "新");
        writer.Flush();

        byte[] bad = Damage(File.ReadAllBytes(PrefsPath), damage);
        File.WriteAllBytes(PrefsPath, bad);
        if (backup == "missing")
            File.Delete(BackupPath);
        else if (backup == "damaged")
            File.WriteAllBytes(BackupPath, Damage(File.ReadAllBytes(BackupPath), damage));

        var store = Open();
        // One load says one line, even when the file and the backup are both damaged.
        string line = Assert.Single(errors);

        if (backup == "sound")
        {
            Assert.Equal(1, store.GetInt("laps"));
            Assert.Equal("旧", store.GetString("name"));
        }
        else
        {
            // With no usable backup the store starts empty; no part of the damaged file is taken
            // over.
            Assert.False(store.HasKey("laps"));
            Assert.False(store.HasKey("name"));
        }

        // The damaged file is renamed with its bytes unchanged, and the message has to name both
        // the old and the new path on a single line.
        string movedTo = Assert.Single(Directory.GetFiles(dir, "prefs.dat.corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(movedTo));
        Assert.Contains(PrefsPath, line, StringComparison.Ordinal);
        Assert.Contains(movedTo, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);

        // The recovered state is back under the file's own name before the store is even used, so a
        // crash right now loses nothing more; nothing is left pending.
        Assert.Equal(backup == "sound", File.Exists(PrefsPath));
        // Putting the backup's state back counts as one write; with nothing to recover, no file is
        // made.
        Assert.Equal(backup == "sound" ? 1 : 0, store.FileWrites);
        Assert.False(store.Flush());
        var reopened = Open();
        Assert.Equal(backup == "sound" ? 1 : 0, reopened.GetInt("laps"));
        // A damaged backup with no file is said again at each start, until a save makes a file.
        Assert.Equal(backup == "damaged" ? 2 : 1, errors.Count);
    }

    // ---- failing saves ------------------------------------------------------------------------

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("temporary file is a folder")]
    public void AFailedSaveIsReportedAndKeepsTheChangesPending(string obstacle)
    {
        // Made of files and folders rather than permissions, which root (as on many CI boxes) ignores.
        // (A folder in the file's own place is moved aside at load: see PreferenceStoreFaultTests.)
        string blocker = obstacle == "folder is a file" ? Path.Combine(dir, "saves") : Path.Combine(dir, "saves", "prefs.dat.tmp");
        // The first obstacle is a file where the folder should be, so the folder cannot be
        // created. The second is a folder under the temporary file's name, so that file cannot be
        // opened for writing.
        if (obstacle == "folder is a file")
            File.WriteAllText(blocker, "in the way");
        else
            Directory.CreateDirectory(blocker);
        string path = Path.Combine(dir, "saves", "prefs.dat");

        var store = new PreferenceStore(path, errors.Add);
        store.SetInt("laps", 5);
        store.SetString("name", "小明");

        // False also means that nothing was pending; here the single error line tells the failure
        // apart.
        Assert.False(store.Flush());
        Assert.Equal(0, store.FileWrites);
        string line = Assert.Single(errors);
        Assert.Contains(path, line, StringComparison.Ordinal);

        if (obstacle == "folder is a file")
            File.Delete(blocker);
        else
            Directory.Delete(blocker);

        // The same store saves without any value being set again, so the failed flush kept the
        // changes. In the first case it must also create the saves folder, which does not exist at
        // this point.
        Assert.True(store.Flush());
        Assert.Equal(1, store.FileWrites);
        var reopened = new PreferenceStore(path, errors.Add);
        Assert.Equal(5, reopened.GetInt("laps"));
        Assert.Equal("小明", reopened.GetString("name"));
        Assert.Single(errors);
    }

    // ---- surviving a crash --------------------------------------------------------------------

    /// <summary>How many kills the crash test makes: 200 by default, FLYINGCAR_KILL_TRIALS for a longer run.</summary>
    private static int KillTrials() =>
        int.TryParse(Environment.GetEnvironmentVariable("FLYINGCAR_KILL_TRIALS"), out int n) && n > 0 ? n : 200;

    /// <summary>
    /// Kills a process that saves in a tight loop, at random moments, over and over. After every
    /// kill the file must load and hold one complete save: the last one the child reported, or the
    /// next one if the kill came after its file swap but before the report. Every fourth run starts
    /// on a damaged or deleted file, and half of those kills land while the child is recovering the
    /// backup: from then on the backup's save is the least that may come back, never less.
    /// </summary>
    [Fact]
    public void AKillAtAnyMomentLeavesTheLastOrTheNextSave()
    {
        string childDll = Path.Combine(AppContext.BaseDirectory, "prefs-child", "FlyingCar.PrefsChild.dll");
        Assert.True(File.Exists(childDll), $"crash-test child not built at {childDll}");

        // Seeded so a failure can be replayed; the kill moments still vary with machine load.
        var random = new Random(61723);
        string[] damages = ["truncated", "zero-filled", "deleted", "garbage"];
        int counter = 0;
        int trials = KillTrials();
        for (int run = 0; run < trials; run++)
        {
            string? damage = null;
            // Damage waits until the counter is above 1, because a backup exists only from the
            // second save on.
            if (run % 4 == 3 && counter > 1)
            {
                // The backup holds the save before the file's; that is what a recovery brings back.
                damage = damages[run / 4 % damages.Length];
                Assert.True(File.Exists(BackupPath), $"run {run}: no backup; folder: {string.Join(", ", Directory.GetFiles(dir).Select(Path.GetFileName))}");
                // Lowers the expected start to the backup's counter: with 40 in the file and 39 in
                // the backup, the child has to go on from 39.
                counter = new PreferenceStore(BackupPath).GetInt(CrashCounter.Counter);
                if (damage == "deleted")
                    File.Delete(PrefsPath);
                else
                    File.WriteAllBytes(PrefsPath, Damage(File.ReadAllBytes(PrefsPath), damage == "garbage" ? "garbage" : damage));
            }

            int startedAt = counter;
            List<int> reported;
            bool duringRecovery = damage != null && run % 8 == 3;
            // A recovering child waits a little before its first save, as the game plays a while first:
            // the recovered state must be on disk without waiting for that save.
            using (var child = new Child(childDll, PrefsPath, duringRecovery ? 60 : 0))
            {
                if (duringRecovery)
                {
                    // Right after the start: while the damaged file is being recovered, or after, before any save.
                    child.WaitForOpening();
                    Thread.Sleep(random.Next(0, 50));
                }
                else
                {
                    // Half the kills come shortly after start (often before the first save, or
                    // during start-up), half after the child has reported a few saves.
                    int waitFor = run % 2 == 0 ? 0 : random.Next(1, 6);
                    child.WaitForSaves(waitFor);
                    Thread.Sleep(random.Next(5, 81));
                }

                (reported, string stderr) = child.KillAndCollect();
                if (damage == null)
                    Assert.True(stderr.Length == 0, $"run {run}: child complained: {stderr}");
                else
                    Assert.True(Array.TrueForAll(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries),
                        line => line.Contains("loaded the backup", StringComparison.Ordinal)), $"run {run} ({damage}): child complained: {stderr}");
            }

            // The child continues from what it loaded, one step at a time.
            for (int n = 0; n < reported.Count; n++)
                Assert.Equal(startedAt + n + 1, reported[n]);

            // If the child started at 39 and reported 40, 41 and 42, the file may hold 42 or 43.
            // If it reported nothing, 39 or 40 is accepted.
            int lastReported = reported.Count > 0 ? reported[^1] : startedAt;
            // Hides the field of the same name, so each run is judged by its own messages only.
            var errors = new List<string>();
            var store = new PreferenceStore(PrefsPath, errors.Add);
            // Killed in the middle of a recovery, the next start may have to recover again; nothing else
            // may need a word.
            Assert.True(errors.Count == 0 || (damage != null && errors.TrueForAll(e => e.Contains("loaded the backup", StringComparison.Ordinal))),
                $"run {run} ({damage ?? "no damage"}): {string.Join(" | ", errors)}");

            int loaded = store.GetInt(CrashCounter.Counter);
            Assert.True(loaded >= lastReported && loaded <= lastReported + 1,
                $"run {run} ({damage ?? "no damage"}): loaded {loaded}, last reported {lastReported}");
            Assert.True(CrashCounter.Mismatch(store, loaded) is null, $"run {run}, counter {loaded}: {CrashCounter.Mismatch(store, loaded)}");
            // A file is moved aside only if a damaged one was there to move, so neither an
            // undamaged nor a deleted start may leave one. Deleting it keeps the next run from
            // finding it.
            foreach (string aside in Directory.GetFiles(dir, "*.corrupt-*"))
            {
                Assert.True(damage is not (null or "deleted"), $"run {run}: a sound file was moved aside to {aside}");
                File.Delete(aside);
            }

            // The next run starts from what was really on disk, which can be one more than the
            // last report.
            counter = loaded;
        }
    }

    /// <summary>One run of the crash-test child, with its output collected in the background.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the pump task while the test thread reads it; this buffer and the line count
        /// are both guarded by a lock on it.
        /// </summary>
        private readonly MemoryStream stdout = new();
        private readonly Task stdoutPump;
        private readonly Task<string> stderr;
        private int lines;

        public Child(string dll, string prefsPath, int pauseBeforeFirstSave)
        {
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Arguments are added one by one, so a path with spaces needs no quoting.
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(prefsPath);
            start.ArgumentList.Add(pauseBeforeFirstSave.ToString(System.Globalization.CultureInfo.InvariantCulture));
            process = Process.Start(start) ?? throw new InvalidOperationException("could not start the crash-test child");
            // Both outputs are drained from the start, because a full pipe would block the child
            // in the middle of its loop.
            stdoutPump = Task.Run(() => Pump(process.StandardOutput.BaseStream));
            stderr = process.StandardError.ReadToEndAsync();
        }

        /// <summary>
        /// Takes the host named by DOTNET_HOST_PATH if that file exists, then the running process
        /// if it is dotnet itself, and otherwise leaves the name to be found through the search
        /// path.
        /// </summary>
        private static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            string? self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            return "dotnet";
        }

        /// <summary>
        /// Runs until Read returns 0, at the end of the pipe, which comes once the child is dead.
        /// </summary>
        private void Pump(Stream output)
        {
            var buffer = new byte[4096];
            int read;
            while ((read = output.Read(buffer)) > 0)
            {
                lock (stdout)
                {
                    stdout.Write(buffer, 0, read);
                    // Counts newlines and not reads, since one read can hold several lines or end
                    // in the middle of one.
                    lines += buffer.AsSpan(0, read).Count((byte)'\n');
                }
            }
        }

        private int Lines
        {
            get
            {
                lock (stdout)
                    return lines;
            }
        }

        /// <summary>Waits until the child is about to open the store.</summary>
        public void WaitForOpening() => WaitForLines(1);

        /// <summary>Waits until the child has reported <paramref name="count"/> saves.</summary>
        public void WaitForSaves(int count) => WaitForLines(count + 1);

        /// <summary>
        /// The count includes the "opening" line, so waiting for 3 saves means waiting for 4 lines.
        /// </summary>
        private void WaitForLines(int count)
        {
            // Only a guard against a hung child, far beyond any normal run.
            var guard = Stopwatch.StartNew();
            while (Lines < count)
            {
                // Fails at once with the child's own error text, where waiting on would only end
                // at the time limit.
                if (process.HasExited)
                    Assert.Fail($"child exited with {process.ExitCode}: {stderr.Result}");
                if (guard.Elapsed > TimeSpan.FromMinutes(2))
                    Assert.Fail($"child printed {Lines} of {count} lines in two minutes");
                Thread.Sleep(1);
            }
        }

        /// <summary>Kills the child and returns the counters of its complete report lines, and its stderr.</summary>
        public (List<int> Reported, string Stderr) KillAndCollect()
        {
            // The child is meant to save until it is killed, so an exit of its own is a failure.
            if (process.HasExited)
                Assert.Fail($"child exited on its own with {process.ExitCode}: {stderr.Result}");
            // The order matters: after the kill the pipe ends and the pump finishes, so the buffer
            // then holds all the child managed to write, including reports nobody waited for.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            stdoutPump.Wait();

            string text;
            // GetBuffer returns the whole inner array, which can be longer than what was written,
            // so the length limits the decoding.
            lock (stdout)
                text = Encoding.ASCII.GetString(stdout.GetBuffer(), 0, (int)stdout.Length);
            // "opening\nflushed 40\nflu" splits into three parts, of which the last is dropped and
            // 40 is the only counter reported.
            string[] parts = text.Split('\n');
            var reported = new List<int>();
            // The last part follows the last newline: empty, or a line the kill cut short.
            foreach (string line in parts[..^1])
            {
                if (line == "opening")
                    continue;
                Assert.StartsWith("flushed ", line, StringComparison.Ordinal);
                reported.Add(int.Parse(line.AsSpan("flushed ".Length), System.Globalization.CultureInfo.InvariantCulture));
            }

            return (reported, stderr.Result);
        }

        /// <summary>
        /// Also reached when an assertion fails before the kill, so no child goes on writing to the
        /// folder. An InvalidOperationException from the check or the kill is dropped, so that it
        /// cannot hide that failure.
        /// </summary>
        public void Dispose()
        {
            try
            {
                if (!process.HasExited)
                    process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }

            process.Dispose();
        }
    }
}
