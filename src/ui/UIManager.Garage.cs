using System.Globalization;
using Rickshaw.Game.Ads;
using Rickshaw.Game.Core;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.Tweening;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>The welcome screen's buttons, the garage, buying a vehicle and the free-gold reward.</summary>
public sealed partial class UIManager
{
    /// <summary>Gold paid by one watched rewarded ad.</summary>
    public const int RewardGold = 500;

    /// <summary>Vehicle shown in the garage, 1-based.</summary>
    public int currentVehicle = 1;

    // Welcome screen.
    public SceneObject? welcomeImage;
    public SceneObject? play;
    public SceneObject? socialMediaButtons;
    public SceneObject? moreGames;
    public SceneObject? rateUs;
    public SceneObject? facebook;
    public SceneObject? freeGoldSimple;

    // Garage.
    public SceneObject? vehicleSelectionButtons;
    public SceneObject? nextVehicle;
    public SceneObject? previousVehicle;
    public SceneObject? vehicleLock;
    public SceneObject? buyBackground;
    public SceneObject? buy;
    public UiText? buyValue;
    public SceneObject? vehicleSpawner;

    /// <summary>The browsed vehicle's name and whether it is owned (a label of ours beside the price).</summary>
    public UiText? vehicleNameText;

    // Buy dialogs.
    public SceneObject? confirmationMenu;
    public SceneObject? confirmationCross;
    public UiText? confirmationBuyValue;
    public SceneObject? confirmationYes;
    public SceneObject? confirmationNo;
    public SceneObject? youNeedMoreMenu;
    public SceneObject? youNeedMoreCross;
    public UiText? youNeedMoreHaveCoinValue;
    public UiText? youneedMoreNeedCoinValue;
    public SceneObject? youNeedMoreWatchVideo;
    public SceneObject? youNeedMoreNo;
    public SceneObject? rewardPopup;

    /// <summary>The reward popup's amount, counted up when the popup opens.</summary>
    public UiText? rewardAmountText;

    private static int VehicleCount => VehicleSpawner.instance?.vehicles.Length ?? 0;

    /// <summary>The welcome screen's play button, the garage's play button after a purchase.</summary>
    public void Play()
    {
        if (IsShown(welcomeImage))
        {
            ShowGarageScreen();
            return;
        }

        if (IsShown(vehicleSelectionButtons) && Contains(PreferenceKeys.BoughtVehicle(currentVehicle), "", "false"))
        {
            Buy();
            return;
        }

        // A second press before the mode selection came up (a double click, Enter held) would ask for a
        // second ad and run the native-ad loading screen twice over, keeping it up after its 5 s.
        if (IsScheduled(nameof(ShowModeSelectionScreen)) || IsSequenceRunning(nameof(ShowNativeAdLoadingScreen)))
        {
            return;
        }

        MyAdsManager.instance?.ShowInterstitialAd();
        Schedule(nameof(ShowNativeAdLoadingScreen), 0.25f);
        Schedule(nameof(ShowModeSelectionScreen), 0.25f);
    }

    public void ShowGarageScreen()
    {
        currentVehicle = ClampVehicle(GameServices.Prefs.GetInt(PreferenceKeys.CurrentVehicle, 1));
        Show(background);
        Show(topBar);
        PutBar(bottomBar, bottomBarVehiclePrices);
        Show(bottomBar);
        Hide(socialMediaButtons);
        CheckVehicleLock();
        Hide(buyBackground);
        Hide(welcomeImage);
        Show(vehicleSelectionButtons);
        Hide(selectAModeBg);
        Hide(modeSelectionButtons);
        Hide(levelSelectionButtons);
        Show(play);
        ShowCurrentVehicle();
        SetGarageCamera(true);
    }

    internal void CheckVehicleLock()
    {
        var prices = VehicleSpawner.instance?.vehiclePrices ?? [];
        var price = currentVehicle >= 1 && currentVehicle <= prices.Length ? prices[currentVehicle - 1] : 0;
        if (buyValue != null)
        {
            buyValue.Text = Tween.Format(price);
        }

        var bought = GameServices.Prefs.GetString(PreferenceKeys.BoughtVehicle(currentVehicle), "");
        if (bought.Contains("true", StringComparison.Ordinal))
        {
            Hide(vehicleLock);
            Hide(buyBackground);
        }
        else if (bought.Contains("false", StringComparison.Ordinal))
        {
            Show(vehicleLock);
            Show(buyBackground);
        }

        if (vehicleNameText != null)
        {
            var owned = bought.Contains("true", StringComparison.Ordinal);
            vehicleNameText.Text = string.Create(CultureInfo.InvariantCulture, $"Rickshaw {currentVehicle} of {Math.Max(1, VehicleCount)}") + (owned ? "  ·  Owned" : "");
        }
    }

    public void NextVehicle()
    {
        if (currentVehicle < VehicleCount)
        {
            currentVehicle++;
            VehicleChanged();
        }
    }

    public void PreviousVehicle()
    {
        if (currentVehicle > 1)
        {
            currentVehicle--;
            VehicleChanged();
        }
    }

    private void VehicleChanged()
    {
        CheckVehicleLock();
        HideActiveVehicle();
        ShowCurrentVehicle();
        SetGarageCamera(true);
    }

    public void Buy()
    {
        var gold = GameServices.Prefs.GetInt(PreferenceKeys.PlayerGold);
        var price = CurrentPrice();
        if (price < 0)
        {
            return;
        }

        if (gold < price)
        {
            ShowYouNeedMore(gold, price);
            return;
        }

        if (confirmationBuyValue != null)
        {
            confirmationBuyValue.Text = Tween.Format(price);
        }

        Show(blurBackground);
        Show(confirmationMenu);
    }

    public void BuyConfirmationYES()
    {
        // The gold is read again: a reward or another purchase may have changed it since the dialog
        // opened, and the gold must never go below zero.
        var gold = GameServices.Prefs.GetInt(PreferenceKeys.PlayerGold);
        var price = CurrentPrice();
        if (price < 0)
        {
            return;
        }

        if (gold < price)
        {
            Hide(confirmationMenu);
            ShowYouNeedMore(gold, price);
            return;
        }

        SetGold(gold - price);
        Hide(vehicleLock);
        Hide(buyBackground);
        Hide(confirmationMenu);
        Hide(blurBackground);
        GameServices.Prefs.SetString(PreferenceKeys.BoughtVehicle(currentVehicle), "true");
        CheckVehicleLock();
        Audio.MyAudioManager.instance?.PlaySound("Coin");
    }

    public void BuyConfirmationNO()
    {
        Hide(confirmationMenu);
        Hide(blurBackground);
        Show(background);
    }

    public void YouNeedNo()
    {
        Hide(youNeedMoreMenu);
        Hide(blurBackground);
        Show(background);
    }

    /// <summary>The free-gold button and the not-enough-gold dialog's video button.</summary>
    public void WatchAd()
    {
        Hide(youNeedMoreMenu);
        MyAdsManager.instance?.ShowRewardedAd();
        Show(background);
        Hide(blurBackground);
    }

    /// <summary>Runs once per rewarded ad watched to its end.</summary>
    public void GiveReward()
    {
        Hide(background);
        Show(blurBackground);
        Show(rewardPopup);
        var before = GameServices.Prefs.GetInt(PreferenceKeys.PlayerGold);
        SetGold(before + RewardGold);

        // The popup counts its amount up and the counter follows, in real time: a popup may sit over a
        // frozen game.
        Tween.CountText(rewardAmountText, 0, RewardGold, 1f, realTime: true);
        Tween.CountText(goldCounterText, before, before + RewardGold, 1f, realTime: true);
        Audio.MyAudioManager.instance?.PlaySound("Coin");
    }

    public void RewardOk()
    {
        Show(background);
        Hide(blurBackground);
        Hide(rewardPopup);
    }

    private void ShowYouNeedMore(int gold, int price)
    {
        Hide(background);
        Show(blurBackground);
        if (youNeedMoreHaveCoinValue != null)
        {
            youNeedMoreHaveCoinValue.Text = Tween.Format(gold);
        }

        if (youneedMoreNeedCoinValue != null)
        {
            youneedMoreNeedCoinValue.Text = (price - gold).ToString(CultureInfo.InvariantCulture) + " More";
        }

        Show(youNeedMoreMenu);
    }

    /// <summary>The price of the browsed vehicle, or -1 (logged) when the garage has no price for it.</summary>
    private int CurrentPrice()
    {
        var prices = VehicleSpawner.instance?.vehiclePrices;
        if (prices == null || currentVehicle < 1 || currentVehicle > prices.Length)
        {
            Log.Error($"The garage has no price for vehicle {currentVehicle} ({Owner.Path}).");
            return -1;
        }

        return prices[currentVehicle - 1];
    }

    private static int ClampVehicle(int stored)
    {
        var count = VehicleCount;
        if (count > 0 && (stored < 1 || stored > count))
        {
            Log.Warning($"The stored vehicle {stored} is not in the garage (1 to {count}); showing vehicle 1.");
            return 1;
        }

        return Math.Max(1, stored);
    }

    private static void ShowCurrentVehicle() => VehicleSpawner.instance?.SpawnVehicle();

    private static void HideActiveVehicle() => VehicleSpawner.instance?.activeCurrentVehicle?.SetActive(false);

    /// <summary>The garage's orbiting camera (and the camera under it) runs only while the garage is shown.</summary>
    private void SetGarageCamera(bool on)
    {
        // The garage's rickshaws stand in the 3D world behind the interface: the full-window backdrop is
        // drawn above the world, so it stays see-through while the garage camera shows them, however
        // often a popup shows the frame again.
        if (background?.Get<UiImage>() is { } backdrop)
        {
            backdrop.Enabled = !on;
        }

        if (VehicleSelectionCamera.instance is not { } orbit)
        {
            return;
        }

        orbit.Enabled = on;
        if (orbit.Owner.FindInChildren<Runtime.Rendering.Camera>(includeInactive: true) is { } camera)
        {
            camera.Enabled = on;
        }
    }
}
