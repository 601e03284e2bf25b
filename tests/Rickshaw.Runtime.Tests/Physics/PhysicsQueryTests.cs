/*
 * Checks what can be asked of the physics without waiting for events: the nearest hit of a ray,
 * every hit along it, and the colliders within a sphere. Many tests share a row of four objects
 * along +X, whose positions make the expected distances easy to work out. Others ask about
 * triangle meshes and moved static colliders. The last two cover the layer names from which query
 * masks are built and the way a world gets its physics in the first place.
 */
using System.Numerics;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Runtime.Tests.Physics;

public class PhysicsQueryTests
{
    private static PhysicsScene Row()
    {
        // Along +X: a trigger at 2, a box on the traffic layer at 4, a default box at 6, a ball at 8.
        var s = new PhysicsScene();
        s.Box("trigger", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        s.Box("traffic", new Vector3(4, 0, 0), Vector3.One, layer: TestLayers.Traffic);
        s.Box("wall", new Vector3(6, 0, 0), Vector3.One);
        var ball = s.Sphere("ball", new Vector3(8, 0, 0), 0.5f);
        // The ball is the only object in the row with a body, and without gravity it stays at x =
        // 8.
        PhysicsScene.Body(ball, gravity: false);
        return s;
    }

    /// <summary>
    /// A mask has one bit for each layer, so ~(1 &lt;&lt; Traffic) passes over the traffic box and
    /// 0 allows nothing. Distances run to the near face: the box at 4 with half size 0.5 is hit at
    /// 3.5.
    /// </summary>
    [Theory]
    [InlineData(PhysicsLayers.AllLayers, TriggerQuery.Skip, "traffic", 3.5f)]
    [InlineData(PhysicsLayers.AllLayers, TriggerQuery.Include, "trigger", 1.5f)]
    [InlineData(~(1 << TestLayers.Traffic), TriggerQuery.Skip, "wall", 5.5f)]
    [InlineData(1 << TestLayers.Traffic, TriggerQuery.Include, "traffic", 3.5f)]
    [InlineData(0, TriggerQuery.Include, null, 0f)]
    public void Raycast_finds_the_nearest_collider_the_mask_and_trigger_choice_allow(int mask, TriggerQuery triggers, string? expected, float distance)
    {
        var s = Row();
        // The direction is 3 long, yet the distances expected are in metres: its length must not
        // scale the result.
        var found = s.Physics.CastRay(Vector3.Zero, Vector3.UnitX * 3f, 100f, out var hit, mask, triggers);
        Assert.Equal(expected != null, found);
        if (expected != null)
        {
            Assert.Equal(expected, hit.Object.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.True(Vector3.Distance(hit.Point, new Vector3(distance, 0, 0)) < 1e-3f);
            Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitX) < 1e-3f, hit.Normal.ToString());
        }
    }

    [Fact]
    public void Raycast_respects_its_length_and_reports_the_body()
    {
        var s = Row();
        // The ball's near side is at 7.5, so from x = 7 a ray of 0.4 falls short and one of 0.6
        // reaches it.
        Assert.False(s.Physics.CastRay(new Vector3(7, 0, 0), Vector3.UnitX, 0.4f, out _));
        Assert.True(s.Physics.CastRay(new Vector3(7, 0, 0), Vector3.UnitX, 0.6f, out var hit));
        Assert.Equal("ball", hit.Object.Name);
        Assert.NotNull(hit.Body);
        Assert.False(s.Physics.CastRay(Vector3.Zero, Vector3.Zero, 10f, out _), "a zero direction hits nothing");
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        var s = Row();
        var hits = new List<RayHit>();
        s.Physics.CastRayAll(Vector3.Zero, Vector3.UnitX, 100f, hits);
        Assert.Equal(["traffic", "wall", "ball"], hits.Select(h => h.Object.Name));
        // The same list is handed in again and must hold only the new hits. At 7 m the ray ends
        // before the ball's near side at 7.5.
        s.Physics.CastRayAll(Vector3.Zero, Vector3.UnitX, 7f, hits, PhysicsLayers.AllLayers, TriggerQuery.Include);
        Assert.Equal(["trigger", "traffic", "wall"], hits.Select(h => h.Object.Name));
    }

    [Fact]
    public void OverlapSphere_returns_each_overlapping_collider_once()
    {
        var s = Row();
        var found = new List<Collider>();
        // Covers x = 3.8 to 6.2, which reaches the traffic box's face at 4.5 and the wall's at
        // 5.5.
        s.Physics.SphereOverlap(new Vector3(5, 0, 0), 1.2f, found);
        Assert.Equal(["traffic", "wall"], found.Select(c => c.Owner.Name).OrderBy(n => n));
        s.Physics.SphereOverlap(new Vector3(3, 0, 0), 0.6f, found, PhysicsLayers.AllLayers, TriggerQuery.Include);
        Assert.Equal(["traffic", "trigger"], found.Select(c => c.Owner.Name).OrderBy(n => n));
        // Covers 2.6 to 3.4 and so fits between the trigger's face at 2.5 and the traffic box's at
        // 3.5. The finds of the call before must be gone from the list.
        s.Physics.SphereOverlap(new Vector3(3, 0, 0), 0.4f, found);
        Assert.Empty(found);

        var mesh = s.MeshGround(PhysicsScene.Grid(8, 1f, -3f));
        // The sphere's centre lies in the mesh's plane and touches many triangles, but the
        // collider is listed once.
        s.Physics.SphereOverlap(new Vector3(0, -3, 0), 1.5f, found);
        Assert.Equal(mesh.Get<MeshCollider>(), Assert.Single(found));
    }

    [Fact]
    public void A_large_mesh_is_split_into_pieces_and_hit_from_its_front()
    {
        var s = new PhysicsScene();
        var ground = s.MeshGround(PhysicsScene.Grid(40, 1f), maxTrianglesPerPiece: 500);
        var collider = ground.Get<MeshCollider>()!;
        // 40 x 40 cells of two triangles make 3,200; at 500 a piece that needs at least 7 pieces,
        // and 12 allows for an uneven split.
        Assert.InRange(collider.PieceCount, 7, 12);
        Assert.True(s.Physics.CastRay(new Vector3(3.3f, 5, 7.7f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal(collider, hit.Collider);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f);
        Assert.False(s.Physics.CastRay(new Vector3(3.3f, -5, 7.7f), Vector3.UnitY, 10f, out _), "back faces are not hit");
    }

    [Fact]
    public void A_static_collider_moved_by_its_object_is_found_at_its_new_place()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", Vector3.Zero, Vector3.One);
        box.WorldPosition = new Vector3(0, 0, 10);
        s.Steps(1);
        Assert.True(s.Physics.CastRay(new Vector3(0, 5, 10), -Vector3.UnitY, 10f, out var hit));
        // The ray starts at y = 5 and the box's top is at 0.5, hence 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void Layer_names_are_handed_in_once_and_masks_are_built_from_them()
    {
        using var log = new Logging.LogCapture();
        PhysicsLayers.Name(TestLayers.Named, "test lane");
        // Giving a layer the name it already has is accepted without a warning.
        PhysicsLayers.Name(TestLayers.Named, "test lane");
        PhysicsLayers.Name(TestLayers.Named + 1, "test verge");
        Assert.Equal(TestLayers.Named, PhysicsLayers.IndexOf("test lane"));
        Assert.Equal("test verge", PhysicsLayers.NameOf(TestLayers.Named + 1));
        Assert.False(log.Contains(Logging.LogLevel.Warning, "test lane"));

        // A second name for a layer, a name already taken and a layer out of range are refused, the first names stay.
        PhysicsLayers.Name(TestLayers.Named, "renamed lane");
        PhysicsLayers.Name(TestLayers.Named + 2, "test lane");
        // Masks are 32-bit integers, so layers run from 0 to 31 and 32 is the first one out of
        // range.
        PhysicsLayers.Name(32, "beyond");
        Assert.Equal("test lane", PhysicsLayers.NameOf(TestLayers.Named));
        Assert.Equal("", PhysicsLayers.NameOf(TestLayers.Named + 2));
        Assert.Equal(-1, PhysicsLayers.IndexOf("renamed lane"));
        Assert.Equal(-1, PhysicsLayers.IndexOf("beyond"));
        Assert.Equal(3, log.Count(Logging.LogLevel.Warning, "cannot be named"));

        // An unknown name adds no bit and is reported in the log, while the known names still
        // count.
        var mask = PhysicsLayers.Mask("test verge", "test lane", "no such layer");
        Assert.Equal((1 << TestLayers.Named) | (1 << (TestLayers.Named + 1)), mask);
        Assert.True(log.Contains(Logging.LogLevel.Warning, "no such layer"));
        Assert.True(PhysicsLayers.Contains(mask, TestLayers.Named));
        Assert.False(PhysicsLayers.Contains(mask, PhysicsLayers.Default));
    }

    [Fact]
    public void The_first_physics_component_of_a_world_installs_the_physics()
    {
        var host = new Hosting.HeadlessHost();
        var obj = host.World.Create("box");
        obj.Add<BoxCollider>();
        var physics = host.World.FindService<PhysicsWorld>();
        Assert.NotNull(physics);
        // A second Install returns the physics already there, so it does not matter whether a
        // component or a caller comes first.
        Assert.Same(physics, PhysicsWorld.Install(host.World));
        // Works without a single step: the collider can be found as soon as it has been added.
        Assert.True(physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal(obj, hit.Object);
    }
}
