/*
 * Tests the trigger components OnTriggerEnterExit and Invoker against the physics of a headless
 * host. Zone makes a trigger box, Vehicle makes a kinematic car with two tagged colliders, and
 * Steps advances the host by fixed steps so that contacts are noticed. Tests move the car by
 * setting its position and count callbacks with Tally components. The two colliders matter
 * throughout, since one arrival or departure of the car raises two contacts.
 */
using System.Numerics;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Util;

public class TriggerTests
{
    private readonly HeadlessHost host = new();

    private World World => host.World;

    /// <summary>
    /// Each frame lasts exactly one fixed step, so a number of steps converts directly into
    /// simulated time.
    /// </summary>
    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Frame(Time.FixedStep);
        }
    }

    private SceneObject Zone(string name, Vector3 position)
    {
        var zone = World.Create(name);
        zone.WorldPosition = position;
        var box = zone.Add<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>A kinematic vehicle with two colliders carrying the tag, as a car's body and cabin do.</summary>
    private SceneObject Vehicle(string tag, Vector3 position)
    {
        var car = World.Create("car");
        car.WorldPosition = position;
        var body = car.Add<RigidBody>();
        body.IsKinematic = true;
        body.AffectedByGravity = false;
        foreach (var z in new[] { -0.6f, 0.6f })
        {
            var part = World.Create("part", car);
            part.Tag = tag;
            part.LocalPosition = new Vector3(0, 0, z);
            part.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
        }

        return car;
    }

    [Fact]
    public void Enter_events_run_after_their_delay_and_exits_fire_once_per_two_seconds()
    {
        var zone = Zone("fail zone", Vector3.Zero);
        var hooks = zone.Add<OnTriggerEnterExit>();
        var enters = World.Create("enters").Add<Tally>();
        var exits = World.Create("exits").Add<Tally>();
        hooks.tagsToDetect = ["traffic", "Player"];
        hooks.onEnterEvents.Add(enters, nameof(Tally.Hit));
        hooks.onExitEvents.Add(exits, nameof(Tally.Hit));
        hooks.onEnterInvokeDelay = 0.5f;
        var car = Vehicle("Player", new Vector3(20, 0, 0));
        // The car is first simulated outside the zone, so the later move is seen as an entry.
        Steps(2);

        car.WorldPosition = Vector3.Zero;
        Steps(5);
        // Five steps of 0.02 s are 0.1 s, still within the 0.5 s delay; 25 more make 0.6 s, after
        // which both delayed calls have run.
        Assert.Equal(0, enters.hits);
        Steps(25);
        Assert.Equal(2, enters.hits); // one per collider that entered

        // Both colliders leave in the same step: one exit run, and the lock starts with it.
        car.WorldPosition = new Vector3(20, 0, 0);
        var sinceExit = 0;
        // The step in which physics reports the exit is not assumed. The loop finds it within five
        // steps, so that the times below count from the exit itself.
        while (exits.hits == 0)
        {
            Assert.True(sinceExit++ < 5, "the exit ran");
            Steps(1);
        }

        // Leaving again 1.8 s later is inside the two-second lock; 2.1 s after the first exit it is not.
        sinceExit = 0;
        // Places the car and runs until the given time since the first exit, not for that long:
        // Hold(1.8f, ...) after Hold(0.1f, ...) runs 90 - 5 = 85 steps. Rounding keeps a quotient
        // just under a whole number from losing a step.
        void Hold(float seconds, Vector3 at)
        {
            car.WorldPosition = at;
            var until = (int)MathF.Round(seconds / Time.FixedStep);
            Steps(until - sinceExit);
            sinceExit = until;
        }

        Hold(0.1f, new Vector3(20, 0, 0));
        Hold(1.8f, Vector3.Zero);
        Hold(1.9f, new Vector3(20, 0, 0));
        // The car left just after 1.8 s, inside the lock, so the count stays at one. The next
        // departure comes just after 2.1 s and counts.
        Assert.Equal(1, exits.hits);
        Hold(2.1f, Vector3.Zero);
        Hold(2.3f, new Vector3(20, 0, 0));
        Assert.Equal(2, exits.hits);
    }

    [Fact]
    public void Untagged_colliders_set_nothing_off()
    {
        var zone = Zone("zone", Vector3.Zero);
        var hooks = zone.Add<OnTriggerEnterExit>();
        var invoker = zone.Add<Invoker>();
        var tally = World.Create("tally").Add<Tally>();
        hooks.tagsToDetect = ["Player"];
        hooks.onEnterEvents.Add(tally, nameof(Tally.Hit));
        hooks.onExitEvents.Add(tally, nameof(Tally.Hit));
        invoker.tagToDetect = "Player";
        invoker.eventsToTrigger.Add(tally, nameof(Tally.Hit));
        var car = Vehicle("traffic", new Vector3(20, 0, 0));
        Steps(2);

        car.WorldPosition = Vector3.Zero;
        Steps(5);
        car.WorldPosition = new Vector3(20, 0, 0);
        Steps(5);
        Assert.Equal(0, tally.hits);
        // An Invoker that fires destroys its zone, as the chain test shows, so a living zone
        // confirms that it did not fire.
        Assert.True(zone.IsAlive);
    }

    [Fact]
    public void A_chain_of_invokers_fires_once_each_in_order()
    {
        var first = Zone("waypoint 1", Vector3.Zero);
        var second = Zone("waypoint 2", new Vector3(0, 0, 30));
        // The second waypoint starts switched off and is activated by the first one's run through
        // nextWayPoint.
        second.SetActive(false);
        var firstTally = World.Create("first").Add<Tally>();
        var secondTally = World.Create("second").Add<Tally>();
        var a = first.Add<Invoker>();
        a.tagToDetect = "Player";
        a.nextWayPoint = second;
        a.eventsToTrigger.Add(firstTally, nameof(Tally.Hit));
        var b = second.Add<Invoker>();
        b.tagToDetect = "Player";
        b.eventsToTrigger.Add(secondTally, nameof(Tally.Hit));
        var car = Vehicle("Player", new Vector3(20, 0, 0));
        Steps(2);

        car.WorldPosition = Vector3.Zero;
        Steps(3);
        Assert.Equal(1, firstTally.hits); // two colliders entered in one step, one run
        Assert.False(first.IsAlive);
        Assert.True(second.ActiveSelf);
        Assert.Equal(0, secondTally.hits);

        car.WorldPosition = new Vector3(0, 0, 30);
        Steps(3);
        // Going back to the first waypoint's place must add no hit, since that zone is gone.
        car.WorldPosition = Vector3.Zero;
        Steps(3);
        Assert.Equal(1, firstTally.hits);
        Assert.Equal(1, secondTally.hits);
        Assert.False(second.IsAlive);
    }
}
