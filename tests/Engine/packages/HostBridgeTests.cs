/*
 * Covers both directions of the host bridge. Calls out go through HostObject and HostClass to
 * classes and static ints registered on the bridge. Messages in are queued by SendToGame, then
 * delivered at the start of a frame to a method found by its name on a named scene object. The
 * receivers here count or record what arrives, so a test can tell which frame delivered it.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>The Java bridge: host classes, static ints, and host messages delivered to a scene object by name.</summary>
public class HostBridgeTests
{
    private sealed class RecordingHostObject : IHostObject
    {
        public readonly List<string> Calls = new();
        public void Call(string method, string argument) => Calls.Add(method + ":" + argument);
    }

    private sealed class RewardReceiver : Component
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Stays at -1 until a message arrives, then holds the frame count at delivery.
        /// </summary>
        public long Frame = -1;

        /// <summary>
        /// Reached only through the string passed to SendToGame, so renaming it breaks delivery
        /// without a compile error.
        /// </summary>
        public void GetAndroidMsg(string msg)
        {
            Got.Add(msg);
            Frame = SceneObject.Engine.Clock.FrameCount;
        }
    }

    [Fact]
    public void The_java_bridge_creates_registered_classes_reads_static_ints_and_throws_for_unknown_ones()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var host = new RecordingHostObject();
        // The factory hands back the instance the test holds, which lets it read the recorded
        // calls afterwards.
        fx.Engine.Bridge.RegisterClass("com.android.boot.faker.AndroidHelper", () => host);
        fx.Engine.Bridge.SetStaticInt("android.os.Build$VERSION", "SDK_INT", 30);

        using (var o = new HostObject("com.android.boot.faker.AndroidHelper"))
            o.Call("invoke", "OpenLevelCompleted");
        Assert.Equal(new[] { "invoke:OpenLevelCompleted" }, host.Calls);
        using (var c = new HostClass("android.os.Build$VERSION"))
            Assert.Equal(30, c.GetStaticInt("SDK_INT"));

        Assert.Throws<HostCallException>(() => new HostObject("com.example.Missing"));
        // An unknown HostClass can be constructed and throws only when a value is read, whereas
        // HostObject throws in its constructor.
        using var missing = new HostClass("com.example.Missing");
        Assert.Throws<HostCallException>(() => missing.GetStaticInt("SDK_INT"));
    }

    [Fact]
    public void Host_messages_reach_the_object_by_name_at_the_start_of_the_next_frame()
    {
        using var fx = new EngineFixture();
        var seenInUpdate = new List<int>();
        fx.Scene(_ =>
        {
            var r = new SceneObject("AdsManager").AddComponent<RewardReceiver>();
            new SceneObject("watcher").AddComponent<ActionComponent>().WhenFrame = () => seenInUpdate.Add(r.Got.Count);
        });
        fx.Step(2);
        var receiver = fx.Host.Get<RewardReceiver>("AdsManager");

        // From another thread, as the host does.
        var t = new Thread(() => fx.Engine.Bridge.SendToGame("AdsManager", "GetAndroidMsg", "coin500"));
        t.Start();
        // Joining makes sure the send has finished, so the empty list below shows that it was
        // queued and not merely late.
        t.Join();
        Assert.Empty(receiver.Got);
        fx.Step();
        Assert.Equal(new[] { "coin500" }, receiver.Got);
        // Two frames ran before the send, so delivery falls in the third.
        Assert.Equal(3, receiver.Frame);
        Assert.Equal(1, seenInUpdate[^1]); // delivered before the frame's per-frame hooks

        // An unknown object name must not throw; it appears as a logged error after the next
        // frame.
        fx.Engine.Bridge.SendToGame("Nobody", "GetAndroidMsg", "x");
        fx.Step();
        Assert.Contains(fx.Errors(), e => e.Contains("Nobody"));
    }

    private sealed class Echo : Component
    {
        public int Got;

        public void Ping(string msg)
        {
            Got++;
            // Sends to itself during delivery. If the queue were drained until empty, this would
            // never end; with one delivery a frame, three frames give a count of 3.
            SceneObject.Engine.Bridge.SendToGame(Name, "Ping", msg);
        }
    }

    [Fact]
    public void A_host_message_sent_while_delivering_waits_for_the_next_frame()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => new SceneObject("echo").AddComponent<Echo>());
        fx.Engine.Bridge.SendToGame("echo", "Ping", "x");
        fx.Step(3);
        Assert.Equal(3, fx.Host.Get<Echo>("echo").Got);
    }
}
