using System.Globalization;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Services;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The settings a desktop player looks for beyond the game's own page, on a page of their own with three
/// sections: the volumes of effects, music and voices (beside the sound and music switches, which still
/// silence them), the display (fullscreen, vsync, window size) and the driving keys (two per action,
/// rebound by pressing the new key; a key another action had changes places with the old one; a reset
/// puts the usual keys back). Everything is stored in the preference store at once and read back safely:
/// a stored value out of range or of the wrong kind gives the default, with a log line. The volumes are
/// put on the mixer at scene start by <see cref="StoredVolumes"/>, the keys by the bindings themselves.
/// </summary>
public sealed class DesktopSettings : Component
{
    public const string EffectsVolumeKey = "effects volume";
    public const string MusicVolumeKey = "music volume";
    public const string VoicesVolumeKey = "voices volume";
    public const string FullscreenKey = "fullscreen";
    public const string VsyncKey = "vsync";
    public const string WindowSizeKey = "window size";

    /// <summary>The page itself and the settings page it was opened from (shown again when it closes).</summary>
    public SceneObject? desktopSettings;
    public SceneObject? returnTo;

    public SceneObject? audioSection;
    public SceneObject? displaySection;
    public SceneObject? keysSection;

    /// <summary>The tab buttons' selected looks, in the order of the sections.</summary>
    public SceneObject? audioTabSelected;
    public SceneObject? displayTabSelected;
    public SceneObject? keysTabSelected;

    public SettingsSlider? effectsVolume;
    public SettingsSlider? musicVolume;
    public SettingsSlider? voicesVolume;

    public SceneObject? fullscreenOn;
    public SceneObject? fullscreenOff;
    public SceneObject? vsyncOn;
    public SceneObject? vsyncOff;
    public UiText? windowSizeValue;
    public UiText? displayNote;

    /// <summary>The key labels, two per driving action in <see cref="DriveAction"/> order.</summary>
    public UiText?[] keyLabels = [];
    public UiText? keysNote;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Slot (action × 2 + slot) waiting for a key, or -1.</summary>
    private int waitingFor = -1;
    private KeyBindings? bindings;

    public bool WaitingForKey => waitingFor >= 0;

    protected override void OnCreated()
    {
        bindings = KeyBindings.Of(World);
        Hook(effectsVolume, AudioGroup.Effects, EffectsVolumeKey);
        Hook(musicVolume, AudioGroup.Music, MusicVolumeKey);
        Hook(voicesVolume, AudioGroup.Voices, VoicesVolumeKey);
    }

    protected override void OnDisabled() => StopWaiting();

    // ---------------------------------------------------------------- the page

    /// <summary>Opens the page over the settings page it came from, at the audio section.</summary>
    public void OpenDesktopSettings()
    {
        returnTo?.SetActive(false);
        desktopSettings?.SetActive(true);
        ShowAudio();
    }

    /// <summary>Back (or Esc): the settings page it was opened from.</summary>
    public void CloseDesktopSettings()
    {
        if (WaitingForKey)
        {
            StopWaiting();
            return;
        }

        desktopSettings?.SetActive(false);
        returnTo?.SetActive(true);
    }

    public void ShowAudio()
    {
        Section(0);
        effectsVolume?.Show(AudioMixer.Install(World).GroupVolume(AudioGroup.Effects));
        musicVolume?.Show(AudioMixer.Install(World).GroupVolume(AudioGroup.Music));
        voicesVolume?.Show(AudioMixer.Install(World).GroupVolume(AudioGroup.Voices));
    }

    public void ShowDisplay()
    {
        Section(1);
        RefreshDisplay();
    }

    public void ShowKeys()
    {
        Section(2);
        if (keysNote != null)
        {
            keysNote.Text = "Choose a key, then press the new one.\nEsc cancels.";
        }

        RefreshKeys();
    }

    /// <summary>The next section (gamepad right shoulder, Page Down) and the previous one.</summary>
    public void NextSection() => Section(CurrentSection == 2 ? 0 : CurrentSection + 1, refresh: true);

    public void PreviousSection() => Section(CurrentSection == 0 ? 2 : CurrentSection - 1, refresh: true);

    private int CurrentSection => displaySection is { ActiveSelf: true } ? 1 : keysSection is { ActiveSelf: true } ? 2 : 0;

    private void Section(int index, bool refresh = false)
    {
        if (refresh)
        {
            switch (index)
            {
                case 0: ShowAudio(); return;
                case 1: ShowDisplay(); return;
                default: ShowKeys(); return;
            }
        }

        StopWaiting();
        audioSection?.SetActive(index == 0);
        displaySection?.SetActive(index == 1);
        keysSection?.SetActive(index == 2);
        audioTabSelected?.SetActive(index == 0);
        displayTabSelected?.SetActive(index == 1);
        keysTabSelected?.SetActive(index == 2);
    }

    // ---------------------------------------------------------------- volumes

    public void EffectsDown() => effectsVolume?.StepDown();

    public void EffectsUp() => effectsVolume?.StepUp();

    public void MusicDown() => musicVolume?.StepDown();

    public void MusicUp() => musicVolume?.StepUp();

    public void VoicesDown() => voicesVolume?.StepDown();

    public void VoicesUp() => voicesVolume?.StepUp();

    private void Hook(SettingsSlider? slider, AudioGroup group, string key)
    {
        if (slider == null)
        {
            return;
        }

        slider.Show(AudioMixer.Install(World).GroupVolume(group));
        slider.Changed += v =>
        {
            AudioMixer.Install(World).SetGroupVolume(group, v);
            GameServices.Prefs.SetFloat(key, v);
        };
    }

    /// <summary>A stored volume in [0, 1]; anything else (not a number, out of range, stored as text) is 1, said once in the log.</summary>
    public static float StoredVolume(string key)
    {
        var prefs = GameServices.Prefs;
        if (!prefs.HasKey(key))
        {
            return 1f;
        }

        var v = prefs.KindOf(key) == Runtime.Persistence.PreferenceKind.Float ? prefs.GetFloat(key, float.NaN) : float.NaN;
        if (!float.IsFinite(v) || v < 0f || v > 1f)
        {
            Log.Warning($"Settings: the stored \"{key}\" cannot be used; the volume is full.");
            return 1f;
        }

        return v;
    }

    // ---------------------------------------------------------------- display

    public void FullscreenOn() => SetDisplay(FullscreenKey, true, d => d.RequestFullscreen(true));

    public void FullscreenOff() => SetDisplay(FullscreenKey, false, d => d.RequestFullscreen(false));

    public void VsyncOn() => SetDisplay(VsyncKey, true, d => d.RequestVsync(true));

    public void VsyncOff() => SetDisplay(VsyncKey, false, d => d.RequestVsync(false));

    public void NextWindowSize() => StepWindowSize(1);

    public void PreviousWindowSize() => StepWindowSize(-1);

    private void StepWindowSize(int step)
    {
        var sizes = DisplayControl.WindowSizes;
        var now = StoredWindowSize();
        var index = Array.IndexOf(sizes, now);
        index = index < 0 ? 0 : (index + step + sizes.Length) % sizes.Length;
        var (w, h) = sizes[index];
        GameServices.Prefs.SetString(WindowSizeKey, string.Create(CultureInfo.InvariantCulture, $"{w}x{h}"));
        DisplayControl.Of(World).RequestSize(w, h);
        RefreshDisplay();
    }

    private void SetDisplay(string key, bool on, Action<DisplayControl> request)
    {
        GameServices.Prefs.SetString(key, on ? "on" : "off");
        request(DisplayControl.Of(World));
        RefreshDisplay();
    }

    /// <summary>The stored window size, or the smallest offered when it is missing or does not read.</summary>
    public static (int Width, int Height) StoredWindowSize()
    {
        var stored = GameServices.Prefs.GetString(WindowSizeKey, "");
        if (stored.Length > 0 && DisplayControl.ParseSize(stored) is { } size)
        {
            return size;
        }

        if (stored.Length > 0)
        {
            Log.Warning($"Settings: the stored \"{WindowSizeKey}\" '{stored}' is not a size; the window opens at 1280x720.");
        }

        return DisplayControl.WindowSizes[0];
    }

    private void RefreshDisplay()
    {
        // The window's own state when there is one (F11 switches it too), else the stored choice.
        var display = DisplayControl.Of(World);
        var fullscreen = display.HasWindow ? display.RequestedFullscreen ?? display.Fullscreen : SettingsValues.IsOn(FullscreenKey, "off");
        SettingsValues.Switch(fullscreen ? fullscreenOn : fullscreenOff, fullscreen ? fullscreenOff : fullscreenOn);
        var vsync = SettingsValues.IsOn(VsyncKey, "on");
        SettingsValues.Switch(vsync ? vsyncOn : vsyncOff, vsync ? vsyncOff : vsyncOn);
        var (w, h) = StoredWindowSize();
        if (windowSizeValue != null)
        {
            windowSizeValue.Text = string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");
        }

        if (displayNote != null)
        {
            displayNote.Text = DisplayControl.Of(World).HasWindow
                ? "F11 or Alt+Enter also switches fullscreen. The size applies to the window, not to fullscreen."
                : "No window in this run: the choices apply at the next start.";
        }
    }

    // ---------------------------------------------------------------- keys

    /// <summary>Waits for the key that goes into a slot: <paramref name="slot"/> is action × 2 + 0 (main) or 1 (second).</summary>
    public void Rebind(int slot)
    {
        if (slot < 0 || slot >= KeyBindings.ActionCount * 2)
        {
            Log.Warning($"{Owner.Path}: there is no key slot {slot}.");
            return;
        }

        waitingFor = slot;
        if (UiSystem.Find(World) is { } ui)
        {
            ui.Focus.Suspended = true;
        }

        // The key that chose the slot (Enter, Space) is still down: it must be let go before it counts.
        Input.HoldUntilReleased();
        if (keysNote != null)
        {
            keysNote.Text = $"Press the new key for {ActionName((DriveAction)(slot / 2))}.\nEsc cancels.";
        }

        RefreshKeys();
    }

    /// <summary>The second key of an action goes (the main key always stays).</summary>
    public void ClearSecondKey(int action)
    {
        if (action < 0 || action >= KeyBindings.ActionCount)
        {
            return;
        }

        bindings!.Clear((DriveAction)action, 1);
        RefreshKeys();
    }

    public void ResetKeys()
    {
        StopWaiting();
        bindings!.ResetToDefaults();
        if (keysNote != null)
        {
            keysNote.Text = "The usual keys are back.";
        }

        RefreshKeys();
    }

    protected override void OnFrame()
    {
        if (!WaitingForKey)
        {
            return;
        }

        var input = Input;
        if (input.WasPressed(Key.Escape) || input.WasPressed(PadButton.B))
        {
            input.Consume(Key.Escape);
            input.Consume(PadButton.B);
            StopWaiting();
            if (keysNote != null)
            {
                keysNote.Text = "Nothing changed.";
            }

            return;
        }

        foreach (var key in AllKeys)
        {
            if (key == Key.None || !input.WasPressed(key))
            {
                continue;
            }

            input.Consume(key);
            var action = (DriveAction)(waitingFor / 2);
            var replaced = bindings!.Get(action, waitingFor % 2);
            var result = bindings.Bind(action, waitingFor % 2, key, out var movedFrom);
            if (result == BindResult.Reserved)
            {
                Note($"{KeyName(key)} is kept for the menus and the game's own keys; choose another.");
                return;
            }

            StopWaiting();
            if (result == BindResult.OnlyKeyOfAnother)
            {
                Note($"{KeyName(key)} is the only key for {ActionName(movedFrom!.Value)}: give that another key first.");
            }
            else if (movedFrom is { } other)
            {
                Note(replaced == Key.None
                    ? $"{KeyName(key)} now drives {ActionName(action)} instead of {ActionName(other)}."
                    : $"{KeyName(key)} now drives {ActionName(action)}; {ActionName(other)} gets {KeyName(replaced)} in exchange.");
            }
            else
            {
                Note($"{KeyName(key)} now drives {ActionName(action)}.");
            }

            return;
        }
    }

    private void Note(string text)
    {
        if (keysNote != null)
        {
            keysNote.Text = text;
        }
    }

    private void StopWaiting()
    {
        if (waitingFor < 0)
        {
            return;
        }

        waitingFor = -1;
        if (UiSystem.Find(World) is { } ui)
        {
            ui.Focus.Suspended = false;
        }

        RefreshKeys();
    }

    private void RefreshKeys()
    {
        if (bindings == null)
        {
            return;
        }

        for (var i = 0; i < keyLabels.Length; i++)
        {
            if (keyLabels[i] is not { } label)
            {
                continue;
            }

            label.Text = i == waitingFor ? "press a key" : KeyName(bindings.Get((DriveAction)(i / 2), i % 2));
        }
    }

    public static string ActionName(DriveAction a) => a switch
    {
        DriveAction.Throttle => "Accelerate",
        DriveAction.Brake => "Brake / reverse",
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Handbrake => "Handbrake",
        DriveAction.Boost => "Boost",
        DriveAction.Horn => "Horn",
        _ => a.ToString(),
    };

    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };
}
