using System.Numerics;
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

/// <summary>
/// Puts a text's English and Chinese lines in the order the player chose: the line that comes first takes the
/// upper place (and its size), the other the lower one, at once when the choice changes. The two places are
/// the ones the lines were built in, whichever order they were built in.
/// </summary>
public sealed class LineOrder : Component
{
    public Text english = null!;
    public Text chinese = null!;

    private (Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size, float Font) upper, lower;
    private bool captured;
    private int shown = -1;

    /// <summary>Keeps <paramref name="englishLine"/> and <paramref name="chineseLine"/> in the player's order.</summary>
    public LineOrder Set(Text englishLine, Text chineseLine)
    {
        ArgumentNullException.ThrowIfNull(englishLine);
        ArgumentNullException.ThrowIfNull(chineseLine);
        english = englishLine;
        chinese = chineseLine;
        return this;
    }

    protected override void OnFrame()
    {
        int chineseFirst = PlayerSettings.Of(SceneObject.Engine).ChineseFirst ? 1 : 0;
        if (chineseFirst == shown)
            return;
        if (!captured)
        {
            var e = Place(english);
            var c = Place(chinese);
            (upper, lower) = english.CanvasRect.Y <= chinese.CanvasRect.Y ? (e, c) : (c, e);
            captured = true;
        }
        shown = chineseFirst;
        Put(chineseFirst == 1 ? chinese : english, upper);
        Put(chineseFirst == 1 ? english : chinese, lower);
    }

    private static (Vector2, Vector2, Vector2, Vector2, float) Place(Text t) => (t.Anchor, t.Pivot, t.Offset, t.Size, t.FontSize);

    private static void Put(Text t, (Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size, float Font) place)
    {
        t.Anchor = place.Anchor;
        t.Pivot = place.Pivot;
        t.Offset = place.Offset;
        t.Size = place.Size;
        t.FontSize = place.Font;
    }
}
