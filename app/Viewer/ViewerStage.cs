using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.App.Viewer;

/// <summary>
/// The turntable the models stand on: a round floor marked in one-metre squares (so sizes can be judged
/// at a glance), a metre-high two-tone post at its edge, a clear sky, a warm sun from the front left
/// and a soft ambient light.
/// </summary>
internal static class ViewerStage
{
    /// <summary>Radius of the floor in metres: wide enough for the longest stunt piece.</summary>
    public const float FloorRadius = 30f;

    /// <summary>Where the metre post stands, in the floor's plane.</summary>
    public static readonly Vector3 PostPosition = new(-2.2f, 0f, -2.2f);

    public static void Build(World world)
    {
        var lighting = SceneLighting.Of(world);
        lighting.AmbientColor = new Rgba(0.42f, 0.45f, 0.52f);
        lighting.FogEnabled = false;
        lighting.Sky.Top = new Rgba(0.32f, 0.55f, 0.88f);
        lighting.Sky.Horizon = new Rgba(0.86f, 0.9f, 0.95f);
        lighting.Sky.Bottom = new Rgba(0.6f, 0.62f, 0.64f);
        lighting.Sky.HorizonSharpness = 1.6f;

        var sun = world.Create("Sun");
        sun.LocalRotation = MathX.Euler(48f, 150f, 0f);
        var light = sun.Add<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Rgba(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        lighting.Sun = light;

        var floor = world.Create("Turntable floor");
        var renderer = floor.Add<MeshRenderer>();
        renderer.Mesh = Disc(FloorRadius, 96);
        renderer.SharedMaterial = new Material("turntable floor") { MainTexture = MetreGrid() };
        renderer.CastShadows = false;

        var post = world.Create("Metre post");
        post.LocalPosition = PostPosition;
        var postRenderer = post.Add<MeshRenderer>();
        postRenderer.Mesh = Post(0.03f, 1f);
        postRenderer.SharedMaterial = new Material("metre post");
    }

    /// <summary>A flat disc facing up, a little below zero so that flat models at zero stay visible; uv in metres.</summary>
    private static Mesh Disc(float radius, int segments)
    {
        const float y = -0.01f;
        var vertices = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var normals = new Vector3[segments + 1];
        var indices = new int[segments * 3];
        vertices[0] = new Vector3(0f, y, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }

        for (var i = 0; i <= segments; i++)
        {
            normals[i] = Vector3.UnitY;
            uv[i] = new Vector2(vertices[i].X, vertices[i].Z);
        }

        // Front faces turn so that cross(b - a, c - a) points up.
        for (var i = 0; i < segments; i++)
        {
            indices[(i * 3) + 0] = 0;
            indices[(i * 3) + 1] = 1 + ((i + 1) % segments);
            indices[(i * 3) + 2] = 1 + i;
        }

        var mesh = new Mesh("turntable floor") { Vertices = vertices, Normals = normals, Uv = uv, Indices = indices };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A square post of the given height: the lower half dark, the upper half light.</summary>
    private static Mesh Post(float half, float height)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Rgba32>();
        var indices = new List<int>();
        void Box(float y0, float y1, Rgba32 colour)
        {
            var min = new Vector3(-half, y0, -half);
            var max = new Vector3(half, y1, half);
            (Vector3 N, Vector3 U, Vector3 V)[] faces =
            [
                (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
                (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
                (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            ];
            var centre = (min + max) * 0.5f;
            var size = (max - min) * 0.5f;
            foreach (var (n, u, v) in faces)
            {
                var start = vertices.Count;
                var c = centre + (n * size);
                var du = u * size;
                var dv = v * size;
                vertices.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
                for (var k = 0; k < 4; k++)
                {
                    normals.Add(n);
                    colors.Add(colour);
                }

                // cross(u, v) = -n for every face above, so the order (0, 2, 1) faces outwards.
                indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
            }
        }

        Box(0f, height * 0.5f, new Rgba32(40, 44, 52));
        Box(height * 0.5f, height, new Rgba32(244, 163, 33));
        var mesh = new Mesh("metre post")
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Colors = [.. colors],
            Uv = new Vector2[vertices.Count],
            Indices = [.. indices],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A light concrete tile with a darker line along two edges: one tile is one square metre.</summary>
    private static Texture MetreGrid()
    {
        const int size = 64;
        var texture = new Texture(size, size, "metre grid");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var line = x < 2 || y < 2;
                var grain = (byte)(((x * 7) + (y * 13)) % 5);
                texture[x, y] = line ? new Rgba32(178, 182, 188) : new Rgba32((byte)(206 + grain), (byte)(208 + grain), (byte)(204 + grain));
            }
        }

        texture.MarkChanged();
        return texture;
    }
}
