using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Vehicles;

/// <summary>Puts the driver back into his authored seat pose whenever he is switched off, whatever animations did.</summary>
public sealed class RikshawDriverTransformCorrection : Component
{
    private Vector3 tempPos;
    private Quaternion tempRot = Quaternion.Identity;

    protected override void OnCreated()
    {
        tempPos = Owner.LocalPosition;
        tempRot = Owner.LocalRotation;
    }

    protected override void OnDisabled() => Owner.SetLocalPose(tempPos, tempRot);
}
