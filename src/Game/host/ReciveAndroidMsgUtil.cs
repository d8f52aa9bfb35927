using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Receives the host's messages: reward grants for rewarded adverts (<see cref="GetAndroidMsg"/>) and custom
/// rewards with an amount (<see cref="CustomReward"/>). The first receiver to wake lives for the rest of the
/// run, so the host always finds exactly one; a copy in a reloaded scene destroys itself.
/// </summary>
public class ReciveAndroidMsgUtil : Component
{
    /// <summary>The scene object name the host sends its messages to; scenes name the receiver's object so.</summary>
    public const string ObjectName = "AndroidMsgReceiver";

    // The receiver found in the loaded scenes and the name of the active scene when a receiver last woke:
    // class-wide for the game's code, kept by the current engine.
    private static ReciveAndroidMsgUtil? instance
    {
        get => HostLink.Current.Receiver;
        set => HostLink.Current.Receiver = value;
    }

    private static string? mark
    {
        get => HostLink.Current.Mark;
        set => HostLink.Current.Mark = value;
    }

    /// <summary>Hook for custom rewards, run with the amount.</summary>
    public Action<int>? rewardAct;

    /// <summary>The remembered receiver, or the first one found in the loaded scenes; never creates one.</summary>
    public static ReciveAndroidMsgUtil? Instance
    {
        get
        {
            if (instance is { IsDestroyed: false } remembered)
                return remembered;
            instance = SceneObject.FindFirstComponent<ReciveAndroidMsgUtil>();
            return instance;
        }
    }

    /// <summary>Name of the active scene when a receiver last woke.</summary>
    internal static string? Mark => mark;

    protected override void OnWake()
    {
        string scene = Scenes.ActiveSceneName;
        if (scene == mark)
            SceneObject.Destroy(SceneObject);
        else
            SceneObject.KeepAcrossLoads();
        mark = scene;
    }

    /// <summary>Grants a reward the game asked for: runs the action registered under that key.</summary>
    public void GetAndroidMsg(string rewardType)
    {
        var reporter = SendMsgAndroidUtil.Instance;
        Action? act = null;
        if (reporter?.actDict is { } table)
            table.TryGetValue(rewardType, out act);
        if (act is null)
        {
            Log.Error("参数异常或未注册Action:" + rewardType);
            return;
        }
        act();
        Log.Info("有参奖励发放!");
    }

    /// <summary>Grants a custom amount: the decimal integer after the text's last "m" (the whole text without one).</summary>
    public void CustomReward(string rewardType)
    {
        int i = rewardType.LastIndexOf('m');
        if (rewardType.Length <= i + 1)
        {
            Log.Error("未添加数量");
            return;
        }
        string digits = rewardType.Substring(i + 1);
        if (!int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int amount))
        {
            Log.Error("奖励数量无效:" + rewardType);
            return;
        }
        if (amount == 0)
            return;
        rewardAct?.Invoke(amount);
        Log.Info("自定义:" + amount.ToString(CultureInfo.InvariantCulture));
    }
}
