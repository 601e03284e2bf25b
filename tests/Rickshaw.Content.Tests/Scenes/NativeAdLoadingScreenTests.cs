using Rickshaw.Content.Scenes;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.Ads;

namespace Rickshaw.Content.Tests.Scenes;

public class NativeAdLoadingScreenTests
{
    [Fact]
    public void The_native_ad_loading_screen_counts_to_100_and_goes_after_five_seconds_of_game_time_even_when_Play_is_pressed_twice()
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
        var before = ads.InterstitialShows;

        menu.Play();
        h.Host.Frame();
        menu.Play();
        h.WaitPastAds("the native-ad loading screen", () => menu.nativeAdLoadingScreen!.ActiveSelf);
        var shownAt = h.World.Time.GameTime;
        h.WaitPastAds("the loading screen to go", () => !menu.nativeAdLoadingScreen!.ActiveSelf, 30f);

        // Five seconds of game time: an ad that covers it meanwhile stops that clock.
        Assert.InRange(h.World.Time.GameTime - shownAt, 4.9, 5.1);
        Assert.True(menu.modeSelectionButtons!.ActiveInTree);
        Assert.True(ads.InterstitialShows - before <= 1, $"{ads.InterstitialShows - before} interstitials");
        Assert.Equal("100", menu.nativeAdLoadingPercentage!.Text);
    }
}
