/*
 * Tests a traffic car that looks ahead with nine rays and drives, stops or leaves the road by what
 * they report. A TrafficScene supplies the ground, the car and the obstacles; tests either call
 * RayPass directly for a single look or let seconds of physics run for behaviour that builds up,
 * such as braking, getting stuck or leaving the pooling volume. Outcomes are read from m_Driving,
 * the ray flags, the body's speed and whether the car is still active.
 */
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Traffic;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Traffic;

public class CarAIControlTests
{
    /// <summary>
    /// Gives a car without a route, dropped from 0.1 m and left half a second to settle, so that
    /// ray tests start from a car at rest near the origin.
    /// </summary>
    private static (TrafficScene S, CarAIControl Ai) Standing()
    {
        var s = new TrafficScene();
        s.Cars.FlatGround();
        var ai = s.Car(new Vector3(0, 0.1f, 0));
        s.Seconds(0.5f);
        return (s, ai);
    }

    /// <summary>
    /// Angles are taken from the nose: 1.6 m across over 15.5 - 2.8 = 12.7 m forward is about 7
    /// degrees. The rows also show that range depends on what is seen, as a player stops the car at
    /// 15 m while another traffic car does so at 3 m but not at 10 m.
    /// </summary>
    public static TheoryData<string, Vector3, int, string, bool, bool, int> Obstacles => new()
    {
        // case, obstacle centre (car at the origin facing +Z, its nose at z 2.8), layer, tag, kinematic body, car stops,
        // the ray that sees it (1-8, 9 straight ahead, 0 none)
        { "player 15 m straight ahead, between the tight rays", new(0, 0, 17f), GameLayers.PlayerVehicle, "", false, true, 9 },
        { "player 12 m ahead, 7 degrees right", new(1.6f, 0, 15.5f), GameLayers.PlayerVehicle, "", false, true, 3 },
        { "player 18 m ahead, 25 degrees right", new(7.6f, 0, 18f), GameLayers.PlayerVehicle, "", false, true, 1 },
        { "player between the rays, 10 m ahead and 14 degrees right", new(2.9f, 0, 12f), GameLayers.PlayerVehicle, "", false, false, 0 },
        { "player alongside, 2.5 m to the left", new(-2.5f, 0, 2.8f), GameLayers.PlayerVehicle, "", false, true, 6 },
        { "traffic car 3 m ahead", new(0, 0, 5f), GameLayers.AiTraffic, "", false, true, 7 },
        { "traffic car 10 m ahead", new(0, 0, 12f), GameLayers.AiTraffic, "", false, false, 0 },
        { "person walking 12 m ahead", new(0, 0, 14f), 0, GameTags.HumanPassengers, false, true, 9 },
        { "person carried along (kinematic) 12 m ahead", new(0, 0, 14f), 0, GameTags.HumanPassengers, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_rays_stop_the_car_for_what_they_see(string name, Vector3 at, int layer, string tag, bool kinematic, bool stops, int ray)
    {
        var (s, ai) = Standing();
        // Only tagged people that are not kinematic get a dynamic body; players and traffic cars,
        // with an empty tag here, become untagged obstacles. Gravity is then turned off for
        // whatever has a body, so it stays at the height the row gives.
        var o = s.Obstacle(name, at, layer, tag == "" ? Runtime.Core.SceneObject.Untagged : tag, dynamic: !kinematic && tag != "", kinematic: kinematic);
        if (o.Get<RigidBody>() is { } body)
        {
            body.AffectedByGravity = false;
        }

        s.Steps(1);
        ai.RayPass();

        Assert.Equal(!stops, ai.m_Driving);
        // Turns the flags into ray numbers: the ahead flag is appended as the ninth, each set flag
        // becomes its index plus one, and clear ones become 0 and are dropped. If only the ahead
        // ray sees something, the list is just 9. A row's ray must be among those that see the
        // obstacle, though others may see it too.
        var seen = ai.RayResults.Append(ai.rayAheadDetected).Select((r, i) => r ? i + 1 : 0).Where(i => i > 0).ToList();
        if (ray == 0)
        {
            Assert.Empty(seen);
        }
        else
        {
            Assert.Contains(ray, seen);
        }
    }

    [Fact]
    public void Rays_look_through_triggers_and_the_cars_own_colliders_to_the_player_behind()
    {
        var (s, ai) = Standing();
        // The trigger is on the traffic layer and stands at z 8, between the car and the player at
        // z 16, so a ray ending at triggers would never report the player.
        s.Cars.Box("rush sphere of a car ahead", new Vector3(0, 0.8f, 8f), new Vector3(4f, 3f, 4f), trigger: true, layer: GameLayers.AiTraffic);
        s.Obstacle("player", new Vector3(0, 0, 16f), GameLayers.PlayerVehicle);
        s.Steps(1);

        ai.RayPass();

        Assert.True(ai.rayAheadDetected);
        Assert.False(ai.m_Driving);
    }

    [Fact]
    public void A_car_drives_its_lane_stops_behind_the_player_and_drives_on_when_the_way_is_clear()
    {
        var s = new TrafficScene();
        s.Cars.FlatGround();
        var ai = s.Car(new Vector3(0, 0.1f, -500f), TrafficScene.Straight());
        s.Seconds(8f);
        var car = ai.Owner;
        Assert.True(TrafficScene.ForwardSpeed(ai) > 5f, $"speed {TrafficScene.ForwardSpeed(ai)}");
        Assert.InRange(car.WorldPosition.X, -0.5f, 0.5f);

        // The player is placed from where the car has got to, 45 m on, which leaves it room to
        // brake from full speed.
        var player = s.Obstacle("player", car.WorldPosition + new Vector3(0, -0.1f, 45f), GameLayers.PlayerVehicle);
        s.Seconds(8f);
        Assert.False(ai.m_Driving);
        Assert.InRange(TrafficScene.ForwardSpeed(ai), -0.3f, 0.3f);
        var gap = player.WorldPosition.Z - car.WorldPosition.Z;
        // The gap is measured between centres. With the nose 2.8 m ahead of the car's centre, 3 m
        // is about the closest it can stand without touching.
        Assert.InRange(gap, 3f, 20f);

        s.World.Destroy(player);
        s.Seconds(4f);
        Assert.True(ai.m_Driving);
        Assert.True(TrafficScene.ForwardSpeed(ai) > 2f, $"speed {TrafficScene.ForwardSpeed(ai)}");
    }

    [Fact]
    public void A_car_standing_at_the_end_of_its_lane_with_nothing_in_its_way_goes_back_once_no_camera_sees_it()
    {
        var s = new TrafficScene();
        s.Cars.FlatGround();
        Log.ConsoleEnabled = false;
        var ai = s.Car(new Vector3(0, 0.1f, 0), TrafficScene.Straight(fromZ: -10f, toZ: 30f));
        var seen = ai.meshVisibilityChecker!;
        seen.isVisibleToCamera = true;

        // It slows for the lane's end and stands short of it, in its lane, "driving" with every ray clear
        // (it used to overshoot, turn after its last target and leave the road).
        s.Seconds(20f);
        Assert.True(ai.Owner.ActiveSelf);
        Assert.InRange(ai.Owner.WorldPosition.Z, 20f, 30f);
        Assert.InRange(ai.Owner.WorldPosition.X, -0.5f, 0.5f);
        Assert.True(ai.Owner.Get<RigidBody>()!.Velocity.Length() < CarAIControl.StandingSpeed);
        // The car counts as stuck although no ray sees anything, so a low speed has to be enough
        // without an obstacle.
        Assert.True(ai.IsStuck);
        Assert.DoesNotContain(true, ai.RayResults);

        // Seen, it stays; out of sight, it goes.
        s.Seconds(2f);
        Assert.True(ai.Owner.ActiveSelf);
        seen.isVisibleToCamera = false;
        s.Steps(2);
        Assert.False(ai.Owner.ActiveSelf);
    }

    [Fact]
    public void After_touching_a_person_the_car_ignores_the_player_until_the_controls_are_back()
    {
        var (s, ai) = Standing();
        var controlsActive = false;
        // The lambda reads the local variable on each call, so setting controlsActive later hands
        // the controls back without replacing Source.
        PlayerControlsState.Source = () => controlsActive;
        // At z 2.6 the person is already within reach of the nose at 2.8, and the push of 3 m/s
        // makes sure that they touch.
        var person = s.Obstacle("person", new Vector3(0, 0, 2.6f), 0, GameTags.HumanPassengers, dynamic: true);
        person.Get<RigidBody>()!.AffectedByGravity = false;
        ai.Owner.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 3f);
        s.Seconds(0.5f);
        Assert.True(ai.passangerColliding);

        s.World.Destroy(person);
        // A player 12 m straight ahead would normally be seen, so a clear ray here shows that the
        // contact with the person is what hides the player.
        s.Obstacle("player", ai.Owner.WorldPosition + new Vector3(0, -0.1f, 12f), GameLayers.PlayerVehicle);
        s.Seconds(0.3f);
        Assert.False(ai.rayAheadDetected);

        controlsActive = true;
        s.Seconds(0.3f);
        Assert.False(ai.passangerColliding);
        Assert.True(ai.rayAheadDetected);
    }

    [Fact]
    public void Without_a_pool_or_a_visibility_checker_the_car_is_handled_and_each_is_said_once()
    {
        using var log = new LogCapture();
        var (s, ai) = Standing();
        ai.meshVisibilityChecker = null;
        // The sphere starts around the car and two steps let the overlap register; without that,
        // moving it 500 m away later would not count as leaving it.
        var sphere = s.Cars.Sphere("big sphere", ai.Owner.WorldPosition, 30f, trigger: true, layer: GameLayers.TrafficPooler);
        sphere.Tag = GameTags.BigSphere;
        s.Steps(2);

        // A crash with nobody to say whether it was seen: the car stays.
        var other = s.Obstacle("traffic car", ai.Owner.WorldPosition + new Vector3(0, 0, 3.2f), GameLayers.AiTraffic, dynamic: true);
        other.Get<RigidBody>()!.Velocity = new Vector3(0, 0, -4f);
        s.Seconds(0.5f);
        Assert.True(ai.Owner.ActiveSelf);

        // Leaving the pooling volume with no pool: switched off directly.
        sphere.WorldPosition += new Vector3(0, 0, 500f);
        s.Steps(3);
        Assert.False(ai.Owner.ActiveSelf);
        // Counts cover the whole run, since the capture began before the scene was built, so a
        // warning repeated on every step would fail here.
        Assert.Equal(1, log.Count(LogLevel.Warning, "no visibility checker"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "no traffic pool"));
    }

    [Fact]
    public void The_physics_overlay_draws_the_rays_green_when_clear_and_red_when_they_see_something()
    {
        var (s, ai) = Standing();
        s.Obstacle("player", new Vector3(0, 0, 17f), GameLayers.PlayerVehicle);
        var debug = Runtime.Rendering.DebugDraw.Of(s.World);
        debug.Enabled = true;
        s.Seconds(0.2f);
        var lines = new List<Runtime.Rendering.DebugLine>();

        // The lines are copied inside the frame's callback, while that frame's drawing is at hand.
        s.World.Frame(Runtime.Core.Time.FixedStep, () => lines.AddRange(debug.Lines.ToArray()));

        var origin = ai.rayOrigin!.WorldPosition;
        // The overlay may hold other lines as well, so the rays are picked out by starting within
        // 0.2 m of the ray origin. The one straight ahead is then the line that hardly moves in X
        // and reaches over 10 m forward; it turns red and the other eight stay green.
        var rays = lines.Where(l => Vector3.Distance(l.From, origin) < 0.2f).ToList();
        Assert.Equal(9, rays.Count);
        var ahead = rays.Single(l => MathF.Abs(l.To.X - l.From.X) < 0.05f && l.To.Z > l.From.Z + 10f);
        Assert.True(ahead.Color.R > ahead.Color.G, "the ray that sees the player is red");
        Assert.Equal(8, rays.Count(l => l.Color.G > l.Color.R));
    }

    [Fact]
    public void The_necessary_objects_are_made_once_whatever_was_there()
    {
        var (_, ai) = Standing();
        // The car has already been running, so this call may meet children that exist. It must
        // leave one of each name and keep m_Target and rayOrigin pointing at those same children.
        ai.CreateNecessaryObjetcs();

        foreach (var name in new[] { "Target", "Rays Origin", "Waypoint Progress Tracker" })
        {
            Assert.Equal(1, ai.Owner.Children.Count(c => c.Name == name));
        }

        Assert.Same(ai.Owner.FindChild("Target"), ai.m_Target);
        Assert.Same(ai.Owner.FindChild("Rays Origin"), ai.rayOrigin);
        Assert.NotNull(ai.Owner.FindChild("Waypoint Progress Tracker")!.Get<Platform.Paths.RouteTracker>());
    }
}
