/*
 * Runs the real scenes in a headless harness, from first launch to gameplay, and checks that
 * malformed scene data is refused. Start registers the scenes and loads the home scene; the tests
 * then click, wait for a named object or scene, and read preferences, interface and audio. Scene
 * managers are reached through static instance fields that change with the scene, so they are read
 * again after each transition. The later tests must first pass consent and the welcome screen
 * before they can load a level.
 */
using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Content.Tests.Scenes;

public class BootFlowTests
{
    /// <summary>
    /// Passing an earlier harness's data folder simulates a later launch with the same saved data;
    /// null is the first-launch case. The single frame lets the home scene act on that data before
    /// the test looks.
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
    /// The answer rests wholly on FindByName, with null counting as not active. When an object is
    /// renamed, change its name here too, or the negative checks will pass without testing
    /// anything.
    /// </summary>
    private static bool Active(GameHarness h, string name) => h.World.FindByName(name) != null;

    [Fact]
    public void A_first_start_asks_for_consent_then_goes_through_the_loading_screen_to_the_welcome_screen()
    {
        using var h = Start();
        Assert.True(Active(h, "GDPRMain"));
        Assert.False(Active(h, "welcomeImage"));

        // The consent is the first thing a player reads: no start cover hides it (and takes clicks meant
        // for it unseen).
        Assert.False(Active(h, "startingScreenCover"));
        // The default preferences and the save file are checked only after this wait, and before
        // any click, so they must come from the start itself.
        h.Host.Seconds(1.5f);
        Assert.Equal("on", h.Prefs.GetString("sound"));
        Assert.Equal("RunnedAlready", h.Prefs.GetString("RunnedAlready"));
        Assert.Equal("true", h.Prefs.GetString("BoughtVehicle1"));
        Assert.Equal("false", h.Prefs.GetString("BoughtVehicle6"));
        Assert.Equal(HomeScene.StartingGold, h.Prefs.GetInt("playerGold"));
        Assert.True(File.Exists(h.SavePath));

        // The button object carries the name of the UIManager method it triggers, so renaming the
        // method and the scene object must go together.
        Assert.True(h.Ui.TryGetScreenRect(h.World.FindByName(nameof(Game.Ui.UIManager.GiveGeneralConsent))!, out var rect));
        var clicked = h.World.Time.GameTime;
        h.Host.Click(rect.Center);
        Assert.Equal("Taken", h.Prefs.GetString("GeneralConsent"));
        h.Host.Frame();
        Assert.Equal(MySceneManager.LoadingSceneName, h.World.Scenes.ActiveScene!.Name);
        Assert.False(Active(h, "loadingMessage"));

        h.WaitFor("the welcome screen", () => Active(h, "welcomeImage"));
        Assert.Equal(HomeScene.SceneName, h.World.Scenes.ActiveScene!.Name);
        // Measured in game time from the click, so the range does not depend on how fast the test
        // machine runs.
        Assert.InRange(h.World.Time.GameTime - clicked, 3.0, 4.0);
        // The text is a literal, so a change to HomeScene.StartingGold needs this line updated as
        // well.
        Assert.Equal("1,000", h.World.FindByName("goldCounterText")!.Get<Rickshaw.Runtime.UI.UiText>()!.Text);
    }

    [Fact]
    public void A_later_start_bounces_through_the_loading_screen_once_and_keeps_the_players_data()
    {
        string folder;
        using (var first = Start())
        {
            // The folder is kept outside the using block because it is the only link between the
            // two launches; the first harness quits and is disposed before the second one opens
            // it.
            folder = first.DataFolder;
            first.Host.Click(RectOf(first, nameof(Game.Ui.UIManager.GiveGeneralConsent)));
            first.WaitFor("the welcome screen", () => Active(first, "welcomeImage"));
            first.Prefs.SetInt("playerGold", 4321);
            first.Quit();
        }

        using var again = Start(folder);
        // With consent already stored, the first frame leads straight to the loading screen, where
        // a first launch would stop at the consent panel.
        Assert.Equal(MySceneManager.LoadingSceneName, again.World.Scenes.ActiveScene!.Name);
        again.WaitFor("the welcome screen", () => Active(again, "welcomeImage"));
        Assert.Equal(4321, again.Prefs.GetInt("playerGold"));
        Assert.False(Active(again, "GDPRMain"));
        // Five seconds is longer than the 3 to 4 seconds the loading screen takes on a first
        // launch, so a second bounce would have begun by now.
        again.Host.Seconds(5f);
        Assert.Equal(HomeScene.SceneName, again.World.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_level_load_shows_a_hint_and_reaches_the_gameplay_scene_with_a_full_bar()
    {
        using var h = Start();
        h.Host.Click(RectOf(h, nameof(Game.Ui.UIManager.GiveGeneralConsent)));
        h.WaitFor("the welcome screen", () => Active(h, "welcomeImage"));

        // The mode is static state and is set before LoadLevel, so that the load starts with the
        // passenger mode selected.
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.instance!.LoadLevel(3);
        h.Host.Frame();
        var hint = h.World.FindByName("loadingMessage")!.Get<Rickshaw.Runtime.UI.UiText>()!;
        Assert.Contains(hint.Text, LoadingScene.Hints);
        var loader = h.World.FindFirst<LoadingScreenAndSceneLoader>()!;

        // The loading screen's interstitial holds the load until the player closes it.
        var ads = Rickshaw.Platform.Ads.LocalAds.Of(h.World);
        h.WaitFor("the loading screen's interstitial", () => ads.Showing != null, 5f);
        Assert.Null(loader.Loading);
        // The countdown has to run out before Escape is pressed to close the advert; only then can
        // the loader begin, which the next wait confirms.
        h.Host.Seconds(ads.Options.Countdown);
        h.Host.Tap(Rickshaw.Runtime.Input.Key.Escape);
        var bar = loader.loadingBar!;
        var label = loader.loadingPercentage!;
        h.WaitFor("the level's load to start", () => loader.Loading != null, 5f);

        // What the loading screen showed at its last frame, before the level took over.
        var (fill, shown) = (0f, "");
        // The condition also records the bar and label each time it is polled. Once the scene
        // change destroys the bar, IsAlive stops the reading, so the last values seen on the
        // loading screen survive for the checks below.
        h.WaitFor("the gameplay scene", () =>
        {
            if (bar.Owner.IsAlive)
            {
                (fill, shown) = (bar.FillAmount, label.Text);
            }

            return h.World.Scenes.ActiveScene!.Name == GameplayScene.SceneName;
        }, 5f);
        Assert.Equal(1f, fill);
        Assert.Equal("100%", shown);
        Assert.Equal("Level 3", Game.Level.LevelSettingManager.instance!.LevelObject!.Name);
        Assert.NotNull(Game.Vehicles.VehicleSpawnerGamePlay.instance?.activeVehicle);
    }

    [Fact]
    public void Every_scene_has_its_sounds_the_home_music_plays_and_a_button_clicks()
    {
        using var h = Start();
        var audio = Game.Audio.MyAudioManager.instance!;
        // Comparing sequences also checks order, so the sounds must be listed in the scene in the
        // same order as in SceneSounds.
        Assert.Equal(Rickshaw.Content.Audio.SceneSounds.Home, audio.sounds.Select(s => s.name));
        Assert.All(audio.sounds, s => Assert.NotNull(s.clip));
        // Silence before the click shows that the sound heard afterwards comes from the click.
        Assert.False(audio.IsPlaying(Rickshaw.Content.Audio.GameSounds.ButtonClick));
        h.Host.Click(RectOf(h, nameof(Game.Ui.UIManager.GiveGeneralConsent)));
        Assert.True(audio.IsPlaying(Rickshaw.Content.Audio.GameSounds.ButtonClick));

        // The loading screen and the gameplay scene each bring their own manager with their sounds.
        h.Host.Frame();
        Assert.Equal(Rickshaw.Content.Audio.SceneSounds.Loading, Game.Audio.MyAudioManager.instance!.sounds.Select(s => s.name));
        h.WaitFor("the welcome screen", () => Active(h, "welcomeImage"));
        Assert.True(Game.Audio.MyAudioManager.instance!.IsPlaying(Rickshaw.Content.Audio.GameSounds.HomeMusic));
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.instance!.LoadLevel(1);
        // A plain WaitFor would stall here, since the loading screen's interstitial holds the load
        // until it is closed.
        h.WaitPastAds("the gameplay scene", () => h.World.Scenes.ActiveScene!.Name == GameplayScene.SceneName);
        var gameplay = Game.Audio.MyAudioManager.instance!;
        Assert.Equal(Rickshaw.Content.Audio.SceneSounds.Gameplay, gameplay.sounds.Select(s => s.name));
        Assert.All(gameplay.sounds, s => Assert.NotNull(s.clip));
    }

    /// <summary>
    /// Returns the centre of the object's screen rectangle, ready for Click. The assertion makes an
    /// object without a rectangle fail here, not later as a click in the wrong place.
    /// </summary>
    private static System.Numerics.Vector2 RectOf(GameHarness h, string name)
    {
        Assert.True(h.Ui.TryGetScreenRect(h.World.FindByName(name)!, out var rect));
        return rect.Center;
    }
}

/// <summary>
/// Covers scene construction apart from the boot flow: every registered scene must build, and a
/// loading scene with incomplete data must be refused with a message that leads to the mistake.
/// </summary>
public class SceneDataTests
{
    [Fact]
    public void Every_scene_builds_and_none_that_ships_carries_the_store_wiper()
    {
        using var h = new GameHarness();
        GameScenes.Register(h.World.Scenes);
        for (var i = 0; i < h.World.Scenes.Count; i++)
        {
            h.World.Scenes.LoadNow(i);
            // Inactive objects are searched too, so a switched-off PreferenceStoreDeleter is also
            // caught.
            Assert.Empty(h.World.FindAll<PreferenceStoreDeleter>(includeInactive: true));
        }
    }

    /// <summary>
    /// Each row spoils one input: 10 table entries with enough hints, then 16 entries with no
    /// hints. The last value is the field the error must name, spelled exactly as in the code.
    /// </summary>
    [Theory]
    [InlineData(10, 3, "simluatedSceneSequence")]
    [InlineData(16, 0, "loadingStatements")]
    public void A_loading_scene_without_its_table_or_hints_fails_its_build(int entries, int hints, string named)
    {
        using var h = new GameHarness();
        // This is the only scene registered in the harness, so it has index 0. The fields are
        // filled after Add, so the check that rejects them has to run later in the build than the
        // component's creation.
        h.World.Scenes.Register(new DelegateScene("LoadingScreen", w =>
        {
            var loader = w.Create("loader").Add<LoadingScreenAndSceneLoader>();
            loader.simluatedSceneSequence = new int[entries];
            loader.loadingStatements = Enumerable.Repeat("hint", hints).ToArray();
        }));
        var e = Assert.Throws<SceneBuildException>(() => h.World.Scenes.LoadNow(0));
        Assert.Contains(named, e.Message);
        // The message must name the object as well as the field, so that the faulty one can be
        // found in a large scene.
        Assert.Contains("loader", e.Message);
    }
}
