using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Game.Vehicles;

/// <summary>
/// Swings its object's yaw to and fro between two limits: it turns at <see cref="rotationSpeed"/>,
/// reverses on leaving the arc, and may reverse again only once it has come back near the middle.
/// </summary>
public sealed class ClampRotation : Component
{
    public float maxAngleLimit;

    /// <summary>The lower limit as a negative angle.</summary>
    public float minAngleLimit;

    public float adjustedMinAngleLimit;

    public float rotationSpeed;

    public bool canChangeDirection = true;

    public float directionChangeController;

    protected override void OnStarted() => adjustedMinAngleLimit = 360f - MathF.Abs(minAngleLimit);

    protected override void OnFrame()
    {
        Owner.RotateAround(Owner.WorldPosition, Vector3.UnitY, rotationSpeed * Time.FrameTime);
        var y = MathX.Wrap360(Owner.LocalEuler.Y);
        if (canChangeDirection && y > maxAngleLimit && y < adjustedMinAngleLimit)
        {
            canChangeDirection = false;
            rotationSpeed = -rotationSpeed;
        }

        var middle = (maxAngleLimit + minAngleLimit) / 2f;
        var d = MathX.Wrap180(middle - y);
        if (-directionChangeController < d && d < directionChangeController)
        {
            canChangeDirection = true;
        }
    }
}
