using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// A bird spawn point on a flight path (a child of the path's object): when the pooling volume comes near
/// it sends a bird from the pool along the path from its starting fraction (see <see cref="PoolSpawner"/>).
/// The small box in front of the camera switches it off only with <see cref="avoidSpawningInCameraRange"/>.
/// </summary>
public sealed class BirdsSpawner : PoolSpawner
{
    public bool spawnBirdsOnRegularIntervals;

    /// <summary>Interval between tries, in seconds of game time.</summary>
    public float delayBetweenBirds;

    /// <summary>Where on the path (fraction of its length) the spawned bird starts.</summary>
    public float startingPositionFactor;

    /// <summary>When set, the pooling volume's small box switches spawning off.</summary>
    public bool avoidSpawningInCameraRange;

    public SceneObject? Bird => Spawned;

    protected override bool RegularIntervals => spawnBirdsOnRegularIntervals;

    protected override float Delay => delayBetweenBirds;

    protected override string SpawningSequence => "BirdSpawning";

    protected override string RequestSequence => "MakeBirdRequest";

    protected override bool SmallBoxStopsSpawning => avoidSpawningInCameraRange;

    protected override string PoolName => "birds";

    public void StartBirdSpawning() => StartSpawning();

    public void StopBirdSpawning() => StopSpawning();

    public void SpawnBird() => TrySpawn();

    protected override SceneObject? Request() => BirdsPoolManager.instance?.RequestBird();

    protected override void HandOver(SceneObject bird)
    {
        // The follower starts from these values when the bird is activated.
        if (bird.Get<PathFollower>() is { } follower)
        {
            follower.flightPath = Owner.Parent?.Get<FlightPath>();
            follower.startingPositionFactor = startingPositionFactor;
            follower.birdSpawner = Owner;
        }

        bird.SetActive(true);
    }

    protected override bool TakenElsewhere(SceneObject bird) =>
        bird.Get<PathFollower>() is { } follower && follower.birdSpawner != Owner;
}
