using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Traffic;

/// <summary>
/// The traffic and the birds of a passenger level, put together when the level is shown (on the level's
/// root, after its content): routes from the level's lane waypoints, a traffic spawner on each spawn
/// point, flight paths from the level's control points with bird spawners spread along them, and the
/// two pools. Spawners go under the scene's thinning parents ("trafficSpawnerObjects",
/// "birdSpawnerObjects") when the gameplay screen has them, and the bird pool under "birdSystem", so
/// that the quality setting reaches them.
/// </summary>
public sealed class LevelLife : Component
{
    /// <summary>Cars made when the level starts.</summary>
    public int trafficPoolSize = 8;

    /// <summary>Birds made when the level starts.</summary>
    public int birdPoolSize = 8;

    /// <summary>Scale of the level's birds over their model's size.</summary>
    public const float BirdScale = 1.8f;

    /// <summary>Bird spawners per flight path.</summary>
    public int birdSpawnersPerPath = 2;

    /// <summary>Seconds between a traffic spawner's tries while the pooling volume is round it.</summary>
    public float trafficSpawnInterval = 8f;

    /// <summary>The routes made, forward first (empty until the level is shown).</summary>
    public List<Route> Routes { get; } = [];

    /// <summary>The pools made.</summary>
    public TrafficPoolManager? TrafficPool { get; private set; }

    public BirdsPoolManager? BirdPool { get; private set; }

    protected override void OnCreated()
    {
        KeepThePoolingVolumeToItsOwn(PhysicsWorld.Install(World));
        BuildTraffic();
        BuildBirds();
    }

    /// <summary>
    /// The pooling volume's big sphere covers a few hundred metres of ground, scenery and the level's
    /// other triggers, and every one of them would be tested against it each physics step for nothing:
    /// only the spawners (on the volume's own layer), the traffic and the birds hear of it.
    /// </summary>
    internal static void KeepThePoolingVolumeToItsOwn(PhysicsWorld physics)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer is not (GameLayers.TrafficPooler or GameLayers.AiTraffic or GameLayers.BirdsAndAnimals))
            {
                physics.SetLayerCollision(GameLayers.TrafficPooler, layer, false);
            }
        }
    }

    private void BuildTraffic()
    {
        var holder = Owner.FindDescendant("Traffic");
        var points = holder?.FindChild("Traffic spawn points");
        if (holder == null || points == null)
        {
            Log.Warning($"{Owner.Path}: the level has no traffic lanes; it runs without traffic.");
            return;
        }

        foreach (var name in (ReadOnlySpan<string>)["Route forward", "Route back"])
        {
            if (holder.FindChild(name) is { ChildCount: >= 2 } lane)
            {
                Routes.Add(new Route([.. lane.Children.Select(c => c.WorldPosition)], closed: false, name));
            }
        }

        if (Routes.Count == 0)
        {
            Log.Warning($"{holder.Path}: no lane has two waypoints; the level runs without traffic.");
            return;
        }

        var parent = World.FindByName("trafficSpawnerObjects", includeInactive: true) ?? holder;
        var spawnerIndex = 0;
        foreach (var point in points.Children.ToArray())
        {
            var (route, waypoint) = LaneOf(point);
            var spawner = World.Create("Traffic spawner " + (++spawnerIndex), parent);
            spawner.Layer = GameLayers.TrafficPooler;
            spawner.SetWorldPose(point.WorldPosition, point.WorldRotation);
            spawner.SetActive(false);
            var trigger = spawner.Add<SphereCollider>();
            trigger.Radius = 0.5f;
            trigger.IsTrigger = true;
            var s = spawner.Add<TrafficSpawner>();
            s.waypointCircuit = route;
            s.currentWayPoint = waypoint;
            s.spawnTrafficOnRegularIntervals = true;
            s.delayBetweenTrafficCars = trafficSpawnInterval;
            // Only a car or the player's vehicle standing there blocks a spawn; the road under it never does.
            s.avoidLayersWhileSpanwning = PhysicsLayers.Bit(GameLayers.AiTraffic) | PhysicsLayers.Bit(GameLayers.PlayerVehicle);
            spawner.SetActive(true);
        }

        var poolObject = World.Create("TrafficPoolManager", Owner);
        poolObject.SetActive(false);
        TrafficPool = poolObject.Add<TrafficPoolManager>();
        TrafficPool.trafficVehicles = TrafficTemplates.Value;
        TrafficPool.recycleAmount = trafficPoolSize;
        poolObject.SetActive(true);
    }

    private void BuildBirds()
    {
        var holder = Owner.FindDescendant("Bird flight paths");
        if (holder == null || holder.ChildCount == 0)
        {
            return;
        }

        var parent = World.FindByName("birdSpawnerObjects", includeInactive: true) ?? holder;
        foreach (var flight in holder.Children.ToArray())
        {
            var controls = flight.Children.Select(c => c.LocalPosition).ToList();
            if (controls.Count < 2)
            {
                continue;
            }

            flight.SetParent(parent, keepWorldPose: true);
            var path = flight.Add<FlightPath>();
            path.SetControlPoints(controls, closed: false);
            var distributor = flight.Add<BirdSpawnerDistributor>();
            distributor.birdSpawnerTemplate = BirdSpawnerTemplate.Value;
            distributor.spanwersDensity = birdSpawnersPerPath;
            distributor.dontChangeXRotation = true;
            distributor.dontChangeZRotation = true;
            distributor.PlaceBirdSpawnersAlongPath();
        }

        var systems = World.FindByName("birdSystem", includeInactive: true) ?? Owner;
        var poolObject = World.Create("BirdsPoolManager", systems);
        poolObject.SetActive(false);
        BirdPool = poolObject.Add<BirdsPoolManager>();
        BirdPool.birds = BirdTemplates.Value;
        BirdPool.recycleAmount = birdPoolSize;
        poolObject.SetActive(true);
    }

    /// <summary>The route a spawn point faces along, and the waypoint nearest to it.</summary>
    private (Route Route, int Waypoint) LaneOf(SceneObject point)
    {
        var best = Routes[0];
        var bestScore = float.MinValue;
        foreach (var r in Routes)
        {
            var d = r.ClosestDistance(point.WorldPosition);
            var score = Vector3.Dot(r.DirectionAt(d), point.Forward) - (Vector3.Distance(r.PointAt(d), point.WorldPosition) * 0.1f);
            if (score > bestScore)
            {
                bestScore = score;
                best = r;
            }
        }

        return (best, best.NearestWaypoint(point.WorldPosition));
    }

    private static readonly Lazy<SceneObject?[]> TrafficTemplates = new(() => [.. Enum.GetValues<TrafficKind>().Select(TrafficCars.Drivable)]);

    private static readonly Lazy<SceneObject?[]> BirdTemplates = new(() => [.. Enumerable.Range(0, 3).Select(FlyingBird)]);

    private static readonly Lazy<SceneObject> BirdSpawnerTemplate = new(() =>
    {
        var spawner = new SceneObject("Bird spawner") { Layer = GameLayers.TrafficPooler };
        Model.Sphere(spawner, Vector3.Zero, 0.5f, trigger: true);
        var s = spawner.Add<BirdsSpawner>();
        s.spawnBirdsOnRegularIntervals = true;
        s.delayBetweenBirds = 5f;
        s.avoidLayersWhileSpanwning = PhysicsLayers.Bit(GameLayers.BirdsAndAnimals);
        return spawner;
    });

    /// <summary>A bird that flies a path, banking with it but keeping level wings.</summary>
    private static SceneObject FlyingBird(int variant)
    {
        var bird = Birds.Build(variant);
        // Kite-sized: the pigeon-sized model was a speck a few pixels wide at the distances the birds cross
        // the view ahead.
        bird.LocalScale = new Vector3(BirdScale);
        var follower = bird.Add<PathFollower>();
        follower.speed = 6f + variant;
        follower.endOfPathInstruction = EndOfPathInstruction.Reverse;
        follower.dontChangeZRotation = true;
        bird.SetActive(false);
        return bird;
    }
}
