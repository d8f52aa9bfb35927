using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Raylib_cs;
using Xunit;
using Color = FlyingCar.Engine.Color;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// Level 1 drawn with its world at each step of the dynamic resolution, in the window test's window (one window a
/// process): the world goes into a target of the step's size and fills the window the right way up, the HUD on top
/// stays at full size (a marker panel with odd pixel edges keeps them hard), and no frame allocates.
/// </summary>
internal static class ScaledWorldWindowChecks
{
    public static unsafe void LevelAtEachStep(string data, int width, int height)
    {
        var options = new DesktopOptions { Level = 1, DataDir = data };
        using var engine = Startup.CreateEngine(options, data);
        Startup.LoadFirstScene(engine, options);
        using var loop = new EngineLoop(engine, audioReady: false);
        PlayerSettings.Of(engine).Set(Settings.DynamicResolution, 1);
        var hud = new SceneObject("Marker canvas").AddComponent<Canvas>();
        hud.SortOrder = 1000;
        var marker = UiKit.Placed<Panel>(hud.Transform, "Marker", 0, 0, 301, 201, 151, 101);
        marker.Color = new Color(1f, 0f, 1f);
        for (int i = 0; i < 30; i++)
        {
            loop.Update(1f / 60f);
            Raylib.BeginDrawing();
            loop.Draw(width, height);
            Raylib.EndDrawing();
        }

        byte[] Screen(int step)
        {
            loop.HeldStep = step;
            for (int i = 0; i < 2; i++) // the step's target made and drawn once before the one read back
            {
                Raylib.BeginDrawing();
                loop.Draw(width, height);
                Rlgl.DrawRenderBatchActive();
                if (i == 1)
                {
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.EndDrawing();
                    try
                    {
                        Assert.Equal((width, height), (image.Width, image.Height));
                        return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
                    }
                    finally
                    {
                        Raylib.UnloadImage(image);
                    }
                }
                Raylib.EndDrawing();
            }
            throw new InvalidOperationException("unreachable");
        }

        var rect = marker.ScreenRect;
        int left = (int)MathF.Round(rect.X), top = (int)MathF.Round(rect.Y);
        int right = (int)MathF.Round(rect.X + rect.Width), bottom = (int)MathF.Round(rect.Y + rect.Height);
        bool Magenta(byte[] rgba, int x, int y)
        {
            int i = (y * width + x) * 4;
            return rgba[i] == 255 && rgba[i + 1] == 0 && rgba[i + 2] == 255;
        }
        (double Top, double Bottom) Brightness(byte[] rgba)
        {
            double Band(int from, int to)
            {
                double sum = 0;
                for (int y = from; y < to; y++)
                    for (int x = 0; x < width; x += 4)
                        sum += rgba[(y * width + x) * 4] + rgba[(y * width + x) * 4 + 1] + rgba[(y * width + x) * 4 + 2];
                return sum / ((to - from) * (width / 4));
            }
            return (Band(height / 3, height / 3 + 20), Band(height - 40, height - 20));
        }

        var full = Screen(0);
        Assert.Equal((width, height), (loop.Scaled.Width, loop.Scaled.Height));
        var fullLight = Brightness(full);
        for (int step = 1; step < ResolutionScaler.Steps.Length; step++)
        {
            var scaled = Screen(step);
            var (w, h) = ScaledWorld.SizeAt(width, height, ResolutionScaler.Steps[step]);
            Assert.Equal((w, h), (loop.Scaled.Width, loop.Scaled.Height));
            var target = loop.Scaled.Target(step);
            Assert.True(target is not null, $"no target at step {step}");
            Assert.Equal((w, h), (target.Value.Texture.Width, target.Value.Texture.Height));

            // The marker's edges are hard on every side: its first and last pixels magenta, those just outside not.
            foreach (var (x, y, inside) in (ReadOnlySpan<(int, int, bool)>)[
                (left, (top + bottom) / 2, true), (left - 1, (top + bottom) / 2, false),
                (right - 1, (top + bottom) / 2, true), (right, (top + bottom) / 2, false),
                ((left + right) / 2, top, true), ((left + right) / 2, top - 1, false),
                ((left + right) / 2, bottom - 1, true), ((left + right) / 2, bottom, false)])
                Assert.True(Magenta(scaled, x, y) == inside, $"at step {step} the HUD's marker pixel ({x}, {y}) is {(inside ? "not " : "")}magenta");

            // The same view, the right way up: the sky band and the ground band as bright as at full size.
            var light = Brightness(scaled);
            Assert.True(Math.Abs(light.Top - fullLight.Top) < 25 && Math.Abs(light.Bottom - fullLight.Bottom) < 25,
                $"at step {step} the world's bands read {light.Top:0} / {light.Bottom:0} against {fullLight.Top:0} / {fullLight.Bottom:0} at full size");
            int differing = 0;
            for (int i = 0; i < full.Length; i += 4)
                if (Math.Abs(full[i] - scaled[i]) > 8)
                    differing++;
            Assert.True(differing > width * height / 1000, $"at step {step} the world is drawn as at full size ({differing} pixels differ)");
        }

        loop.HeldStep = ResolutionScaler.Steps.Length - 1;
        long bytes = Allocations.Least(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                loop.Update(1f / 60f);
                Raylib.BeginDrawing();
                loop.Draw(width, height);
                Raylib.EndDrawing();
            }
        });
        Assert.True(bytes == 0, $"drawing the level at the smallest step allocated {bytes / 60} bytes a frame");
    }
}
