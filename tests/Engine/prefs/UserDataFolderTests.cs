/*
 * Checks the choice of data folder in two ways: the Linux rule with its inputs passed in as
 * arguments, and the real default for the machine running the tests, where only the shape of the
 * path can be known.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests;

/// <summary>Where the game keeps its per-user data when no folder is given.</summary>
public class UserDataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/pat", "/data/xdg/FlyingCar")]
    [InlineData(null, "/home/pat", "/home/pat/.local/share/FlyingCar")]
    [InlineData("", "/home/pat", "/home/pat/.local/share/FlyingCar")]
    [InlineData("relative/xdg", "/home/pat", "/home/pat/.local/share/FlyingCar")]
    public void LinuxDataFolderFollowsXdg(string? xdgDataHome, string home, string expected)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Equal(expected, UserDataFolder.OnLinux("FlyingCar", xdgDataHome, home));
    }

    [Fact]
    public void DefaultDataDirectoryIsAnAbsoluteFolderNamedForTheGame()
    {
        string dir = UserDataFolder.For("FlyingCar");

        Assert.True(Path.IsPathFullyQualified(dir), dir);
        Assert.Equal("FlyingCar", Path.GetFileName(dir));
    }
}
