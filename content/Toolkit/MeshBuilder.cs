using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Toolkit;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Everything added goes
/// through the current transform (see <see cref="Push(Matrix4x4)"/>) and takes the current <see cref="Color"/>.
/// Triangles are wound so that their front face agrees with their vertex normals, so the shape code
/// only has to get the normals right.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Rgba32> colors = [];
    private readonly List<int> indices = [];
    private readonly Stack<Matrix4x4> stack = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalTransform = Matrix4x4.Identity;

    /// <summary>Vertex colour given to every vertex added from now on.</summary>
    public Rgba32 Color { get; set; } = new(255, 255, 255);

    /// <summary>
    /// Texture rectangle (x, y, width, height in texture coordinates) that shape coordinates in [0, 1]
    /// are mapped into; the default is the whole texture. Atlased models use it to give each part its
    /// own region of a shared texture layout.
    /// </summary>
    public Vector4 UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>The transform applied to added vertices (local to the mesh).</summary>
    public Matrix4x4 Transform => transform;

    /// <summary>
    /// Applies <paramref name="local"/> before the current transform until the returned scope is
    /// disposed.
    /// </summary>
    public Scope Push(Matrix4x4 local)
    {
        stack.Push(transform);
        SetTransform(local * transform);
        return new Scope(this);
    }

    /// <summary>Shorthand for a translation, rotation and scale pushed together.</summary>
    public Scope Push(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(position));

    /// <summary>Sets <see cref="Color"/> and <see cref="UvRect"/> until the returned scope is disposed.</summary>
    public StyleScope Style(Rgba32? color = null, Vector4? uvRect = null)
    {
        var scope = new StyleScope(this, Color, UvRect);
        Color = color ?? Color;
        UvRect = uvRect ?? UvRect;
        return scope;
    }

    /// <summary>Adds a vertex (position and normal in the current space, uv in [0, 1] of <see cref="UvRect"/>).</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, transform));
        var n = MathX.SafeNormalize(Vector3.TransformNormal(normal, normalTransform));
        normals.Add(n == Vector3.Zero ? Vector3.UnitY : n);
        var r = UvRect;
        uvs.Add(new Vector2(r.X + (uv.X * r.Z), r.Y + (uv.Y * r.W)));
        colors.Add(Color);
        return positions.Count - 1;
    }

    /// <summary>Adds a vertex whose texture coordinate is used as given (not mapped into <see cref="UvRect"/>).</summary>
    public int VertexRawUv(Vector3 position, Vector3 normal, Vector2 uv)
    {
        var i = Vertex(position, normal, Vector2.Zero);
        uvs[i] = uv;
        return i;
    }

    /// <summary>
    /// Adds a triangle; the winding is flipped when needed so that the front face, cross(b - a, c - a),
    /// points the way of the vertex normals.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var normal = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, normal) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d given round its edge (either direction).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Copies a mesh in, through <paramref name="local"/> and the current transform, keeping its colours when it has them.</summary>
    public void Append(Mesh mesh, Matrix4x4? local = null)
    {
        using var scope = Push(local ?? Matrix4x4.Identity);
        var start = positions.Count;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            VertexRawUv(mesh.Vertices[i], n, i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero);
            if (i < mesh.Colors.Length)
            {
                colors[^1] = mesh.Colors[i];
            }
        }

        foreach (var index in mesh.Indices)
        {
            indices.Add(start + index);
        }
    }

    /// <summary>Copies another builder's geometry in as it stands.</summary>
    public void Append(MeshBuilder other)
    {
        var start = positions.Count;
        positions.AddRange(other.positions);
        normals.AddRange(other.normals);
        uvs.AddRange(other.uvs);
        colors.AddRange(other.colors);
        foreach (var index in other.indices)
        {
            indices.Add(start + index);
        }
    }

    /// <summary>Removes everything added (the transform stack is kept).</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>The geometry as a mesh with bounds computed.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            Uv = [.. uvs],
            Colors = [.. colors],
            Indices = [.. indices],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The positions and triangles only, for a static collider.</summary>
    public CollisionMesh ToCollision(string name) => new(name, [.. positions], [.. indices]);

    private void SetTransform(Matrix4x4 m)
    {
        transform = m;
        // Normals go through the inverse transpose so that stretched shapes keep perpendicular normals.
        normalTransform = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
    }

    /// <summary>Restores the transform that was current before <see cref="Push(Matrix4x4)"/>.</summary>
    public readonly struct Scope(MeshBuilder builder) : IDisposable
    {
        public void Dispose() => builder.SetTransform(builder.stack.Pop());
    }

    /// <summary>Restores the colour and uv rectangle that were current before <see cref="Style"/>.</summary>
    public readonly struct StyleScope(MeshBuilder builder, Rgba32 color, Vector4 uvRect) : IDisposable
    {
        public void Dispose()
        {
            builder.Color = color;
            builder.UvRect = uvRect;
        }
    }
}
