using System.Diagnostics;
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using Raylib_cs;
using Color = FlyingCar.Engine.Color;
using EngineTexture = FlyingCar.Engine.Texture2D;
using Material = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace FlyingCar.Diagnostics;

/// <summary>
/// Measures drawing the real level 1 in play (the briefing closed, the car at its start, the sea moving), or
/// with <c>--level N</c> a combat level with the autopilot in its first fight (enemies moving, guns firing, the
/// enemies and the city made unbreakable so the fight lasts):
/// the whole program (engine frame, world and HUD) against a bare raylib loop that draws the same geometry,
/// taken from the same scene once, merged by texture into static meshes, with the same shader, sun, fog, point
/// lights and camera. Where the program draws a static piece with its far stand-ins, the bare loop takes the far stand-ins
/// of that piece's renderers too: the choice is made once, for the bare loop's fixed view, by the same rule and
/// the same pieces as the program's (the program makes it every frame for its moving view). Prints medians of
/// frame times and managed bytes per frame.
/// </summary>
internal static unsafe class LevelDrawBench
{
    private const float Step = 1f / 60f;
    private const string WithHud = "program with HUD";
    private const string Direct = "program with HUD drawn directly";
    private const string WorldOnly = "program world";
    private const string Bare = "bare raylib loop";
    private const string Dynamic = "program with HUD, dynamic resolution";

    public static int Run(DesktopWindow window, DesktopOptions options, TextWriter output, CancellationToken stop, FinalSaves _)
    {
        int frames = options.Frames ?? 300;
        chase = options.Chase is not null && options.Level is null;
        level = (chase ? options.Chase : options.Level) ?? 1;
        flight = options.Flight && level == 1 && !chase;
        output.WriteLine($"level draw bench: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {(chase ? "chase level" : "level")} {level} in play" +
            (level != 1 || chase ? $" (the autopilot fighting, from {FightSeconds} s in)" : flight ? $" (the car hovering {FlightHeight} m over the city)" : "") +
            $"; {frames} frames after {DrawBench.WarmUpFrames} warm-up");
        var runs = new List<DrawBench.Result>();
        int quality = options.Quality ?? DefaultQuality;
        output.WriteLine($"quality level {quality}: {Device_Spec.DetailFor(quality)}");
        // Each round starts with another of the variants: whichever runs first after a level was thrown away draws
        // slower, and a fixed order would charge that to one of them.
        var steps = new int[ResolutionScaler.Steps.Length];
        for (int round = 0; round < Rounds; round++)
        {
            for (int k = 0; k < Variants; k++)
            {
                switch ((round + k) % Variants)
                {
                    case 0: runs.Add(RunProgram(frames, window.AudioReady, hud: true, quality, round == 0 ? options.ScreenshotPath : null, stop)); break;
                    case 1: runs.Add(RunProgram(frames, window.AudioReady, hud: false, quality, null, stop)); break;
                    case 2: runs.Add(RunProgram(frames, window.AudioReady, hud: true, quality, null, stop, steps: steps)); break;
                    case 3: runs.Add(RunProgram(frames, window.AudioReady, hud: true, quality, null, stop, cached: false)); break;
                    default: runs.Add(RunBare(frames, quality, stop)); break;
                }
            }
        }
        if (options.ScreenshotPath is { } shots)
            ShootEachStep(shots, window.AudioReady, quality, stop);
        if (options.Stats)
            BreakDownHud(frames, window.AudioReady, quality, output, stop);
        var program = DrawBench.Combine(runs.Where(r => r.Name == WithHud).ToList());
        var world = DrawBench.Combine(runs.Where(r => r.Name == WorldOnly).ToList());
        var direct = DrawBench.Combine(runs.Where(r => r.Name == Direct).ToList());
        var bare = DrawBench.Combine(runs.Where(r => r.Name == Bare).ToList());
        output.WriteLine($"program (engine + world + HUD): median {program.MedianMs:0.00} ms/frame, {program.MedianBytes} B/frame median, {program.MaxBytes} max");
        output.WriteLine($"program (engine + world + HUD, every widget drawn every frame): median {direct.MedianMs:0.00} ms/frame, {direct.MedianBytes} B/frame median, {direct.MaxBytes} max");
        output.WriteLine($"program (engine + world, no HUD): median {world.MedianMs:0.00} ms/frame");
        output.WriteLine($"bare raylib loop, same world geometry: median {bare.MedianMs:0.00} ms/frame");
        output.WriteLine($"frame rate against the bare loop: {bare.MedianMs / world.MedianMs:0.00} for the world, {bare.MedianMs / program.MedianMs:0.00} with the HUD on top, {bare.MedianMs / direct.MedianMs:0.00} with it drawn directly");
        var dynamic = DrawBench.Combine(runs.Where(r => r.Name == Dynamic).ToList());
        output.WriteLine($"program with HUD, dynamic resolution off: {1000 / program.MedianMs:0.0} fps median, {Held(program):0.0} % of frames within 1/60 s");
        output.WriteLine($"program with HUD, dynamic resolution on: {1000 / dynamic.MedianMs:0.0} fps median ({dynamic.MedianMs:0.00} ms/frame), " +
            $"{Held(dynamic):0.0} % of frames within 1/60 s, {dynamic.MedianBytes} B/frame median, {dynamic.MaxBytes} max; world drawn at " +
            string.Join(", ", Enumerable.Range(0, steps.Length).Select(i =>
                $"{ResolutionScaler.Steps[i] * 100:0} % in {100.0 * steps[i] / Math.Max(1, steps.Sum()):0.0} %")) + " of the frames");
        return 0;
    }

    /// <summary>The share of a run's frames that took no longer than a 60 fps frame.</summary>
    private static double Held(DrawBench.Result r) => 100.0 * r.Ms.Count(ms => ms <= 1000.0 / 60) / r.Ms.Length;

    /// <summary>
    /// One view of the level with the HUD drawn with the world at each step of the dynamic resolution in turn, each
    /// saved beside the <c>--screenshot</c> path as NAME-world100.png, NAME-world85.png ...
    /// </summary>
    private static void ShootEachStep(string path, bool audioReady, int quality, CancellationToken stop)
    {
        using var engine = OpenLevel(quality, stop);
        using var loop = new EngineLoop(engine, audioReady);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path));
        for (int step = 0; step < ResolutionScaler.Steps.Length; step++)
        {
            loop.HeldStep = step;
            // A few frames of the same view, so every step's target is made and drawn into before the picture.
            for (int i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                loop.Draw(w, h);
                if (i == 2)
                {
                    string file = $"{stem}-world{ResolutionScaler.Steps[step] * 100:0}.png";
                    if (!Screenshot.Save(file, out var problem))
                        Console.Error.WriteLine($"level draw bench: {file} not written: {problem}");
                }
                Raylib.EndDrawing();
            }
        }
    }

    /// <summary>The engine's own default level, which the desktop keeps unless told otherwise.</summary>
    private const int DefaultQuality = 3;

    private const int Rounds = 3;

    /// <summary>
    /// With the HUD, with it drawn without its cached layer, with dynamic resolution, the world alone, the bare loop.
    /// </summary>
    private const int Variants = 5;

    // The level measured, and for a combat level the autopilot flying the engine open at the moment.
    private static int level = 1;
    private static bool flight, chase;
    private static Autopilot? pilot;

    /// <summary>Where level 1 in flight is measured: the pilot takes off and holds the car this high.</summary>
    private const float FlightHeight = 60f;

    /// <summary>Longest the take-off may take before the view is measured wherever the car has got to.</summary>
    private const int TakeOffSeconds = 40;

    /// <summary>Seconds of play before a combat level is measured: long enough to be in the first fight.</summary>
    private const int FightSeconds = 20;

    /// <summary>The level open and played up to where it is measured; a signal ends the play after its frame.</summary>
    private static GameEngine OpenLevel(int quality, CancellationToken stop)
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-level-bench-" + Environment.ProcessId) });
        engine.Rendering.SetQualityLevel(quality);
        engine.Prefs.SetString(PrefKeys.Control, PrefKeys.ControlButton);
        engine.Prefs.SetInt(PrefKeys.GameHelp, 1);
        engine.Ui.ScreenWidth = Raylib.GetScreenWidth();
        engine.Ui.ScreenHeight = Raylib.GetScreenHeight();
        DesktopBindings.Install(engine);
        var scene = LevelScene.Register(engine);
        pilot = null;
        if (chase)
        {
            // A chase level: the autopilot after the enemies (unbreakable), as in the chase benchmark.
            ClassWideState.ResetAll();
            var chaseScene = ChaseScene.Register(engine);
            mainmenu.levelSelected = level;
            engine.LoadSceneNow(SceneIndex.Chase);
            foreach (var e in chaseScene.Parts!.Enemies)
                if (e.GetComponent<DamageManager>() is { } dm)
                    dm.HP = int.MaxValue / 2;
            pilot = Autopilot.ForChase(chaseScene.Parts!);
            PlayInto(engine, stop);
            return engine;
        }
        if (level != 1)
        {
            // A combat level: the autopilot takes the car into the fight, and keeps flying it while measured.
            ClassWideState.ResetAll();
            mainmenu.levelSelected = level;
            engine.LoadSceneNow(SceneIndex.Level);
            // Enemies and the city that cannot be worn down, so the fight is still on while it is measured
            // (the autopilot wins level 5 in about 20 s otherwise, and the frames would show the end panel).
            foreach (var e in scene.Parts!.Content.Enemies)
                if (e.Root.GetComponent<DamageManager>() is { } dm)
                    dm.HP = int.MaxValue / 2;
            DamageManagercity.HP = int.MaxValue / 2;
            pilot = Autopilot.ForLevel(scene.Parts!);
            PlayInto(engine, stop);
            return engine;
        }
        if (flight)
            ClassWideState.ResetAll();
        mainmenu.levelSelected = 1;
        engine.LoadSceneNow(SceneIndex.Level);
        if (flight)
        {
            // The autopilot closes the briefing, takes off and hovers; it keeps the car there while measured.
            pilot = new Autopilot(new LevelMissionView(scene.Parts!)) { HoverAt = FlightHeight };
            var car = scene.Parts!.Cars;
            for (int i = 0; i < TakeOffSeconds * 60; i++)
            {
                pilot.Tick();
                engine.Frame(Step);
                StopAfterFrame(engine, stop);
                if (FlyingCarControls.isflying && MathF.Abs(car.Active.Transform.Position.Y - FlightHeight) < 3f)
                    break;
            }
            for (int i = 0; i < 120; i++)
            {
                pilot.Tick();
                engine.Frame(Step);
                StopAfterFrame(engine, stop);
            }
            return engine;
        }
        engine.Frame(Step);
        scene.Parts!.Controller.gameStart();
        for (int i = 0; i < 90; i++)
        {
            engine.Frame(Step);
            StopAfterFrame(engine, stop);
        }
        return engine;
    }

    /// <summary>The autopilot's first <see cref="FightSeconds"/> of the fight, undrawn.</summary>
    private static void PlayInto(GameEngine engine, CancellationToken stop)
    {
        for (int i = 0; i < FightSeconds * 60; i++)
        {
            pilot!.Tick();
            engine.Frame(Step);
            StopAfterFrame(engine, stop);
        }
    }

    /// <summary>Ends the play after this frame once a signal asked to close, letting go of the engine on the way.</summary>
    private static void StopAfterFrame(GameEngine engine, CancellationToken stop)
    {
        if (!stop.IsCancellationRequested)
            return;
        engine.Dispose();
        stop.ThrowIfCancellationRequested();
    }

    /// <summary>
    /// The HUD's cost by part: one level in play drawn frame after frame, each frame leaving out the next part in
    /// turn (nothing, buttons, texts, ..., all of it), so every variant sees the same view, warmth and machine load;
    /// the difference of a variant's median frame from the full HUD's is what that part costs. Separate runs
    /// differ from each other by more than the whole HUD costs, so this is the figure to trust.
    /// </summary>
    private static void BreakDownHud(int frames, bool audioReady, int quality, TextWriter output, CancellationToken stop)
    {
        // The first variant draws from the cached layer; the others every widget every frame, the parts left out in turn.
        var parts = new[] { UiPainter.Parts.None, UiPainter.Parts.None, UiPainter.Parts.Buttons, UiPainter.Parts.Texts, UiPainter.Parts.Images | UiPainter.Parts.Panels,
            UiPainter.Parts.Sliders, UiPainter.Parts.Gui, AllParts };
        using var engine = OpenLevel(quality, stop);
        using var loop = new EngineLoop(engine, audioReady);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var ms = parts.Select(_ => new List<double>()).ToArray();
        var hudCpu = new List<double>();
        var clock = new Stopwatch();
        // The layer counts only the frames drawn from it: it settles after as many of them.
        int warmUp = (DrawBench.WarmUpFrames + HudPlan.SettleFrames) * parts.Length;
        int total = warmUp + frames * parts.Length;
        for (int i = 0; i < total; i++)
        {
            int k = i % parts.Length;
            loop.Ui.Skip = parts[k];
            loop.Ui.CacheLayers = k == 0;
            clock.Restart();
            loop.Update(Step);
            Raylib.BeginDrawing();
            loop.World.Draw(engine, w, h);
            double hudFrom = clock.Elapsed.TotalMilliseconds;
            loop.Ui.Draw(engine);
            double hudTo = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            if (i >= warmUp)
            {
                ms[k].Add(clock.Elapsed.TotalMilliseconds);
                if (k <= 1)
                    hudCpu.Add(hudTo - hudFrom);
            }
            stop.ThrowIfCancellationRequested();
        }
        loop.Ui.Skip = UiPainter.Parts.None;
        loop.Ui.CacheLayers = true;
        double Median(List<double> v)
        {
            var s = v.ToArray();
            Array.Sort(s);
            return s[s.Length / 2];
        }
        double cached = Median(ms[0]), all = Median(ms[1]);
        output.WriteLine($"HUD submitted in {Median(hudCpu):0.00} ms/frame on this thread, from its layer or directly (the rest of its cost is the GPU's, at the end of the frame)");
        output.WriteLine($"HUD from its cached layer: {all - cached:0.00} ms/frame less than drawn directly ({cached:0.00} against {all:0.00}; " +
            $"{loop.Ui.Plan.CachedCount} widgets in it, drawn as {loop.Ui.Layer.Quads} quads of {loop.Ui.Layer.Area} px, built {loop.Ui.Layer.Builds} times in {ms[0].Count + warmUp / parts.Length} frames)");
        output.Write("HUD widgets drawn live in the last frame:\n" + loop.Ui.Plan.DescribeLive());
        for (int k = 2; k < parts.Length; k++)
        {
            double without = Median(ms[k]);
            output.WriteLine($"HUD part {(parts[k] == AllParts ? "all of it" : parts[k].ToString())}, drawn directly: {all - without:0.00} ms/frame ({all:0.00} with, {without:0.00} without; frames interleaved)");
        }
        double none = Median(ms[^1]);
        output.WriteLine($"HUD from its cached layer, all of it: {cached - none:0.00} ms/frame ({cached:0.00} with, {none:0.00} without)");
    }

    private const UiPainter.Parts AllParts = (UiPainter.Parts)63;

    private static string Without(UiPainter.Parts skip) => skip == UiPainter.Parts.None ? WithHud : WithHud + " without " + skip;

    /// <param name="steps">With dynamic resolution: the frames counted at each of its steps (without, it is off).</param>
    /// <param name="cached">False draws every widget of the HUD every frame instead of from its cached layer.</param>
    private static DrawBench.Result RunProgram(int frames, bool audioReady, bool hud, int quality, string? shot, CancellationToken stop,
        UiPainter.Parts skip = UiPainter.Parts.None, int[]? steps = null, bool cached = true)
    {
        using var engine = OpenLevel(quality, stop);
        using var loop = new EngineLoop(engine, audioReady);
        PlayerSettings.Of(engine).Set(Settings.DynamicResolution, steps is null ? 0 : 1);
        loop.Ui.Skip = skip;
        loop.Ui.CacheLayers = cached;
        var flying = pilot;
        int frame = 0;
        // Every program variant plays as long before it is measured: long enough for the HUD's layer to settle.
        return DrawBench.Measure(steps is not null ? Dynamic : !hud ? WorldOnly : cached ? Without(skip) : Direct, frames, shot, (w, h) =>
        {
            // The step each measured frame is drawn at (the warm-up's are not counted).
            if (steps is not null && frame++ >= DrawBench.WarmUpFrames)
                steps[loop.Scaler.Step]++;
            if (flying is null)
            {
                loop.Update(Step);
            }
            else
            {
                // The pilot's keys stand in for the window's input.
                flying.Tick();
                engine.Frame(Step);
            }
            Raylib.BeginDrawing();
            if (hud)
                loop.Draw(w, h);
            else
                loop.World.Draw(engine, w, h);
        }, stop, DrawBench.WarmUpFrames + HudPlan.SettleFrames);
    }

    private static DrawBench.Result RunBare(int frames, int quality, CancellationToken stop)
    {
        using var engine = OpenLevel(quality, stop);
        var settings = engine.Rendering.Settings;
        var cam = engine.Rendering.MainCamera!;
        var eye = cam.Transform.Position;
        var view = new Camera3D(eye, eye + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);

        using var shader = new LitShader();
        shader.SetAmbient(settings.AmbientSky.Rgb(), settings.AmbientGround.Rgb());
        float far = Math.Min(cam.FarClip, engine.Rendering.DrawDistance);
        float fadeEnd = far < cam.FarClip ? far : 0f;
        shader.SetFog(settings.Fog ? FogKind.ExponentialSquared : FogKind.Off, settings.FogColor.Rgb(), settings.FogDensity, fadeEnd * 0.6f, fadeEnd);
        shader.SetViewPosition(eye);
        shader.SetSun(-Vector3.UnitY, Vector3.Zero);
        foreach (var l in engine.Rendering.Lights)
        {
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional)
            {
                shader.SetSun(l.Transform.Forward, l.Color.Rgb() * l.Intensity);
                break;
            }
        }
        // The same point lights as the program's for this view (the nearest few), so both draw the same picture.
        var points = new NearestLights(LitShader.MaxPointLights);
        foreach (var l in engine.Rendering.Lights)
            if (l.IsActiveAndEnabled && l.Intensity > 0f && l.Type != LightType.Directional)
                points.Offer(l.Transform.Position, l.Color.Rgb() * l.Intensity, l.Range, eye);
        shader.SetPointLights(points.Count, points.Positions, points.Colors, points.Ranges);
        Material material = Raylib.LoadMaterialDefault();
        var white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        // The static renderers the program draws far from this view: those of its pieces beyond the far-detail distance.
        var drawnFar = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        foreach (var (_, _, pieces) in StaticMerger.Merge(engine).Looks)
            foreach (var piece in pieces)
                if (piece.Far is not null && FarDetail.UseFar(eye, piece.Center, piece.Radius, engine.Rendering.FarDetailDistance))
                    drawnFar.UnionWith(piece.Renderers);

        // Everything the scene draws, merged by texture and tiling, as one would with raylib by hand.
        var groups = new Dictionary<(EngineTexture?, Vector2), MeshChunkWriter>();
        foreach (var r in engine.Rendering.Renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is null)
                continue;
            (EngineTexture?, Vector2) key = (r.Material.Texture, r.Material.Tiling);
            if (!groups.TryGetValue(key, out var writer))
                groups[key] = writer = new MeshChunkWriter(withColors: true);
            var mesh = r.FarMesh is { } farMesh && drawnFar.Contains(r) ? farMesh : r.Mesh;
            writer.Add(mesh, r.Transform.LocalToWorldMatrix, r.Material.Color, r.Material.Tiling);
        }
        var batches = new List<(EngineTexture? texture, Vector2 tiling, List<(RlMesh Mesh, Shader Shader)> meshes)>();
        var textures = new Dictionary<EngineTexture, GpuTexture>();
        foreach (var (key, writer) in groups)
        {
            if (key.Item1 is { } tex && !textures.ContainsKey(tex))
                textures[tex] = new GpuTexture(tex);
            // Like the program, a mesh no point light reaches is drawn with the shader that leaves them out.
            var meshes = new List<(RlMesh, Shader)>();
            foreach (var chunk in writer.FinishChunks())
            {
                var center = (chunk.BoundsMin + chunk.BoundsMax) * 0.5f;
                meshes.Add((chunk.Upload(), points.Reach(center, (chunk.BoundsMax - center).Length()) ? shader.Shader : shader.PlainShader));
            }
            batches.Add((key.Item1, key.Item2, meshes));
        }

        var result = DrawBench.Measure(Bare, frames, null, (w, h) =>
        {
            Raylib.BeginDrawing();
            Sky.Draw(w, h, settings.SkyTop.ToRaylib(), settings.SkyHorizon.ToRaylib());
            Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClip), far);
            WorldView.Begin(view);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            foreach (var (texture, tiling, meshes) in batches)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture is { } tx ? textures[tx].Texture : white;
                shader.SetTiling(tiling);
                foreach (var (m, program) in meshes)
                {
                    material.Shader = program;
                    Raylib.DrawMesh(m, material, Matrix4x4.Identity);
                }
            }
            WorldView.End();
        }, stop);

        // Not reached when a signal stops the measurement: the window's closing takes the GPU's copies with it.
        foreach (var (_, _, meshes) in batches)
            foreach (var (m, _) in meshes)
                Raylib.UnloadMesh(m);
        foreach (var t in textures.Values)
            t.Dispose();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.MemFree(material.Maps);
        return result;
    }
}
