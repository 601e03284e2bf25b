/*
 * Builds whole levels for two look sets and checks what play relies on: a start over the road,
 * fuel points, a finish, a readable minimap and a clear carriageway. The look set decides which
 * scenery is expected, while the remaining checks are the same for each level.
 */
using System.Numerics;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Pictures;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Toolkit;

namespace Rickshaw.Content.Tests;

public class LevelSceneryTests
{
    [Theory]
    [InlineData(LookSet.Passenger, 2)]
    [InlineData(LookSet.Passenger, 11)]
    [InlineData(LookSet.StuntTrack, 4)]
    public void A_level_has_its_start_on_the_road_fuel_points_a_finish_and_nothing_standing_on_the_road(LookSet set, int number)
    {
        var level = LevelScenery.Build(set, number);
        var road = CollisionMesh.Combine("road", level.Road.SurfacePieces.Select(p => p.Collision!));

        // The ray starts 1 m above the spawn point and is 3 m long, so the road may lie at most 2
        // m below that point.
        Assert.True(road.Raycast(level.VehicleSpawnPoint.LocalPosition + Vector3.UnitY, -Vector3.UnitY, 3f, out _), "the start point is over the road");
        Assert.True(level.GasCanSpawnPoints.ChildCount >= 3);
        Assert.NotNull(level.Root.FindDescendant("Finish arch"));
        // The road shows on the minimap as a light ribbon (teal where it is a bridge).
        var cream = Palette.Cream.ToRgba32();
        var teal = Palette.SkyDeep.ToRgba32();
        // Colours are matched exactly, so a blended edge pixel does not count.
        Assert.Contains(level.Minimap.Pixels, p => p == cream || p == teal);
        if (set == LookSet.StuntTrack)
        {
            // Counts direct children of Scenery only; an arch nested deeper would not be found.
            Assert.Equal(2, level.Root.FindByPath("Scenery")!.Children.Count(c => c.Name == "Checkpoint arch"));
            Assert.NotNull(level.Root.FindDescendant("Gap"));
        }
        else
        {
            Assert.Contains(level.Root.FindByPath("Scenery")!.Children, c => c.Name.StartsWith("Tree", StringComparison.Ordinal));
            Assert.Contains(level.Root.FindByPath("Scenery")!.Children, c => c.Name is "House" or "Shop");
        }

        // Trees, houses and rocks keep off every stretch of the carriageway.
        foreach (var item in level.Root.FindByPath("Scenery")!.Children.Where(c => c.Name.StartsWith("Tree", StringComparison.Ordinal) || c.Name is "House" or "Shop" or "Rock" or "Bush"))
        {
            var p = item.LocalPosition;
            // The distance is taken from the item's own position, not from its outline, and
            // ignores height.
            Assert.True(level.Road.DistanceFromRoad(p.X, p.Z) > 1f, $"{item.Name} at {p} stands on the road");
        }
    }
}
