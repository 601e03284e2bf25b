using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Ui;

/// <summary>The control schemes of the settings page, in the order their stored words are tested.</summary>
public enum ControlScheme
{
    None = -1,
    Buttons = 0,
    Tilt = 1,
    Steering = 2,
}

/// <summary>
/// What the settings pages of the home and the gameplay scene share: reading the stored choices (by
/// containment, first match wins, each reader with its own default), switching a two-look pair, and
/// the bookkeeping of a personalised-ads change that needs a restart notice.
/// </summary>
public static class SettingsValues
{
    public static readonly string[] SchemeWords = ["buttons", "tilt", "steering"];

    /// <summary>Whether a stored on/off setting is on (a missing value with no default is off).</summary>
    public static bool IsOn(string key, string defaultValue = "") =>
        GameServices.Prefs.GetString(key, defaultValue).Contains("on", StringComparison.Ordinal);

    /// <summary>The stored control scheme, or <see cref="ControlScheme.None"/> when no word matches.</summary>
    public static ControlScheme StoredScheme(string defaultValue)
    {
        var stored = GameServices.Prefs.GetString(PreferenceKeys.Controller, defaultValue);
        for (var i = 0; i < SchemeWords.Length; i++)
        {
            if (stored.Contains(SchemeWords[i], StringComparison.Ordinal))
            {
                return (ControlScheme)i;
            }
        }

        return ControlScheme.None;
    }

    /// <summary>The stored quality level 0..2, or -1 when no word matches ("high" when absent).</summary>
    public static int StoredQuality() =>
        Runtime.Rendering.QualitySettings.LevelFromName(GameServices.Prefs.GetString(PreferenceKeys.QualityLevel, "high"));

    /// <summary>Whether the stored personalised-ads choice, read with the settings page's default, is granted.</summary>
    public static bool PersonalizedAdsGranted() =>
        GameServices.Prefs.GetString(PreferenceKeys.PersonalizedConsent, "Granted").Contains("Granted", StringComparison.Ordinal);

    /// <summary>Shows one look of a pair and hides the other.</summary>
    public static void Switch(SceneObject? shown, SceneObject? hidden)
    {
        hidden?.SetActive(false);
        shown?.SetActive(true);
    }
}

/// <summary>
/// Whether the personalised-ads choice on a settings page differs from the one the scene started with:
/// the ads start with the stored choice, so a change only applies at the next start and the page says so.
/// </summary>
public sealed class PersonalizedConsentTracker
{
    /// <summary>The stored value ("Granted" when absent) when the scene started or the notice was confirmed.</summary>
    public string StatusAtStart { get; private set; } = "Granted";

    public bool Changed { get; private set; }

    /// <summary>Takes the stored value as the new starting point and clears the change.</summary>
    public void Renew()
    {
        StatusAtStart = GameServices.Prefs.GetString(PreferenceKeys.PersonalizedConsent, "Granted");
        Changed = false;
    }

    /// <summary>After the page wrote a new value: changed exactly when it now differs from the start.</summary>
    public void Compare() =>
        Changed = GameServices.Prefs.GetString(PreferenceKeys.PersonalizedConsent, "Granted") != StatusAtStart;

    /// <summary>Takes a value as the starting point without touching the change flag (the consent panel's switch).</summary>
    public void SetStart(string value) => StatusAtStart = value;
}
