using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class CullingTests
{
    // Camera at the origin, 60 degrees tall, 16:9, near 0.3, far 100; yaw in degrees turns it (+90 looks along +x).
    [Theory]
    [InlineData(0, 0, 0, 10, 1, true)]
    [InlineData(0, 0, 0, -10, 1, false)]      // behind
    [InlineData(0, 0, 0, -0.5f, 1, true)]     // around the camera itself
    [InlineData(0, 0, 0, 150, 1, false)]      // past the far plane
    [InlineData(0, 0, 0, 100.5f, 1, true)]    // touching it
    [InlineData(0, 11.5f, 0, 10, 1, true)]    // overlapping the right edge (10.26 m out at 10 m)
    [InlineData(0, 12.0f, 0, 10, 1, false)]
    [InlineData(0, -12.0f, 0, 10, 1, false)]
    [InlineData(0, 0, 6.5f, 10, 1, true)]     // top edge at 5.77 m
    [InlineData(0, 0, -7.5f, 10, 1, false)]
    [InlineData(0, 50, 0, 10, 45, true)]      // a big sphere reaches in
    [InlineData(90, 10, 0, 0, 1, true)]       // turned towards +x
    [InlineData(90, 0, 0, 10, 1, false)]      // +z is now to the left, out of view
    [InlineData(180, 0, 0, -10, 1, true)]
    public void Spheres_out_of_view_are_left_out(float yaw, float x, float y, float z, float radius, bool visible)
    {
        var culler = new FrustumCuller();
        culler.Set(Vector3.Zero, Angles.FromEuler(0, yaw, 0), 60f, 16f / 9f, 0.3f, 100f);
        Assert.Equal(visible, culler.Visible(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_sphere_of_a_scaled_moved_box_holds_all_its_corners()
    {
        var world = Matrix4x4.CreateScale(2, 4, 6) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0f) * Matrix4x4.CreateTranslation(5, 1, -3);
        var (center, radius) = FrustumCuller.Sphere(new Vector3(-0.5f), new Vector3(0.5f), world);
        Assert.Equal(new Vector3(5, 1, -3), center);
        foreach (var corner in Primitives.Cube.Vertices)
            Assert.True(Vector3.Distance(Vector3.Transform(corner, world), center) <= radius + 1e-4f);
        Assert.True(radius < 6f, "the sphere should stay close to the box");
    }
}
