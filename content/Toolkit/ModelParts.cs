using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Toolkit;

/// <summary>The kinds of collider a model asks for.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    StaticMesh,
}

/// <summary>
/// The collider a model object asks for, as plain data (centre and size in the object's space; a
/// capsule stands along +Y). The physics layer makes the real collider from it.
/// </summary>
public sealed class ColliderShape : Component
{
    public ShapeKind kind = ShapeKind.Box;

    public Vector3 center;

    /// <summary>Box size; for a sphere or capsule, X is the diameter and Y the capsule's full height.</summary>
    public Vector3 size = Vector3.One;

    public bool isTrigger;

    /// <summary>Triangles of a static mesh collider.</summary>
    public CollisionMesh? collision;
}

/// <summary>Names and numbers of the physics layers that models are put on.</summary>
public static class ContentLayers
{
    public const string PlayerVehicleName = "PlayerVehicle";
    public const string AiTrafficName = "AI traffic";
    public const string TrafficPoolerName = "traffic pooler";
    public const string RespawnName = "Respawn";
    public const string BirdsAndAnimalsName = "birds and animals";

    public const int Default = 0;
    public const int PlayerVehicle = 8;
    public const int AiTraffic = 9;
    public const int TrafficPooler = 10;
    public const int Respawn = 11;
    public const int BirdsAndAnimals = 12;

    /// <summary>The layer number of a name above (−1 when unknown).</summary>
    public static int Of(string name) => name switch
    {
        "Default" => Default,
        PlayerVehicleName => PlayerVehicle,
        AiTrafficName => AiTraffic,
        TrafficPoolerName => TrafficPooler,
        RespawnName => Respawn,
        BirdsAndAnimalsName => BirdsAndAnimals,
        _ => -1,
    };
}

/// <summary>Tags that models carry.</summary>
public static class ContentTags
{
    public const string Player = "Player";
    public const string HumanPassengers = "human Passengers";
    public const string Traffic = "traffic";
}

/// <summary>Helpers for putting model trees together.</summary>
public static class Model
{
    /// <summary>A new child object at a local position (and rotation).</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 position = default, Quaternion? rotation = null)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPose: false);
        child.SetLocalPose(position, rotation ?? Quaternion.Identity);
        return child;
    }

    /// <summary>A child object that shows a mesh with a material.</summary>
    public static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position = default, Quaternion? rotation = null)
    {
        var child = Child(parent, name, position, rotation);
        Show(child, mesh, material);
        return child;
    }

    /// <summary>Gives an object a renderer that shows a mesh with a (shared) material.</summary>
    public static MeshRenderer Show(SceneObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>Asks for a box collider on an object.</summary>
    public static ColliderShape Box(SceneObject obj, Vector3 center, Vector3 size, bool trigger = false)
    {
        var shape = obj.Add<ColliderShape>();
        shape.kind = ShapeKind.Box;
        shape.center = center;
        shape.size = size;
        shape.isTrigger = trigger;
        return shape;
    }

    /// <summary>Asks for an upright capsule collider on an object.</summary>
    public static ColliderShape Capsule(SceneObject obj, Vector3 center, float radius, float height, bool trigger = false)
    {
        var shape = obj.Add<ColliderShape>();
        shape.kind = ShapeKind.Capsule;
        shape.center = center;
        shape.size = new Vector3(radius * 2f, height, radius * 2f);
        shape.isTrigger = trigger;
        return shape;
    }

    /// <summary>Asks for a static mesh collider on an object.</summary>
    public static ColliderShape StaticMesh(SceneObject obj, CollisionMesh collision)
    {
        var shape = obj.Add<ColliderShape>();
        shape.kind = ShapeKind.StaticMesh;
        shape.collision = collision;
        return shape;
    }

    /// <summary>Every renderer of a tree, inactive ones included.</summary>
    public static List<MeshRenderer> Parts(SceneObject root) => root.FindAllInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>Triangles drawn by a whole tree.</summary>
    public static int TriangleCount(SceneObject root) => Parts(root).Sum(p => p.Mesh?.TriangleCount ?? 0);

    /// <summary>Puts a whole tree on one layer.</summary>
    public static void SetLayer(SceneObject root, int layer) => root.Walk(o => o.Layer = layer);
}
