using Rickshaw.Game.Core;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// On a sphere trigger round a traffic car: counts the other cars that crowd into it and, once there are
/// <see cref="rushAmount"/> of them, sends those that no camera sees back to the pool. When its car goes
/// back to the pool it asks the car's spawner for a fresh one.
/// </summary>
public sealed class TrafficRushEnder : Component, ITriggerListener
{
    /// <summary>The spawner that last spawned this car.</summary>
    public SceneObject? trafficSpawner;

    /// <summary>Number of cars inside that counts as a rush.</summary>
    public int rushAmount;

    /// <summary>Cars counted inside.</summary>
    public int rushCounter;

    private readonly List<SceneObject> rushVehicles = [];

    /// <summary>The cars counted inside now.</summary>
    public IReadOnlyList<SceneObject> RushVehicles => rushVehicles;

    public void OnTriggerEnter(Collider other)
    {
        if (CarOf(other, out var throughAncestor) is not { } car)
        {
            return;
        }

        rushVehicles.Add(car);
        rushCounter++;
        if (rushCounter < rushAmount)
        {
            return;
        }

        for (var k = 0; k < rushVehicles.Count; k++)
        {
            var v = rushVehicles[k];
            if (!v.IsAlive || !v.ActiveSelf)
            {
                continue;
            }

            var checker = v.FindInChildren<MeshVisibilityChecker>();
            if (checker == null || !checker.isVisibleToCamera)
            {
                v.SetActive(false);
                if (throughAncestor)
                {
                    rushCounter = -4;
                }
            }
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (CarOf(other, out _) is not { } car)
        {
            return;
        }

        // A car that left is forgotten whatever the count says, or a later rush would switch off a car
        // that has long driven on.
        rushVehicles.Remove(car);
        if (rushCounter > 0)
        {
            rushCounter--;
        }
    }

    protected override void OnDisabled()
    {
        rushVehicles.Clear();
        if (IsSceneEnding || Time.TimeScale == 0f || trafficSpawner == null || !trafficSpawner.IsAlive)
        {
            return;
        }

        rushCounter = 0;
        trafficSpawner.Get<TrafficSpawner>()?.SpawnTrafficVehicle();
    }

    /// <summary>
    /// The car a collider stands for: a box collider tagged "traffic" is the car itself; otherwise its
    /// nearest ancestor tagged "traffic". Other colliders are no car.
    /// </summary>
    private static SceneObject? CarOf(Collider other, out bool throughAncestor)
    {
        throughAncestor = false;
        if (other is not BoxCollider)
        {
            return null;
        }

        if (other.Owner.Tag == GameTags.Traffic)
        {
            return other.Owner;
        }

        throughAncestor = true;
        return FindParentWithTag.Find(other.Owner, GameTags.Traffic);
    }
}
