using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The order of a text's two lines, English and Chinese, as the player chose it (English first unless the
/// language setting says otherwise). Screens that show both lines ask here which goes on top.
/// </summary>
public static class LanguageOrder
{
    /// <summary>True when the current engine's player put Chinese first.</summary>
    public static bool ChineseFirst => PlayerSettings.Current.ChineseFirst;

    /// <summary>The line that goes on top.</summary>
    public static string First(string english, string chinese) => ChineseFirst ? chinese : english;

    /// <summary>The line that goes beneath.</summary>
    public static string Second(string english, string chinese) => ChineseFirst ? english : chinese;

    /// <summary>As <see cref="First"/>, for the player of <paramref name="engine"/>.</summary>
    public static string First(GameEngine engine, string english, string chinese) =>
        PlayerSettings.Of(engine).ChineseFirst ? chinese : english;

    /// <summary>As <see cref="Second"/>, for the player of <paramref name="engine"/>.</summary>
    public static string Second(GameEngine engine, string english, string chinese) =>
        PlayerSettings.Of(engine).ChineseFirst ? english : chinese;
}
