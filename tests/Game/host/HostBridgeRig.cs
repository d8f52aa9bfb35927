/*
 * Sets up a headless game in its own temporary folder for the host bridge tests, with or without
 * the desktop Android host. The engine is made current and the host installed before scene 0
 * loads, so the reporter and receiver find them when they are created.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Game;

/// <summary>A menu scene (0) holding the reporter and the receiver on one object, and an empty scene (1).</summary>
internal sealed class HostBridgeRig : IDisposable
{
    public HostBridgeRig(bool withHost = true, float advertSeconds = 0.5f)
    {
        ClassWideState.ResetAll();
        Dir = Path.Combine(Path.GetTempPath(), "flyingcar-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new EngineOptions { DataDirectory = Dir }, 0.1f);
        Host.Engine.MakeCurrent();
        if (withHost)
        {
            Android = DesktopAndroidHost.Install(Host.Engine, Dir);
            Android.AdvertSeconds = advertSeconds;
        }
        Host.RegisterScene(0, "MainMenu", _ =>
        {
            var go = new SceneObject(ReciveAndroidMsgUtil.ObjectName);
            go.AddComponent<SendMsgAndroidUtil>();
            go.AddComponent<ReciveAndroidMsgUtil>();
        });
        Host.RegisterScene(1, "Level", _ => new SceneObject("LevelRoot"));
        Host.Load(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public DesktopAndroidHost? Android { get; }
    public string Dir { get; }
    /// <summary>
    /// Instance follows the current engine, so with two rigs alive this gives the current one's
    /// reporter, whereas Receiver looks in this rig's own host.
    /// </summary>
    public SendMsgAndroidUtil Reporter => SendMsgAndroidUtil.Instance!;
    public ReciveAndroidMsgUtil Receiver => Host.Get<ReciveAndroidMsgUtil>(ReciveAndroidMsgUtil.ObjectName);

    public void Dispose()
    {
        Host.Dispose();
        ClassWideState.ResetAll();
        // A folder still in use is left behind rather than failing the test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
