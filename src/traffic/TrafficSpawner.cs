using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// A traffic spawn point beside a road: it puts a car from the level's pool on its route, starting at
/// its waypoint, with its own position and rotation, when the pooling volume comes near (see
/// <see cref="PoolSpawner"/>). The pooling volume's small box in front of the camera switches it off,
/// so cars never appear in view.
/// </summary>
public sealed class TrafficSpawner : PoolSpawner
{
    /// <summary>Keep trying to spawn at fixed intervals while spawning is on.</summary>
    public bool spawnTrafficOnRegularIntervals;

    /// <summary>Interval between tries, in seconds of game time.</summary>
    public float delayBetweenTrafficCars;

    /// <summary>The route the spawned car follows.</summary>
    public Route? waypointCircuit;

    /// <summary>The waypoint of the route the car starts from.</summary>
    public int currentWayPoint;

    /// <summary>The car of this spawner.</summary>
    public SceneObject? TrafficVehicle => Spawned;

    protected override bool RegularIntervals => spawnTrafficOnRegularIntervals;

    protected override float Delay => delayBetweenTrafficCars;

    protected override string SpawningSequence => "TrafficSpawning";

    protected override string RequestSequence => "MakeVehicleRequest";

    protected override bool SmallBoxStopsSpawning => true;

    protected override string PoolName => "traffic";

    public void StartTrafficSpawning() => StartSpawning();

    public void StopTrafficSpawning() => StopSpawning();

    public void SpawnTrafficVehicle() => TrySpawn();

    protected override SceneObject? Request() => TrafficPoolManager.instance?.RequestVehicle();

    protected override void HandOver(SceneObject car)
    {
        car.SetActive(true);
        if (car.FindInChildren<RouteTracker>(includeInactive: true) is { } tracker)
        {
            tracker.SetWaypointIndex(currentWayPoint);
            tracker.SetRoute(waypointCircuit);
            tracker.ResetProgress();
        }

        if (car.FindInChildren<TrafficRushEnder>(includeInactive: true) is { } rush)
        {
            rush.trafficSpawner = Owner;
        }
    }

    protected override bool TakenElsewhere(SceneObject car) =>
        car.FindInChildren<TrafficRushEnder>(includeInactive: true) is { } rush && rush.trafficSpawner != Owner;
}
