using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Randomness;

namespace Rickshaw.Game.Fuel;

/// <summary>
/// Places a level's fuel cans on its spawn points (the children of <see cref="gasCanSpawnPositionParent"/>,
/// in order): at the start the cans spread over the points' three thirds, the first third of the cans in
/// the first third of the points and so on; a collected can is replaced anywhere else that is free.
/// <para>Only what fits is placed: each draw picks among the free points of its range, and a range with
/// none left places no more (with a warning) instead of drawing for ever.</para>
/// </summary>
public sealed class GasCanSpawner : Component, IRoutePickups
{
    private static readonly InstanceSlot<GasCanSpawner> slot = new();

    /// <summary>Template of a can (its <see cref="GasCan"/> sits on a child).</summary>
    public SceneObject? gasCan;

    public SceneObject? gasCanSpawnPositionParent;

    /// <summary>Height added above a spawn point.</summary>
    public float GasCanSpawnerVerticalOffset;

    /// <summary>Cans placed at the level's start.</summary>
    public int gasCanSpawnDenisty = 3;

    /// <summary>Spawn points that hold a can.</summary>
    public List<int> randomNumbers = [];

    /// <summary>Cans placed by the running placement.</summary>
    public int storeCounter;

    /// <summary>The last point drawn.</summary>
    public int tempRand;

    /// <summary>The draw range: lower bound included, upper excluded.</summary>
    public int randomRangeMinLimit;
    public int randomRangeMaxLimit;

    /// <summary>The last spawn point used and the last can made.</summary>
    public SceneObject? go;
    public SceneObject? gasCanClone;

    private bool placedForFirstTime;

    public static GasCanSpawner? instance => slot.Value;

    /// <summary>Cans collected in this level.</summary>
    public int Collected { get; internal set; }

    public int SpawnPointCount => gasCanSpawnPositionParent?.ChildCount ?? 0;

    /// <summary>The cans standing now, for a driver on the level's route.</summary>
    public int PickupCount => randomNumbers.Count;

    public System.Numerics.Vector3 PickupPosition(int index) => gasCanSpawnPositionParent!.GetChild(randomNumbers[index]).WorldPosition;

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnStarted()
    {
        randomRangeMinLimit = 0;
        randomRangeMaxLimit = SpawnPointCount / 3;
    }

    /// <summary>Places the level's cans (once; the challenge run's vehicle spawner calls it at the start).</summary>
    public void SpawnGasCanForFirstTime()
    {
        if (placedForFirstTime)
        {
            return;
        }

        placedForFirstTime = true;
        // The shown level's route learns where its cans stand (the autopilot drives over them).
        if (World.FindFirst<RoadRoute>() is { } route)
        {
            route.pickups = this;
        }

        randomRangeMinLimit = 0;
        randomRangeMaxLimit = SpawnPointCount / 3;
        var excluded = GameRandom.Range(randomRangeMinLimit, Math.Max(randomRangeMinLimit + 1, randomRangeMaxLimit));
        SpawnGasCans(excluded, gasCanSpawnDenisty);
    }

    /// <summary>Places <paramref name="repeatCount"/> cans, never on <paramref name="destroyedGasCanNumber"/> or a point that holds one.</summary>
    public void SpawnGasCans(int destroyedGasCanNumber, int repeatCount)
    {
        var n = SpawnPointCount;
        if (gasCan == null || n == 0 || repeatCount <= 0)
        {
            if (repeatCount > 0)
            {
                Log.Warning($"{Owner.Path}: no can template or spawn points; no fuel cans are placed.");
            }

            return;
        }

        randomNumbers.Remove(destroyedGasCanNumber);
        storeCounter = 0;
        var r = repeatCount;
        var placed = 0;
        for (var i = 0; i < r; i++)
        {
            // The first third of the cans go in the first third of the points, then the second, then the rest;
            // the points at n/3 and 2n/3 stay empty at the start. One can alone goes anywhere.
            (randomRangeMinLimit, randomRangeMaxLimit) = r == 1 ? (0, n)
                : i < r / 3 ? (0, n / 3)
                : i < 2 * r / 3 ? ((n / 3) + 1, 2 * n / 3)
                : ((2 * n / 3) + 1, n);
            if (Draw(destroyedGasCanNumber) is not { } k)
            {
                continue;
            }

            Place(k);
            placed++;
        }

        if (placed < r)
        {
            Log.Warning($"GasCanSpawner: only {placed} of {r} cans fit the {n} spawn points.");
        }

        storeCounter = 0;
    }

    /// <summary>A free point of the present range, uniformly (null when none is free).</summary>
    private int? Draw(int excluded)
    {
        var free = 0;
        for (var k = randomRangeMinLimit; k < randomRangeMaxLimit; k++)
        {
            free += IsFree(k, excluded) ? 1 : 0;
        }

        if (free == 0)
        {
            return null;
        }

        var pick = GameRandom.Range(0, free);
        for (var k = randomRangeMinLimit; k < randomRangeMaxLimit; k++)
        {
            if (IsFree(k, excluded) && pick-- == 0)
            {
                tempRand = k;
                return k;
            }
        }

        return null;
    }

    private bool IsFree(int k, int excluded) => k != excluded && !randomNumbers.Contains(k);

    private void Place(int k)
    {
        var point = gasCanSpawnPositionParent!.GetChild(k);
        randomNumbers.Add(k);
        go = point;
        gasCanClone = World.Spawn(gasCan!, point.WorldPosition + new System.Numerics.Vector3(0f, GasCanSpawnerVerticalOffset, 0f), point.WorldRotation);
        gasCanClone.SetActive(true);
        if (gasCanClone.FindInChildren<GasCan>(includeInactive: true) is { } can)
        {
            can.gasCanNumber = k;
        }
        else
        {
            Log.Warning($"{Owner.Path}: the can template has no GasCan; the can cannot be picked up.");
        }

        storeCounter++;
    }

    /// <summary>A can was picked up: its point is free again and another can stands elsewhere.</summary>
    internal void Collect(GasCan can)
    {
        Collected++;
        SpawnGasCans(can.gasCanNumber, 1);
    }

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
