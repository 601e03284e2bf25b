namespace Rickshaw.Game.Core;

/// <summary>The game mode, shared by every subsystem.</summary>
public enum ModeType
{
    /// <summary>Story levels with passengers; has a level map.</summary>
    PassengerMode = 0,

    /// <summary>Stunt-track levels; has a level map.</summary>
    ImpossibleTrackMode = 1,

    /// <summary>Fuel-limited run on a level drawn at random; always started as level 1.</summary>
    ChallengeMode = 2,
}
