using System.Globalization;
using System.Text.Json;
using Rickshaw.Game.Core;
using Rickshaw.Platform.Ads;
using Rickshaw.Platform.Analytics;
using Rickshaw.Platform.Device;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Ads;

/// <summary>A callback run when the player has earned a reward.</summary>
public delegate void RewardedDelegate();

/// <summary>
/// The one place where the game talks to the ads SDK. It lives for the whole run (a manager in a scene
/// loaded later removes itself), starts the SDK once the player has taken the general consent, keeps one
/// banner, interstitial, rewarded and native ad loaded and shows them when the menus ask. Every operation
/// returns at once and throws nothing; whether an ad is shown is decided here. Nothing is requested
/// before the SDK reported its initialisation, so no request goes out before the stored consent was read.
/// On a device whose API level is excluded the SDK stays out of play and the in-house card stands in.
/// </summary>
public sealed class MyAdsManager : Component, IStateDumpContributor
{
    public const float LoadingOverlaySeconds = 2f;
    public const float SorrySeconds = 2.5f;

    private static readonly InstanceSlot<MyAdsManager> slot = new();

    public SceneObject? loadingAdImage;
    public SceneObject? sorryScreen;
    public string AndroidBannerID = "";
    public string AndroidInterstitialID = "";
    public string AndroidRewardedID = "";
    public string AndroidNativeID = "";
    public int[] SdksToExclude = [];
    public bool NoInternetDebugMode;

    /// <summary>
    /// Real seconds after a full-screen ad (interstitial, rewarded or in-house) came up during which no
    /// interstitial is shown: the menus ask for one at every step (Play, the settings, the loading
    /// screen), and without a gap a player would meet one every few seconds.
    /// </summary>
    public float interstitialMinimumInterval = 60f;

    public bool adManagerIsInitialized;
    public BannerAd? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public NativeAd? nativeAd;
    public bool unifiedNativeAdLoaded;
    public Texture? nativeAdChoices;
    public string? nativeAdAdvertiser;
    public Texture? nativeAdIconTexture;
    public Texture? nativeAdImage;
    public string? nativeAdHeadline;
    public string? nativeAdClick;
    public bool excludedSDKDetected;

    /// <summary>Set once the usage analytics start-up was asked for in this run.</summary>
    public static bool analyticsInitialized;

    private readonly List<SceneObject> adImageGOs = [];
    private string bannerAdUnitId = "";
    private string interstitialAdUnitId = "";
    private string rewardedAdUnitId = "";
    private string nativeAdUnitId = "";

    // Not personalised until the stored choice has been read.
    private int npaConsent = 1;
    private bool showInterstitialPending;
    private bool showRewardedPending;
    private bool sdkStarted;
    private World? world;
    private double lastFullScreenAdAt = double.NegativeInfinity;

    public static MyAdsManager? instance => slot.Value;

    public event RewardedDelegate? GiveReward;

    /// <summary>The ad requests' "npa" value now: 1 (not personalised) until the consent was read as granted.</summary>
    public int NpaConsent => npaConsent;

    public bool ShowInterstitialPending => showInterstitialPending;

    public bool ShowRewardedPending => showRewardedPending;

    /// <summary>The SDK was started in this run (the in-house ad then has no place any more).</summary>
    public bool SdkStarted => sdkStarted;

    string IStateDumpSection.Section => "ads";

    private LocalAds Sdk => LocalAds.Of(world!);

    internal static void ResetStatics() => analyticsInitialized = false;

    protected override void OnCreated()
    {
        if (!slot.Claim(this))
        {
            // The living manager keeps its state; this one came with a scene loaded later.
            World.Destroy(Owner);
            return;
        }

        world = World;
        World.KeepAcrossScenes(Owner);
        excludedSDKDetected = DetectSDKLevel();
        SetAdIDs();
    }

    protected override void OnStarted()
    {
        if (instance == this && ConsentTaken())
        {
            InitializeMobileSDKManually();
        }
    }

    protected override void OnDisabled()
    {
        if (instance != this)
        {
            return;
        }

        bannerView?.Destroy();
        bannerView = null;
        DestroyInterstitialAd();
    }

    public void SetAdIDs()
    {
        bannerAdUnitId = AndroidBannerID;
        interstitialAdUnitId = AndroidInterstitialID;
        rewardedAdUnitId = AndroidRewardedID;
        nativeAdUnitId = AndroidNativeID;
    }

    /// <summary>The machine's API level as the exclusion list counts it (0 on the desktop).</summary>
    public int GetApiLevel() => DeviceInfo.ApiLevel;

    public bool DetectSDKLevel() => Array.IndexOf(SdksToExclude, GetApiLevel()) >= 0;

    // ---------------------------------------------------------------- start-up

    /// <summary>The usage analytics (once a run), then, where ads work, the consent set-up and the SDK's start (once a run).</summary>
    public void InitializeMobileSDKManually()
    {
        var w = world ?? World;
        if (!analyticsInitialized)
        {
            analyticsInitialized = true;

            // The local analytics have no dependencies to fix: the check completes at once and its
            // continuation only switches collection on.
            w.Post(() => AnalyticsLog.Of(w).SetUsageCollection(true));
        }

        if (excludedSDKDetected)
        {
            Log.Info($"The ads SDK is not used on API level {GetApiLevel()}; the in-house ad stands in.");
            return;
        }

        if (sdkStarted)
        {
            Log.Info("The ads SDK was started already in this run; it is not started again.");
            return;
        }

        sdkStarted = true;
        if (MyCustomADSdk.instance is { } inHouse)
        {
            w.Destroy(inHouse.Owner);
        }

        var ads = Sdk;
        ads.SetPauseAppWhileFullScreen(true);
        var granted = PersonalisedGranted();
        var tag = granted ? AdTag.False : AdTag.True;
        var configuration = new AdRequestConfiguration { ChildDirected = tag, UnderAgeOfConsent = tag };
        npaConsent = granted ? 0 : 1;

        ads.SetMediationMetadata("gdpr", "consent", granted ? "true" : "false");
        ads.SetMediationGdprConsent(PersonalisedGranted());
        ads.SetMediationMetadata("privacy", "consent", "false");
        ads.SetRequestConfiguration(configuration);
        ads.Initialize(configuration, HandleInitCompleteAction);
    }

    /// <summary>The SDK's completion may come on any thread: the follow-up runs on the main thread next frame.</summary>
    public void HandleInitCompleteAction()
    {
        world?.Post(() =>
        {
            if (!IsAlive)
            {
                return;
            }

            adManagerIsInitialized = true;
            RequestBannerAd();
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
            RequestAndLoadNativeAd();
        });
    }

    /// <summary>The request of banner, interstitial and rewarded ads: the background colour, then the consent.</summary>
    public AdRequest CreateAdRequest() =>
        new AdRequest().AddExtra("color_bg", "F8F8F8").AddExtra("npa", npaConsent.ToString(CultureInfo.InvariantCulture));

    // ---------------------------------------------------------------- banner

    public void RequestBannerAd()
    {
        if (!CanRequest("banner"))
        {
            return;
        }

        bannerView?.Destroy();
        bannerView = Sdk.CreateBanner(bannerAdUnitId);
        bannerView.Load(CreateAdRequest());
    }

    public void ShowBannerAd() => bannerView?.Show();

    public void HideBannerAd() => bannerView?.Hide();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // ---------------------------------------------------------------- interstitial

    public void RequestAndLoadInterstitialAd()
    {
        if (!CanRequest("interstitial"))
        {
            return;
        }

        DestroyInterstitialAd();
        var ad = Sdk.CreateInterstitial(interstitialAdUnitId);
        ad.Closed += () => OnMain(HandleOnAdClosed);
        interstitial = ad;
        ad.Load(CreateAdRequest());
    }

    public void DestroyInterstitialAd()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    public void HandleOnAdClosed() => RequestAndLoadInterstitialAd();

    public void ShowInterstitialAd()
    {
        if (NoInternetDebugMode)
        {
            return;
        }

        if (excludedSDKDetected)
        {
            if (TooSoonForAnInterstitial())
            {
                return;
            }

            if (MyCustomADSdk.instance is { } inHouse)
            {
                MarkFullScreenAd();
                inHouse.ShowInterstitialAd();
            }
            else
            {
                Log.Warning("An in-house ad was asked for, but no in-house ad is in play.");
            }

            return;
        }

        if (!adManagerIsInitialized)
        {
            Log.Info("An interstitial was asked for before the ads were initialised; nothing is shown.");
            return;
        }

        if (interstitial is not { IsLoaded: true })
        {
            RequestAndLoadInterstitialAd();
            return;
        }

        if (TooSoonForAnInterstitial())
        {
            return;
        }

        showInterstitialPending = true;
        StartSequence(ShowAfterOverlay(() => showInterstitialPending, () =>
        {
            showInterstitialPending = false;
            MarkFullScreenAd();
            interstitial?.Show();
        }));
    }

    private void MarkFullScreenAd() => lastFullScreenAdAt = World.Time.RealTime;

    private bool TooSoonForAnInterstitial()
    {
        var since = World.Time.RealTime - lastFullScreenAdAt;
        if (showInterstitialPending || since >= interstitialMinimumInterval)
        {
            return false;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"An interstitial was asked for {since:0.#} s after the last full-screen ad; none is shown before {interstitialMinimumInterval:0} s have passed."));
        return true;
    }

    // ---------------------------------------------------------------- rewarded

    public void RequestAndLoadRewardedAd()
    {
        if (!CanRequest("rewarded"))
        {
            return;
        }

        var ad = Sdk.CreateRewarded(rewardedAdUnitId);
        ad.EarnedReward += () => OnMain(HandleUserEarnedReward);
        ad.Closed += () => OnMain(HandleRewardedAdClosed);
        rewardedAd = ad;
        ad.Load(CreateAdRequest());
    }

    /// <summary>Runs every reward callback once; one that fails is logged and the others still run.</summary>
    public void HandleUserEarnedReward()
    {
        if (GiveReward is not { } callbacks)
        {
            return;
        }

        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                ((RewardedDelegate)callback)();
            }
            catch (Exception e)
            {
                Log.Error($"{Owner.Path}: a reward callback ({callback.Method.DeclaringType?.Name}.{callback.Method.Name}) failed: {e}");
            }
        }
    }

    public void HandleRewardedAdClosed() => RequestAndLoadRewardedAd();

    public void ShowRewardedAd()
    {
        if (excludedSDKDetected || !adManagerIsInitialized)
        {
            ShowRewardedAdSorryMenu();
            return;
        }

        if (rewardedAd is { IsLoaded: true })
        {
            showRewardedPending = true;
            StartSequence(ShowAfterOverlay(() => showRewardedPending, () =>
            {
                showRewardedPending = false;
                MarkFullScreenAd();
                rewardedAd?.Show();
            }));
            return;
        }

        RequestAndLoadRewardedAd();
        if (!showRewardedPending)
        {
            ShowRewardedAdSorryMenu();
        }
    }

    /// <summary>The notice that no video can be shown, for 2.5 s of real time.</summary>
    public void ShowRewardedAdSorryMenu() => StartSequence(ShowCopy(sorryScreen, SorrySeconds));

    // ---------------------------------------------------------------- native

    public void RequestAndLoadNativeAd()
    {
        if (excludedSDKDetected || !CanRequest("native"))
        {
            return;
        }

        var loader = Sdk.CreateNativeLoader(nativeAdUnitId);
        loader.NativeLoaded += ad => OnMain(() => HandleUnifiedNativeAdLoaded(ad));
        loader.Load(new AdRequest());
    }

    /// <summary>Copies the ad's assets; an ad without a picture is kept but never offered to the panel.</summary>
    public void HandleUnifiedNativeAdLoaded(NativeAd ad)
    {
        nativeAd = ad;
        nativeAdChoices = ad.AdChoicesLogo;
        nativeAdAdvertiser = ad.Advertiser;
        nativeAdIconTexture = ad.Icon;
        nativeAdImage = ad.Images.Count > 0 ? ad.Images[0] : null;
        nativeAdHeadline = ad.Headline;
        nativeAdClick = ad.CallToAction;
        if (nativeAdImage == null)
        {
            Log.Info("A native ad without a picture arrived; it is not shown.");
            return;
        }

        unifiedNativeAdLoaded = true;
    }

    public void RegisterNativeAdObjects(SceneObject? adChoicesGO, SceneObject? adAdvertiserGO, SceneObject? adIconTextureGO, SceneObject? adImageGO, SceneObject? adHeadLineGO, SceneObject? adClickCTAGO)
    {
        if (nativeAd == null)
        {
            Log.Warning($"{Owner.Path}: the native ad's objects were registered with no native ad loaded; nothing is registered.");
            return;
        }

        adImageGOs.Clear();
        if (adImageGO != null)
        {
            adImageGOs.Add(adImageGO);
        }

        nativeAd.RegisterObjects(adChoicesGO, adAdvertiserGO, adIconTextureGO, adImageGOs, adHeadLineGO, adClickCTAGO);
    }

    public void ShowNativeAd()
    {
        bannerView?.Hide();
        if (MyNativeAdController.instance is { } panel)
        {
            panel.Owner.SetActive(true);
        }
        else
        {
            Log.Warning("A native ad was asked for, but this screen has no native ad panel.");
        }
    }

    public void HideNativeAd()
    {
        bannerView?.Show();
        MyNativeAdController.instance?.Owner.SetActive(false);
        RequestAndLoadNativeAd();
    }

    // ---------------------------------------------------------------- helpers

    private bool ConsentTaken() => GameServices.Prefs.GetString(PreferenceKeys.GeneralConsent, "Unspecified").Contains("Taken", StringComparison.Ordinal);

    private static bool PersonalisedGranted() => GameServices.Prefs.GetString(PreferenceKeys.PersonalizedConsent, "Removed").Contains("Granted", StringComparison.Ordinal);

    private bool CanRequest(string format)
    {
        if (adManagerIsInitialized && !excludedSDKDetected)
        {
            return true;
        }

        Log.Info($"A {format} ad is not requested before the ads are initialised.");
        return false;
    }

    /// <summary>Ad events may be raised on any thread; the game's handlers run on the main thread.</summary>
    private void OnMain(Action handler) => world?.Post(() =>
    {
        if (IsAlive)
        {
            handler();
        }
    });

    /// <summary>The loading-ad overlay for 2 s of real time, then the end of the frame, then the show if still pending.</summary>
    private IEnumerator<Wait> ShowAfterOverlay(Func<bool> pending, Action show)
    {
        var copy = loadingAdImage != null ? World.Spawn(loadingAdImage) : null;
        yield return Wait.RealSeconds(LoadingOverlaySeconds);
        World.Destroy(copy);
        yield return Wait.EndOfFrame;
        if (pending())
        {
            show();
        }
    }

    private IEnumerator<Wait> ShowCopy(SceneObject? template, float seconds)
    {
        var copy = template != null ? World.Spawn(template) : null;
        yield return Wait.RealSeconds(seconds);
        World.Destroy(copy);
    }

    void IStateDumpContributor.WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteBoolean("instance", instance == this);
        json.WriteBoolean("initialized", adManagerIsInitialized);
        json.WriteBoolean("excluded", excludedSDKDetected);
        json.WriteNumber("apiLevel", GetApiLevel());
        json.WriteNumber("npa", npaConsent);
        json.WriteBoolean("analyticsInitialized", analyticsInitialized);
        json.WriteBoolean("banner", bannerView is { IsDestroyed: false });
        json.WriteBoolean("bannerVisible", bannerView is { Visible: true });
        json.WriteBoolean("interstitialLoaded", interstitial is { IsLoaded: true });
        json.WriteBoolean("rewardedLoaded", rewardedAd is { IsLoaded: true });
        json.WriteBoolean("showInterstitialPending", showInterstitialPending);
        json.WriteBoolean("showRewardedPending", showRewardedPending);
        json.WriteBoolean("unifiedNativeAdLoaded", unifiedNativeAdLoaded);
        json.WriteString("nativeAdHeadline", nativeAdHeadline);
        json.WriteBoolean("nativePanelOpen", MyNativeAdController.instance is { } p && p.Owner.ActiveSelf);
        json.WriteBoolean("inHouseAlive", MyCustomADSdk.instance != null);
        json.WriteBoolean("inHouseShowing", MyCustomADSdk.instance is { Showing: true });
        json.WriteEndObject();
    }
}
