/*
 * Shows the loading scene as the first scene and checks the state it resets, its progress bar, its
 * choice of the next scene and its refusal of a faulty scene table. The bar has two parts: a timed
 * wait of three seconds fills the first three quarters, and the load itself fills the rest through
 * ShowProgress. ShowLoadingScreen sets the static mode and level, loads the scene and runs one
 * frame, so the loader has started when a test gets it. The caller disposes the harness.
 */
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Tests.Scenes;

public class LoadingScreenTests
{
    /// <summary>The game's scenes with the loading scene shown as the first scene, for the level given.</summary>
    private static (GameHarness H, LoadingScreenAndSceneLoader Loader) ShowLoadingScreen(int levelToLoad, ModeType mode = ModeType.PassengerMode, Action? before = null)
    {
        var h = new GameHarness();
        GameScenes.Register(h.World.Scenes);
        // Runs ahead of the load, so a test can plant leftovers of a previous scene; the mode and
        // level are set after it and win over anything it writes.
        before?.Invoke();
        MySceneManager.modeSelected = mode;
        MySceneManager.levelToLoad = levelToLoad;
        h.World.Scenes.LoadNow(GameScenes.LoadingIndex);
        h.Host.Frame();
        return (h, h.World.FindFirst<LoadingScreenAndSceneLoader>()!);
    }

    [Theory]
    [InlineData(ModeType.PassengerMode, false)]
    [InlineData(ModeType.ChallengeMode, false)]
    [InlineData(ModeType.ImpossibleTrackMode, true)]
    public void At_its_start_the_loading_screen_sets_the_shared_state_and_shows_the_backdrop_of_the_mode(ModeType mode, bool stuntBackdrop)
    {
        // What the previous scene left behind must not survive the loading screen.
        var (h, loader) = ShowLoadingScreen(2, mode, () =>
        {
            // Each planted value differs from the one expected below, so a reset that is left out
            // shows up.
            MySceneManager.totalLevels = 99;
            MySceneManager.goToHomeScenePressed = true;
            UIManager.isInitialLoadingScreen = true;
        });
        using var _ = h;

        Assert.Equal(LoadingScene.LevelsInLevelMap, MySceneManager.totalLevels);
        Assert.False(MySceneManager.goToHomeScenePressed);
        Assert.False(UIManager.isInitialLoadingScreen);
        var stunts = loader.blurBakcgroundImpossibleTrackSprite!;
        // Both directions are checked by one comparison: the stunt picture has to be shown in
        // stunt mode and must not be shown in the others.
        Assert.Equal(stuntBackdrop, ReferenceEquals(stunts, loader.blurBackground!.texture));
        Assert.NotNull(loader.blurBackground.texture);
        Assert.True(loader.loadingMessage!.Owner.ActiveInTree);
        Assert.Contains(loader.loadingMessage.Text, LoadingScene.Hints);
    }

    /// <summary>
    /// The share is 0.75 + 0.25 × progress / 0.9, held at 1 from 0.9 upwards. A progress of 0.36 is
    /// 0.4 of the load and gives 0.85; 0.09 gives 0.775, which the label rounds to 78%. A progress
    /// that is not a number counts as none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f, "75%")]
    [InlineData(0.09f, 0.775f, "78%")]
    [InlineData(0.36f, 0.85f, "85%")]
    [InlineData(0.45f, 0.875f, "88%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(float.NaN, 0.75f, "75%")]
    public void The_load_fills_the_last_quarter_of_the_bar_treating_point_nine_as_complete_and_the_icon_ends_touching_the_passenger(float progress, float share, string label)
    {
        var (h, loader) = ShowLoadingScreen(1);
        using var _ = h;
        var vehicle = loader.vehicleIcon!.Owner;
        Assert.True(h.Ui.TryGetScreenRect(loader.passangerIcon!.Owner, out var passenger));
        // The two ends of the icon's way are measured first, at full load and at no load, so the
        // expected position does not depend on screen size. ShowProgress may be called with a
        // lower value than before.
        loader.ShowProgress(0.9f);
        h.Host.Frame();
        Assert.True(h.Ui.TryGetScreenRect(vehicle, out var end));
        Assert.Equal(passenger.X, end.Right, 0.5f);
        loader.ShowProgress(0f);
        h.Host.Frame();
        Assert.True(h.Ui.TryGetScreenRect(vehicle, out var loadStart));

        loader.ShowProgress(progress);
        h.Host.Frame();

        Assert.Equal(share, loader.loadingBar!.FillAmount, 4);
        Assert.Equal(label, loader.loadingPercentage!.Text);
        Assert.True(h.Ui.TryGetScreenRect(vehicle, out var now));
        // Turns the share of the whole bar back into the share of the load: 0.85 becomes (0.85 -
        // 0.75) / 0.25 = 0.4, so the icon must be four tenths of the way between the two measured
        // positions.
        var loadShare = (share - LoadingScreenAndSceneLoader.WaitShareOfBar) / (1f - LoadingScreenAndSceneLoader.WaitShareOfBar);
        Assert.Equal(loadStart.X + (loadShare * (end.X - loadStart.X)), now.X, 0.5f);
        Assert.Equal(loadStart.Y, now.Y, 0.01f);
    }

    [Fact]
    public void Over_the_three_seconds_before_the_load_the_bar_fills_its_first_three_quarters_and_never_goes_back()
    {
        // Level 0 leads to the home scene, which is the scene waited for below.
        var (h, loader) = ShowLoadingScreen(0);
        using var _ = h;
        var bar = loader.loadingBar!;
        Assert.InRange(bar.FillAmount, 0f, 0.02f);

        h.Host.Seconds(1.5f);
        Assert.Null(loader.Loading);
        // Half of the three seconds should give half of 0.75, that is 0.375, with a little room
        // for the length of a frame.
        Assert.InRange(bar.FillAmount, 0.36f, 0.39f);
        Assert.Equal(LoadingScreenAndSceneLoader.PercentLabel(bar.FillAmount), loader.loadingPercentage!.Text);

        var last = bar.FillAmount;
        var fills = new List<float>();
        h.WaitFor("the home scene", () =>
        {
            // The bar goes away with the loading scene, and the condition is still polled after
            // that, so it is read just while it is alive.
            if (bar.Owner.IsAlive)
            {
                fills.Add(bar.FillAmount);
            }

            return h.World.Scenes.ActiveScene!.Name == HomeScene.SceneName;
        }, 6f);
        // Pairs each fill with the one after it; equal neighbours are allowed, a drop is not.
        Assert.All(fills.Zip(fills.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"the bar went back from {pair.First} to {pair.Second}"));
        Assert.True(fills[0] >= last);
        // Proves that the samples reach into the load's own quarter, without which the check above
        // would cover the wait alone.
        Assert.Contains(fills, f => f >= LoadingScreenAndSceneLoader.WaitShareOfBar);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(-1)]
    [InlineData(400)]
    public void A_level_the_table_does_not_list_goes_home_without_a_hint_line(int level)
    {
        var (h, loader) = ShowLoadingScreen(level);
        using var _ = h;
        // The choice is made at the start of the screen, so the error is already in the log after
        // the first frame, well before the wait is over.
        Assert.True(h.LogLines.Contains(LogLevel.Error, $"No scene is listed for level {level}; going home instead."));
        Assert.False(loader.loadingMessage!.Owner.ActiveInTree);

        h.WaitFor("the home scene", () => h.World.Scenes.ActiveScene!.Name == HomeScene.SceneName, 6f);
        Assert.NotNull(h.World.FindFirst<UIManager>());
    }

    [Theory]
    [InlineData(7, "which names no registered scene")]
    [InlineData(GameScenes.LoadingIndex, "the loading scene itself")]
    public void A_table_entry_that_names_no_other_scene_fails_the_build(int entry, string problem)
    {
        using var h = new GameHarness();
        // The index into the table is the level number, with home at 0, hence one entry more than
        // there are levels. All entries are valid until the one at 4 is replaced, so that entry
        // alone can cause the failure.
        var table = Enumerable.Repeat(GameScenes.GameplayIndex, LoadingScene.LevelsInLevelMap + 1).ToArray();
        table[0] = GameScenes.HomeIndex;
        table[4] = entry;
        // Build indices follow the order of registration, which has to match the GameScenes
        // constants used in the table: home, loading, gameplay. With three scenes registered, 7
        // names none of them.
        h.World.Scenes.Register(new HomeScene());
        var loading = h.World.Scenes.Register(new LoadingScene(table));
        h.World.Scenes.Register(new GameplayScene());

        // The table is checked while the scene is being built, so the mistake surfaces at the load
        // and not when a player picks level 4.
        var e = Assert.Throws<SceneBuildException>(() => h.World.Scenes.LoadNow(loading));
        Assert.True(e.Message.Contains($"simluatedSceneSequence[4] is build index {entry}, {problem}", StringComparison.Ordinal), e.Message);
        Assert.Contains("LoadingScreenAndSceneLoader", e.Message);
    }
}
