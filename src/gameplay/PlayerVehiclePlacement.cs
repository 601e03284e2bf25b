using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Gameplay;

/// <summary>The player's vehicle as tools see it: scripts put it at a marker at rest, the way a revive does.</summary>
public sealed class PlayerVehiclePlacement : Component, IPlayerVehicle
{
    public SceneObject Vehicle => Owner;

    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Owner.SetWorldPose(position, rotation);
        if (Owner.Get<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
