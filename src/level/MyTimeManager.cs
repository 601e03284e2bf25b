using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Sequences;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Level;

/// <summary>
/// The level clock: counts down from the level's time limit and fails the level at 0:00 (challenge mode
/// counts up from zero and never fails), one tick per second of game time. It starts when driving starts,
/// not when the scene is made, so that the phone call and the stunt intro cost the player no time.
/// </summary>
public sealed class MyTimeManager : Component
{
    private static readonly InstanceSlot<MyTimeManager> slot = new();

    /// <summary>The clock display.</summary>
    public UiText? timer;

    public int timerMinutes;
    public int timerSeconds;

    /// <summary>The time in whole seconds: the value that ticks.</summary>
    public int totalSecond;

    /// <summary>The start value.</summary>
    public int initialTotalSeconds;

    /// <summary>While true ticks change nothing (passenger boarding, stunt cut-scenes).</summary>
    public bool timerPaused;

    public static MyTimeManager? instance => slot.Value;

    /// <summary>True once the clock has been started.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True while the countdown or the count-up is scheduled.</summary>
    public bool IsRunning => IsScheduled(nameof(DecreaseTime)) || IsScheduled(nameof(IncreaseTime));

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnStarted() => StartSequence(StartWhenDrivingStarts(), nameof(StartWhenDrivingStarts));

    private IEnumerator<Wait> StartWhenDrivingStarts()
    {
        yield return Wait.Until(UIGamePlay.DrivingHasStarted);
        StartClock();
    }

    /// <summary>Sets the clock's start value and starts counting (down, or up in challenge mode).</summary>
    internal void StartClock()
    {
        HasStarted = true;
        if (GameplayLevel.Mode == ModeType.ChallengeMode)
        {
            timerMinutes = 0;
            timerSeconds = 0;
        }
        else if (!GameplayLevel.TryGetTimer(out timerMinutes, out timerSeconds))
        {
            Runtime.Logging.Log.Warning($"No level set-up gives {Owner.Path} a time limit; the clock counts down from {timerMinutes:00}:{timerSeconds:00}.");
        }

        initialTotalSeconds = totalSecond = (timerMinutes * 60) + timerSeconds;
        ClockTexts.Prepare(initialTotalSeconds + UIGamePlay.ReviveSeconds);
        if (GameplayLevel.Mode == ModeType.ChallengeMode)
        {
            StartInvokeIncreaseTime();
        }
        else
        {
            StartInvokeDecreaseTime();
        }
    }

    /// <summary>Ticks the countdown now and then every second of game time. A running countdown is
    /// replaced, not doubled: two schedules would run the clock at twice its speed.</summary>
    public void StartInvokeDecreaseTime()
    {
        CancelMyInvoke(nameof(DecreaseTime));
        // Scheduled before the first tick, so that a first tick reaching 0:00 cancels it again.
        ScheduleRepeating(nameof(DecreaseTime), 1f, 1f);
        DecreaseTime();
    }

    /// <summary>Ticks the count-up now and then every second of game time (a running one is replaced).</summary>
    public void StartInvokeIncreaseTime()
    {
        CancelMyInvoke(nameof(IncreaseTime));
        ScheduleRepeating(nameof(IncreaseTime), 1f, 1f);
        IncreaseTime();
    }

    /// <summary>Cancels the repeating schedule of the named tick ("DecreaseTime" or "IncreaseTime").</summary>
    public void CancelMyInvoke(string methodName) => CancelScheduled(methodName);

    public void DecreaseTime()
    {
        if (timerPaused)
        {
            return;
        }

        totalSecond -= 1;
        timerMinutes = totalSecond / 60;
        timerSeconds = totalSecond % 60;
        if (timerMinutes <= 0 && timerSeconds <= 0)
        {
            // The clock stops at 0:00 whoever ends the level; the failure itself only when nothing has ended it yet.
            CancelMyInvoke(nameof(DecreaseTime));
            if (UIGamePlay.instance is { levelHasFailed: false, levelHasCompleted: false } ui)
            {
                ui.timeOver?.SetActive(true);
                ui.LevelFailed();
            }
        }

        UpdateTimerText();
    }

    public void IncreaseTime()
    {
        if (timerPaused)
        {
            return;
        }

        totalSecond += 1;
        timerMinutes = totalSecond / 60;
        timerSeconds = totalSecond % 60;
        UpdateTimerText();
    }

    /// <summary>Minutes with a leading 0 below 10, a colon, seconds with a leading 0 below 10: 05:07, 12:30, 125:00.</summary>
    public void UpdateTimerText()
    {
        if (timer != null)
        {
            // The table's texts: a tick makes no new string.
            timer.Text = timerSeconds is >= 0 and < 60 && timerMinutes >= 0
                ? ClockTexts.For((timerMinutes * 60) + timerSeconds)
                : Format(timerMinutes, timerSeconds);
        }
    }

    internal static string Format(int minutes, int seconds) => ClockTexts.Format(minutes, seconds);

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
