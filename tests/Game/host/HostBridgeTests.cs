/*
 * Tests both directions of the link between the game and its Android host. Outward, the reporter
 * turns each button operation into one event text, which the host keeps in a list and a log file.
 * Inward, the receiver takes messages by method name, runs the reward registered under the text it
 * is given, or reads a coin amount from it. The remaining tests cover how long the reporter and
 * receiver live across scene loads and how they are kept apart when two engines run. Many checks
 * count log lines, since an error line is the only trace a refused call leaves.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class HostBridgeTests
{
    /// <summary>
    /// The left text is the label that Run looks up, and the right one is the exact event expected.
    /// A flag picks between a pair of texts, and a string argument becomes part of the event, as
    /// "Speed" does in "SkillUpSpeed". Unpausing and the continue button send the same
    /// "ContinueGame". Unusual spellings belong to the compared text, so correcting one here alone
    /// breaks the row.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { "ClickGameState(Win)", "StateWin" },
        { "ClickOpenSettingBtn(true)", "OpenSetting" },
        { "ClickOpenSettingBtn(false)", "CloseSetting" },
        { "ClickStartGameBtn", "StartGame" },
        { "ClickPauseBtn(true)", "PauseGame" },
        { "ClickPauseBtn(false)", "ContinueGame" },
        { "ClickContinueGameBtn", "ContinueGame" },
        { "ClickQuitCurrentGameBtn", "QuitCurrentGame" },
        { "GameOver", "GameOver" },
        { "ClickRestartGameBtn", "RestartGame" },
        { "ClickExitGameBtn", "ExitGame" },
        { "ClickReturnBtn", "ReturnBtn" },
        { "ClickHomeBtn", "HomeBtn" },
        { "ClickBgMusicBtn(true)", "OpenBgMusic" },
        { "ClickBgMusicBtn(false)", "CloseBgMusic" },
        { "ClickAudioBtn(true)", "OpenAudio" },
        { "ClickAudioBtn(false)", "CloseAudio" },
        { "ClickVibrateBtn(true)", "OpenVibrate" },
        { "ClickVibrateBtn(false)", "CloseVibrate" },
        { "ClickRankBtn(true)", "OpenRank" },
        { "ClickRankBtn(false)", "CloseRank" },
        { "ClickOpenSkinBtn(true)", "OpenSelectSkin" },
        { "ClickOpenSkinBtn(false)", "CloseSelectSkin" },
        { "ClickSelectBtn(levelSelectBtn)", "ClicklevelSelectBtn" },
        { "ClickConfirmBtn", "ConfirmBtn" },
        { "ClickCancleBtn", "CancleBtn" },
        { "ClickBuyBtn", "BuyBtn" },
        { "ClickStoreBtn", "StoreBtn" },
        { "ClickSkillUpBtn(Speed)", "SkillUpSpeed" },
        { "ClickUseSkillBtn", "UseSkillBtn" },
        { "ClickOpenUIBtn(selectionDailog,true)", "OpenselectionDailog" },
        { "ClickOpenUIBtn(LevelCompleted,false)", "CloseLevelCompleted" },
        { "ClickWatchAdBtn(UnlockLevel3)", "RewardUnlockLevel3" },
        { "LoadScene(MainMenu)", "LoadMainMenu" },
    };

    /// <summary>
    /// Theory rows carry plain strings, so this switch maps each label to its call. A new row in
    /// Operations needs a case here with exactly the same label.
    /// </summary>
    private static void Run(SendMsgAndroidUtil r, string call)
    {
        switch (call)
        {
            case "ClickGameState(Win)": r.ClickGameState("Win"); break;
            case "ClickOpenSettingBtn(true)": r.ClickOpenSettingBtn(true); break;
            case "ClickOpenSettingBtn(false)": r.ClickOpenSettingBtn(false); break;
            case "ClickStartGameBtn": r.ClickStartGameBtn(); break;
            case "ClickPauseBtn(true)": r.ClickPauseBtn(true); break;
            case "ClickPauseBtn(false)": r.ClickPauseBtn(false); break;
            case "ClickContinueGameBtn": r.ClickContinueGameBtn(); break;
            case "ClickQuitCurrentGameBtn": r.ClickQuitCurrentGameBtn(); break;
            case "GameOver": r.GameOver(); break;
            case "ClickRestartGameBtn": r.ClickRestartGameBtn(); break;
            case "ClickExitGameBtn": r.ClickExitGameBtn(); break;
            case "ClickReturnBtn": r.ClickReturnBtn(); break;
            case "ClickHomeBtn": r.ClickHomeBtn(); break;
            case "ClickBgMusicBtn(true)": r.ClickBgMusicBtn(true); break;
            case "ClickBgMusicBtn(false)": r.ClickBgMusicBtn(false); break;
            case "ClickAudioBtn(true)": r.ClickAudioBtn(true); break;
            case "ClickAudioBtn(false)": r.ClickAudioBtn(false); break;
            case "ClickVibrateBtn(true)": r.ClickVibrateBtn(true); break;
            case "ClickVibrateBtn(false)": r.ClickVibrateBtn(false); break;
            case "ClickRankBtn(true)": r.ClickRankBtn(true); break;
            case "ClickRankBtn(false)": r.ClickRankBtn(false); break;
            case "ClickOpenSkinBtn(true)": r.ClickOpenSkinBtn(true); break;
            case "ClickOpenSkinBtn(false)": r.ClickOpenSkinBtn(false); break;
            case "ClickSelectBtn(levelSelectBtn)": r.ClickSelectBtn("levelSelectBtn"); break;
            case "ClickConfirmBtn": r.ClickConfirmBtn(); break;
            case "ClickCancleBtn": r.ClickCancleBtn(); break;
            case "ClickBuyBtn": r.ClickBuyBtn(); break;
            case "ClickStoreBtn": r.ClickStoreBtn(); break;
            case "ClickSkillUpBtn(Speed)": r.ClickSkillUpBtn("Speed"); break;
            case "ClickUseSkillBtn": r.ClickUseSkillBtn(); break;
            case "ClickOpenUIBtn(selectionDailog,true)": r.ClickOpenUIBtn("selectionDailog", true); break;
            case "ClickOpenUIBtn(LevelCompleted,false)": r.ClickOpenUIBtn("LevelCompleted", false); break;
            // The reward does nothing because only the event text matters to these theories; the
            // tests further down check that rewards run.
            case "ClickWatchAdBtn(UnlockLevel3)": r.ClickWatchAdBtn("UnlockLevel3", () => { }); break;
            case "LoadScene(MainMenu)": r.LoadScene("MainMenu"); break;
            // A label without a case fails its test at once instead of passing with nothing sent.
            default: throw new ArgumentException(call);
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_event_text_and_the_host_logs_it(string call, string text)
    {
        using var rig = new HostBridgeRig();
        Run(rig.Reporter, call);
        Assert.Equal(new[] { text }, rig.Android!.Events);
        // The log file starts with one line that is not an event, so it is skipped before
        // comparing.
        Assert.Equal(new[] { text }, File.ReadAllLines(rig.Android.EventLogPath).Skip(1));
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Without_a_host_every_operation_is_skipped_after_one_error_line(string call, string text)
    {
        using var rig = new HostBridgeRig(withHost: false);
        Run(rig.Reporter, call);
        // The count covers the whole life of the rig, so starting the scene and making the call
        // may log this error only once between them.
        Assert.Equal(1, rig.Host.Log.Count("JavaObject异常", LogLevel.Error));
        // Even the advert operation registers no reward when there is no host.
        Assert.Null(rig.Reporter.actDict);
        // The event text has no role without a host; this only keeps the shared table's second
        // column in use.
        Assert.NotEmpty(text);
    }

    /// <summary>
    /// With no host, each fresh lookup of the host object logs one error, so the error count shows
    /// how often the reporter has been searched for again. It goes from 1 to 2 when the remembered
    /// reporter is destroyed and to 3 when its successor's scene is replaced.
    /// </summary>
    [Fact]
    public void Reporter_is_searched_again_with_a_fresh_host_object_after_its_scene_is_replaced()
    {
        using var rig = new HostBridgeRig(withHost: false);
        rig.Host.RegisterScene(2, "Plain", _ => new SceneObject("Reporter").AddComponent<SendMsgAndroidUtil>());
        // The menu's reporter outlives this load, so two reporters exist now and the older one
        // must stay the remembered one.
        rig.Host.Load(2);
        // The menu's kept reporter is the one remembered.
        Assert.Same(rig.Host.Get<SendMsgAndroidUtil>(ReciveAndroidMsgUtil.ObjectName), SendMsgAndroidUtil.Instance);
        Assert.Equal(1, rig.Host.Log.Count("JavaObject异常", LogLevel.Error));

        rig.Host.Find(ReciveAndroidMsgUtil.ObjectName).SetActive(false);
        // Destroyed at once, not at the end of the frame, so the very next read of Instance has to
        // search again.
        SceneObject.DestroyNow(rig.Host.Find(ReciveAndroidMsgUtil.ObjectName));
        var plain = SendMsgAndroidUtil.Instance;
        Assert.Same(rig.Host.Get<SendMsgAndroidUtil>("Reporter"), plain);
        Assert.Equal(2, rig.Host.Log.Count("JavaObject异常", LogLevel.Error));
        // A second read uses the remembered reporter: it is the same object and no new error is
        // logged.
        Assert.Same(plain, SendMsgAndroidUtil.Instance);
        Assert.Equal(2, rig.Host.Log.Count("JavaObject异常", LogLevel.Error));

        // Unlike the menu's reporter, this one goes with its scene, so the reload leaves a
        // different object to be found.
        rig.Host.Load(2);
        var fresh = SendMsgAndroidUtil.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(plain, fresh);
        Assert.Equal(3, rig.Host.Log.Count("JavaObject异常", LogLevel.Error));
    }

    /// <summary>
    /// The empty type is turned away before anything happens: no event is sent, no action is
    /// registered and the reward does not run.
    /// </summary>
    [Fact]
    public void Empty_advert_type_is_refused_with_an_error_line()
    {
        using var rig = new HostBridgeRig();
        bool ran = false;
        rig.Reporter.ClickWatchAdBtn("", () => ran = true);
        Assert.True(rig.Host.Log.Contains("广告类型为空!", LogLevel.Error));
        Assert.Empty(rig.Android!.Events);
        Assert.Null(rig.Reporter.actDict);
        Assert.False(ran);
    }

    // ----- reward grants -----

    [Fact]
    public void Registered_reward_runs_on_each_grant_and_the_first_action_stays()
    {
        using var rig = new HostBridgeRig();
        // Both clicks send their event, but the second action is dropped because the type already
        // has one. The action also stays registered after a grant, so two grants run the first one
        // twice.
        int first = 0, second = 0;
        rig.Reporter.ClickWatchAdBtn("UnlockLevel3", () => first++);
        rig.Reporter.ClickWatchAdBtn("UnlockLevel3", () => second++);
        Assert.Equal(new[] { "RewardUnlockLevel3", "RewardUnlockLevel3" }, rig.Android!.Events);

        // A grant comes back as the same text that the click sent out, with the "Reward" prefix
        // included.
        rig.Receiver.GetAndroidMsg("RewardUnlockLevel3");
        rig.Receiver.GetAndroidMsg("RewardUnlockLevel3");
        Assert.Equal(2, first);
        Assert.Equal(0, second);
        Assert.Equal(2, rig.Host.Log.Count("有参奖励发放!", LogLevel.Info));
    }

    [Fact]
    public void Unregistered_reward_only_logs_an_error()
    {
        using var rig = new HostBridgeRig();
        rig.Receiver.GetAndroidMsg("RewardNothing");
        Assert.True(rig.Host.Log.Contains("参数异常或未注册Action:RewardNothing", LogLevel.Error));
        // The line for a paid reward must be missing too, so an unknown grant cannot look like a
        // success in the log.
        Assert.False(rig.Host.Log.Contains("有参奖励发放!"));
    }

    /// <summary>
    /// The host is checked before the action is stored, so the later grant is reported like one
    /// that was never registered.
    /// </summary>
    [Fact]
    public void Without_a_host_nothing_is_registered_so_a_grant_finds_no_action()
    {
        using var rig = new HostBridgeRig(withHost: false);
        bool ran = false;
        rig.Reporter.ClickWatchAdBtn("UnlockLevel2", () => ran = true);
        rig.Receiver.GetAndroidMsg("RewardUnlockLevel2");
        Assert.False(ran);
        Assert.True(rig.Host.Log.Contains("参数异常或未注册Action:RewardUnlockLevel2", LogLevel.Error));
    }

    /// <summary>
    /// The text after the last "m" must be a whole int. "gemm-3" leaves -3, which is passed on as
    /// it is, while "summer2000" leaves "er2000" and fails. Without an "m" the whole text is read,
    /// so "500" works and "coin500" does not. 99999999999 is beyond the int range. Nothing left to
    /// read has its own error, and a zero amount is dropped without a word.
    /// </summary>
    [Theory]
    [InlineData("coinm500", 500, null)]
    [InlineData("500", 500, null)]
    [InlineData("mm7", 7, null)]
    [InlineData("gemm-3", -3, null)]
    [InlineData("coinm", null, "未添加数量")]
    [InlineData("", null, "未添加数量")]
    [InlineData("0", null, null)]
    [InlineData("m0", null, null)]
    [InlineData("coin500", null, "奖励数量无效:coin500")]
    [InlineData("summer2000", null, "奖励数量无效:summer2000")]
    [InlineData("coinmabc", null, "奖励数量无效:coinmabc")]
    [InlineData("m99999999999", null, "奖励数量无效:m99999999999")]
    [InlineData("m1.5", null, "奖励数量无效:m1.5")]
    public void Custom_reward_reads_the_amount_after_the_last_m(string text, int? amount, string? error)
    {
        using var rig = new HostBridgeRig();
        var got = new List<int>();
        rig.Receiver.rewardAct = got.Add;
        // Entries logged while the rig started are left out, so the checks below see only what
        // this call wrote.
        int logBefore = rig.Host.Log.Entries.Count;

        rig.Receiver.CustomReward(text);

        var lines = rig.Host.Log.Entries.Skip(logBefore).ToList();
        // Three outcomes: an amount reaches the hook with one info line, an error logs one line
        // and skips the hook, and a row with neither is a zero, which must leave no trace at all.
        if (amount is { } a)
        {
            Assert.Equal(new[] { a }, got);
            Assert.Equal(new[] { new LogEntry(LogLevel.Info, "自定义:" + a) }, lines);
        }
        else if (error is { } e)
        {
            Assert.Empty(got);
            Assert.Equal(new[] { new LogEntry(LogLevel.Error, e) }, lines);
        }
        else
        {
            Assert.Empty(got);
            Assert.Empty(lines);
        }
    }

    // ----- what the host may send -----

    [Theory]
    [InlineData("CustomReward", "m5", 5, null)]
    [InlineData("CustomReward", "m5\0", null, "control characters")]
    [InlineData("CustomReward", "m5\n12:00:00.000 Info: forged", null, "control characters")]
    [InlineData("CustomReward", null, null, "null")]
    [InlineData("OnWake", "m5", null, "no message method")]
    [InlineData("OnDestroyed", "m5", null, "no message method")]
    [InlineData("OnFrame", "m5", null, "no message method")]
    [InlineData("StopRoutine", "CustomReward", null, "no message method")]
    [InlineData("CancelCalls", "CustomReward", null, "no message method")]
    [InlineData("get_Instance", "x", null, "no message method")]
    [InlineData("set_mark", "x", null, "no message method")]
    public void Host_messages_reach_only_the_receivers_message_methods_and_plain_text_only(string method, string? text, int? granted, string? refusal)
    {
        using var rig = new HostBridgeRig();
        var receiver = rig.Receiver;
        var got = new List<int>();
        receiver.rewardAct = got.Add;
        int logBefore = rig.Host.Log.Entries.Count;

        // The message goes through the engine's bridge, as a host's would, and not straight to the
        // receiver. Only methods meant as messages may be reached: lifecycle methods, inherited
        // engine calls and property accessors are refused by name, and null text or text with
        // control characters is refused even for a valid method.
        rig.Host.Engine.Bridge.SendToGame(ReciveAndroidMsgUtil.ObjectName, method, text);
        // A few frames pass so that delivery, and anything it sets off later, is over before the
        // checks.
        rig.Host.Step(3);

        // Matters most for the "OnDestroyed" row: reaching a lifecycle method from outside must
        // not take the receiver down.
        Assert.False(receiver.IsDestroyed, "a host message destroyed the receiver");
        Assert.Same(receiver, rig.Receiver);
        // Only errors are collected, so the info line of a granted amount does not count against
        // its row.
        var errors = rig.Host.Log.Entries.Skip(logBefore).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        if (granted is int amount)
        {
            Assert.Equal(new[] { amount }, got);
            Assert.Empty(errors);
        }
        else
        {
            Assert.Empty(got);
            var line = Assert.Single(errors);
            Assert.Contains(refusal!, line);
            // The refusal must not repeat the raw text: a line break in it would make the rest
            // look like a log entry of its own.
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain('\0', line);
        }
    }

    /// <summary>
    /// rewardAct is left unset here, so the receiver has to cope with a null hook and still write
    /// its line.
    /// </summary>
    [Fact]
    public void Custom_reward_without_a_hook_still_logs_the_amount()
    {
        using var rig = new HostBridgeRig();
        rig.Receiver.CustomReward("coinm250");
        Assert.True(rig.Host.Log.Contains("自定义:250", LogLevel.Info));
    }

    // ----- one receiver across scene loads -----

    [Fact]
    public void One_receiver_stays_alive_when_the_menu_scene_loads_again()
    {
        // Each load of scene 0 builds another receiver, and the copy has to give way to the first.
        // Scene 1 has none of its own, which shows that the first survives a scene change by
        // itself.
        using var rig = new HostBridgeRig();
        var first = rig.Receiver;
        rig.Host.Load(0);
        rig.Host.Step();
        rig.Host.Load(1);
        rig.Host.Step();
        rig.Host.Load(0);
        rig.Host.Step();

        var alive = new List<ReciveAndroidMsgUtil>();
        // Searches the whole engine, so a copy left alive under any object would be counted.
        rig.Host.Engine.FindComponents(alive);
        Assert.Single(alive);
        Assert.Same(first, alive[0]);
        Assert.Same(first, ReciveAndroidMsgUtil.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal("MainMenu", ReciveAndroidMsgUtil.Mark);
    }

    // Two games side by side (as in a test run): each keeps its own reporter, host object, receiver and mark.
    [Fact]
    public void Each_engine_keeps_its_own_reporter_host_object_and_receiver()
    {
        // Building the second rig makes its engine current, so the static accessors switch to the
        // second game. Making the first engine current again must bring back the very same
        // objects, not new ones.
        using var a = new HostBridgeRig();
        var reporterA = a.Reporter;
        var hostA = SendMsgAndroidUtil.JavaObject;
        var receiverA = a.Receiver;

        using var b = new HostBridgeRig();
        Assert.False(b.Receiver.IsDestroyed, "the second game's receiver was taken for a copy of the first's");
        Assert.NotSame(reporterA, b.Reporter);
        Assert.NotSame(hostA, SendMsgAndroidUtil.JavaObject);
        b.Reporter.ClickStartGameBtn();

        a.Host.Engine.MakeCurrent();
        Assert.Same(reporterA, SendMsgAndroidUtil.Instance);
        Assert.Same(hostA, SendMsgAndroidUtil.JavaObject);
        Assert.Same(receiverA, ReciveAndroidMsgUtil.Instance);
        a.Reporter.ClickHomeBtn();

        // Each host holds only its own game's event, although both reporters were used while both
        // games were alive.
        Assert.Equal(new[] { "HomeBtn" }, a.Android!.Events);
        Assert.Equal(new[] { "StartGame" }, b.Android!.Events);
    }
}
