using System.Numerics;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Vehicles;

public sealed partial class CarController
{
    /// <summary>
    /// Authoring: builds the "Wheel Colliders" holder with one wheel collider per wheel mesh, placed at
    /// the centre of the mesh's render bounds, sized from its largest renderer, with the standard
    /// suspension and tyre settings, and fills <see cref="m_WheelColliders"/>. Never called in play.
    /// </summary>
    public void CreateWheelColliders()
    {
        if (m_WheelMeshes == null || m_WheelMeshes.Length < 4 || m_WheelMeshes.Take(4).Any(m => m == null))
        {
            Log.Error("Please Assign Wheel Meshes Correctly");
            return;
        }

        var vehicle = Owner;
        if (vehicle.FindDescendant("Wheel Colliders") is { } old)
        {
            AuthoringObjects.RemoveNow(old);
        }

        var rotation = vehicle.WorldRotation;
        vehicle.WorldRotation = Quaternion.Identity;
        var holder = AuthoringObjects.NewChild(vehicle, "Wheel Colliders");
        holder.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        holder.LocalScale = Vector3.One;
        WheelColliders = holder;
        if (m_WheelColliders == null || m_WheelColliders.Length < 4)
        {
            m_WheelColliders = new WheelCollider?[4];
        }

        for (var i = 0; i < 4; i++)
        {
            var mesh = m_WheelMeshes[i]!;
            var wheelObject = AuthoringObjects.NewChild(holder, mesh.Name);
            wheelObject.WorldPosition = GetBounds.GetBoundsCenter(mesh);
            wheelObject.WorldRotation = vehicle.WorldRotation;
            wheelObject.LocalScale = Vector3.One;
            var wheel = wheelObject.Add<WheelCollider>();
            var scaleY = vehicle.LocalScale.Y;
            wheel.Radius = LargestRendererHalfHeight(mesh, vehicle) / (MathF.Abs(scaleY) > 1e-6f ? scaleY : 1f);
            wheel.SuspensionSpring = new SuspensionSpring { Spring = 40000f, Damper = 1500f, TargetPosition = 0.5f };
            wheel.SuspensionDistance = 0.2f;
            wheel.ForcePointHeight = 0f;
            wheel.Mass = 40f;
            wheel.DampingRate = 1f;
            wheel.ForwardFriction = new FrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.6f, Stiffness = 1.5f };
            wheel.SidewaysFriction = new FrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.8f, Stiffness = 1.5f };
            m_WheelColliders[i] = wheel;
        }

        vehicle.WorldRotation = rotation;
        Log.Warning("All wheel colliders created successfully");
    }

    /// <summary>
    /// Authoring: replaces the "COM" child with a fresh marker at the vehicle's own pose and makes it
    /// <see cref="m_CentreOfMassOffset"/>. Never called in play.
    /// </summary>
    public void CreateNecessaryObjetcs()
    {
        var vehicle = Owner;
        if (vehicle.FindDescendant("COM") is { } old)
        {
            AuthoringObjects.RemoveNow(old);
        }

        var marker = AuthoringObjects.NewChild(vehicle, "COM");
        marker.SetWorldPose(vehicle.WorldPosition, vehicle.WorldRotation);
        m_CentreOfMassOffset = marker;
        COM = marker;
        Log.Warning("All necessary objects created successfully.");
    }

    /// <summary>Half the height of the renderer below the mesh with the greatest depth (z size), the vehicle's own excluded.</summary>
    private static float LargestRendererHalfHeight(SceneObject mesh, SceneObject vehicle)
    {
        var best = -1f;
        var halfHeight = 0f;
        foreach (var renderer in mesh.FindAllInChildren<MeshRenderer>())
        {
            if (renderer.Owner == vehicle)
            {
                continue;
            }

            var b = renderer.WorldBounds;
            if (b.Size.Z > best)
            {
                best = b.Size.Z;
                halfHeight = b.Extents.Y;
            }
        }

        return halfHeight;
    }
}
