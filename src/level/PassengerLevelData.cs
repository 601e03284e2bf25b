using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.Game.Level;

/// <summary>Which seat of the rickshaw a rider takes; an animal always rides in the middle.</summary>
public enum RiderSeat
{
    Right = 0,
    Middle = 1,
    Left = 2,
}

/// <summary>One rider waiting at a passenger level's pick-up.</summary>
[Serializable]
public sealed class PassengerRider
{
    public SceneObject? rider;
    public RiderSeat seat;
    public bool isAnimal;
}

/// <summary>
/// The stops and stations of one passenger road, in metres along the road from its start: the checkpoints,
/// the waving zone, the one pick-up with its riders, the drop-off (switched on only once everybody is
/// aboard), the walled end, and the fuel-can spawn points the challenge run fills. The gameplay manager
/// reads the riders' count from here; every figure is checked when the level is built.
/// </summary>
public sealed class PassengerLevelData : Component, ISceneDataCheck, IStateDumpFields
{
    /// <summary>A handbrake stop from 70 km/h takes about 50 m; the drop-off leaves more than that to the end wall.</summary>
    public const float DropOffClearance = 60f;
    public const float PickUpFromStart = 80f;
    public const float PickUpToDropOff = 150f;
    public const int Seats = 3;

    public float roadLength;
    public float[] checkpointDistances = [];
    public SceneObject?[] checkpoints = [];
    public float wavingDistance;
    public SceneObject? wavingZone;
    public float pickUpDistance;
    public SceneObject? pickUpZone;
    public PassengerRider[] riders = [];
    public int totalEnteringPassangers;
    public float dropOffDistance;
    public SceneObject? dropOffZone;
    public float endWallDistance;
    public SceneObject? gasCanSpawnPoints;
    public int gasCanSpawnDenisty;

    public string Section => "level";

    /// <summary>The road's stations in the "level" section, for scripts that drive to a stop.</summary>
    public void WriteFields(Utf8JsonWriter json)
    {
        json.WriteStartObject("course");
        json.WriteNumber("roadLength", MathF.Round(roadLength, 1));
        json.WriteStartArray("checkpoints");
        foreach (var d in checkpointDistances)
        {
            json.WriteNumberValue(MathF.Round(d, 1));
        }

        json.WriteEndArray();
        json.WriteNumber("waving", MathF.Round(wavingDistance, 1));
        json.WriteNumber("pickUp", MathF.Round(pickUpDistance, 1));
        json.WriteNumber("dropOff", MathF.Round(dropOffDistance, 1));
        json.WriteBoolean("pickUpActive", pickUpZone is { ActiveInTree: true });
        json.WriteBoolean("dropOffActive", dropOffZone is { ActiveInTree: true });
        json.WriteNumber("endWall", MathF.Round(endWallDistance, 1));
        json.WriteStartArray("riders");
        foreach (var r in riders)
        {
            json.WriteStringValue(r.rider?.Name);
        }

        json.WriteEndArray();
        json.WriteNumber(nameof(totalEnteringPassangers), totalEnteringPassangers);
        json.WriteNumber("gasCanDensity", gasCanSpawnDenisty);
        json.WriteNumber("gasCanSpawnPoints", gasCanSpawnPoints?.ChildCount ?? 0);
        json.WriteEndObject();
    }

    public void CheckSceneData(List<string> problems)
    {
        if (riders.Length is 0 or > Seats)
        {
            problems.Add($"{riders.Length} riders wait at the pick-up; a rickshaw seats 1 to {Seats}");
        }

        if (totalEnteringPassangers != riders.Length)
        {
            problems.Add($"{nameof(totalEnteringPassangers)} is {totalEnteringPassangers} but {riders.Length} riders wait at the pick-up: the controls would never come back");
        }

        if (riders.Any(r => r.rider == null))
        {
            problems.Add("a rider has no object");
        }

        if (riders.Select(r => r.seat).Distinct().Count() != riders.Length)
        {
            problems.Add("two riders take the same seat");
        }

        if (riders.Any(r => r.isAnimal && r.seat != RiderSeat.Middle) || riders.Count(r => r.isAnimal) > 1)
        {
            problems.Add("an animal rides in the middle seat, and only one fits");
        }

        if (pickUpZone == null || dropOffZone == null || wavingZone == null)
        {
            problems.Add("the waving, pick-up and drop-off zones must all be set");
        }
        else if (dropOffZone.ActiveSelf)
        {
            problems.Add("the drop-off zone is on from the start: it could end the level with nobody aboard");
        }

        if (pickUpDistance < PickUpFromStart || dropOffDistance - pickUpDistance < PickUpToDropOff)
        {
            problems.Add($"the pick-up at {pickUpDistance:F0} m must lie {PickUpFromStart} m or more from the start and {PickUpToDropOff} m or more before the drop-off at {dropOffDistance:F0} m");
        }

        if (wavingDistance >= pickUpDistance)
        {
            problems.Add("the waving zone lies at or after the pick-up");
        }

        if (endWallDistance - dropOffDistance < DropOffClearance)
        {
            problems.Add($"the drop-off at {dropOffDistance:F0} m leaves less than {DropOffClearance} m to the end wall at {endWallDistance:F0} m");
        }

        if (checkpointDistances.Length == 0 || checkpointDistances[0] > 20f || checkpoints.Length != checkpointDistances.Length)
        {
            problems.Add("the first checkpoint must stand at the start, and every checkpoint needs its object");
        }

        CheckCans(problems);
    }

    /// <summary>
    /// The first placement spreads its cans over the spawn points' three thirds and draws until it finds a
    /// free point: each third must hold as many points as cans placed in it, or the level would hang at its start.
    /// </summary>
    private void CheckCans(List<string> problems)
    {
        var n = gasCanSpawnPoints?.ChildCount ?? 0;
        var r = gasCanSpawnDenisty;
        if (n == 0 || r <= 0)
        {
            problems.Add($"the fuel cans need spawn points and a density above zero ({n} points, density {r})");
            return;
        }

        // The thirds the draw uses, the first one minus the index it excludes.
        var first = (n / 3) - 1;
        var second = (2 * n / 3) - ((n / 3) + 1);
        var third = n - ((2 * n / 3) + 1);
        var (c1, c2, c3) = r < 2 ? (r, 0, 0) : (r / 3, (2 * r / 3) - (r / 3), r - (2 * r / 3));
        if (c1 > first || c2 > second || c3 > third || r >= n)
        {
            problems.Add($"{r} fuel cans do not fit {n} spawn points (thirds of {first}, {second} and {third} free points for {c1}, {c2} and {c3} cans)");
        }
    }
}
