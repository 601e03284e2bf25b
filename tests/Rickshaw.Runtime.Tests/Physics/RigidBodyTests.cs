/*
 * Checks how rigid bodies move, rest, freeze, teleport and recover, and how they take over the
 * colliders below them. Each test builds its own PhysicsScene, sets up bodies through its helpers,
 * runs a set number of 0.02 s steps and compares poses and velocities with values worked out by
 * hand. Most switch gravity off where it would blur the sum. The last tests cover debug data,
 * switching bodies on and off, and the teardown of a world.
 */
using System.Numerics;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Runtime.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_a_static_box()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = s.Box("box", new Vector3(0, 3, 0), Vector3.One);
        var rb = PhysicsScene.Body(box, 2f);
        s.Seconds(3f);
        // The ground's top is at y = 0 and the box is 1 m high, so its centre should settle at
        // 0.5. The range leaves room for slight sinking or a contact margin.
        Assert.InRange(box.WorldPosition.Y, 0.45f, 0.56f);
        Assert.True(rb.Velocity.Length() < 0.05f, rb.Velocity.ToString());
    }

    [Fact]
    public void A_fully_frozen_body_stays_put_under_forces_and_gravity()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(1, 2, 3), Vector3.One);
        var rb = PhysicsScene.Body(box);
        rb.Freeze = FreezeAxes.All;
        // Force and torque are applied anew before each step, so the freeze has to hold against a
        // lasting push and not just a single one.
        for (var i = 0; i < 50; i++)
        {
            rb.AddForce(new Vector3(100, 50, -30));
            rb.AddTorque(new Vector3(10, 10, 10));
            s.Steps(1);
        }

        Assert.True(Vector3.Distance(box.WorldPosition, new Vector3(1, 2, 3)) < 1e-4f, box.WorldPosition.ToString());
        Assert.True(Maths.MathX.Approximately(box.WorldRotation, Quaternion.Identity, 0.01f));
    }

    [Fact]
    public void Freezing_rotation_only_lets_the_body_fall_without_turning()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 10, 0), Vector3.One);
        var rb = PhysicsScene.Body(box);
        rb.Freeze = FreezeAxes.Rotation;
        // Pushing along Z at 1 m above the centre gives a torque of 50 about X, which would tip
        // the box if its rotation were free. The box must still fall, as position is not frozen.
        rb.AddForceAt(new Vector3(0, 0, 50), box.WorldPosition + Vector3.UnitY);
        s.Steps(25);
        Assert.True(box.WorldPosition.Y < 9f);
        Assert.True(Maths.MathX.Approximately(box.WorldRotation, Quaternion.Identity, 0.01f));
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var pusher = s.Box("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3));
        var kin = PhysicsScene.Body(pusher, 1f, kinematic: true);
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(crate, 1f);
        kin.Velocity = new Vector3(2, 0, 0);
        s.Seconds(3f);
        // Starts at x = -3 and moves at 2 m/s for 3 s, so it ends at about 3 if the crate doesn't
        // slow it.
        Assert.InRange(pusher.WorldPosition.X, 2.8f, 3.2f);
        // Two half sizes of 0.5 put the centres 1 m apart when the boxes touch; 0.9 allows for a
        // small overlap.
        Assert.True(crate.WorldPosition.X > pusher.WorldPosition.X + 0.9f, $"{crate.WorldPosition} vs {pusher.WorldPosition}");
        Assert.InRange(kin.Velocity.X, 1.99f, 2.01f);
    }

    [Fact]
    public void Move_position_moves_a_kinematic_body_there_within_one_step()
    {
        var s = new PhysicsScene();
        var obj = s.Box("k", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(obj, kinematic: true);
        rb.MoveTo(new Vector3(0.3f, 0, 0));
        s.Steps(1);
        Assert.True(Vector3.Distance(obj.WorldPosition, new Vector3(0.3f, 0, 0)) < 1e-3f, obj.WorldPosition.ToString());
        // Covering 0.3 m in one 0.02 s step takes 15 m/s. If that speed stayed on, three more
        // steps would carry the body to x = 1.2.
        s.Steps(3);
        Assert.True(Vector3.Distance(obj.WorldPosition, new Vector3(0.3f, 0, 0)) < 1e-3f, "the move's velocity is cleared afterwards");
    }

    [Fact]
    public void Setting_the_pose_teleports_and_restarts_interpolation()
    {
        var s = new PhysicsScene();
        var obj = s.Box("b", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(obj, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        s.Steps(5);
        // Writing the object's position moves the body without touching its velocity. The next
        // step then adds 1 m/s times 0.02 s, which gives 100.02.
        obj.WorldPosition = new Vector3(100, 0, 0);
        s.Steps(1);
        Assert.InRange(obj.WorldPosition.X, 100.01f, 100.03f);
        Assert.True(s.Physics.TryGetRenderPose(obj, out var m));
        // Blending from the old pose near x = 0.1 would draw the body somewhere on the way to 100.
        // The range shows that interpolation starts again at the new place.
        Assert.InRange(m.M41, 99.99f, 100.03f);
        Assert.InRange(rb.Velocity.X, 0.99f, 1.01f);
    }

    [Fact]
    public void Render_pose_lies_between_the_last_two_steps()
    {
        var s = new PhysicsScene();
        var obj = s.Box("b", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(obj, gravity: false);
        rb.Velocity = new Vector3(10, 0, 0);
        s.Steps(3);
        // Half a fixed step: too short for another physics step, so the render pose should lie
        // midway between the last two.
        s.Host.Frame(0.01f);
        Assert.True(s.Physics.TryGetRenderPose(obj, out var m));
        var x = obj.WorldPosition.X;
        // One step at 10 m/s is 0.2 m, so the previous pose is at x - 0.2 and the midpoint at x -
        // 0.1. After three steps x is 0.6 and the render pose is at about 0.5.
        Assert.InRange(m.M41, x - 0.2f + 0.09f, x - 0.2f + 0.11f);
        // An object without a rigid body has no pair of steps to blend, so the call reports false.
        Assert.False(s.Physics.TryGetRenderPose(s.Box("static", Vector3.Zero, Vector3.One), out _));
    }

    [Fact]
    public void Trigger_shapes_add_no_mass_and_the_centre_of_mass_follows_the_solid_colliders()
    {
        var s = new PhysicsScene();
        var obj = s.World.Create("car");
        var rb = PhysicsScene.Body(obj, 10f, gravity: false);
        var solid = s.World.Create("solid", obj);
        solid.LocalPosition = new Vector3(0, 0, 1);
        solid.Add<BoxCollider>();
        var trigger = s.World.Create("trigger", obj);
        trigger.LocalPosition = new Vector3(0, 0, -5);
        var t = trigger.Add<BoxCollider>();
        t.Size = new Vector3(10, 10, 10);
        t.IsTrigger = true;
        // Read before any step, so the value must be up to date as soon as colliders are added.
        // Were the trigger counted, its large volume at z = -5 would drag the centre far from z =
        // 1.
        Assert.True(Vector3.Distance(rb.CenterOfMass, new Vector3(0, 0, 1)) < 1e-4f, rb.CenterOfMass.ToString());
        // A trigger below the body still belongs to it; it is left out of the mass alone.
        Assert.Equal(rb, t.Body);

        // Pushing at the centre of mass does not turn the body.
        rb.AddImpulseAt(new Vector3(5, 0, 0), obj.TransformPoint(rb.CenterOfMass));
        s.Steps(1);
        Assert.True(rb.AngularVelocity.Length() < 1e-3f, rb.AngularVelocity.ToString());
        // An impulse of 5 on a mass of 10 changes the speed by 0.5.
        Assert.InRange(rb.Velocity.X, 0.49f, 0.51f);
    }

    [Fact]
    public void Bodies_switch_between_kinematic_and_dynamic_and_nested_bodies_come_and_go()
    {
        var s = new PhysicsScene();
        var parent = s.Box("parent", new Vector3(0, 10, 0), Vector3.One);
        var rb = PhysicsScene.Body(parent);
        rb.IsKinematic = true;
        var child = s.Box("child", new Vector3(0, 10, 3), Vector3.One);
        child.SetParent(parent);
        var childBox = child.Get<BoxCollider>()!;
        // A collider belongs to the nearest body at or above its object. Here that is the
        // parent's, until the child gets a body of its own.
        Assert.Equal(rb, childBox.Body);
        var childBody = PhysicsScene.Body(child);
        Assert.Equal(childBody, childBox.Body);
        s.Steps(10);
        Assert.Equal(10f, parent.WorldPosition.Y, 3);
        Assert.True(child.WorldPosition.Y < 10f, "the nested dynamic body falls on its own");
        childBody.Destroy();
        // The collider is checked for its return to the parent's body after this step, not right
        // after the call to Destroy.
        s.Steps(1);
        Assert.Equal(rb, childBox.Body);
        rb.IsKinematic = false;
        s.Steps(10);
        Assert.True(parent.WorldPosition.Y < 10f);
    }

    [Fact]
    public void Speed_has_a_ceiling_and_non_finite_input_is_refused()
    {
        var s = new PhysicsScene();
        var obj = s.Box("b", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(obj, gravity: false);
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        // The two non-finite inputs before this must leave no trace, or the body would already be
        // lost. This one is finite but far too fast, so it is cut down to the ceiling rather than
        // refused.
        rb.Velocity = new Vector3(10000, 0, 0);
        s.Steps(2);
        Assert.True(rb.Velocity.Length() <= PhysicsWorld.MaxLinearSpeed + 0.01f);
        Assert.True(float.IsFinite(obj.WorldPosition.X));
    }

    public enum Shape
    {
        Box,
        Sphere,
        UprightCapsule,
        LyingCapsule,
        ScaledBox,
    }

    /// <summary>
    /// Heights are those of the centre above a ground at y = 0: half of 1 m for the box, the radius
    /// for the sphere, half of the full 2 m (caps included) for the upright capsule, the radius 0.3
    /// for the lying one, and half of 1 m times scale 2 for the scaled box.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.Sphere, 0.4f)]
    [InlineData(Shape.UprightCapsule, 1f)]
    [InlineData(Shape.LyingCapsule, 0.3f)]
    [InlineData(Shape.ScaledBox, 1f)]
    public void Each_shape_comes_to_rest_at_its_own_height(Shape shape, float height)
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var obj = s.World.Create("thing");
        obj.WorldPosition = new Vector3(0, 3, 0);
        switch (shape)
        {
            case Shape.Box:
                obj.Add<BoxCollider>();
                break;
            case Shape.Sphere:
                obj.Add<SphereCollider>().Radius = 0.4f;
                break;
            case Shape.UprightCapsule:
                var upright = obj.Add<CapsuleCollider>();
                upright.Radius = 0.3f;
                upright.Height = 2f;
                break;
            case Shape.LyingCapsule:
                var lying = obj.Add<CapsuleCollider>();
                lying.Radius = 0.3f;
                lying.Height = 2f;
                // Turns the capsule's long axis to the horizontal, so it rests on its side at the
                // height of its radius.
                lying.Direction = 2;
                break;
            case Shape.ScaledBox:
                obj.LocalScale = new Vector3(2, 2, 2);
                obj.Add<BoxCollider>();
                break;
        }

        var rb = PhysicsScene.Body(obj);
        if (shape == Shape.UprightCapsule)
        {
            // Balancing on a round cap is unstable, so rotation is frozen to keep the capsule from
            // tipping over before it is measured.
            rb.Freeze = FreezeAxes.Rotation;
        }

        s.Seconds(3f);
        Assert.Equal(height, obj.WorldPosition.Y, 0.03f);
    }

    [Fact]
    public void A_body_the_solver_left_non_finite_goes_back_to_its_last_good_pose_with_a_warning()
    {
        var s = new PhysicsScene();
        var obj = s.Box("b", new Vector3(0, 5, 0), Vector3.One);
        var rb = PhysicsScene.Body(obj, gravity: false);
        s.Steps(2);
        using var log = new Logging.LogCapture();
        // Written straight to the engine's body because the Velocity property refuses such values.
        // This stands for a solver result that went wrong inside a step.
        rb.Engine!.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
        s.Steps(1);
        Assert.True(log.Contains(Logging.LogLevel.Warning, "non-finite"));
        Assert.True(Vector3.Distance(obj.WorldPosition, new Vector3(0, 5, 0)) < 1e-3f, obj.WorldPosition.ToString());
        // The velocity is reset along with the pose; otherwise the bad value would spoil the next
        // step again.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Steps(5);
        Assert.True(float.IsFinite(obj.WorldPosition.X));
    }

    [Fact]
    public void Debug_data_lists_collider_shapes_at_their_poses_and_the_last_wheel_rays()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(1, 2, 3), new Vector3(2, 1, 4));
        box.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // A child of the box with nothing below it, so its ray should point straight down and hit
        // nothing.
        var wheelObject = s.World.Create("wheel", box);
        wheelObject.Add<WheelCollider>();
        PhysicsScene.Body(box, gravity: false);
        s.Steps(1);
        var shapes = new List<ColliderDebugShape>();
        s.Physics.CollectColliderShapes(shapes);
        // The scene also holds a wheel collider, but the shape list must contain just the box, as
        // wheels are reported through their rays.
        var shape = Assert.Single(shapes);
        Assert.Equal(ColliderShapeKind.Box, shape.Kind);
        Assert.Equal(new Vector3(2, 1, 4), shape.Size);
        Assert.True(Vector3.Distance(shape.Pose.Translation, new Vector3(1, 2, 3)) < 1e-3f, shape.Pose.Translation.ToString());
        var axis = Vector3.TransformNormal(Vector3.UnitZ, shape.Pose);
        // Positions alone would not show a lost rotation. Turning the shape's Z axis by its pose
        // and comparing it with the object's forward direction does.
        Assert.True(Vector3.Distance(axis, box.Forward) < 1e-3f);
        var rays = new List<WheelDebugRay>();
        s.Physics.CollectWheelRays(rays);
        var ray = Assert.Single(rays);
        Assert.False(ray.Grounded);
        Assert.True(Vector3.Distance(ray.Direction, -Vector3.UnitY) < 1e-4f);
    }

    [Fact]
    public void Made_kinematic_a_moving_body_stops_and_switched_off_and_on_it_starts_at_rest()
    {
        var s = new PhysicsScene();
        var obj = s.Box("b", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(obj, gravity: false);
        rb.Velocity = new Vector3(5, 0, 0);
        s.Steps(5);
        rb.IsKinematic = true;
        // Taken right after the switch: any speed left from the 5 m/s would move the body by 0.1 m
        // per step.
        var x = obj.WorldPosition.X;
        s.Steps(5);
        Assert.Equal(x, obj.WorldPosition.X, 4);
        rb.IsKinematic = false;
        rb.Velocity = new Vector3(5, 0, 0);
        s.Steps(2);
        // The body is moving again at this point, so a velocity of zero at the end shows that
        // switching off drops the speed instead of keeping it for later.
        obj.SetActive(false);
        s.Steps(1);
        obj.SetActive(true);
        s.Steps(3);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Quitting_a_world_with_bodies_logs_no_errors()
    {
        var s = new PhysicsScene();
        s.Box("ground", Vector3.Zero, new Vector3(10, 1, 10));
        PhysicsScene.Body(s.Box("b", new Vector3(0, 2, 0), Vector3.One));
        s.Steps(3);
        // Capturing starts after the scene is built, so the lines checked come from the teardown.
        using var log = new Logging.LogCapture();
        s.World.Quit();
        // Objects, colliders and bodies go away together when the world quits, and their clean-up
        // must cope with that. Error lines that name a collider or a rigid body fail the test.
        Assert.DoesNotContain(log.Lines, l => l.Level == Logging.LogLevel.Error && l.Message.Contains("Collider", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == Logging.LogLevel.Error && l.Message.Contains("RigidBody", StringComparison.Ordinal));
    }
}
