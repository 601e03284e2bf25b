/*
 * Builds the fifteen passenger levels as scenery, with no game running, and checks them against
 * their own data. The two tests that sweep the levels read one lazily built array, so the builds
 * are paid for once and those tests must leave the levels unchanged. They look at bird paths over
 * the ground, then at stops, riders, checkpoints and traffic points along the road. The last test
 * alters level data, so it builds a level of its own and its changes reach no other test.
 */
using System.Numerics;
using Rickshaw.Content.Levels;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Tests.Levels;

public class PassengerCourseTests
{
    private static readonly Lazy<LevelSceneryResult[]> Roads = new(() =>
    {
        var roads = new LevelSceneryResult[15];
        // Each worker writes only its own slot, so the parallel loop needs no lock. Level numbers
        // start at 1: slot 0 holds level 1 and slot 14 holds level 15.
        Parallel.For(0, roads.Length, i => roads[i] = LevelScenery.Build(LookSet.Passenger, i + 1));
        return roads;
    });

    [Fact]
    public void Every_bird_flight_path_stays_above_the_ground_it_crosses()
    {
        foreach (var level in Roads.Value)
        {
            var holder = level.Root.FindDescendant("Bird flight paths")!;
            Assert.True(holder.ChildCount > 0, level.Root.Name);
            foreach (var flight in holder.Children)
            {
                // The order of the children is the order of flight. Their local positions are used
                // directly as road coordinates below, so this relies on the holder and the flight
                // adding no offset or turn.
                var path = new Rickshaw.Platform.Paths.SmoothPath([.. flight.Children.Select(c => new Rickshaw.Platform.Paths.PathPoint(c.LocalPosition))], step: 1f);
                for (var d = 0f; d <= path.Length; d += 2f)
                {
                    var p = path.FrameAt(d).Position;
                    var above = p.Y - level.Road.GroundHeight(p.X, p.Z);
                    Assert.True(above > 1f, $"{level.Root.Name}, {flight.Name}: {above:0.0} m above the ground at {d:0} m");
                }
            }
        }
    }

    [Fact]
    public void Every_passenger_road_passes_its_data_checks_with_its_stops_on_the_road_and_its_riders_by_the_mission()
    {
        foreach (var level in Roads.Value)
        {
            var name = level.Root.Name;
            var data = level.Root.FindAllInChildren<PassengerLevelData>(includeInactive: true).Single();
            var problems = new List<string>();
            data.CheckSceneData(problems);
            Assert.True(problems.Count == 0, $"{name}: {string.Join("; ", problems)}");

            var road = CollisionMesh.Combine("road", level.Road.SurfacePieces.Select(p => p.Collision!));
            // The ray starts 1 m above the object and runs 3 m down, so the road may lie anywhere
            // from 1 m above to 2 m below the object's local position.
            bool OnRoad(SceneObject o) => road.Raycast(o.LocalPosition + Vector3.UnitY, -Vector3.UnitY, 3f, out _);
            var stops = level.Root.FindChild(PassengerCourse.StopsHolder)!;
            foreach (var marker in new[] { "pickUpApproach1", "dropOffApproach", "trafficStopTest" })
            {
                Assert.True(OnRoad(stops.FindChild(marker)!), $"{name}: {marker} is on the road");
            }

            foreach (var zone in new[] { data.pickUpZone!, data.dropOffZone!, data.wavingZone! })
            {
                Assert.True(OnRoad(zone), $"{name}: {zone.Name} is on the road");
                Assert.True(zone.Get<BoxCollider>()!.IsTrigger);
            }

            // The approach markers lie 20 m before their stops, facing along the road.
            var approach = stops.FindChild("pickUpApproach1")!;
            var toStop = data.pickUpZone!.LocalPosition - approach.LocalPosition;
            // This is the straight line between marker and stop, which is shorter than the road
            // distance on a bend, hence the room below 20 m.
            Assert.InRange(toStop.Length(), 15f, 21f);
            // A dot product above 0.8 allows the marker to point up to about 37 degrees away from
            // the stop.
            Assert.True(Vector3.Dot(Vector3.Normalize(toStop), Vector3.Transform(Vector3.UnitZ, approach.LocalRotation)) > 0.8f, $"{name}: the marker faces the stop");

            // The mission line and the riders agree; people are tagged for the ring round the vehicle.
            var mission = Rickshaw.Content.Audio.VoiceLines.Mission(int.Parse(name["Level ".Length..]))!;
            var animals = data.riders.Count(r => r.isAnimal);
            // A mission that names one of these four animals needs exactly one animal rider, and
            // any other mission needs none. The match is case-sensitive.
            Assert.Equal(mission.Contains("cow") || mission.Contains("sheep") || mission.Contains("goat") || mission.Contains("dog") ? 1 : 0, animals);
            Assert.All(data.riders.Where(r => !r.isAnimal), r => Assert.Equal(GameTags.HumanPassengers, r.rider!.Tag));

            Assert.All(data.checkpoints, c => Assert.Equal(GameLayers.Respawn, c!.Layer));
            // The cast drops the fraction: a 950 m drive gives 4.75 and so needs at least 4
            // checkpoints.
            Assert.True(data.checkpoints.Length >= (int)(data.dropOffDistance / 200f), $"{name}: {data.checkpoints.Length} checkpoints over {data.dropOffDistance:F0} m");
            Assert.NotNull(level.Root.FindDescendant("End wall"));
            Assert.True(level.Root.FindDescendant("Traffic spawn points")!.ChildCount >= 2, $"{name}: traffic spawn points");
            Assert.Equal(3, level.Root.FindChild("Bird flight paths")!.ChildCount);
        }
    }

    [Fact]
    public void A_level_data_check_names_a_rider_count_that_would_hold_the_controls_for_ever_and_cans_that_cannot_fit()
    {
        // Level 3: the farmer and his cow.
        var data = LevelScenery.Build(LookSet.Passenger, 3).Root.FindAllInChildren<PassengerLevelData>(includeInactive: true).Single();
        data.totalEnteringPassangers = 3;
        // Asking for as many cans as there are spawn points is already one of the settings the
        // data check must report.
        data.gasCanSpawnDenisty = data.gasCanSpawnPoints!.ChildCount;
        var problems = new List<string>();
        data.CheckSceneData(problems);
        Assert.Contains(problems, p => p.Contains("totalEnteringPassangers is 3 but 2 riders"));
        Assert.Contains(problems, p => p.Contains("fuel cans do not fit"));
    }
}
