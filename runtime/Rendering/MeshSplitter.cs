using System.Numerics;
using System.Runtime.CompilerServices;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

/// <summary>
/// Splits meshes for backends with 16-bit indices: each piece has at most <see cref="MaxVertices"/>
/// vertices, every triangle lands whole in exactly one piece, in order, and the vertex attributes that
/// the mesh has (normals, texture coordinates, colours) travel with their vertices.
/// </summary>
public static class MeshSplitter
{
    /// <summary>The most vertices 16-bit indices can address.</summary>
    public const int MaxVertices = 65536;

    private static readonly ConditionalWeakTable<Mesh, CachedPieces> cache = [];

    /// <summary>
    /// The pieces the backend uploads for a mesh: the mesh itself when it fits, else its split pieces,
    /// cached until the mesh's version changes, so asking every frame allocates nothing. Call from the main thread (the drawing step).
    /// </summary>
    public static IReadOnlyList<Mesh> Pieces(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (cache.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version)
        {
            return cached.Meshes;
        }

        var pieces = Split(mesh);
        cache.AddOrUpdate(mesh, new CachedPieces(mesh.Version, pieces));
        return pieces;
    }

    /// <summary>
    /// Splits a mesh into pieces of at most <paramref name="maxVertices"/> vertices (at least 3). A mesh
    /// that fits comes back alone, not copied. Triangles with an index outside the vertices are dropped.
    /// </summary>
    public static Mesh[] Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        maxVertices = Math.Max(3, maxVertices);
        if (mesh.VertexCount <= maxVertices)
        {
            return [mesh];
        }

        var vertexCount = mesh.VertexCount;
        var hasNormals = mesh.Normals.Length == vertexCount;
        var hasUv = mesh.Uv.Length == vertexCount;
        var hasColors = mesh.Colors.Length == vertexCount;

        // remap[v] is v's index in the current piece, valid while stamp[v] is the piece's number.
        var remap = new int[vertexCount];
        var stamp = new int[vertexCount];
        var pieces = new List<Mesh>();
        var vertices = new List<int>();
        var indices = new List<int>();
        var piece = 1;
        var src = mesh.Indices;
        for (var t = 0; t + 2 < src.Length; t += 3)
        {
            int a = src[t], b = src[t + 1], c = src[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                continue;
            }

            var fresh = (stamp[a] != piece ? 1 : 0) + (stamp[b] != piece && b != a ? 1 : 0)
                + (stamp[c] != piece && c != a && c != b ? 1 : 0);
            if (vertices.Count + fresh > maxVertices)
            {
                pieces.Add(Build(mesh, pieces.Count, vertices, indices, hasNormals, hasUv, hasColors));
                vertices.Clear();
                indices.Clear();
                piece++;
            }

            indices.Add(Map(a));
            indices.Add(Map(b));
            indices.Add(Map(c));
        }

        if (indices.Count > 0)
        {
            pieces.Add(Build(mesh, pieces.Count, vertices, indices, hasNormals, hasUv, hasColors));
        }

        return [.. pieces];

        int Map(int v)
        {
            if (stamp[v] != piece)
            {
                stamp[v] = piece;
                remap[v] = vertices.Count;
                vertices.Add(v);
            }

            return remap[v];
        }
    }

    private static Mesh Build(Mesh source, int number, List<int> vertices, List<int> indices, bool normals, bool uv, bool colors)
    {
        var m = new Mesh(source.Name + " #" + number)
        {
            Vertices = new Vector3[vertices.Count],
            Indices = [.. indices],
        };
        if (normals)
        {
            m.Normals = new Vector3[vertices.Count];
        }

        if (uv)
        {
            m.Uv = new Vector2[vertices.Count];
        }

        if (colors)
        {
            m.Colors = new Rgba32[vertices.Count];
        }

        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            m.Vertices[i] = source.Vertices[v];
            if (normals)
            {
                m.Normals[i] = source.Normals[v];
            }

            if (uv)
            {
                m.Uv[i] = source.Uv[v];
            }

            if (colors)
            {
                m.Colors[i] = source.Colors[v];
            }
        }

        m.MarkChanged();
        return m;
    }

    private sealed record CachedPieces(int Version, Mesh[] Meshes);
}
