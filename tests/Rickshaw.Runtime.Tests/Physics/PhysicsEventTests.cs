/*
 * Checks which trigger and contact events objects receive, how often, and in what order. Each test
 * builds a small scene, adds an EventLog to the objects it watches, moves things by position,
 * velocity or gravity, runs physics steps and compares the logged lines. The cases cover pairs of
 * static, kinematic, dynamic and sleeping objects, child colliders, objects switched off, layers
 * kept apart, and triggers against triangle meshes. Events come out of the steps, so a change to
 * the scene shows in a log only after at least one more step.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Runtime.Tests.Physics;

public class PhysicsEventTests
{
    /// <summary>
    /// Static means a collider without a rigid body; Sleeping is a dynamic body put to sleep as
    /// soon as it is made. The type is public because public test methods take it as a parameter.
    /// </summary>
    public enum Kind
    {
        Static,
        Kinematic,
        Dynamic,
        Sleeping,
    }

    /// <summary>
    /// Three kinds of trigger against four kinds of other object give twelve cases, static against
    /// static among them.
    /// </summary>
    public static TheoryData<Kind, Kind> TriggerPairs()
    {
        var data = new TheoryData<Kind, Kind>();
        foreach (var trigger in new[] { Kind.Static, Kind.Kinematic, Kind.Dynamic })
        {
            foreach (var other in new[] { Kind.Static, Kind.Kinematic, Kind.Dynamic, Kind.Sleeping })
            {
                data.Add(trigger, other);
            }
        }

        return data;
    }

    private static SceneObject Make(PhysicsScene s, string name, Kind kind, Vector3 position, bool trigger)
    {
        var obj = s.Box(name, position, Vector3.One, trigger);
        if (kind != Kind.Static)
        {
            // Without gravity a dynamic box stays where it was placed, so a pair changes only when
            // the test moves it.
            var rb = PhysicsScene.Body(obj, kinematic: kind == Kind.Kinematic, gravity: false);
            if (kind == Kind.Sleeping)
            {
                rb.PutToSleep();
            }
        }

        obj.Add<EventLog>();
        return obj;
    }

    [Theory]
    [MemberData(nameof(TriggerPairs))]
    public void A_trigger_pair_enters_once_stays_quiet_and_exits_once(Kind triggerKind, Kind otherKind)
    {
        var s = new PhysicsScene();
        var trigger = Make(s, "trigger", triggerKind, new Vector3(5, 0, 0), trigger: true);
        var other = Make(s, "other", otherKind, Vector3.Zero, trigger: false);
        s.Steps(3);
        if (otherKind == Kind.Sleeping)
        {
            // Makes sure the body really sleeps before the trigger arrives; otherwise this case
            // would only repeat the dynamic one.
            Assert.True(other.Get<RigidBody>()!.IsAsleep);
        }

        // Unit boxes overlap while their centres are less than 1 m apart, so 0.5 puts the trigger
        // well inside the other.
        trigger.WorldPosition = new Vector3(0.5f, 0, 0);
        // Far more steps than the entry needs: a pair that reported again while it stays inside
        // would add lines here.
        s.Steps(30);
        Assert.Equal(["enter other"], trigger.Get<EventLog>()!.Lines);
        Assert.Equal(["enter trigger"], other.Get<EventLog>()!.Lines);

        trigger.WorldPosition = new Vector3(5, 0, 0);
        s.Steps(3);
        Assert.Equal(["enter other", "exit other"], trigger.Get<EventLog>()!.Lines);
        Assert.Equal(["enter trigger", "exit trigger"], other.Get<EventLog>()!.Lines);
    }

    [Fact]
    public void Two_triggers_overlapping_each_report_the_other_once()
    {
        var s = new PhysicsScene();
        var volume = s.Sphere("big sphere", new Vector3(10, 0, 0), 3f, trigger: true, layer: TestLayers.Pooler);
        PhysicsScene.Body(volume, kinematic: true);
        var volumeLog = volume.Add<EventLog>();
        var spawn = s.Box("spawn point", Vector3.Zero, Vector3.One, trigger: true);
        var spawnLog = spawn.Add<EventLog>();
        s.Steps(2);
        var kinematic = volume.Get<RigidBody>()!;
        // Sixty moves of 0.5 m carry the sphere from x = 10 to -20. It overlaps the spawn box
        // between about 3.5 and -3.5 (radius 3 plus half a box), so it passes right through and
        // out.
        for (var i = 0; i < 60; i++)
        {
            kinematic.MoveTo(volume.WorldPosition - new Vector3(0.5f, 0, 0));
            s.Steps(1);
        }

        Assert.Equal(["enter spawn point", "exit spawn point"], volumeLog.Lines);
        Assert.Equal(["enter big sphere", "exit big sphere"], spawnLog.Lines);
    }

    [Fact]
    public void A_dynamic_body_falling_through_a_static_trigger_enters_and_exits()
    {
        var s = new PhysicsScene();
        // The zone spans y = -0.5 to 0.5 and, as a trigger, does not hold the ball, which starts
        // at 3 and passes both faces within the two seconds.
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var log = zone.Add<EventLog>();
        var ball = s.Sphere("ball", new Vector3(0, 3, 0), 0.25f);
        PhysicsScene.Body(ball);
        s.Seconds(2f);
        Assert.Equal(["enter ball", "exit ball"], log.Lines);
    }

    [Fact]
    public void Events_reach_the_rigid_body_object_of_a_child_collider()
    {
        var s = new PhysicsScene();
        var car = s.World.Create("car");
        car.WorldPosition = new Vector3(10, 0, 0);
        PhysicsScene.Body(car, gravity: false);
        var carLog = car.Add<EventLog>();
        var part = s.Box("bumper", new Vector3(10, 0, 1), Vector3.One);
        // The bumper keeps its world position when parented, so it stays 1 m ahead of the car's
        // origin.
        part.SetParent(car);
        var partLog = part.Add<EventLog>();
        s.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Add<EventLog>();
        s.Steps(1);
        // Brings the bumper to the zone's centre. The car has no collider of its own, so its line
        // can only come from the bumper.
        car.WorldPosition = new Vector3(0, 0, -1);
        s.Steps(2);
        Assert.Equal(["enter zone"], carLog.Lines);
        Assert.Equal(["enter zone"], partLog.Lines);
    }

    /// <summary>
    /// The ways a collider can leave play: its object goes inactive, the collider alone is
    /// disabled, or the object is destroyed.
    /// </summary>
    public enum SwitchOff
    {
        Deactivate,
        DisableCollider,
        Destroy,
    }

    [Theory]
    [InlineData(SwitchOff.Deactivate)]
    [InlineData(SwitchOff.DisableCollider)]
    [InlineData(SwitchOff.Destroy)]
    public void Switching_off_ends_pairs_with_events_to_the_other_party_only(SwitchOff how)
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).Add<EventLog>();
        var zone = s.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4), trigger: true);
        zone.Add<EventLog>();
        // Starts inside the zone but 0.1 m above the ground, so it has to fall before the contact
        // can begin.
        var crate = s.Box("crate", new Vector3(0, 0.6f, 0), Vector3.One);
        PhysicsScene.Body(crate);
        var crateLog = crate.Add<EventLog>();
        s.Seconds(1f);
        var ground = s.World.FindByName("ground")!.Get<EventLog>()!;
        var zoneLog = zone.Get<EventLog>()!;
        // The zone reaches into the ground too: both were made at once, and each sees the other.
        Assert.Equal(["enter zone", "begin crate"], ground.Lines);
        // Sorted, because the order in which the zone meets the crate and the ground does not
        // matter here.
        Assert.Equal(["enter crate", "enter ground"], zoneLog.Lines.Order());
        Assert.Contains("begin ground", crateLog.Lines);
        Assert.Contains("enter zone", crateLog.Lines);
        // Remembered so that the end can show that the crate, as the party switched off, hears
        // nothing of its own exits.
        var crateEvents = crateLog.Lines.Count;

        switch (how)
        {
            case SwitchOff.Deactivate:
                crate.SetActive(false);
                break;
            case SwitchOff.DisableCollider:
                crate.Get<BoxCollider>()!.Enabled = false;
                break;
            case SwitchOff.Destroy:
                s.World.Destroy(crate);
                break;
        }

        // The zone still overlaps the ground, so that pair has no exit; without its line the list
        // holds the crate's story alone.
        zoneLog.Lines.Remove("enter ground");
        s.Steps(2);
        Assert.Equal(["enter zone", "begin crate", "end crate"], ground.Lines);
        Assert.Equal(["enter crate", "exit crate"], zoneLog.Lines);
        Assert.Equal(crateEvents, crateLog.Lines.Count);

        if (how != SwitchOff.Destroy)
        {
            // Both switches are set for either case; the one that was not used already has this
            // value. The crate returns where it rested, so both pairs start anew.
            crate.SetActive(true);
            crate.Get<BoxCollider>()!.Enabled = true;
            s.Steps(5);
            Assert.Equal(["enter zone", "begin crate", "end crate", "begin crate"], ground.Lines);
            Assert.Equal(["enter crate", "exit crate", "enter crate"], zoneLog.Lines);
        }
    }

    [Fact]
    public void A_contact_begins_with_the_relative_velocity_of_the_impact()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 10, 10));
        var wallLog = wall.Add<EventLog>();
        var ball = s.Sphere("ball", Vector3.Zero, 0.5f);
        var rb = PhysicsScene.Body(ball, gravity: false);
        var ballLog = ball.Add<EventLog>();
        // The gap from the ball's surface at 0.5 to the wall's face at 4.5 is 4 m, which takes 0.4
        // s at this speed.
        rb.Velocity = new Vector3(10, 0, 0);
        s.Seconds(1f);
        var hit = Assert.Single(ballLog.Begins);
        Assert.Equal(wall, hit.OtherObject);
        // The wall has a collider but no rigid body, so there is no body to report.
        Assert.Null(hit.OtherBody);
        Assert.InRange(hit.RelativeVelocity.X, 9f, 10.5f);
        // The velocity is seen from the receiver: own minus other. The ball gets 10 - 0 = 10, the
        // wall 0 - 10 = -10.
        Assert.InRange(Assert.Single(wallLog.Begins).RelativeVelocity.X, -10.5f, -9f);
        Assert.Equal(rb, Assert.Single(wallLog.Begins).OtherBody);
    }

    [Fact]
    public void A_near_miss_raises_nothing_even_with_continuous_collision()
    {
        var s = new PhysicsScene();
        var post = s.Box("post", new Vector3(5, 0, 0), new Vector3(1, 1, 1));
        var postLog = post.Add<EventLog>();
        // Passes the post's side with 0.58 - 0.5 - 0.05 = 0.03 m to spare, near enough for a swept
        // test on rough bounds to report it wrongly.
        var ball = s.Sphere("ball", new Vector3(0, 0, 0.58f), 0.05f);
        var rb = PhysicsScene.Body(ball, gravity: false);
        rb.ContinuousCollision = true;
        ball.Add<EventLog>();
        rb.Velocity = new Vector3(40, 0, 0);
        s.Seconds(0.5f);
        Assert.Empty(postLog.Lines);
        Assert.Empty(ball.Get<EventLog>()!.Lines);
        // Without this check a ball that never reached the post would pass the test too.
        Assert.True(ball.WorldPosition.X > 10f, "it flew past");
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_neither_collide_nor_trigger()
    {
        var s = new PhysicsScene();
        s.Physics.SetLayerCollision(TestLayers.Traffic, TestLayers.Zone, false);
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, layer: TestLayers.Zone);
        var log = zone.Add<EventLog>();
        // Its top at y = -2.5 stays clear of the zone's bottom at -2, so only the car could put a
        // line in the zone's log.
        var floor = s.Box("floor", new Vector3(0, -3, 0), new Vector3(10, 1, 10), layer: TestLayers.Zone);
        var car = s.Box("car", new Vector3(0, 0, 0), Vector3.One, layer: TestLayers.Traffic);
        PhysicsScene.Body(car);
        s.Seconds(1.5f);
        Assert.Empty(log.Lines);
        Assert.True(car.WorldPosition.Y < floor.WorldPosition.Y, "it fell through the floor it may not touch");
        // Asked with the layers in the opposite order from the call that set them: the rule holds
        // both ways.
        Assert.False(s.Physics.LayersCollide(TestLayers.Zone, TestLayers.Traffic));
    }

    [Fact]
    public void A_collider_switched_from_solid_to_trigger_ends_its_contact_and_enters_as_a_trigger()
    {
        var s = new PhysicsScene();
        var ground = s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var log = ground.Add<EventLog>();
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(crate);
        s.Seconds(0.5f);
        // The crate is resting on the ground, so the same pair must close as a contact before it
        // opens again as a trigger overlap.
        crate.Get<BoxCollider>()!.IsTrigger = true;
        s.Steps(2);
        Assert.Equal(["begin crate", "end crate", "enter crate"], log.Lines);
    }

    [Fact]
    public void A_large_trigger_sweeping_over_a_mesh_reports_the_mesh_once_and_only_the_colliders_inside_its_sphere()
    {
        var s = new PhysicsScene();

        // 400 m of ground in 20,000 triangles and spawn points as the traffic's: one near the centre, one
        // 120 m out, one in the corner of the sphere's bounding box but 141 m away, outside the sphere.
        var ground = s.MeshGround(PhysicsScene.Grid(100, 4f), maxTrianglesPerPiece: 512);
        var groundLog = ground.Add<EventLog>();
        s.Box("near", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        s.Box("far", new Vector3(120, 1, 0), Vector3.One, trigger: true);
        var corner = s.Box("corner", new Vector3(100, 1, 100), Vector3.One, trigger: true).Add<EventLog>();
        var ball = s.Sphere("ball", new Vector3(-60, 0.5f, 0), 0.5f);
        PhysicsScene.Body(ball).PutToSleep();
        // At z = -400 a radius of 130 m reaches only to -270, still short of the ground, so the
        // log has to start empty.
        var volume = s.Sphere("big sphere", new Vector3(0, 1, -400), 130f, trigger: true, layer: TestLayers.Pooler);
        var log = volume.Add<EventLog>();
        s.Steps(2);
        Assert.Empty(log.Lines);

        // Carried along as the camera carries it, 2 m a step, to the centre and back out.
        for (var z = -400f; z < 0f; z += 2f)
        {
            volume.WorldPosition = new Vector3(0, 1, z + 2f);
            s.Steps(1);
        }

        Assert.Equal(["enter ball", "enter far", "enter ground", "enter near"], log.Lines.Order());
        // The mesh is cut into at least 40 pieces (20,000 / 512), yet they count as one collider:
        // one entry, however many the sphere crosses.
        Assert.Equal(["enter big sphere"], groundLog.Lines);
        Assert.Empty(corner.Lines);

        for (var z = 0f; z > -400f; z -= 2f)
        {
            volume.WorldPosition = new Vector3(0, 1, z - 2f);
            s.Steps(1);
        }

        // The first four lines are the entries checked above; what follows must be one exit for
        // each of them.
        Assert.Equal(["exit ball", "exit far", "exit ground", "exit near"], log.Lines.Skip(4).Order());
        Assert.Equal(["enter big sphere", "exit big sphere"], groundLog.Lines);
        Assert.Empty(corner.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_lowered_onto_a_mesh_enters_it_when_it_reaches_the_triangles_and_not_before(bool sphere)
    {
        var s = new PhysicsScene();
        var ground = s.MeshGround(PhysicsScene.Grid(20, 1f), maxTrianglesPerPiece: 64);
        var groundLog = ground.Add<EventLog>();
        var trigger = sphere ? s.Sphere("trigger", new Vector3(0.3f, 3f, 0.2f), 2f, trigger: true) : s.Box("trigger", new Vector3(0.3f, 3f, 0.2f), new Vector3(4, 1, 4), trigger: true);
        PhysicsScene.Body(trigger, kinematic: true);
        // The distance from the centre down to the lowest point: the sphere's radius, or half the
        // box's height of 1.
        var half = sphere ? 2f : 0.5f;
        // Leaves the lowest point 5 cm above the triangles: the centre is at 2.05 for the sphere
        // and 0.55 for the box. The second move takes it 5 cm below.
        trigger.WorldPosition = new Vector3(0.3f, half + 0.05f, 0.2f);
        s.Steps(2);
        Assert.Empty(groundLog.Lines);
        trigger.WorldPosition = new Vector3(0.3f, half - 0.05f, 0.2f);
        s.Steps(2);
        Assert.Equal(["enter trigger"], groundLog.Lines);
    }

    [Fact]
    public void Two_static_triggers_made_overlapping_between_steps_see_each_other_at_the_next_step()
    {
        var s = new PhysicsScene();
        // Lets the world run first, so the pair appears in a scene already under way and not at
        // its first step.
        s.Steps(3);
        var a = s.Box("a", Vector3.Zero, Vector3.One, trigger: true).Add<EventLog>();
        var b = s.Box("b", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true).Add<EventLog>();
        s.Steps(1);
        Assert.Equal(["enter b"], a.Lines);
        Assert.Equal(["enter a"], b.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resting_pair_that_the_layers_let_collide_later_begins_touching(bool byTheMatrix)
    {
        var s = new PhysicsScene();
        s.Physics.SetLayerCollision(TestLayers.Traffic, TestLayers.Zone, false);
        var floor = s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: TestLayers.Zone);
        var log = floor.Add<EventLog>();
        // The bottom lies at -0.01, 1 cm inside the floor, and gravity is off: the pair already
        // overlaps and no movement will prompt a new check.
        var crate = s.Box("crate", new Vector3(0, 0.49f, 0), Vector3.One, layer: TestLayers.Traffic);
        PhysicsScene.Body(crate, gravity: false);
        s.Steps(5);
        Assert.Empty(log.Lines);

        if (byTheMatrix)
        {
            s.Physics.SetLayerCollision(TestLayers.Traffic, TestLayers.Zone, true);
        }
        else
        {
            // The floor leaves the layer that is kept apart from the crate's, while the matrix
            // itself stays as it was.
            floor.Layer = 0;
        }

        s.Steps(5);
        Assert.Equal(["begin crate"], log.Lines);
    }
}
