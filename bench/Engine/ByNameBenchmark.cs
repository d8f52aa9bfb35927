/*
 * Measures two by-name paths on one Flyer object: a message sent straight to its handler, then a
 * whole engine frame with a routine start and stop in front of it. Timing and allocation are taken
 * in separate passes over the same delegate, and only the message has a target, 0 B a call.
 */
using System.Collections;
using FlyingCar.Engine;

namespace FlyingCar.Bench;

/// <summary>
/// The calls the game makes by name: a named message with an int, and the enemy flyers' pattern of starting
/// one routine by name every frame and stopping the other phase's routines by name.
/// </summary>
public sealed class ByNameBenchmark : Benchmark
{
    private sealed class Flyer : Component
    {
        public int Damage;

        public void ApplyDamage(int amount) => Damage += amount;

        public IEnumerator stopwaypoint()
        {
            // At 1/60 s a frame, 3 s of unslowed scaled time spans about 180 frames, so with one
            // start a frame some 180 of these wait at once.
            yield return new WaitScaled(3f);
        }
    }

    public override string Name => "engine.by-name";
    public override string Description => "SendNamed(\"ApplyDamage\", int) and StartRoutine/StopRoutine by name, per call";
    public override int Order => 40;

    public override void Run(BenchContext context)
    {
        using var b = new BenchHost(1f / 60f);
        b.Build(_ => new SceneObject("enemy").AddComponent<Flyer>());
        var flyer = b.Host.Get<Flyer>("enemy");
        var go = flyer.SceneObject;
        object boxed = 5;
        Action send = () => go.SendNamed("ApplyDamage", boxed);
        var (sendUs, _) = Measure.Microseconds(send, Math.Max(context.Repetitions, 5000), 1000);
        context.Report(Name, "SendNamed median", sendUs, "us");
        var sendBytes = Measure.Allocation(send, 5000, 10);
        context.Report(Name, "SendNamed allocated", sendBytes.bytesPerCall, "B/call", 0.0, "argument boxed once by the caller");

        var engine = b.Engine;
        Action phase = () =>
        {
            flyer.StartRoutine("stopwaypoint");
            // Flyer has no routine of this name, so the stop finds nothing to end and the waiting
            // stopwaypoint routines stay.
            flyer.StopRoutine("stopanimation");
            engine.Frame(1f / 60f);
        };
        var (phaseUs, _) = Measure.Microseconds(phase, Math.Max(context.Repetitions, 2000), 500);
        context.Report(Name, "start+stop by name + frame", phaseUs, "us", null, $"{engine.Routines.Count} routines waiting");
        context.Report(Name, "start+stop by name allocated", Measure.BytesPerCall(phase, 2000, 10), "B/frame", null,
            "the routine's own iterator and wait object are the caller's");
    }
}
