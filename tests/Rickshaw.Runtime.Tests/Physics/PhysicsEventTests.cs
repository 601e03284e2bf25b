using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Runtime.Tests.Physics;

public class PhysicsEventTests
{
    public enum Kind
    {
        Static,
        Kinematic,
        Dynamic,
        Sleeping,
    }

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
            Assert.True(other.Get<RigidBody>()!.IsAsleep);
        }

        trigger.WorldPosition = new Vector3(0.5f, 0, 0);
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
        part.SetParent(car);
        var partLog = part.Add<EventLog>();
        s.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Add<EventLog>();
        s.Steps(1);
        car.WorldPosition = new Vector3(0, 0, -1);
        s.Steps(2);
        Assert.Equal(["enter zone"], carLog.Lines);
        Assert.Equal(["enter zone"], partLog.Lines);
    }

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
        var crate = s.Box("crate", new Vector3(0, 0.6f, 0), Vector3.One);
        PhysicsScene.Body(crate);
        var crateLog = crate.Add<EventLog>();
        s.Seconds(1f);
        var ground = s.World.FindByName("ground")!.Get<EventLog>()!;
        var zoneLog = zone.Get<EventLog>()!;
        Assert.Equal(["begin crate"], ground.Lines);
        Assert.Equal(["enter crate"], zoneLog.Lines);
        Assert.Contains("begin ground", crateLog.Lines);
        Assert.Contains("enter zone", crateLog.Lines);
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

        s.Steps(2);
        Assert.Equal(["begin crate", "end crate"], ground.Lines);
        Assert.Equal(["enter crate", "exit crate"], zoneLog.Lines);
        Assert.Equal(crateEvents, crateLog.Lines.Count);

        if (how != SwitchOff.Destroy)
        {
            crate.SetActive(true);
            crate.Get<BoxCollider>()!.Enabled = true;
            s.Steps(5);
            Assert.Equal(["begin crate", "end crate", "begin crate"], ground.Lines);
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
        rb.Velocity = new Vector3(10, 0, 0);
        s.Seconds(1f);
        var hit = Assert.Single(ballLog.Begins);
        Assert.Equal(wall, hit.OtherObject);
        Assert.Null(hit.OtherBody);
        Assert.InRange(hit.RelativeVelocity.X, 9f, 10.5f);
        Assert.InRange(Assert.Single(wallLog.Begins).RelativeVelocity.X, -10.5f, -9f);
        Assert.Equal(rb, Assert.Single(wallLog.Begins).OtherBody);
    }

    [Fact]
    public void A_near_miss_raises_nothing_even_with_continuous_collision()
    {
        var s = new PhysicsScene();
        var post = s.Box("post", new Vector3(5, 0, 0), new Vector3(1, 1, 1));
        var postLog = post.Add<EventLog>();
        var ball = s.Sphere("ball", new Vector3(0, 0, 0.58f), 0.05f);
        var rb = PhysicsScene.Body(ball, gravity: false);
        rb.ContinuousCollision = true;
        ball.Add<EventLog>();
        rb.Velocity = new Vector3(40, 0, 0);
        s.Seconds(0.5f);
        Assert.Empty(postLog.Lines);
        Assert.Empty(ball.Get<EventLog>()!.Lines);
        Assert.True(ball.WorldPosition.X > 10f, "it flew past");
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_neither_collide_nor_trigger()
    {
        var s = new PhysicsScene();
        s.Physics.SetLayerCollision(TestLayers.Traffic, TestLayers.Zone, false);
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, layer: TestLayers.Zone);
        var log = zone.Add<EventLog>();
        var floor = s.Box("floor", new Vector3(0, -3, 0), new Vector3(10, 1, 10), layer: TestLayers.Zone);
        var car = s.Box("car", new Vector3(0, 0, 0), Vector3.One, layer: TestLayers.Traffic);
        PhysicsScene.Body(car);
        s.Seconds(1.5f);
        Assert.Empty(log.Lines);
        Assert.True(car.WorldPosition.Y < floor.WorldPosition.Y, "it fell through the floor it may not touch");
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
        crate.Get<BoxCollider>()!.IsTrigger = true;
        s.Steps(2);
        Assert.Equal(["begin crate", "end crate", "enter crate"], log.Lines);
    }
}
