using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The enemy models: what a mover, a gun and a rotor need of them, and that they read as enemies.</summary>
public class EnemyModelTests
{
    public static IEnumerable<object[]> Kinds() => Enum.GetValues<EnemyKind>().Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_model_is_a_modest_dark_body_with_red_lights_a_muzzle_and_the_parts_its_kind_moves(EnemyKind kind)
    {
        using var kit = new VehicleKit(boxes: false);
        var model = EnemyModels.Build(kind, null);
        Assert.Equal(EnemyModels.NameOf(kind), model.Name);
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        int triangles = renderers.Sum(r => r.Mesh!.Indices.Length / 3);
        Assert.InRange(triangles, 150, 700);

        float minY = float.MaxValue, reach = 0f;
        foreach (var r in renderers)
        {
            for (int k = 0; k < 8; k++)
            {
                var corner = r.Transform.TransformPoint(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f));
                minY = MathF.Min(minY, corner.Y);
                reach = MathF.Max(reach, new Vector2(corner.X, corner.Z).Length());
            }
        }
        Assert.True(reach <= EnemyModels.Reach, $"reaches {reach}");

        // The hit box holds every part, give or take a hand's width, but the spinning blades and the tank's barrel.
        var (centre, size) = EnemyModels.HitBox(kind);
        var blades = model.Transform.Find(EnemyModels.Blades);
        var barrel = model.Transform.FindDeep(EnemyModels.Barrel);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if ((blades != null && r.Transform.IsChildOf(blades)) || (barrel != null && r.Transform.IsChildOf(barrel)))
                continue;
            for (int k = 0; k < 8; k++)
            {
                var corner = r.Transform.TransformPoint(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f));
                lo = Vector3.Min(lo, corner);
                hi = Vector3.Max(hi, corner);
                var d = Vector3.Abs(corner - centre) - size * 0.5f;
                Assert.True(d.X <= 0.1f && d.Y <= 0.1f && d.Z <= 0.1f, $"{r.SceneObject.Name} reaches {corner}, outside the hit box");
            }
        }
        // ... and no more: each side of it is near the outermost part.
        Assert.True(Vector3.Distance(lo, centre - size * 0.5f) < 0.5f && Vector3.Distance(hi, centre + size * 0.5f) < 0.5f,
            $"parts span {lo} to {hi}");

        // Never one of the player's bright cars: a dark body, and lights that glow red.
        var body = renderers.First(r => r.SceneObject.Name is "body" or "hull");
        Assert.True(MathF.Max(body.Material.Color.R, MathF.Max(body.Material.Color.G, body.Material.Color.B)) < 0.35f);
        Assert.Contains(renderers, r => r.Material.Emission > 0.5f && r.Material.Color.R > 0.8f && r.Material.Color.G < 0.2f);
        Assert.NotNull(model.Transform.FindDeep(EnemyModels.Muzzle));

        bool drives = kind is EnemyKind.StreetCar or EnemyKind.Tank;
        if (drives)
        {
            // On the ground line like the player's cars, with wheel pivots a mover can spin.
            Assert.InRange(minY, -0.82f, -0.78f);
            foreach (var w in CarModels.WheelNames)
                Assert.NotNull(model.Transform.Find(w));
        }
        else
        {
            Assert.True(minY >= -EnemyModels.FlyerUnderside - 0.01f, $"hangs down to {minY}");
        }

        if (kind is EnemyKind.RotorFlyer or EnemyKind.Helicopter)
        {
            Assert.NotNull(blades);
            Assert.Contains(blades!.Children, c => c.SceneObject.Name == "rotor" && c.Children.Count >= 2);
        }
        else
        {
            Assert.Null(blades);
        }

        if (kind == EnemyKind.Tank)
        {
            // The muzzle sits at the end of the barrel, which turns with the turret.
            var turret = model.Transform.Find(EnemyModels.Turret)!;
            var tube = turret.Find(EnemyModels.Barrel)!;
            var muzzle = tube.Find(EnemyModels.Muzzle)!;
            turret.LocalRotation = Angles.FromEuler(0, 90f, 0);
            var aim = Vector3.Normalize(muzzle.Position - tube.Position);
            Assert.True(Vector3.Dot(aim, Vector3.UnitX) > 0.99f, $"aims {aim}");
        }
        SceneObject.DestroyNow(model);
    }

    [Fact]
    public void Model_names_differ_from_each_other_and_from_the_player_cars()
    {
        var names = new HashSet<string>(CarModels.Names);
        foreach (var kind in Enum.GetValues<EnemyKind>())
            Assert.True(names.Add(EnemyModels.NameOf(kind)), EnemyModels.NameOf(kind));
    }
}
