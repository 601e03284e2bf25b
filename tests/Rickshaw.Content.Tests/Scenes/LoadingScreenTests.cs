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
            MySceneManager.totalLevels = 99;
            MySceneManager.goToHomeScenePressed = true;
            UIManager.isInitialLoadingScreen = true;
        });
        using var _ = h;

        Assert.Equal(LoadingScene.LevelsInLevelMap, MySceneManager.totalLevels);
        Assert.False(MySceneManager.goToHomeScenePressed);
        Assert.False(UIManager.isInitialLoadingScreen);
        var stunts = loader.blurBakcgroundImpossibleTrackSprite!;
        Assert.Equal(stuntBackdrop, ReferenceEquals(stunts, loader.blurBackground!.texture));
        Assert.NotNull(loader.blurBackground.texture);
        Assert.True(loader.loadingMessage!.Owner.ActiveInTree);
        Assert.Contains(loader.loadingMessage.Text, LoadingScene.Hints);
    }

    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.09f, 0.1f, "10%")]
    [InlineData(0.3f, 1f / 3f, "34%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(float.NaN, 0f, "0%")]
    public void The_bar_the_label_and_the_vehicle_icon_treat_point_nine_as_complete_and_the_icon_ends_touching_the_passenger(float progress, float share, string label)
    {
        var (h, loader) = ShowLoadingScreen(1);
        using var _ = h;
        var vehicle = loader.vehicleIcon!.Owner;
        Assert.True(h.Ui.TryGetScreenRect(vehicle, out var start));
        Assert.True(h.Ui.TryGetScreenRect(loader.passangerIcon!.Owner, out var passenger));

        loader.ShowProgress(progress);
        h.Host.Frame();

        Assert.Equal(share, loader.loadingBar!.FillAmount, 4);
        Assert.Equal(label, loader.loadingPercentage!.Text);
        Assert.True(h.Ui.TryGetScreenRect(vehicle, out var now));
        var travel = passenger.X - start.Right;
        Assert.Equal(start.X + (share * travel), now.X, 0.5f);
        Assert.Equal(start.Y, now.Y, 0.01f);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(-1)]
    [InlineData(400)]
    public void A_level_the_table_does_not_list_goes_home_without_a_hint_line(int level)
    {
        var (h, loader) = ShowLoadingScreen(level);
        using var _ = h;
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
        var table = Enumerable.Repeat(GameScenes.GameplayIndex, LoadingScene.LevelsInLevelMap + 1).ToArray();
        table[0] = GameScenes.HomeIndex;
        table[4] = entry;
        h.World.Scenes.Register(new HomeScene());
        var loading = h.World.Scenes.Register(new LoadingScene(table));
        h.World.Scenes.Register(new GameplayScene());

        var e = Assert.Throws<SceneBuildException>(() => h.World.Scenes.LoadNow(loading));
        Assert.True(e.Message.Contains($"simluatedSceneSequence[4] is build index {entry}, {problem}", StringComparison.Ordinal), e.Message);
        Assert.Contains("LoadingScreenAndSceneLoader", e.Message);
    }
}
