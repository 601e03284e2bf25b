using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Tests.Scenes;
using Rickshaw.Content.Traffic;
using Rickshaw.Game.Core;
using Rickshaw.Game.Traffic;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Content.Tests.Traffic;

public class LevelLifeTests
{
    [Fact]
    public void A_passenger_level_runs_five_minutes_of_traffic_and_birds_on_its_roads_without_leaks_or_errors()
    {
        using var h = new GameplayHarness();
        var world = h.Harness.World;
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.levelToLoad = 2;
        world.Scenes.LoadNow(GameScenes.GameplayIndex);
        var life = world.FindFirst<LevelLife>()!;
        var traffic = life.TrafficPool!;
        var birds = life.BirdPool!;
        Assert.Equal(life.trafficPoolSize, traffic.trafficPool.Count);
        Assert.All(traffic.trafficPool, c => Assert.False(c.ActiveSelf));
        Assert.Equal(2, life.Routes.Count);

        var maxCars = 0;
        var maxBirds = 0;
        var checks = 0;
        for (var second = 0; second < 300; second++)
        {
            // Quarter-second frames: the physics still steps every 0.02 s, the rest of the level's
            // frame work (which this test does not look at) runs less often.
            h.Harness.Host.Seconds(1f, 0.25f);
            var active = traffic.trafficPool.Where(c => c.ActiveSelf).ToList();
            maxCars = Math.Max(maxCars, active.Count);
            maxBirds = Math.Max(maxBirds, birds.birdsPool.Count(b => b.ActiveSelf));
            foreach (var car in active)
            {
                // On its lane's road: near one of the two lane lines, not under the road.
                var off = life.Routes.Min(r => Vector3.Distance(r.PointAt(r.ClosestDistance(car.WorldPosition)), car.WorldPosition));
                Assert.True(off < 6f, $"{car.Name} is {off:0.0} m off its lanes at {car.WorldPosition} after {second} s");
                checks++;
            }
        }

        Assert.Equal(life.trafficPoolSize, traffic.trafficPool.Count);
        Assert.Equal(life.birdPoolSize, birds.birdsPool.Count);
        Assert.True(maxCars >= 2, $"at most {maxCars} cars drove");
        Assert.True(maxBirds >= 1, "no bird flew");
        Assert.True(checks > 100);
        Assert.Equal(0, h.Harness.LogLines.Count(LogLevel.Error, ""));
    }
}
