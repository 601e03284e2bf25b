/*
 * Checks the life of pooled traffic cars: filling the pool, handing cars to spawn points and
 * taking them back. Most tests fill a TrafficPoolManager from named templates, then move a large
 * tagged sphere onto a spawner and away again to make arrivals. Contacts and spawning take effect
 * as the scene steps, so a move is followed by a few steps before its result is asserted. A car is
 * tied to its spawner through TrafficRushEnder, which can also act as a trigger that switches off
 * cars crowding inside it.
 */
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Traffic;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Traffic;

public class PoolAndSpawnerTests
{
    /// <summary>
    /// The TrafficRushEnder is needed on the template because it holds the link from a car to the
    /// spawner that sent it.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var t = new SceneObject(name) { Tag = GameTags.Traffic };
        t.Add<TrafficRushEnder>();
        return t;
    }

    /// <summary>
    /// The manager is configured while inactive, so that activation fills the pool from the given
    /// templates and amount. Passing no templates gives an empty array, the case of a pool that
    /// cannot make cars.
    /// </summary>
    private static TrafficPoolManager Pool(TrafficScene s, int amount, params SceneObject?[] templates)
    {
        var o = s.World.Create("TrafficPoolManager");
        o.SetActive(false);
        var pool = o.Add<TrafficPoolManager>();
        pool.trafficVehicles = templates;
        pool.recycleAmount = amount;
        o.SetActive(true);
        s.Steps(1);
        return pool;
    }

    /// <summary>A spawner with a small trigger on the spot, and the pooling volume's big sphere parked far off.</summary>
    private static (TrafficSpawner Spawner, SceneObject Sphere) Spawner(TrafficScene s, Vector3 at)
    {
        var o = s.Cars.Sphere("spawner", at, 0.5f, trigger: true);
        var spawner = o.Add<TrafficSpawner>();
        spawner.avoidLayersWhileSpanwning = PhysicsLayers.Bit(GameLayers.AiTraffic);
        var sphere = s.Cars.Sphere("big sphere", at + new Vector3(0, 0, 1000f), 20f, trigger: true, layer: GameLayers.TrafficPooler);
        sphere.Tag = GameTags.BigSphere;
        // These steps run with the sphere 1000 m away, so that moving it onto the spot later
        // counts as a new arrival.
        s.Steps(2);
        return (spawner, sphere);
    }

    /// <summary>Counts its creation and its switching on and off.</summary>
    private sealed class LifeProbe : Component
    {
        public int created;
        public int enabled;
        public int disabled;

        protected override void OnCreated() => created++;

        protected override void OnEnabled() => enabled++;

        protected override void OnDisabled() => disabled++;
    }

    [Fact]
    public void The_pool_makes_its_cars_in_template_order_inactive_and_grows_by_one_when_all_are_out()
    {
        var s = new TrafficScene();
        var a = Template("A");
        a.Add<LifeProbe>();
        var pool = Pool(s, 10, a, Template("B"), Template("C"));

        Assert.Equal(10, pool.trafficPool.Count);
        Assert.Equal("ABCABCABCA", string.Concat(pool.trafficPool.Select(c => c.Name[0])));
        Assert.All(pool.trafficPool, c => Assert.False(c.ActiveSelf));
        Assert.All(pool.trafficPool, c => Assert.Same(pool.Owner, c.Parent));

        // Each copy was out once and straight back while the pool was filled, so that its first spawn in
        // play creates nothing; the put-away asked no spawner for another car.
        var probes = pool.trafficPool.Select(c => c.Get<LifeProbe>()).OfType<LifeProbe>().ToList();
        // Ten cars from three templates put A at indices 0, 3, 6 and 9, hence four probes.
        Assert.Equal(4, probes.Count);
        Assert.All(probes, p => Assert.Equal((1, 1, 1), (p.created, p.enabled, p.disabled)));
        Assert.All(pool.trafficPool, c => Assert.Null(c.Get<TrafficRushEnder>()!.trafficSpawner));

        var taken = new HashSet<SceneObject>();
        for (var k = 0; k < 10; k++)
        {
            var car = pool.RequestVehicle()!;
            Assert.False(car.ActiveSelf);
            car.SetActive(true);
            // The pool leaves switching the car on to its caller. Add returns false on a repeat,
            // so the ten requests must give ten different cars.
            Assert.True(taken.Add(car));
        }

        var eleventh = pool.RequestVehicle()!;
        Assert.Equal(11, pool.trafficPool.Count);
        // The template order carries on as the pool grows: index 10 gives 10 % 3 = 1, the second
        // template.
        Assert.StartsWith("B", eleventh.Name);
        Assert.False(eleventh.ActiveSelf);
        eleventh.SetActive(true);

        // With the other cars still out, slot 3 holds the one free car, so the request must reuse
        // it instead of growing the pool.
        pool.ReleaseVehicle(pool.trafficPool[3]);
        Assert.Same(pool.trafficPool[3], pool.RequestVehicle());
    }

    [Fact]
    public void With_no_templates_a_spawn_is_skipped_and_said_once()
    {
        using var log = new LogCapture();
        var s = new TrafficScene();
        var pool = Pool(s, 10);
        Assert.Empty(pool.trafficPool);
        var (spawner, sphere) = Spawner(s, new Vector3(0, 0.6f, 0));

        for (var k = 0; k < 3; k++)
        {
            sphere.WorldPosition = spawner.Owner.WorldPosition;
            s.Steps(3);
            sphere.WorldPosition += new Vector3(0, 0, 1000f);
            s.Steps(3);
        }

        Assert.True(spawner.spawnerAvailableForNextCall);
        // Spawning is due on the first and third arrivals, yet both messages appear once, so a
        // level without templates does not flood the log.
        Assert.Equal(1, log.Count(LogLevel.Warning, "no templates"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "pool gave nothing"));
    }

    [Fact]
    public void The_pooling_volume_starts_spawning_on_every_second_arrival_and_the_car_is_put_on_the_spawners_route()
    {
        var s = new TrafficScene();
        Pool(s, 3, Template("car"));
        var (spawner, sphere) = Spawner(s, new Vector3(5f, 0.6f, 0));
        spawner.waypointCircuit = TrafficScene.Straight(5f);
        var spawnedOn = new List<int>();
        for (var arrival = 1; arrival <= 3; arrival++)
        {
            sphere.WorldPosition = spawner.Owner.WorldPosition;
            s.Steps(3);
            // A car from an earlier arrival may still be referenced here, so ActiveSelf decides
            // whether this arrival produced one.
            if (spawner.TrafficVehicle is { ActiveSelf: true } car)
            {
                spawnedOn.Add(arrival);
                Assert.Same(spawner.Owner, car.Get<TrafficRushEnder>()!.trafficSpawner);
                Assert.Equal(spawner.Owner.WorldPosition, car.WorldPosition);
                // The car is put away before the next arrival, so a spawn skipped then comes from
                // the counting and not from a car still being out.
                car.SetActive(false);
            }

            sphere.WorldPosition += new Vector3(0, 0, 1000f);
            s.Steps(3);
        }

        Assert.Equal([1, 3], spawnedOn);
        // The count takes in the second arrival too, the one that spawned nothing.
        Assert.Equal(3, spawner.collisionCounter);
        Assert.True(spawner.spawnerAvailableForNextCall);
    }

    [Fact]
    public void An_occupied_spawn_point_spawns_nothing_and_tests_again_next_time()
    {
        var s = new TrafficScene();
        var pool = Pool(s, 2, Template("car"));
        var (spawner, sphere) = Spawner(s, new Vector3(0, 0.6f, 0));
        // The box lies wholly outside the spawner's own 0.5 m trigger, so the test for a free spot
        // has to reach further than that trigger.
        var blocker = s.Cars.Box("parked car", new Vector3(2f, 0.6f, 0), Vector3.One, layer: GameLayers.AiTraffic);
        sphere.WorldPosition = spawner.Owner.WorldPosition;
        s.Steps(3);
        Assert.All(pool.trafficPool, c => Assert.False(c.ActiveSelf));

        s.World.Destroy(blocker);
        s.Steps(2);
        // The sphere has not moved since its first arrival, so no new arrival will come and the
        // spawn is asked for directly.
        spawner.SpawnTrafficVehicle();
        s.Steps(2);
        Assert.Single(pool.trafficPool, c => c.ActiveSelf);
        Assert.Equal(spawner.Owner.WorldPosition, spawner.TrafficVehicle!.WorldPosition);
    }

    [Fact]
    public void A_spawner_shown_again_after_being_switched_off_with_its_car_out_can_spawn_and_stops_waiting_for_a_car_taken_elsewhere()
    {
        var s = new TrafficScene();
        var pool = Pool(s, 1, Template("car"));
        var (spawner, sphere) = Spawner(s, new Vector3(0, 0.6f, 0));
        sphere.WorldPosition = spawner.Owner.WorldPosition;
        s.Steps(3);
        var car = spawner.TrafficVehicle!;
        Assert.True(car.ActiveSelf);
        Assert.False(spawner.spawnerAvailableForNextCall);

        spawner.Owner.SetActive(false);
        s.Steps(1);
        spawner.Owner.SetActive(true);
        s.Steps(1);
        // Switching the spawner back on drops its wait for the first car, although that car was
        // not returned.
        Assert.True(spawner.spawnerAvailableForNextCall);

        // It spawns again (the first car is still out: the pool grows) and waits for that car; another
        // spawn point takes the car meanwhile.
        spawner.StartTrafficSpawning();
        s.Steps(2);
        var second = spawner.TrafficVehicle!;
        Assert.NotSame(car, second);
        Assert.True(second.ActiveSelf);
        Assert.False(spawner.spawnerAvailableForNextCall);
        second.Get<TrafficRushEnder>()!.trafficSpawner = s.World.Create("other spawner");
        s.Steps(1);
        Assert.True(spawner.spawnerAvailableForNextCall);
        Assert.Equal(2, pool.trafficPool.Count);
    }

    [Fact]
    public void A_rush_switches_off_the_unseen_cars_and_the_limiter_forgets_cars_that_left()
    {
        var s = new TrafficScene();
        var rushObject = s.Cars.Sphere("rush", new Vector3(0, 0.5f, 0), 6f, trigger: true);
        var rush = rushObject.Add<TrafficRushEnder>();
        rush.rushAmount = 3;
        SceneObject Car(string name, float x)
        {
            var c = s.Cars.Box(name, new Vector3(x, 0.5f, 40f), Vector3.One);
            c.Tag = GameTags.Traffic;
            return c;
        }

        var a = Car("a", 0f);
        var b = Car("b", 2f);
        var gone = Car("gone", -2f);
        s.Steps(2);
        // Two cars inside stay below the limit of 3. One then leaves, so b and c bring the count
        // to a, b and c; if the leaver were still listed, it would be switched off with them.
        a.WorldPosition = new Vector3(0, 0.5f, 1f);
        gone.WorldPosition = new Vector3(-2f, 0.5f, 1f);
        s.Steps(2);
        gone.WorldPosition = new Vector3(-2f, 0.5f, 80f);
        s.Steps(2);
        Assert.DoesNotContain(gone, rush.RushVehicles);

        b.WorldPosition = new Vector3(2f, 0.5f, 1f);
        var c3 = Car("c", 3f);
        c3.WorldPosition = new Vector3(3f, 0.5f, -1f);
        s.Steps(2);
        Assert.True(gone.ActiveSelf);
        Assert.False(a.ActiveSelf || b.ActiveSelf || c3.ActiveSelf);
    }

    [Fact]
    public void Going_back_to_the_pool_while_the_scene_unloads_asks_no_spawner_for_anything()
    {
        using var log = new LogCapture();
        var s = new TrafficScene();
        // The scene's builder fills this in when LoadNow runs it, so it is null until the level is
        // loaded.
        TrafficSpawner? spawner = null;
        s.World.Scenes.Register(new Runtime.Scenes.DelegateScene("Level", w =>
        {
            var o = w.Create("TrafficPoolManager");
            var pool = o.Add<TrafficPoolManager>();
            pool.trafficVehicles = [Template("car")];
            pool.recycleAmount = 2;
            var spot = w.Create("spawner");
            spot.Add<SphereCollider>().IsTrigger = true;
            spawner = spot.Add<TrafficSpawner>();
            // With a car due every 0.1 s, this spawner is quick to ask the pool again, which helps
            // an unwanted request during unloading to show.
            spawner.spawnTrafficOnRegularIntervals = true;
            spawner.delayBetweenTrafficCars = 0.1f;
        }));
        s.World.Scenes.Register(new Runtime.Scenes.DelegateScene("Home", _ => { }));
        s.World.Scenes.LoadNow("Level");
        s.Steps(1);
        spawner!.StartTrafficSpawning();
        s.Steps(3);
        var car = spawner.TrafficVehicle!;
        Assert.True(car.ActiveSelf);
        Assert.Same(spawner.Owner, car.Get<TrafficRushEnder>()!.trafficSpawner);

        s.World.Scenes.LoadNow("Home");
        s.Steps(3);

        // Inactive objects are searched as well, so a spawner merely switched off by the unload
        // would fail this.
        Assert.Empty(s.World.FindAll<TrafficSpawner>(includeInactive: true));
        Assert.Equal(0, log.Count(LogLevel.Error, ""));
    }
}
