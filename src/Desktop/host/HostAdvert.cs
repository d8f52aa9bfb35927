using System.Globalization;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// The desktop host's rewarded advert: a screen overlay kept across scene loads that counts down in real
/// time (the game may be paused) and then grants its reward, or is closed early and grants nothing. While it
/// shows it takes the keyboard: Escape (the back key) closes it and reaches nothing beneath.
/// </summary>
public sealed class HostAdvert : Component
{
    public const string ObjectName = "HostAdvert";
    public const string CloseButtonName = "HostAdvertCloseBtn";
    public const string CountdownName = "HostAdvertCountdown";
    public const int SortOrder = 1000;

    private DesktopAndroidHost host = null!;
    private Text countdown = null!;
    private int shownSeconds = -1;
    private bool done;

    public string Key { get; private set; } = "";

    /// <summary>Real seconds left until the reward.</summary>
    public float Remaining { get; private set; }

    internal static HostAdvert Show(DesktopAndroidHost host, string key, float seconds)
    {
        var go = new SceneObject(ObjectName);
        go.KeepAcrossLoads();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;

        var dim = LevelPanels.Full(go.Transform, "HostAdvertDim", new Color(0f, 0f, 0f, 0.82f));
        var card = UiKit.Card(dim.Transform, "HostAdvertCard", 0.5f, 0.5f, 0f, 0f, 720f, 420f, new Color(0.12f, 0.14f, 0.22f, 1f), 18f);
        UiKit.Label(card.Transform, "HostAdvertTitle", "Advertisement", 48f, TextAlign.Center)
            .Place(0.5f, 0f, 0f, 40f, 680f, 64f);
        UiKit.Label(card.Transform, "HostAdvertBody", "FLYING CAR  -  now with more rings!", 30f, TextAlign.Center)
            .Place(0.5f, 0f, 0f, 140f, 680f, 50f);

        var advert = go.AddComponent<HostAdvert>();
        advert.host = host;
        advert.Key = key;
        advert.Remaining = MathF.Max(0f, seconds);
        advert.countdown = UiKit.Label(card.Transform, CountdownName, "", 36f, TextAlign.Center);
        advert.countdown.Place(0.5f, 0f, 0f, 220f, 680f, 56f);
        advert.countdown.Color = LevelPanels.Accent;
        advert.RefreshCountdown();

        var close = LevelPanels.Btn(card.Transform, CloseButtonName, "CLOSE", advert.Close, LevelPanels.StopButtonColor);
        close.Place(0.5f, 1f, 0f, -30f, 240f, 70f);
        host.Engine.Input.TakeKeys(advert);
        return advert;
    }

    protected override void OnFrame()
    {
        if (done)
            return;
        if (host.Engine.Input.WentDownFor(this, global::FlyingCar.Engine.Key.Escape))
        {
            Close();
            return;
        }
        Remaining -= Clock.RealFrameSeconds;
        if (Remaining <= 0f)
        {
            Remaining = 0f;
            Finish(granted: true);
            return;
        }
        RefreshCountdown();
    }

    private void RefreshCountdown()
    {
        int seconds = (int)MathF.Ceiling(Remaining);
        if (seconds == shownSeconds)
            return;
        shownSeconds = seconds;
        countdown.Content = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Closes the advert before its end: no reward.</summary>
    public void Close()
    {
        if (!done)
            Finish(granted: false);
    }

    protected override void OnDestroyed() => host.Engine.Input.GiveBackKeys(this);

    private void Finish(bool granted)
    {
        done = true;
        host.Engine.Input.GiveBackKeys(this);
        SceneObject.Destroy(SceneObject);
        if (granted)
            host.AdvertFinished(this);
        else
            host.AdvertClosed(this);
    }
}
