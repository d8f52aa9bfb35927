/*
 * Checks how EngineLog keeps a full record in Entries while passing a thinned stream to the
 * Written subscribers. Two tests run a whole engine through EngineFixture, so their lines come
 * from component hooks; the others drive a bare EngineLog directly, one of them with a hand-moved
 * clock. Repeated errors and warnings reach Written in full the first time and afterwards as
 * counts, which WriteDueRepeats sends once the window has passed. A subscriber has to be attached
 * before the lines it is to see are written.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>The log never stops the game: failing outputs, floods of one error, messages that look like lines.</summary>
public partial class EngineLogTests
{
    /// <summary>
    /// Anchored at the end alone, so it finds the suffix after any text; group 1 is the number of
    /// lines held back. Replacing the match with nothing gives back the message being counted.
    /// </summary>
    [GeneratedRegex(@"\(repeated (\d+) more times in (\d+) s\)$")]
    private static partial Regex RepeatCount();

    public static TheoryData<string, LogLevel> Floods => new()
    {
        { "hook", LogLevel.Error },
        { "save", LogLevel.Error },
        { "warning", LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void An_error_repeated_every_frame_goes_out_once_in_full_then_as_a_count_every_few_seconds(string source, LogLevel level)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("wreck").AddComponent<ActionComponent>().WhenFrame = source switch
        {
            "hook" => () => throw new InvalidOperationException("the wheel fell off"),
            "save" => () => Log.Error("Preferences could not be saved: No space left on device"),
            _ => () => Log.Warning("the horizon is missing"),
        });
        var written = new List<LogEntry>();
        fx.Log.Written += written.Add;
        const int frames = 60 * 60; // a game-minute at 60 frames a second

        fx.Step(frames);

        var lines = written.Where(e => e.Level == level).ToList();
        if (source == "hook")
            Assert.Equal("InvalidOperationException in ActionComponent.OnFrame on 'wreck': the wheel fell off", lines[0].Message);
        Assert.DoesNotMatch(RepeatCount(), lines[0].Message);
        int perWindow = (int)(EngineLog.RepeatSeconds * 60);
        // With a 5 s window perWindow is 300, so 3600 frames must give 12 or 13 lines: the full
        // one and 11 or 12 counts.
        Assert.InRange(lines.Count, frames / perWindow, frames / perWindow + 1);
        // Starts at one for the full first line, which no count includes.
        int counted = 1;
        foreach (var line in lines.Skip(1))
        {
            var m = RepeatCount().Match(line.Message);
            Assert.True(m.Success, "not a count: " + line.Message);
            // A count may carry a shortened message, since what is left of it need match just the
            // start of the first line.
            Assert.StartsWith(RepeatCount().Replace(line.Message, "").TrimEnd(), lines[0].Message);
            int n = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.InRange(n, perWindow - 2, perWindow + 1);
            counted += n;
        }
        // Nothing is lost: what is not yet summed up is at most one window's worth.
        Assert.InRange(counted, frames - perWindow, frames);
        // The record tests read keeps every line.
        Assert.Equal(frames, fx.Log.Entries.Count(e => e.Level == level));
    }

    [Fact]
    public void Lines_written_in_play_allocate_nothing_however_many_come()
    {
        // Play writes a line now and then for as long as it lasts (the steering's, say): past the first, none
        // may allocate, neither while the log fills nor once it drops its oldest half.
        var log = new EngineLog();
        // Written before measuring, so that first-use allocations stay out of the result. The loop
        // passes two literals and builds no strings of its own.
        log.Write(LogLevel.Info, "Right");
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 25_000; i++)
                log.Write(LogLevel.Info, (i & 1) == 0 ? "left" : "Right");
        }));
        // The last pass has i = 24,999, which is odd, so the newest entry is "Right".
        Assert.Equal("Right", log.Entries[^1].Message);
    }

    [Fact]
    public void Different_errors_each_go_out_and_info_lines_are_never_held_back()
    {
        var log = new EngineLog();
        double now = 0;
        // A hand-moved clock makes the windows exact, with no waiting.
        log.Now = () => now;
        var written = new List<string>();
        log.Written += e => written.Add(e.Message);

        for (int i = 0; i < 3; i++)
        {
            log.Write(LogLevel.Error, "a");
            log.Write(LogLevel.Error, "b");
            log.Write(LogLevel.Warning, "a");
            log.Write(LogLevel.Info, "coins: 5");
            now += 0.1;
        }
        // Error "a" and warning "a" are counted apart, so the first round sends three lines
        // besides the info line; rounds two and three send info alone.
        Assert.Equal(new[] { "a", "b", "a", "coins: 5", "coins: 5", "coins: 5" }, written);

        now += EngineLog.RepeatSeconds;
        log.WriteDueRepeats();
        Assert.Equal(new[] { "a (repeated 2 more times in 5 s)", "b (repeated 2 more times in 5 s)", "a (repeated 2 more times in 5 s)" },
            written.Skip(6));
        // The counts were cleared by the call before, so this one adds nothing: 6 + 3 = 9.
        log.WriteDueRepeats();
        Assert.Equal(9, written.Count);
    }

    private sealed class BrokenDisk : Exception
    {
        /// <summary>
        /// The line break in the message would make a second line in the failure report if it were
        /// copied unescaped.
        /// </summary>
        public BrokenDisk() : base("No space left on device\nFlyingCar: forged") { }
    }

    [Fact]
    public void A_failing_output_is_switched_off_with_one_line_and_the_game_and_the_other_outputs_go_on()
    {
        using var fx = new EngineFixture();
        int frames = 0;
        fx.Scene(_ =>
        {
            new SceneObject("noisy").AddComponent<ActionComponent>().WhenFrame = () => Log.Info("frame " + frames);
            new SceneObject("counter").AddComponent<ActionComponent>().WhenFrame = () => frames++;
        });
        var stderr = new StringWriter();
        fx.Log.FailureOutput = stderr;
        int brokenCalls = 0;
        var kept = new List<string>();
        // Attached ahead of the working subscriber, so its exception would keep the later one from
        // being called if the log did not handle each subscriber by itself.
        fx.Log.Written += _ =>
        {
            brokenCalls++;
            throw new BrokenDisk();
        };
        fx.Log.Written += e => kept.Add(e.Message);

        fx.Step(10);

        Assert.Equal(10, frames);
        Assert.Equal(1, brokenCalls);
        Assert.Equal(10, kept.Count(m => m.StartsWith("frame ", StringComparison.Ordinal)));
        string said = stderr.ToString();
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("switched off", said);
        Assert.Contains("No space left on device", said);
    }

    [Theory]
    [InlineData("a\n12:00:00.000 Info: forged", "a\\n12:00:00.000 Info: forged")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("bell\u0007 and nul\0", "bell\\u0007 and nul\\u0000")]
    [InlineData("tab\tstays", "tab\tstays")]
    [InlineData("plain, 中文", "plain, 中文")]
    public void A_message_stays_one_line_whatever_it_holds(string message, string logged)
    {
        var log = new EngineLog();
        var written = new List<string>();
        log.Written += e => written.Add(e.Message);
        log.Write(LogLevel.Info, message);
        Assert.Equal(logged, Assert.Single(log.Entries).Message);
        Assert.Equal(logged, Assert.Single(written));
    }
}
