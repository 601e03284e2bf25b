/*
 * Runs walkers driven by an animation clip's root motion through a headless world and checks where
 * they end up. The constructor builds a fresh host for each test and installs physics and
 * animation on its world, before anything is spawned. A test lays out boxes with Slab, spawns
 * people with Walker, flips the "walk" flag on their animator and lets time pass with Seconds. The
 * clip moves 1 m/s, so expected distances follow from the seconds walked, and each range leaves
 * room for settling, starting and stopping.
 */
using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Runtime.Tests.Physics;

public class RootMotionBodyTests
{
    private readonly HeadlessHost host;

    public RootMotionBodyTests()
    {
        Logging.Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        PhysicsWorld.Install(host.World);
        AnimationSystem.Register(host.World);
    }

    private World World => host.World;

    /// <summary>
    /// Advances the host by whole fixed steps, rounding to the nearest count, so a span under half
    /// a step runs nothing.
    /// </summary>
    private void Seconds(float s)
    {
        for (var i = 0; i < (int)MathF.Round(s / Time.FixedStep); i++)
        {
            host.Frame(Time.FixedStep);
        }
    }

    /// <summary>A 1 m/s walker: capsule, body with its rotation frozen, a walk clip and the mover.</summary>
    private (SceneObject Person, AnimationController Animator, RigidBody Body) Walker(Vector3 at, bool kinematic = false)
    {
        var g = new AnimationGraph().AddBool("walk");
        var idle = g.AddState("Idle", new AnimationClip("idle", 1f, looping: true));
        // The walk clip lasts 1 s and its motion is 1 along +z, which gives the 1 m/s the
        // distances below rely on. Idle has no motion, so clearing the flag ends the drive.
        var walk = g.AddState("Walk", new AnimationClip("walk", 1f, looping: true).SetConstantMotion(new Vector3(0, 0, 1f)));
        g.DefaultState = idle;
        idle.AddTransition(walk, 0f).When("walk");
        walk.AddTransition(idle, 0f).WhenNot("walk");

        var person = World.Create("person");
        person.WorldPosition = at;
        var capsule = person.Add<CapsuleCollider>();
        // A centre at half of the 1.8 m height puts the capsule's lowest point at the object's
        // origin, so WorldPosition.Y reads as the height of the feet.
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.25f;
        capsule.Height = 1.8f;
        var body = person.Add<RigidBody>();
        body.Mass = 70f;
        body.Freeze = FreezeAxes.Rotation;
        body.IsKinematic = kinematic;
        person.Add<RootMotionBody>();
        var animator = person.Add<AnimationController>();
        animator.graph = g;
        return (person, animator, body);
    }

    private void Slab(string name, Vector3 position, Vector3 size, float pitch = 0f)
    {
        var o = World.Create(name);
        o.WorldPosition = position;
        o.WorldRotation = MathX.Euler(pitch, 0, 0);
        o.Add<BoxCollider>().Size = size;
    }

    [Fact]
    public void A_walker_climbs_a_ten_percent_slope_on_its_feet_and_stops_at_a_wall()
    {
        // A ramp rising along +z at 10 % (5.7 degrees), and a wall across it 6 m on.
        var pitch = -MathF.Atan(0.1f) * MathX.Rad2Deg;
        Slab("ramp", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 30), pitch);
        Slab("wall", new Vector3(0, 1, 6.3f), new Vector3(6, 4, 0.5f));
        var (person, animator, _) = Walker(new Vector3(0, 0.1f, 0));
        Seconds(0.5f);
        animator.SetBool("walk", true);

        Seconds(3f);
        var z = person.WorldPosition.Z;
        // Three seconds at 1 m/s is about 3 m, give or take 0.4.
        Assert.InRange(z, 2.6f, 3.4f);
        // On the ramp's surface: height 0.1 z (the box's top passes through the origin).
        Assert.InRange(person.WorldPosition.Y - (0.1f * z), -0.1f, 0.15f);

        Seconds(6f);
        // Nine seconds would carry the walker 9 m. The wall's near face is at 6.3 - 0.25 = 6.05
        // and the capsule's radius is 0.25, so the centre should halt near 5.8.
        Assert.InRange(person.WorldPosition.Z, 5.3f, 6.05f);
        Assert.InRange(person.WorldPosition.Y - (0.1f * person.WorldPosition.Z), -0.1f, 0.15f);
    }

    [Fact]
    public void A_walker_stands_still_once_the_walk_ends_and_a_kinematic_one_is_moved_along()
    {
        Slab("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (person, animator, body) = Walker(new Vector3(0, 0.05f, 0));
        // Standing 5 m to the side keeps the two walkers out of each other's way, and starting at
        // 0.5 m leaves the kinematic one visibly off the ground.
        var (ghost, ghostAnimator, _) = Walker(new Vector3(5, 0.5f, 0), kinematic: true);
        Seconds(0.3f);
        animator.SetBool("walk", true);
        ghostAnimator.SetBool("walk", true);
        Seconds(2f);
        animator.SetBool("walk", false);
        Seconds(0.5f);
        var stopped = person.WorldPosition.Z;

        Seconds(2f);
        Assert.InRange(stopped, 1.7f, 2.6f);
        Assert.Equal(stopped, person.WorldPosition.Z, 2);
        // Only horizontal speed counts here; Y is left out.
        Assert.True(new Vector2(body.Velocity.X, body.Velocity.Z).Length() < 0.01f);
        // The kinematic walker keeps its height (nothing pulls it down) and walks on.
        Assert.Equal(0.5f, ghost.WorldPosition.Y, 3);
        // This walker is never told to stop: 2 + 0.5 + 2 = 4.5 s at 1 m/s.
        Assert.InRange(ghost.WorldPosition.Z, 4.3f, 4.9f);
    }
}
