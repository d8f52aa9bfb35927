/*
 * Checks that a Text label's two ways in and out, the Content string and the characters, stay in
 * step, and that writing characters is free of allocation once the label has held a text as long.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class TextLabelTests
{
    [Fact]
    public void Characters_and_string_always_show_the_same_text_and_unchanged_writes_are_not_changes()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fc-text-" + Guid.NewGuid()) });
        var label = new SceneObject("label").AddComponent<Text>();

        label.SetChars("0:5.25");
        Assert.Equal("0:5.25", label.Content);
        // Writing equal text by either route must leave this number alone.
        int v = label.Version;
        label.SetChars("0:5.25");
        label.Content = "0:5.25";
        Assert.Equal(v, label.Version);

        label.Content = "a much longer text than the first buffer holds";
        Assert.Equal("a much longer text than the first buffer holds", label.Chars.ToString());
        // Seven characters after forty-six: nothing of the longer text may show behind the new
        // end.
        label.SetChars("1:15.50");
        Assert.Equal("1:15.50", label.Content);
        Assert.Equal("1:15.50", label.Chars.ToString());
        label.Content = "";
        Assert.True(label.Chars.IsEmpty);
    }

    [Fact]
    public void Writing_characters_allocates_nothing_once_the_buffer_is_big_enough()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fc-text-" + Guid.NewGuid()) });
        var label = new SceneObject("label").AddComponent<Text>();
        // This first write, outside the measured part, is six characters long; those measured run
        // from "0.00" to "9.99", four each, so the buffer need not grow.
        label.SetChars("0:0.00");
        Assert.Equal(0, Allocations.Least(() =>
        {
            Span<char> buf = stackalloc char[16];
            for (int i = 0; i < 1000; i++)
            {
                (i / 100f).TryFormat(buf, out int n, "F2", System.Globalization.CultureInfo.InvariantCulture);
                label.SetChars(buf[..n]);
            }
        }));
    }
}
