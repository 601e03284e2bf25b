using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The settings page inside the pause menu: sound, music, control scheme, graphics quality and personalised
/// ads. It writes the same keys as the home scene's page; here sound waits for the resume while the game is
/// frozen, the level music is muted rather than paused, and quality also thins the level's traffic and birds.
/// </summary>
public sealed partial class UIGamePlay
{
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public SceneObject? musicOn;
    public SceneObject? musicOff;
    public SceneObject? buttonControllerSelected;
    public SceneObject? buttonControllersUnselected;
    public SceneObject? tiltControllerSelected;
    public SceneObject? tiltControllerUnselected;
    public SceneObject? steeringControllerSelected;
    public SceneObject? steeringControllerUnselected;
    public SceneObject? lowQualityEnabled;
    public SceneObject? lowQualityDisabled;
    public SceneObject? mediumQualityEnabled;
    public SceneObject? mediumQualityDisabled;
    public SceneObject? highQualityEnabled;
    public SceneObject? highQualityDisabled;
    public SceneObject? personalizedAdsOnSettings;
    public SceneObject? personalizedAdsOffSettings;

    /// <summary>The level's roadside animals (hidden at low quality).</summary>
    public SceneObject? animals;
    public SceneObject? birdSystem;

    /// <summary>Parents whose children are the traffic spawners and the bird spawners.</summary>
    public SceneObject? trafficSpawnerObjects;
    public SceneObject? birdSpawnerObjects;

    private bool musicCheckedAtStart;

    // Start-up step 3: the page shows the stored settings, and sound, scheme and quality apply.
    private void RestoreSettings()
    {
        var prefs = GameServices.Prefs;
        personalizedConsentStatusAtStart = prefs.GetString(PreferenceKeys.PersonalizedConsent, "Granted");
        ShowPersonalizedAds(personalizedConsentStatusAtStart.Contains("Granted", StringComparison.Ordinal));
        if (SettingIsOn(PreferenceKeys.Sound))
        {
            StartSequence(SoundOnAfterStart(), nameof(SoundOnAfterStart));
        }
        else
        {
            TurnSoundOFF();
        }

        var controller = prefs.GetString(PreferenceKeys.Controller, "buttons");
        if (controller.Contains("buttons", StringComparison.Ordinal))
        {
            SetButtonController();
        }
        else if (controller.Contains("tilt", StringComparison.Ordinal))
        {
            SetTiltController();
        }
        else if (controller.Contains("steering", StringComparison.Ordinal))
        {
            SetSteeringController();
        }

        var quality = prefs.GetString(PreferenceKeys.QualityLevel, "high");
        if (quality.Contains("low", StringComparison.Ordinal))
        {
            SetQualityToLow();
        }
        else if (quality.Contains("medium", StringComparison.Ordinal))
        {
            SetQualityToMedium();
        }
        else if (quality.Contains("high", StringComparison.Ordinal))
        {
            SetQualityToHigh();
        }
    }

    private IEnumerator<Wait> SoundOnAfterStart()
    {
        yield return Wait.Seconds(0.5f);
        TurnSoundON();
    }

    /// <summary>Starts or mutes the level music by the "music" setting, once the level's intro is over.</summary>
    public void CheckMusicValidityAtStart()
    {
        musicCheckedAtStart = true;
        if (SettingIsOn(PreferenceKeys.Music))
        {
            TurnMusicON();
        }
        else
        {
            TurnMusicOFF();
        }
    }

    // ---------------------------------------------------------------- sound and music

    public void SoundON() => TurnSoundON();

    public void SoundOff() => TurnSoundOFF();

    public void MusicOn() => TurnMusicON();

    public void MusicOff() => TurnMusicOFF();

    /// <summary>Sound on; while the game is frozen the output stays silent until the resume.</summary>
    public void TurnSoundON()
    {
        if (Time.TimeScale != 0f)
        {
            GameServices.Mixer.Volume = 1f;
        }

        GameServices.Prefs.SetString(PreferenceKeys.Sound, "on");
        soundOn?.SetActive(true);
        soundOff?.SetActive(false);
    }

    public void TurnSoundOFF()
    {
        GameServices.Mixer.Volume = 0f;
        GameServices.Prefs.SetString(PreferenceKeys.Sound, "off");
        soundOn?.SetActive(false);
        soundOff?.SetActive(true);
    }

    /// <summary>Music on; the level music is heard again only while playing and never on the stunt tracks.</summary>
    public void TurnMusicON()
    {
        if (Time.TimeScale != 0f && GameplayLevel.Mode != ModeType.ImpossibleTrackMode && MyAudioManager.instance is { } audio)
        {
            audio.UnMute(gamePlayMusicClipName);
            if (audio.PlayBackTime(gamePlayMusicClipName) == 0f)
            {
                audio.PlaySound(gamePlayMusicClipName);
            }
        }

        GameServices.Prefs.SetString(PreferenceKeys.Music, "on");
        musicOff?.SetActive(false);
        musicOn?.SetActive(true);
    }

    /// <summary>Music off: the level music runs on silently.</summary>
    public void TurnMusicOFF()
    {
        MyAudioManager.instance?.Mute(gamePlayMusicClipName);
        GameServices.Prefs.SetString(PreferenceKeys.Music, "off");
        musicOn?.SetActive(false);
        musicOff?.SetActive(true);
    }

    // ---------------------------------------------------------------- control scheme

    public void ButtonControllerSelect() => SetButtonController();

    public void TiltControllerSelect() => SetTiltController();

    public void SteeringControllerSelect() => SetSteeringController();

    public void SetButtonController() => SetController("buttons", 0);

    public void SetTiltController() => SetController("tilt", 1);

    public void SetSteeringController() => SetController("steering", 2);

    private void SetController(string value, int inputType)
    {
        GameServices.Prefs.SetString(PreferenceKeys.Controller, value);
        ShowChoice(inputType, buttonControllerSelected, buttonControllersUnselected, tiltControllerSelected, tiltControllerUnselected, steeringControllerSelected, steeringControllerUnselected);
        GameplayVehicle.SetInputType(World, inputType, IncreaseWheelSensitivityMultiplier);
    }

    // ---------------------------------------------------------------- quality

    public void SetQualityToLow()
    {
        SetQuality("low", QualitySettings.Low);
        animals?.SetActive(false);
        birdSystem?.SetActive(false);
        SetTrafficsSpawners(lowQualityTrafficReductionFactor);
    }

    public void SetQualityToMedium()
    {
        SetQuality("medium", QualitySettings.Medium);
        animals?.SetActive(true);
        birdSystem?.SetActive(true);
        SetTrafficsSpawners(medQualityTrafficReductionFactor);
        SetBirdsSpawners(medQualityBirdsReductionFactor);
    }

    public void SetQualityToHigh()
    {
        SetQuality("high", QualitySettings.High);
        animals?.SetActive(true);
        birdSystem?.SetActive(true);
        SetTrafficsSpawners(highQualityTrafficReductionFactor);
        SetBirdsSpawners(highQualityBirdsReductionFactor);
    }

    private void SetQuality(string value, int level)
    {
        ShowChoice(level, lowQualityEnabled, lowQualityDisabled, mediumQualityEnabled, mediumQualityDisabled, highQualityEnabled, highQualityDisabled);
        GameServices.Prefs.SetString(PreferenceKeys.QualityLevel, value);
        QualitySettings.Of(World).SetLevel(level);
    }

    /// <summary>Keeps every reductionDivider-th traffic spawner (children 0, f, 2f, ...) and hides the others.</summary>
    public void SetTrafficsSpawners(int reductionDivider) => Thin(trafficSpawnerObjects, reductionDivider, nameof(SetTrafficsSpawners));

    /// <summary>Keeps every reductionDivider-th bird spawner and hides the others.</summary>
    public void SetBirdsSpawners(int reductionDivider) => Thin(birdSpawnerObjects, reductionDivider, nameof(SetBirdsSpawners));

    private static void Thin(SceneObject? parent, int reductionDivider, string operation)
    {
        if (reductionDivider < 1)
        {
            // A divider below 1 would divide by zero; keeping every spawner is the safe reading.
            Runtime.Logging.Log.Warning($"{operation}({reductionDivider}): a reduction factor is at least 1; every spawner is kept.");
            reductionDivider = 1;
        }

        if (parent == null)
        {
            return;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            parent.GetChild(i).SetActive(i % reductionDivider == 0);
        }
    }

    // ---------------------------------------------------------------- personalised ads

    public void GrantPersonalizedConsentSettings() => SetPersonalizedConsent("Granted");

    public void RemovePersonalizedConsentSettings() => SetPersonalizedConsent("Removed");

    private void SetPersonalizedConsent(string value)
    {
        var prefs = GameServices.Prefs;
        prefs.SetString(PreferenceKeys.PersonalizedConsent, value);
        ShowPersonalizedAds(value == "Granted");
        personalizedConsentChanged = prefs.GetString(PreferenceKeys.PersonalizedConsent, "Granted") != personalizedConsentStatusAtStart;
    }

    private void ShowPersonalizedAds(bool granted)
    {
        personalizedAdsOnSettings?.SetActive(granted);
        personalizedAdsOffSettings?.SetActive(!granted);
    }

    /// <summary>Shows the selected look of choice <paramref name="chosen"/> (0..2) and the unselected looks of the others.</summary>
    private static void ShowChoice(int chosen, params SceneObject?[] selectedUnselectedPairs)
    {
        for (var i = 0; i < 3; i++)
        {
            selectedUnselectedPairs[i * 2]?.SetActive(i == chosen);
            selectedUnselectedPairs[(i * 2) + 1]?.SetActive(i != chosen);
        }
    }
}
