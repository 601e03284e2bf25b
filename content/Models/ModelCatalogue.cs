/*
 * Lists the game's models as named entries, each pairing a triangle budget with a delegate that
 * builds the model. Making the list builds no model; the work happens when a caller invokes an
 * entry's Build, as the showcase scene does for each entry in turn. Scenery entries share one
 * material set captured when the list is made, while people get their own. List order matters to
 * the showcase, which places models along its row and steps its camera in that order.
 */
using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Content.Models;

/// <summary>One model the game can build, with its triangle budget.</summary>
public sealed record ModelEntry(string Name, int TriangleBudget, Func<SceneObject> Build);

/// <summary>
/// Every model in one list, for the model viewer, the content tests and the build benchmark.
/// </summary>
public static class ModelCatalogue
{
    public static IReadOnlyList<ModelEntry> All(SceneryMaterials? materials = null)
    {
        // Resolved once, outside the delegates, so the scenery entries below capture the same set;
        // a caller that passes its own materials skips this default.
        var m = materials ?? SceneryMaterials.For(LevelLooks.For(LookSet.Passenger, 1));
        var list = new List<ModelEntry>();
        for (var i = 0; i < Rickshaws.Count; i++)
        {
            // A for loop has one variable for all its passes, so without this copy every delegate
            // would see the final value, Rickshaws.Count, and index past the last design.
            var index = i;
            list.Add(new("Rickshaw " + Rickshaws.Designs[i].Name, Rickshaws.TriangleBudget, () => Rickshaws.Build(index).Root));
        }

        foreach (var kind in Enum.GetValues<TrafficKind>())
        {
            list.Add(new("Traffic " + kind, TrafficCars.TriangleBudget, () => TrafficCars.Build(kind)));
        }

        // Seven passers-by, then eight level riders, give fifteen entries.
        foreach (var look in Humanoid.Looks.Concat(Humanoid.LevelLooks))
        {
            // No material is passed, so each call paints a new texture for the look.
            list.Add(new("Person " + look.Name, Humanoid.TriangleBudget, () => Humanoid.Build(look)));
        }

        list.Add(new("Driver", Humanoid.TriangleBudget, () => Humanoid.BuildDriver(0)));
        foreach (var kind in Enum.GetValues<AnimalKind>())
        {
            list.Add(new(kind.ToString(), Animals.TriangleBudget, () => Animals.Build(kind).Root));
            // Calls Animals.Build again rather than sharing the entry above's result, so either
            // entry can be built alone.
            list.Add(new(kind + " sitting", Animals.TriangleBudget, () => Animals.Build(kind).SittingModel));
        }

        list.Add(new("Bird", Birds.TriangleBudget, () => Birds.Build()));
        foreach (var kind in Enum.GetValues<TreeKind>())
        {
            list.Add(new("Tree " + kind, Scenery.TreeBudget, () => Scenery.Tree(kind, m, 3)));
        }

        list.Add(new("Bush", Scenery.BushBudget, () => Scenery.Bush(m, 1)));
        list.Add(new("Rock", Scenery.RockBudget, () => Scenery.Rock(m, 1.5f, 2)));
        list.Add(new("House", Scenery.HouseBudget, () => Scenery.House(m, 1)));
        list.Add(new("House two storeys", Scenery.HouseBudget, () => Scenery.House(m, 6)));
        list.Add(new("Shop", Scenery.HouseBudget, () => Scenery.House(m, 2, shop: true)));
        list.Add(new("Fence", Scenery.SmallBudget, () => Scenery.Fence(m)));
        list.Add(new("Sign post", Scenery.SmallBudget, () => Scenery.SignPost(m)));
        list.Add(new("Street lamp", Scenery.SmallBudget, () => Scenery.StreetLamp(m)));
        list.Add(new("Water", Scenery.SmallBudget, () => Scenery.Water(m)));
        list.Add(new("Fuel can", Scenery.SmallBudget, () => Scenery.FuelCan(m)));
        list.Add(new("Checkpoint arch", Scenery.ArchBudget, () => Scenery.Arch(m)));
        list.Add(new("Finish arch", Scenery.ArchBudget, () => Scenery.Arch(m, finish: true)));
        list.Add(new("Ramp", Scenery.SmallBudget, () => Scenery.Ramp(m)));
        list.Add(new("Beam", Scenery.SmallBudget, () => Scenery.Beam(m)));
        list.Add(new("Gap", Scenery.SmallBudget, () => Scenery.Gap(m)));
        return list;
    }
}
