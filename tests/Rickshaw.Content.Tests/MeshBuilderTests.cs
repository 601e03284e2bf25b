/*
 * Checks the geometry that the mesh and terrain builders produce: which way faces point, where
 * rays meet a collision box, and how a large area is split into chunks. Each test builds its own
 * shapes and compares them with values worked out from their sizes.
 */
using System.Numerics;
using Rickshaw.Content.Toolkit;

namespace Rickshaw.Content.Tests;

public class MeshBuilderTests
{
    [Fact]
    public void Closed_shapes_face_outward_with_unit_normals()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0), new Vector3(2, 1, 3));
        b.RoundedBox(new Vector3(10, 0, 0), new Vector3(2, 2, 2), 0.4f, 3);
        b.Sphere(new Vector3(20, 0, 0), new Vector3(1, 2, 1));
        b.Cylinder(new Vector3(30, -1, 0), 1f, 2f);
        b.Cone(new Vector3(40, -1, 0), 1f, 2f);
        b.Lathe([new(0.5f, -1f), new(1f, 0f), new(0.5f, 1f)], 10, new Vector3(50, 0, 0));
        var mesh = b.ToMesh("shapes");
        // The shapes stand 10 m apart along X and reach about 1 m from their centres, so the
        // nearest of these values tells which shape a triangle belongs to.
        var centres = new[] { 0f, 10f, 20f, 30f, 40f, 50f };

        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var c1 = mesh.Vertices[mesh.Indices[t + 1]];
            var c2 = mesh.Vertices[mesh.Indices[t + 2]];
            var face = Vector3.Cross(c1 - a, c2 - a);
            // A triangle with almost no area has no usable direction, so it is passed over.
            if (face.LengthSquared() < 1e-10f)
            {
                continue;
            }

            // Front face = cross(b - a, c - a) points away from the shape's centre.
            var mid = (a + c1 + c2) / 3f;
            var centre = new Vector3(centres.MinBy(x => MathF.Abs(x - mid.X)), 0, 0);
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"triangle {t / 3} at {mid} faces inward");
        }

        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    /// <summary>
    /// The box spans 1 m each way in X and Z and 0.5 m in Y. From 5 m up the top is 4.5 m away. The
    /// diagonal ray reaches the top after 2.5 m on each axis, 2.5 × √3 = 4.330, so distances are in
    /// metres although the direction is not a unit vector. NaN stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 4.5f)]
    [InlineData(5f, 0f, 0f, -1f, 0f, 0f, 4f)]
    [InlineData(3f, 3f, 3f, -1f, -1f, -1f, 4.330f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, float.NaN)]
    public void Rays_hit_a_collision_box_where_its_faces_are(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2f, 1f, 2f));
        var box = b.ToCollision("box");
        var hit = box.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 20f, out var distance);
        if (float.IsNaN(expected))
        {
            Assert.False(hit);
        }
        else
        {
            Assert.True(hit);
            Assert.Equal(expected, distance, 0.01f);
        }
    }

    [Fact]
    public void Terrain_chunks_stay_under_the_16_bit_index_limit_and_cover_the_area()
    {
        // The area is 450 by 300 cells of 2 m. A chunk 400 cells wide and 300 deep would need 401
        // × 301 = 120,701 vertices, more than 16 bits can index, so the builder has to cut smaller
        // than asked.
        var chunks = TerrainBuilder.Build((x, z) => MathF.Sin(x * 0.1f) * 3f, Vector2.Zero, new Vector2(900f, 600f), 2f, chunkCells: 400);
        Assert.All(chunks, c => Assert.True(c.Mesh.VertexCount <= TerrainBuilder.MaxChunkVertices));
        Assert.Equal(450 * 300, chunks.Sum(c => c.Mesh.TriangleCount) / 2);
        var all = CollisionMesh.Combine("terrain", chunks.Select(c => c.Collision!));
        Assert.True(all.Raycast(new Vector3(333f, 50f, 444f), -Vector3.UnitY, 100f, out var d));
        // The ground at x = 333 is 3 × sin(33.3), about 2.85 m, so the ray from 50 m travels about
        // 47.15 m.
        Assert.Equal(50f - (MathF.Sin(33.3f) * 3f), d, 0.1f);
    }
}
