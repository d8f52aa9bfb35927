/*
 * Checks the desktop host from the game's side of the bridge. Each test builds a HostBridgeRig,
 * makes calls through its Reporter or straight to its Android host, and steps frames where an
 * advert has to run. The results are read from the event log, the advert key and the reward
 * counters.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Tests.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The desktop's stand-in for the phone's host: its event log, its rewarded adverts, what it answers to.</summary>
public class DesktopHostTests
{
    [Fact]
    public void Host_log_keeps_one_line_per_event_even_when_the_text_has_line_breaks()
    {
        using var rig = new HostBridgeRig();
        string[] texts = { "Clickplain", "Click line\nbreak", "Click\r\nwindows", "Click back\\slash", "Click\u2028sep", "Click点击\t" };
        // The slice takes off "Click", yet the events are compared with the whole texts, so the
        // prefix has to come back on the way to the host.
        foreach (var t in texts)
            rig.Reporter.ClickSelectBtn(t["Click".Length..]);

        var lines = File.ReadAllLines(rig.Android!.EventLogPath).Skip(1).ToArray();
        Assert.Equal(texts.Length, lines.Length);
        Assert.Equal(texts, lines.Select(DesktopAndroidHost.UnescapeLine));
        // The raw line is checked too, as the round trip above would pass with any escape that can
        // be undone.
        Assert.Equal("Click line\\nbreak", lines[1]);
        Assert.Equal(texts, rig.Android.Events);
    }

    [Fact]
    public void Advert_watched_to_the_end_grants_the_reward_while_the_game_is_paused()
    {
        using var rig = new HostBridgeRig(advertSeconds: 1f);
        int granted = 0;
        // With the game clock stopped, the countdown has to run on time that the pause does not
        // scale.
        Clock.Speed = 0f;
        rig.Reporter.ClickWatchAdBtn("UnlockLevel4", () => granted++);
        rig.Host.Step();

        var overlay = rig.Host.Find(HostAdvert.ObjectName);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Equal(HostAdvert.SortOrder, overlay.GetComponent<Canvas>()!.SortOrder);
        Assert.Equal("Reward in 1", rig.Host.Get<Text>(HostAdvert.CountdownName).Content);
        Assert.Equal("RewardUnlockLevel4", rig.Android!.AdvertKey);

        // Kept across a scene load.
        rig.Host.Load(0);
        rig.Host.Step(5);
        // These steps still fall short of the one-second advert; the eight that follow carry it
        // past its end.
        Assert.Equal(0, granted);
        rig.Host.Step(8);
        Assert.Equal(1, granted);
        Assert.Equal(1, rig.Android.RewardsGranted);
        Assert.Null(rig.Android.AdvertKey);
        Assert.Throws<InvalidOperationException>(() => rig.Host.Find(HostAdvert.ObjectName));
        Assert.True(rig.Host.Log.Contains("有参奖励发放!"));
    }

    [Fact]
    public void Advert_closed_early_grants_nothing()
    {
        using var rig = new HostBridgeRig(advertSeconds: 3f);
        int granted = 0;
        rig.Reporter.ClickWatchAdBtn("UnlockLevel2", () => granted++);
        rig.Host.Step();
        rig.Host.Click(HostAdvert.CloseButtonName);
        // Stepping on after the close gives a late reward the chance to show.
        rig.Host.Step(60);
        Assert.Equal(0, granted);
        Assert.Equal(1, rig.Android!.AdvertsClosed);
        Assert.Equal(0, rig.Android.RewardsGranted);
        Assert.Null(rig.Android.AdvertKey);
    }

    [Fact]
    public void Host_answers_only_to_invoke()
    {
        using var rig = new HostBridgeRig();
        Assert.Throws<HostCallException>(() => rig.Android!.Call("other", "x"));
        Assert.Empty(rig.Android!.Events);
    }
}
