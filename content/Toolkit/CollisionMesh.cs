using System.Numerics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Toolkit;

/// <summary>
/// Triangles of a solid surface (positions and indices only), as a static mesh collider takes them.
/// Kept beside the visual mesh so that what is drawn and what is hit are made from the same numbers.
/// </summary>
public sealed class CollisionMesh(string name, Vector3[] vertices, int[] indices)
{
    public string Name { get; } = name;

    public Vector3[] Vertices { get; } = vertices;

    public int[] Indices { get; } = indices;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The triangles as a (positions-only) mesh, as a mesh collider takes them; made once.</summary>
    public Mesh AsMesh
    {
        get
        {
            if (asMesh == null)
            {
                var mesh = new Mesh(Name) { Vertices = Vertices, Indices = Indices };
                mesh.MarkChanged();
                Interlocked.CompareExchange(ref asMesh, mesh, null);
            }

            return asMesh!;
        }
    }

    private Mesh? asMesh;

    /// <summary>A collision mesh with the same triangles as a visual mesh.</summary>
    public static CollisionMesh FromMesh(Mesh mesh) => new(mesh.Name + " collision", [.. mesh.Vertices], [.. mesh.Indices]);

    /// <summary>Several collision meshes joined into one.</summary>
    public static CollisionMesh Combine(string name, IEnumerable<CollisionMesh> parts)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var part in parts)
        {
            var start = vertices.Count;
            vertices.AddRange(part.Vertices);
            indices.AddRange(part.Indices.Select(i => i + start));
        }

        return new CollisionMesh(name, [.. vertices], [.. indices]);
    }

    /// <summary>
    /// The nearest hit of a ray with either face of any triangle, at most <paramref name="maxDistance"/>
    /// along the (normalised) direction; false when nothing is hit. Only the triangles whose ground
    /// plan overlaps the ray's are tested (a grid over x and z is made on first use).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        direction = Vector3.Normalize(direction);
        distance = float.PositiveInfinity;
        var grid = Grid();
        var end = origin + (direction * maxDistance);
        var (i0, j0) = grid.Cell(Vector3.Min(origin, end));
        var (i1, j1) = grid.Cell(Vector3.Max(origin, end));
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                if (!grid.Cells.TryGetValue((i, j), out var triangles))
                {
                    continue;
                }

                foreach (var t in triangles)
                {
                    var k = t * 3;
                    if (RayTriangle(origin, direction, Vertices[Indices[k]], Vertices[Indices[k + 1]], Vertices[Indices[k + 2]], out var d)
                        && d <= maxDistance && d < distance)
                    {
                        distance = d;
                    }
                }
            }
        }

        return !float.IsPositiveInfinity(distance);
    }

    private const float GridCell = 4f;
    private PlanGrid? grid;

    private PlanGrid Grid()
    {
        var g = grid;
        if (g != null)
        {
            return g;
        }

        g = new PlanGrid();
        for (var t = 0; t + 2 < Indices.Length; t += 3)
        {
            var a = Vertices[Indices[t]];
            var b = Vertices[Indices[t + 1]];
            var c = Vertices[Indices[t + 2]];
            var (i0, j0) = g.Cell(Vector3.Min(a, Vector3.Min(b, c)));
            var (i1, j1) = g.Cell(Vector3.Max(a, Vector3.Max(b, c)));
            for (var j = j0; j <= j1; j++)
            {
                for (var i = i0; i <= i1; i++)
                {
                    if (!g.Cells.TryGetValue((i, j), out var list))
                    {
                        list = [];
                        g.Cells[(i, j)] = list;
                    }

                    list.Add(t / 3);
                }
            }
        }

        Interlocked.CompareExchange(ref grid, g, null);
        return grid!;
    }

    /// <summary>Triangles by the ground-plan cells their bounds touch.</summary>
    private sealed class PlanGrid
    {
        public Dictionary<(int, int), List<int>> Cells { get; } = [];

        public (int I, int J) Cell(Vector3 p) => ((int)MathF.Floor(p.X / GridCell), (int)MathF.Floor(p.Z / GridCell));
    }

    /// <summary>Möller–Trumbore ray/triangle intersection, both faces, t ≥ 0.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1f + 1e-6f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
