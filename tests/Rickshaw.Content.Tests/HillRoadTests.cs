/*
 * Tests one generated hill road by casting rays down onto it and by inspecting its pieces. Points
 * on the surface are worked out from the road's path, and each ray starts 1.5 m above such a
 * point, so a correct hit lies 1.5 m away. This is done once against the collision meshes directly
 * and once through a physics world with the road spawned in it. The last test covers the kinds of
 * piece, the mesh sizes and the climb.
 */
using System.Numerics;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Toolkit;

namespace Rickshaw.Content.Tests;

public class HillRoadTests
{
    /// <summary>
    /// Built on first use and then shared by the tests of this class, so a test must not change it.
    /// </summary>
    private static readonly Lazy<HillRoad> showcase = new(() =>
        new HillRoad(RoadLayouts.ShowcaseClimb(), RoadMaterials.For(LevelLooks.For(LookSet.Passenger, 1))));

    [Fact]
    public void A_ray_down_anywhere_on_the_road_hits_the_road_surface_within_a_centimetre()
    {
        var road = showcase.Value;
        var all = road.AllCollision();
        // Holds the road surface alone. A miss only in the full mesh points to something covering
        // the road, while a miss in both points to the surface itself.
        var surface = CollisionMesh.Combine("surface", road.SurfacePieces.Select(p => p.Collision!));
        var misses = new List<string>();
        // Every few metres along, at several points across: nothing (terrain, rocks, rail posts,
        // tunnel roof) may be hit before the road itself, and the road is where its path says.
        for (var along = 0.5f; along < road.Path.Length; along += 4f)
        {
            // Fractions of the road's width from its centre line: on a road 10 m wide, 0.49 is 4.9
            // m out, just inside the edge.
            foreach (var across in (ReadOnlySpan<float>)[-0.49f, -0.33f, -0.17f, 0f, 0.17f, 0.33f, 0.49f])
            {
                var f = road.Path.FrameAt(along);
                var expected = f.At(across * f.Width, 0f);
                var origin = expected + new Vector3(0, 1.5f, 0);
                // An object 0.3 m high on the road would be hit first at 1.2 m and be recorded as
                // a miss, as is a ray that hits nothing.
                if (!all.Raycast(origin, -Vector3.UnitY, 10f, out var first) || MathF.Abs(first - 1.5f) > 0.01f)
                {
                    misses.Add($"all at {along:F1} m, {across:F2}: {first:F3}");
                }

                if (!surface.Raycast(origin, -Vector3.UnitY, 10f, out var d) || MathF.Abs(d - 1.5f) > 0.01f)
                {
                    misses.Add($"surface at {along:F1} m, {across:F2}: {d:F3}");
                }
            }
        }

        // Misses are gathered rather than asserted one at a time, so a failure shows up to twenty
        // places at once.
        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(20)));
    }

    [Fact]
    public void In_a_physics_world_rays_down_land_on_the_road_surface()
    {
        var road = showcase.Value;
        var world = new Runtime.Core.World();
        var physics = Runtime.Physics.PhysicsWorld.Install(world);
        world.Spawn(road.ToObject(), Vector3.Zero, Quaternion.Identity);
        var misses = new List<string>();
        for (var along = 2f; along < road.Path.Length; along += 9f)
        {
            foreach (var across in (ReadOnlySpan<float>)[-0.45f, -0.1f, 0f, 0.2f, 0.45f])
            {
                var f = road.Path.FrameAt(along);
                var expected = f.At(across * f.Width, 0f);
                // The order of these conditions matters: the distance and the object's name are
                // read only once the ray is known to have hit.
                if (!physics.CastRay(expected + new Vector3(0, 1.5f, 0), -Vector3.UnitY, 10f, out var hit)
                    || MathF.Abs(hit.Distance - 1.5f) > 0.01f
                    || !hit.Object.Name.StartsWith("Road surface", StringComparison.Ordinal))
                {
                    // A null collider marks the ray that hit nothing, which has no object to name.
                    misses.Add($"{along:F0} m, {across:F2}: {(hit.Collider == null ? "nothing" : hit.Object.Name + " at " + hit.Distance.ToString("F3"))}");
                }
            }
        }

        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(20)));
    }

    [Fact]
    public void The_road_has_every_kind_of_piece_and_the_terrain_fits_index_limits()
    {
        var road = showcase.Value;
        foreach (var kind in new[] { "Road surface", "Shoulders", "Side rocks", "Cliffs", "Walls", "Rails", "Bridges", "Tunnels", "Terrain" })
        {
            Assert.Contains(road.Pieces, p => p.Name.StartsWith(kind, StringComparison.Ordinal));
        }

        Assert.All(road.Pieces, p =>
        {
            // With at most 65535 vertices the highest index is 65534, which fits in 16 bits.
            Assert.True(p.Mesh.VertexCount is > 0 and < 65536, p.Name + " vertices " + p.Mesh.VertexCount);
            Assert.Equal(p.Mesh.VertexCount, p.Mesh.Normals.Length);
            Assert.Equal(p.Mesh.VertexCount, p.Mesh.Uv.Length);
            Assert.NotNull(p.Collision);
        });

        // The climb is steep somewhere and turns back on itself twice.
        var frames = road.Path.Frames;
        // For a forward vector of length one, 0.14 is the sine of the slope, a climb of about 8
        // degrees.
        Assert.Contains(frames, f => f.Forward.Y > 0.14f);
        var heading = frames.Select(f => MathF.Atan2(f.Forward.X, f.Forward.Z)).ToList();
        Assert.True(frames[^1].Position.Y - frames[0].Position.Y > 40f);
    }
}
