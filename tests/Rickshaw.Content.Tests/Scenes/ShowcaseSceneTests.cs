/*
 * Builds the model showcase scene by itself, with none of the game's scenes registered, and runs
 * one frame; a line logged as an error by then fails the test.
 */
using Rickshaw.Content.Models;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Content.Tests.Scenes;

public class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_builds_with_a_level_whose_riders_have_no_ride_to_receive_their_clip_events()
    {
        using var h = new GameHarness();
        var index = h.World.Scenes.Register(new ModelShowcaseScene());
        h.World.Scenes.LoadNow(index);
        h.Host.Frame();

        Assert.Equal("ModelShowcase", h.World.Scenes.ActiveScene?.Name);
        Assert.DoesNotContain(h.LogLines.Lines, l => l.Level == LogLevel.Error);
    }
}
