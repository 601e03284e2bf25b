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
        Assert.Equal(Enumerable.Range(1, 4).Select(i => (first + i) % 3), next);
    }

    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.09f, 0.1f, "10%")]
    [InlineData(0.3f, 1f / 3f, "34%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(float.NaN, 0f, "0%")]
    public void The_bar_and_the_label_treat_point_nine_as_complete(float progress, float share, string label)
    {
        Assert.Equal(share, LoadingScreenAndSceneLoader.ShareOf(progress), 5);
        Assert.Equal(label, LoadingScreenAndSceneLoader.PercentLabel(progress));
    }
}
