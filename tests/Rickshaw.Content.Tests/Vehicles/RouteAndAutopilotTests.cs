/*
 * Tests the road route as a measured line (distance, offset, curvature, stations) and the
 * autopilot that drives along it. Most driving tests lay the S-shaped Esses route in the fixture's
 * world, place cars or pick-ups by route distance and offset, then call Follow, set engaged and
 * run Until an outcome or a time limit. Two use AutopilotSwitch in place of engaged. Offsets are
 * metres from the centre line, negative to the left, so -2 is the rickshaw's own lane and +2 the
 * other. Extremes and brief events are gathered inside Until's predicate.
 */
using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Vehicles;
using Rickshaw.Platform.Paths;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Tests.Vehicles;

/// <summary>The road route's geometry and stations, and the autopilot that follows it.</summary>
public class RouteAndAutopilotTests
{
    // An S of two 25 m bends and straights, flat, starting where the fixture's vehicle stands.
    private static readonly PathPoint[] Esses =
    [
        new(new Vector3(0, 0, -150)), new(new Vector3(0, 0, -110)), new(new Vector3(20, 0, -85)), new(new Vector3(45, 0, -60)),
        new(new Vector3(45, 0, -20)), new(new Vector3(25, 0, 5)), new(new Vector3(0, 0, 30)), new(new Vector3(0, 0, 80)),
    ];

    /// <summary>
    /// Adds the route to the given world as an object of its own; a test can then hand it to Follow
    /// or leave the autopilot to find it there.
    /// </summary>
    private static RoadRoute Route(World world, float lane, params RouteStation[] stations)
    {
        var route = world.Create("route").Add<RoadRoute>();
        route.Fill(new SmoothPath(Esses).Frames, lane, stations);
        return route;
    }

    [Fact]
    public void Locating_a_point_gives_its_distance_and_offset_and_bends_to_the_right_curve_positively()
    {
        var f = new DriveFixture();
        var route = Route(f.World, -2f);
        var frame = route.FrameAt(100f);
        // A round trip: the point 1.5 m right of the frame at 100 m must come back as distance 100
        // and offset +1.5.
        var s = route.Locate(frame.Position + (frame.Right * 1.5f), out var lateral);
        Assert.Equal(100f, s, 0);
        Assert.Equal(1.5f, lateral, 1);
        Assert.Equal(-2f, Vector3.Dot(route.LanePoint(100f) - frame.Position, frame.Right), 2);

        // The first bend goes right (towards +x from +z); the S then swings back left.
        var firstBend = route.curvature.First(k => MathF.Abs(k) > 0.01f);
        Assert.True(firstBend > 0f, $"first bend {firstBend}");
        Assert.Contains(route.curvature, k => k < -0.01f);
    }

    [Fact]
    public void A_stunt_tracks_route_runs_on_through_its_course_with_the_obstacles_in_order()
    {
        var path = GameplayLevels.CentreLine(LookSet.StuntTrack, 2);
        var route = new SceneObject("Stunt track 2").Add<RoadRoute>();
        RoadRoutes.Fill(route, LookSet.StuntTrack, 2, path, GameplayLevels.StartDistance);
        // The route is as long as the path plus the stunt course, and may run over by up to one
        // spacing.
        Assert.InRange(route.Length - path.Length - Roads.StuntCourse.Length(2), 0f, route.Spacing);
        Assert.Equal(path.Length / (path.Frames.Count - 1), route.Spacing, 3);
        var kinds = route.stations.Select(s => s.kind).ToArray();
        Assert.Equal([RouteStationKind.Start, RouteStationKind.Checkpoint, RouteStationKind.Checkpoint, RouteStationKind.Ramp, RouteStationKind.Gap, RouteStationKind.Beam, RouteStationKind.Finish], kinds);
        Assert.True(route.TryFind(RouteStationKind.Gap, out var gap) && gap.minimumSpeed > 5f && gap.maximumSpeed > gap.minimumSpeed);

        var passenger = new SceneObject("Level 2").Add<RoadRoute>();
        RoadRoutes.Fill(passenger, LookSet.Passenger, 2, GameplayLevels.CentreLine(LookSet.Passenger, 2), GameplayLevels.StartDistance);
        Assert.True(passenger.laneOffset < -1f, "passenger roads keep to the left lane");
        Assert.True(passenger.TryFind(RouteStationKind.Finish, out var finish) && finish.distance < passenger.Length);
    }

    [Fact]
    public void The_autopilot_follows_its_lane_through_the_bends_stops_at_a_stop_and_comes_to_rest_at_the_finish()
    {
        var f = new DriveFixture();
        var route = Route(
            f.World,
            -2f,
            new RouteStation { name = "stop", kind = RouteStationKind.Stop, distance = 120f },
            new RouteStation { name = "finish", kind = RouteStationKind.Finish, distance = 215f });
        var pilot = f.Vehicle.Get<KitAutopilot>()!;
        pilot.Follow(route);
        pilot.engaged = true;

        var worst = 0f;
        var restedAtStop = false;
        var took = f.Until(() =>
        {
            // It starts on the centre line and has the first straight to reach its lane.
            worst = pilot.Distance > 30f ? Math.Max(worst, MathF.Abs(pilot.Lateral + 2f)) : 0f;
            // Latched with |=, since the rickshaw drives on from the stop and that standstill is
            // over by the time the run ends.
            restedAtStop |= MathF.Abs(pilot.Distance - 120f) < 3f && f.Kmh < 0.5f;
            return pilot.Finished;
        }, 90f);
        Assert.True(took < 90f, $"it did not finish (at {pilot.Distance:F0} m of {route.Length:F0})");
        Assert.True(worst < 1.2f, $"it strayed {worst:F2} m from its lane");
        Assert.True(MathF.Abs(pilot.Distance - 215f) < 2f, $"it stopped at {pilot.Distance:F1} m");
        Assert.Equal("", pilot.Problem);
        Assert.True(restedAtStop, "it did not rest at the stop");

        // It holds the vehicle there.
        f.Seconds(3f);
        Assert.True(f.Kmh < 0.5f);
    }

    [Fact]
    public void Without_its_switch_or_a_route_the_autopilot_leaves_the_vehicle_alone()
    {
        var f = new DriveFixture();
        var pilot = f.Vehicle.Get<KitAutopilot>()!;
        f.Seconds(1f);
        Assert.False(pilot.Driving);
        AutopilotSwitch.Of(f.World).On = true;
        f.Seconds(2f);
        Assert.False(pilot.Driving);
        Assert.True(f.Kmh < 0.1f);

        // The route is just created, not passed to Follow, and engaged is not set: with the switch
        // on, the autopilot has to find the route by itself.
        Route(f.World, 0f);
        f.Seconds(3f);
        Assert.True(pilot.Driving);
        Assert.True(f.Kmh > 5f);
    }
    /// <summary>A standing car's box on the traffic layer, on the route at a distance and offset.</summary>
    private static SceneObject Car(World world, RoadRoute route, float distance, float lateral)
    {
        var f = route.FrameAt(distance);
        var car = world.Create("car");
        car.WorldPosition = f.Position + (f.Right * lateral) + new Vector3(0, 0.8f, 0);
        // Turns the 4 m length along the road. CreateWorld points -Z forward, but the box is the
        // same at both ends, so which way it faces does not matter.
        car.WorldRotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, f.Forward, Vector3.UnitY));
        car.Layer = Game.Core.GameLayers.AiTraffic;
        car.Add<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4f);
        return car;
    }

    [Fact]
    public void The_autopilot_stops_behind_a_car_on_its_lane_drives_past_one_on_the_other_and_drives_on_once_its_lane_is_clear()
    {
        var f = new DriveFixture();
        var route = Route(f.World, -2f, new RouteStation { name = "finish", kind = RouteStationKind.Finish, distance = 215f });
        Car(f.World, route, 60f, 2f);
        var blocker = Car(f.World, route, 150f, -2f);
        var pilot = f.Vehicle.Get<KitAutopilot>()!;
        pilot.Follow(route);
        pilot.engaged = true;

        // Starts at the largest float so that the first reading within 4 m of the passed car, from
        // 56 to 64 m, replaces it.
        var slowestPassing = float.MaxValue;
        var took = f.Until(() =>
        {
            if (MathF.Abs(pilot.Distance - 60f) < 4f)
            {
                slowestPassing = MathF.Min(slowestPassing, f.Kmh);
            }

            // The 120 m condition keeps the standstill at the start from counting as the stop
            // behind the car.
            return pilot.Distance > 120f && f.Kmh < 0.3f;
        }, 60f);
        Assert.True(took < 60f, $"it did not stop behind the car (at {pilot.Distance:F0} m, {f.Kmh:F0} km/h)");
        Assert.True(slowestPassing > 25f, $"it slowed to {slowestPassing:F0} km/h for a car on the other lane");
        var gap = 150f - pilot.Distance;
        // The gap is to the car's centre, 2 m beyond its rear, so 4 to 12 m here is 2 to 10 m to
        // the rear.
        Assert.InRange(gap, 4f, 12f);
        f.Seconds(2f);
        Assert.True(f.Kmh < 0.3f, "it waits behind the car");

        f.World.Destroy(blocker);
        Assert.True(f.Until(() => pilot.Finished, 40f) < 40f, $"it did not drive on (at {pilot.Distance:F0} m)");
    }

    [Fact]
    public void Behind_a_car_that_does_not_move_the_autopilot_waits_then_passes_it_by_the_other_lane_while_that_is_clear()
    {
        var f = new DriveFixture();
        var route = Route(f.World, -2f, new RouteStation { name = "finish", kind = RouteStationKind.Finish, distance = 215f });
        Car(f.World, route, 150f, -2f);
        // Something standing in the other lane ahead of the first car keeps it waiting until it is gone.
        var oncoming = Car(f.World, route, 175f, 2f);
        var pilot = f.Vehicle.Get<KitAutopilot>()!;
        pilot.Follow(route);
        pilot.engaged = true;
        Assert.True(f.Until(() => pilot.Distance > 120f && f.Kmh < 0.3f, 60f) < 60f);
        // Waits 2 s longer than the autopilot's own delay, so that the blocked lane, and not the
        // delay, is what holds it back.
        f.Seconds(pilot.passAfterSeconds + 2f);
        Assert.False(pilot.Passing, "it pulled out with the other lane blocked");
        Assert.True(150f - pilot.Distance > 4f);

        f.World.Destroy(oncoming);
        var widest = 0f;
        var took = f.Until(() =>
        {
            widest = MathF.Max(widest, pilot.Lateral);
            return pilot.Finished;
        }, 60f);
        Assert.True(took < 60f, $"it did not get past (at {pilot.Distance:F0} m)");
        Assert.True(widest > 1f, $"it passed at {widest:F1} m right of the centre line");
        Assert.True(MathF.Abs(pilot.Lateral + 2f) < 1f, "it finished on its own lane");
    }

    [Fact]
    public void A_car_that_came_at_the_autopilot_astride_the_centre_line_and_stopped_close_in_front_makes_it_back_off_and_let_it_by()
    {
        var f = new DriveFixture();
        var route = Route(f.World, -2f, new RouteStation { name = "finish", kind = RouteStationKind.Finish, distance = 215f });
        var car = Car(f.World, route, 150f, 0f);
        var pilot = f.Vehicle.Get<KitAutopilot>()!;
        pilot.Follow(route);
        pilot.engaged = true;
        Assert.True(f.Until(() => pilot.Distance > 120f && f.Kmh < 0.3f, 60f) < 60f);

        // It came on to 3 m in front, and waits there for the rickshaw to make room.
        var stoppedAt = pilot.Distance;
        f.World.Destroy(car);
        // The new car's centre is 5 m ahead and its length 4 m, which puts its near end 3 m from
        // the rickshaw's measured point.
        car = Car(f.World, route, stoppedAt + 5f, 0f);
        f.Seconds(pilot.passAfterSeconds + 3f);
        // Distance along the route falls when it reverses, so a positive difference is the ground
        // given up: stopped at 142 and now at 140 gives 2 m.
        Assert.True(stoppedAt - pilot.Distance > 1f, $"it stood its ground ({stoppedAt:F1} m, now {pilot.Distance:F1} m)");
        Assert.False(pilot.Passing, "it pulled out into the car");

        f.World.Destroy(car);
        Assert.True(f.Until(() => pilot.Finished, 40f) < 40f, $"it did not drive on (at {pilot.Distance:F0} m)");
    }

    [Fact]
    public void Reckless_the_autopilot_keeps_to_the_other_lane_and_drives_into_the_car_standing_there()
    {
        var f = new DriveFixture();
        var route = Route(f.World, -2f);
        var car = Car(f.World, route, 80f, 2f);
        var hit = car.Add<ContactCounter>();
        var pilot = f.Vehicle.Get<KitAutopilot>()!;
        pilot.Follow(route);
        // Here engaged is left alone: the world's switch starts the drive, and Reckless sends it
        // to the other lane.
        AutopilotSwitch.Of(f.World).On = true;
        AutopilotSwitch.Of(f.World).Reckless = true;
        var took = f.Until(() => hit.Contacts > 0, 30f);
        Assert.True(took < 30f, $"it never hit the car (at {pilot.Distance:F0} m, {pilot.Lateral:F1} m right)");
        Assert.True(pilot.Lateral > 1f, $"it drove {pilot.Lateral:F1} m right of the centre line");
    }

    [Fact]
    public void The_autopilot_swerves_over_a_pick_up_beside_its_lane_and_back_but_leaves_one_too_far_across()
    {
        var f = new DriveFixture();
        var route = Route(f.World, -2f, new RouteStation { name = "finish", kind = RouteStationKind.Finish, distance = 215f });
        // A can 0.2 of the width right of the centre (the fixture's road is 8 m wide), and one beyond the far kerb.
        var near = route.FrameAt(100f);
        var far = route.FrameAt(170f);
        // The first can is 3.6 m across from the lane at -2. The second, at 6 m, lies 2 m outside
        // the 4 m half width of the road.
        route.pickups = new Pickups(near.Position + (near.Right * 1.6f), far.Position + (far.Right * 6f));
        var pilot = f.Vehicle.Get<KitAutopilot>()!;
        pilot.Follow(route);
        pilot.engaged = true;

        var closest = float.MaxValue;
        var closestFar = float.MaxValue;
        var backInLane = false;
        f.Until(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(f.Position, near.Position + (near.Right * 1.6f)));
            closestFar = MathF.Min(closestFar, Vector3.Distance(f.Position, far.Position + (far.Right * 6f)));
            // Looks between the two cans, from 25 m after the first to 10 m before the second, for
            // a return to within 0.5 m of the lane.
            backInLane |= pilot.Distance > 125f && pilot.Distance < 160f && MathF.Abs(pilot.Lateral + 2f) < 0.5f;
            return pilot.Finished;
        }, 60f);
        Assert.True(closest < 0.9f, $"it passed {closest:F2} m from the can");
        Assert.True(backInLane, "it came back to its lane after the can");
        Assert.True(closestFar > 5f, $"it went {closestFar:F1} m from a can beyond the kerb");
    }

    [Theory]
    [InlineData(2f, "a car on the other lane beyond it")]
    [InlineData(-2f, "a car on its own lane just beyond it, which it would cut back in on")]
    public void The_autopilot_leaves_a_can_over_the_centre_line_while_the_way_there_and_back_is_taken(float lateral, string what)
    {
        var f = new DriveFixture();
        var route = Route(f.World, -2f, new RouteStation { name = "finish", kind = RouteStationKind.Finish, distance = 215f });
        var can = route.FrameAt(100f).Position + (route.FrameAt(100f).Right * 1.6f);
        route.pickups = new Pickups(can);
        // The car stands 18 m past the can. At +2 it closes the lane the swerve would use; at -2
        // it closes the lane to return to.
        var car = Car(f.World, route, 118f, lateral);
        var pilot = f.Vehicle.Get<KitAutopilot>()!;
        pilot.Follow(route);
        pilot.engaged = true;

        var closest = float.MaxValue;
        f.Until(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(f.Position, can));
            // && binds tighter than ||: the run ends once the can is passed, or at a standstill
            // beyond 80 m, where the rickshaw has stopped short of the car.
            return pilot.Distance > 100f || f.Kmh < 0.3f && pilot.Distance > 80f;
        }, 40f);
        // Staying on the lane keeps it about 3.6 m away, so 2.5 m leaves room for some wander but
        // not for a swerve to the can.
        Assert.True(closest > 2.5f, $"it went {closest:F1} m from the can with {what}");
        f.World.Destroy(car);
    }

    /// <summary>
    /// A fixed set of points: driving over one does not remove it, so the autopilot is offered the
    /// same cans for the whole run.
    /// </summary>
    private sealed class Pickups(params Vector3[] at) : IRoutePickups
    {
        public int PickupCount => at.Length;

        public Vector3 PickupPosition(int index) => at[index];
    }

    /// <summary>
    /// Counts contacts as they begin and ignores their ends, so a brief touch between two looks at
    /// Contacts is not lost.
    /// </summary>
    private sealed class ContactCounter : Component, IContactListener
    {
        public int Contacts { get; private set; }

        public void OnContactBegin(ContactInfo contact) => Contacts++;

        public void OnContactEnd(ContactInfo contact)
        {
        }
    }
}
