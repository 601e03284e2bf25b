/*
 * Builds a headless world with physics installed, and lets a test fill it and advance it by hand.
 * Box, Sphere and MeshGround create objects that carry only a collider; passing one to Body adds
 * the rigid body. Grid makes a mesh that MeshGround can turn into terrain. Nothing moves until
 * Steps or Seconds runs frames on the shared host.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.TestSupport;

/// <summary>A headless world with physics and helpers to build small test scenes in code.</summary>
public class PhysicsScene
{
    public PhysicsScene()
    {
        // This switch is static, so it silences console logging for the whole process, not just
        // this scene.
        Runtime.Logging.Log.ConsoleEnabled = false;
        Host = new HeadlessHost();
        // World reads through Host, so the host must be assigned before physics is installed.
        Physics = PhysicsWorld.Install(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics { get; }

    /// <summary>Runs whole physics steps (one 0.02 s frame each).</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Frame(Time.FixedStep);
        }
    }

    /// <summary>
    /// Rounds to the nearest whole step, so 0.5 s runs 25 steps, while 0.005 s is a quarter step
    /// and runs none.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Time.FixedStep));

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var obj = World.Create(name);
        obj.Layer = layer;
        obj.WorldPosition = position;
        var box = obj.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var obj = World.Create(name);
        obj.Layer = layer;
        obj.WorldPosition = position;
        var s = obj.Add<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return obj;
    }

    public static RigidBody Body(SceneObject obj, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = obj.Add<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.AffectedByGravity = gravity;
        return rb;
    }

    /// <summary>A flat square grid of triangles facing up, centred at the origin, at height y.</summary>
    public static Mesh Grid(int cells, float cellSize, float y = 0f, Func<float, float, float>? height = null)
    {
        var mesh = new Mesh("grid");
        // Each side needs one more vertex than cells: 2 cells of size 1 give 3 by 3 vertices,
        // spanning -1 to 1.
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        var half = cells * cellSize / 2f;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var px = (x * cellSize) - half;
                var pz = (z * cellSize) - half;
                // Vertices are stored row by row along Z. The height function receives centred
                // coordinates, and its result is added to y.
                vertices[(z * n) + x] = new Vector3(px, y + (height?.Invoke(px, pz) ?? 0f), pz);
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Adding n moves one row along +Z. With 2 cells per side, the first cell has
                // corners 0, 1, 3, 4 and yields triangles 0, 3, 1 and 1, 3, 4.
                var a = (z * n) + x;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;

                // Front faces up: cross(b - a, c - a) points to +Y.
                indices.AddRange([a, c, b, b, c, d]);
            }
        }

        mesh.Vertices = vertices;
        mesh.Indices = [.. indices];
        mesh.MarkChanged();
        return mesh;
    }

    public SceneObject MeshGround(Mesh mesh, int maxTrianglesPerPiece = 2048)
    {
        var obj = World.Create("ground");
        var mc = obj.Add<MeshCollider>();
        mc.MaxTrianglesPerPiece = maxTrianglesPerPiece;
        mc.Mesh = mesh;
        return obj;
    }
}
