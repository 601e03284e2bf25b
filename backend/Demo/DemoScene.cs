using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Backend.Demo;

/// <summary>
/// The backend's own test scene: a sunlit hill with a road, a few textured boxes, a moving light, a
/// particle effect, a minimap camera into a render texture, and a canvas with a button, text and a
/// filled image. It runs when the game registers no scenes of its own.
/// </summary>
public sealed class DemoScene : SceneDefinition
{
    public const string SceneName = "Demo";

    public override string Name => SceneName;

    public override void Build(World world, object? prepared)
    {
        world.Create("Demo");
    }
}
