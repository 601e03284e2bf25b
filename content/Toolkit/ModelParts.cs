using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Toolkit;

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

    /// <summary>Gives an object a box collider.</summary>
    public static BoxCollider Box(SceneObject obj, Vector3 center, Vector3 size, bool trigger = false)
    {
        var box = obj.Add<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Gives an object an upright capsule collider.</summary>
    public static CapsuleCollider Capsule(SceneObject obj, Vector3 center, float radius, float height, bool trigger = false)
    {
        var capsule = obj.Add<CapsuleCollider>();
        capsule.Center = center;
        capsule.Radius = radius;
        capsule.Height = MathF.Max(height, radius * 2f);
        capsule.Direction = 1;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    /// <summary>Gives an object a sphere collider.</summary>
    public static SphereCollider Sphere(SceneObject obj, Vector3 center, float radius, bool trigger = false)
    {
        var sphere = obj.Add<SphereCollider>();
        sphere.Center = center;
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>Gives an object a static mesh collider made of the given triangles.</summary>
    public static MeshCollider StaticMesh(SceneObject obj, CollisionMesh collision)
    {
        var mesh = obj.Add<MeshCollider>();
        mesh.Mesh = collision.AsMesh;
        return mesh;
    }

    /// <summary>Every renderer of a tree, inactive ones included.</summary>
    public static List<MeshRenderer> Parts(SceneObject root) => root.FindAllInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>Triangles drawn by a whole tree.</summary>
    public static int TriangleCount(SceneObject root) => Parts(root).Sum(p => p.Mesh?.TriangleCount ?? 0);

    /// <summary>Puts a whole tree on one layer.</summary>
    public static void SetLayer(SceneObject root, int layer) => root.Walk(o => o.Layer = layer);
}
