using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// Marks one waypoint of the ring round a vehicle that people walk along to reach their door:
/// its ring number (from 1) and whether it is a door.
/// </summary>
public sealed class RingWaypoint : Component
{
    public int number;

    public bool rightDoor;

    public bool leftDoor;
}
