using BenchmarkDotNet.Attributes;
using Rickshaw.Content.Models;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;

namespace Rickshaw.Bench;

/// <summary>
/// The time to build a level's gameplay content: its road, terrain, collision and scenery, the
/// player's rickshaw, the traffic cars, people and animals. Textures are made once per process and
/// cached, as in the game, so each iteration after the first measures the geometry.
/// </summary>
[MemoryDiagnoser]
public class ContentBuildBenchmark
{
    [Params(1, 7, 13)]
    public int Level { get; set; }

    [Benchmark]
    public int PassengerLevel() => Build(LookSet.Passenger);

    [Benchmark]
    public int StuntTrack() => Build(LookSet.StuntTrack);

    [Benchmark]
    public int AllModels() => ModelCatalogue.All().Sum(e => e.Build().ChildCount);

    private int Build(LookSet set)
    {
        var level = LevelScenery.Build(set, Level);
        var count = level.Root.ChildCount;
        count += Rickshaws.Build(Level % Rickshaws.Count).Root.ChildCount;
        foreach (var kind in Enum.GetValues<TrafficKind>())
        {
            count += TrafficCars.Build(kind).ChildCount;
        }

        if (set == LookSet.Passenger)
        {
            count += Humanoid.Build(Humanoid.Looks[Level % Humanoid.Looks.Length]).ChildCount;
            count += Humanoid.BuildDriver(0).ChildCount;
            count += Animals.Build((AnimalKind)(Level % 3)).Root.ChildCount;
            count += Birds.Build().ChildCount;
        }

        return count;
    }
}
