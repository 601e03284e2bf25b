using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The home scene's controller: its boot decisions run every time the home scene is created (the save
/// record, the first-run defaults, the consent gate, the bounce through the loading screen at program
/// start), and it drives the home screens.
/// </summary>
public sealed class UIManager : Component
{
    private static readonly InstanceSlot<UIManager> slot = new();

    /// <summary>True from program start until the loading screen has run once.</summary>
    public static bool isInitialLoadingScreen = true;

    /// <summary>Set by the first creation in a process, which also loads the saved progress.</summary>
    public static bool saveDataInitiated;

    public SceneObject? background;
    public SceneObject? blurBackground;
    public SceneObject? topBar;
    public SceneObject? bottomBar;
    public SceneObject? goldCounter;
    public UiText? goldCounterText;
    public SceneObject? welcomeImage;
    public SceneObject? GDPRMain;
    public SceneObject? privacyPolciy;

    /// <summary>The vehicle model the garage shows, 1-based.</summary>
    public int currentVehicle = 1;

    public static UIManager? instance => slot.Value;

    protected override void OnCreated()
    {
        slot.Claim(this);
        StateDumpContributors.Register(World, SaveRecordDump.Instance);
        if (!saveDataInitiated)
        {
            saveDataInitiated = true;
            SaveData.instance = new SaveData();
            MySaveLoad.LoadProgress();
        }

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
            blurBackground?.SetActive(true);
            GDPRMain?.SetActive(true);
            return;
        }

        if (isInitialLoadingScreen)
        {
            LoadHome();
            return;
        }

        ShowInitialHomeScreen();
    }

    protected override void OnDestroyed()
    {
        GameServices.Mixer.Volume = 0f;
        Time.TimeScale = 1f;
    }

    /// <summary>The welcome screen: the backdrop, the welcome picture and the bars with the gold counter.</summary>
    internal void ShowInitialHomeScreen()
    {
        blurBackground?.SetActive(false);
        background?.SetActive(true);
        welcomeImage?.SetActive(true);
        topBar?.SetActive(true);
        bottomBar?.SetActive(true);
    }

    /// <summary>The consent panel's accept button.</summary>
    public void GiveGeneralConsent()
    {
        GameServices.Prefs.SetString(PreferenceKeys.GeneralConsent, "Taken");
        GDPRMain?.SetActive(false);
        privacyPolciy?.SetActive(false);

        // Starting the ads SDK waits for the ads subsystem; the consent is stored for it to read.
        LoadHome();
    }

    private void LoadHome()
    {
        if (MySceneManager.instance is { } scenes)
        {
            scenes.LoadHome();
        }
        else
        {
            Runtime.Logging.Log.Error("The home menu needs a MySceneManager in its scene to switch scenes.");
        }
    }

    /// <summary>Back to the values of program start (tests and a fresh run of the host).</summary>
    internal static void ResetStatics()
    {
        isInitialLoadingScreen = true;
        saveDataInitiated = false;
        slot.Set(null);
    }
}
