/*
 * Builds a canvas of 30 labels, a slider and a button, then measures headless frames while one
 * pointer drags the slider and another rests on the button. The timing and allocation runs share
 * one closure and its counter, so the drag carries on from one to the other.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>Frames with a finger held on a slider and moving (the height slider in flight), plus a held button.</summary>
public sealed class UiDragBenchmark : Benchmark
{
    public override string Name => "engine.ui-drag";
    public override string Description => "headless frames with a slider dragged and a button held: time and managed bytes per frame";
    public override int Order => 25;

    public override void Run(BenchContext context)
    {
        using var b = new BenchHost(1f / 60f);
        Slider? slider = null;
        Button? button = null;
        b.Build(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 30; i++)
                new SceneObject("label" + i, canvas.Transform).AddComponent<Text>().Place(0, 0, 10, 10 + i * 20, 200, 18);
            slider = new SceneObject("height", canvas.Transform).AddComponent<Slider>();
            slider.Place(0.95f, 0.5f, 0, 0, 60, 400);
            slider.Direction = SliderDirection.BottomToTop;
            slider.MaxValue = 100;
            button = new SceneObject("forward", canvas.Transform).AddComponent<Button>();
            button.Place(0.1f, 0.8f, 0, 0, 120, 120);
        });
        var engine = b.Engine;
        var input = engine.Input;
        var sr = slider!.ScreenRect;
        input.SetPointer(1, sr.Center, true);
        // Set once and not repeated in the frame action, so the hold has to last across frames;
        // the reported note shows whether it did.
        input.SetPointer(2, button!.ScreenRect.Center, true);
        int n = 0;
        Action frame = () =>
        {
            n++;
            // Runs from 0 to 119/120 and wraps: frame 60 puts the pointer halfway along the
            // slider's height, frame 120 jumps it back to the rectangle's Y edge.
            float t = (n % 120) / 120f;
            input.SetPointer(1, new Vector2(sr.Center.X, sr.Y + sr.Height * t), true);
            engine.Frame(1f / 60f);
        };
        var (median, _) = Measure.Microseconds(frame, Math.Max(context.Repetitions, 2000), 500);
        var bytes = Measure.Allocation(frame, 2000, 10);
        context.Report(Name, "frame median", median, "us", null, button.IsPressed ? "button held" : "button NOT held");
        context.ReportAllocation(Name, bytes, 2000, "B/frame");
    }
}
