using FlyingCar.Desktop;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The replays folder: files that do not check out are named once and left alone, never listed or played; a new
/// run is written whole or not at all; the last runs and each mission's best won run are kept, the rest let go.
/// </summary>
public sealed class RunStoreTests : IDisposable
{
    private readonly ReplayFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, string> BadFiles => ReplayFolder.BadFiles;

    private static RunRecord Short => ReplayFolder.Short.Value;

    private List<string> Lines => folder.Lines;

    private RunStore Store() => folder.Store();

    private string InFolder(string name) => folder.InFolder(name);

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_named_once_with_why_and_never_listed_played_or_touched(string kind, string why)
    {
        string bad = folder.PutBad(kind);
        string good = Store().Save(Short)!;
        Lines.Clear();
        var before = folder.Snapshot();
        var store = Store();

        Assert.Null(RunFile.Load(bad, DesktopReplays.Build, out string problem));
        Assert.Contains(why, problem);
        var listed = store.List();
        Assert.Equal([good], listed.Select(r => r.Path));
        string line = Assert.Single(Lines);
        Assert.Contains(Path.GetFileName(bad), line);
        Assert.Contains(why, line);
        store.List();
        store.Prune();
        Assert.Single(Lines);
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void A_write_cut_off_leaves_only_a_temporary_file_that_is_never_read()
    {
        // What a program killed in the middle of keeping a run leaves: part of the file under the temporary name.
        string half = InFolder("20260101T000000000Z-level05-won-0" + RunFile.Extension + ".tmp");
        var bytes = RunFile.Write(Short);
        File.WriteAllBytes(half, bytes[..(bytes.Length / 2)]);
        var store = Store();
        Assert.Empty(store.List());
        Assert.Empty(Lines);
        string kept = store.Save(Short)!;
        Assert.Equal([kept], store.List().Select(r => r.Path));
        Assert.False(File.Exists(kept + ".tmp"));
    }

    [Fact]
    public void Saving_keeps_the_last_fifty_runs_and_each_missions_best_won_run()
    {
        var store = Store();
        var start = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var saved = new List<(string Path, RunHeader Header)>();
        for (int i = 0; i < 70; i++)
        {
            // Older runs are the fast ones: level 2's best win and chase 4's are among the first and must stay.
            var header = new RunHeader
            {
                Build = DesktopReplays.Build,
                Mode = i % 3 == 0 ? RunMode.Chase : RunMode.Level,
                Number = i % 3 == 0 ? 4 : 2 + i % 2,
                Car = 1,
                Outcome = i % 4 == 1 ? RunOutcome.Lost : RunOutcome.Won,
                MissionSeconds = 100 + i,
                RecordedUtc = start.AddMinutes(i),
            };
            saved.Add((store.Save(new RunRecord { Header = header })!, header));
        }
        var kept = store.List().Select(r => r.Path).ToHashSet();
        var want = saved.Skip(20).Select(s => s.Path).ToHashSet();
        foreach (var group in saved.Where(s => s.Header.Outcome == RunOutcome.Won).GroupBy(s => (s.Header.Mode, s.Header.Number)))
            want.Add(group.MinBy(s => s.Header.MissionSeconds).Path);
        Assert.Equal(want.Order(), kept.Order());
        Assert.Equal(want.Count, Directory.GetFiles(store.Folder).Length);
        Assert.Equal(saved[0].Path, store.Best(RunMode.Chase, 4)!.Path);
        Assert.Equal(RunMode.Level, store.Best(RunMode.Level, 3)!.Header.Mode);
        Assert.Null(store.Best(RunMode.Level, 9));
        Assert.Empty(Lines);
    }
}
