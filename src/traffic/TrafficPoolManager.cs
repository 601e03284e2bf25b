using System.Text.Json;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// The level's traffic cars: <see cref="recycleAmount"/> copies of the templates made at creation,
/// inactive, under this object; spawners take inactive ones with <see cref="RequestVehicle"/> and the
/// cars come back with <see cref="ReleaseVehicle"/> (deactivated where they stand). When every car is
/// in use a request adds one more car; the pool never shrinks within a level.
/// </summary>
public sealed class TrafficPoolManager : Component, IStateDumpContributor
{
    private static readonly InstanceSlot<TrafficPoolManager> slot = new();

    /// <summary>Index of the last pool scan.</summary>
    public static int vehicleIndex;

    /// <summary>The kinds of traffic car.</summary>
    public SceneObject?[] trafficVehicles = [];

    /// <summary>Number of cars made at creation.</summary>
    public int recycleAmount = 10;

    /// <summary>Every car made so far, active or not.</summary>
    public List<SceneObject> trafficPool = [];

    private int i;
    private int vehicleIndexLoopStart;
    private SceneObject? trafficVehicle;
    private bool warnedNoTemplates;
    private Func<SceneObject?>? grow;

    /// <summary>The pool of the running level (the first created while none is alive).</summary>
    public static TrafficPoolManager? instance => slot.Value;

    public string Section => "traffic";

    /// <summary>No instance and a scan index of 0, as at program start.</summary>
    internal static void ResetStatics()
    {
        slot.Set(null);
        vehicleIndex = 0;
    }

    /// <summary>Makes <paramref name="recycleDensity"/> more cars (the templates in turn) and returns the pool.</summary>
    public List<SceneObject> SpawnTraffic(int recycleDensity) =>
        ObjectPool.Fill(this, trafficVehicles, trafficPool, ref i, recycleDensity, ref warnedNoTemplates);

    /// <summary>A car that is not active; the pool grows by one when all are. Null only with no templates.</summary>
    public SceneObject? RequestVehicle()
    {
        trafficVehicle = ObjectPool.Request(trafficPool, ref vehicleIndex, ref vehicleIndexLoopStart, grow ??= GrowByOne);
        return trafficVehicle;
    }

    /// <summary>Puts a car back: it is deactivated where it stands and stays in the pool.</summary>
    public void ReleaseVehicle(SceneObject? car)
    {
        if (car != null && car.IsAlive)
        {
            car.SetActive(false);
        }
    }

    /// <summary>One more copy for a request that found every pooled one in use.</summary>
    private SceneObject? GrowByOne()
    {
        var before = trafficPool.Count;
        SpawnTraffic(1);
        return trafficPool.Count > before ? trafficPool[^1] : null;
    }

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("pool", trafficPool.Count);
        json.WriteNumber("active", trafficPool.Count(c => c.IsAlive && c.ActiveSelf));
        json.WriteStartArray("cars");
        foreach (var car in trafficPool)
        {
            if (!car.IsAlive)
            {
                continue;
            }

            var ai = car.Get<CarAIControl>();
            json.WriteStartObject();
            json.WriteString("name", car.Name);
            json.WriteBoolean("active", car.ActiveSelf);
            json.WriteBoolean("driving", ai?.m_Driving ?? false);
            json.WriteNumber("speed", MathF.Round(car.Get<CarController>()?.CurrentSpeed ?? 0f, 2));
            json.WriteStartArray("rays");
            if (ai != null)
            {
                foreach (var ray in ai.RayResults)
                {
                    json.WriteBooleanValue(ray);
                }
            }

            json.WriteEndArray();
            json.WriteBoolean("rayAhead", ai?.rayAheadDetected ?? false);
            json.WriteBoolean("passangerColliding", ai?.passangerColliding ?? false);
            var spawner = car.FindInChildren<TrafficRushEnder>(includeInactive: true)?.trafficSpawner;
            json.WriteString("spawner", spawner?.Name);
            DumpVectors.Write(json, "position", car.WorldPosition);
            DumpVectors.Write(json, "forward", car.Forward);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteStartArray("spawners");
        foreach (var s in World.FindAll<TrafficSpawner>(includeInactive: true))
        {
            s.WriteSpawnerState(json);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    protected override void OnCreated()
    {
        if (!slot.Claim(this))
        {
            Log.Warning($"{this}: another traffic pool is the level's; this one stays unregistered.");
        }

        trafficPool = SpawnTraffic(recycleAmount);
    }
}
