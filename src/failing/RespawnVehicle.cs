using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Fuel;
using Rickshaw.Game.Level;
using Rickshaw.Game.Modes;
using Rickshaw.Game.Traffic;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Util;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Failing;

/// <summary>
/// One per checkpoint (an object with a box trigger on the "Respawn" layer): where the vehicle comes back
/// and which way it faces, and the ways back onto the road: <see cref="Revive"/> after a failure (bought
/// on the failure screen) and <see cref="Respawn"/> on the stunt tracks, where each one costs a quarter
/// of the health bar. The checkpoint's own rotation is the vehicle's after either.
/// <para>Passed against its placement, a checkpoint turns round so that a revive faces the way the player
/// was driving (never on the stunt tracks). A fall while respawns are blocked is remembered and respawned
/// once they are allowed again, so a vehicle never falls for ever.</para>
/// </summary>
public sealed class RespawnVehicle : Component, ITriggerListener
{
    /// <summary>The revive's and the respawn's sequence names; a revive stops a respawn's failure still waiting.</summary>
    public const string ReviveSequenceName = "ReviveSequence";
    public const string RespawnSequenceName = "RespawnSequence";

    /// <summary>Seconds after a respawn before another is allowed.</summary>
    public const float RespawnBlockSeconds = 2f;

    /// <summary>Health a respawn costs, and the levels below which the button goes and the level fails.</summary>
    public const float HealthPerRespawn = 0.25f;
    public const float HideRespawnButtonBelow = 0.3f;
    public const float FailBelow = 0.1f;

    /// <summary>Where the vehicle reappears (this checkpoint's position when it was passed).</summary>
    public Vector3 respawnPosition;

    /// <summary>Radius of the area cleared of traffic before a revive or respawn.</summary>
    public float physicOverlapSphereRadius = 5f;

    /// <summary>Layer of the traffic objects to clear.</summary>
    public string layerToAvoidToRespawn = GameLayers.AiTrafficName;

    /// <summary>False for <see cref="RespawnBlockSeconds"/> after each respawn.</summary>
    public bool respawnAllowed = true;

    /// <summary>The checkpoint volume (found on this object at creation when empty).</summary>
    public BoxCollider? boxCollider;

    /// <summary>Metres above the checkpoint's position the vehicle is put down at, so no wheel starts in the road.</summary>
    public float placementLift = 0.25f;

    private readonly List<Collider> overlaps = new(16);
    private bool fallRemembered;

    /// <summary>True while a fall waits for respawns to be allowed again.</summary>
    public bool FallRemembered => fallRemembered;

    protected override void OnCreated()
    {
        boxCollider ??= Owner.Get<BoxCollider>();
        // Until the vehicle passes it, the checkpoint's own place is the one to come back to.
        respawnPosition = Owner.WorldPosition;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != GameTags.Player)
        {
            return;
        }

        respawnPosition = Owner.WorldPosition;
        var vehicle = other.Body?.Owner ?? other.Owner;
        if (Mode() == ModeType.ImpossibleTrackMode)
        {
            return;
        }

        // Several colliders of one vehicle enter together; once turned, the next finds it already facing along.
        if (MathF.Abs(YawDifference(Owner.Forward, vehicle.Forward)) > 90f)
        {
            Owner.WorldRotation = MathX.AxisAngle(Owner.Up, 180f) * Owner.WorldRotation;
        }
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The shortest signed angle in degrees about the world's up axis from one heading to another.</summary>
    public static float YawDifference(Vector3 from, Vector3 to)
    {
        var a = MathF.Atan2(from.X, from.Z) * MathX.Rad2Deg;
        var b = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        return MathX.Wrap180(b - a);
    }

    // ---------------------------------------------------------------- revive

    /// <summary>Back to this checkpoint after a failure, with more time (or a full tank), the screens put away.</summary>
    public void Revive()
    {
        // A crash or a health failure still waiting must not end the new life.
        CrashCheck.instance?.ForgetPendingCrash();
        StopSequence(RespawnSequenceName);
        fallRemembered = false;
        StartSequence(ReviveSequence(), ReviveSequenceName);
    }

    private IEnumerator<Wait> ReviveSequence()
    {
        var mode = Mode();
        if (mode != ModeType.ChallengeMode && MyTimeManager.instance is { } clock)
        {
            clock.totalSecond += UIGamePlay.ReviveSeconds;
            clock.StartInvokeDecreaseTime();
        }

        if (mode == ModeType.ChallengeMode && FuelTank.instance is { } tank)
        {
            tank.FillGas(1f);
            tank.ResetFuelConsmptionSpeed();
        }

        if (mode == ModeType.ImpossibleTrackMode)
        {
            ImpossibleTracksModeController.instance?.RestoreHealth();
        }
        else
        {
            IsSpawnPositionLegal(respawnPosition, physicOverlapSphereRadius);
        }

        var body = PlaceVehicle();
        if (UIGamePlay.instance is { } ui)
        {
            yield return Wait.For(ui.BackFromFailure(body));
        }
        else if (body != null)
        {
            yield return Wait.PhysicsSteps(2);
            body.IsKinematic = false;
        }
    }

    // ---------------------------------------------------------------- respawn

    /// <summary>Back to this checkpoint during play; ignored within <see cref="RespawnBlockSeconds"/> of the last one.</summary>
    public void Respawn()
    {
        if (!respawnAllowed || LevelIsOver())
        {
            return;
        }

        respawnAllowed = false;
        Schedule(nameof(AllowRespawn), RespawnBlockSeconds);
        StartSequence(RespawnSequence(), RespawnSequenceName);
    }

    /// <summary>A fall: respawns now, or as soon as respawns are allowed again.</summary>
    public void RespawnWhenAllowed()
    {
        if (LevelIsOver())
        {
            return;
        }

        if (respawnAllowed)
        {
            Respawn();
        }
        else
        {
            fallRemembered = true;
        }
    }

    public void AllowRespawn()
    {
        respawnAllowed = true;
        // Only a fall that still holds the vehicle: two zones entered at once are one fall, not two.
        if (fallRemembered)
        {
            fallRemembered = false;
            if (FallZone.VehicleInAny)
            {
                Respawn();
            }
        }
    }

    private IEnumerator<Wait> RespawnSequence()
    {
        if (Mode() == ModeType.ImpossibleTrackMode && ImpossibleTracksModeController.instance is { } stunt)
        {
            if (stunt.LoseHealth(HealthPerRespawn) < FailBelow)
            {
                stunt.SetFollowCamera(false);
                var ui = UIGamePlay.instance;
                ui?.youCrashed?.SetActive(true);
                yield return Wait.Seconds(1.5f);
                if (ui != null && !ui.levelHasCompleted)
                {
                    ui.LevelFailed();
                    ui.impossibleTracksHealthParent?.SetActive(false);
                }
            }
        }
        else
        {
            IsSpawnPositionLegal(respawnPosition, physicOverlapSphereRadius);
        }

        var body = PlaceVehicle();
        if (body != null)
        {
            yield return Wait.PhysicsSteps(2);
            if (body.IsAlive && UIGamePlay.instance is not { levelHasFailed: true })
            {
                body.IsKinematic = false;
            }
        }
    }

    // ---------------------------------------------------------------- shared steps

    /// <summary>Returns to the traffic pool every traffic car with a collider in the sphere.</summary>
    public void IsSpawnPositionLegal(Vector3 pos, float radius)
    {
        var physics = World.FindService<PhysicsWorld>();
        var layer = PhysicsLayers.IndexOf(layerToAvoidToRespawn);
        if (physics == null || layer < 0)
        {
            return;
        }

        overlaps.Clear();
        physics.SphereOverlap(pos, radius, overlaps, 1 << layer, TriggerQuery.Include);
        foreach (var c in overlaps)
        {
            if (!c.IsAlive)
            {
                continue;
            }

            // The pool holds whole cars: a car's tagged collider or any part of it sends its car back.
            var part = c.Owner.Tag == GameTags.Traffic ? c.Owner : FindParentWithTag.Find(c.Owner, GameTags.Traffic);
            if (part == null)
            {
                continue;
            }

            var car = c.Body?.Owner ?? part;
            if (TrafficPoolManager.instance is { } pool)
            {
                pool.ReleaseVehicle(car);
            }
            else
            {
                car.SetActive(false);
            }
        }

        overlaps.Clear();
    }

    /// <summary>Puts the player's vehicle here at rest, held kinematic until the caller lets it go.</summary>
    internal RigidBody? PlaceVehicle()
    {
        // The spawner's vehicle; in a scene without a spawner, the vehicle the crash check rides on.
        var vehicle = VehicleSpawnerGamePlay.instance?.activeVehicle ?? CrashCheck.instance?.Owner;
        var body = vehicle?.Get<RigidBody>();
        if (vehicle == null || !vehicle.IsAlive)
        {
            Log.Warning($"{Owner.Path}: no player vehicle to put back on the road.");
            return null;
        }

        var position = respawnPosition + (Owner.Up * placementLift);
        var rotation = Owner.WorldRotation;
        if (body != null && body.IsAlive)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        // A teleport, not a kinematic move: a move would sweep the vehicle through whatever lies between.
        vehicle.SetWorldPose(position, rotation);
        World.FindFirst<KitFollowCamera>()?.Snap();
        return body;
    }

    private static bool LevelIsOver() =>
        UIGamePlay.instance is { levelHasCompleted: true }
        || ImpossibleTracksModeController.instance is { Finished: true };

    private static ModeType Mode() => LevelSettingManager.instance?.currentMode ?? MySceneManager.modeSelected;
}
