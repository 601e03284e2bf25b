/*
 * Builds whole levels and checks their geometry for what play depends on: a road under the start,
 * scenery clear of the carriageway, stunt courses that can be finished, and ground that is solid
 * only near the road. Most checks work on collision meshes combined from the level's pieces,
 * probed with downward rays or by walking the triangles. Others look up scene objects by name or
 * path, so those names are part of what the tests hold fixed.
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
        Assert.Contains(level.Minimap.Pixels, p => p == cream || p == teal);
        if (set == LookSet.StuntTrack)
        {
            Assert.Equal(2, level.Root.FindByPath("Scenery")!.Children.Count(c => c.Name == "Checkpoint arch"));
            Assert.NotNull(level.Root.FindDescendant("Kicker"));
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
            Assert.True(level.Road.DistanceFromRoad(p.X, p.Z) > 1f, $"{item.Name} at {p} stands on the road");
        }
    }

    [Fact]
    public void Every_stunt_track_can_be_finished_a_gap_with_a_speed_window_a_wide_beam_and_a_walled_platform_under_the_finish()
    {
        var tracks = new LevelSceneryResult[15];
        // Level numbers start at 1 and array slots at 0. Each iteration writes only its own slot,
        // so the array needs no lock, but LevelScenery.Build has to stand being run on several
        // threads at once.
        Parallel.For(0, tracks.Length, i => tracks[i] = LevelScenery.Build(LookSet.StuntTrack, i + 1));
        foreach (var level in tracks)
        {
            var name = level.Root.Name;
            var course = level.Root.FindDescendant("Stunt course")!;
            var data = course.Get<StuntCourseData>()!;
            Assert.True(data.beamWidth >= 2.2f, name);
            Assert.True(data.platformLength >= 40f, name);
            Assert.InRange(data.kickerDegrees, 8f, 12f);
            // A speed window a player can hit, inside the stunt top speed of 120 km/h.
            Assert.True(data.minimumTakeOffSpeed + 3f < data.maximumTakeOffSpeed, $"{name}: {data.minimumTakeOffSpeed:F1}..{data.maximumTakeOffSpeed:F1} m/s");
            // Dividing by 3.6 turns km/h into m/s: 120 km/h is about 33.3 m/s.
            Assert.True(data.maximumTakeOffSpeed < 120f / 3.6f, name);

            // The finish arch stands on the platform, which ends in a wall.
            var solid = level.Root.FindAllInChildren<Runtime.Physics.BoxCollider>().Where(b => !b.IsTrigger).ToList();
            // Probes 0.3 m below the object's origin: an arch standing on the platform has that
            // point inside one of the solid boxes.
            bool Over(Runtime.Core.SceneObject o) => solid.Any(b => Within(b, o.WorldPosition - new Vector3(0, 0.3f, 0)));
            Assert.True(Over(course.FindChild("Finish arch")!), $"{name}: the finish arch stands over the platform");
            Assert.NotNull(course.FindChild("End wall"));
            Assert.True(data.fallLine < data.platformTop - 7f);

            foreach (var checkpoint in new[] { "Start checkpoint", "Ramp checkpoint", "Beam checkpoint" })
            {
                var trigger = level.Root.FindDescendant(checkpoint)!.FindChild("Checkpoint trigger")!;
                Assert.Equal(Game.Core.GameLayers.Respawn, trigger.Layer);
            }

            var intro = level.Root.FindChild("storyCamera")!.Get<IntroCameraPath>()!;
            Assert.InRange(intro.duration, 8f, 12f);
            Assert.True(intro.points.Length >= 4);
            Assert.NotNull(level.Root.FindChild("levelCompleteStoryCamera")!.Get<Game.Modes.FinishOrbitCamera>());
            Assert.NotNull(level.Root.FindDescendant("Turbo zone"));

            // The course stands in the open: the hill that closes a road's end stays out of the ramp, the
            // gap and the platform, far below everything a wheel touches.
            var ground = CollisionMesh.Combine("terrain", level.Road.Pieces.Where(p => p.Name.StartsWith("Terrain", StringComparison.Ordinal) && p.Collision != null).Select(p => p.Collision!));
            var end = level.Road.Path.Frames[^1];
            // The road may end on a slope, so its heading is flattened and normalised; z below
            // then counts level metres past the road's end.
            var forward = Vector3.Normalize(new Vector3(end.Forward.X, 0, end.Forward.Z));
            var right = new Vector3(forward.Z, 0, -forward.X);
            // The level number is read from the last word of the root's name, so that name has to
            // end in a number.
            var number = int.Parse(name.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
            for (var z = -2f; z < StuntCourse.Length(number); z += 1f)
            {
                foreach (var side in (ReadOnlySpan<float>)[-0.5f, 0f, 0.5f])
                {
                    // Starts 2 m before the road's end and steps through the course metre by
                    // metre, along the middle and both edges of the platform's width. Because the
                    // sides are symmetric, the sign of right does not matter.
                    var over = end.Position + (forward * z) + (right * side * StuntCourse.PlatformWidth) + new Vector3(0, 20f, 0);
                    // No hit within 200 m is fine: there is no ground at all under that spot.
                    if (ground.Raycast(over, -Vector3.UnitY, 200f, out var down))
                    {
                        // The ray starts 20 m above the height of the road's end, so a hit at
                        // distance d lies d - 20 m below it. That depth has to exceed FallDepth.
                        Assert.True(down > 20f + StuntCourse.FallDepth, $"{name}: the ground lies {20f - down:F1} m above the deck's end height {z:F0} m past it");
                    }
                }
            }
        }
    }

    [Fact]
    public void The_ground_collides_beside_the_road_but_not_far_out_where_nothing_drives()
    {
        var level = LevelScenery.Build(LookSet.Passenger, 2);
        var terrain = level.Road.Pieces.Where(p => p.Name.StartsWith("Terrain", StringComparison.Ordinal) && p.Collision != null).ToList();
        var ground = CollisionMesh.Combine("terrain", terrain.Select(p => p.Collision!));
        var drawn = terrain.Sum(p => p.Mesh.TriangleCount);
        // At least a quarter of the triangles drawn by these pieces must be missing from the
        // collider. Pieces without any collision are already left out of both counts.
        Assert.InRange(ground.TriangleCount, 1, drawn * 3 / 4);

        // Beside the road on the open hillside the ground is solid; well beyond the reach it is only drawn.
        var f = level.Road.Path.FrameAt(level.Road.Path.Length * 0.5f);
        var side = level.Road.PointAt(f.Distance).Drop == DropSide.Right ? 1f : -1f;
        // Half the road's width reaches its edge, and 12 m more reaches the hillside, on the right
        // if the road drops to the right and otherwise on the left.
        var near = f.Position + (f.Right * side * ((f.Width * 0.5f) + 12f));
        Assert.True(ground.Raycast(new Vector3(near.X, near.Y + 200f, near.Z), -Vector3.UnitY, 600f, out _), "the ground 12 m beyond the road collides");
        for (var t = 0; t < ground.TriangleCount; t++)
        {
            // Each triangle is judged by its centroid, which may lie up to 15 m beyond the
            // collision reach, since a triangle can straddle that limit.
            var c = (ground.Vertices[ground.Indices[3 * t]] + ground.Vertices[ground.Indices[(3 * t) + 1]] + ground.Vertices[ground.Indices[(3 * t) + 2]]) / 3f;
            Assert.True(level.Road.DistanceFromRoad(c.X, c.Z) < RoadField.CollisionReach + 15f, $"a collider triangle at {c} lies far from the road");
        }
    }

    /// <summary>
    /// Tells whether a world point is inside a turned box, faces included. The offset from the
    /// owner is rotated back into the owner's frame first, because box.Center is given in that
    /// frame. The owner's scale is not taken into account.
    /// </summary>
    private static bool Within(Runtime.Physics.BoxCollider box, Vector3 world)
    {
        var local = Vector3.Transform(world - box.Owner.WorldPosition, Quaternion.Inverse(box.Owner.WorldRotation)) - box.Center;
        var half = box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
