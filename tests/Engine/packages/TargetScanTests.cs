using System.Runtime.CompilerServices;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>The launchers' shared scan of tagged objects holds nothing of a scene once it is gone.</summary>
public class TargetScanTests
{
    private const int Battle = 0, Menu = 1;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unloaded_scene_is_collectable_whether_or_not_its_targets_were_scanned(bool scanned)
    {
        using var f = new EngineFixture();
        f.Host.RegisterScene(Battle, "battle", _ =>
        {
            var city = new SceneObject("city");
            new SceneObject("enemy", city.Transform) { Tag = "Enemy" };
        });
        f.Host.RegisterScene(Menu, "menu", _ => new SceneObject("menu"));
        f.Host.Load(Battle);
        f.Step();

        var enemy = PlayThenLeave(f, scanned);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(enemy.IsAlive, "the battle's enemy (and with it the whole city) outlived its scene");
    }

    // Out of line, so that no local of the test's own frame keeps the enemy reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayThenLeave(EngineFixture f, bool scanned)
    {
        var enemy = new WeakReference(f.Engine.FindWithTag("Enemy") ?? throw new InvalidOperationException("no enemy"));
        if (scanned)
            Assert.Single(f.Engine.Targets.Tagged("Enemy"));
        f.Host.Load(Menu);
        f.Step();
        return enemy;
    }
}
