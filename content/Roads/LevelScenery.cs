using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Toolkit;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Roads;

/// <summary>The built look and ground of one level.</summary>
public sealed record LevelSceneryResult(
    LevelLook Look,
    RoadMaterials RoadMaterials,
    SceneryMaterials SceneryMaterials,
    HillRoad Road,
    SceneObject Root,
    SceneObject VehicleSpawnPoint,
    SceneObject GasCanSpawnPoints,
    Runtime.Rendering.Texture Minimap);

/// <summary>
/// Builds a level's whole ground and dressing as one template: the road and its terrain, trees,
/// houses and shops by the road, lamps and signs, fuel can spawn points, the start point, and for
/// stunt tracks the ramps, gaps, beams, checkpoints and finish.
/// </summary>
public static class LevelScenery
{
    /// <summary>
    /// Builds a level as a template. A gameplay scene passes the materials all its levels share (the level
    /// set-up dresses them per level); without them the level gets materials of its own in its look.
    /// </summary>
    public static LevelSceneryResult Build(LookSet set, int number, RoadMaterials? sharedRoad = null, SceneryMaterials? sharedScenery = null)
    {
        var look = LevelLooks.For(set, number);
        var roadMaterials = sharedRoad ?? RoadMaterials.For(look);
        var scenery = sharedScenery ?? SceneryMaterials.For(look);
        var stunt = set == LookSet.StuntTrack;
        var points = stunt ? RoadLayouts.StuntTrack(number) : RoadLayouts.ForLevel(number);
        var settings = stunt
            ? new HillRoadSettings { Seed = number, BridgeDepth = 30f, TerrainCell = 5f, TerrainMargin = 80f, RunOnBeyondEnd = StuntCourse.Length(number) }
            : new HillRoadSettings { Seed = number };
        var road = new HillRoad(points, roadMaterials, settings);
        var root = new SceneObject((stunt ? "Stunt track " : "Level ") + number);
        road.ToObject("Road").SetParent(root, keepWorldPose: false);

        // The land beyond the terrain, out to the horizon, a little below the lowest ground.
        var lowest = road.Pieces.Where(p => p.Name.StartsWith("Terrain", StringComparison.Ordinal)).Select(p => p.Mesh.Bounds.Min.Y).DefaultIfEmpty(0f).Min();
        var centre = road.Path.FrameAt(road.Path.Length * 0.5f).Position;
        var plain = new MeshBuilder();
        plain.Rectangle(new Vector3(centre.X, lowest - 4f, centre.Z), new Vector3(1500f, 0, 0), new Vector3(0, 0, 1500f), new Vector2(375f, 375f));
        Model.Visual(root, "Grand ground", plain.ToMesh("grand ground"), roadMaterials.GrandGround);

        var dressing = Model.Child(root, "Scenery");
        var path = road.Path;
        var start = path.FrameAt(6f);
        var spawn = Model.Child(root, "Vehicle spawn point", start.Position + (start.Up * 0.3f), MathX.LookRotation(start.Forward));
        var cans = Model.Child(root, "GasCan spawn points");
        var seed = number * 31;
        // Passenger roads are also the challenge run's: their cans stand every 30 m.
        for (var d = 40f; d < path.Length - 20f; d += stunt ? 60f : Levels.PassengerCourse.GasCanSpacing)
        {
            var f = path.FrameAt(d);
            Model.Child(cans, "Spawn " + cans.ChildCount, f.At(f.Width * 0.2f, 0.4f), MathX.LookRotation(f.Forward));
        }

        if (stunt)
        {
            DressStunt(root, road, scenery, number);
        }
        else
        {
            DressVillage(dressing, road, scenery, seed);
            Levels.PassengerCourse.Build(root, dressing, road, scenery, number);
        }

        Levels.LevelPlay.WireLevel(root, stunt, scenery);
        return new LevelSceneryResult(look, roadMaterials, scenery, road, root, spawn, cans, MinimapPicture.Draw(road, look));
    }

    /// <summary>How far the stunt course runs beyond the end of a track's deck (ramp, gap, beam and finish platform).</summary>
    public static float StuntCourseLength(int number) => StuntCourse.Length(number);

    private static void DressVillage(SceneObject dressing, HillRoad road, SceneryMaterials m, int seed)
    {
        var path = road.Path;
        var kinds = Enum.GetValues<TreeKind>();
        // Templates made once per level and shared by every copy placed.
        var trees = kinds.Select(k => Scenery.Tree(k, m, seed)).ToArray();
        var bush = Scenery.Bush(m, seed);
        var rock = Scenery.Rock(m, 1.6f, seed);
        var lamp = Scenery.StreetLamp(m);
        var k = 0;
        for (var d = 15f; d < path.Length - 10f; d += 14f, k++)
        {
            var f = path.FrameAt(d);
            var point = road.PointAt(d);
            if (road.FeatureAt(d) != RoadFeature.Hillside)
            {
                continue;
            }

            var drop = point.Drop == DropSide.Right ? 1f : -1f;
            var h = TerrainBuilder.Hash(seed, k, 5);
            // Trees and bushes down the drop side, beyond the embankment.
            var lateral = drop * ((f.Width * 0.5f) + 8f + (h * 14f));
            Place(dressing, road, h > 0.25f ? trees[k % trees.Length] : bush, f, lateral, k * 47f);
            // Trees above the cut on the hill side, now and then.
            if (h > 0.55f)
            {
                Place(dressing, road, trees[(k + 1) % trees.Length], f, -drop * ((f.Width * 0.5f) + 14f + (h * 10f)), k * 13f);
            }

            if (k % 9 == 4)
            {
                Place(dressing, road, rock, f, -drop * ((f.Width * 0.5f) + 2.4f), k * 29f);
            }

            if (k % 6 == 0)
            {
                Place(dressing, road, lamp, f, drop * ((f.Width * 0.5f) + 0.9f), drop > 0 ? -90f : 90f, relativeYaw: true);
            }
        }

        // A village of houses and shops where the road first levels out, and its sign.
        var village = path.FrameAt(MathF.Min(path.Length * 0.15f, 60f));
        var villageDrop = road.PointAt(village.Distance).Drop == DropSide.Right ? 1f : -1f;
        for (var i = 0; i < 4; i++)
        {
            var f = path.FrameAt(village.Distance + (i * 13f));
            var house = Scenery.House(m, seed + i, shop: i % 2 == 1);
            Place(dressing, road, house, f, villageDrop * ((f.Width * 0.5f) + 10f), villageDrop > 0 ? -90f : 90f, relativeYaw: true, copy: false);
        }

        Place(dressing, road, Scenery.SignPost(m, true, seed), village, villageDrop * ((village.Width * 0.5f) + 1.2f), 180f, relativeYaw: true, copy: false);
    }

    private static void DressStunt(SceneObject root, HillRoad road, SceneryMaterials m, int number)
    {
        var dressing = root.FindChild("Scenery")!;
        var path = road.Path;
        for (var i = 1; i <= 2; i++)
        {
            var f = path.FrameAt(path.Length * i / 3f);
            var arch = Scenery.Arch(m, f.Width + 3f);
            arch.SetParent(dressing, keepWorldPose: false);
            arch.SetLocalPose(f.Position, MathX.LookRotation(new Vector3(f.Forward.X, 0, f.Forward.Z)));
        }

        StuntCourse.Build(root, dressing, road, m, number);
    }

    /// <summary>
    /// Stands a template beside the road at a signed sideways offset, or does nothing if the spot
    /// is too close to a road. With copy false the template itself joins the tree, so it must not
    /// be placed twice.
    /// </summary>
    private static void Place(SceneObject parent, HillRoad road, SceneObject template, PathFrame f, float lateral, float yaw, bool relativeYaw = false, bool copy = true)
    {
        var flatRight = Vector3.Normalize(new Vector3(f.Right.X, 0, f.Right.Z));
        var p = f.Position + (flatRight * lateral);
        // Nothing may stand on another stretch of the road (the legs of a zigzag lie close together).
        var clearance = MathF.Abs(lateral) - (f.Width * 0.5f) - 0.5f;
        // The limit is the offset past the road's edge less half a unit, so the object's own
        // stretch does not rule it out, and is capped at 6. A lamp 0.9 out needs 0.4, while a
        // house 10 out needs 6.
        if (road.DistanceFromRoad(p.X, p.Z) < MathF.Min(clearance, 6f))
        {
            return;
        }

        p.Y = road.GroundHeight(p.X, p.Z);
        // A relative yaw is added to the road's level heading; otherwise the yaw is a plain world
        // turn, which suits trees and rocks.
        var rotation = relativeYaw ? MathX.LookRotation(new Vector3(f.Forward.X, 0, f.Forward.Z)) * MathX.Euler(0, yaw, 0) : MathX.Euler(0, yaw, 0);
        var obj = copy ? Shared(template) : template;
        obj.SetParent(parent, keepWorldPose: false);
        // A position in the road's coordinates is used as a local pose, which is right only while
        // the parent has no offset of its own.
        obj.SetLocalPose(p, rotation);
    }

    /// <summary>A new object tree that shares the template's meshes and materials (its components copied by configuration).</summary>
    private static SceneObject Shared(SceneObject template)
    {
        // The template's own position and rotation are left to the caller, which poses the copy.
        // Only the component types handled below are carried over, so a template using another
        // type needs a loop here as well.
        var copy = new SceneObject(template.Name) { Tag = template.Tag, Layer = template.Layer };
        copy.LocalScale = template.LocalScale;
        foreach (var r in template.GetAll<Runtime.Rendering.MeshRenderer>())
        {
            var made = copy.Add<Runtime.Rendering.MeshRenderer>();
            made.Mesh = r.Mesh;
            made.SharedMaterials = r.SharedMaterials;
            made.BlobShadow = r.BlobShadow;
        }

        foreach (var b in template.GetAll<BoxCollider>())
        {
            Model.Box(copy, b.Center, b.Size, b.IsTrigger);
        }

        foreach (var c in template.GetAll<CapsuleCollider>())
        {
            Model.Capsule(copy, c.Center, c.Radius, c.Height, c.IsTrigger);
        }

        foreach (var m in template.GetAll<MeshCollider>())
        {
            copy.Add<MeshCollider>().Mesh = m.Mesh;
        }

        foreach (var light in template.GetAll<Runtime.Rendering.Light>())
        {
            var made = copy.Add<Runtime.Rendering.Light>();
            made.Kind = light.Kind;
            made.Color = light.Color;
            made.Intensity = light.Intensity;
            made.Range = light.Range;
        }

        foreach (var child in template.Children)
        {
            var c = Shared(child);
            c.SetParent(copy, keepWorldPose: false);
            // Children keep their pose relative to the parent, and the recursion has already set
            // their scale.
            c.SetLocalPose(child.LocalPosition, child.LocalRotation);
            c.SetActive(child.ActiveSelf);
        }

        return copy;
    }
}
