/*
 * Starts the home scene over a data folder that an earlier run has filled, and checks that
 * purchases, settings and progress survive and that the screens and shared state behave.
 * FirstStartAndPlay gives the consent, stores the player's choices, quits and returns the folder;
 * Start then opens a second game on it, and WaitForWelcome brings that game to its first usable
 * screen. Tests must wait for the welcome screen before they touch the menu or the save. Save data
 * is held in a static, while preferences and files go through the folder.
 */
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Content.Tests.Scenes;

/// <summary>What the home scene does at a start that is not the first, and when it goes away.</summary>
public class HomeBootTests
{
    /// <summary>
    /// Without a folder this is a first start; with the folder of an earlier run it is a later one.
    /// One frame is run so that the scene's objects have started.
    /// </summary>
    private static GameHarness Start(string? folder = null)
    {
        var h = new GameHarness(folder);
        GameScenes.Register(h.World.Scenes);
        h.World.Scenes.LoadNow(GameScenes.HomeIndex);
        h.Host.Frame();
        return h;
    }

    /// <summary>
    /// Both conditions are needed when coming back from another scene: the image has to exist and
    /// home has to be the active scene.
    /// </summary>
    private static void WaitForWelcome(GameHarness h) =>
        h.WaitPastAds("the welcome screen", () => h.World.FindByName("welcomeImage") != null && h.World.Scenes.ActiveScene!.Name == HomeScene.SceneName);

    /// <summary>A first start through the consent, then the player's own choices; returns the data folder.</summary>
    private static string FirstStartAndPlay()
    {
        using var h = Start();
        // The consent button carries the name of the method it calls, so nameof keeps this search
        // in step with a rename. The click goes through the screen position, as a player's would.
        var consent = h.World.FindByName(nameof(UIManager.GiveGeneralConsent))!;
        Assert.True(h.Ui.TryGetScreenRect(consent, out var rect));
        h.Host.Click(rect.Center);
        WaitForWelcome(h);

        // Bought the third vehicle, drives it, turned the sound off and finished five passenger levels.
        h.Prefs.SetString("BoughtVehicle3", "true");
        // The missing key is a state of its own: a later start that fills in defaults again would
        // bring it back.
        h.Prefs.DeleteKey("BoughtVehicle6");
        h.Prefs.SetInt("CurrentVehicle", 3);
        h.Prefs.SetString("sound", "off");
        h.Prefs.SetString("quality level", "low");
        // The stored number is the next level to play, so five finished levels are saved as 6.
        SaveData.instance!.PassengerModeLevel = 6;
        MySaveLoad.SaveProgress();
        h.Quit();
        // The second game reads this folder after this harness has been disposed, so disposal must
        // leave the folder in place.
        return h.DataFolder;
    }

    [Fact]
    public void The_garage_shows_its_rickshaws_through_the_backdrop_and_leaving_it_brings_the_backdrop_back()
    {
        var folder = FirstStartAndPlay();
        using var h = Start(folder);
        WaitForWelcome(h);
        var menu = h.World.FindAll<UIManager>().Single();
        var backdrop = menu.background!.Get<Rickshaw.Runtime.UI.UiImage>()!;

        menu.ShowGarageScreen();
        h.Host.Frame();
        Assert.True(menu.background.ActiveInTree);
        // The background object stays active and just its image is disabled, which lets the garage
        // camera's picture through without hiding what hangs below the object.
        Assert.False(backdrop.Enabled);
        Assert.True(Game.Vehicles.VehicleSelectionCamera.instance!.Enabled);

        menu.Back();
        h.Host.Frame();
        Assert.True(backdrop.Enabled);
        Assert.False(Game.Vehicles.VehicleSelectionCamera.instance!.Enabled);
    }

    [Fact]
    public void The_mode_selection_and_the_level_map_keep_the_back_and_settings_buttons_and_the_gold_above_their_backdrop()
    {
        var folder = FirstStartAndPlay();
        using var h = Start(folder);
        WaitForWelcome(h);
        var menu = h.World.FindAll<UIManager>().Single();

        // Checks one screen after a frame has laid it out. Sibling order decides what is drawn on
        // top, a lower index being drawn first, but it compares just objects under the same
        // parent; that is why the parent is checked before the indices.
        void Reachable(string screen)
        {
            h.Host.Frame();
            foreach (var button in new[] { menu.back!, menu.gear! })
            {
                Assert.True(h.Ui.IsReachable(button, out var cover), $"on the {screen}, {button.Name} is under {cover?.Path}");
            }

            // The gold sits on the top bar, which is drawn after the backdrop.
            var canvas = menu.topBar!.Parent!;
            Assert.Same(canvas, menu.selectAModeBg!.Parent);
            Assert.True(menu.selectAModeBg.SiblingIndex < menu.topBar.SiblingIndex, $"on the {screen}, the backdrop is drawn over the top bar");
        }

        menu.ShowModeSelectionScreen();
        Reachable("mode selection");
        menu.CheckPassengerMode();
        Reachable("passenger level map");
    }

    [Fact]
    public void A_later_start_writes_no_first_run_state_over_the_players_purchases_settings_or_progress()
    {
        var folder = FirstStartAndPlay();
        using var h = Start(folder);
        WaitForWelcome(h);

        Assert.Equal("true", h.Prefs.GetString("BoughtVehicle1"));
        // This value comes from the first start, which marks vehicles not yet owned as "false";
        // the deleted key below must stay absent and not turn into "false" as well.
        Assert.Equal("false", h.Prefs.GetString("BoughtVehicle2"));
        Assert.Equal("true", h.Prefs.GetString("BoughtVehicle3"));
        Assert.False(h.Prefs.HasKey("BoughtVehicle6"));
        Assert.Equal(3, h.Prefs.GetInt("CurrentVehicle"));
        Assert.Equal("off", h.Prefs.GetString("sound"));
        Assert.Equal("low", h.Prefs.GetString("quality level"));
        Assert.Equal(6, SaveData.instance!.PassengerModeLevel);
    }

    [Fact]
    public void The_save_is_loaded_once_per_process_and_not_again_when_home_comes_back()
    {
        var folder = FirstStartAndPlay();
        using var h = Start(folder);
        WaitForWelcome(h);
        // Kept to compare by reference later: a reload would put another object in its place, even
        // if the numbers agreed.
        var record = SaveData.instance!;
        Assert.Equal(6, record.PassengerModeLevel);

        // Progress of this run lives in memory; a file changed behind the game's back is not read again.
        record.PassengerModeLevel = 7;
        // Memory says 7 and the file says 2, so the number read after the return home tells which
        // of the two was used.
        File.WriteAllText(h.SavePath, "{\"PassengerModeLevel\": 2}");
        MySceneManager.instance!.LoadLevel(1);
        h.WaitPastAds("the gameplay scene", () => h.World.Scenes.ActiveScene!.Name == GameplayScene.SceneName);
        MySceneManager.instance!.LoadHome();
        WaitForWelcome(h);

        Assert.Same(record, SaveData.instance);
        Assert.Equal(7, SaveData.instance!.PassengerModeLevel);
    }

    [Fact]
    public void Leaving_home_silences_the_output_and_puts_the_time_scale_back_to_one()
    {
        var folder = FirstStartAndPlay();
        using var h = Start(folder);
        WaitForWelcome(h);
        // Volume is checked at 1 first, so the 0 after the change of scene is known to come from
        // leaving home.
        Assert.Equal(1f, h.Mixer.Volume);

        // A dialog of the home screens stopped time; the loading screen must not inherit that.
        h.World.Time.TimeScale = 0f;
        MySceneManager.instance!.LoadLevel(2);
        // One frame is enough to carry out the change: the loading scene is active and the home
        // menu is gone.
        h.Host.Frame();

        Assert.Equal(MySceneManager.LoadingSceneName, h.World.Scenes.ActiveScene!.Name);
        Assert.Null(h.World.FindFirst<UIManager>());
        Assert.Equal(0f, h.Mixer.Volume);
        Assert.Equal(1f, h.World.Time.TimeScale);
    }
}
