/*
 * Builds the game's models in code and checks their meshes and the named parts, tags, layers and
 * colliders that other code looks up. Most tests build a model tree outside any world and inspect
 * it; two spawn templates into a new World, because emitting particles and copying a template need
 * one. Shape tests compare measured vertices or bounds, so that variants must differ in form and
 * not only in paint. HeightsOver and WorldBounds do the measuring, and one lazy set of materials
 * serves the scenery tests.
 */
using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Passengers;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Tests;

public class ModelTests
{
    /// <summary>
    /// Passes names rather than models, so each catalogue entry is a test case of its own and is
    /// built only when its case runs.
    /// </summary>
    public static TheoryData<string> Names() => [.. ModelCatalogue.All().Select(e => e.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_model_builds_with_normals_uvs_and_materials_within_its_budget(string name)
    {
        // Single also makes the case fail if two catalogue entries share a name.
        var entry = ModelCatalogue.All().Single(e => e.Name == name);
        var root = entry.Build();

        // A built model is a template that belongs to no world until it is spawned.
        Assert.Null(root.World);
        var parts = Model.Parts(root);
        Assert.NotEmpty(parts);
        foreach (var p in parts)
        {
            Assert.NotNull(p.Mesh);
            Assert.NotNull(p.SharedMaterial);
            var mesh = p.Mesh!;
            Assert.True(mesh.TriangleCount > 0, p.Owner.Path);
            // Normals and texture coordinates run parallel to the vertices, one of each per
            // vertex.
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
            Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        }

        var triangles = Model.TriangleCount(root);
        Assert.True(triangles <= entry.TriangleBudget, $"{name}: {triangles} triangles over its budget of {entry.TriangleBudget}");
    }

    [Fact]
    public void Rickshaws_have_the_anchors_ring_lights_driver_and_a_shared_texture_layout()
    {
        Assert.Equal(Rickshaws.Count, Rickshaws.RikshawsTextures.Length);
        Assert.Equal(Rickshaws.Count, Rickshaws.DriversTextures.Length);
        Assert.Single(Rickshaws.RikshawsTextures.Select(t => (t.Width, t.Height)).Distinct());
        Assert.Single(Rickshaws.DriversTextures.Select(t => (t.Width, t.Height)).Distinct());
        // Collects each body's texture coordinates for the check that follows the loop.
        var bodies = new List<Vector2[]>();
        for (var i = 0; i < Rickshaws.Count; i++)
        {
            var model = Rickshaws.Build(i);
            var root = model.Root;
            Assert.Equal("Player", root.Tag);
            // Walk visits the whole tree, so one child left on another layer fails the test.
            root.Walk(o => Assert.Equal(GameLayers.PlayerVehicle, o.Layer));
            Assert.Same(Rickshaws.RikshawsTextures[i], model.Material.MainTexture);
            Assert.Same(Rickshaws.DriversTextures[i], model.DriverMaterial.MainTexture);

            Assert.Equal(3, root.FindChild("Wheels")!.ChildCount);
            Assert.NotNull(root.FindChild("Lights"));
            foreach (var anchor in new[] { "rightSeatSpawner", "middleSeatSpawner", "leftSeatSpawner" })
            {
                Assert.NotNull(root.FindChild(anchor));
            }

            // Right is +X in the model's own space, for the seats here and for the doors below.
            Assert.True(root.FindChild("rightSeatSpawner")!.LocalPosition.X > root.FindChild("leftSeatSpawner")!.LocalPosition.X);
            var driver = root.FindByPath("Driver seat/Driver");
            Assert.NotNull(driver);
            var phone = driver!.FindDescendant("mobilePhone");
            Assert.NotNull(phone);
            // The phone must exist but start hidden. It shares the driver's material, so a change
            // of driver picture covers it too.
            Assert.False(phone!.ActiveSelf);
            Assert.Same(model.DriverMaterial, phone.Get<MeshRenderer>()!.SharedMaterial);

            var ring = root.FindChild("EnteringExitingColliders")!.Children;
            // Elements 0 and 10 are the two doors, so the ring needs at least 11 elements.
            Assert.True(ring.Count >= 11);
            for (var k = 0; k < ring.Count; k++)
            {
                var wp = ring[k].Get<RingWaypoint>()!;
                // The numbers start at 1 while the list starts at 0: the right door is number 1
                // and the left door number 11.
                Assert.Equal(k + 1, wp.number);
                Assert.Equal(k == 0, wp.rightDoor);
                Assert.Equal(k == 10, wp.leftDoor);
                Assert.True(ring[k].Get<BoxCollider>()!.IsTrigger);
            }

            Assert.True(ring[0].LocalPosition.X > 0.5f, "element 0 stands at the right door");
            Assert.True(ring[10].LocalPosition.X < -0.5f, "element 10 stands at the left door");
            bodies.Add(root.FindChild("Body")!.Get<MeshRenderer>()!.Mesh!.Uv);
        }

        // Any model's picture fits any other: every body samples the picture inside [0, 1].
        Assert.All(bodies.SelectMany(u => u), uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
    }

    [Fact]
    public void The_six_rickshaw_noses_differ_in_shape_not_only_in_colour()
    {
        // What lies ahead of the front axle between the mudguard and the dashboard is the nose; six
        // models with the same cowl in six paints would give the same outline here.
        var noses = Enumerable.Range(0, Rickshaws.Count).Select(i =>
        {
            var l = Rickshaws.Designs[i].Length;
            var w = Rickshaws.Designs[i].Width;
            var mesh = Rickshaws.Build(i).Root.FindChild("Body")!.Get<MeshRenderer>()!.Mesh!;
            // Keeps the vertices more than 2% of the design length beyond the axle line and
            // between 0.55 m and 1.3 m high. If a body has none, Max below throws and the test
            // fails.
            var nose = mesh.Vertices.Where(v => v.Z > 1.02f * l && v.Y is > 0.55f and < 1.3f).ToList();
            // Depth is in metres past the design length, while width is a fraction of the design
            // width, so a nose that is merely scaled sideways keeps its width figure. Both are
            // rounded to two decimals, and a difference in any of the three values makes a nose
            // distinct.
            return (nose.Count, Depth: MathF.Round(nose.Max(v => v.Z) - l, 2), Width: MathF.Round(nose.Max(v => v.X) / w, 2));
        }).ToList();
        Assert.Equal(Rickshaws.Count, noses.Distinct().Count());
    }

    [Fact]
    public void The_six_rickshaws_differ_in_outline_from_the_side_and_from_behind()
    {
        // Ten-centimetre cells that the body reaches, seen from the side (z, y) and from behind (x, y):
        // one body in six paints would fill the same cells six times.
        static HashSet<(int, int, int)> Outline(int i)
        {
            var mesh = Rickshaws.Build(i).Root.FindChild("Body")!.Get<MeshRenderer>()!.Mesh!;
            var cells = new HashSet<(int, int, int)>();
            foreach (var v in mesh.Vertices)
            {
                // The first number names the view, 0 for the side and 1 for behind, so that cells
                // of the two views never match each other. A vertex at z = 1.23, y = 0.78 falls in
                // side cell (0, 12, 8).
                cells.Add((0, (int)MathF.Round(v.Z * 10f), (int)MathF.Round(v.Y * 10f)));
                cells.Add((1, (int)MathF.Round(v.X * 10f), (int)MathF.Round(v.Y * 10f)));
            }

            return cells;
        }

        var outlines = Enumerable.Range(0, Rickshaws.Count).Select(Outline).ToList();
        for (var a = 0; a < Rickshaws.Count; a++)
        {
            // Starting at a + 1 compares each pair once and never a body with itself.
            for (var b = a + 1; b < Rickshaws.Count; b++)
            {
                // Counts the cells that only one of the two bodies fills. With 300 and 320 cells,
                // 250 of them shared, that is 620 - 500 = 120, which passes.
                var differing = outlines[a].Count + outlines[b].Count - (2 * outlines[a].Intersect(outlines[b]).Count());
                Assert.True(differing >= 100, $"{Rickshaws.Designs[a].Name} and {Rickshaws.Designs[b].Name} differ in only {differing} cells of their outlines");
            }
        }
    }

    [Fact]
    public void Every_rickshaw_canopy_covers_its_posts_so_that_none_sticks_up_through_the_roof()
    {
        for (var i = 0; i < Rickshaws.Count; i++)
        {
            var d = Rickshaws.Designs[i];
            var mesh = Rickshaws.Build(i).Root.FindChild("Body")!.Get<MeshRenderer>()!.Mesh!;
            foreach (var post in Rickshaws.CanopyPosts(d))
            {
                // The posts are open tubes, so a line down a post's axis meets only what lies over it.
                var over = HeightsOver(mesh, post);
                Assert.True(over.Count > 0, $"{d.Name}: nothing covers the post at {post}");
                // Finds the post's own vertices by their distance from its axis: they lie on the
                // tube's radius to within half a millimetre. The 1 m floor leaves out anything low
                // on the body that happens to lie at that radius.
                var postTop = mesh.Vertices
                    .Where(v => MathF.Abs(Vector2.Distance(new Vector2(v.X, v.Z), post) - Rickshaws.PostRadius) < 0.0005f && v.Y > 1f)
                    .Max(v => v.Y);
                // The highest surface over the axis must clear the post by more than 1 cm, so a
                // roof that only touches the top fails.
                Assert.True(over.Max() > postTop + 0.01f, $"{d.Name}: the post at {post} ends at {postTop:F3}, above the roof over it at {over.Max():F3}");
            }
        }
    }

    /// <summary>Heights where the mesh's triangles cross the vertical line through <paramref name="at"/> (x, z).</summary>
    private static List<float> HeightsOver(Mesh mesh, Vector2 at)
    {
        var heights = new List<float>();
        var p = mesh.Vertices;
        for (var k = 0; k < mesh.Indices.Length; k += 3)
        {
            var (a, b, c) = (p[mesh.Indices[k]], p[mesh.Indices[k + 1]], p[mesh.Indices[k + 2]]);
            // Twice the signed area of the triangle seen from above, in x and z. It divides the
            // weights below.
            var d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
            // A triangle standing upright has no area from above, and dividing by its near-zero
            // value would give meaningless weights.
            if (MathF.Abs(d) < 1e-9f)
            {
                continue;
            }

            // Weights of the three corners at the point, where at.Y holds a z value. For corners
            // (0, 0), (1, 0) and (0, 1) in x and z, the point (0.25, 0.25) gives 0.5, 0.25 and
            // 0.25. With corner heights of 2, 2.4 and 2.8 m the crossing is at 2.3 m.
            var l1 = (((b.Z - c.Z) * (at.X - c.X)) + ((c.X - b.X) * (at.Y - c.Z))) / d;
            var l2 = (((c.Z - a.Z) * (at.X - c.X)) + ((a.X - c.X) * (at.Y - c.Z))) / d;
            var l3 = 1f - l1 - l2;
            // Three weights of zero or more mean the point is inside or on an edge. A line through
            // a shared edge can therefore give the same height twice, which does not affect the
            // caller, as it uses only the maximum.
            if (l1 >= 0f && l2 >= 0f && l3 >= 0f)
            {
                heights.Add((l1 * a.Y) + (l2 * b.Y) + (l3 * c.Y));
            }
        }

        return heights;
    }

    [Theory]
    [InlineData(TrafficKind.Hatchback)]
    [InlineData(TrafficKind.Jeep)]
    [InlineData(TrafficKind.Truck)]
    public void Traffic_cars_have_four_wheels_in_order_a_box_collider_on_their_tagged_root_and_the_traffic_layer(TrafficKind kind)
    {
        var car = TrafficCars.Build(kind);
        var wheels = car.FindChild("Wheels")!.Children;
        Assert.Equal(4, wheels.Count);
        Assert.Equal(["Wheel 0", "Wheel 1", "Wheel 2", "Wheel 3"], wheels.Select(w => w.Name));
        // The order of the wheels is fixed: front left, front right, then the rear pair, with +Z
        // ahead and left on the smaller X.
        Assert.True(wheels[0].LocalPosition.Z > 0 && wheels[1].LocalPosition.Z > 0, "front pair first");
        Assert.True(wheels[2].LocalPosition.Z < 0 && wheels[3].LocalPosition.Z < 0, "rear pair last");
        Assert.True(wheels[0].LocalPosition.X < wheels[1].LocalPosition.X);
        Assert.Equal("traffic", car.Tag);
        Assert.NotNull(car.Get<BoxCollider>());
        // Only the root may carry the tag, so that a search by tag finds a car once and not again
        // through its parts.
        Assert.Empty(car.FindDescendantsWithTag("traffic"));
        car.Walk(o => Assert.Equal(GameLayers.AiTraffic, o.Layer));
    }

    [Fact]
    public void People_animals_birds_and_the_fuel_can_have_the_parts_the_game_binds()
    {
        var person = Humanoid.Build(Humanoid.Looks[0]);
        Assert.Equal("human Passengers", person.Tag);
        Assert.NotNull(person.Get<CapsuleCollider>());
        Assert.All(Humanoid.Joints, j => Assert.NotNull(person.FindDescendant(j)));
        // As many different paints as looks means that no two looks share one.
        Assert.Equal(Humanoid.Looks.Length, Humanoid.Looks.Select(l => l.Paint).Distinct().Count());

        foreach (var kind in Enum.GetValues<AnimalKind>())
        {
            var animal = Animals.Build(kind);
            Assert.NotNull(animal.Root.FindChild("smrObject"));
            // The lying model is a separate tree, not a hidden child of the standing one, so it
            // has to be placed by whoever uses it.
            Assert.Null(animal.SittingModel.Parent);
            Assert.NotEmpty(Model.Parts(animal.SittingModel));
            animal.Root.Walk(o => Assert.Equal(GameLayers.BirdsAndAnimals, o.Layer));
            Assert.NotNull(animal.Root.Get<CapsuleCollider>());
        }

        var bird = Birds.Build();
        // The bird's root holds the trigger and its picture hangs on a child, so the two can be
        // handled separately.
        Assert.Null(bird.Get<MeshRenderer>());
        Assert.NotNull(bird.FindChild("Renderer")!.Get<MeshRenderer>());
        Assert.True(bird.Get<SphereCollider>()!.IsTrigger);

        var can = Scenery.FuelCan(ModelCatalogueMaterials.Value);
        var trigger = can.FindChild("GasCan")!.Get<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        var checkpoint = Scenery.Arch(ModelCatalogueMaterials.Value);
        Assert.Equal(GameLayers.Respawn, checkpoint.FindChild("Checkpoint trigger")!.Layer);
    }

    [Theory]
    [InlineData(AnimalKind.Cow)]
    [InlineData(AnimalKind.Goat)]
    [InlineData(AnimalKind.Dog)]
    [InlineData(AnimalKind.Sheep)]
    public void Animals_stand_on_their_feet_and_lie_with_their_legs_folded(AnimalKind kind)
    {
        var animal = Animals.Build(kind);
        var legs = new[] { "Leg FL", "Leg FR", "Leg BL", "Leg BR" };
        var standing = animal.Root.FindChild("smrObject")!;
        // The top of the standing body, kept as the measure for the lying one below.
        var height = WorldBounds(standing).Max.Y;
        foreach (var name in legs)
        {
            var leg = WorldBounds(standing.FindChild(name)!);
            // Each leg is checked by itself, as the bounds of the whole animal would hide a single
            // leg that hangs in the air.
            Assert.InRange(leg.Min.Y, -0.01f, 0.01f);
        }

        var lying = animal.SittingModel;
        Assert.InRange(WorldBounds(lying).Min.Y, -0.01f, 0.05f);
        // The lying animal must be at least 15% lower: one that stands 1 m tall may reach less
        // than 0.85 m.
        Assert.True(WorldBounds(lying).Max.Y < height * 0.85f, $"{kind} lying is nearly as tall as standing");
        foreach (var name in legs)
        {
            var leg = WorldBounds(lying.FindChild(name)!);
            // A leg longer along the body than it is tall counts as folded; a standing leg would
            // be the other way round.
            Assert.True(leg.Size.Y < leg.Size.Z, $"{kind} {name} does not lie flat");
            Assert.True(leg.Min.Y > -0.01f, $"{kind} {name} goes under the ground");
        }
    }

    [Fact]
    public void Each_animal_kind_has_a_body_of_its_own()
    {
        var bodies = Enum.GetValues<AnimalKind>()
            .Select(k => Animals.Build(k).Root.FindByPath("smrObject/Body")!.Get<MeshRenderer>()!.Mesh!)
            .ToList();
        // Proportions, not just size: a scaled copy of one body would give the same ratios.
        var ratios = bodies.Select(m => MathF.Round(m.Bounds.Size.Z / m.Bounds.Size.Y, 2)).ToList();
        Assert.Equal(ratios.Count, ratios.Distinct().Count());
    }

    /// <summary>
    /// Joins the bounds of the mesh parts under root, each first moved by its owner's world matrix,
    /// so that parts with offsets or turns are measured where they stand. The first part starts the
    /// total. A tree without parts leaves it null, and reading Value then throws.
    /// </summary>
    private static Bounds WorldBounds(SceneObject root)
    {
        Bounds? total = null;
        foreach (var part in Model.Parts(root))
        {
            var b = part.Mesh!.Bounds.Transformed(part.Owner.WorldMatrix);
            total = total is { } t ? t.Encapsulate(b) : b;
        }

        return total!.Value;
    }

    [Fact]
    public void Particle_looks_emit_in_a_world()
    {
        var world = new World();
        foreach (var template in new[] { Effects.BoostFlame(), Effects.Dust(), Effects.Fireworks(2) })
        {
            // Spawning gives a copy that lives in the world, and it is this copy that emits, not
            // the template.
            var effect = world.Spawn(template, Vector3.Zero, Quaternion.Identity);
            var particles = effect.Get<ParticleSystem>()!;
            Assert.NotNull(particles.Material);
            particles.Emit(5);
            Assert.True(particles.ParticleCount > 0, template.Name);
        }

        var rickshaw = Rickshaws.Build(0).Root;
        Assert.False(rickshaw.FindChild("Boost flame")!.ActiveSelf);
    }

    [Fact]
    public void Copies_of_a_rickshaw_template_keep_the_ring_and_anchors()
    {
        var world = new World();
        var template = Rickshaws.Build(2).Root;
        var copy = world.Spawn(template, new Vector3(5, 0, 5), Quaternion.Identity);
        Assert.NotSame(template, copy);
        Assert.Equal(Rickshaws.RingSize, copy.FindChild("EnteringExitingColliders")!.ChildCount);
        // The copy is spawned without rotation, so the anchor's world position is simply the spawn
        // point plus its local offset in the template.
        Assert.Equal(new Vector3(5, 0, 5) + template.FindChild("middleSeatSpawner")!.LocalPosition, copy.FindChild("middleSeatSpawner")!.WorldPosition);
    }

    [Theory]
    [InlineData(10f, 6f, 2.5f)]
    [InlineData(8f, 9.5f, 1.2f)]
    public void A_ramp_collider_is_a_closed_wedge(float length, float width, float height)
    {
        var mesh = Scenery.Ramp(ModelCatalogueMaterials.Value, length, width, height).Get<MeshCollider>()!.Mesh!;
        var v = mesh.Vertices;
        var i = mesh.Indices;

        // Closed: every edge (corners matched by position) is shared by exactly two triangles.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < i.Length; t += 3)
        {
            // Takes the triangle's sides in turn; the remainder leads from the last corner back to
            // the first.
            for (var k = 0; k < 3; k++)
            {
                var (a, b) = (v[i[t + k]], v[i[t + ((k + 1) % 3)]]);
                // Orders the two ends by X, then Y, then Z, so that an edge gets the same key from
                // both of its triangles, which run along it in opposite directions. Corners match
                // only if their coordinates are exactly equal.
                var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        Assert.All(edges.Values, n => Assert.Equal(2, n));

        // Consistently wound: the signed volume is the whole wedge's.
        var volume = 0f;
        for (var t = 0; t < i.Length; t += 3)
        {
            // Adds the signed volume of the tetrahedron between each triangle and the origin. In a
            // closed mesh the parts outside cancel out, while a triangle wound the wrong way would
            // spoil the sum.
            volume += Vector3.Dot(v[i[t]], Vector3.Cross(v[i[t + 1]], v[i[t + 2]])) / 6f;
        }

        // A wedge is half its box: 10 × 6 × 2.5 / 2 = 75 and 8 × 9.5 × 1.2 / 2 = 45.6 cubic
        // metres. The absolute value accepts either winding, as long as it is the same throughout.
        Assert.Equal(length * width * height * 0.5f, MathF.Abs(volume), 2);
    }

    [Fact]
    public void Village_houses_keep_their_trim_on_the_walls()
    {
        var m = ModelCatalogueMaterials.Value;
        foreach (var seed in new[] { 0, 1, 2, 5, 6 })
        {
            var house = Scenery.House(m, seed);
            var walls = house.FindChild("Walls")!.Get<MeshRenderer>()!.Mesh!;
            // Every gable vertex must have the colour of the first wall vertex, so that the gable
            // reads as part of the same wall.
            Assert.All(house.FindChild("Gables")!.Get<MeshRenderer>()!.Mesh!.Colors, c => Assert.Equal(walls.Colors[0], c));

            var shop = Scenery.House(m, seed, shop: true);
            var shell = shop.FindChild("Walls")!.Get<MeshRenderer>()!.Mesh!.Vertices;
            // The largest X serves as the half width on both sides, which relies on the walls
            // being centred on X = 0.
            var (halfWidth, top) = (shell.Max(p => p.X), shell.Max(p => p.Y));
            Assert.All(shop.FindChild("Awning and counter")!.Get<MeshRenderer>()!.Mesh!.Vertices, p =>
            {
                Assert.InRange(p.X, -halfWidth, halfWidth);
                Assert.True(p.Y <= top, $"shop front reaches {p.Y} m, over the {top} m wall");
            });
        }
    }

    /// <summary>
    /// Built on first use and then shared by the scenery tests in this class, with the look of
    /// passenger level 1.
    /// </summary>
    private static readonly Lazy<SceneryMaterials> ModelCatalogueMaterials = new(() => SceneryMaterials.For(Textures.LevelLooks.For(Textures.LookSet.Passenger, 1)));
}
