/*
 * Checks what becomes of physics bodies when their objects are switched off, moved or changed, and
 * switched on again. Most tests build a ground and a car with a roof and a trigger sensor, put the
 * car away with SetActive, and compare the engine body, rays and logged events before and after.
 * An unchanged object must return with the same engine body, at rest and at its new pose; a
 * changed one must show the change. Putting away must also free the place, end overlaps and, after
 * a first round, allocate nothing.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Runtime.Tests.Physics;

/// <summary>Objects switched off and on again (a pool's cars and birds) keep their engine bodies meanwhile.</summary>
public class ParkedBodyTests
{
    // A car-like object: a solid box and a body on the root, a solid child and a trigger child.
    private static (SceneObject Root, RigidBody Body, EventLog Log) Car(PhysicsScene s, Vector3 at)
    {
        var root = s.Box("car", at, new Vector3(2, 1, 4));
        var body = PhysicsScene.Body(root, 1000f);
        var roof = s.World.Create("roof", root);
        // The root box ends 0.5 above its centre and the roof spans 0.5 to 1.0, so a ray from
        // above meets the roof first.
        roof.LocalPosition = new Vector3(0, 0.75f, 0);
        roof.Add<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 2f);
        var sensor = s.World.Create("sensor", root);
        var sphere = sensor.Add<SphereCollider>();
        sphere.Radius = 3f;
        sphere.IsTrigger = true;
        // The log sits on the root beside the body, and through it also hears what the child
        // sensor meets.
        return (root, body, root.Add<EventLog>());
    }

    private static PhysicsScene Ground()
    {
        var s = new PhysicsScene();
        // One metre thick and centred at -0.5, so the surface lies at y = 0.
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        return s;
    }

    [Fact]
    public void A_body_put_away_with_its_object_is_out_of_play_and_comes_back_at_rest_where_it_is_put()
    {
        var s = Ground();
        var (car, body, _) = Car(s, new Vector3(0, 0.6f, 0));
        s.Seconds(1f);
        var engineBody = body.Engine;
        Assert.NotNull(engineBody);

        // Given speed before it is put away, so that the zero velocity checked on its return means
        // something.
        body.Velocity = new Vector3(0, 0, 10);
        s.Steps(1);
        car.SetActive(false);
        s.Steps(5);

        // Off: no ray, overlap or pair meets it where it stood, and the engine does not move it.
        Assert.False(s.Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var below) && below.Collider.Owner.Root == car);
        Assert.Empty(s.Physics.Bodies);
        // Dropped where the car stood. On bare ground its centre rests at y = 0.5; a car still in
        // the way would stop it at about 2.
        var crate = s.Box("crate", car.WorldPosition + new Vector3(0, 3, 0), Vector3.One);
        PhysicsScene.Body(crate);
        s.Seconds(1.5f);
        Assert.InRange(crate.WorldPosition.Y, 0.4f, 0.6f);

        car.SetWorldPose(new Vector3(50, 0.6f, 50), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        car.SetActive(true);
        Assert.Same(engineBody, body.Engine);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // No step has run since the car was switched on, so its body must already stand at the new
        // pose.
        Assert.True(s.Physics.CastRay(new Vector3(50, 5, 50), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("roof", hit.Collider.Owner.Name);

        // It drives again: pushed along, it moves and stays on the ground.
        s.Seconds(0.5f);
        body.Velocity = new Vector3(5, 0, 0);
        s.Seconds(0.5f);
        // 5 m/s for half a second gives at most 2.5 m from x = 50; asking for 1 m leaves room for
        // friction.
        Assert.True(car.WorldPosition.X > 51f, car.WorldPosition.ToString());
        Assert.InRange(car.WorldPosition.Y, 0.4f, 0.7f);
    }

    [Fact]
    public void Putting_a_pooled_object_away_and_back_allocates_nothing_after_the_first_time()
    {
        var s = Ground();
        var (car, _, log) = Car(s, new Vector3(0, 0.6f, 0));
        // The log builds a string for each event, which would count as allocation in the measured
        // rounds.
        log.Destroy();
        var bird = s.Sphere("bird", new Vector3(0, 10, 0), 0.25f, trigger: true);
        s.Seconds(0.5f);

        // A put-away that allocates does so every round; the runtime's own one-off work (a method recompiled
        // when it turns hot) can land in any single round, so one round may show a few bytes, never two.
        var allocatingRounds = new List<long>();
        for (var round = 0; round < 8; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            car.SetActive(false);
            bird.SetActive(false);
            s.Steps(2);
            // Each round after the first returns the objects 20 m further on, so the measurement
            // covers a real move and not just a switch.
            car.SetWorldPose(new Vector3(round * 20, 0.6f, 0), Quaternion.Identity);
            bird.WorldPosition = new Vector3(round * 20, 10, 0);
            car.SetActive(true);
            bird.SetActive(true);
            s.Steps(2);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            // Round 0 is the warm-up, in which lists may still grow and code is first compiled.
            if (round > 0 && made != 0)
            {
                allocatingRounds.Add(made);
            }
        }

        Assert.True(allocatingRounds.Count <= 1, $"rounds after the first allocated: {string.Join(", ", allocatingRounds)} bytes");
    }

    [Fact]
    public void Triggers_of_an_object_put_away_end_their_overlaps_and_meet_anew_where_it_comes_back()
    {
        var s = Ground();
        var (car, _, log) = Car(s, new Vector3(0, 0.6f, 0));
        var bird = s.Sphere("bird", new Vector3(1, 2, 0), 0.25f, trigger: true);
        s.Steps(3);
        Assert.Contains("enter bird", log.Lines);

        log.Lines.Clear();
        bird.SetActive(false);
        s.Steps(2);
        bird.WorldPosition = new Vector3(80, 2, 0);
        bird.SetActive(true);
        s.Steps(2);
        // At x = 80 the bird is far outside the 3 m sensor around the car, so its return adds no
        // entry.
        Assert.Equal(["exit bird"], log.Lines);

        car.SetActive(false);
        // The car comes to the bird this time: the two are about 1.7 m apart, well within the
        // sensor's radius.
        car.SetWorldPose(new Vector3(80, 0.6f, 1), Quaternion.Identity);
        car.SetActive(true);
        s.Steps(2);
        // The list was not cleared, so its first line is still the exit from the bird's own move.
        Assert.Equal("exit bird", log.Lines[0]);
        Assert.Contains("enter bird", log.Lines);
    }

    [Fact]
    public void What_changed_while_an_object_was_off_is_built_anew_when_it_comes_back()
    {
        var s = Ground();
        var (car, body, _) = Car(s, new Vector3(0, 0.6f, 0));
        s.Steps(2);
        var engineBody = body.Engine;

        // A collider resized while off.
        car.SetActive(false);
        car.FindChild("roof")!.Get<BoxCollider>()!.Size = new Vector3(1.6f, 3f, 2f);
        car.SetActive(true);
        s.Steps(1);
        Assert.True(s.Physics.CastRay(car.WorldPosition + new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit));
        // The roof's centre is 0.75 above the car's and half its new height is 1.5, so its top is
        // at 2.25; the old size would give 1.0.
        Assert.InRange(hit.Point.Y, car.WorldPosition.Y + 2f, car.WorldPosition.Y + 2.4f);

        // A child moved under the body while off, and a child left off.
        car.SetActive(false);
        car.FindChild("roof")!.LocalPosition = new Vector3(3, 0.75f, 0);
        car.FindChild("sensor")!.SetActive(false);
        car.SetActive(true);
        s.Steps(2);
        // The root box reaches only 1 m to the side, so 3 m out the ray can meet nothing of the
        // car but the moved roof.
        Assert.True(s.Physics.CastRay(car.WorldPosition + new Vector3(3, 5, 0), -Vector3.UnitY, 10f, out hit));
        Assert.Equal("roof", hit.Collider.Owner.Name);
        Assert.DoesNotContain(body.Colliders, c => c.Owner.Name == "sensor");

        // A mass changed while off: a new engine body.
        car.SetActive(false);
        body.Mass = 500f;
        car.SetActive(true);
        Assert.NotSame(engineBody, body.Engine);
        // The root box and the roof; the sensor is still switched off from the step before.
        Assert.Equal(2, body.Colliders.Count);
        s.Steps(1);
        Assert.True(s.Physics.CastRay(car.WorldPosition + new Vector3(3, 5, 0), -Vector3.UnitY, 10f, out hit));
        Assert.Equal("roof", hit.Collider.Owner.Name);
    }

    [Fact]
    public void A_body_destroyed_while_put_away_leaves_nothing_in_the_engine()
    {
        var s = Ground();
        // Counted before the car and the bird exist, so an equal count at the end means that
        // neither left a body behind.
        var before = s.Physics.Engine.RigidBodies.Count;
        var (car, _, _) = Car(s, new Vector3(0, 0.6f, 0));
        var bird = s.Sphere("bird", new Vector3(0, 10, 0), 0.25f, trigger: true);
        s.Steps(2);
        car.SetActive(false);
        bird.SetActive(false);
        s.World.Destroy(car);
        s.World.Destroy(bird);
        s.Steps(2);
        Assert.Equal(before, s.Physics.Engine.RigidBodies.Count);
    }
}
