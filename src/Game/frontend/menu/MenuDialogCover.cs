using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The dim cover of a menu dialog. Back from a level, the start-up image hands over to the first menu while
/// level selection is already open, so both are on: the cover then turns nearly opaque, and the first menu
/// (its buttons, its car on the turntable) no longer shows through. It already takes every click.
/// </summary>
public class MenuDialogCover : Component
{
    /// <summary>How opaque the cover gets while the first menu is on beneath it.</summary>
    public const float ShutAlpha = 0.94f;

    // ----- set in the scene -----
    public Panel cover = null!;
    public SceneObject firstMenu = null!;

    private Color open;

    protected override void OnWake() => open = cover.Color;

    protected override void OnFrame()
    {
        var wanted = firstMenu.ActiveSelf ? open with { A = MathF.Max(open.A, ShutAlpha) } : open;
        if (cover.Color != wanted)
            cover.Color = wanted;
    }
}
