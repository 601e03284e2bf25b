using System.Globalization;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Platform.Analytics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Randomness;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The gameplay scene's screen layer: the level banner, pause with its settings and privacy pages, the
/// level-complete screen that pays gold, unlocks the next level and saves, the rating prompt, the
/// level-failed screen with its revive for a rewarded ad, the mission and story-mission panels and the fade
/// overlay of camera cuts; it also holds the head-up display objects other parts fill in. It decides
/// nothing about winning or losing: others call <see cref="LevelComplete"/> and <see cref="LevelFailed"/>.
/// <para>The level ends once: a second completion pays and counts nothing, a failure after the completion
/// is ignored, and a second failure only leaves its caller's banner showing.</para>
/// </summary>
public sealed partial class UIGamePlay : Component
{
    /// <summary>This game's page, opened by the rating prompt.</summary>
    public const string GameLinkUrl = "https://rickshaw-hills.example.org/";

    private static readonly InstanceSlot<UIGamePlay> slot = new();

    // ---------------------------------------------------------------- configuration

    /// <summary>The gold reward is drawn from rewardMinValue up to rewardMaxValue - 1.</summary>
    public int rewardMinValue;
    public int rewardMaxValue;
    public string gamePlayMusicClipName = "";
    public string successMusicClipName = "";
    public string failureMusicClipName = "";

    /// <summary>Steering sensitivity factor of the steering-wheel scheme (1 to 10).</summary>
    public float IncreaseWheelSensitivityMultiplier = 1f;

    public int lowQualityTrafficReductionFactor = 1;
    public int medQualityTrafficReductionFactor = 1;
    public int medQualityBirdsReductionFactor = 1;
    public int highQualityTrafficReductionFactor = 1;
    public int highQualityBirdsReductionFactor = 1;

    // ---------------------------------------------------------------- state

    private int rewardGained;
    private int totalLevels;
    public bool levelHasFailed;
    public bool levelHasCompleted;

    /// <summary>Set by the gameplay manager once the passengers have got out; the passenger-mode completion waits for it.</summary>
    public bool exitingAnimationsCompleted;

    private bool personalizedConsentChanged;
    private string personalizedConsentStatusAtStart = "Granted";

    /// <summary>The latest fade overlay made by <see cref="DoCameraFade"/>.</summary>
    public SceneObject? cameraFadeCanvasInstance;

    // ---------------------------------------------------------------- scene objects

    /// <summary>The four direction buttons of the on-screen controls (each with a pressed flag).</summary>
    public SceneObject? up;
    public SceneObject? down;
    public SceneObject? left;
    public SceneObject? right;
    public SceneObject? gasButton;
    public SceneObject? controlsCanvas;
    public SceneObject? cameraPivot;
    public SceneObject? MiniMapCanvas;
    public SceneObject? FuelTank;
    public SceneObject? kmCounter;
    public SceneObject? finalKmCounter;
    public UiImage? NosSliderImage;
    public SceneObject? turboIndicator;
    public SceneObject? impossibleTracksHealthParent;
    public UiImage? impossibleTracksHealthBarImage;
    public UiImage? blurBackgroundImage;
    public Texture? blurBackgroundImpossibleTracksSprite;
    public SceneObject? levelInfoParent;
    public UiText? modeTypeText;
    public UiText? levelNumberText;
    public SceneObject? blurBackground;
    public SceneObject? pausedMenu;
    public SceneObject? pausedCross;
    public SceneObject? resume;
    public SceneObject? retry;
    public SceneObject? garage;
    public SceneObject? privacyPolicy;
    public SceneObject? restartPopup;
    public SceneObject? restartOK;
    public SceneObject? areYouEnjoyingPopup;
    public SceneObject? levelComplete;
    public UiText? rewardValue;
    public SceneObject? levelFailed;
    public SceneObject? timeOver;
    public SceneObject? youCrashed;
    public SceneObject? youKilledAnimal;
    public SceneObject? fuelEnd;
    public SceneObject? mission;
    public SceneObject? storyMission;
    public SceneObject? skip;
    public SceneObject? storyMissionCanvas;

    /// <summary>Template of the fade overlay (its picture carries a <see cref="CameraFade"/>).</summary>
    public SceneObject? cameraFadeCanvas;

    public static UIGamePlay? instance => slot.Value;

    /// <summary>The gold reward of this level (0 until the completion draws it).</summary>
    public int RewardGained => rewardGained;

    /// <summary>
    /// True once the player drives: the driving controls are shown and neither the mission nor the story
    /// panel is open. The clock and the distance start then. A scene without a gameplay screen drives at once.
    /// </summary>
    public static bool DrivingHasStarted() =>
        instance is not { } ui
        || (ui.controlsCanvas is { ActiveInTree: true } && !IsOpen(ui.mission) && !IsOpen(ui.storyMission));

    private static bool IsOpen(SceneObject? o) => o is { IsAlive: true, ActiveInTree: true };

    // ---------------------------------------------------------------- creation and start-up

    protected override void OnCreated()
    {
        slot.Claim(this);
        Time.TimeScale = 1f;
    }

    protected override void OnEnabled()
    {
        GameplayAds.AddRewardListener(GiveReward);
        ShowBannerAd();
    }

    protected override void OnDisabled() => GameplayAds.RemoveRewardListener(GiveReward);

    protected override void OnStarted()
    {
        StartSequence(LevelInfoBanner(), nameof(LevelInfoBanner));
        if (MyAudioManager.instance is { } audio)
        {
            audio.IgnoreAudioListener(gamePlayMusicClipName);
            audio.IgnoreAudioListener(successMusicClipName);
            audio.IgnoreAudioListener(failureMusicClipName);
        }

        RestoreSettings();
        totalLevels = GameplayLevel.TotalLevels;
        LevelAnalytics.LogLevelStart(LevelEventName(), GameplayLevel.CurrentLevelNumber);
        StartSequence(MusicWithDriving(), nameof(MusicWithDriving));
    }

    protected override void OnDestroyed()
    {
        GameServices.Mixer.Volume = 0f;
        Time.TimeScale = 1f;
    }

    private IEnumerator<Wait> LevelInfoBanner()
    {
        if (controlsCanvas == null)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path} has no controls canvas; the level banner is not shown.");
            yield break;
        }

        yield return Wait.Until(() => controlsCanvas.ActiveInTree);
        var mode = GameplayLevel.Mode;
        var levelLine = "LEVEL " + GameplayLevel.CurrentLevelNumber.ToString(CultureInfo.InvariantCulture);
        switch (mode)
        {
            case ModeType.PassengerMode:
                SetText(modeTypeText, "PASSENGER MODE");
                SetText(levelNumberText, levelLine);
                break;
            case ModeType.ImpossibleTrackMode:
                SetText(modeTypeText, "IMPOSSIBLE TRACKS MODE");
                SetText(levelNumberText, levelLine);
                break;
            default:
                SetText(modeTypeText, "CHALLENGE MODE");
                levelNumberText?.Owner.SetActive(false);
                break;
        }

        yield return Wait.Seconds(1.5f);
        levelInfoParent?.SetActive(true);
        yield return Wait.Seconds(2.5f);
        levelInfoParent?.SetActive(false);
    }

    // The level's intro (the story call, the stunt camera) starts the music when it ends; a level without
    // one would stay silent, so the music also starts with driving if nobody started it by then.
    private IEnumerator<Wait> MusicWithDriving()
    {
        yield return Wait.Until(DrivingHasStarted);
        if (!musicCheckedAtStart)
        {
            CheckMusicValidityAtStart();
        }
    }

    // ---------------------------------------------------------------- pause and resume

    /// <summary>Freezes the game under the pause menu.</summary>
    public void Pause()
    {
        // Over a finished or failed level a pause would resume play under its screen.
        if (levelHasCompleted || levelHasFailed)
        {
            return;
        }

        if (GameplayLevel.Mode == ModeType.ImpossibleTrackMode)
        {
            impossibleTracksHealthParent?.SetActive(false);
        }

        GameServices.Mixer.Volume = 0f;
        MyAudioManager.instance?.Mute(gamePlayMusicClipName);
        Time.TimeScale = 0f;
        GameplayAds.ShowInterstitialAd();
        blurBackground?.SetActive(true);
        pausedMenu?.SetActive(true);
    }

    /// <summary>Back to the game, or first to the restart notice when the ad setting was changed.</summary>
    public void Resume()
    {
        if (personalizedConsentChanged)
        {
            pausedMenu?.SetActive(false);
            restartPopup?.SetActive(true);
            return;
        }

        StartSequence(ResumeSequence(), nameof(ResumeSequence));
    }

    /// <summary>OK of the restart notice: the new ad setting is taken as the scene's own, then the game resumes.</summary>
    public void ResetPopupOK()
    {
        restartPopup?.SetActive(false);
        personalizedConsentChanged = false;
        personalizedConsentStatusAtStart = GameServices.Prefs.GetString(PreferenceKeys.PersonalizedConsent, "Granted");
        StartSequence(ResumeSequence(), nameof(ResumeSequence));
    }

    private IEnumerator<Wait> ResumeSequence()
    {
        levelHasFailed = false;
        Time.TimeScale = 1f;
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
            TurnSoundON();
        }
        else
        {
            TurnSoundOFF();
        }

        pausedMenu?.SetActive(false);
        blurBackground?.SetActive(false);
        if (GameplayLevel.Mode == ModeType.ImpossibleTrackMode)
        {
            impossibleTracksHealthParent?.SetActive(true);
        }

        BackToDriving();
    }

    public void GoToPrivacyPolicy()
    {
        pausedMenu?.SetActive(false);
        privacyPolicy?.SetActive(true);
    }

    public void BackToPauseMenu()
    {
        privacyPolicy?.SetActive(false);
        pausedMenu?.SetActive(true);
    }

    // ---------------------------------------------------------------- level complete

    /// <summary>The level is won: counts the completion and runs the completion sequence, once.</summary>
    public void LevelComplete()
    {
        if (levelHasCompleted || levelHasFailed)
        {
            Runtime.Logging.Log.Info($"LevelComplete on {Owner.Path} ignored: the level has already {(levelHasCompleted ? "been completed" : "failed")}.");
            return;
        }

        var prefs = GameServices.Prefs;
        prefs.SetInt(PreferenceKeys.LevelCompleteCounter, prefs.GetInt(PreferenceKeys.LevelCompleteCounter, 0) + 1);
        levelHasCompleted = true;
        StartSequence(LevelCompleteSequence(), nameof(LevelCompleteSequence));
        MyTimeManager.instance?.CancelMyInvoke("DecreaseTime");
    }

    private IEnumerator<Wait> LevelCompleteSequence()
    {
        rewardGained = GameRandom.Range(rewardMinValue, rewardMaxValue);
        if (GameplayLevel.Mode == ModeType.PassengerMode)
        {
            yield return Wait.Until(() => exitingAnimationsCompleted);
        }

        GameServices.Mixer.Volume = 0f;
        if (MyAudioManager.instance is { } audio)
        {
            audio.Mute(gamePlayMusicClipName);
            audio.PlaySound(successMusicClipName);
        }

        LevelAnalytics.LogLevelComplete(LevelEventName(), GameplayLevel.CurrentLevelNumber);
        var prefs = GameServices.Prefs;
        var counter = prefs.GetInt(PreferenceKeys.LevelCompleteCounter, 0);
        if (prefs.GetString(PreferenceKeys.RateUsStatus, "Unspecified").Contains("DontAskAgain", StringComparison.Ordinal) || counter % 4 != 0)
        {
            GameplayAds.ShowInterstitialAd();
            ShowLevelCompletePopups();
        }
        else
        {
            prefs.SetInt(PreferenceKeys.LevelCompleteCounter, 0);
            prefs.SetInt(PreferenceKeys.LevelFailedCounter, 0);
            blurBackground?.SetActive(true);
            areYouEnjoyingPopup?.SetActive(true);
        }

        Time.TimeScale = 0f;
    }

    /// <summary>The complete screen: pays the reward, unlocks the next level of the mode played and saves.</summary>
    internal void ShowLevelCompletePopups()
    {
        blurBackground?.SetActive(true);
        SetText(rewardValue, rewardGained.ToString(CultureInfo.InvariantCulture));
        var prefs = GameServices.Prefs;
        prefs.SetInt(PreferenceKeys.PlayerGold, prefs.GetInt(PreferenceKeys.PlayerGold, 0) + rewardGained);
        levelComplete?.SetActive(true);
        UnlockNextLevel();
        MySaveLoad.SaveProgress();
    }

    // Only winning the highest unlocked level unlocks one more, never beyond the mode's last level.
    private void UnlockNextLevel()
    {
        if (SaveData.instance is not { } save)
        {
            Runtime.Logging.Log.Warning("No saved progress in this process; the completion unlocks nothing.");
            return;
        }

        var played = MySceneManager.levelToLoad;
        switch (GameplayLevel.Mode)
        {
            case ModeType.PassengerMode when played < totalLevels && save.PassengerModeLevel == played:
                save.PassengerModeLevel = played + 1;
                break;
            case ModeType.ImpossibleTrackMode when played < totalLevels && save.ImpossibleTrackModeLevel == played:
                save.ImpossibleTrackModeLevel = played + 1;
                break;
        }
    }

    // ---------------------------------------------------------------- rating prompt

    public void AreYouEnjoyingCross()
    {
        areYouEnjoyingPopup?.SetActive(false);
        ContinueAfterRating();
        LevelAnalytics.LogCustomEvent("rating_screen_crossed_v" + GameServices.App.Version);
    }

    public void DontAskAgain()
    {
        GameServices.Prefs.SetString(PreferenceKeys.RateUsStatus, "DontAskAgain");
        areYouEnjoyingPopup?.SetActive(false);
        ContinueAfterRating();
        LevelAnalytics.LogCustomEvent("rating_screen_dont_ask_again_v" + GameServices.App.Version);
    }

    public void OpenGameLink()
    {
        GameServices.Prefs.SetString(PreferenceKeys.RateUsStatus, "DontAskAgain");
        areYouEnjoyingPopup?.SetActive(false);
        GameServices.App.OpenUrl(GameLinkUrl);
        ContinueAfterRating();
        LevelAnalytics.LogCustomEvent("rating_screen_game_link_opened_v" + GameServices.App.Version);
    }

    private void ContinueAfterRating()
    {
        if (levelHasCompleted)
        {
            ShowLevelCompletePopups();
        }
        else if (levelHasFailed)
        {
            ShowLevelFailed();
        }
    }

    // ---------------------------------------------------------------- level failed and revive

    /// <summary>The level is lost (the caller has shown its reason banner): freezes it under the failure screen.</summary>
    public void LevelFailed()
    {
        if (levelHasCompleted)
        {
            Runtime.Logging.Log.Info($"LevelFailed on {Owner.Path} ignored: the level is already completed.");
            return;
        }

        if (levelHasFailed)
        {
            return;
        }

        impossibleTracksHealthParent?.SetActive(false);
        levelHasFailed = true;
        MyTimeManager.instance?.CancelMyInvoke("DecreaseTime");
        mission?.SetActive(false);
        GameServices.Mixer.Volume = 0f;
        if (MyAudioManager.instance is { } audio)
        {
            audio.Mute(gamePlayMusicClipName);
            audio.PlaySound(failureMusicClipName);
        }

        if (GameplayVehicle.ActiveRigidBody(World) is { } body)
        {
            body.IsKinematic = true;
        }
        else
        {
            Runtime.Logging.Log.Warning("The level failed with no player vehicle in play; nothing to stop.");
        }

        Time.TimeScale = 0f;
        GameplayAds.ShowInterstitialAd();
        ShowLevelFailed();
    }

    internal void ShowLevelFailed()
    {
        if (GameplayLevel.Mode == ModeType.ChallengeMode)
        {
            finalKmCounter?.SetActive(true);
        }

        blurBackground?.SetActive(true);
        levelFailed?.SetActive(true);
    }

    /// <summary>The failure screen's continue button: a rewarded ad buys a revive.</summary>
    public void Continue()
    {
        ReleaseControlButtons();
        GameplayAds.ShowRewardedAd();
    }

    /// <summary>Same as <see cref="Continue"/>.</summary>
    public void WatchAd() => Continue();

    /// <summary>Clears the pressed flags of the direction buttons and holds every key until it is released,
    /// so that nothing stays held through the ad.</summary>
    internal void ReleaseControlButtons()
    {
        GameplayVehicle.ReleasePressedFlag(up);
        GameplayVehicle.ReleasePressedFlag(down);
        GameplayVehicle.ReleasePressedFlag(left);
        GameplayVehicle.ReleasePressedFlag(right);
        Input.HoldUntilReleased();
    }

    /// <summary>The reward of a rewarded ad: revives a failed level; with no failure pending it does nothing.</summary>
    public void GiveReward()
    {
        if (!levelHasFailed || levelHasCompleted)
        {
            Runtime.Logging.Log.Info("A rewarded-ad reward arrived with no failed level to revive; it was ignored.");
            return;
        }

        levelFailed?.SetActive(false);
        Revive();
        levelHasFailed = false;
    }

    // ---------------------------------------------------------------- leaving the level

    public void Retry()
    {
        MySceneManager.goToHomeScenePressed = true;
        LoadScenes()?.ShowLoadingScreen();
    }

    public void Next()
    {
        LoadScenes()?.LoadLevel(0);
        GameServices.Prefs.SetString(PreferenceKeys.GoToLevelMap, "true");
        MySceneManager.goToHomeScenePressed = true;
    }

    public void Garage()
    {
        MySceneManager.goToHomeScenePressed = true;
        LoadScenes()?.LoadLevel(0);
        GameServices.Prefs.SetString(PreferenceKeys.GoToGarage, "true");
    }

    private MySceneManager? LoadScenes()
    {
        if (MySceneManager.instance is { } scenes)
        {
            return scenes;
        }

        Runtime.Logging.Log.Error($"{Owner.Path} needs a MySceneManager in its scene to leave the level.");
        return null;
    }

    // ---------------------------------------------------------------- mission, story mission and fade

    /// <summary>OK of the mission panel.</summary>
    public void MissionOk()
    {
        Time.TimeScale = 1f;
        mission?.SetActive(false);
        if (GameplayLevel.Mode == ModeType.PassengerMode && MySceneManager.levelToLoad == 1)
        {
            GameplayStory.TurnIndicator?.SetActive(true);
        }

        BackToDriving();
    }

    /// <summary>OK of the story-mission panel: the call ends.</summary>
    public void StoryMissionOK()
    {
        storyMission?.SetActive(false);
        skip?.SetActive(false);
        Time.TimeScale = 1f;
        GameplayStory.EndCall();
        World.Destroy(storyMissionCanvas);
        BackToDriving();
    }

    /// <summary>Skips the story call: its voices and the ringing stop, and the driver walks on to the vehicle.</summary>
    public void Skip()
    {
        skip?.SetActive(false);
        Time.TimeScale = 1f;
        storyMission?.SetActive(false);
        if (MyAudioManager.instance is { } audio)
        {
            var (greeting, storyVoice) = GameplayStory.VoiceNames;
            foreach (var name in new[] { "OKIWill", "OkComing", greeting, storyVoice, "PhoneRinging" })
            {
                if (name.Length > 0 && audio.IsPlaying(name))
                {
                    audio.PauseSound(name);
                }
            }
        }

        DoCameraFade();
        GameplayStory.StartWalk3();
        World.Destroy(storyMissionCanvas);
        BackToDriving();
    }

    /// <summary>
    /// A fade overlay over the screen for a camera cut. The overlay is made at the first cut and kept: each
    /// cut shows it again from the start of its fade, and it puts itself away when the fade ends, so the
    /// cuts of every pick-up make nothing new.
    /// </summary>
    public void DoCameraFade()
    {
        if (cameraFadeCanvas == null)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path} has no fade overlay template; the camera cut is not faded.");
            return;
        }

        var at = controlsCanvas ?? Owner;
        var overlay = cameraFadeCanvasInstance;
        if (overlay == null || !overlay.IsAlive)
        {
            cameraFadeCanvasInstance = World.Spawn(cameraFadeCanvas, at.WorldPosition, at.WorldRotation);
            cameraFadeCanvasInstance.SetActive(true);
            return;
        }

        // Switched off first, so that a cut during the last fade starts it again from full cover.
        overlay.SetActive(false);
        overlay.SetWorldPose(at.WorldPosition, at.WorldRotation);
        overlay.SetActive(true);
    }

    // ---------------------------------------------------------------- ads

    public void ShowBannerAd() => GameplayAds.ShowBannerAd();

    public void HideBannerAd() => GameplayAds.HideBannerAd();

    public void ShowNativeAd() => GameplayAds.ShowNativeAd();

    public void HideNativeAd() => GameplayAds.HideNativeAd();

    // ---------------------------------------------------------------- helpers

    /// <summary>
    /// The level analytics name: by mode, with the mode's saved progress (before this completion's unlock),
    /// as the analytics reports count it; the level played goes with the event as its own number.
    /// </summary>
    internal static string LevelEventName()
    {
        var version = GameServices.App.Version;
        var save = SaveData.instance;
        return GameplayLevel.Mode switch
        {
            ModeType.PassengerMode => "level_passenger_mode_" + (save?.PassengerModeLevel ?? 1).ToString(CultureInfo.InvariantCulture) + "_v" + version,
            ModeType.ImpossibleTrackMode => "level_impossible_track_mode_" + (save?.ImpossibleTrackModeLevel ?? 1).ToString(CultureInfo.InvariantCulture) + "_v" + version,
            _ => "level_challenge_mode_v" + version,
        };
    }

    private static bool SettingIsOn(string key) => GameServices.Prefs.GetString(key, string.Empty).Contains("on", StringComparison.Ordinal);

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
