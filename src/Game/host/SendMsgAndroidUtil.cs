using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The one channel from the game to the Android host: every reported action becomes a short event text
/// passed to "invoke" on one object of the host's helper class. It also keeps the reward actions that a
/// later grant from the host (see <see cref="ReciveAndroidMsgUtil"/>) runs.
/// </summary>
public class SendMsgAndroidUtil : Component
{
    public const string JavaClassStr = "com.android.boot.faker.AndroidHelper";
    public const string methodNameStr = "invoke";

    // The reporter found in the loaded scenes and the host object every report goes to: class-wide for the
    // game's code, kept by the current engine.
    private static SendMsgAndroidUtil? instance
    {
        get => HostLink.Current.Reporter;
        set => HostLink.Current.Reporter = value;
    }

    private static HostObject? javaObj
    {
        get => HostLink.Current.JavaObject;
        set => HostLink.Current.JavaObject = value;
    }

    /// <summary>Reward actions by key ("Reward" + advert type); created on first use, entries never removed.</summary>
    public Dictionary<string, Action>? actDict;

    /// <summary>
    /// The reporter of the loaded scenes, or null. When none is remembered (or the remembered one was
    /// destroyed), searches for one and creates a fresh host object.
    /// </summary>
    public static SendMsgAndroidUtil? Instance
    {
        get
        {
            if (instance is { IsDestroyed: false } remembered)
                return remembered;
            instance = SceneObject.FindFirstComponent<SendMsgAndroidUtil>();
            try
            {
                javaObj = new HostObject(JavaClassStr);
            }
            catch (HostCallException)
            {
                Log.Error("JavaObject异常");
            }
            return instance;
        }
    }

    /// <summary>The host object currently in use (null when none could be created).</summary>
    internal static HostObject? JavaObject => javaObj;

    private static void Send(string text) => javaObj?.Call(methodNameStr, text);

    public void ClickGameState(string state) => Send("State" + state);

    public void ClickOpenSettingBtn(bool isOpen) => Send(isOpen ? "OpenSetting" : "CloseSetting");

    public void ClickStartGameBtn() => Send("StartGame");

    public void ClickPauseBtn(bool isPause) => Send(isPause ? "PauseGame" : "ContinueGame");

    public void ClickContinueGameBtn() => Send("ContinueGame");

    public void ClickQuitCurrentGameBtn() => Send("QuitCurrentGame");

    public void GameOver() => Send("GameOver");

    public void ClickRestartGameBtn() => Send("RestartGame");

    public void ClickExitGameBtn() => Send("ExitGame");

    public void ClickReturnBtn() => Send("ReturnBtn");

    public void ClickHomeBtn() => Send("HomeBtn");

    public void ClickBgMusicBtn(bool isOpen) => Send(isOpen ? "OpenBgMusic" : "CloseBgMusic");

    public void ClickAudioBtn(bool isOpen) => Send(isOpen ? "OpenAudio" : "CloseAudio");

    public void ClickVibrateBtn(bool isOpen) => Send(isOpen ? "OpenVibrate" : "CloseVibrate");

    public void ClickRankBtn(bool isOpen) => Send(isOpen ? "OpenRank" : "CloseRank");

    public void ClickOpenSkinBtn(bool isOpen) => Send(isOpen ? "OpenSelectSkin" : "CloseSelectSkin");

    public void ClickSelectBtn(string btnName) => Send("Click" + btnName);

    public void ClickConfirmBtn() => Send("ConfirmBtn");

    public void ClickCancleBtn() => Send("CancleBtn");

    public void ClickBuyBtn() => Send("BuyBtn");

    public void ClickStoreBtn() => Send("StoreBtn");

    public void ClickSkillUpBtn(string skillName) => Send("SkillUp" + skillName);

    public void ClickUseSkillBtn() => Send("UseSkillBtn");

    public void ClickOpenUIBtn(string uiName, bool isOpen) => Send((isOpen ? "Open" : "Close") + uiName);

    /// <summary>
    /// Asks the host for a rewarded advert of that type. The first action registered under its key stays
    /// registered; the host grants the reward by sending the key back.
    /// </summary>
    public void ClickWatchAdBtn(string adType, Action act)
    {
        if (string.IsNullOrEmpty(adType))
        {
            Log.Error("广告类型为空!");
            return;
        }
        string key = "Reward" + adType;
        if (javaObj is not { } host)
            return;
        actDict ??= new Dictionary<string, Action>();
        actDict.TryAdd(key, act);
        host.Call(methodNameStr, key);
    }

    public void LoadScene(string scenceName) => Send("Load" + scenceName);
}
