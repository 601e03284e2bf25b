using Rickshaw.Content.Models;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Viewer;

/// <summary>
/// The model viewer's one scene: the turntable stage, an orbiting camera, the <see cref="ModelViewer"/>
/// with every model of the catalogue and the given sounds, and its panel. Starts on the model at
/// <paramref name="startModel"/> (0: the first).
/// </summary>
public sealed class ViewerScene(IReadOnlyList<ModelEntry> models, IReadOnlyList<ViewerSound> sounds, int startModel = 0) : SceneDefinition
{
    public const string SceneName = "Model Viewer";

    public override string Name => SceneName;

    /// <summary>
    /// The program's viewer: every catalogue model and the game's sounds, starting on the model named
    /// <paramref name="startModel"/> (the first when null). Null, with the reason in
    /// <paramref name="error"/>, when no model has that name.
    /// </summary>
    public static ViewerScene? ForProgram(string? startModel, out string? error)
    {
        var models = ModelCatalogue.All();
        var start = 0;
        error = null;
        if (startModel != null && (start = FindModel(models, startModel, out error)) < 0)
        {
            return null;
        }

        return new ViewerScene(models, ViewerSounds.Game(), start);
    }

    /// <summary>
    /// The catalogue position of a model by name (exact first, then ignoring case), or -1 with the
    /// reason in <paramref name="error"/>.
    /// </summary>
    public static int FindModel(IReadOnlyList<ModelEntry> models, string name, out string? error)
    {
        error = null;
        for (var pass = 0; pass < 2; pass++)
        {
            var comparison = pass == 0 ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
            for (var i = 0; i < models.Count; i++)
            {
                if (string.Equals(models[i].Name, name, comparison))
                {
                    return i;
                }
            }
        }

        error = $"no model is named '{name}'. Models: {string.Join(", ", models.Select(m => m.Name))}.";
        return -1;
    }

    public override void Build(World world, object? prepared)
    {
        UiSystem.Install(world);
        ViewerStage.Build(world);

        var cameraObj = world.Create("MainCamera");
        cameraObj.Tag = Camera.MainCameraTag;
        var camera = cameraObj.Add<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.05f;
        camera.FarClip = 400f;
        var orbit = cameraObj.Add<OrbitCamera>();

        var viewer = world.Create("ModelViewer").Add<ModelViewer>();
        viewer.orbit = orbit;
        ViewerPanel.Build(world, viewer, orbit);
        viewer.Setup(models, sounds, startModel);
    }
}
