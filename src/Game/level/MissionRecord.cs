using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The record strip of a won mission's end panel: the time of the run, the medal it earned, the best time and
/// "NEW BEST". The best time is only taken once the run's recording has played back to the same win: until then
/// the strip says it is checking, and a run that cannot be checked, or plays back otherwise, is not kept.
/// </summary>
public sealed class MissionRecord : Component
{
    // Scene references (set by the scene builder).
    public SceneObject strip = null!;
    public Text timeLine = null!, bestLine = null!, medalText = null!;
    public Panel medalBadge = null!;
    public RunMode kind;

    private bool shown;
    private IRunCheck? check;
    private float seconds;
    private int number;

    /// <summary>The run's time in seconds of play, the medal it earned and whether it became the best, as shown.</summary>
    public float Seconds => seconds;
    public Medal Earned { get; private set; }
    public bool NewBest { get; private set; }

    /// <summary>Where the check of the shown run stands; unavailable while no won run shows.</summary>
    public RunCheckState CheckState { get; private set; } = RunCheckState.Unavailable;

    private bool Won => kind == RunMode.Chase
        ? gameManager.menu == gameManager.MenuOptions.levelComplete
        : gameManagers.menu == gameManagers.MenuOptions.levelComplete;

    // Late, after the routines: the frame that reaches the won state writes the strip before anything draws it.
    protected override void OnLateFrame()
    {
        if (!Won)
        {
            if (shown)
                Hide();
            return;
        }
        if (!shown)
        {
            // The check starts next frame, once the frame that won is over and recorded.
            Show();
            return;
        }
        if (check is { State: RunCheckState.Checking } running)
        {
            running.Advance();
            if (running.State != RunCheckState.Checking)
                Settle(running);
            else
                ShowProgress(running.Progress);
        }
    }

    protected override void OnDestroyed() => check?.Cancel();

    /// <summary>WATCH: the run just won plays in the window.</summary>
    public void Watch()
    {
        if (RunViewing.Of(SceneObject.Engine).Viewer is not { } viewer)
        {
            Log.Info("watch: no window to play the run in");
            return;
        }
        // A check still going goes on beside the watching: each plays its own run with the game's values kept apart.
        viewer.WatchLatest();
    }

    private void Show()
    {
        shown = true;
        NewBest = false;
        shownPercent = -1;
        number = mainmenu.levelSelected;
        seconds = MissionClock.Of(SceneObject.Engine).Seconds;
        Earned = MedalTable.MedalFor(kind, number, seconds);
        strip.SetActive(true);
        bestLine.Color = Color.White;
        Span<char> line = stackalloc char[32];
        int n = RecordText.WriteTime(line, "TIME  ", seconds);
        timeLine.SetChars(line[..n]);
        medalText.Content = Earned == Medal.None ? "NO MEDAL" : MedalTable.Name(Earned);
        medalBadge.Color = RecordText.ColorOf(Earned);

        var checks = RunChecks.Of(SceneObject.Engine);
        if (checks.Replaying)
        {
            // A run being watched again: its time and medal as they were, nothing to check or keep.
            bestLine.Content = RecordText.ReplayLine;
            return;
        }
        check = checks.Checker?.Begin(kind, number);
        CheckState = check?.State ?? RunCheckState.Unavailable;
        if (CheckState == RunCheckState.Checking)
            bestLine.Content = checkingLine = RecordText.BestLine(RunCheckState.Checking, false, BestTimes.Best(kind, number));
        else
            Settle(check);
    }

    private int shownPercent = -1;
    private string checkingLine = "";

    /// <summary>How far the check has come, in whole percent on the best-time line, written when it moves.</summary>
    private void ShowProgress(float progress)
    {
        int percent = Math.Clamp((int)(progress * 100f), 0, 99);
        if (percent == shownPercent)
            return;
        shownPercent = percent;
        // The line the check began with, then the figure: written as characters, as it moves every frame or so.
        Span<char> line = stackalloc char[checkingLine.Length + 8];
        checkingLine.AsSpan().CopyTo(line);
        int n = checkingLine.Length;
        line[n++] = ' ';
        percent.TryFormat(line[n..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        line[n++] = '%';
        bestLine.SetChars(line[..n]);
    }

    private void Settle(IRunCheck? done)
    {
        CheckState = done?.State ?? RunCheckState.Unavailable;
        // The playback must reach the same win in the same time: the recording is of this very run.
        if (CheckState == RunCheckState.Matched && BestTimes.ToMillis(done!.Seconds) != BestTimes.ToMillis(seconds))
        {
            Log.Warning("the run's recording played back to another time: not kept as a best time");
            CheckState = RunCheckState.Differed;
        }
        if (CheckState == RunCheckState.Matched)
            NewBest = BestTimes.Offer(kind, number, seconds);
        else if (CheckState == RunCheckState.Differed)
            Log.Warning("the run's recording did not play back to the same win: not kept as a best time");
        bestLine.Content = RecordText.BestLine(CheckState, NewBest, BestTimes.Best(kind, number));
        bestLine.Color = NewBest ? MissionCanvas.Accent : Color.White;
        check = null;
    }

    private void Hide()
    {
        shown = false;
        strip.SetActive(false);
        check?.Cancel();
        check = null;
        CheckState = RunCheckState.Unavailable;
    }
}

/// <summary>The record strip's texts and the medals' colours.</summary>
public static class RecordText
{
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color Silver = new(0.8f, 0.84f, 0.9f);
    public static readonly Color Bronze = new(0.85f, 0.52f, 0.25f);
    public static readonly Color NoMedal = new(0.3f, 0.34f, 0.42f);

    public const string Checking = "CHECKING THE RUN...";
    public const string NewBestText = "NEW BEST";
    public const string ReplayLine = "REPLAY OF A RECORDED RUN";

    public static Color ColorOf(Medal medal) => medal switch
    {
        Medal.Gold => Gold,
        Medal.Silver => Silver,
        Medal.Bronze => Bronze,
        _ => NoMedal,
    };

    /// <summary>The best-time line for where the check stands, whether the run became the best, and the best now.</summary>
    public static string BestLine(RunCheckState state, bool newBest, float? best)
    {
        string bestText = best is { } b ? "BEST  " + Clock(b) : "NO BEST TIME YET";
        return state switch
        {
            RunCheckState.Checking => bestText + "     " + Checking,
            RunCheckState.Matched when newBest => NewBestText + "  " + Clock(best ?? 0f),
            RunCheckState.Matched => bestText,
            RunCheckState.Differed => bestText + "     this run did not play back the same: not kept",
            _ => bestText + "     this run was not recorded: not kept",
        };
    }

    /// <summary><paramref name="prefix"/> then the clock text of <paramref name="seconds"/>; returns the length.</summary>
    public static int WriteTime(Span<char> destination, string prefix, float seconds)
    {
        prefix.AsSpan().CopyTo(destination);
        float t = MathF.Max(0f, seconds);
        return prefix.Length + MissionClock.FormatTime(destination[prefix.Length..], (int)t / 60, t % 60f);
    }

    /// <summary>"1:15.50" for 75.5 seconds.</summary>
    public static string Clock(float seconds)
    {
        float t = MathF.Max(0f, seconds);
        return MissionClock.FormatTime((int)t / 60, t % 60f);
    }
}
