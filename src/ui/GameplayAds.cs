using Rickshaw.Game.Ads;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The gameplay screen's ad calls, in one place: the banner, the interstitial, the native and the rewarded
/// ad, forwarded to the ad manager, and the reward event the screen listens to. A world with no ad manager
/// (a screen built on its own, in tests) shows nothing, and a rewarded ad is "watched" at once: its reward
/// arrives on the next frame, so that a revive stays reachable.
/// </summary>
internal static class GameplayAds
{
    private static readonly List<Action> rewardListeners = [];
    private static MyAdsManager? relayedBy;

    public static void ShowInterstitialAd()
    {
        if (MyAdsManager.instance is { } ads)
        {
            ads.ShowInterstitialAd();
        }
        else
        {
            Runtime.Logging.Log.Info("Interstitial ad asked for (no ad manager in this scene).");
        }
    }

    public static void ShowBannerAd() => MyAdsManager.instance?.ShowBannerAd();

    public static void HideBannerAd() => MyAdsManager.instance?.HideBannerAd();

    public static void ShowNativeAd() => MyAdsManager.instance?.ShowNativeAd();

    public static void HideNativeAd() => MyAdsManager.instance?.HideNativeAd();

    public static void ShowRewardedAd()
    {
        if (MyAdsManager.instance is { } ads)
        {
            Relay(ads);
            ads.ShowRewardedAd();
            return;
        }

        if (World.CurrentOrNull is not { } world)
        {
            return;
        }

        Runtime.Logging.Log.Info("Rewarded ad asked for with no ad manager in this scene: the reward is given without an ad.");
        world.Post(GiveReward);
    }

    public static void AddRewardListener(Action listener)
    {
        if (!rewardListeners.Contains(listener))
        {
            rewardListeners.Add(listener);
        }

        if (MyAdsManager.instance is { } ads)
        {
            Relay(ads);
        }
    }

    public static void RemoveRewardListener(Action listener) => rewardListeners.Remove(listener);

    /// <summary>The reward of a rewarded ad that was watched to its end.</summary>
    internal static void GiveReward()
    {
        foreach (var listener in rewardListeners.ToArray())
        {
            listener();
        }
    }

    internal static void ResetStatics()
    {
        rewardListeners.Clear();
        relayedBy = null;
    }

    /// <summary>The screen's listeners hear the living manager's rewards (subscribed once per manager).</summary>
    private static void Relay(MyAdsManager ads)
    {
        if (ReferenceEquals(relayedBy, ads))
        {
            return;
        }

        if (relayedBy != null)
        {
            relayedBy.GiveReward -= GiveReward;
        }

        ads.GiveReward += GiveReward;
        relayedBy = ads;
    }
}
