/*
 * Runs one small scene for three seconds in a headless host to check that hooks, routines, falling
 * bodies and triggers work in the same loop. A box drops through a trigger zone onto the ground
 * while a Recorder on the zone logs its calls, and the test reads that log and the resting height.
 */
using System.Collections;
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class SmokeTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnWake() => Calls.Add("awake");
        protected internal override void OnActivated() => Calls.Add("enable");
        /// <summary>
        /// StartRoutine runs Wait up to its first yield at once, which puts "routine-begin" before
        /// the first "update".
        /// </summary>
        protected internal override void OnFirstFrame() { Calls.Add("start"); StartRoutine(nameof(Wait), 0.5f); }
        protected internal override void OnFrame() => Calls.Add("update");
        protected internal override void OnTriggerEntered(Collider other) => Calls.Add("trigger:" + other.Name);
        public IEnumerator Wait(float s)
        {
            Calls.Add("routine-begin");
            yield return new WaitScaled(s);
            Calls.Add("routine-end");
        }
    }

    [Fact]
    public void Lifecycle_routines_physics_and_triggers_work_together()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.GetTempPath() });
        Recorder? rec = null;
        host.RegisterScene(0, "t", e =>
        {
            var ground = new SceneObject("ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
            var zone = new SceneObject("zone");
            zone.Transform.Position = new Vector3(0, 1.5f, 0);
            var zc = zone.AddComponent<BoxCollider>();
            zc.Size = new Vector3(4, 2, 4);
            zc.IsTrigger = true;
            rec = zone.AddComponent<Recorder>();
            var box = new SceneObject("box");
            box.Transform.Position = new Vector3(0, 10, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<PhysicsBody>().Mass = 10;
        });
        host.Load(0);
        host.StepSeconds(3);
        Assert.Equal(new[] { "awake", "enable", "start", "routine-begin", "update" }, rec!.Calls.Take(5));
        Assert.Contains("routine-end", rec.Calls);
        // The box comes to rest inside the zone, so a repeated entry call would raise this count.
        Assert.Equal(1, rec.Calls.Count(c => c == "trigger:box"));
        var y = host.Find("box").Transform.Position.Y;
        // The ground's top is at 0.5, and half the box's height above that gives about 1.
        Assert.InRange(y, 0.9f, 1.1f);
    }
}
