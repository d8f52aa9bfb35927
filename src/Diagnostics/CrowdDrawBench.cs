/*
 * Compares batched drawing of a moving crowd with one draw per mesh. Run goes through the crowd
 * sizes in several rounds, and for each has DrawBench.RunScene play the scene from BuildScene once
 * each way. The results are gathered by crowd size, merged by DrawBench.Combine and printed as a
 * table, as the cost of added objects and as the largest size within the frame budget. CrowdMotion
 * moves the crowd while a scene runs, so its meshes are not at rest.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using Raylib_cs;
using Color = FlyingCar.Engine.Color;
using EngineMesh = FlyingCar.Engine.Mesh;
using Transform = FlyingCar.Engine.Transform;

namespace FlyingCar.Diagnostics;

/// <summary>
/// Measures drawing a crowded fight: N enemies (a body, a turret and a barrel each, the parts every enemy of a
/// kind shares) and N shells (small glowing balls) moving in view over a ground, for N = 10, 100, 500 and 1000,
/// through the engine and this program's renderer, with its moving meshes drawn in batches and, alternately, one
/// draw each. Prints the median frame time and the draws of each, the cost of each added enemy and shell, and
/// the largest N that holds 60 frames a second.
/// </summary>
internal static class CrowdDrawBench
{
    /// <summary>
    /// Kept rising and without repeats: the cost per added enemy divides by the difference between
    /// neighbours.
    /// </summary>
    private static readonly int[] Counts = [10, 100, 500, 1000];
    private const int Rounds = 3;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    private static readonly Vector3 Eye = new(0, 70, -120);
    private static readonly Vector3 LookAt = new(0, 10, 60);

    public static int Run(DesktopWindow window, DesktopOptions options, TextWriter output, CancellationToken stop, FinalSaves _)
    {
        int frames = options.Frames ?? 200;
        output.WriteLine($"crowd draw bench: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, N enemies (3 parts each) and N shells in view; " +
            $"{frames} frames after {DrawBench.WarmUpFrames} warm-up, {Rounds} rounds, batched and one draw each alternating");
        var batched = new Dictionary<int, List<DrawBench.Result>>();
        var single = new Dictionary<int, List<DrawBench.Result>>();
        foreach (int n in Counts)
        {
            batched[n] = [];
            single[n] = [];
        }
        for (int round = 0; round < Rounds; round++)
        {
            foreach (int n in Counts)
            {
                // Each round starts with the other way, so neither is always the first after a scene was thrown away.
                bool first = (round + n / 10) % 2 == 0;
                // One picture at most, from the first round at N = 100. The two calls below pass
                // it to whichever run is batched.
                var shot = round == 0 && n == 100 ? options.ScreenshotPath : null;
                // At N = 10 in round 0, (0 + 1) % 2 is 1, so a is drawn one each and b batched; in
                // round 1 they swap. The lines after the calls file each result under the way it
                // was drawn.
                var a = RunCrowd(n, frames, window.AudioReady, batching: first, first ? shot : null, stop);
                var b = RunCrowd(n, frames, window.AudioReady, batching: !first, first ? null : shot, stop);
                (first ? batched : single)[n].Add(a);
                (first ? single : batched)[n].Add(b);
            }
        }
        output.WriteLine($"{"N",6}{"batched ms",12}{"draws",7}{"B/frame max",13}{"one each ms",13}{"draws",7}");
        var medians = new List<(int n, double batched, double single)>();
        foreach (int n in Counts)
        {
            var b = DrawBench.Combine(batched[n]);
            var s = DrawBench.Combine(single[n]);
            medians.Add((n, b.MedianMs, s.MedianMs));
            // The column widths repeat those of the heading above and must change with them.
            output.WriteLine($"{n,6}{b.MedianMs,12:0.00}{b.DrawCalls,7}{b.MaxBytes,13}{s.MedianMs,13:0.00}{s.DrawCalls,7}");
        }
        for (int i = 1; i < medians.Count; i++)
        {
            var (n0, b0, s0) = medians[i - 1];
            var (n1, b1, s1) = medians[i];
            // Taking the difference of two sizes removes the cost they share, such as the ground.
            // If 100 took 2 ms and 500 took 4 ms, that is 2 / 400 * 1000 = 5 us each.
            output.WriteLine($"N {n0} -> {n1}: {(b1 - b0) / (n1 - n0) * 1000:0.0} us per added enemy and shell batched, {(s1 - s0) / (n1 - n0) * 1000:0.0} us one draw each");
        }
        // Max throws on an empty sequence, so the default gives 0 when no size fits the budget.
        int held = medians.Where(m => m.batched <= FrameBudgetMs).Select(m => m.n).DefaultIfEmpty(0).Max();
        int heldSingle = medians.Where(m => m.single <= FrameBudgetMs).Select(m => m.n).DefaultIfEmpty(0).Max();
        output.WriteLine($"60 fps held up to N = {held} batched, N = {heldSingle} one draw each (of {string.Join(", ", Counts)})");
        return 0;
    }

    /// <summary>Moves the crowd each frame: enemies circle, shells fly across and come round again.</summary>
    private sealed class CrowdMotion : Component
    {
        /// <summary>
        /// Holds only the enemies' roots, as the parts follow their parent. A transform's place in
        /// the list decides its spot in the grid.
        /// </summary>
        public readonly List<Transform> Enemies = [];
        public readonly List<Transform> Shells = [];

        protected override void OnFrame()
        {
            // Places are worked out from the clock and not added up from frame to frame, so a slow
            // frame does not change the path.
            float t = Clock.Seconds;
            for (int i = 0; i < Enemies.Count; i++)
            {
                var (x, z) = Spot(i, Enemies.Count);
                float a = t * 0.6f + i;
                // Each enemy circles its spot at radius 3, one radian ahead of the one before, on
                // one of five heights from 8 to 24.
                Enemies[i].Position = new Vector3(x + 3f * MathF.Cos(a), 8f + 4f * (i % 5), z + 3f * MathF.Sin(a));
                Enemies[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            }
            for (int i = 0; i < Shells.Count; i++)
            {
                var (x, z) = Spot(i, Shells.Count);
                // Runs from -30 up to 30 and starts over: at t = 1, shell 2 is at (40 + 14) % 60 -
                // 30 = 24.
                float along = (t * 40f + i * 7f) % 60f - 30f;
                Shells[i].Position = new Vector3(x + along, 14f + 3f * (i % 4), z);
            }
        }
    }

    /// <summary>Where the i-th of n stands: a square grid filling the view.</summary>
    private static (float x, float z) Spot(int i, int n)
    {
        // The side is rounded up so that n spots fit: 10 gives 4 by 4 with a spacing of 40, and i
        // = 5 lands at x = -20, z = 60. The minimum of 1 keeps the spacing finite for n = 0.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
        float spacing = 160f / side;
        return (-80f + (i % side + 0.5f) * spacing, (i / side + 0.5f) * spacing);
    }

    private static void BuildScene(GameEngine engine, int n)
    {
        DrawBench.CameraAndSun(engine, 0.002f, Eye, LookAt, Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)));

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 80);
        ground.Transform.LocalScale = new Vector3(400, 0.2f, 300);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Primitives.Cube;
        gr.Material = new FlyingCar.Engine.Material(new Color(0.35f, 0.55f, 0.32f));
        // Only the ground is static; the crowd moves and is what the two ways of drawing are
        // compared on.
        gr.IsStatic = true;

        var motion = new SceneObject("Motion").AddComponent<CrowdMotion>();
        // Meshes and materials are made once, before the loop, and shared by the whole crowd.
        // Making them inside it would give each enemy its own and change what batching is measured
        // on.
        var body = Primitives.Box(new Vector3(3f, 1.2f, 5f), "enemy body");
        var turret = Primitives.Box(new Vector3(1.6f, 0.8f, 1.6f), "enemy turret");
        var barrel = Primitives.Cylinder(0.2f, 2.4f, 8, "enemy barrel");
        var shell = Primitives.Sphere(0.35f, 6, 8, "shell");
        var bodyLook = new FlyingCar.Engine.Material(new Color(0.25f, 0.28f, 0.3f));
        var turretLook = new FlyingCar.Engine.Material(new Color(0.6f, 0.12f, 0.1f));
        var barrelLook = new FlyingCar.Engine.Material(new Color(0.15f, 0.15f, 0.15f));
        var shellLook = new FlyingCar.Engine.Material(new Color(1f, 0.8f, 0.3f)) { Emission = 1f };
        // Each step adds four renderers, three parts and a shell, so N = 1000 means 4000 moving
        // meshes besides the ground.
        for (int i = 0; i < n; i++)
        {
            var e = new SceneObject("Enemy " + i);
            Part(e.Transform, body, bodyLook, Vector3.Zero, Quaternion.Identity);
            Part(e.Transform, turret, turretLook, new Vector3(0, 1f, 0), Quaternion.Identity);
            // A quarter turn about X brings the Y axis onto Z, the direction in which the barrel
            // is set forward of the turret.
            Part(e.Transform, barrel, barrelLook, new Vector3(0, 1f, 1.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
            motion.Enemies.Add(e.Transform);
            var sh = new SceneObject("Shell " + i);
            sh.AddComponent<MeshRenderer>().Mesh = shell;
            sh.GetComponent<MeshRenderer>()!.Material = shellLook;
            motion.Shells.Add(sh.Transform);
        }
    }

    /// <summary>
    /// The pose is relative to the parent, so moving the enemy's root carries the part along.
    /// </summary>
    private static void Part(Transform parent, EngineMesh mesh, FlyingCar.Engine.Material look, Vector3 at, Quaternion rotation)
    {
        var part = new SceneObject(mesh.Name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = rotation;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = look;
    }

    /// <summary>
    /// The scene is passed as a callback that fills the engine it is given, so each run builds its
    /// own crowd.
    /// </summary>
    private static DrawBench.Result RunCrowd(int n, int frames, bool audioReady, bool batching, string? shot, CancellationToken stop) =>
        DrawBench.RunScene(batching ? "batched" : "one draw each", e => BuildScene(e, n), frames, audioReady, batching, shot, stop);
}
