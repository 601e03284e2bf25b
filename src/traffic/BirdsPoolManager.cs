using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// The level's birds, pooled as the traffic is (see <see cref="TrafficPoolManager"/>): made at creation,
/// inactive, under this object; taken by bird spawners and put back when they leave the pooling volume.
/// </summary>
public sealed class BirdsPoolManager : Component, IStateDumpContributor
{
    private static readonly InstanceSlot<BirdsPoolManager> slot = new();

    /// <summary>Index of the last pool scan.</summary>
    public static int birdIndex;

    /// <summary>The bird templates.</summary>
    public SceneObject?[] birds = [];

    public int recycleAmount = 10;

    /// <summary>Every bird made so far.</summary>
    public List<SceneObject> birdsPool = [];

    private int i;
    private int birdsIndexLoopStart;
    private SceneObject? birdGo;
    private bool warnedNoTemplates;
    private Func<SceneObject?>? grow;

    public static BirdsPoolManager? instance => slot.Value;

    public string Section => "birds";

    internal static void ResetStatics()
    {
        slot.Set(null);
        birdIndex = 0;
    }

    public List<SceneObject> SpawnBirds(int recycleDensity) =>
        ObjectPool.Fill(this, birds, birdsPool, ref i, recycleDensity, ref warnedNoTemplates);

    /// <summary>An inactive bird; the pool grows by one when all are flying. Null only with no templates.</summary>
    public SceneObject? RequestBird()
    {
        birdGo = ObjectPool.Request(birdsPool, ref birdIndex, ref birdsIndexLoopStart, grow ??= GrowByOne);
        return birdGo;
    }

    public void ReleaseBird(SceneObject? bird)
    {
        if (bird != null && bird.IsAlive)
        {
            bird.SetActive(false);
        }
    }

    /// <summary>One more copy for a request that found every pooled one in use.</summary>
    private SceneObject? GrowByOne()
    {
        var before = birdsPool.Count;
        SpawnBirds(1);
        return birdsPool.Count > before ? birdsPool[^1] : null;
    }

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("pool", birdsPool.Count);
        json.WriteNumber("active", birdsPool.Count(b => b.IsAlive && b.ActiveSelf));
        json.WriteStartArray("birds");
        foreach (var bird in birdsPool)
        {
            if (!bird.IsAlive)
            {
                continue;
            }

            var follower = bird.Get<PathFollower>();
            json.WriteStartObject();
            json.WriteString("name", bird.Name);
            json.WriteBoolean("active", bird.ActiveSelf);
            json.WriteNumber("distance", MathF.Round(follower?.distanceTravelled ?? 0f, 2));
            json.WriteNumber("speed", follower?.speed ?? 0f);
            json.WriteString("spawner", follower?.birdSpawner?.Name);
            DumpVectors.Write(json, "position", bird.WorldPosition);
            json.WriteNumber("pathError", MathF.Round(follower?.PathError ?? 0f, 3));
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteStartArray("spawners");
        foreach (var s in World.FindAll<BirdsSpawner>(includeInactive: true))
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
            Log.Warning($"{this}: another bird pool is the level's; this one stays unregistered.");
        }

        birdsPool = SpawnBirds(recycleAmount);
    }
}
