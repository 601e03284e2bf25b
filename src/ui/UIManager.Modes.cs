/*
 * Takes the player from the garage to a level: first the mode cards, then a level map for two of
 * the modes, while challenge mode skips the map. The choice is kept in the static
 * MySceneManager.modeSelected, which the select methods write and the map methods read, so it has
 * to be set before the map is built. Progress in one mode opens the next and is read from SaveData
 * at each check. Screens change by showing and hiding scene objects, and Back works out where the
 * player is from the button group that is shown.
 */
using Rickshaw.Game.Ads;
using Rickshaw.Game.Core;
using Rickshaw.Platform.Tweening;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>The mode selection with its unlock rules, the level map, the loading screens, back and quit.</summary>
public sealed partial class UIManager
{
    public const string PassengerModeTitle = "Passenger Mode";
    public const string ImpossibleTracksModeTitle = "Impossible Tracks Mode";

    // Mode selection.
    public SceneObject? modeSelectionButtons;
    public SceneObject? selectAModeBg;
    public UiImage? selectAModeBgImage;
    public UiImage? blurBackgroundImage;
    public Texture? blurBackgroundPassengerModeSprite;
    public Texture? blurBackgroundImpossibleTrackSprite;
    public SceneObject? levelMode;
    public SceneObject? passengerMode;
    public UiImage? passengerModeImageObject;
    public Texture? passengerModeUnlockedImage;
    public SceneObject? passengerModeOutline;
    public SceneObject? passengerModeLockPopup;
    public SceneObject? challengeMode;
    public UiImage? challengeModeImageObject;
    public Texture? challengeModeUnlockedImage;
    public SceneObject? challengeModeOutline;
    public SceneObject? challengeModeLockPopup;

    // Level map: four parallel arrays, card i is level i + 1.
    public SceneObject? levelSelectionButtons;
    public ScrollView? levelsContent;
    public HueShift? levelSelectionTitleBg;
    public UiText? levelSelectionTitle;
    public SceneObject[] levels = [];
    public SceneObject[] levelSelectButtons = [];
    public UiText[] levelSelectText = [];
    public SceneObject[] levelLocks = [];

    // Loading screens.
    public SceneObject? initialLoadingScreen;
    public UiText? initialLoadingScreenPercentage;
    public UiImage? initialLoadingCircle;
    public SceneObject? nativeAdLoadingScreen;
    public UiText? nativeAdLoadingPercentage;
    public UiImage? nativeScreenLoadingCircle;

    public SceneObject? quitConfirmationMenu;

    // Base offset of the level map's scroll position; nothing gives it a value other than 0.
#pragma warning disable CS0649
    private float xPosAtStart;
#pragma warning restore CS0649
    /// <summary>
    /// Offset added by ScrollPositionFor from progress 2 upwards; SetLevelMapScrollPosition resets
    /// it to xPosAtStart before each use.
    /// </summary>
    private float xPos;

    /// <summary>
    /// Without a SaveData instance the progress counts as 1, so the first level stays open and the
    /// unlock checks still have a number to compare.
    /// </summary>
    private static int PassengerProgress => SaveData.instance?.PassengerModeLevel ?? 1;

    private static int ImpossibleProgress => SaveData.instance?.ImpossibleTrackModeLevel ?? 1;

    // ---------------------------------------------------------------- mode selection

    public void ShowModeSelectionScreen()
    {
        // Browsing the garage changes only the field; the choice is stored here, on leaving.
        // ShowGarageScreen reads this preference back, so Back from the mode cards returns to the
        // same vehicle.
        GameServices.Prefs.SetInt(PreferenceKeys.CurrentVehicle, currentVehicle);
        Hide(play);
        Hide(vehicleSelectionButtons);
        PutBar(bottomBar, bottomBarSocialMediaButtons);
        Hide(buyBackground);
        HideActiveVehicle();
        // Also enables the backdrop image again, which the garage keeps off so that its 3D
        // vehicles can be seen.
        SetGarageCamera(false);
        Show(socialMediaButtons);
        Show(modeSelectionButtons);
        Show(selectAModeBg);
    }

    /// <summary>
    /// Play looks for a running sequence under this same name to ignore a second press, so the two
    /// names must stay equal.
    /// </summary>
    public void ShowNativeAdLoadingScreen() => StartSequence(NativeAdLoadingScreen(), nameof(ShowNativeAdLoadingScreen));

    /// <summary>
    /// Counted in real time: the interstitial that Play asks for freezes the game's clock while it is up,
    /// and a screen on game time would then stand over the mode cards for seconds after the ad closed.
    /// </summary>
    private IEnumerator<Wait> NativeAdLoadingScreen()
    {
        // The screen comes up half a second after the sequence starts and goes 5 s later, about
        // 5.5 s in all.
        yield return Wait.RealSeconds(0.5f);
        Show(blurBackground);
        Show(nativeAdLoadingScreen);
        if (nativeScreenLoadingCircle != null)
        {
            // A previous run leaves the circle full, so it is emptied before the tween fills it to
            // 1 again.
            nativeScreenLoadingCircle.FillAmount = 0f;
        }

        Tween.CountText(nativeAdLoadingPercentage, 1, 100, 4f, realTime: true);
        Tween.Fill(nativeScreenLoadingCircle, 1f, 4f, realTime: true);
        MyAdsManager.instance?.ShowNativeAd();
        // The counter and the circle finish after 4 s, so the screen stands at 100 for one more
        // second before it closes.
        yield return Wait.RealSeconds(5f);
        Hide(blurBackground);
        Hide(nativeAdLoadingScreen);
        MyAdsManager.instance?.HideNativeAd();
    }

    public void ShowInitialLoadingScreen() => StartSequence(InitialLoadingScreen(), nameof(ShowInitialLoadingScreen));

    /// <summary>
    /// Runs on game time, unlike the native-ad screen, so it waits as long as the game's clock is
    /// stopped. The home screen opens only from the last step, once the blur and the loading screen
    /// are hidden.
    /// </summary>
    private IEnumerator<Wait> InitialLoadingScreen()
    {
        if (initialLoadingCircle != null)
        {
            initialLoadingCircle.FillAmount = 0f;
        }

        Show(blurBackground);
        Show(initialLoadingScreen);
        Tween.CountText(initialLoadingScreenPercentage, 1, 100, 4f);
        Tween.Fill(initialLoadingCircle, 1f, 4f);
        yield return Wait.Seconds(5f);
        Hide(blurBackground);
        Hide(initialLoadingScreen);
        ShowInitialHomeScreen();
    }

    /// <summary>
    /// This mode has no progress check: it is the one open from the beginning, and its progress is
    /// what unlocks passenger mode.
    /// </summary>
    public void SelectImpossibleTrackMode()
    {
        MySceneManager.modeSelected = ModeType.ImpossibleTrackMode;
        PutBackdrops(blurBackgroundImpossibleTrackSprite);
        SetLevelSelectionUI();
    }

    /// <summary>
    /// The gate reads the progress of the impossible tracks, not of passenger mode itself. Progress
    /// equal to levelsToUnlockForPassengerMode is enough; one below it opens the lock popup and
    /// leaves modeSelected as it was.
    /// </summary>
    public void CheckPassengerMode()
    {
        if (ImpossibleProgress < levelsToUnlockForPassengerMode)
        {
            ShowPassengerModeLockPopup();
            return;
        }

        MySceneManager.modeSelected = ModeType.PassengerMode;
        SetLevelSelectionUI();
    }

    /// <summary>
    /// Gated by passenger progress in the same way, so the modes open in a chain: impossible
    /// tracks, passenger, challenge.
    /// </summary>
    public void CheckChallengeMode()
    {
        if (PassengerProgress < levelsToUnlockForChallengeMode)
        {
            ShowChallengeModeLockPopup();
            return;
        }

        // Challenge mode has no level map: it starts at once.
        MySceneManager.modeSelected = ModeType.ChallengeMode;
        // The mode is written before the load is asked for, so the load never starts with the
        // previous mode still selected.
        LoadLevel(1);
    }

    public void ShowPassengerModeLockPopup()
    {
        Show(blurBackground);
        Show(passengerModeLockPopup);
    }

    public void ShowChallengeModeLockPopup()
    {
        Show(blurBackground);
        Show(challengeModeLockPopup);
    }

    public void PassengerModePopupCross()
    {
        Hide(blurBackground);
        Hide(passengerModeLockPopup);
    }

    public void ChallengeModePopupCross()
    {
        Hide(blurBackground);
        Hide(challengeModeLockPopup);
    }

    /// <summary>
    /// Changes only the card's look and checks no progress, unlike UnlockChallengeMode. Whether a
    /// press on the card is accepted is decided separately in CheckPassengerMode.
    /// </summary>
    public void UnlockPassengerMode()
    {
        Put(passengerModeImageObject, passengerModeUnlockedImage);
        if (passengerModeImageObject != null)
        {
            passengerModeImageObject.color = Rgba.White;
        }

        Show(passengerModeOutline);
    }

    public void UnlockChallengeMode()
    {
        // The same comparison as in CheckChallengeMode; keep the two alike, or the card could look
        // open while a press still brings up the lock popup.
        if (PassengerProgress < levelsToUnlockForChallengeMode)
        {
            return;
        }

        Put(challengeModeImageObject, challengeModeUnlockedImage);
        if (challengeModeImageObject != null)
        {
            challengeModeImageObject.color = Rgba.White;
        }

        Show(challengeModeOutline);
    }

    // ---------------------------------------------------------------- level map

    public void SetLevelSelectionUI()
    {
        // Each map mode gets its own title, title hue and card tint. Challenge mode falls to the
        // default and returns before any card is touched, as it has no map.
        switch (MySceneManager.modeSelected)
        {
            case ModeType.PassengerMode:
                SetTitle(PassengerModeTitle, -0.4f);
                SetCardHueShift(false);
                break;
            case ModeType.ImpossibleTrackMode:
                SetTitle(ImpossibleTracksModeTitle, -0.2f);
                SetCardHueShift(true);
                break;
            default:
                return;
        }

        // The cards may still be dark from a mode with less progress: the map only ever darkens them.
        TurnLevelsWhite();
        ShowLevelMapProceed();
    }

    /// <summary>
    /// Skips the whitening that SetLevelSelectionUI does first, so open cards keep the look they
    /// already have.
    /// </summary>
    public void ShowLevelMap() => ShowLevelMapProceed();

    public void ShowLevelMapProceed()
    {
        Hide(play);
        Show(selectAModeBg);
        // Progress is the number of the highest open level, 1-based, while cards count from 0.
        // With progress 3 and 10 cards, cards 3 to 9 are darkened, locks 0 to 2 are hidden and
        // card 2, level 3, gets the focus.
        var progress = MapProgress();
        // MapProgress gives 0 for a mode without a map; the cards are then left alone and only the
        // screen is switched.
        if (progress > 0)
        {
            if (MySceneManager.modeSelected == ModeType.ImpossibleTrackMode)
            {
                PutBackdrops(blurBackgroundImpossibleTrackSprite);
            }

            // Zero saturation makes the hue irrelevant: this is a neutral grey at 20 % brightness.
            var grey = Rgba.FromHsv(0f, 0f, 0.2f);
            for (var i = progress; i < levels.Length; i++)
            {
                SetCardLook(i, grey, Rgba.Black, false, "LOCKED", Rgba.White);
            }

            // The lock array has its own bound because it may be shorter than the progress. Locks
            // above the progress are not shown here; TurnLevelsWhite has done that.
            for (var i = 0; i < progress && i < levelLocks.Length; i++)
            {
                Hide(levelLocks[i]);
            }

            // Progress may exceed the number of cards, for instance 12 with 10 cards, which gives
            // index 9. An empty map gives -1, which FocusCard ignores.
            FocusCard(Math.Min(progress, levels.Length) - 1);
        }

        Show(background);
        Show(topBar);
        Hide(modeSelectionButtons);
        Show(levelSelectionButtons);
    }

    /// <summary>
    /// Resets every card to open but also shows every lock, so it is only half of a repaint:
    /// ShowLevelMapProceed must follow to darken the closed cards and hide the locks of the open
    /// ones.
    /// </summary>
    public void TurnLevelsWhite()
    {
        for (var i = 0; i < levels.Length; i++)
        {
            SetCardLook(i, Rgba.White, Rgba.White, true, "SELECT", Rgba.Black);
            if (i < levelLocks.Length)
            {
                Show(levelLocks[i]);
            }
        }
    }

    /// <summary>The level map's title and its scroll position for the mode's progress (at start).</summary>
    private void SetLevelMapScrollPosition()
    {
        xPos = xPosAtStart;
        int progress;
        switch (MySceneManager.modeSelected)
        {
            case ModeType.PassengerMode:
                SetTitleText(PassengerModeTitle);
                progress = PassengerProgress;
                break;
            case ModeType.ImpossibleTrackMode:
                SetTitleText(ImpossibleTracksModeTitle);
                progress = ImpossibleProgress;
                break;
            default:
                return;
        }

        if (levelsContent != null)
        {
            // Progress 1 gives 0, 2 also gives 0, 10 gives 8/15 (about 0.53), 11 gives 10/15
            // (about 0.67) and 16 gives 1. The step from 10 to 11 is twice as wide as the others
            // because the subtracted number changes from 2 to 1.
            levelsContent.HorizontalPosition = ScrollPositionFor(progress, xPosAtStart, xPos);
        }
    }

    /// <summary>The level map's scroll position for a progress: the current card sits near the left.</summary>
    internal static float ScrollPositionFor(int progress, float atStart, float offset) => progress switch
    {
        <= 1 => atStart,
        <= 10 => ((progress - 2) / 15f) + offset,
        _ => ((progress - 1) / 15f) + offset,
    };

    private int MapProgress() => MySceneManager.modeSelected switch
    {
        ModeType.PassengerMode => PassengerProgress,
        ModeType.ImpossibleTrackMode => ImpossibleProgress,
        _ => 0,
    };

    /// <summary>
    /// Each array is checked for length and null on its own, so a card lacking a select button or
    /// label still gets the rest of its look. The card and its select button are both buttons and
    /// are enabled together; otherwise a locked level could still be pressed through one of them.
    /// </summary>
    private void SetCardLook(int i, Rgba card, Rgba select, bool enabled, string label, Rgba labelColour)
    {
        if (i < levels.Length && levels[i] is { } cardObject)
        {
            if (cardObject.Get<UiImage>() is { } image)
            {
                image.color = card;
            }

            if (cardObject.Get<Button>() is { } button)
            {
                button.interactable = enabled;
            }
        }

        if (i < levelSelectButtons.Length && levelSelectButtons[i] is { } selectObject)
        {
            if (selectObject.Get<UiImage>() is { } image)
            {
                image.color = select;
            }

            if (selectObject.Get<Button>() is { } button)
            {
                button.interactable = enabled;
            }
        }

        if (i < levelSelectText.Length && levelSelectText[i] is { } text)
        {
            text.Text = label;
            text.color = labelColour;
        }
    }

    private void SetCardHueShift(bool on)
    {
        foreach (var card in levels)
        {
            if (card?.Get<HueShift>() is { } shift)
            {
                shift.Enabled = on;
            }
        }
    }

    private void SetTitle(string title, float hueOffset)
    {
        SetTitleText(title);
        if (levelSelectionTitleBg != null)
        {
            levelSelectionTitleBg.hueOffset = hueOffset;
        }
    }

    private void SetTitleText(string title)
    {
        if (levelSelectionTitle != null)
        {
            levelSelectionTitle.Text = title;
        }
    }

    /// <summary>The keyboard and gamepad start on the highest open card.</summary>
    private void FocusCard(int index)
    {
        if (index >= 0 && index < levelSelectButtons.Length && levelSelectionButtons?.Get<FocusScope>() is { } scope)
        {
            scope.defaultFocus = levelSelectButtons[index].Get<Button>();
        }
    }

    private void PutBackdrops(Texture? picture)
    {
        Put(selectAModeBgImage, picture);
        Put(blurBackgroundImage, picture);
    }

    // ---------------------------------------------------------------- back and quit

    public void Back()
    {
        // Runs on every press, whichever screen is open, so the impossible-tracks picture is gone
        // by the time another mode is picked. CheckPassengerMode sets no picture and relies on
        // this.
        PutBackdrops(blurBackgroundPassengerModeSprite);
        // Only the first group found shown is handled, so one press goes back one screen: garage
        // to welcome, modes to garage, map to modes. When none of the three is shown, the quit
        // dialog opens.
        if (IsShown(vehicleSelectionButtons))
        {
            Hide(vehicleSelectionButtons);
            PutBar(bottomBar, bottomBarSocialMediaButtons);
            Hide(vehicleSpawner);
            Show(welcomeImage);
            Show(socialMediaButtons);
            HideActiveVehicle();
            SetGarageCamera(false);
        }
        else if (IsShown(modeSelectionButtons))
        {
            // Rebuilds the garage in full, including its camera and vehicle, since
            // ShowModeSelectionScreen took them down.
            ShowGarageScreen();
        }
        else if (IsShown(levelSelectionButtons))
        {
            Show(modeSelectionButtons);
            Show(selectAModeBg);
            Hide(levelSelectionButtons);
        }
        else
        {
            Show(blurBackground);
            Show(quitConfirmationMenu);
        }
    }

    public void YesQuit() => GameServices.App.Quit();

    public void NoQuit()
    {
        Hide(blurBackground);
        Hide(quitConfirmationMenu);
    }

    // ---------------------------------------------------------------- links

    /// <summary>The pages the home screen links to: ours, on the web, https only.</summary>
    public const string SocialPageAddress = "https://social.rickshawhills.example/rickshawhills";
    public const string DeveloperPageAddress = "https://store.rickshawhills.example/developer/rickshaw-hills-studio";
    public const string GamePageAddress = "https://store.rickshawhills.example/games/rickshaw-hills";

    public void OpenFacebookAccount() => GameServices.App.OpenUrl(SocialPageAddress);

    public void OpenDeveloperAccount() => GameServices.App.OpenUrl(DeveloperPageAddress);

    public void OpenGameLink() => GameServices.App.OpenUrl(GamePageAddress);
}
