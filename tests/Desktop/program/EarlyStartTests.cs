using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class EarlyStartTests
{
    // What the environment holds -> whether the window gets the empty compose table.
    public static TheoryData<string?, bool, bool> ComposeCases => new()
    {
        { null, true, true },              // nothing chosen: the empty table
        { "", true, true },                // set but empty counts as nothing chosen
        { "/home/p/.XCompose", true, false }, // the player's own file stays
        { null, false, false },            // the environment could not be set: says so
    };

    [Theory]
    [MemberData(nameof(ComposeCases))]
    public void The_window_gets_an_empty_compose_table_unless_the_player_chose_one(string? chosen, bool setterWorks, bool expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var set = new List<(string, string)>();
        bool quieted = EarlyStart.QuietComposeTable(
            name => name == "XCOMPOSEFILE" ? chosen : null,
            (name, value) =>
            {
                set.Add((name, value));
                return setterWorks;
            });
        Assert.Equal(expected, quieted);
        if (!string.IsNullOrEmpty(chosen))
            Assert.Empty(set);
        else
            Assert.Equal([("XCOMPOSEFILE", "/dev/null")], set);
    }
}
