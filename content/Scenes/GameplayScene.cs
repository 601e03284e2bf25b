using System.Numerics;
using Rickshaw.Content.Audio;
using Rickshaw.Content.Pictures;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The gameplay scene. For now it holds the scene manager and a titled placeholder level; the level set-up,
/// the vehicle and the road join it as they are built.
/// </summary>
public sealed class GameplayScene : SceneDefinition
{
    public const string SceneName = "Gameplay";

    public override string Name => SceneName;

    /// <summary>The gameplay screen's pictures, drawn off the main thread.</summary>
    public override object? Prepare(IProgress<float> progress)
    {
        ContentWarmUp.Run(UiPictures.InGroups(UiPictures.HudGroup, UiPictures.ControlsGroup, UiPictures.MinimapGroup, UiPictures.GameplayGroup), SceneSounds.Gameplay, progress);
        return null;
    }

    public override void Build(World w, object? prepared)
    {
        w.Create("MySceneManager").Add<MySceneManager>();
        SceneSounds.Build(w, SceneSounds.Gameplay);
        var canvas = UiKit.Canvas(w, "Gameplay Canvas");
        UiKit.Fill(w, "backdrop", canvas, UiKit.Leaf);
        UiKit.Text(w, "levelTitle", canvas, UiKit.Center, Vector2.Zero, new Vector2(1600, 200),
            $"Level {MySceneManager.levelToLoad}", 100f, UiKit.Paper);
        GameplayScreen.Build(w);
    }
}
