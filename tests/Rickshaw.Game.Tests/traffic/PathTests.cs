/*
 * Checks travel by distance along car routes and bird flight paths, on shapes simple enough to
 * work out the expected metres by hand. The route tests query Route directly on a square, then let
 * a RouteTracker run in a TrafficScene. The flight tests share a straight 100 m path along +Z and
 * put followers or spawners on it. Where movement or triggers matter, the scene is stepped between
 * the setup and the assertions.
 */
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Game.Tests.Traffic;

public class PathTests
{
    /// <summary>
    /// The legs are 100 m long, so the open route measures 300 m and the closing leg back to the
    /// origin makes it 400 m. Distance 150 lies halfway along the second leg, at (50, 0, 100).
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(0, 0, 100), new(100, 0, 100), new(100, 0, 0)];

    /// <summary>
    /// An open route clamps: 450 becomes 300, the last point, and -20 becomes 0. A closed one wraps
    /// by 400: 420 becomes 20 on the first leg, and -50 becomes 350, halfway along the closing leg.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> RoutePoints => new()
    {
        // closed, distance, expected x, expected z, expected normalised distance
        { false, 150f, 50f, 100f, 150f },
        { false, 450f, 100f, 0f, 300f },
        { false, -20f, 0f, 0f, 0f },
        { true, 350f, 50f, 0f, 350f },
        { true, 420f, 0f, 20f, 20f },
        { true, -50f, 50f, 0f, 350f },
    };

    [Theory]
    [MemberData(nameof(RoutePoints))]
    public void A_route_is_measured_by_distance_and_an_open_one_holds_to_its_ends(bool closed, float d, float x, float z, float normalised)
    {
        var route = new Route(Square, closed);
        Assert.Equal(closed ? 400f : 300f, route.Length, 3);
        Assert.Equal(normalised, route.Normalize(d), 3);
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), route.PointAt(d)) < 1e-3f, route.PointAt(d).ToString());
    }

    [Fact]
    public void The_closest_distance_is_found_within_the_window_also_across_a_closed_routes_start()
    {
        var route = new Route(Square, closed: true);
        Assert.Equal(150f, route.ClosestDistance(new Vector3(50, 3, 104)), 2);
        // A point near both the first and the last leg: the window decides which one.
        var corner = new Vector3(3, 0, 2);
        // The point is 3 m from the first leg at distance 2, and 2 m from the closing leg at 300 +
        // 97 = 397, so this window has to shut out the nearer leg.
        Assert.Equal(2f, route.ClosestDistance(corner, 0f, 50f), 2);
        Assert.Equal(397f, route.ClosestDistance(corner, 350f, 399f), 2);
        // Both legs fall inside this window, which runs past 400, and the closing leg wins by 2 m
        // against 3 m.
        Assert.Equal(397f, route.ClosestDistance(corner, 390f, 420f), 2);
        // Past the start the result stays in the window's own terms, 402 and not 2, so a running
        // distance does not jump back by a lap.
        Assert.Equal(402f, route.ClosestDistance(corner, 401f, 420f), 2);
        Assert.True(Vector3.Distance(Vector3.UnitX, route.DirectionAt(150f)) < 1e-3f);
    }

    [Fact]
    public void The_tracker_keeps_the_target_ahead_of_the_car_further_when_faster_and_turned_along_the_route()
    {
        var s = new TrafficScene();
        s.Cars.FlatGround();
        var route = new Route(Square, closed: true);
        var ai = s.Car(new Vector3(0, 0.1f, 10f), route);
        var tracker = ai.Owner.FindInChildren<RouteTracker>()!;
        var target = ai.m_Target!;
        Assert.InRange(tracker.ProgressDistance, 9f, 11f);
        var restAhead = route.Normalize(tracker.TargetDistance - tracker.ProgressDistance);
        Assert.InRange(restAhead, 5.5f, 6.5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, target.Forward) < 1e-3f);
        Assert.True(MathF.Abs(target.Right.Y) < 1e-4f);

        s.Seconds(6f);
        var ahead = route.Normalize(tracker.TargetDistance - tracker.ProgressDistance);
        Assert.True(ahead > restAhead + 3f, $"look-ahead {ahead} at speed {TrafficScene.ForwardSpeed(ai)}");
        // The target rides on the car between steps.
        Assert.True(Vector3.Distance(route.PointAt(tracker.TargetDistance), target.WorldPosition) < 0.5f);
    }

    private static FlightPath Path(World w, bool closed = false)
    {
        var o = w.Create("flight path");
        var path = o.Add<FlightPath>();
        path.SetControlPoints([new(0, 10, 0), new(0, 10, 50), new(0, 10, 100)], closed);
        return path;
    }

    public static TheoryData<EndOfPathInstruction, float, float> Ends => new()
    {
        // rule, distance (path of 100 m along +Z), expected z
        { EndOfPathInstruction.Loop, 130f, 30f },
        { EndOfPathInstruction.Reverse, 130f, 70f },
        { EndOfPathInstruction.Reverse, 230f, 30f },
        { EndOfPathInstruction.Stop, 130f, 100f },
        { EndOfPathInstruction.Loop, -10f, 90f },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_flight_path_applies_its_end_rule_past_the_end(EndOfPathInstruction rule, float d, float z)
    {
        var s = new TrafficScene();
        var path = Path(s.World);
        Assert.Equal(100f, path.Length, 1);
        Assert.Equal(z, path.PointAtDistance(d, rule).Z, 1);
        var forward = Vector3.Transform(Vector3.UnitZ, path.RotationAtDistance(d, rule));
        // Reverse retraces the path in a 200 m cycle: 130 is 30 m into the way back, at z = 70 and
        // facing -Z, while 230 is 30 m into the next way out, facing +Z again.
        var expected = rule == EndOfPathInstruction.Reverse && (d % 200f) > 100f ? -1f : 1f;
        Assert.Equal(expected, forward.Z, 2);
    }

    /// <summary>
    /// The object stays inactive until path and factor are set, so activation finds them in place
    /// and can put the bird at its start point.
    /// </summary>
    private static PathFollower Bird(TrafficScene s, FlightPath path, float factor)
    {
        var bird = s.World.Create("bird");
        bird.SetActive(false);
        var f = bird.Add<PathFollower>();
        f.flightPath = path;
        f.startingPositionFactor = factor;
        bird.SetActive(true);
        return f;
    }

    [Fact]
    public void A_bird_starts_at_its_fraction_flies_at_its_speed_loops_and_keeps_held_axes()
    {
        var s = new TrafficScene();
        var path = Path(s.World);
        var f = Bird(s, path, 0.5f);
        Assert.Equal(50f, f.Owner.WorldPosition.Z, 1);

        f.dontChangeYRotation = true;
        f.Owner.WorldRotation = MathX.Euler(0, 40, 0);
        s.Seconds(2f);
        // From 50 to 60 in two seconds is 5 m/s. Ten more seconds reach 110, which the 100 m path
        // loops to 10.
        Assert.Equal(60f, f.distanceTravelled, 1);
        Assert.Equal(60f, f.Owner.WorldPosition.Z, 1);
        Assert.Equal(40f, MathX.ToEuler(f.Owner.WorldRotation).Y, 1);

        s.Seconds(10f);
        Assert.Equal(10f, f.Owner.WorldPosition.Z, 1);
        Assert.True(f.PathError < 0.01f);
    }

    [Fact]
    public void Editing_the_path_keeps_a_flying_bird_at_its_nearest_point_of_the_new_path()
    {
        var s = new TrafficScene();
        var path = Path(s.World);
        var f = Bird(s, path, 0.3f);
        s.Steps(1);

        path.SetControlPoints([new(0, 10, 20), new(0, 10, 120)], closed: false);

        // The bird was at about z = 30.1 and the new path begins at z = 20, which leaves 10.1
        // along it. The check rounds to whole metres.
        Assert.Equal(10.1f, f.distanceTravelled, 0);
    }

    [Fact]
    public void Spawners_are_spread_evenly_along_the_path_and_send_birds_that_go_back_when_the_sphere_leaves()
    {
        var s = new TrafficScene();
        var path = Path(s.World);
        var template = new SceneObject("bird spawner");
        template.Add<BirdsSpawner>();
        var distributor = path.Owner.Add<BirdSpawnerDistributor>();
        distributor.birdSpawnerTemplate = template;
        distributor.spanwersDensity = 4;
        s.World.Create("old child", path.Owner);

        distributor.PlaceBirdSpawnersAlongPath();

        var spawners = path.Owner.Children.Select(c => c.Get<BirdsSpawner>()!).ToList();
        // The factors are k / 4, so the first spawner sits at the start and none at the far end.
        // The earlier child has no BirdsSpawner, so this line would throw if it were still under
        // the path.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], spawners.Select(b => b.startingPositionFactor));
        Assert.Equal([0f, 25f, 50f, 75f], spawners.Select(b => MathF.Round(b.Owner.WorldPosition.Z)));

        var poolObject = s.World.Create("BirdsPoolManager");
        poolObject.SetActive(false);
        var pool = poolObject.Add<BirdsPoolManager>();
        var bird = new SceneObject("Bird") { Layer = GameLayers.BirdsAndAnimals };
        bird.Add<PathFollower>();
        bird.Add<Runtime.Physics.SphereCollider>().IsTrigger = true;
        pool.birds = [bird];
        pool.recycleAmount = 2;
        poolObject.SetActive(true);
        var spawner = spawners[2];
        spawner.Owner.Add<Runtime.Physics.SphereCollider>().IsTrigger = true;
        var sphere = s.Cars.Sphere("big sphere", spawner.Owner.WorldPosition + new Vector3(0, 0, 500f), 40f, trigger: true, layer: GameLayers.TrafficPooler);
        sphere.Tag = GameTags.BigSphere;
        s.Steps(2);
        sphere.WorldPosition = spawner.Owner.WorldPosition;
        s.Steps(3);

        var flying = spawner.Bird!;
        Assert.True(flying.ActiveSelf);
        var follower = flying.Get<PathFollower>()!;
        Assert.Same(path, follower.flightPath);
        Assert.Same(spawner.Owner, follower.birdSpawner);
        // The spawner's factor of 0.5 is passed on: the bird starts at 50 m and has flown less
        // than a metre since.
        Assert.InRange(follower.distanceTravelled, 50f, 51f);

        sphere.WorldPosition += new Vector3(0, 0, -500f);
        s.Steps(3);
        Assert.False(flying.ActiveSelf);
        Assert.True(spawner.spawnerAvailableForNextCall);
        Assert.Equal(2, pool.birdsPool.Count);
    }
}
