using System.Numerics;
using Rickshaw.Content.Audio;
using Rickshaw.Content.Pictures;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>The loading scene: backdrop, progress bar with the two icons, percentage and hint line.</summary>
public sealed class LoadingScene(int[] sceneSequence) : SceneDefinition
{
    public const int LevelsInLevelMap = 15;

    public override string Name => MySceneManager.LoadingSceneName;

    public static readonly string[] Hints =
    [
        "Tip: ease off the throttle before a hairpin; the rickshaw leans less.",
        "Tip: stop close to the waving passengers so they reach their door quickly.",
        "Tip: the horn is polite; the brake is kinder.",
        "Tip: on steep climbs, keep a steady throttle rather than stabbing at it.",
        "Tip: fuel cans on the road keep a challenge run going.",
        "Tip: checkpoints on the stunt tracks put you back where you fell.",
    ];

    /// <summary>The loading screen's pictures and backdrops, drawn off the main thread.</summary>
    public override object? Prepare(IProgress<float> progress)
    {
        var pictures = UiPictures.InGroups(UiPictures.LoadingGroup);
        pictures.Add(UiPictures.Entry("BlurBackdropPassenger"));
        pictures.Add(UiPictures.Entry("BlurBackdropImpossibleTracks"));
        ContentWarmUp.Run(pictures, SceneSounds.Loading, progress);
        return null;
    }

    public override void Build(World w, object? prepared)
    {
        // First: the ad manager must exist when the loading screen asks it for its ads.
        AdsContent.Build(w, new Vector2(0.5f, 0f), new Vector2(0, 60));
        SceneSounds.Build(w, SceneSounds.Loading);
        var canvas = UiKit.Canvas(w, "Loading Canvas");
        var loader = w.Create("LoadingScreenAndSceneLoader").Add<LoadingScreenAndSceneLoader>();
        loader.simluatedSceneSequence = sceneSequence;
        loader.maximumLevelsInLevelMap = LevelsInLevelMap;
        loader.loadingStatements = Hints;
        loader.blurBackground = UiKit.FillPicture(w, "blurBackground", canvas, "BlurBackdropPassenger").Get<UiImage>();
        loader.blurBakcgroundImpossibleTrackSprite = UiPictures.Get("BlurBackdropImpossibleTracks");

        var track = UiKit.Picture(w, "loadingTrack", canvas, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1200, 64), "LoadingBarFrame");
        var bar = UiKit.Picture(w, "loadingBar", track, UiKit.Center, Vector2.Zero, new Vector2(1176, 40), "LoadingBarFill").Get<UiImage>()!;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        bar.FillAmount = 0f;
        loader.loadingBar = bar;

        // Both icons are centred on the same row; the vehicle slides until it touches the passenger.
        var row = w.Create("icons", canvas);
        row.Add<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(1400, 128));
        loader.vehicleIcon = UiKit.Picture(w, "vehicleIcon", row, UiKit.Center, new Vector2(-540, 16), new Vector2(128, 96), "LoadingVehicleIcon").Get<UiImage>();
        loader.passangerIcon = UiKit.Picture(w, "passangerIcon", row, UiKit.Center, new Vector2(600, 0), new Vector2(96, 128), "LoadingPassengerIcon").Get<UiImage>();
        // The percentage and the hint each sit on a solid plate: the blurred backdrop behind them runs from
        // pale sky to dark road, and light text on it would be unreadable in places. The hint's plate goes
        // with it: a load without a hint shows no empty plate.
        loader.loadingPercentage = UiKit.TextOnPlate(w, "loadingPercentage", canvas, new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(220, 70), "0%", 50f, UiKit.Paper, UiKit.Ink);
        loader.loadingMessage = UiKit.TextOnPlate(w, "loadingMessage", canvas, new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(1660, 72), "", 38f, UiKit.Paper, UiKit.Ink);
        loader.loadingMessage.Owner.SetActive(false);
    }
}
