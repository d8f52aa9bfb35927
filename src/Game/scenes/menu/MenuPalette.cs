/*
 * Fixed colours that the MenuScene builders and MenuDesktopSettings put on panels, labels and
 * buttons. The buttons take them in pairs, one at rest and one while pressed, such as Orange with
 * OrangeDark. A change here shows wherever the colour is used.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The menu's colours.</summary>
internal static class Palette
{
    public static readonly Color Navy = Color.FromHex("#10213fee");
    public static readonly Color NavyLight = Color.FromHex("#1c3560");
    /// <summary>
    /// Rest colour of the covers made by DialogCover; MenuDialogCover raises its alpha to at least
    /// 0.94 while the first menu is active.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.04f, 0.1f, 0.62f);
    public static readonly Color Orange = Color.FromHex("#ff8a00");
    public static readonly Color OrangeDark = Color.FromHex("#c86400");
    public static readonly Color Teal = Color.FromHex("#139fb3");
    public static readonly Color TealDark = Color.FromHex("#0b6f7e");
    public static readonly Color Blue = Color.FromHex("#1e7fe0");
    public static readonly Color BlueDark = Color.FromHex("#1458a0");
    public static readonly Color Green = Color.FromHex("#2eb85c");
    public static readonly Color GreenDark = Color.FromHex("#1f8040");
    public static readonly Color Red = Color.FromHex("#d64541");
    public static readonly Color RedDark = Color.FromHex("#962c29");
    public static readonly Color Slate = Color.FromHex("#6f7d8f");
    /// <summary>
    /// Rest colour of a switch that is off, with the lighter Slate for the press, so this pair runs
    /// the other way round.
    /// </summary>
    public static readonly Color SlateDark = Color.FromHex("#4a5566");
    public static readonly Color Locked = Color.FromHex("#27324df2");
    public static readonly Color Gold = Color.FromHex("#ffd040");
    public static readonly Color Text = Color.White;
    public static readonly Color Muted = Color.FromHex("#b8c7e0");
    public static readonly Color Warning = Color.FromHex("#ff6b5e");
}
