using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Passengers;

/// <summary>One rider of a level: a person with the door and seat it takes, and the animal it may bring along.</summary>
public sealed record RiderSpec(string Look, TargetDoorToEnter Door, TargetSeatSpawner Seat, AnimalKind? Animal = null);

/// <summary>
/// The passengers as the rides need them: a person template with its body (kinematic while it waits,
/// rotation frozen), the walking mover and its behaviour with the seat easings; an animal with its
/// boarding trigger, body and behaviour; and who rides in each passenger level, after its mission.
/// </summary>
public static class Riders
{
    /// <summary>Mass of a person, kilograms.</summary>
    public const float PersonMass = 70f;

    /// <summary>The riders of passenger level 1 to 15, fitting each mission sentence; an animal always takes the middle seat.</summary>
    public static IReadOnlyList<RiderSpec> For(int level) => level switch
    {
        1 => [new("Worker", TargetDoorToEnter.Right, TargetSeatSpawner.Right)],
        2 => [new("Shopkeeper", TargetDoorToEnter.Right, TargetSeatSpawner.Right), new("Grandmother", TargetDoorToEnter.Left, TargetSeatSpawner.Left), new("Schoolgirl", TargetDoorToEnter.Left, TargetSeatSpawner.Middle)],
        3 => [new("Farmer", TargetDoorToEnter.Right, TargetSeatSpawner.Right, AnimalKind.Cow)],
        4 => [new("Student", TargetDoorToEnter.Right, TargetSeatSpawner.Right), new("Schoolgirl", TargetDoorToEnter.Left, TargetSeatSpawner.Left)],
        5 => [new("Grandmother", TargetDoorToEnter.Right, TargetSeatSpawner.Right)],
        6 => [new("Tourist", TargetDoorToEnter.Right, TargetSeatSpawner.Right)],
        // The shepherd's sheep rides as a goat until the animals include sheep.
        7 => [new("Farmer", TargetDoorToEnter.Right, TargetSeatSpawner.Right, AnimalKind.Goat)],
        8 => [new("Tourist", TargetDoorToEnter.Left, TargetSeatSpawner.Left)],
        9 => [new("Shopkeeper", TargetDoorToEnter.Right, TargetSeatSpawner.Right, AnimalKind.Goat)],
        10 => [new("Shopkeeper", TargetDoorToEnter.Right, TargetSeatSpawner.Right), new("Grandmother", TargetDoorToEnter.Left, TargetSeatSpawner.Left)],
        11 => [new("Tourist", TargetDoorToEnter.Right, TargetSeatSpawner.Right), new("Student", TargetDoorToEnter.Left, TargetSeatSpawner.Left)],
        12 => [new("Worker", TargetDoorToEnter.Left, TargetSeatSpawner.Left)],
        13 => [new("Student", TargetDoorToEnter.Right, TargetSeatSpawner.Right, AnimalKind.Dog)],
        14 => [new("Grandmother", TargetDoorToEnter.Left, TargetSeatSpawner.Left)],
        _ => [new("Worker", TargetDoorToEnter.Right, TargetSeatSpawner.Right), new("Tourist", TargetDoorToEnter.Left, TargetSeatSpawner.Left), new("Student", TargetDoorToEnter.Left, TargetSeatSpawner.Middle)],
    };

    /// <summary>How many board in a level: people and their animals.</summary>
    public static int CountFor(int level) => For(level).Sum(r => r.Animal != null ? 2 : 1);

    /// <summary>A person who rides: the look's model with its body, mover and behaviour.</summary>
    public static PassangerAnimController Person(RiderSpec spec)
    {
        var look = Humanoid.Looks.FirstOrDefault(l => l.Name == spec.Look) ?? Humanoid.Looks[0];
        var root = Humanoid.Build(look);
        var body = root.Add<RigidBody>();
        body.Mass = PersonMass;
        body.IsKinematic = true;
        body.Freeze = FreezeAxes.Rotation;
        root.Add<RootMotionBody>();

        var person = root.Add<PassangerAnimController>();
        person.animator = root.Get<AnimationController>();
        person.targetDoorToEnter = spec.Door;
        person.targetSeatSpawner = spec.Seat;
        person.movementSpeed = 1.5f;
        person.rotationSpeed = 2f;
        person.scaleCorrectionSpeed = 1f;
        person.rotationSpeedExiting = 3f;
        person.scaleCorrectionSpeedExiting = 1f;
        person.finalScaleRequired = new Vector3(0.96f);
        // Seated, the pelvis rests on the bench: the feet end up this far below it.
        person.yOffsetCorrection = -0.9f * look.Height;
        person.zOffsetCorrection = 0f;
        // The body first drops in at the bench's front edge, then slides back onto it.
        person.tempZOffsetForSittingAnimCorrection = 0.3f;
        return person;
    }

    /// <summary>An animal that follows <paramref name="person"/>, with its riding model for the middle seat.</summary>
    public static AnimalRikhsawEnteryExitController Animal(AnimalKind kind, PassangerAnimController person)
    {
        var model = Animals.Build(kind);
        var root = model.Root;
        root.Name = kind.ToString();
        var capsule = root.Get<CapsuleCollider>()!;
        // The boarding trigger reaches a little beyond the body, so it meets the vehicle before the body does.
        Model.Sphere(root, capsule.Center, (capsule.Height * 0.5f) + 0.25f, trigger: true);
        var body = root.Add<RigidBody>();
        body.Mass = kind == AnimalKind.Cow ? 300f : 30f;
        body.IsKinematic = true;
        body.Freeze = FreezeAxes.Rotation;
        root.Add<RootMotionBody>();

        var animal = root.Add<AnimalRikhsawEnteryExitController>();
        animal.smrObject = root.FindChild("smrObject");
        animal.sittingModel = model.SittingModel;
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
