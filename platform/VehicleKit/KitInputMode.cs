namespace Rickshaw.Platform.VehicleKit;

/// <summary>Which on-screen controls steer the vehicle. The numbers are the ones the settings store and hand over.</summary>
public enum KitInputMode
{
    /// <summary>Left and right arrows on screen.</summary>
    Buttons = 0,

    /// <summary>Tilting the device (on the desktop: the right stick or a right-button drag).</summary>
    Tilt = 1,

    /// <summary>A steering wheel on screen, turned by dragging it.</summary>
    SteeringWheel = 2,
}

/// <summary>What a vehicle is asked to do in one step, each role 0..1 except steering (−1 left .. 1 right).</summary>
public struct KitInputs
{
    public float Throttle;
    public float Brake;
    public float Steer;
    public float Handbrake;
    public float Boost;

    public readonly bool IsIdle => Throttle == 0f && Brake == 0f && Steer == 0f && Handbrake == 0f && Boost == 0f;
}
