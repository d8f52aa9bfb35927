/*
 * Switches the language setting while a level's briefing is up and checks that the Chinese and
 * English lines trade places and sizes within one step, then trade back. The same setting is also
 * read through LanguageOrder, which picks the first and second of two strings.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The language setting orders the briefing's and the pause panel's two lines, at once.</summary>
public class LineOrderTests
{
    [Fact]
    public void Chinese_first_puts_the_mission_text_over_the_english_line_and_back()
    {
        using var kit = new LevelSceneKit(3, p => p.SetInt("GameHelp", 1));
        kit.Host.Step();
        var panels = kit.Parts.Panels;
        var chinese = kit.Gm.startMissionTxt;
        var english = panels.StartEnglish;
        // Y grows downward, so the upper line's bottom edge must not pass the lower line's top by
        // more than 1 unit: 100.5 over 100 passes, 102 does not. The upper line must also have the
        // larger font.
        bool EnglishOnTop() => english.CanvasRect.YMax <= chinese.CanvasRect.Y + 1f && english.FontSize > chinese.FontSize;
        bool ChineseOnTop() => chinese.CanvasRect.YMax <= english.CanvasRect.Y + 1f && chinese.FontSize > english.FontSize;
        Assert.True(EnglishOnTop());

        var settings = PlayerSettings.Of(kit.Host.Engine);
        settings.Set(Settings.Language, (int)UiLanguage.ChineseFirst);
        kit.Host.Step();
        Assert.True(ChineseOnTop());
        Assert.True(panels.PauseMission.CanvasRect.YMax <= panels.PauseEnglish.CanvasRect.Y + 1f, "pause panel too");
        Assert.Equal(("关卡", "Level"), (LanguageOrder.First("Level", "关卡"), LanguageOrder.Second("Level", "关卡")));

        settings.Set(Settings.Language, (int)UiLanguage.EnglishFirst);
        kit.Host.Step();
        Assert.True(EnglishOnTop());
    }
}
