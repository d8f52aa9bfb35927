using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The player's gun sight on the HUD: a reticle over the point where the next shot of the car in use goes
/// (where it meets the enemy the aim help leans it onto, or its path <see cref="range"/> metres out), turning
/// to the locked colour while the aim help holds a target, and a hit marker around it for a moment after a
/// shot of that car's gun damages an enemy. It shows while the level has guns (the FIRE button's object is on,
/// whether or not the touch buttons are hidden for the keys) and its HUD is shown; it is drawn in the GUI pass.
/// </summary>
public sealed class GunSight : Component
{
    /// <summary>Metres out along the shot's path the reticle sits when no target is led.</summary>
    public const float FreeRange = 150f;

    /// <summary>Seconds the hit marker shows after a hit.</summary>
    public const float HitMarkerSeconds = 0.35f;

    /// <summary>The reticle's side, and the hit marker's, as shares of the screen's height.</summary>
    public const float ReticleShare = 0.055f, HitMarkerShare = 0.085f;

    public GunHanddle[] guns = Array.Empty<GunHanddle>();

    /// <summary>The HUD's FIRE button: the sight shows while its object is on (the level has guns), drawn or not.</summary>
    public SceneObject? fireButton;

    public float range = FreeRange;

    private GunHanddle? lastGun;
    private int lastHits;
    private float hitLeft;
    private long workedOutFrame = -1;

    /// <summary>The reticle was drawn in the last GUI pass.</summary>
    public bool Shown { get; private set; }

    /// <summary>The reticle's centre in GUI pixels (origin top left), as last worked out.</summary>
    public Vector2 ScreenPoint { get; private set; }

    /// <summary>The reticle's square on the screen in GUI pixels, as last worked out (the labels keep off it).</summary>
    public Rect ReticleRect
    {
        get
        {
            float side = MathF.Round(SceneObject.Engine.Ui.ScreenHeight * ReticleShare);
            return new Rect(ScreenPoint.X - side * 0.5f, ScreenPoint.Y - side * 0.5f, side, side);
        }
    }

    /// <summary>The world point the reticle marks, as last worked out.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>The aim help holds a target: the reticle sits where the shot meets it.</summary>
    public bool OnTarget { get; private set; }

    /// <summary>The hit marker shows.</summary>
    public bool HitShowing => hitLeft > 0f;

    protected override void OnFrame()
    {
        // Hits are counted in game time, so the marker stands still with the game.
        var gun = InUse();
        int hits = gun?.weapon is { IsDestroyed: false } w ? w.Hits : 0;
        if (!ReferenceEquals(gun, lastGun))
            lastHits = hits;
        if (hits > lastHits)
            hitLeft = HitMarkerSeconds;
        else if (hitLeft > 0f)
            hitLeft = MathF.Max(0f, hitLeft - SceneObject.Engine.Clock.FrameSeconds);
        lastGun = gun;
        lastHits = hits;
    }

    // Hidden with the HUD (a pause, an end panel): it is not drawn, and the next showing works it out again.
    protected override void OnDeactivated()
    {
        Shown = false;
        workedOutFrame = -1;
    }

    protected override void OnGuiPass()
    {
        var engine = SceneObject.Engine;
        var gui = engine.Gui;
        WorkOutThisFrame();
        if (!Shown || gui.CurrentPass != GuiPass.Repaint)
            return;
        float h = engine.Ui.ScreenHeight;
        var p = ScreenPoint;
        gui.DrawTexture(ReticleRect, OnTarget ? Locked.Value : Free.Value);
        if (HitShowing)
        {
            float s = MathF.Round(h * HitMarkerShare);
            gui.DrawTexture(new Rect(p.X - s * 0.5f, p.Y - s * 0.5f, s, s), HitMark.Value);
        }
    }

    /// <summary>
    /// Works out where the reticle goes and whether it shows, once a frame, in the first GUI pass that asks (after
    /// the chase camera has moved in the late pass); whoever keeps things off the reticle asks in its own pass.
    /// </summary>
    public void WorkOutThisFrame()
    {
        var engine = SceneObject.Engine;
        if (workedOutFrame == engine.Clock.FrameCount)
            return;
        workedOutFrame = engine.Clock.FrameCount;
        // Hidden with the HUD, it shows nothing whoever asks.
        Shown = IsActiveAndEnabled && WorkOut(engine);
    }

    private bool WorkOut(GameEngine engine)
    {
        if (fireButton is { ActiveSelf: false } || InUse() is not { weapon: { IsDestroyed: false } weapon } || weapon.Current is not { } launcher)
            return false;
        var cam = engine.Rendering.MainCamera;
        if (cam is null)
            return false;
        AimPoint = launcher.AimPoint(weapon, range, out bool onTarget);
        OnTarget = onTarget;
        var v = cam.WorldToViewportPoint(AimPoint);
        if (v.Z <= 0f)
            return false;
        ScreenPoint = new Vector2(v.X * engine.Ui.ScreenWidth, (1f - v.Y) * engine.Ui.ScreenHeight);
        return true;
    }

    private GunHanddle? InUse()
    {
        for (int i = 0; i < guns.Length; i++)
        {
            if (guns[i] is { IsDestroyed: false } g && g.SceneObject.ActiveInHierarchy)
                return g;
        }
        return null;
    }

    // ----- art -----

    private static readonly Color FreeColor = new(0.75f, 1f, 0.8f, 0.95f);
    private static readonly Color LockedColor = new(1f, 0.45f, 0.2f, 1f);
    private static readonly Color HitColor = new(1f, 1f, 1f, 1f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    private static readonly Lazy<Texture2D> Free = new(() => Texture2D.Generate("gun sight", 64, 64, (u, v) => Reticle(u, v, FreeColor)));
    private static readonly Lazy<Texture2D> Locked = new(() => Texture2D.Generate("gun sight locked", 64, 64, (u, v) => Reticle(u, v, LockedColor)));
    private static readonly Lazy<Texture2D> HitMark = new(() => Texture2D.Generate("hit marker", 64, 64, HitPixel));

    /// <summary>A ring broken at the four points of the compass, with short ticks inward and a dot at the centre, edged dark so it reads on sky and on streets.</summary>
    private static Color Reticle(float u, float v, Color colour)
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        bool gap = MathF.Abs(x) < 0.07f || MathF.Abs(y) < 0.07f;
        bool ring = MathF.Abs(r - 0.4f) < 0.035f && !gap;
        bool tick = (MathF.Abs(x) < 0.025f && MathF.Abs(y) is > 0.2f and < 0.44f) || (MathF.Abs(y) < 0.025f && MathF.Abs(x) is > 0.2f and < 0.44f);
        bool dot = r < 0.045f;
        if (ring || tick || dot)
            return colour;
        bool edge = (MathF.Abs(r - 0.4f) < 0.06f && !gap) || r < 0.07f
            || (MathF.Abs(x) < 0.05f && MathF.Abs(y) is > 0.18f and < 0.46f) || (MathF.Abs(y) < 0.05f && MathF.Abs(x) is > 0.18f and < 0.46f);
        return edge ? Shade : Color.Clear;
    }

    /// <summary>Four short strokes on the diagonals, clear of the reticle's ring.</summary>
    private static Color HitPixel(float u, float v)
    {
        float x = MathF.Abs(u - 0.5f), y = MathF.Abs(v - 0.5f);
        float along = (x + y) * 0.70710678f, across = MathF.Abs(x - y) * 0.70710678f;
        if (along is > 0.3f and < 0.46f)
        {
            if (across < 0.03f)
                return HitColor;
            if (across < 0.055f)
                return Shade;
        }
        return Color.Clear;
    }
}
