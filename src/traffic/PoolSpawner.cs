using System.Numerics;
using System.Text.Json;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// The spawn point both the traffic and the birds use. The traffic pooling volume that travels with the
/// camera switches it: its big sphere arriving starts spawning (on every n-th arrival), the sphere
/// leaving stops it, and the small box in front of the camera stops it where the kind says so. While
/// spawning is on, a try takes an object from the pool when the space around the spawn point is free
/// and the point's previous object is back in the pool, puts it at the spawn point, hands it over and
/// waits for it to come back. One object at a time per spawn point.
/// </summary>
public abstract class PoolSpawner : Component, ITriggerListener
{
    private const float SpawnCheckRadius = 5f;

    /// <summary>Spawning starts only on every n-th arrival of the pooling volume's big sphere.</summary>
    public int spawningReductionFactorBasedOnPoolerCollision = 2;

    /// <summary>Nothing on these layers may lie within the free-space radius of the spawn position.</summary>
    public int avoidLayersWhileSpanwning = PhysicsLayers.AllLayers;

    /// <summary>Multiplier of the spawn height above the spawner (times half the object's height).</summary>
    public float verticalOffsetAdjustment;

    /// <summary>No object of this spawner is out of the pool.</summary>
    public bool spawnerAvailableForNextCall = true;

    /// <summary>Arrivals of the big sphere counted so far.</summary>
    public int collisionCounter;

    private readonly List<Collider> overlaps = new(8);
    private bool spawnIsLegal;
    private Vector3 spawnPosition;
    private bool spawningAllowed;
    private bool warnedNoPool;
    private SceneObject? spawned;

    /// <summary>Radius of the free-space test in metres.</summary>
    protected static float CheckRadius => SpawnCheckRadius;

    /// <summary>Spawning is switched on.</summary>
    protected bool SpawningAllowed => spawningAllowed;

    /// <summary>The object this spawner took from the pool last.</summary>
    protected SceneObject? Spawned => spawned;

    /// <summary>Keep trying at <see cref="Delay"/> intervals while spawning is on (else one try per start).</summary>
    protected abstract bool RegularIntervals { get; }

    protected abstract float Delay { get; }

    protected abstract string SpawningSequence { get; }

    protected abstract string RequestSequence { get; }

    /// <summary>Whether the pooling volume's small box arriving switches spawning off.</summary>
    protected abstract bool SmallBoxStopsSpawning { get; }

    /// <summary>What the pool is called in log lines.</summary>
    protected abstract string PoolName { get; }

    /// <summary>An inactive object from the pool, or null when there is no pool or it is empty.</summary>
    protected abstract SceneObject? Request();

    /// <summary>Hands the placed object over (route, path, back-reference) and activates it, in the kind's order.</summary>
    protected abstract void HandOver(SceneObject obj);

    /// <summary>True when another spawn point has since taken the object: this one stops waiting for it.</summary>
    protected abstract bool TakenElsewhere(SceneObject obj);

    /// <summary>Switches spawning on and starts the spawning sequence.</summary>
    protected void StartSpawning()
    {
        spawningAllowed = true;
        StopSequence(SpawningSequence);
        StartSequence(spawning ??= new SpawningRoutine(this), SpawningSequence);
    }

    /// <summary>Switches spawning off and stops the spawning sequence.</summary>
    protected void StopSpawning()
    {
        spawningAllowed = false;
        StopSequence(SpawningSequence);
    }

    /// <summary>One try: nothing unless spawning is on, the space is free and this spawner's object is back.</summary>
    protected void TrySpawn()
    {
        if (!spawningAllowed || !Owner.ActiveInTree)
        {
            return;
        }

        if (!spawnIsLegal)
        {
            spawnIsLegal = IsSpawnPositionLegal(spawnPosition, SpawnCheckRadius);
        }

        if (spawnIsLegal && spawnerAvailableForNextCall)
        {
            spawnerAvailableForNextCall = false;
            StartSequence(request ??= new RequestRoutine(this), RequestSequence);
        }

        // Each try tests the space afresh.
        spawnIsLegal = false;
    }

    /// <summary>True when no solid collider on an avoided layer lies within <paramref name="radius"/> of <paramref name="position"/>.</summary>
    public bool IsSpawnPositionLegal(Vector3 position, float radius)
    {
        var physics = World.FindService<PhysicsWorld>();
        return physics == null || physics.SphereOverlap(position, radius, overlaps, avoidLayersWhileSpanwning, TriggerQuery.Skip) == 0;
    }

    public void OnTriggerEnter(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == GameTags.BigSphere)
        {
            CountArrival(true);
        }
        else if (tag == GameTags.SmallBox && SmallBoxStopsSpawning)
        {
            StopSpawning();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag == GameTags.BigSphere)
        {
            StopSpawning();
        }
        else if (Owner.Tag == GameTags.SmallBox)
        {
            CountArrival(SmallBoxStopsSpawning);
        }
    }

    /// <summary>One line of the dump's "spawners" list.</summary>
    internal void WriteSpawnerState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("name", Owner.Name);
        json.WriteBoolean("active", Owner.ActiveInTree);
        json.WriteBoolean("allowed", spawningAllowed);
        json.WriteBoolean("available", spawnerAvailableForNextCall);
        json.WriteNumber("collisionCounter", collisionCounter);
        json.WriteEndObject();
    }

    protected override void OnCreated()
    {
        spawnPosition = Owner.WorldPosition;
        // Made with the level, so that spawning during play makes nothing.
        spawning = new SpawningRoutine(this);
        request = new RequestRoutine(this);
    }

    protected override void OnDisabled()
    {
        StopSequence(SpawningSequence);
        StopSequence(RequestSequence);
        // Its object may still be on the road; once shown again the spawner must be able to spawn, or the
        // quality setting's thinning (or a hidden level object) would leave it dead for the level.
        spawnerAvailableForNextCall = true;
    }

    private void CountArrival(bool mayStart)
    {
        var factor = Math.Max(1, spawningReductionFactorBasedOnPoolerCollision);
        if (mayStart && collisionCounter % factor == 0)
        {
            StartSpawning();
        }

        collisionCounter++;
    }

    // The two sequences as routines kept by the spawner: a spawner starts them every few seconds all
    // level long, and compiler-made routines would be new objects each time.

    /// <summary>The spawning sequence: one try, or with regular intervals a try every <see cref="Delay"/> seconds.</summary>
    private sealed class SpawningRoutine(PoolSpawner spawner) : ReusableRoutine
    {
        private bool tried;

        public override bool MoveNext()
        {
            if (tried && !spawner.RegularIntervals)
            {
                return false;
            }

            tried = true;
            spawner.TrySpawn();
            if (!spawner.RegularIntervals)
            {
                return false;
            }

            Current = Wait.Seconds(spawner.Delay);
            return true;
        }

        protected override void Restart() => tried = false;
    }

    /// <summary>
    /// The request sequence: at the end of the frame takes an object from the pool, puts it at the spawn
    /// point, hands it over, and waits until it is back in the pool (or taken by another spawner).
    /// </summary>
    private sealed class RequestRoutine : ReusableRoutine
    {
        private readonly PoolSpawner spawner;
        private readonly Func<bool> objectIsBack;
        private int step;

        public RequestRoutine(PoolSpawner spawner)
        {
            this.spawner = spawner;
            objectIsBack = () => spawner.spawned is not { } obj || !obj.IsAlive || !obj.ActiveSelf || spawner.TakenElsewhere(obj);
        }

        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.EndOfFrame;
                    return true;
                case 1:
                    if (!spawner.TakeFromPool())
                    {
                        return false;
                    }

                    Current = Wait.Until(objectIsBack);
                    return true;
                default:
                    spawner.spawnerAvailableForNextCall = true;
                    return false;
            }
        }

        protected override void Restart() => step = 0;
    }

    private SpawningRoutine? spawning;
    private RequestRoutine? request;

    /// <summary>Places an object from the pool and hands it over; false (and available again) when the pool gave none.</summary>
    private bool TakeFromPool()
    {
        var obj = Request();
        if (obj == null)
        {
            if (!warnedNoPool)
            {
                warnedNoPool = true;
                Log.Warning($"{this}: the {PoolName} pool gave nothing; this spawn is skipped.");
            }

            spawnerAvailableForNextCall = true;
            return false;
        }

        spawned = obj;
        spawnPosition = Owner.WorldPosition + (Vector3.UnitY * (verticalOffsetAdjustment * 0.5f * HalfHeight(obj)));
        obj.SetWorldPose(spawnPosition, Owner.WorldRotation);
        HandOver(obj);
        return true;
    }

    /// <summary>The vertical half-size of the first renderer's bounds in the object's children.</summary>
    private static float HalfHeight(SceneObject obj) =>
        obj.FindInChildren<MeshRenderer>(includeInactive: true)?.WorldBounds.Extents.Y ?? 0f;
}
