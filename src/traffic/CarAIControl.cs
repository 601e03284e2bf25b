using Rickshaw.Game.Util;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Randomness;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// The driver of a traffic car. Each physics step it steers its <see cref="CarController"/> at the
/// route target ahead (with a little wander), at a speed that suits the bend ahead. Ten times a second
/// eight rays decide whether it may drive at all: the player's vehicle, a person in the way, or (close
/// ahead) another traffic car stop it with both brakes on, and it drives on when the way is clear. It
/// goes back to the pool when it leaves the pooling volume's big sphere, or crashes where no camera
/// sees it.
/// </summary>
public sealed partial class CarAIControl : Component, IContactListener, ITriggerListener
{
    /// <summary>Authoring flag standing for <see cref="CreateNecessaryObjetcs"/>; play never reads it.</summary>
    public bool necessaryObjectsAIButton;

    public float m_CautiousSpeedFactor = 0.05f;

    /// <summary>Angle (heading difference or spin) at which caution is full, in degrees.</summary>
    public float m_CautiousMaxAngle = 50f;

    /// <summary>Target distance at which distance caution starts, in metres.</summary>
    public float m_CautiousMaxDistance = 100f;

    public float m_CautiousAngularVelocityFactor = 30f;
    public float m_SteerSensitivity = 0.05f;
    public float m_AccelSensitivity = 0.04f;
    public float m_BrakeSensitivity = 1f;

    /// <summary>Largest sideways offset of the aim point, in metres.</summary>
    public float m_LateralWanderDistance = 3f;

    public float m_LateralWanderSpeed = 0.1f;
    public float m_AccelWanderAmount = 0.1f;
    public float m_AccelWanderSpeed = 0.1f;
    public BrakeCondition m_BrakeCondition = BrakeCondition.TargetDistance;

    /// <summary>May drive; rewritten by every ray pass.</summary>
    public bool m_Driving;

    /// <summary>The object the car steers at.</summary>
    public SceneObject? m_Target;

    public bool m_StopWhenTargetReached;

    /// <summary>Distance that counts as reaching the target, in metres.</summary>
    public float m_ReachTargetThreshold = 2f;

    /// <summary>This car's offset into the wander noise (0..100), drawn at creation.</summary>
    public float m_RandomPerlin;

    public CarController? m_CarController;

    /// <summary>Collisions with these layers send the car back to the pool when no camera sees it.</summary>
    public int crashLayers = PhysicsLayers.AllLayers;

    public MeshVisibilityChecker? meshVisibilityChecker;

    public bool ray1Detected;
    public bool ray2Detected;
    public bool ray3Detected;
    public bool ray4Detected;
    public bool ray5Detected;
    public bool ray6Detected;
    public bool ray7Detected;
    public bool ray8Detected;

    /// <summary>The car touched a person, and the player's controls have not been active since.</summary>
    public bool passangerColliding;

    /// <summary>Length factor of the short rays 7 and 8.</summary>
    public float myTightRayLengthReductionFactor = 0.25f;

    /// <summary>Where all rays start.</summary>
    public SceneObject? rayOrigin;

    public int wideRayLength = 20;
    public int tightRayLength = 20;
    public int sideRayLength = 3;
    public int detectableLayersForRays = PhysicsLayers.AllLayers;

    /// <summary>The driving step runs only on some physics steps when above 1.</summary>
    public int FixedUpdateReductionFactor = 1;

    /// <summary>
    /// Seconds a car may stand still with every ray clear before it counts as stuck (at the end of its
    /// lane, against a kerb, turned across the road after a knock); a stuck car goes back to the pool as
    /// soon as no camera sees it, so that it neither blocks its lane for good nor vanishes in view.
    /// </summary>
    public float stuckSeconds = 4f;

    /// <summary>Below this speed (metres per second) a car counts as standing.</summary>
    public const float StandingSpeed = 0.3f;

    [Configured]
    private SceneObject? target;

    [Configured]
    private SceneObject? raysOrigin;

    [Configured]
    private SceneObject? waypointProgressTracker;

    private int fixedCallCounter = 1;
    private RigidBody? body;
    private bool warnedNoChecker;
    private bool warnedNoPool;
    private Func<bool>? controlsActive;
    private double standingSince = -1;
    private Platform.Paths.RouteTracker? tracker;

    // Slowing for the end of a lane: the speed (metres per second) from which the car still stops
    // within the distance left, at this deceleration, and the margin it stops short of the end by.
    private const float LaneEndDeceleration = 3f;
    private const float LaneEndMargin = 3f;
    private const float MetresPerSecondToMph = 2.23693629f;

    /// <summary>The eight rays' results of the last pass, in order.</summary>
    public bool[] RayResults => [ray1Detected, ray2Detected, ray3Detected, ray4Detected, ray5Detected, ray6Detected, ray7Detected, ray8Detected];

    /// <summary>Steer at <paramref name="newTarget"/> and drive.</summary>
    public void SetTarget(SceneObject? newTarget)
    {
        m_Target = newTarget;
        m_Driving = true;
    }

    protected override void OnCreated()
    {
        m_CarController = Owner.Get<CarController>();
        body = Owner.Get<RigidBody>();
        m_RandomPerlin = GameRandom.Value * 100f;
        rayLoop = new RayLoop(this);
        controlsActive = () => PlayerControlsState.AreActive(this);
    }

    /// <summary>True while the car has stood with every ray clear for longer than <see cref="stuckSeconds"/>.</summary>
    public bool IsStuck => standingSince >= 0 && Time.Now - standingSince > stuckSeconds;

    protected override void OnEnabled()
    {
        standingSince = -1;
        StartSequence(StartCastingRays(), nameof(StartCastingRays));
    }

    protected override void OnDisabled() => StopSequence(nameof(StartCastingRays));

    protected override void OnPhysicsStep()
    {
        WatchForStanding();
        if (fixedCallCounter % Math.Max(1, FixedUpdateReductionFactor) != 0)
        {
            fixedCallCounter++;
            return;
        }

        DriveStep();
        fixedCallCounter = 2;
    }

    /// <summary>One driving step: the four driver inputs for the car model.</summary>
    private void DriveStep()
    {
        var car = m_CarController;
        if (car == null || body == null)
        {
            return;
        }

        if (m_Target == null || !m_Driving)
        {
            car.Move(0f, 0f, -1f, 1f);
            return;
        }

        var top = car.MaxSpeed;
        var velocity = body.Velocity;
        var fwd = velocity.Length() > 0.1f * top ? velocity : Owner.Forward;
        var spin = body.AngularVelocity.Length() * m_CautiousAngularVelocityFactor;
        var caution = 0f;
        switch (m_BrakeCondition)
        {
            case BrakeCondition.TargetDistance:
            {
                var toTarget = m_Target.WorldPosition - Owner.WorldPosition;
                var d = MathX.Clamp01(MathX.InverseLerp(m_CautiousMaxDistance, 0f, toTarget.Length()));
                var s = MathX.Clamp01(MathX.InverseLerp(0f, m_CautiousMaxAngle, spin));
                caution = MathF.Max(s, d);
                break;
            }

            case BrakeCondition.TargetDirectionDifference:
            {
                var a = MathX.Angle(m_Target.Forward, fwd);
                caution = MathX.Clamp01(MathX.InverseLerp(0f, m_CautiousMaxAngle, MathF.Max(spin, a)));
                break;
            }
        }

        var desired = top + (((top * m_CautiousSpeedFactor) - top) * caution);
        tracker ??= Owner.FindInChildren<Platform.Paths.RouteTracker>(includeInactive: true);
        if (tracker is { DistanceToEnd: < float.PositiveInfinity } lane)
        {
            // An open lane ends ahead (at the road's end or start): slow so as to stop short of it, and
            // once there stand braked, rather than overshoot, turn after the last target behind and leave
            // the road. Standing there, the car is stuck and goes back to the pool unseen.
            var left = lane.DistanceToEnd - LaneEndMargin;
            if (left <= 0f)
            {
                car.Move(0f, 0f, -1f, 1f);
                return;
            }

            desired = MathF.Min(desired, MathF.Sqrt(2f * LaneEndDeceleration * left) * MetresPerSecondToMph);
        }

        var now = Time.Now;
        var wander = Noise.Perlin(now * m_LateralWanderSpeed, m_RandomPerlin);
        var aim = m_Target.WorldPosition + (m_Target.Right * (((2f * wander) - 1f) * m_LateralWanderDistance));

        var speed = car.CurrentSpeed;
        var sensitivity = desired < speed ? m_BrakeSensitivity : m_AccelSensitivity;
        var accel = Math.Clamp(sensitivity * (desired - speed), -1f, 1f);
        accel *= (1f - m_AccelWanderAmount) + (Noise.Perlin(now * m_AccelWanderSpeed, m_RandomPerlin) * m_AccelWanderAmount);

        var local = Owner.InverseTransformPoint(aim);
        var bearing = MathF.Atan2(local.X, local.Z) * 57.29578f;
        var steer = Math.Clamp(bearing * m_SteerSensitivity, -1f, 1f) * (speed < 0f ? -1f : 1f);
        car.Move(steer, accel, accel, 0f);

        if (m_StopWhenTargetReached && local.Length() < m_ReachTargetThreshold)
        {
            m_Driving = false;
        }
    }

    /// <summary>
    /// A car standing with nothing in its way is stuck after a while: the target at the end of an open
    /// lane within reach (it stops there), a wheel on a kerb, a car turned across the road. Standing
    /// for what its rays see (the player, a person, a car ahead) is waiting, not being stuck.
    /// </summary>
    private void WatchForStanding()
    {
        if (body == null || !raysClear || body.Velocity.Length() > StandingSpeed)
        {
            standingSince = -1;
            return;
        }

        var now = Time.Now;
        if (standingSince < 0)
        {
            standingSince = now;
        }
        else if (now - standingSince > stuckSeconds && !SeenByCamera())
        {
            Release();
        }
    }

    public void OnContactBegin(ContactInfo contact)
    {
        var other = contact.OtherRoot;
        if (PhysicsLayers.Contains(crashLayers, other.Layer) && !SeenByCamera())
        {
            Release();
        }

        if (contact.Other.Owner.Tag == Core.GameTags.HumanPassengers)
        {
            passangerColliding = true;
            StopSequence(nameof(TurnPassangerCollidingFalse));
            StartSequence(TurnPassangerCollidingFalse(), nameof(TurnPassangerCollidingFalse));
        }
    }

    public void OnContactEnd(ContactInfo contact)
    {
    }

    public void OnTriggerEnter(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        var o = other.Owner;
        if (o.Layer == Core.GameLayers.TrafficPooler && o.Tag == Core.GameTags.BigSphere)
        {
            Release();
        }
    }

    /// <summary>Clears <see cref="passangerColliding"/> once the player's controls are active again.</summary>
    public IEnumerator<Runtime.Sequences.Wait> TurnPassangerCollidingFalse()
    {
        yield return Runtime.Sequences.Wait.Until(controlsActive ??= () => PlayerControlsState.AreActive(this));
        passangerColliding = false;
    }

    /// <summary>A car without a visibility checker counts as seen: it stays rather than vanish in view.</summary>
    private bool SeenByCamera()
    {
        if (meshVisibilityChecker != null)
        {
            return meshVisibilityChecker.isVisibleToCamera;
        }

        if (!warnedNoChecker)
        {
            warnedNoChecker = true;
            Log.Warning($"{this}: no visibility checker; the car counts as seen and stays after crashes.");
        }

        return true;
    }

    private void Release()
    {
        if (TrafficPoolManager.instance is { } pool)
        {
            pool.ReleaseVehicle(Owner);
            return;
        }

        if (!warnedNoPool)
        {
            warnedNoPool = true;
            Log.Warning($"{this}: no traffic pool; the car is switched off instead.");
        }

        Owner.SetActive(false);
    }
}
