using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Bench;

/// <summary>
/// The level scene: building it, and level 1 in play (the briefing closed, the car standing at its start,
/// the sea moving, the controller and the lights running) as whole headless frames of 1/50 s, one physics
/// step each, against the bare physics step of an identical second scene.
/// </summary>
public sealed class LevelSceneBenchmark : Benchmark
{
    public override string Name => "game.level-scene";
    public override string Description => "level scene: build, a frame of level 1 in play vs its physics step, bytes per frame";
    public override int Order => 210;

    private const float Step = 1f / 50f;

    public override void Run(BenchContext context)
    {
        // Build: each load replaces the previous scene, as restarting a level does.
        using (var b = Open(1, out var built))
        {
            var host = b.Host;
            var (buildUs, buildP90) = Measure.Microseconds(() => host.Load(LevelScene.BuildIndex), Math.Max(10, context.Repetitions / 100), 3);
            var parts = built.Parts!;
            context.Report("game.level-build", "build median", buildUs / 1000.0, "ms", 300.0,
                $"p90 {buildP90 / 1000.0:0.0} ms; {b.Engine.Objects.Count} objects, {parts.City.Buildings.Count} buildings, " +
                $"{b.Engine.Physics.StaticColliderCount} static colliders");
        }

        using var framed = Open(1, out var framedScene);
        using var bare = Open(1, out var bareScene);
        framed.Host.Load(LevelScene.BuildIndex);
        var framedParts = framedScene.Parts!;
        bare.Host.Load(LevelScene.BuildIndex);
        Play(framed, framedScene);
        Play(bare, bareScene);
        var frameHost = framed.Host;
        var physics = bare.Engine.Physics;
        var bareEngine = bare.Engine;
        // The physics step alone: the physics hooks (the car's wheels and drive), then the world's step.
        var stepWork = new List<Component>();
        foreach (var o in bareEngine.Objects)
            foreach (var c in o.Components)
                if (c.IsActiveAndEnabled && (MethodCache.HooksOf(c.GetType()) & HookFlags.PhysicsStep) != 0)
                    stepWork.Add(c);
        Action frame = () => frameHost.Step();
        Action step = () =>
        {
            bareEngine.MakeCurrent();
            for (int i = 0; i < stepWork.Count; i++)
                stepWork[i].OnPhysicsStep();
            physics.Step(Step);
        };
        var (frameUs, stepUs, frameP90, stepP90) = Measure.MicrosecondsInterleaved(frame, step, context.Repetitions, 300);
        double frameBytes = Measure.BytesPerCall(frame, 2000, 10);
        Measure.PrintProfile("level 1 in play", framed.Engine, frame);
        var car = bareScene.Parts!.Cars.Active.Transform.Position;
        // The sea's share: the same frames with its waves and the surface the player sees switched off.
        var waves = framedParts.City.Water.GetComponent<Waves>()!;
        var surface = framedParts.City.Surface.GetComponent<SeaSurface>()!;
        var (withSea, withoutSea, _, _) = Measure.MicrosecondsInterleaved(
            () => { waves.Enabled = surface.Enabled = true; frameHost.Step(); },
            () => { waves.Enabled = surface.Enabled = false; frameHost.Step(); }, context.Repetitions, 300);
        waves.Enabled = surface.Enabled = true;
        context.Report("game.level-frame", "frame median", frameUs / 1000.0, "ms", stepUs / 1000.0 * 1.1,
            $"target 1.1 x step; ratio {frameUs / stepUs:0.00}; p90 {frameP90 / 1000.0:0.000} ms; sea {CityBuilder.SeaVertices}^2 vertices, its surface {SeaSurface.Side}^2");
        context.Report("game.level-frame", "sea waves share", (withSea - withoutSea) / 1000.0, "ms", null,
            $"frame {withSea / 1000.0:0.000} ms with the waves, {withoutSea / 1000.0:0.000} ms without");
        context.Report("game.level-step", "step median", stepUs / 1000.0, "ms", null,
            $"p90 {stepP90 / 1000.0:0.000} ms; {stepWork.Count} physics hooks");
        context.Report("game.level-frame", "allocated", frameBytes, "B/frame", 0.0,
            $"menu {gameManagers.menu}, car at {car.X:0},{car.Y:0.0},{car.Z:0}; the controller's clock text is new every frame");
    }

    private static BenchHost Open(int level, out BuiltScene<LevelScene.Parts> scene)
    {
        var b = new BenchHost(Step);
        b.Engine.MakeCurrent();
        b.Engine.Prefs.SetString("control", "button");
        b.Engine.Prefs.SetInt("GameHelp", 1);
        DesktopBindings.Install(b.Engine);
        scene = LevelScene.Register(b.Engine);
        mainmenu.levelSelected = level;
        return b;
    }

    private static void Play(BenchHost b, BuiltScene<LevelScene.Parts> scene)
    {
        b.Host.Step();
        scene.Parts!.Controller.gameStart();
        b.Host.StepSeconds(3f);
    }
}
