/*
 * Compares the cost of the engine and renderer with a hand-written raylib loop drawing the same
 * scene. Run alternates RunProgram and RunBare for two rounds, pools each side's frames with
 * Combine and prints the table and the ratio. Both sides take their geometry and motion from
 * CityBlock, Waves and CarPose, and both are timed by Measure, which calls a drawing callback and
 * ends the frame itself. Colours, fog, light and car sizes are written out once for each side, so
 * a change to one must be made to the other or the comparison stops being fair. An open raylib
 * window is needed throughout.
 */
using System.Diagnostics;
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;
using Color = FlyingCar.Engine.Color;
using EngineMesh = FlyingCar.Engine.Mesh;
using Material = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = FlyingCar.Engine.Transform;

namespace FlyingCar.Diagnostics;

/// <summary>
/// Measures drawing: a city block of 600 buildings, a ground, a 100x100-vertex water mesh rewritten
/// every frame and 15 moving cars, drawn once through the engine and this program's renderer and
/// once by a bare raylib loop holding the same geometry (buildings merged into one mesh, the
/// water refreshed with UpdateMeshBuffer, the cars drawn one by one) with the same shader.
/// Prints medians of whole-frame times and of managed bytes allocated per frame.
/// </summary>
internal static unsafe class DrawBench
{
    /// <summary>
    /// Laid out by CityBlock as 30 columns by 20 rows.
    /// </summary>
    public const int Buildings = 600;
    public const int Cars = 15;

    // The bench runs its own engine with this scene alone.
    private const int BuildIndex = 0;
    /// <summary>
    /// Vertices along one side, so the plane is asked for one cell fewer, 99, and has 100 * 100 =
    /// 10,000 vertices.
    /// </summary>
    public const int WaterSide = 100;
    internal const int WarmUpFrames = 60;
    private const int MeasuredFrames = 400;
    /// <summary>
    /// Simulated seconds per frame, fixed so that the motion does not depend on how fast either
    /// side draws.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// These two names are also the keys by which Run sorts the results into sides before combining
    /// them.
    /// </summary>
    private const string ProgramName = "program renderer";
    private const string BareName = "bare raylib loop";

    /// <summary>
    /// Ms and Bytes hold one entry per measured frame, at the same index. DrawCalls is a single
    /// count, that of the last frame drawn.
    /// </summary>
    internal sealed record Result(string Name, double[] Ms, long[] Bytes, int DrawCalls)
    {
        public double MedianMs => Percentile(Ms, 0.5);
        public double P90Ms => Percentile(Ms, 0.9);
        public long MedianBytes => (long)Percentile(Bytes.Select(b => (double)b).ToArray(), 0.5);
        public long MaxBytes => Bytes.Max();
    }

    /// <summary>
    /// Nearest-rank value with no interpolation; needs at least one value. With the 800 frames of
    /// two default rounds, q = 0.5 picks sorted[400] and q = 0.9 picks sorted[720].
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        // Sorts a copy, since the caller's array is in frame order and belongs to a Result.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // The Min keeps q = 1 on the last element instead of one past it.
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    /// <summary>
    /// Pools the frames of all runs, so the percentiles are taken over every frame and not averaged
    /// from each run's own. The list must not be empty: the name comes from the first run and the
    /// draw count from the last.
    /// </summary>
    internal static Result Combine(List<Result> runs) =>
        new(runs[0].Name, runs.SelectMany(r => r.Ms).ToArray(), runs.SelectMany(r => r.Bytes).ToArray(), runs[^1].DrawCalls);

    /// <summary>With --screenshot, each run's last frame is kept beside it: shot-program.png, shot-bare.png.</summary>
    private static string? Shot(DesktopOptions options, string suffix) =>
        options.ScreenshotPath is { } p ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(p))!, Path.GetFileNameWithoutExtension(p) + "-" + suffix + ".png") : null;

    public static int Run(DesktopWindow window, DesktopOptions options, TextWriter output, CancellationToken stop, FinalSaves _)
    {
        int frames = options.Frames ?? MeasuredFrames;
        output.WriteLine($"draw bench: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Buildings} buildings, " +
                         $"{WaterSide}x{WaterSide} water rewritten every frame, {Cars} cars; {frames} frames after {WarmUpFrames} warm-up");
        // Two rounds each, alternating, so warming up and clock changes do not favour either.
        var runs = new List<Result>();
        for (int round = 0; round < 2; round++)
        {
            // Pictures are taken only in the second round, so each side writes its file once.
            runs.Add(RunProgram(frames, window.AudioReady, round == 1 ? Shot(options, "program") : null, stop));
            runs.Add(RunBare(frames, round == 1 ? Shot(options, "bare") : null, stop));
        }
        var program = Combine(runs.Where(r => r.Name == ProgramName).ToList());
        var bare = Combine(runs.Where(r => r.Name == BareName).ToList());
        output.WriteLine($"{"",-22}{"median ms",10}{"p90 ms",9}{"B/frame median",16}{"B/frame max",13}{"draws",7}");
        foreach (var r in new[] { program, bare })
            output.WriteLine($"{r.Name,-22}{r.MedianMs,10:0.00}{r.P90Ms,9:0.00}{r.MedianBytes,16}{r.MaxBytes,13}{r.DrawCalls,7}");
        // Above 1 the program's renderer is the slower: medians of 3 ms and 2 ms print 1.50x.
        output.WriteLine($"program / bare: {program.MedianMs / bare.MedianMs:0.00}x");
        return 0;
    }

    // ----- the scene, shared by both runs -----

    private readonly record struct Building(Vector3 Position, Vector3 Size, Color Color);

    /// <summary>
    /// The fixed seed gives both sides the same city. The random numbers are drawn in the order
    /// width, height, depth, grey, so adding or moving a draw changes every building after it.
    /// </summary>
    private static Building[] CityBlock()
    {
        var rng = new Random(42);
        var list = new Building[Buildings];
        for (int i = 0; i < Buildings; i++)
        {
            // Column and row in the grid: i = 31 gives gx = 1 and gz = 1, which puts the building
            // at x = -168, z = 32.
            int gx = i % 30, gz = i / 30;
            var size = new Vector3(6 + rng.NextSingle() * 4, 8 + rng.NextSingle() * 50, 6 + rng.NextSingle() * 4);
            // Half the height as Y stands the box on y = 0, which is also the top of the ground
            // slab: centre -0.1, thickness 0.2.
            var pos = new Vector3(-180 + gx * 12, size.Y / 2, 20 + gz * 12);
            float g = 0.55f + rng.NextSingle() * 0.35f;
            list[i] = new Building(pos, size, new Color(g, g * 0.97f, g * 0.92f));
        }
        return list;
    }

    private static readonly Vector3 WaterOrigin = new(0, 0.2f, -110);
    private const float WaterSize = 200f;

    /// <summary>Heights and normals of the water at time <paramref name="t"/>, the same work in both runs.</summary>
    private static void Waves(Vector3[] v, Vector3[] n, float t)
    {
        // Only Y and the normals are written. X and Z stay as built, so each frame is worked out
        // from the same grid and nothing drifts.
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X, z = v[i].Z;
            float a = x * 0.11f + t * 1.7f, b = z * 0.07f + t * 1.1f;
            v[i].Y = 0.6f * MathF.Sin(a) + 0.4f * MathF.Sin(b);
            // The normal of a height field is (-dY/dx, 1, -dY/dz), normalised. The factors 0.11
            // and 0.07 come from differentiating the two sines, so they must follow any change to
            // a and b.
            n[i] = Vector3.Normalize(new Vector3(-0.6f * 0.11f * MathF.Cos(a), 1f, -0.4f * 0.07f * MathF.Cos(b)));
        }
    }

    /// <summary>Cars drive along the waterfront, every third one flying above the road.</summary>
    private static Matrix4x4 CarPose(int i, float t)
    {
        // Each car runs at its own speed, 14 + i metres a second, and wraps after 300 m, so x
        // stays from -150 up to 150. Car 2 starts at -110 and moves at 16.
        float x = -150f + (t * (14f + i) + i * 20f) % 300f;
        var pos = new Vector3(x, i % 3 == 0 ? 12f : 0.6f, 6f + (i % 2) * 5f);
        // Row-vector order: the quarter turn comes first and lays the car's 4 m length along its
        // direction of travel, then it is moved into place. Swapped, the turn would swing the
        // position round the origin.
        return Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(pos);
    }

    private static readonly Vector3 Eye = new(-40, 45, -150);
    private static readonly Vector3 LookAt = new(0, 0, 40);
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    // ----- run 1: the engine and this program's renderer -----

    private sealed class BenchMotion : Component
    {
        public EngineMesh? Water;
        public readonly List<Transform> Cars = [];

        /// <summary>
        /// Moves the scene by the engine's clock, using the same Waves and CarPose as the bare
        /// loop.
        /// </summary>
        protected override void OnFrame()
        {
            float t = Clock.Seconds;
            if (Water is not null)
            {
                Waves(Water.Vertices, Water.Normals, t);
                // The vertex and normal arrays are rewritten in place, so the mesh object itself
                // stays the same and has to be told that its contents changed.
                Water.MarkChanged();
            }
            for (int i = 0; i < Cars.Count; i++)
            {
                // The pose has no scale, so the scale part is dropped and only rotation and
                // position reach the transform.
                Matrix4x4.Decompose(CarPose(i, t), out _, out var rot, out var pos);
                Cars[i].Position = pos;
                Cars[i].Rotation = rot;
            }
        }
    }

    /// <summary>A bench scene's fog, its camera (60 degrees, 1000 m) at <paramref name="eye"/> and its sun.</summary>
    internal static void CameraAndSun(GameEngine engine, float fogDensity, Vector3 eye, Vector3 lookAt, Vector3 sunDirection)
    {
        var s = engine.Rendering.Settings;
        s.Fog = true;
        s.FogDensity = fogDensity;

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.FarClip = 1000;
        cam.Transform.Position = eye;
        cam.Transform.LookAt(lookAt);

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.85f;
        // The light's direction is given as a rotation looking along sunDirection with Y as up, so
        // the direction must not be vertical.
        sun.Transform.Rotation = Angles.LookRotation(sunDirection, Vector3.UnitY);
    }

    /// <summary>
    /// Builds the engine's side of the scene. Buildings and ground are marked static; the water,
    /// which changes shape, and the cars, which move, are not.
    /// </summary>
    private static void BuildScene(GameEngine engine)
    {
        CameraAndSun(engine, 0.0025f, Eye, LookAt, SunDirection);

        // One cube mesh serves the buildings and the ground, sized by each transform's scale,
        // while each building has a material of its own for its colour.
        var unit = Primitives.Cube;
        foreach (var b in CityBlock())
        {
            var go = new SceneObject("Building");
            go.Transform.Position = b.Position;
            go.Transform.LocalScale = b.Size;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = unit;
            r.Material = new FlyingCar.Engine.Material(b.Color);
            r.IsStatic = true;
        }
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 100);
        ground.Transform.LocalScale = new Vector3(420, 0.2f, 260);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = unit;
        gr.Material = new FlyingCar.Engine.Material(new Color(0.35f, 0.55f, 0.32f));
        gr.IsStatic = true;

        var motion = new SceneObject("Motion").AddComponent<BenchMotion>();
        var waterGo = new SceneObject("Water");
        waterGo.Transform.Position = WaterOrigin;
        motion.Water = Primitives.Plane(WaterSize, WaterSize, WaterSide - 1, WaterSide - 1, "bench water");
        var wr = waterGo.AddComponent<MeshRenderer>();
        wr.Mesh = motion.Water;
        wr.Material = new FlyingCar.Engine.Material(new Color(0.15f, 0.4f, 0.7f));

        // The same 2 x 1 x 4 box that RunBare makes with GenMeshCube.
        var carMesh = Primitives.Box(new Vector3(2, 1, 4), "bench car");
        for (int i = 0; i < Cars; i++)
        {
            var car = new SceneObject("Car " + i);
            var r = car.AddComponent<MeshRenderer>();
            r.Mesh = carMesh;
            r.Material = new FlyingCar.Engine.Material(new Color(0.8f, 0.15f + i * 0.04f, 0.1f));
            motion.Cars.Add(car.Transform);
        }
    }

    private static Result RunProgram(int frames, bool audioReady, string? shot, CancellationToken stop) =>
        RunScene(ProgramName, BuildScene, frames, audioReady, batching: true, shot, stop);

    /// <summary>Frames of a bench scene of its own through the engine and this program's renderer.</summary>
    internal static Result RunScene(string name, Action<GameEngine> build, int frames, bool audioReady, bool batching, string? shot, CancellationToken stop)
    {
        // The engine's data directory is a folder under the system's temporary path, used by the
        // bench. The loop is declared after the engine, so it is disposed first.
        using var engine = new GameEngine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-bench") });
        engine.RegisterScene(BuildIndex, name, build);
        // The scene is loaded before the loop is made and before the first measured or warm-up
        // frame, so building it is not part of any timing.
        engine.LoadSceneNow(BuildIndex);
        using var loop = new EngineLoop(engine, audioReady);
        // At full size always, as the bare loop draws.
        PlayerSettings.Of(engine).Set(Settings.DynamicResolution, 0);
        loop.World.Batching = batching;
        int draws = 0;
        var result = Measure(name, frames, shot, (w, h) =>
        {
            loop.Update(Step);
            Raylib.BeginDrawing();
            loop.Draw(w, h);
            // Read after Draw, and overwritten each frame, so the count left at the end is the
            // last frame's.
            draws = loop.World.DrawCalls;
        }, stop);
        // Measure knows nothing of draw calls and returns 0, so the count is put in here.
        return result with { DrawCalls = draws };
    }

    // ----- run 2: the bare raylib loop -----

    private static Result RunBare(int frames, string? shot, CancellationToken stop)
    {
        using var shader = new LitShader();
        // Set once before the loop, as neither the light, the fog nor the eye moves. Sun strength
        // 0.85 and fog density 0.0025 are the values BuildScene gives the engine.
        shader.SetAmbient(new Color(0.55f, 0.62f, 0.72f).Rgb(), new Color(0.32f, 0.30f, 0.28f).Rgb());
        shader.SetSun(SunDirection, new Vector3(0.85f));
        shader.SetFog(FogKind.ExponentialSquared, new Color(0.75f, 0.84f, 0.93f).Rgb(), 0.0025f, 0, 0);
        shader.SetViewPosition(Eye);
        Material material = Raylib.LoadMaterialDefault();
        // No point lights here: the program without them, as the game's renderer takes where none reaches.
        material.Shader = shader.PlainShader;

        // Buildings and ground merged into one static mesh, as raylib would be used by hand.
        var writer = new MeshChunkWriter(withColors: true);
        var unit = Primitives.Cube;
        // Scale before translation, so that the offset is not scaled. Each building's colour goes
        // into the writer with its vertices, which lets buildings of different greys share one
        // material.
        foreach (var b in CityBlock())
            writer.Add(unit, Matrix4x4.CreateScale(b.Size) * Matrix4x4.CreateTranslation(b.Position), b.Color, Vector2.One);
        writer.Add(unit, Matrix4x4.CreateScale(420, 0.2f, 260) * Matrix4x4.CreateTranslation(0, -0.1f, 100), new Color(0.35f, 0.55f, 0.32f), Vector2.One);
        // The result may be several meshes, so the loop below draws and counts each one.
        var city = writer.Finish();

        // Kept for its managed arrays: Waves rewrites them each frame and they are then copied
        // into the buffers of the raylib mesh.
        var waterSrc = Primitives.Plane(WaterSize, WaterSize, WaterSide - 1, WaterSide - 1, "bare water");
        RlMesh water = MakeDynamic(waterSrc);
        RlMesh car = Raylib.GenMeshCube(2, 1, 4);
        var waterColor = new Color(0.15f, 0.4f, 0.7f).ToRaylib();
        var camera = new Camera3D(Eye, LookAt, Vector3.UnitY, 60, CameraProjection.Perspective);
        var zenith = new Color(0.33f, 0.58f, 0.92f).ToRaylib();
        var horizon = new Color(0.78f, 0.88f, 0.97f).ToRaylib();
        float t = 0;
        int draws = 0;

        var result = Measure(BareName, frames, shot, (w, h) =>
        {
            t += Step;
            Waves(waterSrc.Vertices, waterSrc.Normals, t);
            // Pinned so that the collector cannot move the array during the native copy. Buffer 0
            // holds positions and buffer 2 normals in raylib's mesh layout; each update sends
            // 10,000 * 12 = 120,000 bytes. This relies on MakeDynamic's mesh having the source's
            // vertices in the same number and order.
            fixed (Vector3* p = waterSrc.Vertices)
                Raylib.UpdateMeshBuffer(water, 0, p, waterSrc.Vertices.Length * sizeof(Vector3), 0);
            fixed (Vector3* n = waterSrc.Normals)
                Raylib.UpdateMeshBuffer(water, 2, n, waterSrc.Normals.Length * sizeof(Vector3), 0);

            Raylib.BeginDrawing();
            Sky.Draw(w, h, zenith, horizon);
            // Set before the 3D view begins; the far plane of 1000 matches the engine camera's
            // FarClip.
            Rlgl.SetClipPlanes(0.3, 1000);
            WorldView.Begin(camera);
            // Reset each frame so that the reported number is for one frame and not the sum of
            // all.
            draws = 0;
            // White leaves the buildings' vertex colours untinted. It must be set again each frame
            // because the water and the cars below change the same material.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            foreach (var m in city)
            {
                Raylib.DrawMesh(m, material, Matrix4x4.Identity);
                draws++;
            }
            material.Maps[(int)MaterialMapIndex.Albedo].Color = waterColor;
            // System.Numerics keeps the translation in the last row, while raylib's matrix expects
            // it in the last column, hence the transpose here and for the cars. The identity above
            // reads the same either way.
            Raylib.DrawMesh(water, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(WaterOrigin)));
            draws++;
            for (int i = 0; i < Cars; i++)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0.8f, 0.15f + i * 0.04f, 0.1f).ToRaylib();
                Raylib.DrawMesh(car, material, Matrix4x4.Transpose(CarPose(i, t)));
                draws++;
            }
            WorldView.End();
        }, stop);

        // Not reached when a signal stops the measurement: the window's closing takes the GPU's copies with it.
        foreach (var m in city)
            Raylib.UnloadMesh(m);
        // Frees both the GPU buffers and the arrays in raylib's memory, which is why MakeDynamic
        // allocates with MemAlloc.
        Raylib.UnloadMesh(water);
        Raylib.UnloadMesh(car);
        // Only the maps are freed, because UnloadMaterial would also unload the shader, which the
        // LitShader above owns and disposes.
        Raylib.MemFree(material.Maps);
        return result with { DrawCalls = draws };
    }

    /// <summary>
    /// Copies the source into a raylib mesh whose buffers can be updated. Only the first chunk is
    /// used, so the source has to fit in one.
    /// </summary>
    private static RlMesh MakeDynamic(EngineMesh src)
    {
        var writer = new MeshChunkWriter(withColors: false);
        writer.Add(src, Matrix4x4.Identity, Color.White, Vector2.One);
        var chunk = writer.FinishChunks()[0];
        // Three indices make a triangle. The indices are 16-bit, so a chunk can address at most
        // 65,536 vertices; the water has 10,000.
        var m = new RlMesh { VertexCount = chunk.Positions.Length, TriangleCount = chunk.Indices.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(chunk.Positions.Length * sizeof(Vector3)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(chunk.Positions.Length * sizeof(Vector3)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(chunk.Positions.Length * sizeof(Vector2)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(chunk.Indices.Length * sizeof(ushort)));
        chunk.Positions.CopyTo(new Span<Vector3>(m.Vertices, chunk.Positions.Length));
        chunk.Normals.CopyTo(new Span<Vector3>(m.Normals, chunk.Positions.Length));
        chunk.Uvs.CopyTo(new Span<Vector2>(m.TexCoords, chunk.Positions.Length));
        chunk.Indices.CopyTo(new Span<ushort>(m.Indices, chunk.Indices.Length));
        // The true asks for dynamic buffers, suited to the updates made every frame. Uploading
        // comes after the copies, since it reads the arrays filled above.
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    // ----- measuring -----

    /// <summary>
    /// Runs frames (the callback draws; EndDrawing is done here) and records time and allocation of each; ends
    /// after the frame <paramref name="stop"/> is cancelled in.
    /// </summary>
    internal static Result Measure(string name, int frames, string? shot, Action<int, int> frame, CancellationToken stop, int warmUp = WarmUpFrames)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Warm-up frames are drawn and shown in full but not recorded, which keeps first-use costs
        // such as JIT compilation out of the figures.
        for (int i = 0; i < warmUp; i++)
        {
            frame(w, h);
            Raylib.EndDrawing();
            stop.ThrowIfCancellationRequested();
        }
        // Allocated before the loop so that the recording arrays do not count as bytes of a frame.
        var ms = new double[frames];
        var bytes = new long[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // Counts this thread's allocations only; work the frame hands to other threads does
            // not show in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            frame(w, h);
            // Saved before EndDrawing, while the finished frame is still in the back buffer that
            // the swap then gives up.
            if (i == frames - 1 && shot is not null)
                Screenshot.Save(shot, out _);
            Raylib.EndDrawing();
            // Read after EndDrawing, so the time covers submitting the last batch, the buffer swap
            // and any waiting done there, and not only the callback.
            ms[i] = clock.Elapsed.TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked once the frame is complete, so BeginDrawing is never left without its
            // EndDrawing. The exception leaves without a Result, and Run prints no table.
            stop.ThrowIfCancellationRequested();
        }
        return new Result(name, ms, bytes, 0);
    }
}
