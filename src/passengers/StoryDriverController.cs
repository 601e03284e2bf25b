using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// The driver of the opening scene: he waits while his phone rings, walks to the call spot, takes the
/// call (the caller's message is typed with its voice and the game waits on the story-mission panel),
/// answers, walks to the vehicle and sits down, which hands over to play. His clips' events and the
/// trigger zones at his targets call the steps below.
/// <para>Once the call is skipped (or the walk to the vehicle began) the call's steps do nothing: the
/// panel and the pause it brings never come back, and an arrival counts only at the target he walks to.</para>
/// </summary>
public sealed class StoryDriverController : Component, ITriggerListener
{
    public const string StartWalkParameter = "start walk";
    public const string PickCallParameter = "pick call";
    public const string EndCallParameter = "end call";
    public const string StartSittingParameter = "start sitting";

    private static readonly InstanceSlot<StoryDriverController> slot = new();

    public AnimationController? animator;

    /// <summary>0: the call spot; 1: a waypoint on the way to the vehicle; 2: where he sits down; 3: the heading for sitting.</summary>
    public SceneObject?[] lookAtTargets = [];

    public SceneObject? mobilePhone;
    public SceneObject? storyCamera1;
    public SceneObject? storyCamera2;
    public int loopCounter;
    public int noOfTimes1stAnimRepeats = 2;
    public bool isWalking;
    public int lookAtTargetNumber;
    public TypeWriterEffect? helloMikeyTypeWriter;
    public TypeWriterEffect? storyMissionTypeWriter;

    private string answer = "OkComing";
    private bool onTheWayToTheVehicle;
    private bool skipped;
    private bool sitting;
    private bool storyEnded;
    private bool callPicked;
    private bool callEnded;

    public static StoryDriverController? instance => slot.Value;

    /// <summary>The driver's reply to the call ("OKIWill" or "OkComing").</summary>
    public string Answer => answer;

    public bool Skipped => skipped;

    protected override void OnCreated()
    {
        slot.Claim(this);
        animator ??= Owner.Get<AnimationController>();
    }

    protected override void OnStarted()
    {
        StartSequence(PhoneRinging(), nameof(PhoneRinging));
        // A story built with its level, before the screen, types the call on the screen's story-mission panel.
        helloMikeyTypeWriter ??= UIGamePlay.instance?.storyMission?.FindInChildren<TypeWriterEffect>(includeInactive: true);
        var (text, voice, reply) = Greeting(GameplayLevel.Mode, MySceneManager.levelToLoad);
        answer = reply;
        if (helloMikeyTypeWriter != null && text != null)
        {
            helloMikeyTypeWriter.textToWrite = text;
            helloMikeyTypeWriter.musicFileNameToPlay = voice!;
        }

        lookAtTargetNumber = 0;
    }

    /// <summary>The caller's message, its voice and the driver's answer for a mode and level (null text: the typewriter's own).</summary>
    public static (string? Text, string? Voice, string Answer) Greeting(ModeType mode, int level) => mode switch
    {
        ModeType.PassengerMode when level is 5 or 9 or 15 => ("Hello Mikey, Little Break!", "LittleBreak", "OKIWill"),
        ModeType.PassengerMode => ("Hello Mikey, New Ride!", "HelloMikey", "OkComing"),
        ModeType.ChallengeMode => ("Hello Mikey, Get Ready!", "GetReady", "OKIWill"),
        _ => (null, null, "OkComing"),
    };

    private static bool SoundOn => GameServices.Prefs.GetString(PreferenceKeys.Sound, "on").Contains("on", StringComparison.Ordinal);

    private IEnumerator<Wait> PhoneRinging()
    {
        if (!SoundOn)
        {
            yield break;
        }

        yield return Wait.RealSeconds(2f);
        while (true)
        {
            if (MyAudioManager.instance is { } audio && !audio.IsPlaying("PhoneRinging"))
            {
                audio.PlaySound("PhoneRinging", false);
            }

            yield return Wait.RealSeconds(2f);
        }
    }

    protected override void OnLateFrame()
    {
        if (!isWalking || Target(lookAtTargetNumber) is not { } target)
        {
            return;
        }

        var to = target.WorldPosition - Owner.WorldPosition;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f)
        {
            Owner.WorldRotation = MathX.LookRotation(Vector3.Normalize(to));
        }
    }

    private SceneObject? Target(int i) => i >= 0 && i < lookAtTargets.Length ? lookAtTargets[i] : null;

    public void OnTriggerEnter(Collider other)
    {
        if (other == null)
        {
            return;
        }

        // Only the target he is walking to counts: walking back past the call spot after a skip must not
        // pick the call up again.
        var name = other.Owner.Name;
        if (Target(0)?.Name == name && lookAtTargetNumber == 0)
        {
            PickCall();
        }
        else if (Target(1)?.Name == name && lookAtTargetNumber == 1)
        {
            StartWalk3();
        }
        else if (Target(2)?.Name == name && lookAtTargetNumber == 2)
        {
            StartSitting();
        }
    }

    public void OnTriggerExit(Collider other)
    {
    }

    // ---------------------------------------------------------------- steps

    /// <summary>End of one repetition of the waiting clip: after enough of them he sets off to the call spot.</summary>
    public void StartWalk1()
    {
        if (onTheWayToTheVehicle || callPicked)
        {
            return;
        }

        loopCounter++;
        if (loopCounter == noOfTimes1stAnimRepeats)
        {
            isWalking = true;
            animator?.SetBool(StartWalkParameter, true);
            loopCounter = 0;
        }
    }

    public void PickCall()
    {
        if (onTheWayToTheVehicle || callPicked)
        {
            return;
        }

        callPicked = true;
        isWalking = false;
        animator?.SetBool(StartWalkParameter, false);
        animator?.SetBool(PickCallParameter, true);
    }

    public void PlayPickCallSounds()
    {
        if (onTheWayToTheVehicle)
        {
            return;
        }

        StopSequence(nameof(PhoneRinging));
        var audio = MyAudioManager.instance;
        if (audio != null && audio.IsPlaying("PhoneRinging"))
        {
            audio.PauseSound("PhoneRinging");
        }

        if (SoundOn)
        {
            audio?.PlaySound("FuelLowBeep", false);
        }
    }

    public void TurnOnMobile()
    {
        if (!onTheWayToTheVehicle)
        {
            mobilePhone?.SetActive(true);
        }
    }

    public void ShowStoryMisison()
    {
        if (onTheWayToTheVehicle)
        {
            return;
        }

        // Without the panel there would be nothing to press: the game must not freeze then.
        if (UIGamePlay.instance?.storyMission is not { IsAlive: true } panel)
        {
            Log.Warning($"{Owner.Path}: no story-mission panel to show; the call ends by itself.");
            EndCall();
            return;
        }

        Time.TimeScale = 0f;
        panel.SetActive(true);
    }

    /// <summary>The story-mission panel's OK: the driver answers and hangs up.</summary>
    public void EndCall()
    {
        if (onTheWayToTheVehicle || callEnded)
        {
            return;
        }

        callEnded = true;
        PauseTypewriterSounds();
        storyCamera1?.SetActive(false);
        Time.TimeScale = 1f;
        StartSequence(Answering(), nameof(Answering));
    }

    private IEnumerator<Wait> Answering()
    {
        MyAudioManager.instance?.PlaySound(answer);
        animator?.SetBool(StartWalkParameter, false);
        animator?.SetBool(PickCallParameter, false);
        yield return Wait.Seconds(2f);
        if (!onTheWayToTheVehicle)
        {
            animator?.SetBool(EndCallParameter, true);
        }
    }

    /// <summary>End of the hang-up clip: on to the waypoint.</summary>
    public void StartWalk2()
    {
        if (onTheWayToTheVehicle)
        {
            return;
        }

        mobilePhone?.SetActive(false);
        storyCamera2?.SetActive(true);
        isWalking = true;
        lookAtTargetNumber = 1;
        animator?.SetBool(EndCallParameter, false);
        animator?.SetBool(StartWalkParameter, true);
    }

    /// <summary>At the waypoint, or the skip button: straight to the vehicle.</summary>
    public void StartWalk3()
    {
        if (sitting)
        {
            return;
        }

        onTheWayToTheVehicle = true;
        mobilePhone?.SetActive(false);
        StopSequence(nameof(PhoneRinging));
        StopSequence(nameof(Answering));
        isWalking = true;
        lookAtTargetNumber = 2;
        animator?.SetBool(PickCallParameter, false);
        animator?.SetBool(EndCallParameter, false);
        animator?.SetBool(StartWalkParameter, true);
    }

    /// <summary>The skip button: the call is over whatever it was doing.</summary>
    public void Skip()
    {
        skipped = true;
        PauseTypewriterSounds();
        StartWalk3();
    }

    public void StartSitting()
    {
        if (sitting)
        {
            return;
        }

        sitting = true;
        isWalking = false;
        if (Target(3) is { } heading)
        {
            Owner.WorldRotation = heading.WorldRotation;
        }

        animator?.SetBool(StartSittingParameter, true);
    }

    /// <summary>End of the sitting clip: play begins.</summary>
    public void EndStory()
    {
        if (storyEnded)
        {
            return;
        }

        storyEnded = true;
        if (StoryController.instance is { } story)
        {
            story.EndStartingStory();
        }
        else
        {
            Log.Error($"{Owner.Path}: the story has ended but the scene has no story controller to hand over to play.");
        }
    }

    /// <summary>Pauses the two typewriters' voices if they still play.</summary>
    internal void PauseTypewriterSounds()
    {
        if (MyAudioManager.instance is not { } audio)
        {
            return;
        }

        foreach (var writer in (ReadOnlySpan<TypeWriterEffect?>)[helloMikeyTypeWriter, storyMissionTypeWriter])
        {
            if (writer != null && writer.musicFileNameToPlay.Length > 0 && audio.IsPlaying(writer.musicFileNameToPlay))
            {
                audio.PauseSound(writer.musicFileNameToPlay);
            }
        }
    }

    /// <summary>The story's phase, for the dump.</summary>
    public string Phase => storyEnded ? "Play"
        : sitting ? "Sitting"
        : onTheWayToTheVehicle ? "WalkToVehicle"
        : lookAtTargetNumber == 1 ? "WalkToWaypoint"
        : callEnded ? "Answer"
        : callPicked ? "Call"
        : isWalking ? "WalkToCall"
        : "Waiting";

    internal static void ResetStatics() => slot.Set(null);
}
