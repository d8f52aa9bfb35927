using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;
using Xunit;
using Color = FlyingCar.Engine.Color;

namespace FlyingCar.Tests.Desktop;

/// <summary>A test that opens a real window: skipped unless FLYINGCAR_WINDOW_TESTS=1 (CI sets it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Variable = "FLYINGCAR_WINDOW_TESTS";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"opens a window: run with {Variable}=1 under xvfb-run";
    }
}

[Trait("Category", "Window")]
public class WindowTests
{
    private const int Width = 1280, Height = 720;

    // One window per process and its GL context belongs to this thread: everything happens in one test.
    [WindowFact]
    public void Demo_and_level_draw_the_right_way_round_and_without_allocating()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "Flying Car window test");
        Assert.True(Raylib.IsWindowReady(), "no window under this display");
        // Each run gets data folders of its own, so settings left by an earlier run change nothing.
        string demoData = FreshDataFolder("demo");
        string levelData = FreshDataFolder("level");
        string scaledData = FreshDataFolder("scaled");
        try
        {
            ChunksDrawEveryTriangle();
            DemoInAWindow(demoData);
            LevelInAWindow(levelData);
            ScaledWorldWindowChecks.LevelAtEachStep(scaledData, Width, Height);
        }
        finally
        {
            Raylib.CloseWindow();
            DeleteFolder(demoData);
            DeleteFolder(levelData);
            DeleteFolder(scaledData);
        }
    }

    private static string FreshDataFolder(string what) =>
        Path.Combine(Path.GetTempPath(), $"flyingcar-window-test-{what}-{Guid.NewGuid():N}");

    private static void DeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// A merged chunk drawn as uploaded: a square of four corners and two triangles, in red, fills both its halves.
    /// Drawn from its corners alone (not through its indices) the four corners make one triangle and half of it is missing.
    /// </summary>
    private static unsafe void ChunksDrawEveryTriangle()
    {
        Vector3[] corners = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uvs = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY];
        byte[] red = [230, 20, 20, 255, 230, 20, 20, 255, 230, 20, 20, 255, 230, 20, 20, 255];
        var mesh = new MeshChunk(new Vector3(-1, -1, 0), new Vector3(1, 1, 0), corners, normals, uvs, red, [0, 1, 2, 0, 2, 3]).Upload();
        var material = Raylib.LoadMaterialDefault();
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, -2.5f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                // Either side of the square's diagonal, a little way in from its corners.
                int cx = image.Width / 2, cy = image.Height / 2, d = image.Height / 6;
                foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(cx - d, cy - d), (cx + d, cy + d), (cx - d, cy + d), (cx + d, cy - d)])
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    Assert.True(c.R > 170 && c.G < 80 && c.B < 80, $"the chunk's square is not drawn at ({x}, {y}): {c.R},{c.G},{c.B}");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadMesh(mesh);
            Raylib.MemFree(material.Maps);
        }
    }

    private static void DemoInAWindow(string data)
    {
        using var engine = new GameEngine(new EngineOptions { DataDirectory = data });
        DemoScene.Register(engine);
        engine.LoadSceneNow(DemoScene.BuildIndex);
        // Switched off from the start, so nothing draws it: the scene's load still puts its mesh on the GPU.
        var heldBack = new SceneObject("Held back");
        heldBack.Transform.Position = new Vector3(0f, 0.5f, 2f);
        var heldMesh = Primitives.Box(new Vector3(0.3f), "held back");
        heldBack.AddComponent<MeshRenderer>().Mesh = heldMesh;
        heldBack.SetActive(false);
        using var loop = new EngineLoop(engine, audioReady: false);
        // The pictures below are compared pixel for pixel: the world at full size throughout (ScaledWorldWindowChecks).
        PlayerSettings.Of(engine).Set(Settings.DynamicResolution, 0);

        void Frame()
        {
            loop.Update(1f / 60f);
            Raylib.BeginDrawing();
            loop.Draw(Width, Height);
            Raylib.EndDrawing();
        }

        for (int i = 0; i < 120; i++)
            Frame();
        long perFrame = Allocations.Least(() =>
        {
            for (int i = 0; i < 120; i++)
                Frame();
        }) / 120;
        Assert.True(perFrame == 0, $"{perFrame} managed bytes allocated per drawn frame");

        Assert.True(loop.World.StaticRebuilds == 1, $"static geometry rebuilt {loop.World.StaticRebuilds} times");

        // The red box stands at +x and must show right of centre, the yellow one at -x left of it.
        var (redLeft, redRight, yellowLeft, yellowRight) = Shot(loop);
        Assert.True(redRight > 500 && redLeft < redRight / 10, $"red box pixels left {redLeft}, right {redRight}");
        Assert.True(yellowLeft > 500 && yellowRight < yellowLeft / 10, $"yellow box pixels left {yellowLeft}, right {yellowRight}");

        // The start's warm-up draws into the back buffer between frames, stopped after any number of its kinds
        // (when the engine is ready): the next frame must come out the same, pixel for pixel, as one drawn without
        // it (no drawing state of its own left behind, the 3D view closed whenever it stops).
        byte[] plain = ScreenOf(loop);
        var (warmShader, warmFont) = EngineLoop.PrepareDrawing(engineReady: () => false);
        try
        {
            foreach (int stopAfter in (int[])[0, 1, 3, 4, 5, 8, 9, DrawingWarmUp.Kinds])
            {
                int asked = 0;
                int drawn = DrawingWarmUp.Run(warmShader, warmFont, Width, Height, () => asked++ >= stopAfter);
                Assert.True(drawn <= stopAfter, $"{drawn} kinds drawn after being told to stop after {stopAfter}");
                byte[] warmed = ScreenOf(loop);
                Assert.True(plain.AsSpan().SequenceEqual(warmed), $"the drawing warm-up stopped after {stopAfter} changed the next frame");
            }
            Assert.Equal(DrawingWarmUp.Kinds, DrawingWarmUp.Run(warmShader, warmFont, Width, Height, () => false));
        }
        finally
        {
            warmFont.Dispose();
            warmShader.Dispose();
        }

        // The moving boxes drawn in a batch come out as they do drawn one by one (a few edge pixels aside, where
        // two surfaces meet and the order of drawing picks one): their place, tint, light and faces.
        loop.Update(1f / 60f);
        loop.World.Batching = false;
        byte[] single = ScreenOf(loop);
        loop.World.Batching = true;
        byte[] batched = ScreenOf(loop);
        Assert.True(loop.World.Batched > 0, "nothing was drawn in a batch");
        int differing = 0;
        for (int i = 0; i + 3 < single.Length; i += 4)
            if (Math.Abs(single[i] - batched[i]) > 3 || Math.Abs(single[i + 1] - batched[i + 1]) > 3 || Math.Abs(single[i + 2] - batched[i + 2]) > 3)
                differing++;
        Assert.True(differing <= Width * Height / 2000, $"{differing} pixels differ between the batched frame and the one drawn one by one");

        // A "static" box recoloured anyway is merged again; a moving box made static joins the merge, still drawn.
        engine.FindByName("Right (+x)")!.GetComponent<MeshRenderer>()!.Material.Color = new Color(0.1f, 0.1f, 0.9f);
        engine.FindByName("Spinner (-x)")!.GetComponent<MeshRenderer>()!.IsStatic = true;
        var after = Shot(loop);
        Assert.Equal(2, loop.World.StaticRebuilds);
        Assert.True(after.RedRight < 50, $"the recoloured box still shows red ({after.RedRight} pixels)");
        Assert.True(after.YellowLeft > 500, $"the box made static vanished ({after.YellowLeft} yellow pixels)");

        // A static box that only joins is merged on its own: nothing merged before is done again, and it shows.
        // (The spinner turns, so while static it is merged again every frame: it goes back to moving first.)
        engine.FindByName("Spinner (-x)")!.GetComponent<MeshRenderer>()!.IsStatic = false;
        Shot(loop);
        int rebuilds = loop.World.StaticRebuilds;
        var joining = new SceneObject("Joining red box");
        joining.Transform.Position = new Vector3(-2f, 0.5f, 0f);
        var joiner = joining.AddComponent<MeshRenderer>();
        joiner.Mesh = Primitives.Cube;
        joiner.Material = new FlyingCar.Engine.Material(new Color(0.9f, 0.15f, 0.15f));
        joiner.IsStatic = true;
        int additions = loop.World.StaticAdditions;
        var joined = Shot(loop);
        Assert.Equal(rebuilds, loop.World.StaticRebuilds);
        Assert.Equal(additions + 1, loop.World.StaticAdditions);
        Assert.True(joined.RedLeft > 300, $"the box that joined the static set is not drawn ({joined.RedLeft} red pixels)");

        // The mesh nobody drew went up with the scene and stays there past the cache's sweep of unused meshes,
        // so switching its object on uploads nothing.
        Assert.IsType<GpuMesh>(heldMesh.BackendHandle);
        for (int i = 0; i < 1000; i++) // the cache sweeps every 600 frames
            Frame();
        Assert.IsType<GpuMesh>(heldMesh.BackendHandle);
        int meshes = loop.World.Cache.MeshCount;
        heldBack.SetActive(true);
        Frame();
        Assert.Equal(meshes, loop.World.Cache.MeshCount);
    }

    // The game's own level: drawing it allocates nothing either (what the game allocates is its business).
    private static void LevelInAWindow(string data)
    {
        var options = new DesktopOptions { Level = 1, DataDir = data };
        using var engine = Startup.CreateEngine(options, data);
        Startup.LoadFirstScene(engine, options);
        using var loop = new EngineLoop(engine, audioReady: false);
        PlayerSettings.Of(engine).Set(Settings.DynamicResolution, 0);
        long DrawnFrames(int frames)
        {
            long drawBytes = 0;
            for (int i = 0; i < frames; i++)
            {
                loop.Update(1f / 60f);
                Raylib.BeginDrawing();
                long before = GC.GetAllocatedBytesForCurrentThread();
                loop.Draw(Width, Height);
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Raylib.EndDrawing();
            }
            return drawBytes;
        }

        DrawnFrames(120);
        long drawBytes = Allocations.Least(() => DrawnFrames(120));
        Assert.True(loop.World.DrawCalls > 10, $"only {loop.World.DrawCalls} draws in the level");
        Assert.True(drawBytes == 0, $"drawing the level allocated {drawBytes / 120} bytes a frame");

        // The comfort settings change the picture from the next frame and allocate nothing either; the frame
        // counter darkens the top right corner with its backing.
        int darkBefore = DarkInTopRightCorner(ScreenOf(loop));
        var settings = PlayerSettings.Of(engine);
        foreach (var setting in new[] { Settings.FrameCounter, Settings.LessFlashing, Settings.ColourBlindMarks })
            settings.Set(setting, 1);
        DrawnFrames(30);
        long comfortBytes = Allocations.Least(() => DrawnFrames(120));
        Assert.True(comfortBytes == 0, $"drawing the level with the comfort settings allocated {comfortBytes / 120} bytes a frame");
        int darkAfter = DarkInTopRightCorner(ScreenOf(loop));
        Assert.True(darkAfter > darkBefore + 200, $"no frame counter in the top right corner ({darkBefore} dark pixels, then {darkAfter})");
        HudLayerDrawsAsDirectly(loop, engine);
    }

    /// <summary>
    /// The HUD drawn from its cached layer looks as its widgets drawn one by one (within the rounding of the layer's 8
    /// bits), and a change of a cached widget shows in the very next frame.
    /// </summary>
    private static void HudLayerDrawsAsDirectly(EngineLoop loop, GameEngine engine)
    {
        // The frame counter (drawn over the HUD) reads another rate in every frame.
        PlayerSettings.Of(engine).Set(Settings.FrameCounter, 0);
        // Nothing moves between these frames (no update): every widget settles into the layer.
        for (int i = 0; i <= HudPlan.SettleFrames; i++)
            ScreenOf(loop);
        Assert.True(loop.Ui.Plan.CachedCount >= 5, $"only {loop.Ui.Plan.CachedCount} widgets in the layer");
        SameAsDirect(loop, "the settled HUD");

        // A cached panel, then a cached text changed, one at a time: each shows at once, and the frame still matches
        // a direct one. (Together, the text's change alone would build the layer again, the panel's new colour too.)
        var order = engine.Ui.CollectDrawOrder();
        Text? text = null;
        Panel? panel = null;
        for (int i = 0; i < order.Count; i++)
        {
            if (!loop.Ui.Plan.IsCached(i))
                continue;
            if (order[i] is Text { Chars.Length: > 3 } t && text is null)
                text = t;
            else if (order[i] is Panel { Color.A: > 0.2f } p && panel is null)
                panel = p;
        }
        Assert.True(text is not null && panel is not null, "no cached text or panel in the level's HUD");
        var changes = new (string What, Action Change)[]
        {
            ("a panel's colour", () => panel.Color = new Color(0.9f, 0.8f, 0.1f, panel.Color.A)),
            ("a text's words", () => text.Content = "HUD LAYER TEST"),
            ("a text's colour", () => text.Color = new Color(1f, 0.1f, 0.1f, 1f)),
        };
        foreach (var (what, change) in changes)
        {
            // The widget changed before settles back into the layer first.
            for (int i = 0; i <= HudPlan.SettleFrames; i++)
                ScreenOf(loop);
            var before = ScreenOf(loop);
            long builds = loop.Ui.Layer.Builds;
            change();
            var after = SameAsDirect(loop, $"the HUD after {what} changed");
            Assert.True(loop.Ui.Layer.Builds > builds, $"the layer was not built again after {what} changed");
            int changed = 0;
            for (int i = 0; i < before.Length; i += 4)
                if (Math.Abs(before[i] - after[i]) + Math.Abs(before[i + 1] - after[i + 1]) + Math.Abs(before[i + 2] - after[i + 2]) > 30)
                    changed++;
            Assert.True(changed > 100, $"only {changed} pixels changed in the frame after {what} did");
        }
    }

    /// <summary>Draws a frame from the layer and the same frame directly: they differ by at most 2 levels in any pixel. Gives the first.</summary>
    private static byte[] SameAsDirect(EngineLoop loop, string what)
    {
        var cached = ScreenOf(loop);
        loop.Ui.CacheLayers = false;
        // Twice: a round button's picture not drawn for a while was let go, and it comes back in the second frame
        // it is drawn (the first draws it from its shapes).
        ScreenOf(loop);
        var direct = ScreenOf(loop);
        loop.Ui.CacheLayers = true;
        int worst = 0, differing = 0, at = -1;
        for (int i = 0; i < cached.Length; i++)
        {
            if ((i & 3) == 3)
                continue;
            int d = Math.Abs(cached[i] - direct[i]);
            if (d > 0)
                differing++;
            if (d > worst)
                (worst, at) = (d, i / 4);
        }
        Assert.True(worst <= 2, $"{what}: drawn from the layer it differs from drawing it directly by {worst} levels at ({at % Width}, {at / Width}); {differing} channel values differ");
        return cached;
    }

    /// <summary>Dark pixels in the top right corner, where the frame counter goes.</summary>
    private static int DarkInTopRightCorner(byte[] rgba)
    {
        int dark = 0;
        for (int y = 2; y < 30; y++)
            for (int x = Width - 90; x < Width - 2; x++)
            {
                int i = (y * Width + x) * 4;
                if (rgba[i] < 60 && rgba[i + 1] < 60 && rgba[i + 2] < 60)
                    dark++;
            }
        return dark;
    }

    private static (int RedLeft, int RedRight, int YellowLeft, int YellowRight) Shot(EngineLoop loop)
    {
        loop.Update(1f / 60f);
        var image = Grab(loop);
        try
        {
            var (redLeft, redRight) = CountHalves(image, c => c.R > 170 && c.G < 80 && c.B < 80);
            var (yellowLeft, yellowRight) = CountHalves(image, c => c.R > 150 && c.G > 130 && c.B < 60);
            return (redLeft, redRight, yellowLeft, yellowRight);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels of one frame drawn from the engine as it is (no update).</summary>
    private static unsafe byte[] ScreenOf(EngineLoop loop)
    {
        var image = Grab(loop);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Draws one frame of the engine as it is and reads it back from the screen (the caller unloads it).</summary>
    private static Raylib_cs.Image Grab(EngineLoop loop)
    {
        Raylib.BeginDrawing();
        loop.Draw(Width, Height);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    private static unsafe (int Left, int Right) CountHalves(Raylib_cs.Image image, Func<Raylib_cs.Color, bool> match)
    {
        int left = 0, right = 0;
        for (int y = 100; y < image.Height - 150; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (!match(c))
                    continue;
                if (x < image.Width / 2)
                    left++;
                else
                    right++;
            }
        }
        return (left, right);
    }
}
