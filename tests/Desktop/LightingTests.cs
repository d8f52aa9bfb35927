/*
 * Checks which point lights NearestLights keeps when it is offered more than the shader's limit,
 * and that clearing it forgets them. Lights are offered one by one with the eye at the origin,
 * then the kept positions, colours and ranges are read up to Count.
 */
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
        // Each distance is written into the position, the colour and, times ten, the range, so a
        // light at 5 must come back with colour 5 and range 50.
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
        // This light is farther than the cleared one (7 against about 1.7), so a leftover would
        // show in the count and hold the first place.
        lights.Offer(new Vector3(7, 0, 0), Vector3.One, 1, Vector3.Zero);
        Assert.Equal(1, lights.Count);
        Assert.Equal(7, lights.Positions[0].X);
    }
}
