using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The chase HUD's radar: the level radar's face, heading up round the car in use, with a mark of its own for
/// each kind of enemy still alive (cars round and red, helicopters diamond and blue, tanks square and yellow)
/// and a hollow white circle for each ring still to pass. It sits low in the middle of the screen.
/// </summary>
public sealed class ChaseRadar : Component
{
    /// <summary>How far the radar's edge reaches, in world units.</summary>
    public const float Range = 500f;

    /// <summary>The radar's width as a share of the screen width.</summary>
    public const float WidthShare = 15f / 130f;

    public PlayerCarRig? rig;
    public List<ChaseTarget> enemies = new();
    public List<SceneObject> rings = new();

    /// <summary>The radar's face on the screen, in GUI pixels.</summary>
    public Rect Face { get; private set; }

    protected override void OnGuiPass()
    {
        // The object's own engine, taken once for the whole pass: no current-engine look-up per mark.
        var engine = SceneObject.Engine;
        var gui = engine.Gui;
        float w = (int)engine.Ui.ScreenWidth, h = (int)engine.Ui.ScreenHeight;
        float size = w * WidthShare;
        var centre = new Vector2(w * 0.5f, h - 0.012f * h - size * 0.5f);
        Face = new Rect(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size);
        gui.DrawTexture(Face, RadarArt.Face);
        // Only the repaint pass's drawing is kept, so the marks are worked out in that pass alone.
        if (rig == null || gui.CurrentPass != GuiPass.Repaint)
            return;
        var car = rig.Active;
        if (car == null || car.IsDestroyed)
            return;
        float scale = size * 0.5f / Range;
        var frame = new Radar.BlipFrame(car.Transform.Position, Transform.YawOf(car.Transform.Rotation), scale, size);
        float side = MathF.Max(6f, w * 0.01f);
        for (int i = 0; i < rings.Count; i++)
        {
            var r = rings[i];
            if (r.ActiveSelf && !r.IsDestroyed)
                Mark(gui, frame, centre, r.Transform.Position, size, side * 1.3f, ChaseArt.RingMark);
        }
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsDestroyed || e.IsDead || !e.SceneObject.ActiveInHierarchy)
                continue;
            Mark(gui, frame, centre, e.Transform.Position, size, side * (e.kind == ChaseKind.Car ? 1f : 1.3f), ChaseArt.MarkOf(e.kind));
        }
    }

    private static void Mark(GuiSystem gui, in Radar.BlipFrame frame, Vector2 centre, Vector3 target, float size, float side, Texture2D mark)
    {
        if (!frame.Offset(target, out float x, out float y))
            return;
        // Keep the mark on the face: the face is round, the range square's corners are left out.
        if (x * x + y * y > size * size * 0.25f)
            return;
        gui.DrawTexture(new Rect(centre.X + x - side * 0.5f, centre.Y + y - side * 0.5f, side, side), mark);
    }
}
