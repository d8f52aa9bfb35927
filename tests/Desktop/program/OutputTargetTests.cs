/*
 * Checks targets at two levels: by calling the command-line parsers directly, and by running the
 * built programs through a shell to see their exit code and stderr. The parser tests fill path
 * templates from tables, list the scratch folder before and after parsing, and compare the lists
 * to show that nothing was made or removed. The rows rely on Linux paths and permissions, so the
 * tests of refusals return early on other systems.
 */
using FlyingCar.Desktop;
using FlyingCar.Diagnostics;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// The options that write files (--screenshot, --shots, --chase-shots) look at their target before the run: a
/// target that cannot work is refused with exit 2 and one line naming the option and the path, before the data
/// folder, the window or the lock are touched; one that can is taken, made absolute and left as it was.
/// </summary>
public sealed class OutputTargetTests : IDisposable
{
    /// <summary>
    /// Created on disk at once, and anew for each test case, so the Prepare steps can write into it
    /// directly.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("flyingcar-output-target-").FullName;

    /// <summary>
    /// One target: the path ($R is a scratch folder, $X the option's ending: ".png" for a file, nothing for a
    /// folder), what must be set up first, the part of the error's reason, and whether it is only about files or
    /// only about folders.
    /// </summary>
    public sealed record Target(string Name, string Path, string Says, Action<string>? Prepare = null, string? Only = null)
    {
        /// <summary>
        /// Gives the test case a short name in the results, where a record would otherwise print
        /// its members, including a path thousands of characters long.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A row without Only is tried with each option. The lengths are chosen to pass Linux limits: a
    /// name of 300 characters against 255, and 400 times 11 characters, so 4400, against a path
    /// limit of 4096. The word "permission" in a name matters, as the test skips such rows for
    /// root.
    /// </summary>
    private static readonly Target[] Refused =
    [
        new("a file where a folder goes", "$R/file", "it is a file, not a folder", MakeFile, FolderTarget),
        new("a folder where a file goes", "$R/dir.png", "it is a folder, not a file", r => Directory.CreateDirectory(Path.Combine(r, "dir.png")), FileTarget),
        new("a FIFO where a file goes", "$R/pipe.png", "it is not a regular file", MakeFifo, FileTarget),
        new("a link to nothing where a file goes", "$R/gone.png", "which does not exist",
            r => File.CreateSymbolicLink(Path.Combine(r, "gone.png"), Path.Combine(r, "nowhere", "x.png")), FileTarget),
        new("a path under a file", "$R/file/x$X", "/file is a file, not a folder", MakeFile),
        new("a path deep under a file", "$R/file/a/b/x$X", "/file is a file, not a folder", MakeFile),
        new("a path under /dev/null", "/dev/null/x$X", "/dev/null is a file, not a folder"),
        new("a read-only file system", "/sys/flyingcar-test/x$X", "/sys cannot be written"),
        new("a folder that takes no files", "/proc/flyingcar-test$X", "/proc takes no new files"),
        new("a folder without write permission", "$R/locked/x$X", "/locked cannot be written", r => { if (!OperatingSystem.IsWindows()) MakeReadOnlyFolder(r); }),
        new("a name too long", "$R/" + new string('a', 300) + "$X", "the path is too long"),
        new("a path too long", "$R/" + string.Concat(Enumerable.Repeat("abcdefghij/", 400)) + "x$X", "the path is too long"),
    ];

    /// <summary>
    /// Being constants, these can be used in the Refused table above without depending on the order
    /// in which static fields are initialised.
    /// </summary>
    private const string FileTarget = "a file", FolderTarget = "a folder";

    private static readonly (string Option, string Kind)[] Options =
    [
        ("--screenshot", FileTarget),
        ("--shots", FolderTarget),
        ("--chase-shots", FolderTarget),
    ];

    /// <summary>
    /// Pairs each option with the rows that fit its kind. Of the 12 rows, 8 fit both kinds, 3 only
    /// files and 1 only folders: 11 cases for --screenshot and 9 for each folder option, 29 in all.
    /// </summary>
    public static TheoryData<string, Target> RefusedCases()
    {
        var data = new TheoryData<string, Target>();
        foreach (var (option, kind) in Options)
            foreach (var t in Refused.Where(t => t.Only is null || t.Only == kind))
                data.Add(option, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void A_target_that_cannot_be_written_is_refused_in_one_line_naming_the_option_and_the_path(string option, Target t)
    {
        if (!OperatingSystem.IsLinux() || (t.Name.Contains("permission") && RunsAsRoot()))
            return;
        t.Prepare?.Invoke(root);
        string path = PathFor(t, option);
        // Listed after Prepare, so the set-up is part of the starting state and only what parsing
        // does could show as a difference.
        var before = Entries();

        var result = Parse(option, path);

        Assert.False(result.Ok);
        Assert.False(result.ShowUsage);
        // The expected path goes through GetFullPath and Paths.Show, so this also holds for rows
        // whose path is very long.
        Assert.StartsWith($"{option}: cannot write to {Paths.Show(Path.GetFullPath(path))}: ", result.Error);
        Assert.Contains(t.Says, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
        Assert.Equal(before, Entries());
    }

    /// <summary>
    /// Covers targets whose parent folders are missing, a file that already exists, and a folder
    /// that exists and is not empty.
    /// </summary>
    public static TheoryData<string, string> AcceptedCases() => new()
    {
        { "--screenshot", "$R/new/deeper/shot.png" },
        { "--screenshot", "$R/file.png" },
        { "--shots", "$R/new/deeper" },
        { "--shots", "$R" },
        { "--chase-shots", "$R/new" },
    };

    [Theory]
    [MemberData(nameof(AcceptedCases))]
    public void A_target_that_can_be_written_is_taken_as_an_absolute_path_and_nothing_is_made(string option, string target)
    {
        // Written for each case: it makes "$R/file.png" an existing file and "$R" a folder with
        // something in it.
        File.WriteAllText(Path.Combine(root, "file.png"), "old picture");
        string path = target.Replace("$R", root);
        var before = Entries();

        var result = Parse(option, path);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(path, option == "--screenshot" ? result.Options!.ScreenshotPath
            : option == "--shots" ? result.Options!.ShotsFolder : result.Options!.ChaseShotsFolder);
        Assert.Equal(before, Entries());
        // Entries compares names only, so a file emptied or overwritten in place would show up
        // only here.
        Assert.Equal("old picture", File.ReadAllText(Path.Combine(root, "file.png")));
    }

    [Fact]
    public void A_relative_target_is_made_absolute_where_the_program_starts_and_help_looks_at_no_target()
    {
        // DiagnosticsCommandLine takes --screenshot too, which the Parse helper below sends to
        // CommandLine; this call covers both options together.
        var result = DiagnosticsCommandLine.Parse(["--shots", "shots-here", "--screenshot", "a/b.png"]);
        Assert.True(result.Ok, result.Error);
        Assert.Equal(Path.GetFullPath("shots-here"), result.Options!.ShotsFolder);
        Assert.Equal(Path.GetFullPath("a/b.png"), result.Options.ScreenshotPath);

        // The same kind of path is refused in the table above when --help is absent.
        var help = DiagnosticsCommandLine.Parse(["--help", "--shots", "/dev/null/x"]);
        Assert.True(help.Ok, help.Error);
        Assert.True(help.Options!.Help);
    }

    /// <summary>The real programs, with no display: the target is refused before the window or the data folder.</summary>
    public static TheoryData<string, string, string> ProgramCases() => new()
    {
        { "game", "--screenshot $R/file/shot.png", "--screenshot: cannot write to $R/file/shot.png: $R/file is a file, not a folder" },
        { "game", "--screenshot $R/dir.png", "--screenshot: cannot write to $R/dir.png: it is a folder, not a file" },
        { "diagnostics", "--shots $R/file", "--shots: cannot write to $R/file: it is a file, not a folder" },
        { "diagnostics", "--shots $R/file/sub", "--shots: cannot write to $R/file/sub: $R/file is a file, not a folder" },
        { "diagnostics", "--chase-shots $R/file", "--chase-shots: cannot write to $R/file: it is a file, not a folder" },
        { "diagnostics", "--chase-shots /sys/flyingcar-shots", "--chase-shots: cannot write to /sys/flyingcar-shots: /sys cannot be written" },
        { "diagnostics", "--shots $R/" + new string('b', 300), "the path is too long" },
    };

    [Theory]
    [MemberData(nameof(ProgramCases))]
    public void The_program_refuses_the_target_with_exit_2_and_one_line_before_it_touches_anything(string program, string line, string says)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Both obstacles are made for each row, whether it uses them or not, so the rows need no
        // set-up of their own.
        MakeFile(root);
        Directory.CreateDirectory(Path.Combine(root, "dir.png"));
        string data = Path.Combine(root, "data");
        string exe = program == "game" ? ChildProgram.Game : ChildProgram.Diagnostics;

        // The empty display variables keep a desktop session from being used, and --frames 1
        // limits the run should the target be accepted. The data folder is named but not created,
        // so its existence afterwards shows that the program got too far.
        var (exit, stdout, stderr) = ChildProgram.Shell(
            $"env --default-signal=HUP,INT,TERM DISPLAY= WAYLAND_DISPLAY= {ChildProgram.Quoted(exe)} {line.Replace("$R", root)} --frames 1 --data-dir {ChildProgram.Quoted(data)}");

        Assert.True(exit == 2, $"exit {exit}\nstdout: {stdout}\nstderr: {stderr}");
        // Single fails on no line as well as on several; OwnLines picks the program's lines out of
        // stderr.
        string own = Assert.Single(ChildProgram.OwnLines(stderr));
        Assert.Contains(says.Replace("$R", root), own);
        Assert.False(Directory.Exists(data), "the data folder was made for a run that cannot work");
    }

    [Fact]
    public void A_folder_the_player_may_not_write_in_is_refused_as_the_player()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string locked = Path.Combine(root, "locked");
        Directory.CreateDirectory(locked);
        // The result is put in front of the command to run it under another account. When it is
        // empty, the command runs as the current user, which proves something only if that is not
        // root.
        string user = ChildProgram.AsPlayer(root);
        // Reading and entering stay allowed, so the missing write permission is what stands in the
        // way.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (user == "" && RunsAsRoot())
            return; // root without a way to be someone else: nothing stops it writing there

        var (exit, stdout, stderr) = ChildProgram.Shell(
            $"{user}env --default-signal=HUP,INT,TERM DISPLAY= WAYLAND_DISPLAY= {ChildProgram.Quoted(ChildProgram.Diagnostics)} --chase-shots {ChildProgram.Quoted(Path.Combine(locked, "shots"))} --data-dir {ChildProgram.Quoted(Path.Combine(root, "data"))}");

        Assert.True(exit == 2, $"exit {exit}\nstdout: {stdout}\nstderr: {stderr}");
        Assert.Contains($"--chase-shots: cannot write to {locked}/shots: {locked} cannot be written", Assert.Single(ChildProgram.OwnLines(stderr)));
    }

    /// <summary>
    /// The file option goes through the game's parser and the two folder options through the
    /// diagnostics one, so the tables exercise both.
    /// </summary>
    private static CommandLineResult Parse(string option, string path) =>
        option == "--screenshot" ? CommandLine.Parse([option, path]) : DiagnosticsCommandLine.Parse([option, path]);

    /// <summary>
    /// For example, "$R/file/x$X" ends in "file/x.png" for --screenshot and in "file/x" for
    /// --shots.
    /// </summary>
    private string PathFor(Target t, string option) =>
        t.Path.Replace("$R", root).Replace("$X", option == "--screenshot" ? ".png" : "");

    /// <summary>
    /// AttributesToSkip is cleared because the default leaves out hidden and system entries, so a
    /// stray dotfile would go unnoticed. The order of enumeration is not guaranteed, hence the sort
    /// before two lists are compared.
    /// </summary>
    private string[] Entries() =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }).Order(StringComparer.Ordinal)];

    private static void MakeFile(string r) => File.WriteAllText(Path.Combine(r, "file"), "x");

    /// <summary>
    /// .NET has no call to make a FIFO, so the shell does it. The exit code is checked here, since
    /// a failed set-up would otherwise look like a wrong verdict on the target.
    /// </summary>
    private static void MakeFifo(string r)
    {
        var (exit, _, stderr) = ChildProgram.Shell($"mkfifo {ChildProgram.Quoted(Path.Combine(r, "pipe.png"))}");
        Assert.True(exit == 0, stderr);
    }

    /// <summary>
    /// SetUnixFileMode is not supported on Windows; the attribute makes the analyzer ask callers
    /// for a platform check, which the lambda in Refused has.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void MakeReadOnlyFolder(string r)
    {
        string locked = Path.Combine(r, "locked");
        Directory.CreateDirectory(locked);
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    // Permissions do not stop root: those cases only mean something for the player's own account.
    private static bool RunsAsRoot() => Environment.UserName == "root";

    public void Dispose()
    {
        try
        {
            string locked = Path.Combine(root, "locked");
            // Write permission comes back first, because removing entries from a folder needs it.
            if (!OperatingSystem.IsWindows() && Directory.Exists(locked))
                File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
