using System.Collections;
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Parts of a component's and a transform's contract that the game leans on only now and then.</summary>
public class ComponentContractTests
{
    private sealed class Ticker : Component
    {
        public int A, B;

        public IEnumerator CountA()
        {
            while (true)
            {
                A++;
                yield return null;
            }
        }

        public IEnumerator CountB()
        {
            while (true)
            {
                B++;
                yield return new WaitScaled(0.01f);
            }
        }
    }

    [Fact]
    public void Stopping_all_routines_ends_every_routine_of_that_component_and_no_other()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("t").AddComponent<Ticker>());
        var t = fx.Host.Get<Ticker>("t");
        var other = new SceneObject("o").AddComponent<Ticker>();
        t.StartRoutine(t.CountA());
        t.StartRoutine("CountB");
        other.StartRoutine(other.CountA());
        fx.Step(3);

        t.StopAllRoutines();
        int a = t.A, b = t.B, o = other.A;
        fx.Step(3);

        Assert.Equal((a, b), (t.A, t.B));
        Assert.Equal(o + 3, other.A);
        // The component can start afresh after it.
        t.StartRoutine(t.CountA());
        Assert.Equal(a + 1, t.A);
    }

    [Fact]
    public void Try_get_component_finds_a_component_by_class_or_interface_and_says_when_there_is_none()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("t").AddComponent<Ticker>());
        var go = fx.Host.Find("t");

        Assert.True(go.TryGetComponent<Ticker>(out var found));
        Assert.Same(go.GetComponent<Ticker>(), found);
        Assert.True(go.TryGetComponent<Component>(out _));
        Assert.False(go.TryGetComponent<Camera>(out var none));
        Assert.Null(none);
    }

    [Theory]
    // A positive turn about world up takes +z towards +x (seen from above), so a point on +x moves to -z.
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 90f, 0f, 0f, -1f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 90f, 1f, 0f, 0f, 90f)]
    // About a point of its own: the object circles it at the same distance.
    [InlineData(12f, 3f, 5f, 10f, 3f, 5f, 0f, 1f, 0f, 180f, 8f, 3f, 5f, 180f)]
    // The axis need not be of unit length.
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f, 5f, 0f, -90f, 0f, 0f, 1f, 270f)]
    public void Rotating_around_a_point_moves_and_turns_the_object_together(
        float px, float py, float pz, float cx, float cy, float cz, float ax, float ay, float az, float degrees,
        float ex, float ey, float ez, float expectedYaw)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("t"));
        var t = fx.Host.Find("t").Transform;
        t.Position = new Vector3(px, py, pz);

        t.RotateAround(new Vector3(cx, cy, cz), new Vector3(ax, ay, az), degrees);

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), t.Position) < 1e-4f, $"position {t.Position}");
        Assert.Equal(expectedYaw, t.EulerAngles.Y, 3);
    }
}
