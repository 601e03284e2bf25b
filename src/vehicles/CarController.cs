using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Vehicles;

/// <summary>
/// The four-wheel car model of the traffic cars. Its driver calls <see cref="Move"/> once per physics
/// step with steer, accelerator, foot brake and handbrake; the car turns them into steer angles, motor
/// and brake torques of its four wheel colliders, caps its speed, turns its velocity with its heading,
/// presses itself onto the road and trims its torque when the driven wheels slip. Wheels 0 and 1 are
/// the front (steered) pair, 2 and 3 the rear (handbrake) pair, in both wheel arrays.
/// </summary>
public sealed partial class CarController : Component
{
    /// <summary>Gears 0 to 4.</summary>
    public const int NoOfGears = 5;

    private const float MetresPerSecondToMph = 2.23693629f;
    private const float MetresPerSecondToKph = 3.6f;

    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    public SceneObject?[] m_WheelMeshes = new SceneObject?[4];

    /// <summary>Authoring flag standing for <see cref="CreateWheelColliders"/>; play never reads it.</summary>
    public bool wheelCollidersButton;

    public WheelCollider?[] m_WheelColliders = new WheelCollider?[4];

    /// <summary>Authoring flag standing for <see cref="CreateNecessaryObjetcs"/>; play never reads it.</summary>
    public bool necessaryObjectsButton;

    /// <summary>Marker whose local position becomes the rigid body's centre of mass at start.</summary>
    public SceneObject? m_CentreOfMassOffset;

    /// <summary>Steer angle in degrees at full steering input.</summary>
    public float m_MaximumSteerAngle;

    /// <summary>Share (0..1) of each heading change that is also applied to the velocity's direction.</summary>
    public float m_SteerHelper;

    /// <summary>Strength (0..1) of traction control; also the share of torque withheld at start.</summary>
    public float m_TractionControl;

    public float m_FullTorqueOverAllWheels;
    public float m_ReverseTorque;

    /// <summary>Handbrake torque at full handbrake; replaced at start by the largest float.</summary>
    public float m_MaxHandbrakeTorque;

    public float m_Downforce = 100f;
    public SpeedType m_SpeedType = SpeedType.MPH;

    /// <summary>Top speed in the unit of <see cref="m_SpeedType"/>.</summary>
    public float m_Topspeed = 200f;

    public float m_RevRangeBoundary = 1f;

    /// <summary>Forward slip at or above which traction control cuts torque.</summary>
    public float m_SlipLimit;

    public float m_BrakeTorque;

    /// <summary>The "Wheel Colliders" holder made by <see cref="CreateWheelColliders"/>.</summary>
    [Configured]
    internal SceneObject? WheelColliders;

    /// <summary>The "COM" marker made by <see cref="CreateNecessaryObjetcs"/>.</summary>
    [Configured]
    internal SceneObject? COM;

    internal float m_SteerAngle;
    internal int m_GearNum;
    internal float m_GearFactor;
    internal float m_OldRotation;
    internal float m_CurrentTorque;
    internal RigidBody? m_Rigidbody;
    internal float hbTorque;

    /// <summary>The rigid body's speed in miles per hour, whatever <see cref="m_SpeedType"/> says.</summary>
    public float CurrentSpeed => m_Rigidbody == null ? 0f : m_Rigidbody.Velocity.Length() * MetresPerSecondToMph;

    public float MaxSpeed => m_Topspeed;

    public float CurrentSteerAngle => m_SteerAngle;

    /// <summary>Engine revolutions for presentation, 0..1.</summary>
    public float Revs { get; private set; }

    /// <summary>Accelerator of the last step, 0..1.</summary>
    public float AccelInput { get; private set; }

    /// <summary>Foot brake of the last step, 0..1.</summary>
    public float BrakeInput { get; private set; }

    /// <summary>1 − (1 − x)².</summary>
    public static float CurveFactor(float factor) => 1f - ((1f - factor) * (1f - factor));

    /// <summary>(1 − value) × from + value × to, not clamped.</summary>
    public static float ULerp(float from, float to, float value) => ((1f - value) * from) + (value * to);

    protected override void OnStarted()
    {
        var wheelBody = WheelAt(0)?.Body ?? Owner.Get<RigidBody>();
        if (wheelBody != null && m_CentreOfMassOffset != null)
        {
            wheelBody.CenterOfMass = m_CentreOfMassOffset.LocalPosition;
        }

        m_MaxHandbrakeTorque = float.MaxValue;
        m_Rigidbody = Owner.Get<RigidBody>();
        m_CurrentTorque = m_FullTorqueOverAllWheels - (m_TractionControl * m_FullTorqueOverAllWheels);
        if (m_Rigidbody == null)
        {
            Log.Warning($"{this}: the car has no rigid body; it cannot drive.");
        }
    }

    /// <summary>
    /// One drive step, made from the physics step. Steering −1 (full left) .. 1 (full right), accel
    /// 0..1, footbrake −1 (full brake) .. 0, handbrake 0..1; values outside (and NaN) are clamped.
    /// Allocates nothing.
    /// </summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        for (var i = 0; i < 4; i++)
        {
            var wheel = WheelAt(i);
            var mesh = m_WheelMeshes != null && i < m_WheelMeshes.Length ? m_WheelMeshes[i] : null;
            if (wheel != null && mesh != null)
            {
                wheel.GetWheelPose(out var position, out var rotation);
                mesh.SetWorldPose(position, rotation);
            }
        }

        steering = Clamp(steering, -1f, 1f);
        AccelInput = accel = Clamp(accel, 0f, 1f);
        BrakeInput = footbrake = -Clamp(footbrake, -1f, 0f);
        handbrake = Clamp(handbrake, 0f, 1f);

        m_SteerAngle = steering * m_MaximumSteerAngle;
        SetSteer(0, m_SteerAngle);
        SetSteer(1, m_SteerAngle);

        SteerHelper();
        ApplyDrive(accel, footbrake);
        CapSpeed();

        // Written after the drive step, every step: without handbrake the rear wheels carry no brake
        // torque at all, so the foot brake acts through the front wheels only.
        hbTorque = handbrake > 0f ? handbrake * m_MaxHandbrakeTorque : 0f;
        SetBrake(2, hbTorque);
        SetBrake(3, hbTorque);

        CalculateRevs();
        GearChanging();
        AddDownForce();
        TractionControl();
    }

    private static float Clamp(float value, float min, float max) => float.IsNaN(value) ? 0f : Math.Clamp(value, min, max);

    private WheelCollider? WheelAt(int i) => m_WheelColliders != null && i < m_WheelColliders.Length ? m_WheelColliders[i] : null;

    private void SetSteer(int i, float angle)
    {
        if (WheelAt(i) is { } wheel)
        {
            wheel.SteerAngle = angle;
        }
    }

    private void SetBrake(int i, float torque)
    {
        if (WheelAt(i) is { } wheel)
        {
            wheel.BrakeTorque = torque;
        }
    }

    private void SetMotor(int i, float torque)
    {
        if (WheelAt(i) is { } wheel)
        {
            wheel.MotorTorque = torque;
        }
    }

    private void SteerHelper()
    {
        for (var i = 0; i < 4; i++)
        {
            var wheel = WheelAt(i);
            if (wheel == null)
            {
                return;
            }

            wheel.TryGetGroundHit(out var hit);
            if (hit.Normal == Vector3.Zero)
            {
                // A wheel is off the ground: no help, and the stored heading stays as it was.
                return;
            }
        }

        var yaw = Owner.WorldEuler.Y;

        // A jump of 10 degrees or more is a wrap through 0/360 or a sudden turn: leave the velocity be.
        if (MathF.Abs(m_OldRotation - yaw) < 10f && m_Rigidbody != null)
        {
            var turnAdjust = (yaw - m_OldRotation) * m_SteerHelper;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnAdjust * (MathF.PI / 180f));
            m_Rigidbody.Velocity = Vector3.Transform(m_Rigidbody.Velocity, rotation);
        }

        m_OldRotation = yaw;
    }

    private void ApplyDrive(float accel, float brake)
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                var thrust = accel * (m_CurrentTorque / 4f);
                for (var i = 0; i < 4; i++)
                {
                    SetMotor(i, thrust);
                }

                break;
            case CarDriveType.FrontWheelDrive:
                thrust = accel * (m_CurrentTorque / 2f);
                SetMotor(0, thrust);
                SetMotor(1, thrust);
                break;
            case CarDriveType.RearWheelDrive:
                thrust = accel * (m_CurrentTorque / 2f);
                SetMotor(2, thrust);
                SetMotor(3, thrust);
                break;
        }

        for (var i = 0; i < 4; i++)
        {
            var wheel = WheelAt(i);
            if (wheel == null)
            {
                continue;
            }

            if (CurrentSpeed > 5f && m_Rigidbody != null && MathX.Angle(Owner.Forward, m_Rigidbody.Velocity) < 50f)
            {
                wheel.BrakeTorque = m_BrakeTorque * brake;
            }
            else if (brake > 0f)
            {
                // Slow, or moving backwards or sideways: the brake input reverses the car.
                wheel.BrakeTorque = 0f;
                wheel.MotorTorque = -m_ReverseTorque * brake;
            }
        }
    }

    private void CapSpeed()
    {
        if (m_Rigidbody == null)
        {
            return;
        }

        var velocity = m_Rigidbody.Velocity;
        var k = m_SpeedType == SpeedType.KPH ? MetresPerSecondToKph : MetresPerSecondToMph;
        var speed = velocity.Length();
        if (speed * k > m_Topspeed && speed > 0f)
        {
            m_Rigidbody.Velocity = velocity / speed * (m_Topspeed / k);
        }
    }

    private void GearChanging()
    {
        var f = SpeedRatio();
        var upgearlimit = (1f / NoOfGears) * (m_GearNum + 1);
        var downgearlimit = (1f / NoOfGears) * m_GearNum;
        if (m_GearNum > 0 && f < downgearlimit)
        {
            m_GearNum--;
        }

        if (f > upgearlimit && m_GearNum < NoOfGears - 1)
        {
            m_GearNum++;
        }
    }

    private float SpeedRatio()
    {
        var f = MathF.Abs(CurrentSpeed / m_Topspeed);
        return float.IsFinite(f) ? f : 0f;
    }

    private void CalculateGearFactor()
    {
        var f = 1f / NoOfGears;
        var target = MathX.InverseLerp(f * m_GearNum, f * (m_GearNum + 1), SpeedRatio());
        m_GearFactor = MathX.Lerp(m_GearFactor, target, Time.FixedStep * 5f);
    }

    private void CalculateRevs()
    {
        CalculateGearFactor();
        var gearNumFactor = m_GearNum / (float)NoOfGears;
        var revsRangeMin = ULerp(0f, m_RevRangeBoundary, CurveFactor(gearNumFactor));
        var revsRangeMax = ULerp(m_RevRangeBoundary, 1f, gearNumFactor);
        Revs = ULerp(revsRangeMin, revsRangeMax, m_GearFactor);
    }

    private void AddDownForce()
    {
        var body = WheelAt(0)?.Body;
        body?.AddForce(-Owner.Up * m_Downforce * body.Velocity.Length());
    }

    private void TractionControl()
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                for (var i = 0; i < 4; i++)
                {
                    AdjustTorqueOf(i);
                }

                break;
            case CarDriveType.RearWheelDrive:
                AdjustTorqueOf(2);
                AdjustTorqueOf(3);
                break;
            case CarDriveType.FrontWheelDrive:
                AdjustTorqueOf(0);
                AdjustTorqueOf(1);
                break;
        }
    }

    private void AdjustTorqueOf(int i)
    {
        if (WheelAt(i) is not { } wheel)
        {
            return;
        }

        wheel.TryGetGroundHit(out var hit);
        AdjustTorque(hit.ForwardSlip);
    }

    private void AdjustTorque(float forwardSlip)
    {
        if (forwardSlip >= m_SlipLimit && m_CurrentTorque >= 0f)
        {
            m_CurrentTorque -= 10f * m_TractionControl;
        }
        else
        {
            m_CurrentTorque += 10f * m_TractionControl;
            if (m_CurrentTorque > m_FullTorqueOverAllWheels)
            {
                m_CurrentTorque = m_FullTorqueOverAllWheels;
            }
        }
    }
}
