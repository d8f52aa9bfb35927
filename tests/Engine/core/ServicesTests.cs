/*
 * Checks that an engine hands back whatever was offered to it under a type, using two kinds of
 * service. A component offers itself on waking and withdraws when destroyed, so loading the next
 * scene clears it, while a second engine running alongside stays empty. Plain strings then show
 * that the latest offer wins.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Services belong to their engine: offered, found, replaced and taken back there, and nowhere else.</summary>
public class ServicesTests
{
    private sealed class Keeper : Component
    {
        protected internal override void OnWake() => SceneObject.Engine.Offer(this);

        protected internal override void OnDestroyed() => SceneObject.Engine.Withdraw(this);
    }

    [Fact]
    public void A_service_is_found_on_its_own_engine_only_and_is_gone_with_its_scene()
    {
        using var a = new EngineFixture();
        using var b = new EngineFixture();
        Keeper? kept = null;
        a.Scene(_ => kept = new SceneObject("keeper").AddComponent<Keeper>());
        b.Scene(_ => new SceneObject("empty"));
        Assert.Same(kept, a.Engine.Offered<Keeper>());
        Assert.Null(b.Engine.Offered<Keeper>());
        a.Scene(_ => new SceneObject("next"));
        Assert.Null(a.Engine.Offered<Keeper>());
    }

    [Fact]
    public void A_later_offer_replaces_an_earlier_one_and_taking_back_the_earlier_one_keeps_it()
    {
        using var fx = new EngineFixture();
        var engine = fx.Engine;
        string first = "first", second = "second";
        engine.Offer(first);
        engine.Offer(second);
        // By now the second string holds the place, so withdrawing the first must change nothing;
        // clearing by type alone would fail here.
        engine.Withdraw(first);
        Assert.Same(second, engine.Offered<string>());
        engine.Withdraw(second);
        Assert.Null(engine.Offered<string>());
    }
}
