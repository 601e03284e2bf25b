/*
 * Tests small scene components one at a time: enable hooks, object switching, visibility and
 * culling, boost particles, texture flow, an orbiting camera and a follower. Each test builds its
 * own RenderFixture with a world and a host. Where a component must be configured before it goes
 * live, Inactive returns it on an inactive object that the test then activates. Enable and disable
 * reactions are checked straight after the switch, while visibility, culling, movement and
 * following need frames from the host first.
 */
using System.Numerics;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Tests.Util;

public class ComponentTests
{
    [Fact]
    public void Enable_hooks_run_their_lists_at_every_switch()
    {
        var f = new RenderFixture();
        var tally = f.World.Create("target").Add<Tally>();
        var (obj, hooks) = f.Inactive<OnEnableDisable>("hooks");
        hooks.onEnableEvents.Add(tally, nameof(Tally.Hit));
        // One enable call against two disable calls, so the tally shows which list ran: 1 after
        // the first enable, 1 + 2 = 3 after the disable, 3 + 1 + 2 = 6 at the end.
        hooks.onDisableEvents.Add(tally, nameof(Tally.Hit)).Add(tally, nameof(Tally.Hit));

        obj.SetActive(true);
        Assert.Equal(1, tally.hits);
        hooks.Enabled = false;
        Assert.Equal(3, tally.hits);
        hooks.Enabled = true;
        // Deactivating the object counts as a disable just as clearing Enabled does.
        obj.SetActive(false);
        Assert.Equal(6, tally.hits);
    }

    [Fact]
    public void The_activator_switches_its_objects_with_itself_and_skips_destroyed_ones()
    {
        var f = new RenderFixture();
        var a = f.World.Create("a");
        var b = f.World.Create("b");
        var gone = f.World.Create("gone");
        a.SetActive(false);
        var (obj, activator) = f.Inactive<ObjectsActivator>("activator");
        // The null and the destroyed entry stand before b, so b is reached only if both are passed
        // over.
        activator.objectsToActivate = [a, null, gone, b];
        f.World.DestroyImmediate(gone);

        obj.SetActive(true);
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        activator.Enabled = false;
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void Visibility_follows_the_camera_and_drives_the_animation_controller()
    {
        var f = new RenderFixture();
        var camera = f.CameraAt("camera", Vector3.Zero);
        var renderer = f.CubeAt("deer", new Vector3(0, 0, 10));
        var checker = renderer.Owner.Add<MeshVisibilityChecker>();
        var animator = renderer.Owner.Add<AnimationController>();
        var cull = renderer.Owner.Add<CullAnimator>();
        cull.myAnimator = animator;
        // Starts off, so it is the first frame that has to switch the animator on.
        animator.Enabled = false;

        f.Host.Frame();
        Assert.True(checker.isVisibleToCamera);
        Assert.True(animator.Enabled);

        // Half a turn points the camera away from the deer; visibility is worked out anew when the
        // next frame runs.
        camera.Owner.LocalEuler = new Vector3(0, 180, 0);
        f.Host.Frame();
        Assert.False(checker.isVisibleToCamera);
        Assert.False(animator.Enabled);

        // A second camera that sees it is enough.
        f.CameraAt("other", new Vector3(0, 0, -5));
        f.Host.Frame();
        Assert.True(checker.isVisibleToCamera);
        Assert.True(animator.Enabled);
    }

    [Fact]
    public void Culling_distances_reach_the_camera_at_start()
    {
        var f = new RenderFixture();
        var camera = f.CameraAt("camera", Vector3.Zero);
        var culling = camera.Owner.Add<CullingLayerDistance>();
        var distances = new float[32];
        // The array has one entry for each of the 32 layers; only layer 9 gets a distance.
        distances[9] = 60f;
        culling.Distances = distances;
        var near = f.CubeAt("near", new Vector3(0, 0, 50));
        var far = f.CubeAt("far", new Vector3(0, 0, 80));
        near.Owner.Layer = 9;
        far.Owner.Layer = 9;

        f.Host.Frame();
        Assert.Equal(60f, camera.LayerCullDistances[9]);
        // An entry of 0 does not cull everything: layer 0 still reaches 200. The cube at 80 is
        // therefore hidden by its layer's 60 alone.
        Assert.Equal(200f, camera.GetCullDistance(0));
        Assert.True(near.IsVisible);
        Assert.False(far.IsVisible);
    }

    [Fact]
    public void Boost_effects_start_once_and_stop_once()
    {
        var f = new RenderFixture();
        var flame = f.World.Create("flame").Add<ParticleSystem>();
        flame.PlayOnEnable = false;
        // With no steady emission, the single burst of 5 makes the particle count tell how often
        // the system was started.
        flame.EmissionRate = 0f;
        flame.Bursts = [new ParticleBurst(0f, 5)];
        var controller = f.World.Create("boost").Add<ParticleSystemController>();
        // The null entry must not keep the flame from starting or stopping.
        controller.particleSystem = [flame, null];
        var later = f.World.Create("later").Add<ParticleSystemController>();
        Assert.Same(controller, ParticleSystemController.instance);

        controller.PlayNOSParticle();
        controller.PlayNOSParticle();
        Assert.True(controller.particlePlaying);
        Assert.True(flame.IsPlaying);
        Assert.Equal(5, flame.ParticleCount); // a second start would have fired the burst again

        controller.StopNOSParticles();
        Assert.False(flame.IsPlaying);
        // Started behind the controller's back: its own flag already says stopped, so the next
        // stop call leaves the flame alone.
        flame.Play();
        controller.StopNOSParticles();
        Assert.True(flame.IsPlaying); // already stopped as far as the controller knows

        // Once it is gone the slot is empty: a duplicate made earlier stays unregistered, and the next
        // controller created (a new scene's) takes over.
        f.World.DestroyImmediate(controller.Owner);
        Assert.Null(ParticleSystemController.instance);
        var next = f.World.Create("next").Add<ParticleSystemController>();
        Assert.Same(next, ParticleSystemController.instance);
        // The instance slot is static, so the remaining controllers are destroyed to leave it
        // empty for other tests.
        f.World.DestroyImmediate(later.Owner);
        f.World.DestroyImmediate(next.Owner);
    }

    /// <summary>
    /// The first two rows have one speed at 0, and then the other axis does not move either.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0.5f, -0.25f, true)]
    public void Ground_texture_flows_only_with_both_speeds_set(float x, float y, bool moves)
    {
        var f = new RenderFixture();
        var renderer = f.CubeAt("river", Vector3.Zero);
        var shared = new Material("water");
        renderer.SharedMaterial = shared;
        var flow = renderer.Owner.Add<GrandGroundFlow>();
        flow.xMovingSpeed = x;
        flow.yMovingSpeed = y;

        // 60 frames of 1/60 s make one second, so the offset equals the speeds; the tolerance of
        // 0.02 leaves room for a frame more or less.
        f.Host.Frames(60, 1f / 60f);

        var expected = moves ? new Vector2(x, y) : Vector2.Zero;
        Assert.True(Vector2.Distance(expected, renderer.Material.TextureOffset) < 0.02f, renderer.Material.TextureOffset.ToString());
        // The flow moves the renderer's own material, so other objects that share this one keep a
        // still texture.
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

    [Fact]
    public void The_orbit_turns_about_the_targets_start_position_at_twenty_degrees_a_second()
    {
        var f = new RenderFixture();
        var target = f.World.Create("car");
        target.WorldPosition = new Vector3(1, 0, 1);
        var (cam, orbit) = f.Inactive<MovementCamera>("garage camera");
        // Ten units behind the target and two above it, so the orbit has a radius of 10.
        cam.WorldPosition = new Vector3(1, 2, -9);
        orbit.target = target;
        // The speed multiplies twenty degrees: 1.5 * 20 = 30 degrees a second, or 90 in three
        // seconds.
        orbit.speedMove = 1.5f;
        cam.SetActive(true);

        f.Host.Frame(0f); // start: the centre is taken here
        target.WorldPosition = new Vector3(50, 0, 50);
        f.Host.Seconds(3f); // 90 degrees

        // Measured from the starting centre at the camera's height. A quarter turn carries the
        // offset from z = -10 to x of about 10 on either side; following the moved target would
        // break the length check.
        var offset = cam.WorldPosition - new Vector3(1, 2, 1);
        Assert.True(MathF.Abs(offset.Length() - 10f) < 1e-3f);
        Assert.True(MathF.Abs(offset.Z) < 0.05f && MathF.Abs(offset.X) > 9.9f, offset.ToString());
    }

    [Fact]
    public void The_follower_moves_onto_its_target_and_then_rides_with_it()
    {
        var f = new RenderFixture();
        var hand = f.World.Create("hand");
        hand.WorldPosition = new Vector3(3, 1, 0);
        var (phone, ik) = f.Inactive<MyIKScript>("phone");
        ik.targetToFollow = hand;
        phone.SetActive(true);
        f.Host.Frame();

        Assert.Same(hand, phone.Parent);
        hand.WorldPosition = new Vector3(0, 1, 7);
        // No frame has run since the hand moved: being its child is what carries the phone along.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 7), phone.WorldPosition) < 1e-4f);
    }
}
