namespace Rickshaw.Game.Passengers;

/// <summary>The seat a person rides on, on the rear bench.</summary>
public enum TargetSeatSpawner
{
    Right = 0,
    Middle = 1,
    Left = 2,
}

/// <summary>The door a person climbs in by.</summary>
public enum TargetDoorToEnter
{
    Right = 0,
    Left = 1,
}
