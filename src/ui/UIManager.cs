using Rickshaw.Game.Ads;
using Rickshaw.Game.Core;
using Rickshaw.Platform.Tweening;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The home scene's controller: its boot decisions run every time the home scene is created (the save
/// record, the first-run defaults, the consent gate, the bounce through the loading screen at program
/// start, the return to the garage or the level map after a level), and it drives the home screens:
/// welcome, garage, mode selection, level map, the loading screens, the dialogs and the settings.
/// The screens live in the partial files beside this one.
/// </summary>
public sealed partial class UIManager : Component
{
    private static readonly InstanceSlot<UIManager> slot = new();

    /// <summary>True from program start until the loading screen has run once.</summary>
    public static bool isInitialLoadingScreen = true;

    /// <summary>Set by the first creation in a process, which also loads the saved progress.</summary>
    public static bool saveDataInitiated;

    /// <summary>Passenger mode opens when the stunt-track progress reaches this level.</summary>
    public int levelsToUnlockForPassengerMode = 1;

    /// <summary>Challenge mode opens when the passenger progress reaches this level.</summary>
    public int levelsToUnlockForChallengeMode = 3;

    public string homePageMusicClipName = "HomeMusic";

    // Frame of every screen.
    public SceneObject? background;
    public SceneObject? blurBackground;
    public SceneObject? topBar;
    public SceneObject? bottomBar;
    public SceneObject? back;
    public SceneObject? gear;
    public SceneObject? goldCounter;
    public UiText? goldCounterText;
    public Texture? bottomBarSocialMediaButtons;
    public Texture? bottomBarVehiclePrices;

    private int bannerAdCounter;
    private bool subscribedToRewards;

    public static UIManager? instance => slot.Value;

    protected override void OnCreated()
    {
        slot.Claim(this);
        StateDumpContributors.Register(World, SaveRecordDump.Instance);
        InitiateSaveData();

        GameServices.Mixer.Volume = 1f;
        var prefs = GameServices.Prefs;
        if (!prefs.GetString(PreferenceKeys.RunnedAlready, "NotRunnedBefore").Contains("RunnedAlready", StringComparison.Ordinal))
        {
            prefs.SetInt(PreferenceKeys.CurrentVehicle, 1);
            prefs.SetString(PreferenceKeys.Sound, "on");
            prefs.SetString(PreferenceKeys.Music, "on");
            prefs.SetString(PreferenceKeys.Controller, "buttons");
            prefs.SetString(PreferenceKeys.QualityLevel, "high");
            prefs.SetInt(PreferenceKeys.LevelsUnlocked, 1);
        }

        if (prefs.GetString(PreferenceKeys.GeneralConsent, "Unspecified").Contains("Unspecified", StringComparison.Ordinal))
        {
            GetGeneralConest();
            return;
        }

        if (isInitialLoadingScreen)
        {
            LoadHome();
            return;
        }

        CheckSoundsValidity();
        if (prefs.GetString(PreferenceKeys.GoToGarage, "false").Contains("true", StringComparison.Ordinal))
        {
            prefs.SetString(PreferenceKeys.GoToGarage, "false");
            ShowGarageScreen();
            return;
        }

        if (prefs.GetString(PreferenceKeys.GoToLevelMap, "false").Contains("true", StringComparison.Ordinal))
        {
            prefs.SetString(PreferenceKeys.GoToLevelMap, "false");

            // The map drawn last time may have darkened cards this mode has opened since.
            TurnLevelsWhite();
            ShowLevelMapProceed();
        }
        else
        {
            ShowInitialHomeScreen();
        }
    }

    protected override void OnEnabled()
    {
        if (isInitialLoadingScreen)
        {
            return;
        }

        SubscribeToRewards();
        ShowBannerAd();
    }

    protected override void OnStarted()
    {
        if (isInitialLoadingScreen)
        {
            return;
        }

        // The ad manager may have been created after this controller; subscribe now if enabling could not.
        SubscribeToRewards();
        RestoreConsentAndControllerAtStart();
        SetLevelMapScrollPosition();
        if (ImpossibleProgress >= levelsToUnlockForPassengerMode)
        {
            UnlockPassengerMode();
        }

        if (PassengerProgress >= levelsToUnlockForChallengeMode)
        {
            UnlockChallengeMode();
        }

        RestorePersonalizedAdsAndQualityAtStart();
    }

    protected override void OnFrame()
    {
        bannerAdCounter++;
        if (Alive.Is(modeSelectionButtons) && modeSelectionButtons!.ActiveSelf && bannerAdCounter % 100 == 0)
        {
            HideBannerAd();
            bannerAdCounter = 0;
        }
    }

    protected override void OnDisabled()
    {
        if (subscribedToRewards && MyAdsManager.instance is { } ads)
        {
            ads.GiveReward -= GiveReward;
        }

        subscribedToRewards = false;
    }

    /// <summary>The first call in a process creates the save record and loads the saved progress into it.</summary>
    public static void InitiateSaveData()
    {
        if (!saveDataInitiated)
        {
            saveDataInitiated = true;
            SaveData.instance = new SaveData();
            MySaveLoad.LoadProgress();
        }
    }

    protected override void OnDestroyed()
    {
        GameServices.Mixer.Volume = 0f;
        Time.TimeScale = 1f;
    }

    private void SubscribeToRewards()
    {
        if (subscribedToRewards || MyAdsManager.instance is not { } ads)
        {
            return;
        }

        ads.GiveReward += GiveReward;
        subscribedToRewards = true;
    }

    /// <summary>The welcome screen: the backdrop, the welcome picture and the bars with the gold counter.</summary>
    internal void ShowInitialHomeScreen()
    {
        Hide(blurBackground);
        Show(background);
        Show(welcomeImage);
        Show(topBar);
        Show(bottomBar);
        Show(play);
        Show(socialMediaButtons);
    }

    public void ShowBannerAd() => MyAdsManager.instance?.ShowBannerAd();

    public void HideBannerAd() => MyAdsManager.instance?.HideBannerAd();

    private void LoadHome()
    {
        if (MySceneManager.instance is { } scenes)
        {
            scenes.LoadHome();
        }
        else
        {
            Log.Error("The home menu needs a MySceneManager in its scene to switch scenes.");
        }
    }

    private void LoadLevel(int level)
    {
        if (MySceneManager.instance is { } scenes)
        {
            scenes.LoadLevel(level);
        }
        else
        {
            Log.Error("The home menu needs a MySceneManager in its scene to start a level.");
        }
    }

    private void SetGold(int gold)
    {
        GameServices.Prefs.SetInt(PreferenceKeys.PlayerGold, gold);
        if (goldCounterText != null)
        {
            goldCounterText.Text = Tween.Format(gold);
        }
    }

    private static void Show(SceneObject? o) => o?.SetActive(true);

    private static void Hide(SceneObject? o) => o?.SetActive(false);

    private static bool IsShown(SceneObject? o) => o != null && o.IsAlive && o.ActiveSelf;

    private static void Put(UiImage? image, Texture? picture)
    {
        if (image != null && picture != null)
        {
            image.texture = picture;
        }
    }

    private static void PutBar(SceneObject? bar, Texture? picture) => Put(bar?.Get<UiImage>(), picture);

    private static bool Contains(string key, string defaultValue, string word) =>
        GameServices.Prefs.GetString(key, defaultValue).Contains(word, StringComparison.Ordinal);

    /// <summary>Back to the values of program start (tests and a fresh run of the host).</summary>
    internal static void ResetStatics()
    {
        isInitialLoadingScreen = true;
        saveDataInitiated = false;
        slot.Set(null);
    }
}
