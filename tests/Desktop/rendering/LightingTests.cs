using System.Numerics;
using FlyingCar.Desktop;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class LightingTests
{
    // Lights on the x axis at these distances from the eye at the origin, offered in this order.
    [Theory]
    [InlineData(new float[] { 5 }, new float[] { 5 })]
    [InlineData(new float[] { 9, 1, 5 }, new float[] { 1, 5, 9 })]
    [InlineData(new float[] { 6, 5, 4, 3, 2, 1 }, new float[] { 1, 2, 3, 4 })]
    [InlineData(new float[] { 1, 2, 3, 4, 50, 60 }, new float[] { 1, 2, 3, 4 })]
    [InlineData(new float[] { 10, 20, 30, 40, 2, 25, 1 }, new float[] { 1, 2, 10, 20 })]
    [InlineData(new float[] { 3, 3, 3, 3, 3 }, new float[] { 3, 3, 3, 3 })]
    public void The_shader_gets_the_four_point_lights_nearest_the_camera(float[] offered, float[] expected)
    {
        var lights = new NearestLights(LitShader.MaxPointLights);
        foreach (float d in offered)
            lights.Offer(new Vector3(d, 0, 0), new Vector3(d), range: d * 10, eye: Vector3.Zero);

        Assert.Equal(expected, lights.Positions.Take(lights.Count).Select(p => p.X));
        for (int i = 0; i < lights.Count; i++)
        {
            Assert.Equal(lights.Positions[i].X, lights.Colors[i].X);   // colour and range travel with their light
            Assert.Equal(lights.Positions[i].X * 10, lights.Ranges[i]);
        }
    }

    [Fact]
    public void Each_frame_starts_without_last_frames_lights()
    {
        var lights = new NearestLights(LitShader.MaxPointLights);
        lights.Offer(Vector3.One, Vector3.One, 1, Vector3.Zero);
        lights.Clear();
        lights.Offer(new Vector3(7, 0, 0), Vector3.One, 1, Vector3.Zero);
        Assert.Equal(1, lights.Count);
        Assert.Equal(7, lights.Positions[0].X);
    }

    // Two lights: 10 m range at (0, 0, 0) and 4 m range at (30, 0, 0); a sphere on the x axis at `x` with `radius`.
    [Theory]
    [InlineData(5, 0, true)]       // inside the first light's range
    [InlineData(10, 0, true)]      // at its edge
    [InlineData(10.5f, 0, false)]  // between the two, out of both
    [InlineData(14, 4.5f, true)]   // the centre out of range, the sphere reaching in
    [InlineData(20, 5.5f, false)]
    [InlineData(20, 6, true)]      // reaching the second light's range
    [InlineData(-50, 3, false)]
    public void Whatever_no_light_reaches_may_be_drawn_without_the_point_lights(float x, float radius, bool reached)
    {
        var lights = new NearestLights(LitShader.MaxPointLights);
        lights.Offer(Vector3.Zero, Vector3.One, 10f, Vector3.Zero);
        lights.Offer(new Vector3(30, 0, 0), Vector3.One, 4f, Vector3.Zero);
        Assert.Equal(reached, lights.Reach(new Vector3(x, 0, 0), radius));
        // Lights of a past frame reach nothing.
        lights.Clear();
        Assert.False(lights.Reach(new Vector3(x, 0, 0), radius));
    }
}
