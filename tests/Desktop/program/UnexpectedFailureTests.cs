/*
 * Runs Program.Guarded in-process with a delegate that throws or returns, and a StringWriter to
 * catch what it reports, then checks the returned code and the text. Two further tests call
 * UnexpectedLine directly with a value that is no exception, and look up the exit code constants
 * in README.md.
 */
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>Nothing leaves the program's Main as an exception: a failure nobody caught is one line and exit 3.</summary>
public class UnexpectedFailureTests
{
    /// <summary>
    /// A wrapper around a single cause must be peeled down to that cause, however deep; with two
    /// causes neither is picked, so the AggregateException itself is named.
    /// </summary>
    public static TheoryData<string, Exception, string> Failures => new()
    {
        { "a plain failure", new InvalidOperationException("the scene has no camera"), "InvalidOperationException: the scene has no camera" },
        { "a task's failure", new AggregateException(new IOException("disk gone")), "IOException: disk gone" },
        { "a task of a task", new AggregateException(new AggregateException(new IOException("deep"))), "IOException: deep" },
        { "a class that could not be set up", new TypeInitializationException("FlyingCar.X", new DllNotFoundException("libraylib")), "DllNotFoundException: libraylib" },
        { "several failures at once", new AggregateException(new IOException("a"), new IOException("b")), "AggregateException:" },
        { "a message over lines", new InvalidOperationException("first\nsecond\r\nthird"), "first" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_out_of_the_run_is_one_line_naming_what_failed_and_exit_3(string name, Exception failure, string says)
    {
        var error = new StringWriter();

        int code = Program.Guarded(() => throw failure, error);

        Assert.Equal(Program.ExitUnexpected, code);
        // The line's own ending leaves only an empty piece, which is dropped. A message break let
        // through would add a piece: "first\nsecond\r\nthird" written raw gives three, and Single
        // fails.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("FlyingCar: stopped by an unexpected failure (", line);
        Assert.True(line.Contains(says, StringComparison.Ordinal), $"{name}: {line}");
        // Stack trace frames in .NET start this way.
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public void A_run_that_ends_keeps_its_exit_code_and_says_nothing()
    {
        var error = new StringWriter();
        Assert.Equal(Program.ExitBadArguments, Program.Guarded(() => Program.ExitBadArguments, error));
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void A_thread_that_fails_with_something_other_than_an_exception_still_gets_its_line()
    {
        Assert.StartsWith("FlyingCar: stopped by an unexpected failure (", Program.UnexpectedLine("a string thrown from native code"));
        Assert.Contains("a string thrown from native code", Program.UnexpectedLine("a string thrown from native code"));
    }

    [Fact]
    public void Every_exit_code_of_the_program_is_in_the_readme_table()
    {
        string readme = File.ReadAllText(RepoFiles.Path("README.md"));
        // The code must be the first cell of a table row, so a mention in prose does not count.
        // The list is kept by hand: a new exit code is checked only once added here.
        foreach (int code in new[] { Program.ExitOk, Program.ExitEnvironment, Program.ExitBadArguments, Program.ExitUnexpected })
            Assert.Contains($"\n| {code} | ", readme);
    }
}
