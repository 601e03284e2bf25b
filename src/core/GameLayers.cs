using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Core;

/// <summary>
/// The game's layers, by number and by name, in one place for game code and scene content alike. The
/// runtime knows layers only by number until <see cref="NameLayers"/> hands it these names.
/// </summary>
public static class GameLayers
{
    public const int Default = PhysicsLayers.Default;
    public const int PlayerVehicle = 8;
    public const int AiTraffic = 9;
    public const int TrafficPooler = 10;
    public const int Respawn = 11;
    public const int BirdsAndAnimals = 12;

    public const string DefaultName = "Default";

    /// <summary>The player's vehicle and its colliders.</summary>
    public const string PlayerVehicleName = "PlayerVehicle";

    /// <summary>Traffic cars.</summary>
    public const string AiTrafficName = "AI traffic";

    /// <summary>The traffic pooling volume in front of the camera.</summary>
    public const string TrafficPoolerName = "traffic pooler";

    /// <summary>Checkpoint triggers.</summary>
    public const string RespawnName = "Respawn";

    /// <summary>Animals and birds that must not be hit.</summary>
    public const string BirdsAndAnimalsName = "birds and animals";

    /// <summary>Every named layer, in number order.</summary>
    public static IReadOnlyList<(int Layer, string Name)> All { get; } =
    [
        (Default, DefaultName),
        (PlayerVehicle, PlayerVehicleName),
        (AiTraffic, AiTrafficName),
        (TrafficPooler, TrafficPoolerName),
        (Respawn, RespawnName),
        (BirdsAndAnimals, BirdsAndAnimalsName),
    ];

    /// <summary>The layer number of a name above (−1 when unknown).</summary>
    public static int Of(string name)
    {
        foreach (var (layer, layerName) in All)
        {
            if (layerName == name)
            {
                return layer;
            }
        }

        return -1;
    }

    /// <summary>Hands the names to the runtime's layer table (done once by the world's set-up; repeating it is harmless).</summary>
    public static void NameLayers()
    {
        foreach (var (layer, name) in All)
        {
            PhysicsLayers.Name(layer, name);
        }
    }
}
