using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class CanvasTests
{
    [Fact]
    public void The_kept_scale_follows_every_change_of_screen_and_canvas_settings()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fc-canvas-" + Guid.NewGuid()) });
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        // Each step changes one input from the step before (the second repeats the first); the kept scale must
        // be what the two logarithms and the power give for that step.
        (float w, float h, Vector2 reference, float match)[] steps =
        {
            (1280f, 720f, new(1280f, 720f), 0.5f),
            (1280f, 720f, new(1280f, 720f), 0.5f),
            (1920f, 720f, new(1280f, 720f), 0.5f),
            (1920f, 1080f, new(1280f, 720f), 0.5f),
            (1920f, 1080f, new(800f, 600f), 0.5f),
            (1920f, 1080f, new(800f, 600f), 1f),
            (640f, 1080f, new(800f, 600f), 1f),
        };
        foreach (var (w, h, reference, match) in steps)
        {
            canvas.ReferenceResolution = reference;
            canvas.MatchWidthOrHeight = match;
            float lw = MathF.Log2(w / reference.X);
            float lh = MathF.Log2(h / reference.Y);
            Assert.Equal(MathF.Pow(2f, lw + (lh - lw) * match), canvas.ScaleFor(w, h));
        }
    }
}
