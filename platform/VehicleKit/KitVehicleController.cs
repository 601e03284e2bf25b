using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// The drive model of a kit vehicle (on its root, beside the rigid body): engine and a variator on the
/// driven wheels, reverse, brakes, the hand brake on its wheels, a top speed it never drives past,
/// steering that eases to its target every physics step and steers less at speed, aerodynamic drag and
/// downforce, a roll aid that keeps a three-wheeler on its wheels, a hold brake that keeps it still on
/// a slope with no input, and a boost reserve.
/// <para>Its inputs come from the <see cref="KitControls"/> of the scene when the root carries the
/// player's tag (found once at start unless <see cref="controls"/> names them), or from
/// <see cref="Move"/> for any other vehicle.</para>
/// </summary>
public sealed class KitVehicleController : Component
{
    /// <summary>The tag of the player's vehicle root; only that vehicle takes the player's steering scale.</summary>
    public const string PlayerTag = "Player";

    // Below this ground speed (m/s) a vehicle with no input is held by its brakes, and the brake pedal reverses.
    private const float StandstillSpeed = 0.6f;

    // Full force up to this share of the top speed, then none at the top speed itself.
    private const float TaperStart = 0.96f;

    public KitWheel[] wheels = [];

    /// <summary>The driving controls; found in the scene at start for the player's vehicle when empty.</summary>
    public KitControls? controls;

    /// <summary>Engine torque in newton metres, before the variator.</summary>
    public float engineTorque = 100f;

    /// <summary>Top speed in km/h; the drive fades out just below it and a governor brakes above it.</summary>
    public float maximumSpeed = 65f;

    /// <summary>Ratio of the variator at pull-away (wheel torque = engine torque × ratio).</summary>
    public float lowRatio = 3.2f;

    /// <summary>Share of the top speed from which the variator keeps the power constant instead of the torque.</summary>
    public float constantPowerFrom = 0.35f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float reverseSpeed = 15f;

    /// <summary>Engine torque backwards, newton metres before the variator.</summary>
    public float reverseTorque = 80f;

    public float idleRpm = 1100f;
    public float maxRpm = 5600f;

    /// <summary>Brake torque of each wheel at full pedal, newton metres.</summary>
    public float brakeTorque = 420f;

    /// <summary>Brake torque of each hand-brake wheel, newton metres.</summary>
    public float handbrakeTorque = 3000f;

    /// <summary>Brake torque that holds a vehicle with no input at a standstill, newton metres per wheel.</summary>
    public float holdTorque = 3000f;

    /// <summary>Full lock of a steered wheel at rest, degrees.</summary>
    public float maximumSteerAngle = 32f;

    /// <summary>Full lock at the top speed, degrees; in between it blends with the speed.</summary>
    public float highSpeedSteerAngle = 9f;

    /// <summary>Share of the way to the target steer angle covered per second (the step's weight is rate × step).</summary>
    public float steeringRate = 3.5f;

    /// <summary>Aerodynamic drag: newtons per (m/s)².</summary>
    public float drag = 0.2f;

    /// <summary>Downforce: newtons per (m/s)², pressing the vehicle onto the road.</summary>
    public float downforce = 1.5f;

    /// <summary>Roll aid stiffness in newton metres per radian of roll against the road.</summary>
    public float antiRoll = 3500f;

    /// <summary>Roll aid damping in newton metres per radian per second.</summary>
    public float antiRollDamping = 900f;

    public bool boostEnabled = true;

    /// <summary>Boost left, 0..100.</summary>
    public float boostReserve = 100f;

    /// <summary>Reserve used per second of boost.</summary>
    public float boostConsumption = 22f;

    /// <summary>Reserve regained per second without boost.</summary>
    public float boostRegeneration = 6f;

    /// <summary>Extra acceleration in m/s² per unit of boost amount.</summary>
    public float boostForce = 0.11f;

    private readonly Quaternion[] meshRest = new Quaternion[8];
    private RigidBody? body;
    private KitInputs external;
    private KitInputs current;
    private bool controlsLooked;
    private float revs;
    private int grounded;

    /// <summary>
    /// The boost amount rule: asked every physics step; null uses the kit's own (the boost input × 20
    /// while boost is enabled, the reserve is above 5 and the throttle is at least half).
    /// </summary>
    public Func<KitVehicleController, float>? BoostAmountRule { get; set; }

    /// <summary>A scale on the player's steering (only for the vehicle tagged as the player's); null is 1.</summary>
    public Func<float>? SteeringScaleForPlayer { get; set; }

    public float ThrottleInput => current.Throttle;
    public float BrakeInput => current.Brake;
    public float SteerInput => current.Steer;
    public float HandbrakeInput => current.Handbrake;
    public float BoostInput => current.Boost;

    /// <summary>The inputs the vehicle drove with in the last step.</summary>
    public KitInputs Inputs => current;

    /// <summary>The boost amount of the last step (0 when not boosting).</summary>
    public float BoostAmount { get; private set; }

    public RigidBody? Body => body;

    /// <summary>Speed over the ground in km/h.</summary>
    public float SpeedKmh => body != null ? body.Velocity.Length() * 3.6f : 0f;

    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float ForwardSpeed => body != null ? Vector3.Dot(body.Velocity, Owner.Forward) : 0f;

    /// <summary>Engine revolutions per minute.</summary>
    public float Rpm => idleRpm + ((maxRpm - idleRpm) * revs);

    /// <summary>Engine revs from idle (0) to the top (1), for the engine sound.</summary>
    public float Revs => revs;

    /// <summary>1 driving forward, −1 in reverse (the variator has no other gears).</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Wheels on the ground in the last step.</summary>
    public int WheelsGrounded => grounded;

    /// <summary>The steer angle of the first steered wheel, degrees.</summary>
    public float SteerAngle
    {
        get
        {
            foreach (var w in wheels)
            {
                if (w.steerFactor != 0f && w.collider != null)
                {
                    return w.collider.SteerAngle;
                }
            }

            return 0f;
        }
    }

    /// <summary>Full lock at the present speed, degrees.</summary>
    public float FullLock => MathX.Lerp(maximumSteerAngle, highSpeedSteerAngle, SpeedKmh / Math.Max(1f, maximumSpeed));

    /// <summary>The strongest sideways slip of a grounded wheel in the last step (tyre squeal).</summary>
    public float SidewaysSlip { get; private set; }

    /// <summary>Inputs for a vehicle without driving controls (traffic, benchmarks, tests).</summary>
    public void Move(in KitInputs inputs) => external = inputs;

    protected override void OnStarted()
    {
        body = Owner.Get<RigidBody>();
        if (body == null)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path}: a kit vehicle needs a rigid body on its root; it will not drive.");
        }

        for (var i = 0; i < wheels.Length && i < meshRest.Length; i++)
        {
            meshRest[i] = wheels[i].mesh?.LocalRotation ?? Quaternion.Identity;
        }
    }

    protected override void OnDisabled()
    {
        current = default;
        external = default;
        foreach (var w in wheels)
        {
            if (w.collider != null)
            {
                w.collider.MotorTorque = 0f;
                w.collider.BrakeTorque = 0f;
            }
        }
    }

    private KitControls? Controls()
    {
        if (controls == null && !controlsLooked && Owner.Tag == PlayerTag)
        {
            controlsLooked = true;
            controls = World.FindFirst<KitControls>(includeInactive: true);
        }

        return controls;
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || body.IsKinematic)
        {
            return;
        }

        var c = Controls();
        current = c != null && c.IsAlive ? c.Read() : external;
        var dt = Time.FixedStep;
        var velocity = body.Velocity;
        var forward = Owner.Forward;
        var up = Owner.Up;
        var v = Vector3.Dot(velocity, forward);
        var topSpeed = Math.Max(1f, maximumSpeed) / 3.6f;
        var speedShare = MathF.Abs(v) / topSpeed;

        Steer(dt, speedShare);

        // Ground contact and the road's normal under the vehicle.
        grounded = 0;
        var normal = Vector3.Zero;
        var slip = 0f;
        var radius = 0.3f;
        var driven = 0;
        foreach (var w in wheels)
        {
            if (w.collider == null)
            {
                continue;
            }

            radius = w.collider.Radius;
            driven += w.driven ? 1 : 0;
            if (w.collider.TryGetGroundHit(out var hit))
            {
                grounded++;
                normal += hit.Normal;
                slip = Math.Max(slip, MathF.Abs(hit.SidewaysSlip));
            }
        }

        SidewaysSlip = slip;

        // Drive and brakes.
        var throttle = current.Throttle;
        var pedal = current.Brake;
        var drive = 0f;
        var brake = 0f;
        var hold = false;
        if (throttle > 0f)
        {
            drive = throttle * engineTorque * lowRatio * Variator(speedShare) * Taper(Math.Max(0f, v) / topSpeed);
            Gear = 1;
            if (v < -StandstillSpeed)
            {
                // Rolling backwards with the gas on: brake as well, as a driver would.
                brake = Math.Max(brake, throttle * brakeTorque * 0.5f);
            }
        }

        if (pedal > 0f)
        {
            if (v > StandstillSpeed)
            {
                brake = Math.Max(brake, pedal * brakeTorque);
            }
            else if (throttle == 0f)
            {
                // Held at a standstill (or already reversing), the brake pedal drives backwards.
                var reverseTop = Math.Max(0.5f, reverseSpeed / 3.6f);
                drive = -pedal * reverseTorque * lowRatio * Taper(Math.Max(0f, -v) / reverseTop);
                Gear = -1;
            }
        }

        if (throttle == 0f && pedal == 0f && MathF.Abs(v) < StandstillSpeed && grounded >= 2)
        {
            hold = true;
        }

        // The governor: past the top speed the engine lets go and the brakes step in.
        var over = (MathF.Abs(v) * 3.6f) - maximumSpeed;
        if (over > 0f && drive * v >= 0f)
        {
            drive = 0f;
            brake = Math.Max(brake, brakeTorque * Math.Clamp(over / 4f, 0f, 1f));
        }

        var perWheel = driven > 0 ? drive * 1f / driven : 0f;
        foreach (var w in wheels)
        {
            if (w.collider == null)
            {
                continue;
            }

            w.collider.MotorTorque = w.driven ? perWheel : 0f;
            var b = hold ? holdTorque : brake;
            if (w.handbrake && current.Handbrake > 0f)
            {
                b = Math.Max(b, current.Handbrake * handbrakeTorque);
            }

            w.collider.BrakeTorque = b;
        }

        // Boost: extra push along the road, fading out at the top speed like the engine.
        var amount = BoostAmountRule != null ? BoostAmountRule(this) : DefaultBoostAmount();
        BoostAmount = float.IsFinite(amount) ? Math.Max(0f, amount) : 0f;
        if (BoostAmount > 0f)
        {
            boostReserve = Math.Max(0f, boostReserve - (boostConsumption * dt));
            if (grounded > 0)
            {
                body.AddForce(forward * (body.Mass * boostForce * BoostAmount * Taper(Math.Max(0f, v) / topSpeed)));
            }
        }
        else
        {
            boostReserve = Math.Min(100f, boostReserve + (boostRegeneration * dt));
        }

        // Air: drag against the motion, downforce onto the road.
        var speed = velocity.Length();
        if (speed > 0.1f)
        {
            body.AddForce(-velocity * (drag * speed));
            if (grounded > 0)
            {
                body.AddForce(-up * (downforce * speed * speed));
            }
        }

        RollAid(grounded > 0 ? Vector3.Normalize(normal) : Vector3.UnitY, grounded > 0 ? 1f : 0.4f, forward, up);
        UpdateRevs(throttle, pedal, speedShare, dt);
        _ = radius;
    }

    /// <summary>
    /// Eases each steered wheel towards its target: the input (scaled for the player, then clamped to
    /// full lock so that no scale steers past it) × full lock at this speed × the wheel's own factor,
    /// by linear interpolation with weight steering rate × step.
    /// </summary>
    private void Steer(float dt, float speedShare)
    {
        var input = current.Steer;
        if (SteeringScaleForPlayer != null && Owner.Tag == PlayerTag)
        {
            input *= SteeringScaleForPlayer();
        }

        input = float.IsFinite(input) ? Math.Clamp(input, -1f, 1f) : 0f;
        var fullLock = MathX.Lerp(maximumSteerAngle, highSpeedSteerAngle, speedShare);
        var weight = Math.Clamp(steeringRate * dt, 0f, 1f);
        foreach (var w in wheels)
        {
            if (w.collider == null || w.steerFactor == 0f)
            {
                continue;
            }

            var target = input * fullLock * w.steerFactor;
            w.collider.SteerAngle = MathX.LerpUnclamped(w.collider.SteerAngle, target, weight);
        }
    }

    private float DefaultBoostAmount() =>
        boostEnabled && boostReserve > 5f && current.Throttle >= 0.5f ? current.Boost * 20f : 0f;

    /// <summary>Constant torque at pull-away, then constant power (the variator's ratio falls with speed).</summary>
    private float Variator(float speedShare) =>
        speedShare <= constantPowerFrom ? 1f : constantPowerFrom / speedShare;

    /// <summary>1 below <see cref="TaperStart"/> of the top, falling to 0 at the top.</summary>
    private static float Taper(float share) => Math.Clamp((1f - share) / (1f - TaperStart), 0f, 1f);

    /// <summary>
    /// Rights the body against the road: a torque about the forward axis against the roll between the
    /// body's up and the road's normal (the world's up in the air, more gently), damped by the roll rate.
    /// </summary>
    private void RollAid(Vector3 reference, float gain, Vector3 forward, Vector3 up)
    {
        if (antiRoll <= 0f || body == null)
        {
            return;
        }

        var side = Vector3.Cross(reference, forward);
        if (side.LengthSquared() < 1e-4f)
        {
            return;
        }

        side = Vector3.Normalize(side);
        // Positive when the body leans to its right, about the forward axis.
        var roll = MathF.Asin(Math.Clamp(Vector3.Dot(up, side), -1f, 1f));
        var rate = Vector3.Dot(body.AngularVelocity, forward);
        var torque = gain * ((antiRoll * roll) - (antiRollDamping * rate));
        torque = Math.Clamp(torque, -4f * antiRoll, 4f * antiRoll);
        body.AddTorque(forward * torque);
    }

    private void UpdateRevs(float throttle, float pedal, float speedShare, float dt)
    {
        // A variator holds the engine high while pulling and lets it fall back with the speed when coasting.
        var pull = Math.Max(throttle, Gear < 0 ? pedal : 0f);
        var target = pull > 0f ? Math.Clamp(0.35f + (0.65f * speedShare), 0f, 1f) * (0.5f + (0.5f * pull)) : 0.6f * Math.Clamp(speedShare, 0f, 1f);
        revs = MathX.MoveTowards(revs, target, 2.5f * dt);
    }

    protected override void OnLateFrame()
    {
        // The wheel pictures follow their colliders: suspension, steering and spin.
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w.collider == null || w.mesh == null || w.mesh.Parent == null)
            {
                continue;
            }

            w.collider.GetWheelPose(out var position, out var rotation);
            var parent = w.mesh.Parent;
            w.mesh.LocalPosition = parent.InverseTransformPoint(position);
            var rest = i < meshRest.Length ? meshRest[i] : Quaternion.Identity;
            // The pose turns the collider's frame; the picture keeps its own rest turn (a mirrored wheel) inside it.
            w.mesh.LocalRotation = Quaternion.Inverse(parent.WorldRotation) * rotation * rest;
        }
    }
}
