/*
 * Keeps the player's settings and consent as words in the preferences and mirrors each one on the
 * page by swapping a pair of scene objects, one for the chosen look and one for the other. The
 * same setters serve the buttons and the restoring at creation and start, so restoring also writes
 * the stored value back. A consent tracker, shared by the page and the consent panel, decides
 * whether closing the page first brings up the restart popup. The privacy page is reached from
 * both places, and a flag remembers which one to return to.
 */
using Rickshaw.Game.Ads;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Ui;

/// <summary>The home scene's settings page, the consent panel and the privacy page.</summary>
public sealed partial class UIManager
{
    public SceneObject? settingsMenu;
    public SceneObject? settingsCross;
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public SceneObject? musicOn;
    public SceneObject? musicOff;
    public SceneObject? buttonControllerSelected;
    public SceneObject? buttonControllersUnselected;
    public SceneObject? tiltControllerSelected;
    public SceneObject? tiltControllerUnselected;
    public SceneObject? steeringControllerSelected;
    public SceneObject? steeringControllerUnselected;
    public SceneObject? lowQualityEnabled;
    public SceneObject? lowQualityDisabled;
    public SceneObject? mediumQualityEnabled;
    public SceneObject? mediumQualityDisabled;
    public SceneObject? highQualityEnabled;
    public SceneObject? highQualityDisabled;
    public SceneObject? personalizedAdsOnSettings;
    public SceneObject? personalizedAdsOffSettings;
    public SceneObject? restartPopup;
    public SceneObject? restartOK;

    public SceneObject? GDPRMain;
    public SceneObject? personalizedConsentOn;
    public SceneObject? personalizedConsentOff;
    public SceneObject? privacyPolciy;

    /// <summary>
    /// Renewed at scene start and when the restart popup is confirmed, compared after each change
    /// on the settings page, and given a new start value by the consent panel.
    /// </summary>
    private readonly PersonalizedConsentTracker personalizedConsent = new();
    /// <summary>
    /// True only between GoToPrivacyPolicy and the way back; false means the privacy page was
    /// opened from the consent panel.
    /// </summary>
    private bool goBackToSettingsFromPrivacy;

    /// <summary>Whether the page's personalised-ads value differs from the one at scene start.</summary>
    internal bool personalizedConsentChanged => personalizedConsent.Changed;

    // ---------------------------------------------------------------- restoring at creation and start

    /// <summary>At creation: the consent main panel over the blurred backdrop, and nothing else.</summary>
    public void GetGeneralConest()
    {
        // Only the panel's look is set to "off" here; no consent preference is written until a
        // button is pressed.
        Show(blurBackground);
        Show(GDPRMain);

        // Nothing is granted until the player says so, as the ad manager reads it.
        SettingsValues.Switch(personalizedConsentOff, personalizedConsentOn);
    }

    /// <summary>At creation after the boot checks: the page and the home music follow the stored switches.</summary>
    public void CheckSoundsValidity()
    {
        if (SettingsValues.IsOn(PreferenceKeys.Sound))
        {
            TurnSoundON();
        }
        else
        {
            TurnSoundOFF();
        }

        if (SettingsValues.IsOn(PreferenceKeys.Music))
        {
            // Started before TurnMusicON, which then finds the clip playing and leaves it alone
            // instead of starting it a second time.
            MyAudioManager.instance?.PlaySound(homePageMusicClipName);
            TurnMusicON();
        }
        else
        {
            TurnMusicOFF();
        }
    }

    private void RestoreConsentAndControllerAtStart()
    {
        personalizedConsent.Renew();
        // There is no default case: when the stored scheme is none of the three, nothing is
        // written and the page keeps its look.
        switch (SettingsValues.StoredScheme(""))
        {
            case ControlScheme.Buttons:
                SetButtonController();
                break;
            case ControlScheme.Tilt:
                SetTiltController();
                break;
            case ControlScheme.Steering:
                SetSteeringController();
                break;
        }
    }

    private void RestorePersonalizedAdsAndQualityAtStart()
    {
        // Sets the look directly instead of calling the grant or remove methods, which would write
        // both consent preferences merely because the scene started.
        if (SettingsValues.PersonalizedAdsGranted())
        {
            SettingsValues.Switch(personalizedAdsOnSettings, personalizedAdsOffSettings);
        }
        else
        {
            SettingsValues.Switch(personalizedAdsOffSettings, personalizedAdsOnSettings);
        }

        // Goes through the setters, so the stored level is also applied to the world again, not
        // just shown.
        switch (SettingsValues.StoredQuality())
        {
            case QualitySettings.Low:
                SetQualityToLow();
                break;
            case QualitySettings.Medium:
                SetQualityToMedium();
                break;
            case QualitySettings.High:
                SetQualityToHigh();
                break;
        }
    }

    // ---------------------------------------------------------------- sound and music

    public void SoundON() => TurnSoundON();

    public void SoundOff() => TurnSoundOFF();

    public void MusicOn() => TurnMusicON();

    public void MusicOff() => TurnMusicOFF();

    /// <summary>Records "on"; the home scene stays audible either way (its volume is set at creation).</summary>
    public void TurnSoundON()
    {
        GameServices.Prefs.SetString(PreferenceKeys.Sound, "on");
        SettingsValues.Switch(soundOn, soundOff);
    }

    /// <summary>
    /// Records the choice and swaps the buttons; the mixer's volume is not touched here.
    /// </summary>
    public void TurnSoundOFF()
    {
        GameServices.Prefs.SetString(PreferenceKeys.Sound, "off");
        SettingsValues.Switch(soundOff, soundOn);
    }

    public void TurnMusicON()
    {
        ResumeOrStartHomeMusic();
        GameServices.Prefs.SetString(PreferenceKeys.Music, "on");
        SettingsValues.Switch(musicOn, musicOff);
    }

    public void TurnMusicOFF()
    {
        // Paused, not stopped, so the clip keeps its position and ResumeOrStartHomeMusic can carry
        // on from there.
        MyAudioManager.instance?.PauseSound(homePageMusicClipName);
        GameServices.Prefs.SetString(PreferenceKeys.Music, "off");
        SettingsValues.Switch(musicOff, musicOn);
    }

    /// <summary>
    /// Acts on the whole mixer and stores nothing, so the sound and music switches keep their
    /// values. Unmuting sets full volume, whatever the volume was before.
    /// </summary>
    public void MuteAudioListener() => GameServices.Mixer.Volume = 0f;

    public void UnMuteAudioListener() => GameServices.Mixer.Volume = 1f;

    /// <summary>
    /// Does nothing without an audio manager or while the clip already plays, so callers may repeat
    /// it freely. A clip paused at 12 s has a playback time other than 0 and is unpaused; one at 0
    /// is started from the beginning.
    /// </summary>
    private void ResumeOrStartHomeMusic()
    {
        if (MyAudioManager.instance is not { } audio || audio.IsPlaying(homePageMusicClipName))
        {
            return;
        }

        if (audio.PlayBackTime(homePageMusicClipName) != 0f)
        {
            audio.UnpauseSound(homePageMusicClipName);
        }
        else
        {
            audio.PlaySound(homePageMusicClipName);
        }
    }

    // ---------------------------------------------------------------- control scheme and quality

    public void ButtonControllerSelect() => SetButtonController();

    public void TiltControllerSelect() => SetTiltController();

    public void SteeringControllerSelect() => SetSteeringController();

    public void SetButtonController() => SetController(ControlScheme.Buttons);

    public void SetTiltController() => SetController(ControlScheme.Tilt);

    public void SetSteeringController() => SetController(ControlScheme.Steering);

    private void SetController(ControlScheme scheme)
    {
        // The enum's number is the index into SchemeWords, so the order of that array and of
        // ControlScheme must change together.
        GameServices.Prefs.SetString(PreferenceKeys.Controller, SettingsValues.SchemeWords[(int)scheme]);
        // All three pairs are set on every call, so choosing tilt also clears the look of buttons
        // and steering and exactly one scheme appears chosen.
        Pair(scheme == ControlScheme.Buttons, buttonControllerSelected, buttonControllersUnselected);
        Pair(scheme == ControlScheme.Tilt, tiltControllerSelected, tiltControllerUnselected);
        Pair(scheme == ControlScheme.Steering, steeringControllerSelected, steeringControllerUnselected);
    }

    public void SetQualityToLow() => SetQuality(QualitySettings.Low, "low");

    public void SetQualityToMedium() => SetQuality(QualitySettings.Medium, "medium");

    public void SetQualityToHigh() => SetQuality(QualitySettings.High, "high");

    /// <summary>
    /// The level drives the page and the world while the word is what gets stored, so callers must
    /// pass two that belong together. The new level takes effect at once, without waiting for the
    /// page to close.
    /// </summary>
    private void SetQuality(int level, string word)
    {
        Pair(level == QualitySettings.Low, lowQualityEnabled, lowQualityDisabled);
        Pair(level == QualitySettings.Medium, mediumQualityEnabled, mediumQualityDisabled);
        Pair(level == QualitySettings.High, highQualityEnabled, highQualityDisabled);
        GameServices.Prefs.SetString(PreferenceKeys.QualityLevel, word);
        QualitySettings.Of(World).SetLevel(level);
    }

    /// <summary>
    /// Both outcomes swap the objects: the unselected look has to be shown explicitly, or the
    /// setting would vanish from the page when another is chosen.
    /// </summary>
    private static void Pair(bool selected, SceneObject? selectedLook, SceneObject? unselectedLook)
    {
        if (selected)
        {
            SettingsValues.Switch(selectedLook, unselectedLook);
        }
        else
        {
            SettingsValues.Switch(unselectedLook, selectedLook);
        }
    }

    // ---------------------------------------------------------------- the page

    public void SettingsMenu()
    {
        MyAdsManager.instance?.ShowInterstitialAd();
        Hide(background);
        Show(blurBackground);
        Show(settingsMenu);
    }

    public void SettingsCross()
    {
        // With consent changed, the page gives way to the restart popup and the method stops
        // there. The blur stays up and the background stays hidden until ResetPopupOK finishes the
        // closing.
        if (personalizedConsent.Changed)
        {
            Hide(settingsMenu);
            Show(restartPopup);
            return;
        }

        CloseSettings();
    }

    public void ResetPopupOK()
    {
        Hide(restartPopup);
        // Takes the current choice as the new starting point; otherwise the next press on the
        // cross would bring the popup up again with nothing changed since.
        personalizedConsent.Renew();
        CloseSettings();
    }

    /// <summary>
    /// Undoes SettingsMenu, and is reached from the cross or from the popup. The stored music
    /// switch is read again, so home music that is no longer playing is picked up if the player
    /// left it on.
    /// </summary>
    private void CloseSettings()
    {
        if (SettingsValues.IsOn(PreferenceKeys.Music))
        {
            ResumeOrStartHomeMusic();
        }

        Hide(settingsMenu);
        Hide(blurBackground);
        Show(background);
    }

    public void GrantPersonalizedConsentSettings()
    {
        // One choice writes both the age and the personalised consent, here and on the consent
        // panel, so the two hold the same word after either.
        GameServices.Prefs.SetString(PreferenceKeys.AgeConsent, "Granted");
        GameServices.Prefs.SetString(PreferenceKeys.PersonalizedConsent, "Granted");
        SettingsValues.Switch(personalizedAdsOnSettings, personalizedAdsOffSettings);
        // Compared after the preferences are written; the result is what SettingsCross checks.
        // Switching the choice and then back to its starting value leaves nothing changed, so no
        // popup appears.
        personalizedConsent.Compare();
    }

    public void RemovePersonalizedConsentSettings()
    {
        // The refusal is stored as a word of its own, not by deleting the preferences.
        GameServices.Prefs.SetString(PreferenceKeys.AgeConsent, "Removed");
        GameServices.Prefs.SetString(PreferenceKeys.PersonalizedConsent, "Removed");
        SettingsValues.Switch(personalizedAdsOffSettings, personalizedAdsOnSettings);
        personalizedConsent.Compare();
    }

    // ---------------------------------------------------------------- consent and privacy

    public void GrantPersonalizedConsent() => SetConsentPanelChoice("Granted", personalizedConsentOn, personalizedConsentOff, personalizedAdsOnSettings, personalizedAdsOffSettings);

    public void RemovePersonalizedConsent() => SetConsentPanelChoice("Removed", personalizedConsentOff, personalizedConsentOn, personalizedAdsOffSettings, personalizedAdsOnSettings);

    /// <summary>
    /// The callers pass each pair with the object to show first. The settings page is updated along
    /// with the panel, so it already agrees when it is opened later.
    /// </summary>
    private void SetConsentPanelChoice(string value, SceneObject? panelShown, SceneObject? panelHidden, SceneObject? pageShown, SceneObject? pageHidden)
    {
        GameServices.Prefs.SetString(PreferenceKeys.AgeConsent, value);
        GameServices.Prefs.SetString(PreferenceKeys.PersonalizedConsent, value);
        // The panel's answer becomes the starting value itself, so it does not count as a change
        // and closing the settings page afterwards asks for no restart.
        personalizedConsent.SetStart(value);
        SettingsValues.Switch(panelShown, panelHidden);
        SettingsValues.Switch(pageShown, pageHidden);
    }

    public void MoreInformation()
    {
        Hide(GDPRMain);
        Show(privacyPolciy);
    }

    public void GoToPrivacyPolicy()
    {
        goBackToSettingsFromPrivacy = true;
        Hide(settingsMenu);
        Show(privacyPolciy);
    }

    public void BackToGDPRMain()
    {
        Hide(privacyPolciy);
        if (goBackToSettingsFromPrivacy)
        {
            // Cleared on use, so a later visit from the consent panel returns to the panel and not
            // to the settings page.
            goBackToSettingsFromPrivacy = false;
            Show(settingsMenu);
        }
        else
        {
            Show(GDPRMain);
        }
    }

    /// <summary>The consent panel's accept button.</summary>
    public void GiveGeneralConsent()
    {
        // Records only the general consent. The age and personalised answers keep what the panel's
        // buttons wrote, and the ad manager is initialised after all of them and before the home
        // scene is loaded.
        GameServices.Prefs.SetString(PreferenceKeys.GeneralConsent, "Taken");
        Hide(GDPRMain);
        Hide(privacyPolciy);
        MyAdsManager.instance?.InitializeMobileSDKManually();
        LoadHome();
    }
}
