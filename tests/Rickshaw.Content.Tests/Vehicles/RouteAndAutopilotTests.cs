using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Vehicles;
using Rickshaw.Platform.Paths;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;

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

        Route(f.World, 0f);
        f.Seconds(3f);
        Assert.True(pilot.Driving);
        Assert.True(f.Kmh > 5f);
    }
}
