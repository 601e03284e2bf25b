namespace Rickshaw.Game.Core;

/// <summary>The tags the game's objects carry, in one place for game code and scene content alike.</summary>
public static class GameTags
{
    /// <summary>The player's vehicle (its root and the objects of its solid colliders).</summary>
    public const string Player = "Player";

    /// <summary>People.</summary>
    public const string HumanPassengers = "human Passengers";

    /// <summary>A traffic car's box collider.</summary>
    public const string Traffic = "traffic";

    /// <summary>The large sphere trigger of the traffic pooling volume.</summary>
    public const string BigSphere = "big sphere";

    /// <summary>The box trigger of the traffic pooling volume, just in front of the camera.</summary>
    public const string SmallBox = "small box";
}
