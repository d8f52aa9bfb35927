/*
 * Plays a one-second trail on a child object held one unit behind a bullet, ends it in one of
 * three ways, and checks that its Origin no longer follows the bullet.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class ParticleTrailTests
{
    /// <summary>Ways a playing trail ends: it stays where its object was then, however the object moves after.</summary>
    public static TheoryData<string> Endings => new() { "stopped", "deactivated", "ran its time" };

    private static EngineFixture Bullet(out ParticleEffect trail)
    {
        ParticleEffect? made = null;
        var fx = new EngineFixture(0.1f).Scene(_ =>
        {
            var bullet = new SceneObject("bullet");
            var holder = new SceneObject("trail", bullet.Transform);
            holder.Transform.LocalPosition = new Vector3(0, 0, -1);
            made = holder.AddComponent<ParticleEffect>();
            made.Kind = EffectKind.Trail;
            made.Duration = 1f;
        });
        trail = made!;
        return fx;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_trail_follows_its_object_while_it_plays_and_stays_where_it_ended(string ending)
    {
        using var fx = Bullet(out var trail);
        var bullet = fx.Host.Find("bullet");
        fx.Step();
        bullet.Transform.Position = new Vector3(5, 0, 0);
        fx.Step();
        Assert.True(trail.IsPlaying);
        Assert.Equal(new Vector3(5, 0, -1), trail.Origin);

        // Stop and SetActive are called with no step after this move, so the ending itself must
        // take the place as it is now: 7, not the 5 of the last step.
        bullet.Transform.Position = new Vector3(7, 0, 0);
        switch (ending)
        {
            case "stopped": trail.Stop(); break;
            case "deactivated": trail.SceneObject.SetActive(false); break;
            // Twelve steps of 0.1 s, after the two already run, pass the Duration of 1 s, so the
            // trail ends by itself.
            default: fx.Step(12); break;
        }
        Assert.False(trail.IsPlaying);
        bullet.Transform.Position = new Vector3(50, 0, 0);
        fx.Step();
        Assert.Equal(new Vector3(7, 0, -1), trail.Origin);
    }
}
