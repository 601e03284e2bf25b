using Rickshaw.Content.Scenes;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Content;

/// <summary>The game's scenes in build order: the home scene (0), "LoadingScreen" (1) and the gameplay scene (2).</summary>
public static class GameScenes
{
    public const int HomeIndex = 0;
    public const int LoadingIndex = 1;
    public const int GameplayIndex = 2;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(new HomeScene());

        // Level 0 is home; every level of every mode plays in the gameplay scene.
        var sequence = new int[LoadingScene.LevelsInLevelMap + 1];
        for (var i = 1; i < sequence.Length; i++)
        {
            sequence[i] = GameplayIndex;
        }

        scenes.Register(new LoadingScene(sequence));
        scenes.Register(new GameplayScene());
    }
}
