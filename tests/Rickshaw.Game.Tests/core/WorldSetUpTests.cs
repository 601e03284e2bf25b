/*
 * Checks what a newly built harness promises: static game state back at its starting values, the
 * program's services in place, and a wait that fails with a readable message. The first test
 * changes the statics under one harness, disposes it and opens a second on the same folder.
 */
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Core;

public class WorldSetUpTests
{
    [Fact]
    public void A_second_world_in_one_process_starts_like_a_fresh_program()
    {
        string folder;
        using (var first = new GameHarness())
        {
            folder = first.DataFolder;
            // Each value set here differs from the one asserted below, so a static that is left
            // out of the reset gets caught.
            MySceneManager.levelToLoad = 7;
            MySceneManager.goToHomeScenePressed = true;
            UIManager.isInitialLoadingScreen = false;
            SaveData.instance = new SaveData();
            LoadingMessageNumberGenerator.randomGenerationAllowed = false;
        }

        using var again = new GameHarness(folder);
        Assert.Equal(0, MySceneManager.levelToLoad);
        Assert.False(MySceneManager.goToHomeScenePressed);
        Assert.True(UIManager.isInitialLoadingScreen);
        Assert.Null(SaveData.instance);
        Assert.True(LoadingMessageNumberGenerator.randomGenerationAllowed);

        // The program's services: the game's layer names, the log file, the preferences in the dump.
        Assert.Equal(GameLayers.AiTraffic, PhysicsLayers.IndexOf(GameLayers.AiTrafficName));
        Assert.Equal(GameLayers.PlayerVehicleName, PhysicsLayers.NameOf(GameLayers.PlayerVehicle));
        Log.Info("written by the second run");
        // The harness is still open, so the line must reach the file without waiting for disposal.
        Assert.Contains("written by the second run", File.ReadAllText(Path.Combine(folder, LogFileSink.FileName)), StringComparison.Ordinal);
        Assert.Contains(again.World.FindService<StateDumpContributors>()!.All, c => c.Section == "preferences");
    }

    [Fact]
    public void A_wait_that_never_ends_says_what_it_waited_for_and_where()
    {
        using var h = new GameHarness();
        // The condition is never true, so only the limit can end the wait.
        var failure = Assert.Throws<WaitFailedException>(() => h.WaitFor("the welcome screen", () => false, maxSeconds: 0.5f));
        Assert.Equal("Waited 0.5 s for the welcome screen; it did not happen (the active scene is none).", failure.Message);
    }
}
