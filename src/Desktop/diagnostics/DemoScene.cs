/*
 * Builds a small test scene in code and keeps it moving with a few components. Register hands
 * Build to the engine under BuildIndex, which Startup loads when the demo is asked for or no menu
 * scene is registered. Build creates camera, lights, boxes, water and explosion, then passes the
 * camera's humming AudioSource to BuildUi, whose slider and button act on that same source. After
 * that the nested components do the work: Spin, Waves and Boom run on each frame, and GuiCorner on
 * the GUI pass.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// The program's own little scene, for looking at the desktop side alone: lit boxes on a plane
/// (the red one at +x must show on the right, the blue one at +z ahead), a rewritten water patch,
/// a point light, an explosion, Chinese and English labels, a slider for the hum's volume, a
/// button that plays a sound and an immediate-mode button.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Lies clear of the indices 0 and 1 that Startup uses for the menu and level scenes, so all of
    /// them can be registered in one engine.
    /// </summary>
    public const int BuildIndex = 100;

    public static void Register(GameEngine engine) => engine.RegisterScene(BuildIndex, "desktop demo", Build);

    private static void Build(GameEngine engine)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0, 5, -10);
        // The camera stands at negative z and looks towards positive z, which is why +x must
        // appear on the right.
        cam.Transform.LookAt(new Vector3(0, 0.5f, 2));
        var hum = cam.AddComponent<AudioSource>();
        hum.Clip = ClipSynth.Hum("demo hum", 110f, 1f, 0.3f, 3f);
        // Looping sends the hum down the streaming path of AudioBridge, while the beep and the
        // boom are one-shots.
        hum.Loop = true;
        hum.Volume = 0.4f;
        hum.PlaysOnWake = true;

        var sun = new SceneObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Intensity = 0.85f;
        // The direction runs down, towards -x and +z, so the tops of the boxes and their sides
        // facing the camera are lit.
        sun.Transform.Rotation = Angles.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), Vector3.UnitY);

        // The slab is 0.1 thick and centred at -0.05, so its top lies at y = 0. The boxes are
        // placed at half their height to stand on it; the tower, 4 high, is centred at 2.
        Box("Ground", new Vector3(0, -0.05f, 5), new Vector3(40, 0.1f, 40), new Color(0.35f, 0.6f, 0.35f), isStatic: true);
        Box("Centre", new Vector3(0, 0.5f, 0), Vector3.One, Color.White, isStatic: true);
        Box("Right (+x)", new Vector3(4, 0.5f, 0), Vector3.One, new Color(0.9f, 0.15f, 0.15f), isStatic: true);
        Box("Ahead (+z)", new Vector3(0, 0.5f, 6), Vector3.One, new Color(0.15f, 0.35f, 0.9f), isStatic: true);
        Box("Tower", new Vector3(-6, 2f, 10), new Vector3(2, 4, 2), new Color(0.8f, 0.75f, 0.65f), isStatic: true);
        // Not static, because Spin changes its transform on every frame.
        var spinner = Box("Spinner (-x)", new Vector3(-4, 0.75f, 0), new Vector3(1, 1.5f, 1), new Color(0.95f, 0.85f, 0.1f), isStatic: false);
        spinner.AddComponent<Spin>();

        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(3, 1.5f, -1);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.55f, 0.2f);
        point.Intensity = 2f;
        // Reaches the red box, about 1.7 away, and the centre box, about 3.3 away, but not the
        // spinner, about 7.1 away.
        point.Range = 5f;

        var water = new SceneObject("Water");
        water.Transform.Position = new Vector3(7, 0.3f, 8);
        // The renderer has to be added before Waves.Build runs, since Build looks it up on the
        // same object and puts the mesh into it.
        water.AddComponent<MeshRenderer>().Material = new Material(new Color(0.2f, 0.45f, 0.75f));
        water.AddComponent<Waves>().Build(8f, 24);

        var boom = new SceneObject("Explosion");
        boom.Transform.Position = new Vector3(-2.5f, 1.2f, 4);
        var fx = boom.AddComponent<ParticleEffect>();
        fx.Kind = EffectKind.Explosion;
        fx.Loop = true;
        fx.Duration = 2f;
        fx.Size = 1.6f;
        fx.Count = 40;
        // Takes the effect's own duration, so the sound repeats at the same interval as the
        // explosion; change the length on fx alone.
        boom.AddComponent<Boom>().Every = fx.Duration;

        BuildUi(hum);
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 size, Color color, bool isStatic)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        // The scale serves as the edge lengths, which holds for a cube mesh of side 1.
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = new Material(color);
        r.IsStatic = isStatic;
        return go;
    }

    private static void BuildUi(AudioSource hum)
    {
        var canvasGo = new SceneObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;

        var ui = canvasGo.Transform;
        UiKit.Label(ui, "Title", "飞行汽车 · 桌面演示", 44, Color.White, TextAlign.TopLeft, 0, 0, 24, 16, 800, 60);
        UiKit.Label(ui, "Subtitle", "Flying Car desktop demo: red box +x (right), blue box +z (ahead)", 24, Color.White,
            TextAlign.TopLeft, 0, 0, 24, 74, 800, 40);

        var panel = UiKit.Box(ui, "Volume panel", new Color(0, 0, 0, 0.35f), 12);
        // The first two numbers choose the corner, with 0, 1 for bottom left, and the next two
        // shift from it. As y grows downwards, -24 lifts the panel off the bottom edge.
        panel.Place(0, 1, 24, -24, 400, 110);
        UiKit.Label(panel.Transform, "Volume label", "引擎音量 Volume", 26, Color.White, TextAlign.TopLeft, 0, 0, 16, 10, 370, 36);
        var slider = UiKit.Placed<Slider>(panel.Transform, "Volume", 0, 1, 24, -18, 350, 36);
        // Set before the handler is attached, so the slider shows the hum's starting volume
        // without writing it back.
        slider.Value = hum.Volume;
        slider.ValueChanged += v => hum.Volume = v;

        var button = UiKit.Button(ui, "Play", "播放声音 Play", "Play caption", 30, null);
        button.Place(1, 1, -24, -24, 260, 80);
        var beep = ClipSynth.Tone("demo beep", 0.35f, 660f, 990f);
        // Sits above the button: that one covers 24 to 104 from the bottom edge, and 112 leaves a
        // gap of 8.
        var clicks = UiKit.Label(ui, "Clicks", "点击 0 次", 22, Color.White, TextAlign.BottomRight, 1, 1, -24, -112, 260, 30);
        button.Click += () =>
        {
            hum.PlayOnce(beep);
            clicks.Content = $"点击 {button.ClickCount} 次";
        };

        canvasGo.AddComponent<GuiCorner>();
    }

    /// <summary>Turns its object about y, so dynamic renderers are seen moving.</summary>
    internal sealed class Spin : Component
    {
        /// <summary>
        /// Scaled by the frame's length, so the speed does not depend on the frame rate: at 60
        /// frames a second each step is 0.75.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(0, 45f * Clock.FrameSeconds, 0);
    }

    /// <summary>A square of water whose vertices and normals are rewritten every frame.</summary>
    internal sealed class Waves : Component
    {
        private Mesh? mesh;
        private int side;
        private float size;

        public void Build(float size, int cells)
        {
            this.size = size;
            // A row of cells has one more vertex than cells: 24 cells give 25 a side and 625 in
            // all. At least one cell is needed, as OnFrame divides by side - 1.
            side = cells + 1;
            mesh = Primitives.Plane(size, size, cells, cells, "demo water");
            GetComponent<MeshRenderer>()!.Mesh = mesh;
        }

        protected override void OnFrame()
        {
            if (mesh is null)
                return;
            float t = Clock.Seconds;
            var v = mesh.Vertices;
            var n = mesh.Normals;
            float step = size / (side - 1);
            for (int z = 0; z < side; z++)
            {
                for (int x = 0; x < side; x++)
                {
                    float px = x * step, pz = z * step;
                    // Two sine waves, one along each axis, add up to a height between -0.25 and
                    // 0.25. With the water object at y = 0.3, the surface stays above the ground.
                    float h = 0.15f * MathF.Sin(px * 1.3f + t * 2f) + 0.1f * MathF.Sin(pz * 1.7f + t * 1.3f);
                    // These are the slopes of h along x and z. A surface y = h(x, z) has the
                    // normal (-dx, 1, -dz), so a change to the wave formula must be carried over
                    // here or the lighting will not match the shape.
                    float dx = 0.15f * 1.3f * MathF.Cos(px * 1.3f + t * 2f);
                    float dz = 0.1f * 1.7f * MathF.Cos(pz * 1.7f + t * 1.3f);
                    // Vertices are taken row by row along x: x = 3, z = 2 is number 53. Only Y is
                    // written, so the grid positions stay as Primitives.Plane made them.
                    int i = z * side + x;
                    v[i].Y = h;
                    n[i] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                }
            }
            // The arrays were edited in place, so the mesh has to be told that its contents
            // changed.
            mesh.MarkChanged();
        }
    }

    /// <summary>A free-standing one-shot at its object each time the looping explosion starts over.</summary>
    internal sealed class Boom : Component
    {
        private static readonly AudioClip Sound = ClipSynth.Noise("demo boom", 0.8f);
        /// <summary>
        /// Starts at zero, so the first sound comes on the first frame.
        /// </summary>
        private float next;

        public float Every { get; set; } = 2f;

        protected override void OnFrame()
        {
            if (Clock.Seconds < next)
                return;
            // Counted from the current time and not from the missed moment, so a long stall is
            // followed by one sound, not a burst.
            next = Clock.Seconds + Every;
            AudioSource.PlayOnceAt(Sound, Transform.Position, 0.6f);
        }
    }

    /// <summary>An immediate-mode button in the top right corner, drawn through the GUI command list.</summary>
    internal sealed class GuiCorner : Component
    {
        private int presses;
        private string caption = "GUI 按钮 0";

        protected override void OnGuiPass()
        {
            // The 200 is the button's width of 184 plus a margin of 16. Reading the screen width
            // on each pass keeps it in the corner when the window is resized.
            var r = new Rect(Screen.Width - 200, 16, 184, 48);
            if (Gui.Button(r, caption))
                caption = $"GUI 按钮 {++presses}";
        }
    }
}
