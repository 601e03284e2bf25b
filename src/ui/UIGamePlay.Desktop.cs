using System.Text.Json;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Ui;

/// <summary>
/// What the gameplay screen does beyond its buttons on the desktop: Esc, P and gamepad Start pause only
/// while playing and resume from the pause menu (the level-end and rating screens ignore them); losing the
/// window's focus while playing pauses; a key held when a panel closes drives nothing until released. The
/// revive when no checkpoint can take it, and the screen's section of the state dump, live here too.
/// </summary>
public sealed partial class UIGamePlay : IStateDumpContributor
{
    /// <summary>Seconds the revive adds to a countdown.</summary>
    public const int ReviveSeconds = 120;

    /// <summary>Driving, with no panel or screen over the road.</summary>
    public bool IsPlaying =>
        DrivingHasStarted()
        && !levelHasCompleted
        && !levelHasFailed
        && Time.TimeScale > 0f
        && !IsOpen(pausedMenu) && !IsOpen(privacyPolicy) && !IsOpen(restartPopup)
        && !IsOpen(areYouEnjoyingPopup) && !IsOpen(levelComplete) && !IsOpen(levelFailed);

    protected override void OnFrame()
    {
        var input = Input;
        if (IsPlaying)
        {
            if (!input.WindowFocused || PausePressed(input, withEscape: true))
            {
                Pause();
            }
        }
        else if (IsOpen(pausedMenu) && !IsSequenceRunning(nameof(ResumeSequence)) && PausePressed(input, withEscape: true))
        {
            // Esc usually reaches the pause menu's cancel through the focus ring first; P and Start come here.
            Resume();
        }
        else if (IsOpen(skip) && (input.WasPressed(Key.Escape) || input.WasPressed(PadButton.B)))
        {
            // The story has no pause yet: Esc or B skip it, as the button on screen does.
            input.Consume(Key.Escape);
            input.Consume(PadButton.B);
            Skip();
        }
    }

    private static bool PausePressed(InputState input, bool withEscape)
    {
        var pressed = (withEscape && input.WasPressed(Key.Escape)) || input.WasPressed(Key.P) || input.WasPressed(PadButton.Start);
        if (pressed)
        {
            input.Consume(Key.Escape);
            input.Consume(Key.P);
            input.Consume(PadButton.Start);
        }

        return pressed;
    }

    // A panel closed and play goes on: whatever is still held counts only once released.
    private void BackToDriving() => Input.HoldUntilReleased();

    // ---------------------------------------------------------------- revive

    private void Revive()
    {
        if (Failing.CrashCheck.instance?.ActiveCheckpoint is { } checkpoint)
        {
            checkpoint.Revive();
            return;
        }

        Runtime.Logging.Log.Info("No checkpoint to revive at: the vehicle revives where it stopped.");
        StartSequence(ReviveWhereItStopped(), nameof(ReviveWhereItStopped));
    }

    private IEnumerator<Wait> ReviveWhereItStopped()
    {
        if (GameplayLevel.Mode != ModeType.ChallengeMode && MyTimeManager.instance is { } clock)
        {
            clock.totalSecond += ReviveSeconds;
            clock.StartInvokeDecreaseTime();
        }

        var body = GameplayVehicle.ActiveRigidBody(World);
        if (body != null)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }

        yield return Wait.For(BackFromFailure(body));
    }

    /// <summary>
    /// The screen's half of a revive, once the vehicle stands where it goes on: the failure screens and
    /// banners put away, the game running, the music and sound as set, and two physics steps later the
    /// vehicle let go.
    /// </summary>
    internal IEnumerator<Wait> BackFromFailure(RigidBody? body)
    {
        blurBackground?.SetActive(false);
        levelFailed?.SetActive(false);
        timeOver?.SetActive(false);
        fuelEnd?.SetActive(false);
        youCrashed?.SetActive(false);
        youKilledAnimal?.SetActive(false);
        Time.TimeScale = 1f;
        BackToDriving();
        yield return Wait.EndOfFrame;
        if (SettingIsOn(PreferenceKeys.Music))
        {
            TurnMusicON();
        }
        else
        {
            TurnMusicOFF();
        }

        if (SettingIsOn(PreferenceKeys.Sound))
        {
            StartSequence(SoundOnAfterStart(), nameof(SoundOnAfterStart));
        }
        else
        {
            TurnSoundOFF();
        }

        yield return Wait.PhysicsSteps(2);
        if (body != null && body.IsAlive)
        {
            body.IsKinematic = false;
        }
    }

    // ---------------------------------------------------------------- state dump

    public string Section => "gameplayScreen";

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("mode", GameplayLevel.Mode.ToString());
        json.WriteBoolean("playing", IsPlaying);
        json.WriteBoolean("drivingStarted", DrivingHasStarted());
        json.WriteBoolean("levelHasCompleted", levelHasCompleted);
        json.WriteBoolean("levelHasFailed", levelHasFailed);
        json.WriteBoolean("exitingAnimationsCompleted", exitingAnimationsCompleted);
        json.WriteNumber("rewardGained", rewardGained);
        json.WriteNumber("playerGold", GameServices.Prefs.GetInt(PreferenceKeys.PlayerGold, 0));
        json.WriteStartArray("open");
        foreach (var (name, o) in Panels())
        {
            if (IsOpen(o))
            {
                json.WriteStringValue(name);
            }
        }

        json.WriteEndArray();
        if (MyTimeManager.instance is { } clock)
        {
            json.WriteStartObject("timer");
            json.WriteString("text", clock.timer?.Text ?? MyTimeManager.Format(clock.timerMinutes, clock.timerSeconds));
            json.WriteNumber("totalSecond", clock.totalSecond);
            json.WriteNumber("initial", clock.initialTotalSeconds);
            json.WriteBoolean("paused", clock.timerPaused);
            json.WriteBoolean("running", clock.IsRunning);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("timer");
        }

        if (kmCounter?.Get<KmCounter>() is { } km && km.IsActiveAndEnabled)
        {
            json.WriteStartObject("km");
            json.WriteNumber("total", km.kmCounterTotal);
            json.WriteNumber("best", km.bestKmCounter);
            json.WriteNumber("bestAtStart", km.bestKmAtStart);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("km");
        }

        json.WriteEndObject();
    }

    private IEnumerable<(string Name, SceneObject? Panel)> Panels()
    {
        yield return (nameof(levelInfoParent), levelInfoParent);
        yield return (nameof(mission), mission);
        yield return (nameof(storyMission), storyMission);
        yield return (nameof(pausedMenu), pausedMenu);
        yield return (nameof(privacyPolicy), privacyPolicy);
        yield return (nameof(restartPopup), restartPopup);
        yield return (nameof(areYouEnjoyingPopup), areYouEnjoyingPopup);
        yield return (nameof(levelComplete), levelComplete);
        yield return (nameof(levelFailed), levelFailed);
        yield return (nameof(timeOver), timeOver);
        yield return (nameof(youCrashed), youCrashed);
        yield return (nameof(youKilledAnimal), youKilledAnimal);
        yield return (nameof(fuelEnd), fuelEnd);
        yield return (nameof(blurBackground), blurBackground);
        yield return (nameof(controlsCanvas), controlsCanvas);
    }
}
