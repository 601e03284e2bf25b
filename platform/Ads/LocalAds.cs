using System.Text.Json;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Platform.Ads;

/// <summary>
/// The ads SDK of this desktop game: local and offline, it never opens a connection and does no I/O but
/// logging. It "loads" ads after a short delay (or fails them, as <see cref="LocalAdsOptions"/> says),
/// draws its ads with the world's interface on a canvas above every other, and raises its events on the
/// main thread one frame later (or where a test says). While a full-screen ad is up the game
/// is suspended, as a phone suspends an app under one: the time scale is 0, the mixer holds every sound,
/// and the ad's own panel takes the keys. Closing it restores all three and only then delivers the
/// reward (if the rewarded ad ran to its end) and the close. Timers run on real frame time.
/// </summary>
public sealed class LocalAds : IWorldSystem, IStateDumpContributor
{
    private readonly World world;
    private readonly List<(LocalAd Ad, float Due, bool Ok, string Reason)> loads = [];
    private readonly List<Request> requests = [];
    private readonly List<LocalAdsCreative> creatives = [];
    private readonly Dictionary<string, string> mediation = new(StringComparer.Ordinal);
    private readonly LocalAdsOverlay overlay;
    private readonly List<BannerAd> banners = [];
    private float initializeDue = -1f;
    private Action? onInitialized;
    private float clock;
    private int nextCreative;

    private LocalAds(World world, LocalAdsOptions options)
    {
        this.world = world;
        Options = options;
        overlay = new LocalAdsOverlay(world, this);
    }

    public LocalAdsOptions Options { get; }

    public bool Initialized { get; private set; }

    public AdRequestConfiguration Configuration { get; private set; } = new();

    public bool PauseAppWhileFullScreen { get; private set; }

    public bool? MediationGdprConsent { get; private set; }

    /// <summary>The requests made so far, in order (format, unit, extras).</summary>
    public IReadOnlyList<Request> Requests => requests;

    public int InterstitialShows { get; private set; }

    public int RewardedShows { get; private set; }

    public int RewardsEarned { get; private set; }

    public int Closes { get; private set; }

    public int NativeImpressions { get; internal set; }

    public int NativeClicks { get; internal set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public LocalAd? Showing => overlay.Showing;

    /// <summary>
    /// Closes the full-screen ad as a player who watches it to its end: once its countdown ran out (a
    /// rewarded ad then pays). True when an ad closed.
    /// </summary>
    public bool CloseWhenWatched()
    {
        if (overlay.Showing == null || !overlay.CountdownOver)
        {
            return false;
        }

        overlay.Close();
        return true;
    }

    public bool BannerVisible
    {
        get
        {
            foreach (var b in banners)
            {
                if (b.Visible)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Runs first in the frame after the interface, so that the ad's panel sees this frame's input.</summary>
    public int Order => -90;

    string IStateDumpSection.Section => "localAds";

    /// <summary>A world's stand-in, installed with default options the first time it is asked for.</summary>
    public static LocalAds Of(World world) => world.FindService<LocalAds>() ?? Install(world, new LocalAdsOptions());

    /// <summary>Installs the stand-in on a world with the given behaviour (once; later calls return the first).</summary>
    public static LocalAds Install(World world, LocalAdsOptions options)
    {
        if (world.FindService<LocalAds>() is { } existing)
        {
            return existing;
        }

        var ads = new LocalAds(world, options);
        world.AddSystem(ads);
        world.SetService(ads);
        StateDumpContributors.Register(world, ads);
        return ads;
    }

    /// <summary>The pictures and texts the ads show, handed over by the game's content.</summary>
    public void SetCreatives(IEnumerable<LocalAdsCreative> list)
    {
        creatives.Clear();
        creatives.AddRange(list);
    }

    internal IReadOnlyList<LocalAdsCreative> Creatives => creatives;

    // ---------------------------------------------------------------- set-up

    /// <summary>Completes after the initialise delay; <paramref name="onDone"/> runs where the events do.</summary>
    public void Initialize(AdRequestConfiguration configuration, Action onDone)
    {
        if (Initialized || initializeDue >= 0f)
        {
            Log.Warning("The ads were asked to initialise again; the first initialisation stands.");
            return;
        }

        Configuration = configuration;
        onInitialized = onDone;
        initializeDue = clock + Options.InitializeDelay;
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void SetPauseAppWhileFullScreen(bool pause) => PauseAppWhileFullScreen = pause;

    /// <summary>Consent metadata for the second network reached through mediation, by category and key.</summary>
    public void SetMediationMetadata(string category, string key, string value) => mediation[category + "." + key] = value;

    public void SetMediationGdprConsent(bool consent) => MediationGdprConsent = consent;

    public string? MediationValue(string category, string key) => mediation.TryGetValue(category + "." + key, out var v) ? v : null;

    // ---------------------------------------------------------------- formats

    public BannerAd CreateBanner(string unit)
    {
        var banner = new BannerAd(this, unit);
        banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string unit) => new(this, unit);

    public RewardedAd CreateRewarded(string unit) => new(this, unit);

    public NativeAdLoader CreateNativeLoader(string unit) => new(this, unit);

    internal void StartLoad(LocalAd ad, AdRequest request)
    {
        requests.Add(new Request(ad.Format, ad.Unit, request.Extras.ToArray()));
        var fill = Options[ad.Format];
        var delay = fill == AdFill.Slow ? Options.SlowLoadDelay : Options.LoadDelay;
        var (ok, reason) = !Initialized
            ? (false, "not initialised")
            : fill switch
            {
                AdFill.NoFill => (false, "no fill"),
                AdFill.Error => (false, "network error (simulated)"),
                _ => (true, ""),
            };
        loads.Add((ad, clock + delay, ok, reason));
    }

    internal NativeAd NextNativeAd()
    {
        var creative = creatives.Count > 0 ? creatives[nextCreative++ % creatives.Count] : new LocalAdsCreative { Headline = "A game made on these hills", Advertiser = "Rickshaw Hills" };
        var fill = Options[AdFormat.Native];
        return new NativeAd(this, creative, fill != AdFill.NoImage, fill != AdFill.NoAdvertiser, fill != AdFill.NoIcon);
    }

    internal void RegisterNative(NativeAd ad, IReadOnlyList<SceneObject?> objects) => overlay.RegisterNative(ad, objects);

    internal void ShowFullScreen(LocalAd ad)
    {
        if (ad.IsDestroyed || !ad.IsLoaded)
        {
            Log.Warning($"A {ad.Format} ad was shown before it loaded; nothing is shown.");
            if (ad is RewardedAd r)
            {
                r.RaiseFailedToShow("not loaded");
            }

            return;
        }

        if (Options[ad.Format] == AdFill.NoShow || overlay.Showing != null)
        {
            Log.Info($"The {ad.Format} ad could not be shown.");
            ad.IsLoaded = false;
            if (ad is RewardedAd r)
            {
                r.RaiseFailedToShow("not ready");
            }

            return;
        }

        // Single use, as a real full-screen ad.
        ad.IsLoaded = false;
        if (ad is RewardedAd rewarded)
        {
            RewardedShows++;
            rewarded.RaiseOpening();
        }
        else if (ad is InterstitialAd interstitial)
        {
            InterstitialShows++;
            interstitial.RaiseOpening();
        }

        overlay.Open(ad, creatives.Count > 0 ? creatives[nextCreative++ % creatives.Count] : null);
    }

    /// <summary>Called by the overlay when the player closed the ad: the game resumes, then the events go out.</summary>
    internal void FullScreenClosed(LocalAd ad, bool earned)
    {
        Closes++;
        if (ad is RewardedAd rewarded)
        {
            if (earned)
            {
                RewardsEarned++;
                rewarded.RaiseEarnedReward();
            }

            rewarded.RaiseClosed();
        }
        else if (ad is InterstitialAd interstitial)
        {
            interstitial.RaiseClosed();
        }
    }

    internal void LeftApplication(LocalAd ad)
    {
        Log.Info($"The {ad.Format} ad's \"Learn more\" was pressed; a local ad opens nothing.");
        if (ad is InterstitialAd interstitial)
        {
            interstitial.RaiseLeftApplication();
        }
    }

    /// <summary>Raises an ad event where the events go: the main thread next frame, or where a test sends them.</summary>
    internal void Raise(Action e)
    {
        void Safe()
        {
            try
            {
                e();
            }
            catch (Exception ex)
            {
                Log.Error($"An ad event handler failed: {ex}");
            }
        }

        if (Options.RaiseEventsOn is { } elsewhere)
        {
            elsewhere(Safe);
        }
        else
        {
            world.Post(Safe);
        }
    }

    // ---------------------------------------------------------------- frame

    void IWorldSystem.FrameBegin()
    {
        clock += world.Time.RealFrameTime;
        if (initializeDue >= 0f && clock >= initializeDue)
        {
            initializeDue = -1f;
            Initialized = true;
            Log.Info("The local ads are initialised.");
            if (onInitialized is { } done)
            {
                onInitialized = null;
                Raise(done);
            }
        }

        for (var i = 0; i < loads.Count; i++)
        {
            var (ad, due, ok, reason) = loads[i];
            if (clock >= due)
            {
                loads.RemoveAt(i--);
                ad.CompleteLoad(ok, reason);
            }
        }

        banners.RemoveAll(static b => b.IsDestroyed);
        overlay.Update(world.Time.RealFrameTime, BannerVisible);
    }

    /// <summary>Lifts the suspension when the program ends under an ad, so nothing is left frozen.</summary>
    void IWorldSystem.Quitting() => overlay.Abandon();

    // ---------------------------------------------------------------- dump

    void IStateDumpContributor.WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteBoolean("initialized", Initialized);
        json.WriteStartObject("configuration");
        json.WriteBoolean("childDirected", Configuration.ChildDirected == AdTag.True);
        json.WriteBoolean("underAgeOfConsent", Configuration.UnderAgeOfConsent == AdTag.True);
        json.WriteEndObject();
        json.WriteStartObject("mediation");
        json.WriteString("gdpr", MediationValue("gdpr", "consent"));
        json.WriteBoolean("gdprFlag", MediationGdprConsent == true);
        json.WriteString("privacy", MediationValue("privacy", "consent"));
        json.WriteEndObject();
        json.WriteBoolean("pauseAppWhileFullScreen", PauseAppWhileFullScreen);
        json.WriteStartArray("requests");
        foreach (var r in requests)
        {
            json.WriteStartObject();
            json.WriteString("format", r.Format.ToString().ToLowerInvariant());
            json.WriteString("unit", r.Unit);
            json.WriteStartObject("extras");
            foreach (var (key, value) in r.Extras)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteString("showing", overlay.Showing switch { RewardedAd => "rewarded", InterstitialAd => "interstitial", _ => "none" });
        json.WriteBoolean("bannerVisible", BannerVisible);
        json.WriteStartObject("counts");
        json.WriteNumber("interstitialShows", InterstitialShows);
        json.WriteNumber("rewardedShows", RewardedShows);
        json.WriteNumber("rewardsEarned", RewardsEarned);
        json.WriteNumber("closes", Closes);
        json.WriteNumber("nativeImpressions", NativeImpressions);
        json.WriteNumber("nativeClicks", NativeClicks);
        json.WriteEndObject();
        json.WriteStartArray("creatives");
        foreach (var c in creatives)
        {
            json.WriteStartObject();
            json.WriteString("headline", c.Headline);
            json.WriteString("advertiser", c.Advertiser);
            json.WriteString("callToAction", c.CallToAction);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>One ad request as the stand-in received it.</summary>
    public sealed record Request(AdFormat Format, string Unit, IReadOnlyList<KeyValuePair<string, string>> Extras);

    /// <summary>The audio mixer of the world (suspended under a full-screen ad).</summary>
    internal AudioMixer Mixer => AudioMixer.Install(world);
}
