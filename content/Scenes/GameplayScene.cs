using System.Numerics;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The gameplay scene. For now it holds the scene manager, the chosen level's road and scenery under its
/// sky, and the player's vehicle at the road's start; the level set-up joins it as it is built.
/// </summary>
public sealed class GameplayScene : SceneDefinition
{
    public const string SceneName = "Gameplay";

    public override string Name => SceneName;

    public override void Build(World w, object? prepared)
    {
        w.Create("MySceneManager").Add<MySceneManager>();
        var stunt = MySceneManager.modeSelected == ModeType.ImpossibleTrackMode;
        var number = Math.Clamp(MySceneManager.levelToLoad, 1, 15);
        var level = LevelScenery.Build(stunt ? LookSet.StuntTrack : LookSet.Passenger, number);
        Sky(w, level.Look);
        var root = w.Spawn(level.Root, Vector3.Zero, Quaternion.Identity);
        var start = root.FindChild(level.VehicleSpawnPoint.Name)!;
        var ui = GameplayScreen.Build(w);
        PlayerVehicleSet.Build(w, start.WorldPosition, start.WorldRotation, ui.controlsCanvas).Spawner.activateWithoutStory = true;
    }

    private static void Sky(World w, LevelLook look)
    {
        var rw = RenderWorld.Of(w);
        rw.Lighting.Sky.Top = look.Sky.Top;
        rw.Lighting.Sky.Horizon = look.Sky.Horizon;
        rw.Lighting.AmbientColor = look.Sky.Ambient;
        var sun = w.Create("Sun");
        sun.LocalRotation = MathX.Euler(look.Sky.SunElevation + 25f, 35f, 0f);
        var light = sun.Add<Light>();
        light.Kind = LightKind.Directional;
        light.Color = look.Sky.Sun;
    }
}
