/*
 * Checks that state kept by an engine belongs to that engine: a service survives a scene load,
 * while a second engine, created after the first is disposed, starts with a new service and a
 * white tint.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>State that belongs to one running game: the engine's services by type, the GUI's tint.</summary>
public class EngineServicesTests
{
    private sealed class Tally
    {
        public int Count;
    }

    private sealed class Other
    {
    }

    [Fact]
    public void A_service_is_made_once_per_engine_and_type_and_lasts_through_scene_loads()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("a"));
        var tally = fx.Engine.Service<Tally>();
        tally.Count = 3;

        fx.Host.Load(0);
        fx.Step();

        Assert.Same(tally, fx.Engine.Service<Tally>());
        Assert.Equal(3, fx.Engine.Service<Tally>().Count);
        Assert.NotNull(fx.Engine.Service<Other>());
    }

    [Fact]
    public void What_one_engine_holds_is_not_seen_by_the_next()
    {
        Color red = new(1f, 0f, 0f, 1f);
        using (var first = new EngineFixture())
        {
            first.Engine.Service<Tally>().Count = 5;
            // The static property writes through to the running engine's own Gui, as the next line
            // confirms.
            Gui.Tint = red;
            Assert.Equal(red, first.Engine.Gui.Tint);
        }
        using var second = new EngineFixture();

        Assert.Equal(0, second.Engine.Service<Tally>().Count);
        Assert.Equal(Color.White, Gui.Tint);
    }
}
