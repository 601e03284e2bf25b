/*
 * Follows one animal passenger through a whole ride: left alone while its person stands, walking
 * once the person walks, boarding on contact with the vehicle's collider, and getting out after
 * the person does. The test steers the animal only through bools on the person's animator and
 * direct OnTriggerEnter calls, then runs frames or seconds so that it can react. The order
 * matters, since each stage is reached from the state the one before it left.
 */
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Passengers;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Passengers;

public sealed class AnimalTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void An_animal_boards_once_after_its_walk_began_and_gets_out_half_a_real_second_after_its_person_even_while_paused()
    {
        var w = h.World;
        var manager = w.Create("GameManagerGamePlay").Add<GameManagerGamePlay>();
        var seats = w.Create("vehicle").Add<SeatSpawner>();
        seats.middleSeatSpawner = w.Create("middleSeatSpawner", seats.Owner);
        seats.middleSeatSpawner.WorldPosition = new Vector3(0, 0.74f, -0.5f);
        var panel = w.Create("Colliders", seats.Owner);
        panel.Layer = GameLayers.PlayerVehicle;
        var vehicleCollider = panel.Add<BoxCollider>();

        var personGraph = new AnimationGraph().AddBool("startWalk").AddBool("start exiting");
        personGraph.DefaultState = personGraph.AddState("Idle", new AnimationClip("idle", 1f, looping: true));
        var person = w.Create("farmer").Add<AnimationController>();
        person.graph = personGraph;

        var cow = w.Create("Cow");
        cow.WorldPosition = new Vector3(3, 0, 0);
        cow.Add<CapsuleCollider>();
        var body = cow.Add<RigidBody>();
        // Starting kinematic makes the later switch to non-kinematic visible as a sign that the
        // walk has begun.
        body.IsKinematic = true;
        body.AffectedByGravity = false;
        var cowGraph = new AnimationGraph().AddBool("startWalk").AddBool("keepIdle");
        cowGraph.DefaultState = cowGraph.AddState("Idle", new AnimationClip("animal idle", 1f, looping: true));
        cow.Add<AnimationController>().graph = cowGraph;
        var animal = cow.Add<AnimalRikhsawEnteryExitController>();
        animal.smrObject = w.Create("smrObject", cow);
        // Made with new and not through the world, so the lookup by name further down is meant to
        // find the animal's own copy, not this model.
        animal.sittingModel = new SceneObject("Cow sitting");
        animal.humanAnimator = person;
        animal.xOffsetExiting = 1.9f;
        h.Host.Frames(2);

        // The riding model is copied at start, switched off, and boarding shows that copy.
        var ridingModel = w.FindByName("Cow sitting", includeInactive: true)!;
        Assert.False(ridingModel.ActiveSelf);

        // Brushed by the passing vehicle before its person walks: nothing.
        animal.OnTriggerEnter(vehicleCollider);
        h.Host.Frames(2);
        Assert.False(animal.Riding);

        person.SetBool("startWalk", true);
        h.Host.Frames(2);
        Assert.True(animal.Walking);
        Assert.False(body.IsKinematic);

        // Two contacts in a row must count as one boarding, so the manager's entering counter has
        // to read 1 after both.
        animal.OnTriggerEnter(vehicleCollider);
        animal.OnTriggerEnter(vehicleCollider);
        h.Host.Frames(3);
        Assert.True(animal.Riding);
        Assert.Equal(1, manager.animationsCompletedEntering);
        Assert.Same(ridingModel, animal.SittingModelInstance);
        Assert.True(ridingModel.ActiveInTree);
        Assert.Same(seats.middleSeatSpawner, animal.SittingModelInstance!.Parent);
        Assert.False(animal.smrObject.ActiveSelf);
        // The hidden body stays where it touched the vehicle, at rest.
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // With the time scale at zero, only a wait counted in real time can end. After 0.4 s the
        // animal still rides; after 0.4 + 0.2 = 0.6 s the half second has passed.
        w.Time.TimeScale = 0f;
        person.SetBool("start exiting", true);
        h.Host.Seconds(0.4f);
        Assert.True(animal.Riding);
        h.Host.Seconds(0.2f);
        Assert.True(animal.OutOfVehicle);
        Assert.Equal(1, manager.animationsCompletedExiting);
        Assert.True(animal.smrObject.ActiveSelf);
        Assert.False(Alive.Is(animal.SittingModelInstance));
        Assert.False(body.IsKinematic);
        // The cow began at X 3, yet ends at 1.9: xOffsetExiting counts from the vehicle's side of
        // the scene at X 0, not from where the animal boarded, which would give 4.9.
        Assert.Equal(1.9f, cow.WorldPosition.X, 3);
    }
}
