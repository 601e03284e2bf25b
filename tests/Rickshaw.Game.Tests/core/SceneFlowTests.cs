/*
 * Checks the order of loading hints: a random start, then a fixed round.
 */
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Randomness;

namespace Rickshaw.Game.Tests.Core;

public class SceneFlowTests
{
    [Fact]
    public void The_first_hint_is_random_and_later_ones_follow_in_order_wrapping_to_the_first()
    {
        GameStatics.Reset();
        GameRandom.Seed(5);
        var first = LoadingMessageNumberGenerator.GetIndexForLoadingMessage(0, 3);
        Assert.InRange(first, 0, 2);
        var next = Enumerable.Range(0, 4).Select(_ => LoadingMessageNumberGenerator.GetIndexForLoadingMessage(0, 3)).ToArray();
        // With first = 2 the expected run is 0, 1, 2, 0; four picks from three hints force a wrap.
        Assert.Equal(Enumerable.Range(1, 4).Select(i => (first + i) % 3), next);
    }
}
