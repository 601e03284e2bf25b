using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Physics;

/// <summary>
/// A static triangle mesh (terrain, roads, buildings): always static, even under a rigid body. Every
/// triangle is its own broad-phase entry, so a large mesh is split into pieces of at most
/// <see cref="MaxTrianglesPerPiece"/> neighbouring triangles. Triangles are one-sided for ray casts:
/// front faces (see <see cref="Maths.MathX"/>) face the rays that should hit them.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Configured]
    private Mesh? mesh;

    [Configured]
    private int maxTrianglesPerPiece = 2048;

    /// <summary>The mesh; shared with renderers, read when the collider is switched on or refreshed.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Refresh();
        }
    }

    public int MaxTrianglesPerPiece
    {
        get => maxTrianglesPerPiece;
        set
        {
            maxTrianglesPerPiece = Math.Max(16, value);
            Refresh();
        }
    }

    /// <summary>How many pieces the mesh was split into when it was last built.</summary>
    public int PieceCount { get; private set; }

    /// <summary>Where each piece's triangles begin in the collider's shapes (they follow one another).</summary>
    internal List<int> PieceStarts { get; } = [];

    internal override ColliderShapeKind Kind => ColliderShapeKind.Mesh;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation) =>
        throw new NotSupportedException("A mesh collider is made of triangle pieces.");

    /// <summary>Builds the triangle shapes in the object's local frame (scaled), grouped into pieces.</summary>
    internal void CreateTriangles(Vector3 scale, List<RigidBodyShape> output)
    {
        PieceCount = 0;
        PieceStarts.Clear();
        if (mesh == null || mesh.Indices.Length < 3 || mesh.Vertices.Length < 3)
        {
            Logging.Log.Warning($"{this}: no mesh to collide with.");
            return;
        }

        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var triangles = indices.Length / 3;
        var pieces = (triangles + maxTrianglesPerPiece - 1) / maxTrianglesPerPiece;
        var grid = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(pieces)));
        var bounds = mesh.Bounds;
        if (bounds.Size == Vector3.Zero)
        {
            mesh.RecalculateBounds();
            bounds = mesh.Bounds;
        }

        var size = Vector3.Max(bounds.Size, new Vector3(1e-3f));
        var cells = new List<int>[grid * grid];
        for (var t = 0; t < triangles; t++)
        {
            int a = indices[3 * t], b = indices[(3 * t) + 1], c = indices[(3 * t) + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length)
            {
                continue;
            }

            var centroid = (vertices[a] + vertices[b] + vertices[c]) / 3f;
            var cx = Math.Clamp((int)((centroid.X - bounds.Min.X) / size.X * grid), 0, grid - 1);
            var cz = Math.Clamp((int)((centroid.Z - bounds.Min.Z) / size.Z * grid), 0, grid - 1);
            (cells[(cz * grid) + cx] ??= []).Add(t);
        }

        var skipped = 0;
        foreach (var cell in cells)
        {
            if (cell == null)
            {
                continue;
            }

            for (var start = 0; start < cell.Count; start += maxTrianglesPerPiece)
            {
                var count = Math.Min(maxTrianglesPerPiece, cell.Count - start);
                var tris = new JTriangle[count];
                var kept = 0;
                for (var k = 0; k < count; k++)
                {
                    var t = cell[start + k];
                    var va = vertices[indices[3 * t]] * scale;
                    var vb = vertices[indices[(3 * t) + 1]] * scale;
                    var vc = vertices[indices[(3 * t) + 2]] * scale;
                    if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f)
                    {
                        skipped++;
                        continue;
                    }

                    tris[kept++] = new JTriangle(va.ToJ(), vb.ToJ(), vc.ToJ());
                }

                if (kept == 0)
                {
                    continue;
                }

                PieceStarts.Add(output.Count);
                var triangleMesh = new TriangleMesh(tris.AsSpan(0, kept), true);
                for (var i = 0; i < triangleMesh.Indices.Length; i++)
                {
                    output.Add(new MeshTriangleShape(triangleMesh, i, this));
                }

                PieceCount++;
            }
        }

        if (skipped > 0)
        {
            Logging.Log.Info($"{this}: {skipped} degenerate triangles left out.");
        }
    }
}
