using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Hosting;

/// <summary>
/// The vehicle the player drives, as tools see it (the automation's <c>place</c> step, tests). The vehicle
/// code implements it on a component of the vehicle, found while that object is active in a loaded scene;
/// the runtime itself knows nothing of vehicles.
/// </summary>
public interface IPlayerVehicle
{
    /// <summary>The vehicle's root object.</summary>
    SceneObject Vehicle { get; }

    /// <summary>Puts the vehicle at a pose at rest: no velocity, no spin, as a revive does.</summary>
    void PlaceAt(Vector3 position, Quaternion rotation);
}

/// <summary>Finds the player's vehicle of a world.</summary>
public static class PlayerVehicle
{
    /// <summary>The first active player vehicle of the loaded scenes, in tree order; null when there is none.</summary>
    public static IPlayerVehicle? Find(World world)
    {
        foreach (var v in world.FindAll<IPlayerVehicle>())
        {
            if (v is not Component c || c.IsActiveAndEnabled)
            {
                return v;
            }
        }

        return null;
    }
}
