using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Level;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Passengers;

/// <summary>
/// Makes the riders a level places at its pick-up into passengers: a person gets its body (kinematic while
/// it waits, rotation frozen), the walking mover and its behaviour with the seat easings; an animal gets
/// its boarding trigger, body and behaviour, following the person listed before it.
/// </summary>
public static class Riders
{
    /// <summary>Mass of a person, kilograms.</summary>
    public const float PersonMass = 70f;

    /// <summary>The door to a seat: the right seat's by the right door, the others' by the left.</summary>
    public static TargetDoorToEnter DoorFor(RiderSeat seat) => seat == RiderSeat.Right ? TargetDoorToEnter.Right : TargetDoorToEnter.Left;

    /// <summary>A person who rides, made from a person model.</summary>
    public static PassangerAnimController Person(SceneObject root, RiderSeat seat)
    {
        // The person models' capsule is 1.76 times their height tall.
        var height = root.Get<CapsuleCollider>() is { } capsule ? capsule.Height / 1.76f : 1f;
        var body = root.Add<RigidBody>();
        body.Mass = PersonMass;
        body.IsKinematic = true;
        body.Freeze = FreezeAxes.Rotation;
        root.Add<RootMotionBody>();

        var person = root.Add<PassangerAnimController>();
        person.animator = root.Get<AnimationController>();
        person.targetSeatSpawner = (TargetSeatSpawner)(int)seat;
        person.targetDoorToEnter = DoorFor(seat);
        person.movementSpeed = 1.5f;
        person.rotationSpeed = 2f;
        person.scaleCorrectionSpeed = 1f;
        person.rotationSpeedExiting = 3f;
        person.scaleCorrectionSpeedExiting = 1f;
        person.finalScaleRequired = root.LocalScale * 0.96f;
        // Seated, the pelvis rests on the bench: the feet end up this far below it.
        person.yOffsetCorrection = -0.9f * height;
        person.zOffsetCorrection = 0f;
        // The body first drops in at the bench's front edge, then slides back onto it.
        person.tempZOffsetForSittingAnimCorrection = 0.3f;
        return person;
    }

    /// <summary>An animal that follows <paramref name="person"/>, made from an animal model, with its riding model for the middle seat.</summary>
    public static AnimalRikhsawEnteryExitController? Animal(SceneObject root, PassangerAnimController person)
    {
        if (!Enum.TryParse<AnimalKind>(root.Name, out var kind))
        {
            Log.Error($"{root.Name} is no animal of the catalogue; it does not ride.");
            return null;
        }

        var capsule = root.Get<CapsuleCollider>();
        var centre = capsule?.Center ?? new Vector3(0, 0.5f, 0);
        var reach = capsule != null ? capsule.Height * 0.5f : 0.5f;
        // The boarding trigger reaches a little beyond the body, so it meets the vehicle before the body does.
        Model.Sphere(root, centre, reach + 0.25f, trigger: true);
        var body = root.Add<RigidBody>();
        body.Mass = kind == AnimalKind.Cow ? 300f : 30f;
        body.IsKinematic = true;
        body.Freeze = FreezeAxes.Rotation;
        root.Add<RootMotionBody>();

        var animal = root.Add<AnimalRikhsawEnteryExitController>();
        animal.smrObject = root.FindChild("smrObject");
        animal.sittingModel = Animals.Build(kind).SittingModel;
        animal.humanPassanger = person;
        animal.humanAnimator = person.animator;
        // Lying on the bench in the middle; put down behind the right door at the end.
        animal.yOffsetSitting = 0.02f;
        animal.xOffsetExiting = 1.9f;
        animal.yOffsetExiting = -0.6f;
        animal.zOffsetExiting = -1.2f;

        var holder = root.Add<AnimalAnimationController>();
        holder.myAnimator = root.Get<AnimationController>();
        if (animal.smrObject?.FindInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
        {
            holder.meshVisibilityChecker = renderer.Owner.Add<MeshVisibilityChecker>();
        }

        return animal;
    }
}
