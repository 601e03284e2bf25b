/*
 * Drives the stored desktop settings, the settings pages of the pause menu and the driving hints
 * through a real gameplay scene. Each test makes a harness, registers the game's scenes, sets the
 * static save, mode and level, and then loads the gameplay scene, which reads those statics.
 * Preferences that are to apply at the start must be written before that load. After it, the tests
 * call the page's methods as its buttons would and read back the preferences, the mixer, the
 * requested window state or the hint texts.
 */
using Rickshaw.TestSupport;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Services;

namespace Rickshaw.Content.Tests.Scenes;

public class DesktopSettingsTests
{
    [Fact]
    public void Stored_volumes_apply_when_a_scene_starts_and_values_that_do_not_read_give_full_volume_with_a_warning()
    {
        using var h = new GameHarness();
        h.Prefs.SetFloat(DesktopSettings.MusicVolumeKey, 0.3f);
        // A number outside the range of a volume: 4 comes out as 1 with a warning, whereas the
        // valid 0.3 above is kept as it is.
        h.Prefs.SetFloat(DesktopSettings.EffectsVolumeKey, 4f);
        h.Prefs.SetString(DesktopSettings.VoicesVolumeKey, "loud");
        h.Prefs.SetString(DesktopSettings.WindowSizeKey, "huge");
        GameScenes.Register(h.World.Scenes);
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.levelToLoad = 1;
        h.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        h.Host.Frame();

        // The stored volumes have been applied by the scene start, so the groups are read without
        // any further call to the settings.
        var mixer = AudioMixer.Install(h.World);
        Assert.Equal(0.3f, mixer.GroupVolume(AudioGroup.Music), 4);
        Assert.Equal(1f, mixer.GroupVolume(AudioGroup.Effects));
        Assert.Equal(1f, mixer.GroupVolume(AudioGroup.Voices));
        Assert.True(h.LogLines.Contains(LogLevel.Warning, "\"effects volume\""));
        Assert.True(h.LogLines.Contains(LogLevel.Warning, "\"voices volume\""));
        // The text "huge" names no size, so the first entry of the list is the answer and the
        // warning names the setting.
        Assert.Equal(DisplayControl.WindowSizes[0], DesktopSettings.StoredWindowSize());
        Assert.True(h.LogLines.Contains(LogLevel.Warning, "\"window size\""));
    }

    [Fact]
    public void The_pause_menu_opens_the_second_page_and_its_display_choices_are_stored_and_asked_of_the_window()
    {
        using var h = new GameHarness();
        GameScenes.Register(h.World.Scenes);
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.ImpossibleTrackMode;
        MySceneManager.levelToLoad = 1;
        h.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        h.Host.Frame();
        var page = h.World.FindAll<DesktopSettings>(includeInactive: true).Single();
        var ui = h.World.FindAll<UIGamePlay>(includeInactive: true).Single();
        // The page goes back to whatever returnTo holds, so this link is what lets closing it
        // bring the pause menu up again.
        Assert.Same(ui.pausedMenu, page.returnTo);

        ui.pausedMenu!.SetActive(true);
        page.OpenDesktopSettings();
        Assert.False(ui.pausedMenu.ActiveSelf);
        page.ShowDisplay();
        page.FullscreenOn();
        page.VsyncOff();
        // No size is stored yet, so one step lands on 1600x900; it is stored as that text and
        // asked of the window as the pair (1600, 900).
        page.NextWindowSize();
        Assert.Equal("on", h.Prefs.GetString(DesktopSettings.FullscreenKey));
        Assert.Equal("off", h.Prefs.GetString(DesktopSettings.VsyncKey));
        Assert.Equal("1600x900", h.Prefs.GetString(DesktopSettings.WindowSizeKey));
        var display = DisplayControl.Of(h.World);
        // The requested values are compared, not the state of a real window, so the test holds
        // without one.
        Assert.Equal((true, false, (1600, 900)), (display.RequestedFullscreen, display.RequestedVsync, display.RequestedSize));
        Assert.True(page.fullscreenOn!.ActiveSelf);
        Assert.Contains("next start", page.displayNote!.Text, StringComparison.Ordinal);

        page.CloseDesktopSettings();
        Assert.True(ui.pausedMenu.ActiveSelf);
        Assert.False(page.desktopSettings!.ActiveSelf);
    }

    [Fact]
    public void The_driving_hints_wait_for_the_task_to_close_and_show_a_key_rebound_from_the_pause_menu_at_once()
    {
        using var h = new GameHarness();
        GameScenes.Register(h.World.Scenes);
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.ImpossibleTrackMode;
        MySceneManager.levelToLoad = 1;
        h.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        h.Host.Frame();
        var ui = h.World.FindAll<UIGamePlay>(includeInactive: true).Single();
        var hints = h.World.FindAll<DrivingKeyHints>(includeInactive: true).Single();
        var look = hints.Owner.Get<Runtime.UI.UiGroup>()!;

        // The hints wait for the track's task to be read: they do not show over it, however long it is up.
        h.WaitFor("the track's task", () => ui.mission!.ActiveInTree, 120f);
        // Six seconds with the task still open: the hints would have had time to fade in if they
        // ran on a timer alone.
        h.Host.Seconds(6f);
        Assert.Equal(0f, look.alpha);
        h.WaitFor("the drive", () =>
        {
            // The condition also acts: each poll answers whatever panel is up, because the drive
            // does not begin until the panels are closed.
            LevelPanels.AnswerAsAPlayer();
            return ui.IsPlaying && hints.IsActiveAndEnabled;
        }, 120f);
        h.Host.Seconds(5f);
        Assert.True(look.alpha > 0.5f, $"the hints show at {look.alpha} once driving");
        Assert.StartsWith("W/S: gas", hints.keyHints!.Text, StringComparison.Ordinal);

        // Paused, the keys page: the hints under the pause menu change at once.
        ui.Pause();
        var page = h.World.FindAll<DesktopSettings>(includeInactive: true).Single();
        page.OpenDesktopSettings();
        page.ShowKeys();
        // Rebind only starts the wait for a key; the frame lets the page begin listening and the
        // next tap becomes the new key. Entry 0 is the gas key, so "W/S" turns into "I/S".
        page.Rebind(0);
        h.Host.Frame();
        h.Host.Tap(Runtime.Input.Key.I);
        Assert.True(hints.IsActiveAndEnabled);
        Assert.StartsWith("I/S: gas", hints.keyHints.Text, StringComparison.Ordinal);

        // A change while the controls are put away shows when they come back.
        ui.controlsCanvas!.SetActive(false);
        // Entry 8 is the first key of the hand brake, as the binding read back below shows. The
        // controls are inactive here, so the hint text has to be brought up to date when they are
        // switched on again.
        page.Rebind(8);
        h.Host.Frame();
        h.Host.Tap(Runtime.Input.Key.B);
        Assert.Equal(Runtime.Input.Key.B, Runtime.Input.KeyBindings.Of(h.World).Get(Runtime.Input.DriveAction.Handbrake, 0));
        ui.controlsCanvas.SetActive(true);
        Assert.StartsWith("B: hand brake", hints.moreKeyHints!.Text, StringComparison.Ordinal);
    }
}
