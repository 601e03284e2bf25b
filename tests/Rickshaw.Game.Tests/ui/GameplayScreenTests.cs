/*
 * Checks the screen shown during a level: how play pauses, ends, is revived, pays out and hands
 * over to another scene. A ScreenFixture, disposed after use, supplies the screen with its clock,
 * audio, car body and preferences. Tests press keys or call the screen's methods, run some frames
 * where needed, then read the open panels, stored preferences, log and time scale, which is 0
 * while play is frozen. SaveData.instance and the MySceneManager fields are static, so a value set
 * by one call remains until something replaces it.
 */
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.Analytics;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Tests.Ui;

public class GameplayScreenTests
{
    /// <summary>
    /// The prompt comes when the count including this completion is a multiple of 4: 3 + 1 = 4 and
    /// 7 + 1 = 8 ask, 4 + 1 = 5 does not. A stored DontAskAgain turns the fourth into an ordinary
    /// completion.
    /// </summary>
    [Theory]
    [InlineData(0, "", false)]
    [InlineData(2, "", false)]
    [InlineData(3, "", true)]
    [InlineData(4, "", false)]
    [InlineData(7, "", true)]
    [InlineData(3, "DontAskAgain", false)]
    public void Every_fourth_completion_asks_for_a_rating_instead_of_an_interstitial_until_the_player_declines(int counterBefore, string rateUs, bool prompt)
    {
        using var f = new ScreenFixture(prefs: h =>
        {
            h.Prefs.SetInt(PreferenceKeys.LevelCompleteCounter, counterBefore);
            h.Prefs.SetInt(PreferenceKeys.LevelFailedCounter, 5);
            // An empty argument leaves the key unset, the state of a player who has not answered
            // yet.
            if (rateUs.Length > 0)
            {
                h.Prefs.SetString(PreferenceKeys.RateUsStatus, rateUs);
            }
        });
        f.Complete();
        Assert.Equal(prompt, ScreenFixture.Open(f.Ui.areYouEnjoyingPopup));
        Assert.Equal(!prompt, ScreenFixture.Open(f.Ui.levelComplete));
        // Asking restarts both counters, so the next prompt is four completions away again.
        // Otherwise this one goes up by 1 and the failure count of 5 is left alone.
        Assert.Equal(prompt ? 0 : counterBefore + 1, f.H.Prefs.GetInt(PreferenceKeys.LevelCompleteCounter));
        Assert.Equal(prompt ? 0 : 5, f.H.Prefs.GetInt(PreferenceKeys.LevelFailedCounter));
        Assert.Equal(prompt ? 0 : 1, f.H.LogLines.Count(LogLevel.Info, "Interstitial ad asked for"));
        Assert.Equal(0f, f.H.World.Time.TimeScale);

        if (prompt)
        {
            f.Ui.DontAskAgain();
            Assert.True(ScreenFixture.Open(f.Ui.levelComplete));
            Assert.Equal("DontAskAgain", f.H.Prefs.GetString(PreferenceKeys.RateUsStatus));
            Assert.Contains(AnalyticsLog.Of(f.H.World).Events, e => e.Kind == AnalyticsKind.Custom && e.Name == "rating_screen_dont_ask_again_v" + f.Version);
        }
    }

    /// <summary>
    /// Completing the highest unlocked level opens one more, 3 to 4, while replaying level 2 leaves
    /// it at 3. Passenger progress stops at 15, and a challenge completion raises no progress.
    /// </summary>
    [Theory]
    [InlineData(ModeType.PassengerMode, 3, 3, 4)]
    [InlineData(ModeType.PassengerMode, 2, 3, 3)]
    [InlineData(ModeType.PassengerMode, 15, 15, 15)]
    [InlineData(ModeType.ImpossibleTrackMode, 5, 5, 6)]
    [InlineData(ModeType.ChallengeMode, 1, 1, 1)]
    public void A_completion_pays_its_gold_unlocks_only_past_the_highest_level_and_always_saves(ModeType mode, int level, int unlocked, int unlockedAfter)
    {
        using var f = new ScreenFixture(mode, level, prefs: h =>
        {
            h.Prefs.SetInt(PreferenceKeys.PlayerGold, 1000);
            SaveData.instance!.PassengerModeLevel = SaveData.instance.ImpossibleTrackModeLevel = unlocked;
        });
        f.Complete();

        var reward = f.Ui.RewardGained;
        Assert.InRange(reward, 100, 199);
        Assert.Equal(1000 + reward, f.H.Prefs.GetInt(PreferenceKeys.PlayerGold));
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Ui.rewardValue!.Text);
        var save = SaveData.instance!;
        // Challenge mode falls to the passenger value here, to show that it was left unchanged.
        Assert.Equal(unlockedAfter, mode == ModeType.ImpossibleTrackMode ? save.ImpossibleTrackModeLevel : save.PassengerModeLevel);
        Assert.True(File.Exists(f.H.SavePath));

        // The events' names count the progress before this completion's unlock; the level played goes with them.
        var expected = mode switch
        {
            ModeType.PassengerMode => "level_passenger_mode_" + unlocked + "_v" + f.Version,
            ModeType.ImpossibleTrackMode => "level_impossible_track_mode_" + unlocked + "_v" + f.Version,
            _ => "level_challenge_mode_v" + f.Version,
        };
        // Replaying level 2 with 3 unlocked gives a name with 3 before the version, and 2 as the
        // event's level. Both events must carry the same name, start first, and no others may
        // appear.
        var events = AnalyticsLog.Of(f.H.World).Events;
        Assert.Equal([(AnalyticsKind.LevelStart, expected, level), (AnalyticsKind.LevelComplete, expected, level)], events.Select(e => (e.Kind, e.Name, e.Level)));
    }

    [Fact]
    public void The_level_ends_once_a_second_completion_pays_nothing_and_a_failure_after_it_is_ignored()
    {
        using var f = new ScreenFixture(prefs: h => h.Prefs.SetInt(PreferenceKeys.PlayerGold, 0));
        f.Complete();
        var gold = f.H.Prefs.GetInt(PreferenceKeys.PlayerGold);
        // Both late calls arrive with the level already over, and must neither change the gold or
        // the counter nor open the failure screen.
        f.Ui.LevelComplete();
        f.Ui.LevelFailed();
        f.Frames(3);
        Assert.Equal(gold, f.H.Prefs.GetInt(PreferenceKeys.PlayerGold));
        Assert.Equal(1, f.H.Prefs.GetInt(PreferenceKeys.LevelCompleteCounter));
        Assert.False(f.Ui.levelHasFailed);
        Assert.False(ScreenFixture.Open(f.Ui.levelFailed));

        // A reward with no failure pending revives nothing.
        GameplayAds.GiveReward();
        Assert.True(ScreenFixture.Open(f.Ui.levelComplete));
        Assert.Equal(0f, f.H.World.Time.TimeScale);
    }

    [Fact]
    public void The_passenger_completion_waits_for_the_passengers_to_get_out_with_the_game_running()
    {
        using var f = new ScreenFixture();
        // LevelComplete() is called alone here, which makes the wait for
        // exitingAnimationsCompleted visible. The clock stops meanwhile, but the time scale stays
        // at 1, because animations that run on game time could not finish at 0.
        f.Ui.LevelComplete();
        f.Seconds(1f);
        Assert.Equal(1f, f.H.World.Time.TimeScale);
        Assert.False(ScreenFixture.Open(f.Ui.levelComplete));
        Assert.False(f.Clock.IsRunning);

        f.Ui.exitingAnimationsCompleted = true;
        f.Frames(2);
        Assert.True(ScreenFixture.Open(f.Ui.levelComplete));
        Assert.True(f.Audio.IsPlaying(ScreenFixture.Success));
        Assert.Equal(0f, f.H.Mixer.Volume);
    }

    [Fact]
    public void Time_over_fails_the_level_and_a_rewarded_ad_revives_it_with_two_more_minutes()
    {
        using var f = new ScreenFixture();
        Assert.Equal("04:59", f.Clock.timer!.Text);
        // The clock starts with 299 s left: 298.5 s is just short of the end, and one second more
        // goes past it.
        f.H.Host.Seconds(298.5f, 0.25f);
        Assert.False(f.Ui.levelHasFailed);
        f.H.Host.Seconds(1f, 0.25f);
        Assert.True(f.Ui.levelHasFailed);
        Assert.Equal("00:00", f.Clock.timer.Text);
        Assert.True(ScreenFixture.Open(f.Ui.timeOver));
        Assert.True(ScreenFixture.Open(f.Ui.levelFailed));
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(0f, f.H.World.Time.TimeScale);
        Assert.True(f.Audio.IsPlaying(ScreenFixture.Failure));

        // A second failure only leaves its caller's banner; the screen stays as it is.
        f.Ui.youCrashed!.SetActive(true);
        f.Ui.LevelFailed();
        Assert.True(ScreenFixture.Open(f.Ui.levelFailed));

        f.H.Host.Input.SetKey(Key.W, true);
        f.Ui.Continue();
        f.Frames(3);
        Assert.False(f.Ui.levelHasFailed);
        Assert.False(ScreenFixture.Open(f.Ui.levelFailed));
        Assert.False(ScreenFixture.Open(f.Ui.timeOver));
        Assert.False(ScreenFixture.Open(f.Ui.youCrashed));
        Assert.Equal("01:59", f.Clock.timer.Text);
        Assert.Equal(1f, f.H.World.Time.TimeScale);
        // Game time is running again, and the body must be free to move within 0.2 s of it.
        f.Seconds(0.2f);
        Assert.False(f.Body.IsKinematic);

        // The throttle held through the ad drives only once pressed again.
        Assert.False(f.H.Host.Input.IsDown(Key.W));
        f.H.Host.Input.SetKey(Key.W, false);
        f.Frames(1);
        f.H.Host.Input.SetKey(Key.W, true);
        f.Frames(1);
        Assert.True(f.H.Host.Input.IsDown(Key.W));
    }

    [Fact]
    public void Esc_pauses_only_while_playing_and_resumes_from_the_pause_menu_with_sound_and_music_back()
    {
        using var f = new ScreenFixture();
        f.Ui.CheckMusicValidityAtStart();
        f.Seconds(1f);
        Assert.Equal(1f, f.H.Mixer.Volume);
        f.H.Host.Tap(Key.Escape);
        Assert.True(ScreenFixture.Open(f.Ui.pausedMenu));
        Assert.Equal(0f, f.H.World.Time.TimeScale);
        Assert.Equal(0f, f.H.Mixer.Volume);

        // Sound switched on in the pause menu is only recorded while the game is frozen.
        f.Ui.TurnSoundON();
        Assert.Equal(0f, f.H.Mixer.Volume);

        // P closes the menu that Escape opened, so either key can undo the other's pause, and the
        // volume muted by the pause comes back.
        f.H.Host.Tap(Key.P);
        f.Frames(1);
        Assert.False(ScreenFixture.Open(f.Ui.pausedMenu));
        Assert.Equal(1f, f.H.World.Time.TimeScale);
        Assert.Equal(1f, f.H.Mixer.Volume);

        f.H.Host.Input.SetPadButton(PadButton.Start, true);
        f.Frames(1);
        Assert.True(ScreenFixture.Open(f.Ui.pausedMenu));
    }

    [Fact]
    public void Pause_keys_do_nothing_on_the_level_end_screens_and_focus_loss_pauses_only_while_playing()
    {
        using var f = new ScreenFixture();
        f.H.Host.Input.WindowFocused = false;
        f.Frames(1);
        Assert.True(ScreenFixture.Open(f.Ui.pausedMenu));
        // Focus is back before play resumes, so the loss on the failure screen below is a real
        // change from focused to unfocused.
        f.H.Host.Input.WindowFocused = true;
        f.Ui.Resume();
        f.Frames(2);

        f.Ui.LevelFailed();
        // The failure screen already holds the time scale at 0, so the pause menu must stay shut
        // and that 0 must come through untouched.
        f.H.Host.Tap(Key.Escape);
        f.H.Host.Tap(Key.P);
        f.H.Host.Input.WindowFocused = false;
        f.Frames(2);
        Assert.False(ScreenFixture.Open(f.Ui.pausedMenu));
        Assert.True(ScreenFixture.Open(f.Ui.levelFailed));
        Assert.Equal(0f, f.H.World.Time.TimeScale);
    }

    [Fact]
    public void Resuming_after_the_ad_setting_changed_shows_the_restart_notice_first()
    {
        using var f = new ScreenFixture();
        f.Ui.Pause();
        // Removing and granting again within one pause ends where it began, so resuming shows no
        // notice: what counts is the setting at resume, not the number of changes.
        f.Ui.RemovePersonalizedConsentSettings();
        f.Ui.GrantPersonalizedConsentSettings();
        f.Ui.Resume();
        f.Frames(2);
        Assert.False(ScreenFixture.Open(f.Ui.restartPopup));
        Assert.Equal(1f, f.H.World.Time.TimeScale);

        f.Ui.Pause();
        f.Ui.RemovePersonalizedConsentSettings();
        f.Ui.Resume();
        f.Frames(2);
        // The notice takes the place of the pause menu and keeps the game frozen; play goes on
        // after ResetPopupOK().
        Assert.True(ScreenFixture.Open(f.Ui.restartPopup));
        Assert.False(ScreenFixture.Open(f.Ui.pausedMenu));
        Assert.Equal(0f, f.H.World.Time.TimeScale);
        f.Ui.ResetPopupOK();
        f.Frames(2);
        Assert.False(ScreenFixture.Open(f.Ui.restartPopup));
        Assert.Equal(1f, f.H.World.Time.TimeScale);
        Assert.Equal("Removed", f.H.Prefs.GetString(PreferenceKeys.PersonalizedConsent));
    }

    [Theory]
    [InlineData(ModeType.PassengerMode, 4, "PASSENGER MODE", "LEVEL 4", true)]
    [InlineData(ModeType.ImpossibleTrackMode, 12, "IMPOSSIBLE TRACKS MODE", "LEVEL 12", true)]
    [InlineData(ModeType.ChallengeMode, 1, "CHALLENGE MODE", "", false)]
    public void The_banner_shows_the_mode_and_level_once_driving_starts(ModeType mode, int level, string modeLine, string levelLine, bool levelShown)
    {
        // With the controls hidden, five seconds pass without the banner appearing or the clock
        // counting. Showing controlsCanvas is what brings the banner.
        using var f = new ScreenFixture(mode, level, driving: false);
        f.Seconds(5f);
        Assert.False(ScreenFixture.Open(f.Ui.levelInfoParent));
        Assert.Equal(0, f.Clock.totalSecond);

        f.Ui.controlsCanvas!.SetActive(true);
        f.Seconds(2f);
        Assert.True(ScreenFixture.Open(f.Ui.levelInfoParent));
        Assert.Equal(modeLine, f.Ui.modeTypeText!.Text);
        Assert.Equal(levelShown, f.Ui.levelNumberText!.Owner.ActiveSelf);
        if (levelShown)
        {
            Assert.Equal(levelLine, f.Ui.levelNumberText.Text);
        }

        f.Seconds(2.6f);
        Assert.False(ScreenFixture.Open(f.Ui.levelInfoParent));
    }

    /// <summary>
    /// A spawner is kept when its index divides evenly by the factor: 2 keeps 0, 2 and 4, and 3
    /// keeps 0 and 3. A factor of 0 logs a warning and keeps all five, as 1 would.
    /// </summary>
    [Theory]
    [InlineData("high", 2, new[] { true, false, true, false, true })]
    [InlineData("high", 0, new[] { true, true, true, true, true })]
    [InlineData("low", 3, new[] { true, false, false, true, false })]
    public void Quality_thins_the_traffic_spawners_and_low_quality_hides_the_animals(string quality, int factor, bool[] kept)
    {
        using var f = new ScreenFixture(prefs: h => h.Prefs.SetString(PreferenceKeys.QualityLevel, quality));
        // Both factors get the case's value, so a row holds for whichever quality it names.
        f.Ui.highQualityTrafficReductionFactor = factor;
        f.Ui.lowQualityTrafficReductionFactor = factor;
        f.Ui.animals!.SetActive(true);
        if (quality == "low")
        {
            f.Ui.SetQualityToLow();
        }
        else
        {
            f.Ui.SetQualityToHigh();
        }

        Assert.Equal(kept, f.Ui.trafficSpawnerObjects!.Children.Select(c => c.ActiveSelf));
        Assert.Equal(quality != "low", f.Ui.animals.ActiveSelf);
        Assert.Equal(factor < 1, f.H.LogLines.Contains(LogLevel.Warning, "reduction factor is at least 1"));
    }

    [Fact]
    public void Retry_next_and_garage_leave_through_the_loading_screen_without_its_interstitial()
    {
        using var f = new ScreenFixture(level: 3);
        f.Ui.Garage();
        Assert.True(MySceneManager.goToHomeScenePressed);
        Assert.Equal(0, MySceneManager.levelToLoad);
        Assert.Equal("true", f.H.Prefs.GetString(PreferenceKeys.GoToGarage));

        // The static fields still hold what Garage() left, so they are set afresh; otherwise the
        // flag check would pass without Retry() having done anything.
        MySceneManager.levelToLoad = 3;
        MySceneManager.goToHomeScenePressed = false;
        f.Ui.Retry();
        // The flag is set although level 3 is to be loaded again, so it does not by itself mean
        // that the home scene comes next.
        Assert.True(MySceneManager.goToHomeScenePressed);
        Assert.Equal(3, MySceneManager.levelToLoad);

        f.Ui.Next();
        // Next() must replace the 3 set above with 0, and the level map preference records where
        // to go from there.
        Assert.Equal(0, MySceneManager.levelToLoad);
        Assert.Equal("true", f.H.Prefs.GetString(PreferenceKeys.GoToLevelMap));
    }
}
