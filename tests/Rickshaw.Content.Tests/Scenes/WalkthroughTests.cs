using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.Ads;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Tests.Scenes;

/// <summary>
/// A player without a mouse, on the keyboard alone (Tab, Enter, Esc) or the gamepad alone (d-pad, A, B):
/// from the consent through the welcome, the garage with a purchase, the settings and their second page,
/// the mode selection and the level map into a level, paused and resumed there, driven to its finish (by
/// the autopilot, through the same controls) and on to the level map with the level's Next button.
/// </summary>
public class WalkthroughTests
{
    /// <summary>Moves the focus ring to a button the way a player would, and presses it.</summary>
    private sealed class Player(GameHarness h, bool gamepad)
    {
        private UiFocus Focus => h.Ui.Focus;

        private string FocusedName => Focus.Focused?.Owner.Name ?? "nothing";

        /// <summary>Presses the button named <paramref name="name"/> (on the panel that has the focus).</summary>
        public void Press(string name)
        {
            CloseAdsLikeAPlayer();
            var target = h.World.FindAll<Button>().Where(b => b.Owner.Name == name && b.IsActiveAndEnabled).ToList();
            Assert.True(target.Count == 1, $"{target.Count} active buttons are named {name}");
            Reach(target[0]);
            if (gamepad)
            {
                Pad(PadButton.A);
            }
            else
            {
                h.Host.Tap(Runtime.Input.Key.Enter);
            }
        }

        public void Back()
        {
            if (gamepad)
            {
                Pad(PadButton.B);
            }
            else
            {
                h.Host.Tap(Runtime.Input.Key.Escape);
            }
        }

        public void Key(Key key) => h.Host.Tap(key);

        /// <summary>Waits for something while closing each full-screen ad once it lets the player (Esc or B).</summary>
        public void WaitFor(string what, Func<bool> condition, float seconds = 30f) =>
            h.WaitFor(what, () =>
            {
                CloseAdsLikeAPlayer();
                return condition();
            }, seconds);

        private void CloseAdsLikeAPlayer()
        {
            var ads = LocalAds.Of(h.World);
            for (var guard = 0; ads.Showing != null && guard < 10; guard++)
            {
                // Past the countdown, so that a rewarded ad pays.
                h.Host.Seconds(6f);
                Back();
            }
        }

        private void Reach(Button target)
        {
            // The ring shows once the keyboard or the gamepad is used.
            for (var step = 0; step < 60 && Focus.Focused != target; step++)
            {
                if (!gamepad)
                {
                    h.Host.Tap(Runtime.Input.Key.Tab);
                    continue;
                }

                var before = Focus.Focused;
                if (before == null || !h.Ui.TryGetScreenRect(before.Owner, out var from) || !h.Ui.TryGetScreenRect(target.Owner, out var to))
                {
                    Pad(PadButton.DpadDown);
                    continue;
                }

                var d = to.Center - from.Center;
                var horizontalFirst = MathF.Abs(d.X) >= MathF.Abs(d.Y);
                PadToward(d, horizontalFirst);
                if (Focus.Focused == before && (horizontalFirst ? d.Y : d.X) != 0f)
                {
                    PadToward(d, !horizontalFirst);
                }

                Assert.True(Focus.Focused != before, $"the d-pad cannot move from {before.Owner.Name} towards {target.Owner.Name}");
            }

            Assert.True(Focus.Focused == target, $"the focus did not reach {target.Owner.Name}; it is on {FocusedName}");
        }

        private void PadToward(Vector2 d, bool horizontal) =>
            Pad(horizontal ? (d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft) : (d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp));

        private void Pad(PadButton button)
        {
            h.World.Input.SetPadButton(button, true);
            h.Host.Frame();
            h.World.Input.SetPadButton(button, false);
            h.Host.Frames(2);
        }
    }

    private static bool Shown(GameHarness h, string name) => h.World.FindByName(name) is { ActiveInTree: true };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_screen_from_the_consent_to_a_level_and_back_works_without_the_mouse(bool gamepad)
    {
        using var h = new GameHarness();
        GameScenes.Register(h.World.Scenes);
        h.World.Scenes.LoadNow(GameScenes.HomeIndex);
        h.Host.Frame();
        var p = new Player(h, gamepad);
        SaveData.instance ??= new SaveData();

        p.Press(nameof(UIManager.GiveGeneralConsent));
        p.WaitFor("the welcome screen", () => Shown(h, "welcomeImage") && h.World.Scenes.ActiveScene!.Name == HomeScene.SceneName);

        // The garage: the second rickshaw, bought with the first run's gold.
        p.Press("play");
        p.WaitFor("the garage", () => Shown(h, "vehicleSelectionButtons"));
        p.Press("nextVehicle");
        p.Press("buy");

        // 1,000 gold is too little for 1,500: a rewarded ad makes up the difference.
        p.WaitFor("the notice that more gold is needed", () => Shown(h, "youNeedMoreWatchVideo"));
        p.Press("youNeedMoreWatchVideo");
        p.WaitFor("the reward", () => Shown(h, nameof(UIManager.RewardOk)), 40f);
        p.Press(nameof(UIManager.RewardOk));
        p.WaitFor("the reward counted in", () => h.Prefs.GetInt("playerGold") == 1500);
        p.Press("buy");
        p.WaitFor("the purchase confirmation", () => Shown(h, "confirmationYes"));
        p.Press("confirmationYes");
        p.WaitFor("the second rickshaw owned", () => h.Prefs.GetString("BoughtVehicle2") == "true");

        // The settings, their second page with a volume and a key of one's own, and back.
        p.WaitFor("the garage again", () => !Shown(h, "confirmationYes") && Shown(h, "gear"));
        p.Press("gear");
        p.WaitFor("the settings", () => Shown(h, "settingsMenu"));
        p.Press(DesktopSettingsPage.OpenButtonName);
        p.WaitFor("the second settings page", () => Shown(h, "desktopSettings"));
        p.Press("musicVolumeDown");
        Assert.Equal(0.9f, AudioMixer.Install(h.World).GroupVolume(AudioGroup.Music), 3);
        p.Press("keysTab");
        p.Press("bindThrottle2");
        p.Key(Key.I);
        Assert.Equal(Key.I, KeyBindings.Of(h.World).Get(DriveAction.Throttle, 1));
        p.Back();
        p.WaitFor("the settings again", () => Shown(h, "settingsMenu") && !Shown(h, "desktopSettings"));
        p.Back();
        p.WaitFor("the garage after the settings", () => !Shown(h, "settingsMenu") && Shown(h, "vehicleSelectionButtons"));

        // The modes, the level map and the first stunt track.
        p.Press("play");
        p.WaitFor("the mode selection", () => Shown(h, "modeSelectionButtons"));
        p.Press("levelMode");
        p.WaitFor("the level map", () => Shown(h, "levelSelectionButtons"));
        p.Press("levels1");
        p.WaitFor("the level", () => h.World.Scenes.ActiveScene?.Name == "Gameplay", 60f);

        // The track's intro and its task, as a player passes them: the task's OK, or the intro skipped.
        var ui = h.World.FindAll<UIGamePlay>().Single();
        for (var guard = 0; !ui.IsPlaying && guard < 40; guard++)
        {
            if (Shown(h, "MissionOk"))
            {
                p.Press("MissionOk");
            }
            else if (Shown(h, "skip"))
            {
                p.Back();
            }

            h.Host.Seconds(0.5f);
        }

        Assert.True(ui.IsPlaying, "the level never reached the road");

        // Paused from the road and back to it; then driven to the finish, and on to the level map.
        if (gamepad)
        {
            h.World.Input.SetPadButton(PadButton.Start, true);
            h.Host.Frame();
            h.World.Input.SetPadButton(PadButton.Start, false);
            h.Host.Frame();
        }
        else
        {
            p.Key(Key.Escape);
        }

        p.WaitFor("the pause menu", () => Shown(h, "pausedMenu") && LocalAds.Of(h.World).Showing == null);
        p.Back();
        p.WaitFor("the road again", () => ui.IsPlaying);
        Platform.VehicleKit.AutopilotSwitch.Of(h.World).On = true;
        p.WaitFor("the level complete", () => Shown(h, nameof(UIGamePlay.Next)) || Shown(h, nameof(UIGamePlay.AreYouEnjoyingCross)), 120f);
        if (Shown(h, nameof(UIGamePlay.AreYouEnjoyingCross)))
        {
            p.Back();
        }

        p.WaitFor("the level-complete buttons", () => Shown(h, nameof(UIGamePlay.Next)) && h.World.FindByName(nameof(UIGamePlay.Next))!.Get<Button>()!.interactable, 30f);
        Platform.VehicleKit.AutopilotSwitch.Of(h.World).On = false;
        p.Press(nameof(UIGamePlay.Next));
        p.WaitFor("the level map after the level", () => h.World.Scenes.ActiveScene?.Name == HomeScene.SceneName && Shown(h, "levelSelectionButtons"), 60f);
        Assert.True(SaveData.instance!.ImpossibleTrackModeLevel >= 2, "the second track is open");
    }
}
