/*
 * Gathers one scene's driving figures frame by frame and writes them as a section of the state
 * dump. Install registers one record both as a world system, which feeds it through SceneLoaded
 * and FrameEnd, and as the dump contributor behind WriteState. FrameEnd samples the vehicle in
 * TrackVehicle first, so that a crash report made in TrackEvents describes the vehicle as it is in
 * that frame. TrackEvents compares the crash, fall and fail states with those of the frame before,
 * so a state that lasts many frames counts once. WriteState changes nothing, so a dump may be
 * taken mid-level.
 */
using System.Numerics;
using System.Text.Json;
using Rickshaw.Game.Core;
using Rickshaw.Game.Failing;
using Rickshaw.Game.Fuel;
using Rickshaw.Game.Level;
using Rickshaw.Game.Modes;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.App.Automation;

/// <summary>
/// "drive": what happened to the player's vehicle in the level being played, frame by frame, for checks
/// that look at a whole run rather than its last frame (how far it rolled, how often it crashed, fell or
/// came back at a checkpoint). It starts afresh with every scene; nothing in the game reads it.
/// </summary>
internal sealed class DriveRecord(World world) : IWorldSystem, IStateDumpContributor
{
    private IPlayerVehicle? vehicle;
    private float nextSearch;
    private Vector3 lastPosition;
    private bool hasLast;
    private bool wasFailed;
    private bool wasCrashed;
    private bool wasInFallZone;
    /// <summary>
    /// Negative means "not yet" here and in endedAt, since 0 is a possible game time.
    /// </summary>
    private float drivingStartedAt = -1f;
    private float endedAt = -1f;
    private int timerAtEnd = -1;
    /// <summary>
    /// Goes from "none" to "playing", then to "failed" or "complete"; a revive turns "failed" back
    /// into "playing".
    /// </summary>
    private string outcome = "none";
    private readonly List<string> failures = [];
    private int respawns;
    private int recoveries;
    private string problem = "";
    private string firstCrash = "";

    public float MaxRoll { get; private set; }

    public float MaxPitch { get; private set; }

    public float Odometer { get; private set; }

    public int Crashes { get; private set; }

    public int Falls { get; private set; }

    public int Revives { get; private set; }

    public string Section => "drive";

    public int Order => int.MaxValue - 1;

    public static DriveRecord Install(World world)
    {
        var record = new DriveRecord(world);
        world.AddSystem(record);
        StateDumpContributors.Register(world, record);
        return record;
    }

    /// <summary>
    /// The was-flags must go back with the counters: one left set would hide the new scene's first
    /// crash, fall or failure, as only a change from false to true counts. lastPosition may stay,
    /// because hasLast guards it.
    /// </summary>
    public void SceneLoaded(Scene scene)
    {
        vehicle = null;
        nextSearch = 0f;
        hasLast = false;
        wasFailed = wasCrashed = wasInFallZone = false;
        drivingStartedAt = endedAt = -1f;
        timerAtEnd = -1;
        outcome = "none";
        failures.Clear();
        MaxRoll = MaxPitch = Odometer = 0f;
        Crashes = Falls = Revives = respawns = recoveries = 0;
        problem = "";
        firstCrash = "";
    }

    public void FrameEnd()
    {
        var ui = UIGamePlay.instance;
        // Without the gameplay interface nothing is sampled, and the figures stay as they were.
        if (ui == null)
        {
            return;
        }

        var now = world.Time.Now;
        var clock = MyTimeManager.instance;
        // Set once per scene, at the first frame that sees the clock started; a revive does not
        // move it.
        if (drivingStartedAt < 0f && clock is { HasStarted: true })
        {
            drivingStartedAt = now;
        }

        TrackVehicle(now);
        TrackEvents(ui, clock, now);
    }

    private void TrackVehicle(float now)
    {
        // Fails for null as well as for a vehicle that has been switched off. Clearing hasLast
        // then keeps the gap between the old vehicle's last place and the next one's first out of
        // the odometer.
        if (vehicle is not Component { IsActiveAndEnabled: true })
        {
            vehicle = null;
            hasLast = false;
            if (now < nextSearch)
            {
                return;
            }

            // The vehicle comes only when the story hands over; looking for it every frame until then would
            // walk the whole scene each frame.
            nextSearch = now + 0.25f;
            vehicle = PlayerVehicle.Find(world);
            if (vehicle == null)
            {
                return;
            }
        }

        var owner = vehicle.Vehicle;
        var euler = MathX.ToEuler(owner.WorldRotation);
        // The angle is wrapped before its size is taken, so that a slight lean the other way, read
        // as 350 degrees, counts as 10 and not as 350.
        MaxRoll = MathF.Max(MaxRoll, MathF.Abs(MathX.Wrap180(euler.Z)));
        MaxPitch = MathF.Max(MaxPitch, MathF.Abs(MathX.Wrap180(euler.X)));
        var p = owner.WorldPosition;
        if (hasLast)
        {
            // At 30 m/s and 60 frames a second a step is 0.5 m, far below the limit. A longer jump
            // is left out, but lastPosition still moves, so the next step is measured from the new
            // place.
            var step = Vector3.Distance(p, lastPosition);

            // A respawn's or a script's placement is a jump, not driving.
            if (step < 5f)
            {
                Odometer += step;
            }
        }

        lastPosition = p;
        hasLast = true;
        // Keeps the highest reading, so a vehicle that lacks the component, or whose count starts
        // over, cannot lower it: readings of 3, 0, 2 leave 3.
        recoveries = Math.Max(recoveries, owner.Get<RoadRecovery>()?.Recoveries ?? 0);
        if (problem.Length == 0 && owner.Get<KitAutopilot>() is { Problem.Length: > 0 } pilot)
        {
            problem = pilot.Problem;
        }
    }

    private void TrackEvents(UIGamePlay ui, MyTimeManager? clock, float now)
    {
        // Counter readings of 0, 1, 2, 0, 1 in successive frames make two crashes, because the
        // counter must be back at 0 before another one counts.
        var crashed = CrashCheck.instance is { collisionCounter: > 0 };
        if (crashed && !wasCrashed)
        {
            Crashes++;
            if (firstCrash.Length == 0)
            {
                firstCrash = CrashPlace(now);
            }
        }

        wasCrashed = crashed;

        var inFallZone = FallZone.VehicleInAny;
        if (inFallZone && !wasInFallZone)
        {
            Falls++;
        }

        wasInFallZone = inFallZone;
        respawns = Math.Max(respawns, ImpossibleTracksModeController.instance?.Respawns ?? 0);

        // The cause is read in the frame that first shows the failure, from the state the game is
        // in then.
        if (ui.levelHasFailed && !wasFailed)
        {
            failures.Add(FailureCause(clock));
            outcome = "failed";
            End(clock, now);
        }
        else if (!ui.levelHasFailed && wasFailed)
        {
            // The fail flag has dropped again: clearing endedAt lets drivingSeconds run on.
            Revives++;
            outcome = "playing";
            endedAt = -1f;
        }

        wasFailed = ui.levelHasFailed;
        // The outcome test makes End run once; without it endedAt would move on with each frame
        // the flag stays set.
        if (ui.levelHasCompleted && outcome != "complete")
        {
            outcome = "complete";
            End(clock, now);
        }
        else if (outcome == "none" && drivingStartedAt >= 0f)
        {
            outcome = "playing";
        }
    }

    /// <summary>Where and how fast the vehicle was at its first crash, for a report that says where to look.</summary>
    private string CrashPlace(float now)
    {
        // Each part may be missing: without an autopilot the road position is left out, and
        // without a controller the speed reads 0.
        var owner = vehicle?.Vehicle;
        var pilot = owner?.Get<KitAutopilot>();
        var kit = owner?.Get<KitVehicleController>();
        var at = pilot != null ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"s = {pilot.Distance:F0} m, {pilot.Lateral:F1} m right of the centre line, ") : "";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{at}{kit?.SpeedKmh ?? 0f:F0} km/h, t = {now:F1} s, into {CrashCheck.instance?.LastCrashLayer}{OtherCar(owner)}");
    }

    /// <summary>
    /// The traffic car nearest the vehicle at a crash, as the vehicle saw it: how far ahead and to the
    /// right, which way it drove and how fast, so that a report says who ran into whom.
    /// </summary>
    private string OtherCar(SceneObject? owner)
    {
        if (owner == null || world.FindService<Runtime.Physics.PhysicsWorld>() is not { } physics)
        {
            return "";
        }

        var near = new List<Runtime.Physics.Collider>();
        // A car may have several colliders in reach; each is mapped to its body's owner before the
        // nearest is chosen. MinBy gives null when the list is empty, as when no traffic is near.
        physics.SphereOverlap(owner.WorldPosition, 8f, near, 1 << GameLayers.AiTraffic);
        // The traffic layer holds no part of the player's vehicle; a car is the object that carries the body.
        var car = near.Select(c => c.Body?.Owner ?? c.Owner).MinBy(o => Vector3.DistanceSquared(o.WorldPosition, owner.WorldPosition));
        if (car == null)
        {
            return "";
        }

        // In the player vehicle's own axes, so a car 3 m behind reads "-3.0 m ahead".
        var local = owner.InverseTransformPoint(car.WorldPosition);
        var heading = Vector3.Transform(Vector3.UnitZ, car.WorldRotation);
        var facing = Vector3.Dot(Vector3.Normalize(heading with { Y = 0 }), Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, owner.WorldRotation) with { Y = 0 }));
        // Facing is the cosine of the angle between the two level headings: 30 degrees gives 0.87,
        // the same way; 90 gives 0, across; 150 gives -0.87, towards it.
        var way = facing > 0.7f ? "the same way" : facing < -0.7f ? "towards it" : "across";
        // Metres per second to km/h: 10 becomes 36. A car without a body reads 0.
        var speed = (car.Get<Runtime.Physics.RigidBody>()?.Velocity.Length() ?? 0f) * 3.6f;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $" ({car.Name} {local.Z:F1} m ahead, {local.X:F1} m right, driving {way} at {speed:F0} km/h)");
    }

    private void End(MyTimeManager? clock, float now)
    {
        endedAt = now;
        timerAtEnd = clock?.totalSecond ?? -1;
    }

    /// <summary>
    /// The first test that holds wins, so a crash with the tank empty is reported as a crash. A
    /// missing controller, tank or clock just fails its test.
    /// </summary>
    private static string FailureCause(MyTimeManager? clock)
    {
        if (CrashCheck.instance is { collisionCounter: > 0 } crash)
        {
            return "crash: " + crash.LastCrashLayer;
        }

        if (ImpossibleTracksModeController.instance is { IsActiveMode: true } stunt && stunt.Health < RespawnVehicle.FailBelow)
        {
            return "health";
        }

        if (FuelTank.instance is { Used: >= 0.999f })
        {
            return "fuel";
        }

        if (clock is { totalSecond: <= 0 })
        {
            return "time";
        }

        return "other";
    }

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("outcome", outcome);
        json.WriteBoolean("ended", outcome is "complete" or "failed");
        json.WriteNumber("drivingStartedAt", Round(drivingStartedAt));
        json.WriteNumber("endedAt", Round(endedAt));
        // Up to the end if there is one, otherwise up to now: a start at 12.5 and an end at 40
        // give 27.5. It is 0 before driving starts.
        json.WriteNumber("drivingSeconds", drivingStartedAt >= 0f ? Round((endedAt >= 0f ? endedAt : world.Time.Now) - drivingStartedAt) : 0f);
        json.WriteNumber("timerAtEnd", timerAtEnd);
        json.WriteNumber("maxRoll", Round(MaxRoll));
        json.WriteNumber("maxPitch", Round(MaxPitch));
        json.WriteNumber("odometer", Round(Odometer));
        json.WriteNumber("crashes", Crashes);
        json.WriteNumber("falls", Falls);
        json.WriteNumber("respawns", respawns);
        json.WriteNumber("recoveries", recoveries);
        json.WriteNumber("revives", Revives);
        json.WriteStartArray("failures");
        foreach (var f in failures)
        {
            json.WriteStringValue(f);
        }

        json.WriteEndArray();
        json.WriteString("autopilotProblem", problem);
        json.WriteString("firstCrash", firstCrash);
        json.WriteEndObject();
    }

    private static float Round(float v) => MathF.Round(v, 2);
}
