/*
 * Checks the local ads alone, without the game's ad manager: option parsing, loading, full-screen
 * display, rewards and native impressions. Results arrive through callbacks as frames run, so a
 * test sets a variable in a handler and steps the harness until it changes. Install configures and
 * initialises the ads, which a load needs in order to succeed. Configured stops before the
 * initialisation, so that AdsFixture can use it too and leave that step to the manager.
 */
using Rickshaw.Platform.Ads;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.UI;
using Rickshaw.TestSupport;

namespace Rickshaw.Game.Tests.Ads;

public sealed class LocalAdsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a changed time scale or a
    /// shown ad does not reach the next case.
    /// </summary>
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private LocalAds Install(string spec = "fill")
    {
        var ads = Configured(h, spec);
        var done = false;
        // The completion comes through a callback, so frames have to run before the ads can be
        // used; a test that loaded straight after this call could be refused as not initialised.
        ads.Initialize(new AdRequestConfiguration(), () => done = true);
        h.WaitFor("the ads' initialisation", () => done);
        return ads;
    }

    /// <summary>The world's local ads, filling as the ads option says.</summary>
    internal static LocalAds Configured(GameHarness harness, string spec)
    {
        var options = LocalAdsOptions.Parse(spec, out var error)!;
        // Parse gives null for a malformed spec, so a typing mistake in a test stops here with the
        // parser's reason instead of at the indexing below.
        Assert.Null(error);
        var ads = LocalAds.Of(harness.World);
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            // Only the fill of each format is copied into the options the ads already hold, so
            // other settings there, such as the countdown, keep their values.
            ads.Options[format] = options[format];
        }

        return ads;
    }

    /// <summary>
    /// Works only with a spec whose rewarded ads load. That includes "noshow", which loads normally
    /// and fails later, at Show.
    /// </summary>
    private RewardedAd LoadedRewarded(LocalAds ads)
    {
        var ad = ads.CreateRewarded("rewarded");
        var loaded = false;
        // Attached before Load, so the event cannot be missed.
        ad.Loaded += () => loaded = true;
        ad.Load(new AdRequest());
        h.WaitFor("the rewarded ad to load", () => loaded);
        return ad;
    }

    /// <summary>
    /// A bare word sets every format and a format=word entry overrides one of them:
    /// "fill,rewarded=error" gives Error for rewarded and still Fill for interstitial. The "SLOW,
    /// interstitial=noshow" case also holds the parser to ignoring case and the space after a
    /// comma.
    /// </summary>
    [Theory]
    [InlineData("fill", AdFormat.Rewarded, AdFill.Fill)]
    [InlineData("nofill", AdFormat.Banner, AdFill.NoFill)]
    [InlineData("fill,rewarded=error", AdFormat.Rewarded, AdFill.Error)]
    [InlineData("fill,rewarded=error", AdFormat.Interstitial, AdFill.Fill)]
    [InlineData("native=noimage", AdFormat.Native, AdFill.NoImage)]
    [InlineData("SLOW, interstitial=noshow", AdFormat.Interstitial, AdFill.NoShow)]
    public void The_ads_option_sets_each_formats_behaviour_and_later_entries_win(string spec, AdFormat format, AdFill expected)
    {
        var options = LocalAdsOptions.Parse(spec, out var error);
        Assert.Null(error);
        Assert.Equal(expected, options![format]);
    }

    /// <summary>
    /// The cases are an unknown word, a native-only word used for all formats, a native-only word
    /// given to a banner, and an unknown format. "noimage" is valid as "native=noimage", so the
    /// refusal depends on the format as well as the word.
    /// </summary>
    [Theory]
    [InlineData("sometimes")]
    [InlineData("noimage")]
    [InlineData("banner=noicon")]
    [InlineData("video=fill")]
    public void A_malformed_ads_option_is_refused_with_a_reason(string spec)
    {
        Assert.Null(LocalAdsOptions.Parse(spec, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_load_before_initialisation_fails_and_a_load_after_it_completes_after_the_delay()
    {
        // Neither Install nor Initialize has run for these ads, which is what makes the first load
        // fail.
        var ads = LocalAds.Of(h.World);
        var early = ads.CreateInterstitial("i");
        string? reason = null;
        early.FailedToLoad += r => reason = r;
        early.Load(new AdRequest());
        h.WaitFor("the early load to fail", () => reason != null);
        Assert.Equal("not initialised", reason);

        var ready = false;
        ads.Initialize(new AdRequestConfiguration(), () => ready = true);
        h.WaitFor("the initialisation", () => ready);
        var ad = ads.CreateInterstitial("i");
        ad.Load(new AdRequest().AddExtra("npa", "1"));
        h.Host.Seconds(0.5f);
        // Not loaded after 0.5 s but loaded after 0.5 + 0.7 = 1.2 s, so the default load delay has
        // to lie between the two. Changing that default means changing these steps.
        Assert.False(ad.IsLoaded);
        h.Host.Seconds(0.7f);
        Assert.True(ad.IsLoaded);
        Assert.Equal("1", ads.Requests[^1].Extras.Single(e => e.Key == "npa").Value);
    }

    [Theory]
    [InlineData("nofill", "no fill")]
    [InlineData("error", "network error (simulated)")]
    public void A_failing_fill_reports_its_reason(string spec, string expected)
    {
        var ads = Install(spec);
        var ad = ads.CreateRewarded("r");
        string? reason = null;
        ad.FailedToLoad += r => reason = r;
        ad.Load(new AdRequest());
        h.WaitFor("the load to fail", () => reason != null);
        Assert.Equal(expected, reason);
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void A_full_screen_ad_freezes_time_and_sound_until_it_is_closed_and_restores_the_time_scale_it_found()
    {
        var ads = Install();
        var ad = ads.CreateInterstitial("i");
        var closed = false;
        ad.Closed += () => closed = true;
        ad.Load(new AdRequest());
        h.WaitFor("the interstitial to load", () => ad.IsLoaded);
        // A value other than 1 shows that closing restores the scale it found; resetting to 1
        // would fail the check below.
        h.World.Time.TimeScale = 0.5f;

        ad.Show();
        h.Host.Frame();
        Assert.Same(ad, ads.Showing);
        Assert.Equal(0f, h.World.Time.TimeScale);
        Assert.True(h.Mixer.Suspended);
        // Showing uses the ad up, so it needs another load before it can show again.
        Assert.False(ad.IsLoaded);

        // Esc does nothing before the countdown ends, then closes it.
        h.Host.Tap(Key.Escape);
        Assert.Same(ad, ads.Showing);
        // The time scale is 0 here, so the countdown can only end if it runs on unscaled time.
        h.Host.Seconds(ads.Options.Countdown);
        Assert.True(h.World.FindByName("LocalAdsClose")!.ActiveInTree);
        h.Host.Tap(Key.Escape);
        h.WaitFor("the close event", () => closed);
        Assert.Null(ads.Showing);
        Assert.Equal(0.5f, h.World.Time.TimeScale);
        Assert.False(h.Mixer.Suspended);
        Assert.Null(h.World.FindByName("LocalAdsInterstitial"));
    }

    /// <summary>
    /// Both cases click the same close button. The early one clicks after 1 s, so it tests an
    /// unfinished ad only while the countdown is longer than that.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_rewarded_ad_pays_only_when_it_ran_to_its_end(bool watchedToTheEnd, int rewards)
    {
        var ads = Install();
        var ad = LoadedRewarded(ads);
        var earned = 0;
        var closed = false;
        ad.EarnedReward += () => earned++;
        ad.Closed += () => closed = true;
        ad.Show();
        h.Host.Seconds(watchedToTheEnd ? ads.Options.Countdown + 0.1f : 1f);
        h.World.FindByName("LocalAdsRewardedClose")!.Get<Button>()!.Click();
        h.WaitFor("the close event", () => closed);
        Assert.Equal(rewards, earned);
        Assert.Equal(rewards, ads.RewardsEarned);
    }

    [Fact]
    public void Showing_an_ad_that_cannot_show_reports_it_and_freezes_nothing()
    {
        // The load succeeds with "noshow", so the failure has to come from Show and not from a
        // missing ad.
        var ads = Install("fill,rewarded=noshow");
        var ad = LoadedRewarded(ads);
        string? failed = null;
        ad.FailedToShow += r => failed = r;
        ad.Show();
        h.WaitFor("the show failure", () => failed != null);
        Assert.Null(ads.Showing);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.False(h.Mixer.Suspended);
    }

    [Fact]
    public void A_native_ad_counts_one_impression_while_shown_and_follows_its_fill_mode()
    {
        var ads = Install("native=noicon");
        var loader = ads.CreateNativeLoader("n");
        NativeAd? native = null;
        loader.NativeLoaded += n => native = n;
        loader.Load(new AdRequest());
        h.WaitFor("the native ad", () => native != null);
        Assert.Null(native!.Icon);
        Assert.NotNull(native.Advertiser);

        var headline = h.World.Create("headline");
        // Only the headline is registered, so its visibility alone decides the impressions.
        native.RegisterObjects(null, null, null, [], headline, null);
        h.Host.Frames(3);
        // Three visible frames count once. Hiding the headline for two frames and showing it again
        // starts a second impression, hence the 2 below.
        Assert.Equal(1, ads.NativeImpressions);
        headline.SetActive(false);
        h.Host.Frames(2);
        headline.SetActive(true);
        h.Host.Frames(2);
        Assert.Equal(2, ads.NativeImpressions);
    }
}
