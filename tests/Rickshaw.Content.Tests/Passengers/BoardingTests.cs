/*
 * Plays one passenger's whole trip against a simulated world: spawn, walk, sit, get out. Each case
 * puts the person on the side opposite the expected door, so reaching the seat means going round
 * the vehicle. The harness advances time while the test polls the controller's State, first for
 * "Seated" and then for "Out". The manager's counters and control flag are checked between those
 * stages, and world positions confirm what the states claim.
 */
using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Passengers;
using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Level;
using Rickshaw.Game.Passengers;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Tests.Passengers;

/// <summary>A real rickshaw and a real person on flat ground: the walk round the vehicle, the seat and the way out.</summary>
public sealed class BoardingTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(-4f, 2.5f, RiderSeat.Right)]   // ahead on the left: round the nose to the right door
    [InlineData(-3.5f, -3f, RiderSeat.Right)]  // behind on the left: round the back
    [InlineData(4f, 1.5f, RiderSeat.Left)]     // ahead on the right: round the nose to the left door
    public void A_person_walks_round_the_vehicle_to_its_door_sits_rides_and_gets_out_onto_the_ground(float x, float z, RiderSeat seat)
    {
        var w = h.World;
        var ground = w.Create("ground");
        // A box one unit high centred at -0.5 has its top at y = 0, the level the exit check
        // measures against.
        ground.WorldPosition = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(60, 1, 60);

        var vehicle = w.Spawn(Rickshaws.Build(0).Root, Vector3.Zero, Quaternion.Identity);
        var body = vehicle.Add<RigidBody>();
        body.Mass = 380f;
        // With every axis frozen the vehicle stays at the origin, unturned, so the sign of world X
        // tells left from right for the whole test.
        body.Freeze = FreezeAxes.All;
        var manager = w.Create("GameManagerGamePlay").Add<GameManagerGamePlay>();
        manager.totalEnteringPassangers = 1;
        manager.activeVehicleRigidBody = body;

        var template = Humanoid.Build(Humanoid.Looks[0]);
        Riders.Person(template, seat);
        var person = w.Spawn(template, new Vector3(x, 0.05f, z), MathX.LookRotation(new Vector3(-x, 0, -z))).Get<PassangerAnimController>()!;
        h.Host.Seconds(0.5f);
        person.StartWalk(person.animator!);

        h.WaitFor("the person to sit down", () => person.State == "Seated", 30f);
        var anchor = seat == RiderSeat.Right ? "rightSeatSpawner" : "leftSeatSpawner";
        Assert.Equal(anchor, person.Owner.Parent!.Name);
        // A seated person hangs under the seat anchor and must no longer have a body of their own.
        Assert.Null(person.Owner.Get<RigidBody>());
        Assert.Equal(seat == RiderSeat.Right ? 1 : 11, person.EnteredAt);
        Assert.Equal(1, manager.animationsCompletedEntering);
        h.Host.Seconds(0.5f);
        Assert.True(manager.controllsActive);
        // On the bench, not beside it.
        Assert.True(Vector3.Distance(person.Owner.WorldPosition, vehicle.FindChild(anchor)!.WorldPosition) < 1.1f, person.Owner.WorldPosition.ToString());

        manager.DisableControlls();
        manager.GetPassangersOut();
        h.WaitFor("the person to be out", () => person.State == "Out", 10f);
        var side = seat == RiderSeat.Right ? 1f : -1f;
        // Ten samples half a second apart cover five seconds after "Out", so someone who sinks,
        // floats off or drifts back into the vehicle later still fails.
        for (var i = 0; i < 10; i++)
        {
            h.Host.Seconds(0.5f);
            var p = person.Owner.WorldPosition;
            Assert.InRange(p.Y, -0.3f, 0.3f);
            Assert.True(side * p.X > 0.95f, $"out of the door at {p}");
        }

        Assert.Equal(1, manager.animationsCompletedExiting);
    }
}
