using System.Numerics;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Content.Models;

/// <summary>
/// Every model on a lawn in a row, and a level's road beside them, with a camera that steps from
/// one model to the next on N (and back on P): run it with --showcase to look at models and a road together.
/// </summary>
public sealed class ModelShowcaseScene : SceneDefinition
{
    public const string SceneName = "ModelShowcase";

    public override string Name => SceneName;

    /// <summary>
    /// Models and the level's riders stand here for their looks: the game's receivers of their clips'
    /// events (the ride, the story) are not in this scene, so a clip event that calls nothing is only said.
    /// </summary>
    private static void ShownForLooks(SceneObject placed)
    {
        foreach (var animator in placed.FindAllInChildren<AnimationController>(includeInactive: true))
        {
            animator.eventReceiversOptional = true;
        }
    }

    public override void Build(World world, object? prepared)
    {
        var look = LevelLooks.For(LookSet.Passenger, 1);
        var rw = RenderWorld.Of(world);
        rw.Lighting.Sky.Top = look.Sky.Top;
        rw.Lighting.Sky.Horizon = look.Sky.Horizon;
        rw.Lighting.AmbientColor = look.Sky.Ambient;
        var sun = world.Create("Sun");
        sun.LocalRotation = MathX.Euler(look.Sky.SunElevation + 25f, 35f, 0f);
        var light = sun.Add<Light>();
        light.Kind = LightKind.Directional;
        light.Color = look.Sky.Sun;

        var materials = SceneryMaterials.For(look);
        var ground = world.Create("Lawn");
        var g = new MeshBuilder();
        g.Rectangle(Vector3.Zero, new Vector3(200, 0, 0), new Vector3(0, 0, 200), new Vector2(50, 50));
        Model.Show(ground, g.ToMesh("lawn"), new Material("lawn") { MainTexture = look.TextureFor(SceneryMaterial.Ground) });

        var views = new List<(Vector3 Eye, Vector3 Target)>();
        var x = 0f;
        foreach (var entry in ModelCatalogue.All(materials))
        {
            var template = entry.Build();
            var size = Model.Parts(template).Where(p => p.Mesh != null).Select(p => p.Mesh!.Bounds.Size.Length()).DefaultIfEmpty(1f).Max();
            var spacing = MathF.Max(3f, size * 1.3f);
            x += spacing * 0.5f;
            var placed = world.Spawn(template, new Vector3(x, 0, 0), MathX.Euler(0, 210, 0));
            placed.Name = entry.Name;
            ShownForLooks(placed);

            var centre = new Vector3(x, MathF.Min(size * 0.35f, 3f), 0);
            views.Add((centre + (new Vector3(0.55f, 0.35f, -1f) * MathF.Max(2.5f, size * 1.4f)), centre));
            x += spacing * 0.5f;
        }

        var level = LevelScenery.Build(LookSet.Passenger, 1);
        var placedLevel = world.Spawn(level.Root, new Vector3(0, -2f, 120f), Quaternion.Identity);
        ShownForLooks(placedLevel);

        foreach (var d in new[] { 30f, 120f, level.Road.Path.Length * 0.6f })
        {
            var f = level.Road.Path.FrameAt(d);
            var at = f.Position + new Vector3(0, -2f, 120f);
            views.Add((at - (f.Forward * 9f) + new Vector3(0, 3.5f, 0), at + (f.Forward * 10f)));
        }

        // The climb that has every kind of stretch, far to the side: its bridge and tunnel mouth.
        var climb = new HillRoad(RoadLayouts.ShowcaseClimb(), RoadMaterials.For(look));
        var offset = new Vector3(-400f, 0, 0);
        world.Spawn(climb.ToObject("Showcase climb"), offset, Quaternion.Identity);
        var bridge = climb.Path.FrameAt(320f);
        views.Add((bridge.Position + offset + (bridge.Right * 55f) + new Vector3(0, 2f, 0), bridge.Position + offset - new Vector3(0, 6f, 0)));
        var portal = climb.Path.FrameAt(398f);
        views.Add((portal.Position + offset - (portal.Forward * 22f) + (portal.Right * 4f) + new Vector3(0, 5f, 0), portal.Position + offset + (portal.Forward * 8f) + new Vector3(0, 3f, 0)));
        var hairpin = climb.Path.FrameAt(170f);
        views.Add((hairpin.Position + offset + new Vector3(0, 45f, 0) - (hairpin.Forward * 30f), hairpin.Position + offset + (hairpin.Forward * 15f)));

        var cameraObject = world.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.Add<Camera>();
        camera.FarClip = 900f;
        var stepper = cameraObject.Add<ShowcaseCamera>();
        stepper.views = [.. views.Select(v => v.Eye)];
        stepper.targets = [.. views.Select(v => v.Target)];
    }
}

/// <summary>Moves the camera to the next (N) or previous (P) view of the showcase.</summary>
public sealed class ShowcaseCamera : Component
{
    public Vector3[] views = [];

    /// <summary>
    /// Must hold at least as many entries as views, since only the length of views is checked
    /// before indexing.
    /// </summary>
    public Vector3[] targets = [];

    private int index;

    protected override void OnStarted() => Show();

    protected override void OnFrame()
    {
        // With no views the remainder below would divide by zero.
        if (views.Length == 0)
        {
            return;
        }

        if (Input.WasPressed(Key.N))
        {
            index = (index + 1) % views.Length;
            Show();
        }
        else if (Input.WasPressed(Key.P))
        {
            // Adding the length first keeps the dividend from going negative, as C#'s remainder
            // would then be negative too: with 20 views, index 0 gives 19 % 20 = 19, the last
            // view.
            index = (index + views.Length - 1) % views.Length;
            Show();
        }
    }

    private void Show()
    {
        if (views.Length == 0)
        {
            return;
        }

        Owner.WorldPosition = views[index];
        Owner.LookAt(targets[index]);
    }
}
