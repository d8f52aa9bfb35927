/*
 * Compares the packaging files, read from the repository, with the constants the desktop code
 * uses; nothing is installed or run. A rename on one side alone fails here.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The release's menu entry, metainfo, install script and window agree on the names that tie them together.</summary>
public class ReleasePackagingTests
{
    private const string Id = "org.flyingcar.flyingcar";

    /// <summary>
    /// Splits at the first equals sign only, so "Exec=a b=c" gives the key Exec and the value "a
    /// b=c". Group headers and comments drop out. A key that occurs twice makes ToDictionary throw,
    /// so the entry must keep its keys unique across groups.
    /// </summary>
    private static Dictionary<string, string> DesktopEntry() =>
        File.ReadAllLines(RepoFiles.Path("packaging", $"{Id}.desktop"))
            .Where(l => l.Contains('=') && !l.StartsWith('#'))
            .Select(l => l.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);

    [Fact]
    public void The_menu_entry_and_the_metainfo_name_the_same_app_icon_and_window()
    {
        var entry = DesktopEntry();
        var metainfo = XDocument.Load(RepoFiles.Path("packaging", $"{Id}.metainfo.xml")).Root!;

        Assert.Equal(Id, metainfo.Element("id")?.Value);
        Assert.Equal($"{Id}.desktop", metainfo.Element("launchable")?.Value);
        Assert.Equal(Id, entry["Icon"]);
        // Docks group the running window under its menu entry by the window's class, which is its title.
        Assert.Equal(DesktopWindow.WindowTitle, entry["StartupWMClass"]);
        Assert.Equal(DesktopWindow.WindowTitle, entry["Name"]);
        Assert.Equal(entry["Name"], metainfo.Element("name")?.Value);
        // The whole Exec value must equal the binary's name, so adding an argument to Exec fails
        // this.
        Assert.Equal(entry["Exec"], metainfo.Element("provides")?.Element("binary")?.Value);
    }

    [Fact]
    public void The_release_and_install_scripts_ship_and_place_every_icon_size_the_window_has()
    {
        string sizes = string.Join(' ', GameIcon.Sizes);
        string install = File.ReadAllText(RepoFiles.Path("packaging", "install.sh"));
        string release = File.ReadAllText(RepoFiles.Path("tools", "release.sh"));

        Assert.Contains($"id={Id}", install);
        Assert.Contains($"id={Id}", release);
        // Order and spacing count too: sizes 16 and 32 would need the exact line sizes="16 32".
        Assert.Matches(new Regex($"^sizes=\"{sizes}\"$", RegexOptions.Multiline), install);
        Assert.Matches(new Regex($"for n in {sizes}; do", RegexOptions.Multiline), release);
    }
}
