using Rickshaw.Game.Passengers;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Passengers;

public class RingRoutingTests
{
    // The vehicle's ring: 18 waypoints, the right door is number 1, the left door number 11.
    private const int Size = 18;
    private const int RightDoor = 1;
    private const int LeftDoor = 11;

    public static TheoryData<TargetDoorToEnter, int, int, string> Cases => new()
    {
        // door, waypoint reached, current target number, where the person goes ("enter", "keep" or a number)
        { TargetDoorToEnter.Right, 1, 0, "enter" },
        { TargetDoorToEnter.Right, 5, 0, "4" },          // behind, heading for the vehicle: back round to the right door
        { TargetDoorToEnter.Right, 14, 0, "15" },        // in front: on round the nose to the right door
        { TargetDoorToEnter.Right, 18, 18, "1" },        // last of the front: the ring closes at the right door
        { TargetDoorToEnter.Right, 13, 15, "keep" },     // already heading further round
        { TargetDoorToEnter.Right, 11, 0, "10" },        // the other door is just a waypoint on the way
        { TargetDoorToEnter.Left, 11, 0, "enter" },
        { TargetDoorToEnter.Left, 5, 0, "6" },
        { TargetDoorToEnter.Left, 14, 0, "13" },
        { TargetDoorToEnter.Left, 12, 12, "11" },
        { TargetDoorToEnter.Left, 5, 7, "keep" },
        { TargetDoorToEnter.Left, 1, 0, "2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_walking_person_goes_the_short_way_round_to_its_door(TargetDoorToEnter door, int reached, int target, string expected)
    {
        var host = new HeadlessHost();
        var ring = Ring(host.World);
        var person = host.World.Create("person").Add<PassangerAnimController>();
        person.targetDoorToEnter = door;
        host.Frame(1f / 60f);
        person.StartWalk(person.Owner.Add<Runtime.Animation.AnimationController>());
        if (target > 0)
        {
            person.SetLookAtTarget(ring[target - 1].Owner, target);
        }

        ring[reached - 1].Route(person);

        switch (expected)
        {
            case "enter":
                Assert.True(person.EnteringStarted);
                Assert.Equal(reached, person.EnteredAt);
                break;
            case "keep":
                Assert.False(person.EnteringStarted);
                Assert.Equal(target, person.lookAtTargetNumber);
                break;
            default:
                Assert.False(person.EnteringStarted);
                Assert.Equal(int.Parse(expected), person.lookAtTargetNumber);
                Assert.Equal("Waypoint " + expected, person.lookAtTarget!.Name);
                break;
        }
    }

    [Fact]
    public void A_boarding_person_is_not_restarted_and_a_waiting_one_is_not_routed_by_the_passing_vehicle()
    {
        var host = new HeadlessHost();
        var ring = Ring(host.World);
        var waiting = Person(host.World, "waiting");
        var walker = Person(host.World, "walker");
        host.Frame(1f / 60f);
        walker.StartWalk(walker.Owner.Get<Runtime.Animation.AnimationController>()!);

        // The right door's waypoint sweeps over both as the vehicle passes.
        ring[RightDoor - 1].OnTriggerEnter(waiting.Owner.Get<Collider>()!);
        ring[RightDoor - 1].OnTriggerEnter(walker.Owner.Get<Collider>()!);
        Assert.False(waiting.EnteringStarted);
        Assert.Equal(0, waiting.lookAtTargetNumber);
        Assert.True(walker.EnteringStarted);

        // Once boarding, neither its own door again nor another waypoint changes anything.
        ring[RightDoor - 1].Route(walker);
        ring[6].Route(walker);
        walker.SetLookAtTarget(ring[4].Owner, 5);
        Assert.Equal(RightDoor, walker.EnteredAt);
        Assert.Equal(0, walker.lookAtTargetNumber);
    }

    private static PassangerAnimController Person(World world, string name)
    {
        var o = world.Create(name);
        o.Tag = Rickshaw.Game.Core.GameTags.HumanPassengers;
        o.Add<CapsuleCollider>();
        o.Add<Runtime.Animation.AnimationController>();
        return o.Add<PassangerAnimController>();
    }

    private static PassangerMoveNextController[] Ring(World world)
    {
        var ring = new PassangerMoveNextController[Size];
        for (var i = 0; i < Size; i++)
        {
            ring[i] = world.Create("Waypoint " + (i + 1)).Add<PassangerMoveNextController>();
            ring[i].currentColliderNumber = i + 1;
            ring[i].rightDoorColliderNumber = RightDoor;
            ring[i].leftDoorColliderNumber = LeftDoor;
        }

        for (var i = 0; i < Size; i++)
        {
            ring[i].nextCollider = ring[(i + 1) % Size].Owner;
            ring[i].previousCollider = ring[(i + Size - 1) % Size].Owner;
        }

        return ring;
    }
}
