using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Vehicles;

/// <summary>
/// The driver's lean into a turn. The left and right controls call the four turn operations; besides,
/// every frame the driver leans with the vehicle's actual steering (keys, gamepad, tilt, wheel or
/// autopilot), so he turns the handlebar in every control scheme.
/// </summary>
public sealed class DriverAndSteeringAnimations : Component
{
    // Steering beyond this share of full lock counts as a turn.
    private const float LeanThreshold = 0.3f;

    private static readonly InstanceSlot<DriverAndSteeringAnimations> slot = new();

    public AnimationController? driverAnimator;

    private KitVehicleController? vehicle;
    private bool leftHeld;
    private bool rightHeld;
    private bool turningLeft;
    private bool turningRight;

    public static DriverAndSteeringAnimations? instance => slot.Value;

    /// <summary>"left", "right" or "none": which way the driver leans now.</summary>
    public string DriverTurn => turningLeft ? "left" : turningRight ? "right" : "none";

    protected override void OnCreated()
    {
        slot.Claim(this);
        vehicle = Owner.FindInParents<KitVehicleController>();
    }

    public void StartLeftTurn()
    {
        leftHeld = true;
        Apply(true, turningRight && !rightHeld ? false : turningRight);
    }

    public void EndLeftTurn()
    {
        leftHeld = false;
        Apply(false, turningRight);
    }

    public void StartRightTurn()
    {
        rightHeld = true;
        Apply(turningLeft && !leftHeld ? false : turningLeft, true);
    }

    public void EndRightTurn()
    {
        rightHeld = false;
        Apply(turningLeft, false);
    }

    protected override void OnFrame()
    {
        var steer = vehicle != null && vehicle.IsActiveAndEnabled ? vehicle.SteerInput : 0f;
        Apply(leftHeld || steer < -LeanThreshold, rightHeld || steer > LeanThreshold);
    }

    private void Apply(bool toLeft, bool toRight)
    {
        if (driverAnimator == null)
        {
            return;
        }

        if (toLeft != turningLeft)
        {
            turningLeft = toLeft;
            driverAnimator.SetBool("turnLeft", toLeft);
        }

        if (toRight != turningRight)
        {
            turningRight = toRight;
            driverAnimator.SetBool("turnRight", toRight);
        }
    }
}
