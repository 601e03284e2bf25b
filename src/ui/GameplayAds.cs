using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The gameplay screen's ad calls, in one place: the banner, the interstitial and the rewarded ad, and the
/// reward event the screen listens to. Until the ad manager is in the scene, nothing is shown, and a rewarded
/// ad is "watched" at once: its reward arrives on the next frame, so that a revive stays reachable.
/// </summary>
internal static class GameplayAds
{
    private static readonly List<Action> rewardListeners = [];

    // TODO: forward each call to MyAdsManager.instance, and the listeners to MyAdsManager.GiveReward.
    public static void ShowInterstitialAd() => Runtime.Logging.Log.Info("Interstitial ad asked for (no ad manager in this scene).");

    public static void ShowBannerAd()
    {
    }

    public static void HideBannerAd()
    {
    }

    public static void ShowNativeAd()
    {
    }

    public static void HideNativeAd()
    {
    }

    public static void ShowRewardedAd()
    {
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

    internal static void ResetStatics() => rewardListeners.Clear();
}
