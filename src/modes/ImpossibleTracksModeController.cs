using System.Numerics;
using System.Text.Json;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Game.Failing;
using Rickshaw.Game.Level;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.CameraPath;
using Rickshaw.Platform.Tweening;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Modes;

/// <summary>
/// The stunt tracks: a camera flies along the track before the start (skippable), a health bar replaces
/// the single life (each respawn at the last checkpoint costs a quarter of it), the vehicle is tuned for
/// the jumps, and at the finish the vehicle is stopped and a finish camera takes over before the
/// level-complete screen. In the other modes it only registers itself.
/// <para>Once the finish is reached nothing fails or respawns the vehicle any more, and the intro's wait
/// for its camera ends at the path's duration and 2 s more even if the path never says it is done.</para>
/// </summary>
public sealed class ImpossibleTracksModeController : Component, IStateDumpFields
{
    /// <summary>Game seconds the intro holds its first view, and after it before driving.</summary>
    public const float IntroHoldSeconds = 4f;
    public const float HandOverSeconds = 0.5f;

    /// <summary>Extra seconds the intro waits beyond its path's duration for the path to report.</summary>
    public const float IntroGraceSeconds = 2f;

    public const float StuntEngineTorque = 140f;
    public const float StuntMaximumSpeed = 120f;
    public const string FireCrackers = "fire_crackers";

    private static readonly InstanceSlot<ImpossibleTracksModeController> slot = new();

    /// <summary>By level index: the intro camera (it carries a <see cref="CameraPathPlayer"/>); the level's "storyCamera" when empty.</summary>
    public SceneObject?[] storyCamera = [];

    /// <summary>By level index: the finish camera; the level's "levelCompleteStoryCamera" when empty.</summary>
    public SceneObject?[] levelCompleteStoryCamera = [];

    public SceneObject? skipButton;

    /// <summary>The head-up display (clock, speed, health, boost): off while a camera flies instead of the player.</summary>
    public SceneObject? hudCanvas;
    public SceneObject? respawnButton;
    public KitButton? Gas;
    public KitButton? brake;
    public KitButton? handBrake;
    public KitFollowCamera? followCameraController;
    public TweenAnimation? respawnHealthParentAnimation;

    /// <summary>Seconds the turbo indicator stays up once shown.</summary>
    public float turboIndicatorSeconds = 3f;

    public int currentLevelIndex;
    public bool vehicleStopped;

    private bool active;
    private bool finished;
    private bool introOver;
    private bool missionAfterIntro;
    private CameraPathPlayer? introPath;

    public static ImpossibleTracksModeController? instance => slot.Value;

    /// <summary>True once the vehicle has reached the finish: from then on nothing fails or respawns it.</summary>
    public bool Finished => finished;

    /// <summary>True in the stunt mode, once started.</summary>
    public bool IsActiveMode => active;

    /// <summary>Respawns this level, and the health left (1 when not in the stunt mode).</summary>
    public int Respawns { get; private set; }

    public float Health => UIGamePlay.instance?.impossibleTracksHealthBarImage?.FillAmount ?? 1f;

    protected override void OnCreated()
    {
        slot.Claim(this);
        if (Mode() == ModeType.ImpossibleTrackMode)
        {
            currentLevelIndex = (LevelSettingManager.instance?.currentLevelNumber ?? MySceneManager.levelToLoad) - 1;
        }
    }

    // The level's vehicle and cameras exist only once the level set-up has run, so all of it waits for the start.
    protected override void OnStarted()
    {
        if (Mode() != ModeType.ImpossibleTrackMode)
        {
            respawnButton?.SetActive(false);
            skipButton?.SetActive(false);
            return;
        }

        active = true;
        var ui = UIGamePlay.instance;
        if (hudCanvas == null)
        {
            Log.Warning($"{Owner.Path}: no head-up display set; it stays on through the intro and the finish.");
        }

        followCameraController ??= ui?.cameraPivot?.Get<KitFollowCamera>() ?? World.FindFirst<KitFollowCamera>();
        ui?.impossibleTracksHealthParent?.SetActive(true);
        ui?.NosSliderImage?.Owner.Parent?.SetActive(true);
        respawnButton?.SetActive(true);
        Tune();
        if (ui?.blurBackgroundImage is { } backdrop && ui.blurBackgroundImpossibleTracksSprite != null)
        {
            backdrop.texture = ui.blurBackgroundImpossibleTracksSprite;
        }

        StartIntro();
    }

    private void Tune()
    {
        if ((VehicleSpawnerGamePlay.instance?.activeVehicle ?? CrashCheck.instance?.Owner)?.Get<KitVehicleController>() is { } kit)
        {
            kit.engineTorque = StuntEngineTorque;
            kit.maximumSpeed = StuntMaximumSpeed;
        }
        else
        {
            Log.Warning($"{Owner.Path}: no player vehicle to tune for the stunt track.");
        }
    }

    // ---------------------------------------------------------------- intro flight

    private void StartIntro()
    {
        var camera = LevelCamera(storyCamera, "storyCamera");
        introPath = camera?.Get<CameraPathPlayer>();
        if (camera == null || introPath == null)
        {
            Log.Warning($"{Owner.Path}: stunt track {currentLevelIndex + 1} has no intro camera path; driving starts at once.");
            EnableObjects();
            return;
        }

        var ui = UIGamePlay.instance;
        ui?.controlsCanvas?.SetActive(false);
        hudCanvas?.SetActive(false);

        // The flight is seen whole: the level's task comes up when it hands over.
        missionAfterIntro = ui?.mission is { ActiveSelf: true };
        ui?.mission?.SetActive(false);
        skipButton?.SetActive(true);
        camera.SetActive(true);
        StartSequence(IntroFlight(introPath), nameof(IntroFlight));
    }

    private IEnumerator<Wait> IntroFlight(CameraPathPlayer path)
    {
        path.paused = true;
        path.playing = false;
        yield return Wait.Seconds(IntroHoldSeconds);
        if (path.paused)
        {
            path.playing = true;
            path.paused = false;
        }

        yield return Wait.EndOfFrame;
        var deadline = Time.Now + path.duration + IntroGraceSeconds;
        yield return Wait.Until(() => path.pathComplete || Time.Now >= deadline);
        if (!path.pathComplete)
        {
            Log.Warning($"{path.Owner.Path}: the intro path did not finish within {path.duration + IntroGraceSeconds:0.#} s; driving starts anyway.");
        }

        skipButton?.SetActive(false);
        yield return Wait.Seconds(HandOverSeconds);
        EnableObjects();
    }

    /// <summary>Ends the intro flight at once (the skip button, Enter or Esc, or the gamepad's A, B or Start).</summary>
    public void SkipImpossibleTrackStoryCamera()
    {
        if (introOver)
        {
            return;
        }

        StopSequence(nameof(IntroFlight));
        if (introPath != null)
        {
            introPath.paused = false;
            introPath.playing = false;
            introPath.StopOwnSequences();
            introPath.MarkComplete();
        }

        EnableObjects();
    }

    /// <summary>From the intro camera to driving.</summary>
    public void EnableObjects()
    {
        if (introOver)
        {
            return;
        }

        introOver = true;
        LevelCamera(storyCamera, "storyCamera")?.SetActive(false);
        var ui = UIGamePlay.instance;
        ui?.DoCameraFade();
        if (Runtime.Rendering.Camera.Main(World) is { } main)
        {
            main.Owner.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        }

        followCameraController?.Snap();
        ui?.controlsCanvas?.SetActive(true);
        hudCanvas?.SetActive(true);
        if (missionAfterIntro && ui?.mission != null)
        {
            // The game waits under the level's task, as the passenger ride's does, until its OK sets time going.
            ui.mission.SetActive(true);
            Time.TimeScale = 0f;
        }

        ui?.CheckMusicValidityAtStart();
        skipButton?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!active)
        {
            return;
        }

        var input = Input;
        // Esc and B skip too, as they skip the passenger story's call: nothing else takes them during the flight.
        if (skipButton is { ActiveInTree: true }
            && (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape) || input.WasPressed(PadButton.A) || input.WasPressed(PadButton.B) || input.WasPressed(PadButton.Start)))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Escape);
            input.Consume(PadButton.A);
            input.Consume(PadButton.B);
            input.Consume(PadButton.Start);
            SkipImpossibleTrackStoryCamera();
        }
        else if (respawnButton is { ActiveInTree: true } && UIGamePlay.instance is { IsPlaying: true }
            && (input.WasPressed(Key.R) || input.WasPressed(PadButton.Y)))
        {
            input.Consume(Key.R);
            input.Consume(PadButton.Y);
            LevelFailed();
        }
    }

    // ---------------------------------------------------------------- health and respawns

    /// <summary>The respawn button: back to the last checkpoint for a quarter of the health.</summary>
    public void LevelFailed()
    {
        if (finished)
        {
            return;
        }

        if (CrashCheck.instance?.ActiveCheckpoint is { } checkpoint)
        {
            if (checkpoint.respawnAllowed)
            {
                Respawns++;
            }

            checkpoint.Respawn();
        }
        else
        {
            Log.Warning($"{Owner.Path}: no checkpoint to respawn at.");
        }
    }

    /// <summary>A fall zone: respawns now, or once respawns are allowed again.</summary>
    public void VehicleFell()
    {
        if (finished || CrashCheck.instance?.ActiveCheckpoint is not { } checkpoint)
        {
            return;
        }

        if (checkpoint.respawnAllowed)
        {
            Respawns++;
        }

        checkpoint.RespawnWhenAllowed();
    }

    /// <summary>Takes health off the bar (with its punch); below 0.3 the respawn button goes. Returns the health left.</summary>
    internal float LoseHealth(float amount)
    {
        var ui = UIGamePlay.instance;
        if (ui?.impossibleTracksHealthBarImage is not { } bar)
        {
            return 1f;
        }

        bar.FillAmount -= amount;
        respawnHealthParentAnimation?.Restart();
        if (bar.FillAmount < RespawnVehicle.HideRespawnButtonBelow)
        {
            respawnButton?.SetActive(false);
        }

        return bar.FillAmount;
    }

    /// <summary>A revive: full health, the bar and the respawn button back, the follow camera on.</summary>
    internal void RestoreHealth()
    {
        SetFollowCamera(true);
        var ui = UIGamePlay.instance;
        if (ui?.impossibleTracksHealthBarImage is { } bar)
        {
            bar.FillAmount = 1f;
        }

        ui?.impossibleTracksHealthParent?.SetActive(true);
        respawnButton?.SetActive(true);
    }

    internal void SetFollowCamera(bool on)
    {
        if (followCameraController != null)
        {
            followCameraController.Enabled = on;
        }
    }

    // ---------------------------------------------------------------- finish

    /// <summary>At the finish: the clock stops, the hand brake holds, gas and brake go, and the vehicle is frozen once at rest.</summary>
    public void DisableControlls()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        if (MyTimeManager.instance is { } clock)
        {
            clock.timerPaused = true;
        }

        if (handBrake != null)
        {
            handBrake.isPressed = true;
        }

        if (Gas != null)
        {
            Gas.Enabled = false;
        }

        if (brake != null)
        {
            brake.Enabled = false;
        }

        StartSequence(StopAtFinish(), nameof(StopAtFinish));
    }

    private IEnumerator<Wait> StopAtFinish()
    {
        var body = VehicleSpawnerGamePlay.instance?.activeVehicleRigidBody ?? CrashCheck.instance?.Owner.Get<RigidBody>();
        if (body == null)
        {
            yield break;
        }

        // At rest or rolling back: a vehicle standing still must be frozen too.
        yield return Wait.Until(() => !body.IsAlive || Vector3.Dot(body.Velocity, body.Owner.Forward) < 0.3f);
        vehicleStopped = true;
        if (body.IsAlive)
        {
            body.Freeze = FreezeAxes.All;
        }
    }

    /// <summary>Cuts to the finish camera.</summary>
    public void StartStoryCameraLevelComplete() => StartSequence(FinishCamera(), nameof(FinishCamera));

    private IEnumerator<Wait> FinishCamera()
    {
        yield return Wait.Seconds(0.2f);
        var ui = UIGamePlay.instance;
        ui?.DoCameraFade();
        ui?.controlsCanvas?.SetActive(false);
        ui?.MiniMapCanvas?.SetActive(false);
        hudCanvas?.SetActive(false);
        LevelCamera(levelCompleteStoryCamera, "levelCompleteStoryCamera")?.SetActive(true);
        yield return Wait.EndOfFrame;
        if ((ui?.cameraPivot?.Get<KitFollowCamera>() ?? followCameraController) is { } follow)
        {
            follow.Enabled = false;
        }
    }

    /// <summary>The level-complete screen 2.5 s of game time from now.</summary>
    public void LevelComplete() => Schedule(nameof(CallLevelComplete), 2.5f);

    public void CallLevelComplete()
    {
        MyAudioManager.instance?.PauseSound(FireCrackers);
        var ui = UIGamePlay.instance;
        ui?.LevelComplete();
        ui?.impossibleTracksHealthParent?.SetActive(false);
        ui?.controlsCanvas?.SetActive(true);
        hudCanvas?.SetActive(true);
    }

    /// <summary>Shows the turbo hint before a ramp for a few seconds.</summary>
    public void ShowTurboIndicator()
    {
        if (UIGamePlay.instance?.turboIndicator is { } indicator)
        {
            indicator.SetActive(true);
            Schedule(nameof(HideTurboIndicator), turboIndicatorSeconds);
        }
    }

    public void HideTurboIndicator() => UIGamePlay.instance?.turboIndicator?.SetActive(false);

    // ---------------------------------------------------------------- helpers

    /// <summary>The level's camera of a table, or the played level's child of that name.</summary>
    private SceneObject? LevelCamera(SceneObject?[] table, string childName)
    {
        if (currentLevelIndex >= 0 && currentLevelIndex < table.Length && table[currentLevelIndex] is { IsAlive: true } o)
        {
            return o;
        }

        var level = LevelSettingManager.instance?.LevelObject;
        var found = level?.FindChild(childName);
        if (found != null && currentLevelIndex >= 0)
        {
            if (table.Length <= currentLevelIndex)
            {
                Array.Resize(ref table, currentLevelIndex + 1);
                if (childName == "storyCamera")
                {
                    storyCamera = table;
                }
                else
                {
                    levelCompleteStoryCamera = table;
                }
            }

            table[currentLevelIndex] = found;
        }

        return found;
    }

    private static ModeType Mode() => LevelSettingManager.instance?.currentMode ?? MySceneManager.modeSelected;

    public string Section => "level";

    public void WriteFields(Utf8JsonWriter json)
    {
        if (!active)
        {
            json.WriteNull("health");
            return;
        }

        json.WriteNumber("health", MathF.Round(Health, 4));
        json.WriteStartObject("stunt");
        json.WriteNumber("respawns", Respawns);
        json.WriteBoolean("respawnButton", respawnButton is { ActiveInTree: true });
        json.WriteBoolean("skipButton", skipButton is { ActiveInTree: true });
        json.WriteBoolean("introOver", introOver);
        json.WriteBoolean("hud", hudCanvas is { ActiveInTree: true });
        if (introPath != null)
        {
            json.WriteStartObject("intro");
            json.WriteBoolean("playing", introPath.playing);
            json.WriteBoolean("paused", introPath.paused);
            json.WriteBoolean("pathComplete", introPath.pathComplete);
            json.WriteNumber("progress", MathF.Round(introPath.Progress, 3));
            json.WriteNumber("pathDuration", introPath.duration);
            json.WriteEndObject();
        }

        json.WriteBoolean("finished", finished);
        json.WriteBoolean("vehicleStopped", vehicleStopped);
        json.WriteBoolean("followCamera", followCameraController is { Enabled: true });
        json.WriteEndObject();
    }

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
