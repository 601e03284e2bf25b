using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Ads;

/// <summary>A callback run when the player has earned a reward.</summary>
public delegate void RewardedDelegate();

/// <summary>The one place where the game talks to the ads SDK.</summary>
public sealed class MyAdsManager : Component
{
    private static readonly InstanceSlot<MyAdsManager> slot = new();

    public static MyAdsManager? instance => slot.Value;

    public event RewardedDelegate? GiveReward;

    protected override void OnCreated() => slot.Claim(this);

    public void InitializeMobileSDKManually()
    {
    }

    public void ShowInterstitialAd()
    {
    }

    public void ShowRewardedAd()
    {
    }

    public void ShowBannerAd()
    {
    }

    public void HideBannerAd()
    {
    }

    public void ShowNativeAd()
    {
    }

    public void HideNativeAd()
    {
    }

    internal void RaiseReward() => GiveReward?.Invoke();
}
