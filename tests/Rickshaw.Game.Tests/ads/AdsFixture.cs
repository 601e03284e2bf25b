using System.Numerics;
using Rickshaw.Game.Ads;
using Rickshaw.Game.Core;
using Rickshaw.Platform.Ads;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;
using Rickshaw.TestSupport;

namespace Rickshaw.Game.Tests.Ads;

/// <summary>
/// A world with the ad manager (its two notices as plain canvases), the in-house card and the native ad
/// panel, built as a scene builds them; the local ads fill as <c>spec</c> says.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public AdsFixture(string spec = "fill", bool consent = true, string? personalised = null, int apiLevel = 0, bool workerThreadEvents = false, bool inHouseGames = true)
    {
        H = new GameHarness();
        Local = LocalAdsTests.Configured(H, spec);
        if (workerThreadEvents)
        {
            Local.Options.RaiseEventsOn = OnAWorkerThread;
        }

        Local.SetCreatives([new LocalAdsCreative { Headline = "Fly a kite", Advertiser = "Kite Bazaar", Icon = Picture("icon"), Image = Picture("ad"), AdChoices = Picture("choices") }]);
        Platform.Device.DeviceInfo.ApiLevel = apiLevel;
        if (consent)
        {
            H.Prefs.SetString(PreferenceKeys.GeneralConsent, "Taken");
        }

        if (personalised != null)
        {
            H.Prefs.SetString(PreferenceKeys.PersonalizedConsent, personalised);
        }

        Manager = Build(H.World, inHouseGames);
        H.Host.Frame();
    }

    public GameHarness H { get; }

    public LocalAds Local { get; }

    public MyAdsManager Manager { get; }

    public World W => H.World;

    public MyCustomADSdk? InHouse => MyCustomADSdk.instance;

    public MyNativeAdController? Panel => MyNativeAdController.instance;

    public static MyAdsManager Build(World w, bool inHouseGames = true)
    {
        // Built inactive and switched on whole, as a scene's objects start after its build.
        var holder = w.Create("ads");
        holder.SetActive(false);
        var ads = w.Create("MyAdsManager", holder).Add<MyAdsManager>();
        ads.AndroidBannerID = "b";
        ads.AndroidInterstitialID = "i";
        ads.AndroidRewardedID = "r";
        ads.AndroidNativeID = "n";
        ads.SdksToExclude = [19];
        ads.loadingAdImage = Notice("loadingAdImage");
        ads.sorryScreen = Notice("sorryScreen");

        var house = w.Create("MyCustomADSdk", holder);
        var sdk = house.Add<MyCustomADSdk>();
        sdk.ShowingAdTemplate = Notice("ShowingAdTemplate");
        sdk.canvas = w.Create("canvas", house);
        sdk.canvas.Add<Canvas>().sortOrder = 950;
        sdk.canvas.Add<UiRect>().Stretch();
        sdk.iconImage = Image(w, "iconImage", sdk.canvas);
        sdk.adImage = Image(w, "adImage", sdk.canvas);
        sdk.downloadBtnImage = Image(w, "downloadBtnImage", sdk.canvas);
        sdk.NameText = w.Create("NameText", sdk.canvas).Add<UiText>();
        sdk.canvas.Add<FocusScope>().onCancel.Add(sdk.CrossBtnPressed);
        if (inHouseGames)
        {
            sdk.Games = [new CrossAdContent { Name = "Kite Bazaar", link = "https://store.example/kite", icons = [Picture("icon")], AdImages = [Picture("ad")], downloadBtnSprites = [Picture("button")] }];
        }

        var canvas = w.Create("Native Ad Canvas", holder);
        canvas.Add<Canvas>().sortOrder = 800;
        canvas.Add<UiRect>().Stretch();
        var root = w.Create("MyNativeAdController", canvas);
        root.Add<UiRect>().Stretch();
        var panel = root.Add<MyNativeAdController>();
        panel.nativeScreenCrossAd = Image(w, "nativeScreenCrossAd", root).Owner;
        panel.nativeAdPanel = w.Create("nativeAdPanel", root);
        panel.nativeAdChoices = Image(w, "nativeAdChoices", panel.nativeAdPanel).Owner;
        panel.nativeAdImage = Image(w, "nativeAdImage", panel.nativeAdPanel).Owner;
        panel.nativeAdIcon = Image(w, "nativeAdIcon", panel.nativeAdPanel).Owner;
        panel.nativeAdAdvertiser = Text(w, "nativeAdAdvertiser", panel.nativeAdPanel);
        panel.nativeAdHeadline = Text(w, "nativeAdHeadline", panel.nativeAdPanel);
        panel.nativeAdClick = Text(w, "nativeAdClick", panel.nativeAdPanel);
        panel.nativeAdPanel.SetActive(false);
        holder.SetActive(true);
        return ads;
    }

    /// <summary>Runs frames until the local ads show a full-screen ad, or fails.</summary>
    public void WaitForShowing(float maxSeconds = 5f) => H.WaitFor("a full-screen ad", () => Local.Showing != null, maxSeconds);

    /// <summary>Waits until every format the manager asked for at its start has loaded.</summary>
    public void WaitUntilLoaded() => H.WaitFor("the ads to load", () => Manager.interstitial is { IsLoaded: true } && Manager.rewardedAd is { IsLoaded: true });

    /// <summary>Closes the full-screen ad on screen after its countdown.</summary>
    public void CloseAfterCountdown()
    {
        H.Host.Seconds(Local.Options.Countdown + 0.1f);
        var close = W.FindByName("LocalAdsClose") ?? W.FindByName("LocalAdsRewardedClose");
        close!.Get<Button>()!.Click();
        H.Host.Frames(3);
    }

    /// <summary>
    /// Runs an ad event on a thread of its own and waits until it has run, so that what the event posts
    /// to the main thread is there at the same frame however loaded the machine is.
    /// </summary>
    private static void OnAWorkerThread(Action e)
    {
        var worker = new Thread(() => e()) { IsBackground = true, Name = "ad events" };
        worker.Start();
        worker.Join();
    }

    public int Copies(string name) => W.AllObjects().Count(o => o.IsAlive && o.Name == name);

    public void Dispose() => H.Dispose();

    private static SceneObject Notice(string name)
    {
        var o = new SceneObject(name);
        o.Add<Canvas>().sortOrder = 900;
        o.Add<UiRect>().Stretch();
        return o;
    }

    private static UiImage Image(World w, string name, SceneObject parent)
    {
        var o = w.Create(name, parent);
        o.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        return o.Add<UiImage>();
    }

    private static SceneObject Text(World w, string name, SceneObject parent)
    {
        var o = w.Create(name, parent);
        w.Create(name + " text", o).Add<UiText>();
        return o;
    }

    private static Texture Picture(string name) => new(4, 4, name);
}
