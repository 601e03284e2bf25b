using System.Numerics;
using System.Text.Json;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// The opening scene of a level as a whole: the story cameras and figures, the animal and bird sounds in
/// the background, the story vehicle painted as the player's chosen model, and the switch to play that
/// removes the figures and brings on the player's vehicle, the driving controls and the minimap.
/// <para>Its start-up work runs when the scene starts (the gameplay screen it shows the skip button of
/// exists by then); a chosen vehicle number outside the models falls back to the first with a warning.</para>
/// </summary>
public sealed class StoryController : Component, IStateDumpContributor
{
    private static readonly InstanceSlot<StoryController> slot = new();
    private static readonly string[] AnimalSounds = ["BirdsSoundLoopShort", "CowMoo", "SheepSound", "CatMeow", "HorseSound"];

    public SceneObject? StoryAIvehicle;
    public SceneObject? levelGamePlayObjects;
    public SceneObject? turnIndicator;
    public SceneObject? storyDriver;
    public Material?[] driversMaterials = [];
    public Material?[] rikshawsMaterials = [];
    public Texture?[] driversTextures = [];
    public Texture?[] rikshawsTextures = [];

    /// <summary>Shows the gameplay screen's mission panel when play begins.</summary>
    public bool showMissionAtPlay = true;

    /// <summary>The player's vehicle model (1-based), read at start.</summary>
    public int currentVehicle = 1;

    private bool switchedToPlay;

    public static StoryController? instance => slot.Value;

    public bool SwitchedToPlay => switchedToPlay;

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnStarted()
    {
        if (UIGamePlay.instance is { } ui)
        {
            // The story has the screen to itself until its switch to play brings the controls, the minimap and the mission.
            ui.controlsCanvas?.SetActive(false);
            ui.MiniMapCanvas?.SetActive(false);
            ui.mission?.SetActive(false);
            ui.skip?.SetActive(true);
            ui.DoCameraFade();
        }

        TurnStorySoundsOn();
        currentVehicle = GameServices.Prefs.GetInt(PreferenceKeys.CurrentVehicle, 1);
        SwapTextures();
    }

    /// <summary>Paints material 0 with the player's model and the player's model's material with model 1's picture.</summary>
    private void SwapTextures()
    {
        var count = Math.Min(Math.Min(driversMaterials.Length, rikshawsMaterials.Length), Math.Min(driversTextures.Length, rikshawsTextures.Length));
        if (count == 0)
        {
            return;
        }

        if (currentVehicle < 1 || currentVehicle > count)
        {
            Log.Warning($"CurrentVehicle {currentVehicle} is not one of the story's {count} models; the story shows model 1.");
            currentVehicle = 1;
        }

        for (var i = 0; i < count; i++)
        {
            Paint(driversMaterials[i], driversTextures[i]);
            Paint(rikshawsMaterials[i], rikshawsTextures[i]);
        }

        var k = currentVehicle - 1;
        Paint(driversMaterials[0], driversTextures[k]);
        Paint(driversMaterials[k], driversTextures[0]);
        Paint(rikshawsMaterials[0], rikshawsTextures[k]);
        Paint(rikshawsMaterials[k], rikshawsTextures[0]);
    }

    private static void Paint(Material? material, Texture? texture)
    {
        if (material != null)
        {
            material.MainTexture = texture;
        }
    }

    private static bool SoundOn => GameServices.Prefs.GetString(PreferenceKeys.Sound, "on").Contains("on", StringComparison.Ordinal);

    /// <summary>Starts the birds, then the farm animals one after another for as long as the story lasts (real time).</summary>
    public void TurnStorySoundsOn() => StartSequence(StorySounds(), nameof(StorySounds));

    private IEnumerator<Wait> StorySounds()
    {
        if (!SoundOn)
        {
            yield break;
        }

        MyAudioManager.instance?.PlaySound("BirdsSoundLoopShort");
        yield return Wait.RealSeconds(3f);
        while (true)
        {
            MyAudioManager.instance?.PlaySound("CowMoo");
            yield return Wait.RealSeconds(3f);
            MyAudioManager.instance?.PlaySound("HorseSound");
            yield return Wait.RealSeconds(3f);
            MyAudioManager.instance?.PlaySound("SheepSound");
            yield return Wait.RealSeconds(4f);
            MyAudioManager.instance?.PlaySound("CatMeow");
            yield return Wait.RealSeconds(3f);
        }
    }

    public void TurnStorySoundsOff()
    {
        StopSequence(nameof(StorySounds));
        if (MyAudioManager.instance is { } audio)
        {
            foreach (var name in AnimalSounds)
            {
                if (audio.IsPlaying(name))
                {
                    audio.PauseSound(name);
                }
            }
        }

        StoryDriverController.instance?.PauseTypewriterSounds();
    }

    /// <summary>Hands over to play: the story goes, the player's vehicle, the controls and the minimap come.</summary>
    public void EndStartingStory()
    {
        if (switchedToPlay)
        {
            return;
        }

        switchedToPlay = true;
        StartSequence(SwitchToPlay(), nameof(SwitchToPlay));
    }

    private IEnumerator<Wait> SwitchToPlay()
    {
        var driver = StoryDriverController.instance;
        driver?.storyCamera1?.SetActive(false);
        driver?.storyCamera2?.SetActive(false);
        var ui = UIGamePlay.instance;
        ui?.DoCameraFade();
        yield return Wait.EndOfFrame;

        storyDriver?.SetActive(false);
        StoryAIvehicle?.SetActive(false);
        if (GameplayLevel.Mode == ModeType.PassengerMode)
        {
            turnIndicator?.SetActive(true);
            levelGamePlayObjects?.SetActive(true);
        }

        if (Camera.Main(World) is { } camera)
        {
            camera.Owner.LocalPosition = Vector3.Zero;
            camera.Owner.LocalRotation = Quaternion.Identity;
        }

        yield return Wait.EndOfFrame;
        if (GameplayVehicle.SpawnedVehicle(World) is { } vehicle)
        {
            vehicle.SetActive(true);
            GameplayVehicle.AlignTrafficPooler();
        }
        else
        {
            Log.Error($"{Owner.Path}: the level has no player vehicle to hand over to.");
        }

        ui?.controlsCanvas?.SetActive(true);
        ui?.MiniMapCanvas?.SetActive(true);
        // The level's task comes up with the controls (the traffic pooler's alignment holds the game under it).
        if (showMissionAtPlay && GameplayLevel.Mode != ModeType.ImpossibleTrackMode)
        {
            ui?.mission?.SetActive(true);
        }

        TurnStorySoundsOff();
        yield return Wait.EndOfFrame;
        ui?.CheckMusicValidityAtStart();
    }

    // ---------------------------------------------------------------- state dump

    public string Section => "story";

    public void WriteState(Utf8JsonWriter json)
    {
        var driver = StoryDriverController.instance;
        json.WriteStartObject();
        json.WriteString("phase", switchedToPlay ? "Play" : driver?.Phase ?? "Waiting");
        json.WriteNumber("targetNumber", driver?.lookAtTargetNumber ?? 0);
        json.WriteBoolean("isWalking", driver?.isWalking ?? false);
        json.WriteNumber("loopCounter", driver?.loopCounter ?? 0);
        json.WriteBoolean("skipped", driver?.Skipped ?? false);
        json.WriteString("greeting", driver?.helloMikeyTypeWriter?.textToWrite ?? string.Empty);
        json.WriteString("greetingVoice", driver?.helloMikeyTypeWriter?.musicFileNameToPlay ?? string.Empty);
        json.WriteString("answer", driver?.Answer ?? string.Empty);
        json.WriteBoolean("driverActive", storyDriver is { ActiveInTree: true });
        if (storyDriver != null)
        {
            Dump.Vector(json, "driverPosition", storyDriver.WorldPosition);
        }

        json.WriteString("driverAnimState", driver?.animator?.CurrentStateName ?? string.Empty);
        json.WriteString("vehicleTexture", rikshawsMaterials.Length > 0 ? rikshawsMaterials[0]?.MainTexture?.Name ?? string.Empty : string.Empty);
        json.WriteString("driverTexture", driversMaterials.Length > 0 ? driversMaterials[0]?.MainTexture?.Name ?? string.Empty : string.Empty);
        json.WriteEndObject();
    }

    internal static void ResetStatics() => slot.Set(null);
}
