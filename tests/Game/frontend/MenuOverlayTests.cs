/*
 * Runs the menu headlessly and checks which layer answers the Back key or a click: the host's
 * advert, an open dialog or the first menu beneath. Each test builds its own MenuFixture, acts by
 * key, by click or by a direct call on the menu, and then reads active objects, stored
 * preferences, the event list and the log. Input shows its effect only after a step of the host,
 * and event counts are taken just before the action they are compared with.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>What lies on top in the menu: the host's advert over everything, a dialog over the first menu.</summary>
public class MenuOverlayTests
{
    /// <summary>
    /// Escape stands for Back. The step runs the frame that handles the key, so a caller can assert
    /// straight afterwards.
    /// </summary>
    private static void PressBack(MenuFixture f)
    {
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
    }

    [Fact]
    public void Back_key_closes_the_advert_grants_nothing_and_reaches_nothing_beneath()
    {
        using var f = new MenuFixture().StartAndWait();
        // Three seconds is shorter than the four stepped after Back, so an advert that had merely
        // been hidden would have run out and paid its reward by then.
        f.Android!.AdvertSeconds = 3f;
        f.Menu.UnlockLevel(2);
        f.Host.Step();
        Assert.Equal("RewardUnlockLevel2", f.Android.AdvertKey);

        PressBack(f);
        Assert.Null(f.Android.AdvertKey);
        Assert.Equal(1, f.Android.AdvertsClosed);
        Assert.False(f.Active("QuitDialog"));
        Assert.True(f.Active("FirstMenu"));
        f.Host.StepSeconds(4f);
        Assert.Equal(0, f.Android.RewardsGranted);
        Assert.Equal(0, f.Prefs.GetInt("levelsCleared"));

        // The keyboard is the menu's again.
        PressBack(f);
        // The same key now opens the quit dialog, which proves that the first press was held back
        // by the advert and not lost.
        Assert.True(f.Active("QuitDialog"));
    }

    [Fact]
    public void Back_key_closes_an_advert_that_outlived_its_menu_before_the_new_menu_sees_it()
    {
        using var f = new MenuFixture().StartAndWait();
        // Ten seconds outlasts the scene load and the 2.5 seconds after it, so the advert is still
        // up when the new menu shows its first screen.
        f.Android!.AdvertSeconds = 10f;
        f.Menu.UnlockLevel(2);
        f.Host.Load(MenuScene.BuildIndex);
        f.Host.StepSeconds(2.5f);
        Assert.True(f.Active("FirstMenu"));
        Assert.NotNull(f.Android.AdvertKey);

        PressBack(f);
        Assert.Null(f.Android.AdvertKey);
        Assert.False(f.Active("QuitDialog"));
    }

    /// <summary>
    /// With n levels cleared, levels up to n + 1 are open and n + 2 is the next lock. So 0 cleared
    /// lets level 2 play its advert, while 3 cleared makes level 5 the next lock and level 7 is
    /// answered with a line naming level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 2, null)]
    [InlineData(0, 3, "Unlock level 2 first: clear level 1 or watch the advert on level 2.")]
    [InlineData(0, 10, "Unlock level 2 first: clear level 1 or watch the advert on level 2.")]
    [InlineData(3, 7, "Unlock level 5 first: clear level 4 or watch the advert on level 5.")]
    public void Watch_ad_beyond_the_next_lock_names_the_level_to_unlock_first_and_plays_no_advert(int cleared, int level, string? notice)
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("levelsCleared", cleared)).StartAndWait();
        f.Host.Click("PlayButton");
        string before = f.Host.Get<Text>("LevelSelectionHint").Content;
        // Counted after PLAY, so that only the events of the unlock click are compared.
        int events = f.Events.Count;
        f.Host.Click($"Level{level}Unlock");

        // Only the next lock's advert is asked for; a lock beyond it gets the line at once.
        Assert.Equal(notice is null ? new[] { "RewardUnlockLevel" + level } : Array.Empty<string>(), f.Events.Skip(events));
        Assert.Equal(notice is null, f.Android!.AdvertKey is not null);
        Assert.Equal(notice ?? before, f.Host.Get<Text>("LevelSelectionHint").Content);
        Assert.True(f.Host.StepUntil(() => f.Android!.AdvertKey is null, 120));
        f.Host.Step();
        // The log message is matched letter by letter, spelling included. The button answers on
        // screen and must not fall through to the grant that logs it.
        Assert.Equal(0, f.Host.Log.Entries.Count(e => e.Message == "Please Unlock Prevoius Level"));
        if (notice is null)
            return;

        // The line holds until the level it names opens: watched to the end, its advert opens it, and the line goes.
        f.Host.Click($"Level{cleared + 2}Unlock");
        Assert.True(f.Host.StepUntil(() => f.Android!.AdvertKey is null, 120));
        f.Host.Step();
        // With 3 cleared, the advert of level 5 raises the stored count to 4, which is what opens
        // level 5.
        Assert.Equal(cleared + 1, f.Prefs.GetInt("levelsCleared"));
        Assert.Equal(before, f.Host.Get<Text>("LevelSelectionHint").Content);
    }

    [Theory]
    [InlineData("MoreButton", "MORE")]
    [InlineData("RateUsButton", "RATE US")]
    [InlineData("ShareButton", "SHARE")]
    [InlineData("GameLinkButton", "LINK")]
    [InlineData("RewardedButton", "FREE")]
    public void Each_extra_of_the_first_menu_says_what_it_does_on_a_phone_and_tells_the_host_nothing(string button, string caption)
    {
        using var f = new MenuFixture().StartAndWait();
        int events = f.Events.Count;
        f.Host.Click(button);
        Assert.True(f.Active(MenuScene.PhoneNoteName));
        Assert.Equal(caption, f.Host.Get<Text>("PhoneNoteTitle").Content);
        // The space after the caption makes the line name the whole caption, not a longer word
        // that begins with it.
        Assert.StartsWith("On a phone, " + caption + " ", f.Host.Get<Text>("PhoneNoteLine").Content);
        Assert.Equal(events, f.Events.Count);

        f.Host.Click("PhoneNoteOkButton");
        Assert.False(f.Active(MenuScene.PhoneNoteName));
        Assert.True(f.Active("FirstMenu"));
    }

    [Fact]
    public void A_grant_for_a_lock_too_far_on_still_logs_why_nothing_opened()
    {
        using var f = new MenuFixture().StartAndWait();
        // Calling the grant directly passes by the button and its advert, so the grant itself has
        // to refuse: with nothing cleared the next lock is level 2, not 4.
        f.Menu.UnlockReward(4);
        Assert.Equal(1, f.Host.Log.Entries.Count(e => e.Message == "Please Unlock Prevoius Level"));
        Assert.Equal(0, f.Prefs.GetInt("levelsCleared"));
    }

    [Fact]
    public void Back_from_a_level_the_selection_covers_the_first_menu_and_takes_its_clicks()
    {
        using var f = new MenuFixture(seedPrefs: p =>
        {
            // These two stored values make the menu start with the level selection already on,
            // without a click on PLAY.
            p.SetInt("first", 1);
            p.SetInt("levelpanel", 1);
        }).StartAndWait();
        // As the menu's own steps leave them: both on.
        Assert.True(f.Active("LevelSelection"));
        Assert.True(f.Active("FirstMenu"));

        var order = f.Engine.Ui.CollectDrawOrder().Select(w => w.SceneObject.Name).ToList();
        // Widgets come in drawing order, so a larger index is drawn later and lies on top.
        Assert.True(order.IndexOf("LevelSelection") > order.LastIndexOf("QuitButton"));
        Assert.True(f.Host.Get<Panel>("LevelSelection").Color.A >= MenuDialogCover.ShutAlpha);

        // No point of any first-menu button reaches it: the dialog's own widgets lie on top everywhere.
        var first = f.Host.Find("FirstMenu").Transform;
        var buttons = new List<Button>();
        first.SceneObject.GetComponentsInChildren(buttons);
        // An empty list would let the loop below pass without testing a single button.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var hit = f.Engine.Ui.HitTest(button.ScreenRect.Center);
            Assert.NotNull(hit);
            // A hit on anything under the first menu, even a button's own caption, counts as a
            // click that got through.
            Assert.False(hit.Transform.IsChildOf(first), button.SceneObject.Name + " takes a click through the dialog");
        }
        int events = f.Events.Count;
        foreach (var button in new[] { "QuitButton", "MoreButton", "ShareButton" })
            f.Host.Click(button);
        Assert.Equal(events, f.Events.Count);
        Assert.False(f.Active("QuitDialog"));
        Assert.False(f.Active("GarageDialog"));

        // Closed and opened again from the first menu, the cover is its usual dim over the sea.
        f.Host.Click("SelectionCloseButton");
        f.Host.Click("PlayButton");
        // The cover depends on how the selection was opened: at least ShutAlpha on the way back
        // from a level, less when PLAY opens it.
        Assert.True(f.Host.Get<Panel>("LevelSelection").Color.A < MenuDialogCover.ShutAlpha);
    }
}
