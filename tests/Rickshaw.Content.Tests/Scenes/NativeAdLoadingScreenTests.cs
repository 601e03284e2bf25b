/*
 * Plays the headless game from the home scene through the consent, the welcome screen and the
 * garage, then presses Play again to bring up the native-ad loading screen. The test times that
 * screen on the real-time clock and checks the order of events: the ad opens over it, the screen
 * goes while the ad is still up, and the mode cards are there once the ad closes.
 */
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.Ads;

namespace Rickshaw.Content.Tests.Scenes;

public class NativeAdLoadingScreenTests
{
    [Fact]
    public void The_native_ad_loading_screen_counts_to_100_in_five_real_seconds_so_the_interstitial_over_it_leaves_the_mode_cards_free_when_it_closes()
    {
        using var h = new GameHarness();
        GameScenes.Register(h.World.Scenes);
        h.World.Scenes.LoadNow(GameScenes.HomeIndex);
        h.Host.Frame();
        h.World.FindAll<UIManager>().Single().GiveGeneralConsent();
        h.WaitPastAds("the welcome screen", () => h.World.FindByName("welcomeImage") is { ActiveInTree: true } && h.World.Scenes.ActiveScene!.Name == HomeScene.SceneName);
        var menu = h.World.FindAll<UIManager>().Single();
        menu.Play();
        h.WaitPastAds("the garage", () => menu.vehicleSelectionButtons!.ActiveInTree);
        h.Host.Seconds(3f);
        var ads = LocalAds.Of(h.World);
        // The walk to the garage may already have shown interstitials, so the last check takes the
        // difference: 2 here and 3 at the end count as one ad.
        var before = ads.InterstitialShows;

        // Pressed twice, as a double click would: one screen, one ad.
        menu.Play();
        h.Host.Frame();
        menu.Play();
        h.WaitFor("the native-ad loading screen", () => menu.nativeAdLoadingScreen!.ActiveSelf);
        var shownAt = h.World.Time.RealTime;
        h.WaitFor("the interstitial over it", () => ads.Showing != null);
        h.WaitFor("the loading screen to go", () => !menu.nativeAdLoadingScreen!.ActiveSelf, 30f);

        // It went under the ad, five seconds after it came, while the ad held the game's clock at a stop.
        Assert.InRange(h.World.Time.RealTime - shownAt, 4.9, 5.1);
        Assert.NotNull(ads.Showing);
        Assert.Equal("100", menu.nativeAdLoadingPercentage!.Text);
        h.WaitPastAds("the ad to close", () => ads.Showing == null);
        h.Host.Frame();
        Assert.True(menu.modeSelectionButtons!.ActiveInTree);
        Assert.False(menu.nativeAdLoadingScreen!.ActiveSelf);
        Assert.False(menu.blurBackground!.ActiveSelf);
        Assert.Equal(1, ads.InterstitialShows - before);
    }
}
