using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Platform.Ads;

/// <summary>A three-way tag of a request configuration.</summary>
public enum AdTag
{
    Unspecified,
    False,
    True,
}

/// <summary>The configuration every request is made under.</summary>
public sealed class AdRequestConfiguration
{
    public AdTag ChildDirected { get; init; }

    public AdTag UnderAgeOfConsent { get; init; }
}

/// <summary>One ad request with its extras, in the order they were added.</summary>
public sealed class AdRequest
{
    private readonly List<KeyValuePair<string, string>> extras = [];

    public IReadOnlyList<KeyValuePair<string, string>> Extras => extras;

    public AdRequest AddExtra(string key, string value)
    {
        extras.Add(new KeyValuePair<string, string>(key, value));
        return this;
    }
}

/// <summary>What a local ad shows: made by the game's content and handed to the stand-in at start.</summary>
public sealed class LocalAdsCreative
{
    public string Headline { get; init; } = "";

    public string Advertiser { get; init; } = "";

    public string CallToAction { get; init; } = "Learn more";

    public Texture? Icon { get; init; }

    public Texture? Image { get; init; }

    public Texture? AdChoices { get; init; }
}

/// <summary>The common life of an ad: one load at a time, a unit, events raised through the stand-in.</summary>
public abstract class LocalAd
{
    private protected LocalAd(LocalAds ads, AdFormat format, string unit)
    {
        Ads = ads;
        Format = format;
        Unit = unit;
    }

    public string Unit { get; }

    public AdFormat Format { get; }

    public bool IsLoaded { get; internal set; }

    public bool IsDestroyed { get; private set; }

    internal LocalAds Ads { get; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    /// <summary>Starts loading; the result arrives after the load delay as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    public void Load(AdRequest request)
    {
        if (!IsDestroyed)
        {
            Ads.StartLoad(this, request);
        }
    }

    public virtual void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
    }

    internal virtual void CompleteLoad(bool ok, string reason)
    {
        if (IsDestroyed)
        {
            return;
        }

        IsLoaded = ok;
        if (ok)
        {
            Ads.Raise(() => Loaded?.Invoke());
        }
        else
        {
            Ads.Raise(() => FailedToLoad?.Invoke(reason));
        }
    }
}

/// <summary>A strip at the top-right corner that shows while it is loaded and not hidden. It takes no clicks.</summary>
public sealed class BannerAd : LocalAd
{
    internal BannerAd(LocalAds ads, string unit)
        : base(ads, AdFormat.Banner, unit)
    {
    }

    public bool Hidden { get; private set; }

    public bool Visible => IsLoaded && !Hidden && !IsDestroyed;

    public void Show() => Hidden = false;

    public void Hide() => Hidden = true;
}

/// <summary>A full-screen ad that the player closes after its countdown.</summary>
public sealed class InterstitialAd : LocalAd
{
    internal InterstitialAd(LocalAds ads, string unit)
        : base(ads, AdFormat.Interstitial, unit)
    {
    }

    public event Action? Opening;

    public event Action? Closed;

    public event Action? LeftApplication;

    /// <summary>Shows the loaded ad (single use); with nothing loaded, or told not to show, it logs and does nothing.</summary>
    public void Show() => Ads.ShowFullScreen(this);

    internal void RaiseOpening() => Ads.Raise(() => Opening?.Invoke());

    internal void RaiseClosed() => Ads.Raise(() => Closed?.Invoke());

    internal void RaiseLeftApplication() => Ads.Raise(() => LeftApplication?.Invoke());
}

/// <summary>A full-screen ad that pays a reward only when it was watched to its end.</summary>
public sealed class RewardedAd : LocalAd
{
    internal RewardedAd(LocalAds ads, string unit)
        : base(ads, AdFormat.Rewarded, unit)
    {
    }

    public event Action? Opening;

    public event Action<string>? FailedToShow;

    public event Action? EarnedReward;

    public event Action? Closed;

    public void Show() => Ads.ShowFullScreen(this);

    internal void RaiseOpening() => Ads.Raise(() => Opening?.Invoke());

    internal void RaiseFailedToShow(string reason) => Ads.Raise(() => FailedToShow?.Invoke(reason));

    internal void RaiseEarnedReward() => Ads.Raise(() => EarnedReward?.Invoke());

    internal void RaiseClosed() => Ads.Raise(() => Closed?.Invoke());
}

/// <summary>Loads native ads; each success hands over one <see cref="NativeAd"/>.</summary>
public sealed class NativeAdLoader : LocalAd
{
    internal NativeAdLoader(LocalAds ads, string unit)
        : base(ads, AdFormat.Native, unit)
    {
    }

    public event Action<NativeAd>? NativeLoaded;

    internal override void CompleteLoad(bool ok, string reason)
    {
        base.CompleteLoad(ok, reason);
        if (ok && !IsDestroyed)
        {
            var ad = Ads.NextNativeAd();
            Ads.Raise(() => NativeLoaded?.Invoke(ad));
        }
    }
}

/// <summary>The assets of a native ad, and the display objects registered for its clicks and impressions.</summary>
public sealed class NativeAd
{
    private readonly LocalAds ads;

    internal NativeAd(LocalAds ads, LocalAdsCreative creative, bool image, bool advertiser, bool icon)
    {
        this.ads = ads;
        Headline = creative.Headline;
        CallToAction = creative.CallToAction;
        Advertiser = advertiser ? creative.Advertiser : null;
        Icon = icon ? creative.Icon : null;
        AdChoicesLogo = creative.AdChoices;
        Images = image && creative.Image != null ? [creative.Image] : [];
    }

    public string Headline { get; }

    public string CallToAction { get; }

    public string? Advertiser { get; }

    public Texture? Icon { get; }

    public Texture? AdChoicesLogo { get; }

    public IReadOnlyList<Texture> Images { get; }

    /// <summary>The objects registered last (ad choices, advertiser, icon, images, headline, call to action).</summary>
    public IReadOnlyList<SceneObject?> Registered { get; private set; } = [];

    /// <summary>Registers the panel's display objects: a click on any of them counts as a click on the ad.</summary>
    public void RegisterObjects(SceneObject? adChoices, SceneObject? advertiser, SceneObject? icon, IReadOnlyList<SceneObject> images, SceneObject? headline, SceneObject? callToAction)
    {
        var all = new List<SceneObject?> { adChoices, advertiser, icon };
        all.AddRange(images);
        all.Add(headline);
        all.Add(callToAction);
        Registered = all;
        ads.RegisterNative(this, all);
    }
}
