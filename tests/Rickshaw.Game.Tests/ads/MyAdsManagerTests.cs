/*
 * Drives the game's ad manager against the local ads in the scene that AdsFixture builds, covering
 * consent, request contents, full-screen pacing, rewards, the in-house card and the native panel.
 * A test chooses the fill spec, consent and API level through the fixture, which stores the
 * consent before it builds the manager. It then waits for initialisation or loading, calls the
 * manager and steps frames. Results are read from the local ads' request list and show counters,
 * and from the number of live overlay copies in the world.
 */
using Rickshaw.Game.Ads;
using Rickshaw.Game.Core;
using Rickshaw.Platform.Ads;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Tests.Ads;

public sealed class MyAdsManagerTests
{
    /// <summary>
    /// Single throws if the key is missing or present twice, so reading a value also checks that it
    /// was sent exactly once.
    /// </summary>
    private static string Extra(LocalAds.Request r, string key) => r.Extras.Single(e => e.Key == key).Value;

    [Fact]
    public void Without_consent_nothing_is_requested_and_after_it_the_four_formats_are_requested_once_in_order()
    {
        using var f = new AdsFixture(consent: false);
        f.H.Host.Seconds(2f);
        Assert.False(f.Manager.adManagerIsInitialized);
        Assert.Empty(f.Local.Requests);

        // Asking before consent must neither send a request nor start the initialisation, so the
        // list is still empty a second later.
        f.Manager.ShowInterstitialAd();
        f.Manager.RequestAndLoadRewardedAd();
        f.H.Host.Seconds(1f);
        Assert.Empty(f.Local.Requests);

        f.H.Prefs.SetString(PreferenceKeys.GeneralConsent, "Taken");
        f.Manager.InitializeMobileSDKManually();
        // Called twice in a row on purpose: a second initialisation that repeated the requests
        // would give more than the four entries expected below.
        f.Manager.InitializeMobileSDKManually();
        f.H.WaitFor("the initialisation", () => f.Manager.adManagerIsInitialized);
        f.H.Host.Frames(2);
        Assert.Equal([AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Native], f.Local.Requests.Select(r => r.Format));
    }

    /// <summary>
    /// No stored choice and "Removed" give the same restricted result; of these values only
    /// "Granted" turns npa to "0", the tags to False and the consent to true.
    /// </summary>
    [Theory]
    [InlineData(null, "1", AdTag.True, "false", false)]
    [InlineData("Removed", "1", AdTag.True, "false", false)]
    [InlineData("Granted", "0", AdTag.False, "true", true)]
    public void The_stored_personalised_ads_choice_sets_the_requests_the_tags_and_the_mediation_consent(string? stored, string npa, AdTag tags, string gdpr, bool gdprFlag)
    {
        using var f = new AdsFixture(personalised: stored);
        // The requests come in the order banner, interstitial, rewarded, native, and the indexes
        // below rely on it: 0 is the banner, the first three carry npa, and 3 is the native
        // request, which carries no extras.
        f.H.WaitFor("the requests", () => f.Local.Requests.Count == 4);
        var banner = f.Local.Requests[0];
        Assert.Equal(["color_bg", "npa"], banner.Extras.Select(e => e.Key));
        Assert.Equal("F8F8F8", Extra(banner, "color_bg"));
        Assert.All(f.Local.Requests.Take(3), r => Assert.Equal(npa, Extra(r, "npa")));
        Assert.Empty(f.Local.Requests[3].Extras);
        Assert.Equal(tags, f.Local.Configuration.ChildDirected);
        Assert.Equal(tags, f.Local.Configuration.UnderAgeOfConsent);
        Assert.Equal(gdpr, f.Local.MediationValue("gdpr", "consent"));
        Assert.Equal(gdprFlag, f.Local.MediationGdprConsent);
        // This value stays "false" in all three cases, even when the choice is "Granted".
        Assert.Equal("false", f.Local.MediationValue("privacy", "consent"));
        Assert.True(f.Local.PauseAppWhileFullScreen);
    }

    [Fact]
    public void An_interstitial_asked_for_with_nothing_loaded_starts_a_load_and_the_next_ask_shows_it_after_the_overlay()
    {
        using var f = new AdsFixture("fill,interstitial=nofill");
        f.H.WaitFor("the initialisation", () => f.Manager.adManagerIsInitialized);
        // Gives the manager's first interstitial load time to fail, so that nothing is loaded when
        // the ad is asked for.
        f.H.Host.Seconds(1.5f);
        var requestsBefore = f.Local.Requests.Count(r => r.Format == AdFormat.Interstitial);
        // Changes the fill for later loads only; the failed one stays failed.
        f.Local.Options[AdFormat.Interstitial] = AdFill.Fill;

        f.Manager.ShowInterstitialAd();
        // No frame has run since the call, so the request has to be sent inside ShowInterstitialAd
        // itself.
        Assert.Equal(requestsBefore + 1, f.Local.Requests.Count(r => r.Format == AdFormat.Interstitial));
        // Long enough for the load to finish. The ad must then wait for another ask and not appear
        // by itself in the middle of play.
        f.H.Host.Seconds(3f);
        Assert.Null(f.Local.Showing);
        Assert.Equal(0, f.Copies("loadingAdImage"));

        // Two asks in quick succession: two overlays, one ad.
        f.Manager.ShowInterstitialAd();
        f.H.Host.Seconds(0.5f);
        f.Manager.ShowInterstitialAd();
        f.H.Host.Frame();
        Assert.Equal(2, f.Copies("loadingAdImage"));
        Assert.Null(f.Local.Showing);
        f.WaitForShowing();
        // Lets the second ask's overlay run out as well; it has to go away without showing another
        // ad.
        f.H.Host.Seconds(3f);
        Assert.Equal(1, f.Local.InterstitialShows);
        Assert.Equal(0, f.Copies("loadingAdImage"));

        // Closing it loads the next one.
        f.CloseAfterCountdown();
        f.H.WaitFor("the next interstitial", () => f.Manager.interstitial is { IsLoaded: true });
    }

    /// <summary>
    /// The minute is measured from when the last ad appeared, not from when it closed, and a
    /// rewarded ad starts it too. 59 s is refused and 61 s is allowed.
    /// </summary>
    [Theory]
    [InlineData(false, 59f, false)]
    [InlineData(false, 61f, true)]
    [InlineData(true, 59f, false)]
    public void No_interstitial_shows_within_a_minute_of_the_last_full_screen_ad(bool rewardedFirst, float secondsLater, bool shown)
    {
        using var f = new AdsFixture();
        f.WaitUntilLoaded();
        if (rewardedFirst)
        {
            f.Manager.ShowRewardedAd();
        }
        else
        {
            f.Manager.ShowInterstitialAd();
        }

        f.WaitForShowing(3f);
        // Real time is used because the game's time scale is 0 while an ad is on screen.
        var shownAt = f.W.Time.RealTime;
        f.CloseAfterCountdown();
        // With the next ad loaded, a refusal can only come from the minute's wait and not from an
        // empty slot.
        f.WaitUntilLoaded();
        // Takes off the time already spent on the countdown, closing and reloading: if that took 8
        // s, the 61 s case steps 53 s more.
        f.H.Host.Seconds(secondsLater - (float)(f.W.Time.RealTime - shownAt));
        // The first ad may itself have been an interstitial, so the check below compares the
        // difference and not the total.
        var before = f.Local.InterstitialShows;

        f.Manager.ShowInterstitialAd();
        f.H.Host.Frame();
        // A refused ask does not even put up the loading overlay.
        Assert.Equal(shown ? 1 : 0, f.Copies("loadingAdImage"));
        f.H.Host.Seconds(3f);
        Assert.Equal(shown ? 1 : 0, f.Local.InterstitialShows - before);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_runs_every_reward_callback_once_even_past_one_that_throws_and_loads_the_next()
    {
        using var f = new AdsFixture();
        f.WaitUntilLoaded();
        var rewards = new List<string>();
        f.Manager.GiveReward += () => rewards.Add("first");
        // Placed between the other two because a plain call of the event would stop at the
        // exception and never reach "third". The manager has to call the handlers one by one and
        // log the failure.
        f.Manager.GiveReward += () => throw new InvalidOperationException("broken screen");
        f.Manager.GiveReward += () => rewards.Add("third");

        f.Manager.ShowRewardedAd();
        f.WaitForShowing(3f);
        Assert.Empty(rewards);
        var before = f.Local.Requests.Count(r => r.Format == AdFormat.Rewarded);
        f.CloseAfterCountdown();
        Assert.Equal(["first", "third"], rewards);
        Assert.True(f.H.LogLines.Contains(LogLevel.Error, "broken screen"));
        Assert.Equal(before + 1, f.Local.Requests.Count(r => r.Format == AdFormat.Rewarded));

        // Asked again before the next one loaded: a load and the sorry notice for 2.5 s.
        f.Manager.rewardedAd!.Destroy();
        f.Manager.ShowRewardedAd();
        f.H.Host.Frame();
        Assert.Equal(1, f.Copies("sorryScreen"));
        f.H.Host.Seconds(2.6f);
        Assert.Equal(0, f.Copies("sorryScreen"));
        Assert.Equal(["first", "third"], rewards);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_gives_nothing()
    {
        using var f = new AdsFixture();
        f.WaitUntilLoaded();
        var rewards = 0;
        f.Manager.GiveReward += () => rewards++;
        f.Manager.ShowRewardedAd();
        f.WaitForShowing(3f);
        // Escape closes a rewarded ad at once, unlike an interstitial, which ignores it until the
        // countdown ends. The price of closing early is the reward.
        f.H.Host.Tap(Key.Escape);
        f.H.Host.Frames(3);
        Assert.Null(f.Local.Showing);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void Ad_events_raised_on_a_worker_thread_run_the_games_handlers_on_the_main_thread()
    {
        // The fixture runs each ad event on a new thread and waits for it to end, so a handler
        // called directly from the event would record another thread's id.
        using var f = new AdsFixture(workerThreadEvents: true);
        f.H.WaitFor("the initialisation", () => f.Manager.adManagerIsInitialized);
        f.WaitUntilLoaded();
        // The test's own thread steps the frames, so it is the main thread here.
        var main = Environment.CurrentManagedThreadId;
        var rewardThread = -1;
        f.Manager.GiveReward += () => rewardThread = Environment.CurrentManagedThreadId;
        f.Manager.ShowRewardedAd();
        f.WaitForShowing(3f);
        f.CloseAfterCountdown();
        f.H.WaitFor("the reward", () => rewardThread != -1);
        Assert.Equal(main, rewardThread);
    }

    /// <summary>
    /// The scale of 0 stands for a game that was already paused: closing the card must leave it
    /// paused and not start it running.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void On_an_excluded_device_the_in_house_card_stands_in_and_restores_the_time_scale_it_found(float timeScale)
    {
        // Level 19 is the one the fixture lists in SdksToExclude, so the manager makes no ad
        // requests and keeps the in-house card.
        using var f = new AdsFixture(apiLevel: 19);
        f.H.Host.Seconds(2f);
        Assert.True(f.Manager.excludedSDKDetected);
        Assert.Empty(f.Local.Requests);
        Assert.NotNull(f.InHouse);

        f.W.Time.TimeScale = timeScale;
        f.Manager.ShowInterstitialAd();
        f.H.Host.Frame();
        Assert.Equal(1, f.Copies("ShowingAdTemplate"));
        // Time and sound stop as soon as the notice appears, before the card itself is up.
        Assert.Equal(0f, f.W.Time.TimeScale);
        Assert.True(f.H.Mixer.Suspended);
        // The card appears although the time scale is 0, so the notice has to be timed on unscaled
        // time.
        f.H.Host.Seconds(2.1f);
        Assert.True(f.InHouse!.canvas!.ActiveSelf);
        Assert.Equal("Kite Bazaar", f.InHouse.NameText!.Text);

        // The download button leaves the card up and the game frozen.
        f.InHouse.OpenUrl();
        Assert.Equal("https://store.example/kite", f.H.App.OpenedUrls[^1]);
        Assert.True(f.InHouse.canvas.ActiveSelf);
        Assert.Equal(0f, f.W.Time.TimeScale);

        // The fixture connects the canvas's cancel event to CrossBtnPressed, so Escape takes the
        // same path as the card's close button.
        f.H.Host.Tap(Key.Escape);
        Assert.False(f.InHouse.canvas.ActiveSelf);
        Assert.Equal(timeScale, f.W.Time.TimeScale);
        Assert.False(f.H.Mixer.Suspended);

        // Rewarded ads show the sorry notice.
        f.Manager.ShowRewardedAd();
        f.H.Host.Frame();
        Assert.Equal(1, f.Copies("sorryScreen"));
    }

    [Fact]
    public void An_in_house_ad_with_nothing_to_show_lets_the_game_go_on()
    {
        // The fixture sets no Games here, so the notice runs its time and then finds no card to
        // put up. The frozen time scale still has to return to 0.5.
        using var f = new AdsFixture(apiLevel: 19, inHouseGames: false);
        f.W.Time.TimeScale = 0.5f;
        f.Manager.ShowInterstitialAd();
        f.H.Host.Seconds(2.2f);
        Assert.False(f.InHouse!.Showing);
        Assert.Equal(0.5f, f.W.Time.TimeScale);
        Assert.True(f.H.LogLines.Contains(LogLevel.Error, "no game to show"));
    }

    [Fact]
    public void Starting_the_ads_removes_the_in_house_ad_and_a_second_manager_removes_itself()
    {
        using var f = new AdsFixture();
        f.H.Host.Frames(2);
        Assert.Null(f.InHouse);
        // Build also creates another in-house card. Both it and the second manager must go, while
        // the static instance keeps pointing to the first manager.
        var second = AdsFixture.Build(f.W);
        f.H.Host.Frames(2);
        Assert.False(second.IsAlive);
        Assert.Null(f.InHouse);
        Assert.Same(f.Manager, MyAdsManager.instance);
    }

    [Fact]
    public void The_native_panel_shows_the_cross_promotion_until_an_ad_arrives_and_then_the_ads_assets()
    {
        using var f = new AdsFixture("fill,native=noadvertiser");
        f.Manager.ShowNativeAd();
        f.H.Host.Frame();
        Assert.True(f.Panel!.Owner.ActiveSelf);
        Assert.True(f.Panel.nativeScreenCrossAd!.ActiveSelf);
        Assert.False(f.Panel.nativeAdPanel!.ActiveSelf);

        f.H.WaitFor("the native ad in the panel", () => f.Panel.nativeAdPanel.ActiveSelf);
        Assert.False(f.Panel.nativeScreenCrossAd.ActiveSelf);
        // The flag is false while the ad is on display, so it does not tell whether the panel
        // holds an ad.
        Assert.False(f.Manager.unifiedNativeAdLoaded);
        Assert.False(f.Panel.nativeAdAdvertiser!.ActiveSelf);
        Assert.Equal(f.Manager.nativeAdHeadline, f.Panel.nativeAdHeadline!.FindInChildren<Runtime.UI.UiText>()!.Text);
        // Matches the panel's six asset objects: choices, image, icon, advertiser, headline and
        // click. The advertiser counts although it is hidden for want of a text.
        Assert.Equal(6, f.Manager.nativeAd!.Registered.Count);
        f.H.Host.Frame();
        Assert.Equal(1, f.Local.NativeImpressions);

        var nativeRequests = f.Local.Requests.Count(r => r.Format == AdFormat.Native);
        f.Manager.HideNativeAd();
        f.H.Host.Frame();
        Assert.False(f.Panel.Owner.ActiveSelf);
        // Hiding the panel requests the next native ad, so that one can be ready for the next
        // showing.
        Assert.Equal(nativeRequests + 1, f.Local.Requests.Count(r => r.Format == AdFormat.Native));
    }

    [Fact]
    public void A_native_ad_without_a_picture_never_reaches_the_panel()
    {
        using var f = new AdsFixture("fill,native=noimage");
        // The ad does reach the manager, so what follows tests its rejection for the missing
        // picture and not a load still under way.
        f.H.WaitFor("the native ad", () => f.Manager.nativeAd != null);
        f.Manager.ShowNativeAd();
        f.H.Host.Seconds(1f);
        Assert.False(f.Manager.unifiedNativeAdLoaded);
        Assert.False(f.Panel!.nativeAdPanel!.ActiveSelf);
        Assert.True(f.Panel.nativeScreenCrossAd!.ActiveSelf);
    }

    [Fact]
    public void Native_calls_with_no_panel_or_no_ad_log_and_do_nothing()
    {
        // Without consent no native ad is ever loaded, and destroying the panel's owner removes
        // the panel, so each call below meets its own missing part.
        using var f = new AdsFixture(consent: false);
        f.W.Destroy(f.Panel!.Owner);
        f.H.Host.Frame();
        f.Manager.ShowNativeAd();
        f.Manager.RegisterNativeAdObjects(null, null, null, null, null, null);
        Assert.True(f.H.LogLines.Contains(LogLevel.Warning, "no native ad panel"));
        Assert.True(f.H.LogLines.Contains(LogLevel.Warning, "no native ad loaded"));
    }
}
