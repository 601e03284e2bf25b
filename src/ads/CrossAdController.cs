using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Randomness;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ads;

/// <summary>
/// The cross-promotion picture: starts on a random picture and steps to the next every 3 s of game
/// time; a click opens the page of another of our games.
/// </summary>
public sealed class CrossAdController : Component
{
    public const float StepSeconds = 3f;

    /// <summary>The page the picture opens.</summary>
    public const string CrossAdLink = "https://store.rickshawhills.example/games/kite-bazaar";

    public UiImage? crossAdElement;
    public Texture[] crossAdImages = [];

    private int imageIndex;

    public int ImageIndex => imageIndex;

    protected override void OnCreated()
    {
        if (crossAdImages.Length == 0)
        {
            Log.Warning($"{Owner.Path}: the cross-promotion picture has no pictures to show.");
            return;
        }

        imageIndex = GameRandom.Range(0, crossAdImages.Length);
        ShowPicture();
    }

    protected override void OnEnabled()
    {
        if (crossAdImages.Length > 0)
        {
            StartSequence(Cycle(), nameof(Cycle));
        }
    }

    protected override void OnDisabled() => StopSequence(nameof(Cycle));

    private IEnumerator<Wait> Cycle()
    {
        yield return Wait.EndOfFrame;
        ShowPicture();
        while (true)
        {
            yield return Wait.Seconds(StepSeconds);
            imageIndex = (imageIndex + 1) % crossAdImages.Length;
            ShowPicture();
        }
    }

    public void OpenCrossAdLink() => GameServices.App.OpenUrl(CrossAdLink);

    private void ShowPicture()
    {
        if (crossAdElement != null)
        {
            crossAdElement.texture = crossAdImages[imageIndex];
        }
    }
}
