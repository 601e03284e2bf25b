namespace Rickshaw.Game.Traffic;

/// <summary>How a traffic driver slows down.</summary>
public enum BrakeCondition
{
    /// <summary>Always aim for top speed.</summary>
    NeverBrake = 0,

    /// <summary>Slow down for the angle between the car's heading and the target's.</summary>
    TargetDirectionDifference = 1,

    /// <summary>Slow down as the target comes near.</summary>
    TargetDistance = 2,
}
