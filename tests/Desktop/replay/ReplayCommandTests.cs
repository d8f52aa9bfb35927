/*
 * Runs the built game as a child process on replay files and checks its exit status and output: 2
 * for a file it will not play, 0 for a run that matches, 1 for a run that differs. Each test puts
 * its files into a ReplayFolder, which xUnit makes anew for each case along with the class, and
 * Dispose ends it.
 */
using FlyingCar.Game;
using FlyingCar.Tests.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The program's <c>--replay FILE --headless</c>: a line and an exit status for every kind of file.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly ReplayFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// MemberData looks the name up on this class, so the shared table is passed on here.
    /// </summary>
    public static TheoryData<string, string> BadFiles => ReplayFolder.BadFiles;

    private static RunRecord Short => ReplayFolder.Short.Value;

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void The_program_says_in_one_line_why_it_will_not_play_a_bad_file_and_exits_2(string kind, string why)
    {
        string bad = folder.PutBad(kind);
        // Compared again after the run: refusing a file must leave the folder as it was.
        var before = folder.Snapshot();
        var (exit, stdout, stderr) = ChildProgram.Shell(
            $"{ChildProgram.Quoted(ChildProgram.Game)} --replay {ChildProgram.Quoted(bad)} --headless");
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        string line = Assert.Single(ChildProgram.OwnLines(stderr));
        Assert.Contains(why, line);
        Assert.EndsWith("not played", line);
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void A_kept_run_plays_back_from_its_file_in_the_program_and_a_wrong_one_exits_1()
    {
        string path = folder.Store().Save(Short)!;
        var game = ChildProgram.Quoted(ChildProgram.Game);
        var (exit, stdout, _) = ChildProgram.Shell($"{game} --replay {ChildProgram.Quoted(path)} --headless");
        Assert.Equal(0, exit);
        Assert.Contains("replay of level 5: matched every frame; left in", stdout);

        // The same run with one frame's check changed: the program names that frame and exits 1.
        var hashes = (ushort[])Short.FrameHashes.Clone();
        // Flipping the lowest bit changes the check whatever its value. The array is a clone, so
        // the record behind Short keeps its own hashes.
        hashes[123] ^= 1;
        var wrong = new RunRecord
        {
            Header = Short.Header,
            ClassWide = Short.ClassWide,
            Clocks = Short.Clocks,
            Inputs = Short.Inputs,
            FrameHashes = hashes,
            FullHashes = Short.FullHashes,
        };
        string wrongPath = folder.InFolder("wrong" + RunFile.Extension);
        File.WriteAllBytes(wrongPath, RunFile.Write(wrong));
        (exit, stdout, _) = ChildProgram.Shell($"{game} --replay {ChildProgram.Quoted(wrongPath)} --headless");
        Assert.Equal(1, exit);
        Assert.Contains("differs from frame 123 on", stdout);
    }
}
