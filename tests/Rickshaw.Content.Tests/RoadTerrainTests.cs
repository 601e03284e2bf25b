using System.Numerics;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Content.Toolkit;

namespace Rickshaw.Content.Tests;

/// <summary>
/// The ground round every level's road as a player sees it from the follow camera and from above: no
/// holes to the valley below, no single spikes or pits, tunnels under a hill and bridge ends without a
/// lip of ground hanging over the deck.
/// </summary>
public class RoadTerrainTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, LevelLooks.LevelsPerSet)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Near_the_road_the_ground_has_no_holes_spikes_or_pits(int level)
    {
        var road = Road(level);
        var drawn = Drawn(road);
        const float spacing = 1.5f;
        var problems = new List<string>();
        // Heights seen from above on a lattice over everything within 25 m of the road's edge, off the
        // terrain's own lattice so that no ray runs down a shared edge.
        var (lo, hi) = PlanBounds(road, 30f);
        lo += new Vector2(0.37f, 0.61f);
        var nx = (int)((hi.X - lo.X) / spacing);
        var nz = (int)((hi.Y - lo.Y) / spacing);
        var height = new float[nx, nz];
        var near = new bool[nx, nz];
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < nz; j++)
            {
                var x = lo.X + (i * spacing);
                var z = lo.Y + (j * spacing);
                near[i, j] = road.DistanceFromRoad(x, z) < 25f;
                if (!near[i, j])
                {
                    continue;
                }

                height[i, j] = drawn.Raycast(new Vector3(x, 1000f, z), -Vector3.UnitY, 2000f, out var d) ? 1000f - d : float.NaN;
                if (float.IsNaN(height[i, j]))
                {
                    problems.Add($"a hole at ({x:F1}, {z:F1}), {road.DistanceFromRoad(x, z):F1} m from the road");
                }
            }
        }

        // A spike or a pit stands above (or below) all four of its neighbours by more than a wall is high.
        for (var i = 1; i < nx - 1; i++)
        {
            for (var j = 1; j < nz - 1; j++)
            {
                if (!near[i, j] || !near[i - 1, j] || !near[i + 1, j] || !near[i, j - 1] || !near[i, j + 1])
                {
                    continue;
                }

                var h = height[i, j];
                ReadOnlySpan<float> around = [height[i - 1, j], height[i + 1, j], height[i, j - 1], height[i, j + 1]];
                var (min, max) = (float.MaxValue, float.MinValue);
                foreach (var a in around)
                {
                    (min, max) = (MathF.Min(min, a), MathF.Max(max, a));
                }

                if (h - max > 2.5f || min - h > 2.5f)
                {
                    problems.Add($"a {(h > max ? "spike" : "pit")} of {MathF.Max(h - max, min - h):F1} m at ({lo.X + (i * spacing):F1}, {lo.Y + (j * spacing):F1})");
                }
            }
        }

        Assert.True(problems.Count == 0, $"level {level}: {problems.Count} problems\n" + string.Join("\n", problems.Take(15)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Beyond_the_cut_rock_the_ground_has_no_step_where_two_stretches_of_road_meet(int level)
    {
        // Inside a hairpin one leg's drop side meets the other's hill side, and past a road's end or
        // where the drop side changes the two sides of one stretch meet: the ground between must slope,
        // not stand as a step. Close to the road the cut rock is meant to be steep; that is left out.
        var road = Road(level);
        var terrain = Terrain(road);
        var drawn = Drawn(road);
        const float spacing = 1.5f;
        var (lo, hi) = PlanBounds(road, 30f);
        lo += new Vector2(0.37f, 0.61f);
        var nx = (int)((hi.X - lo.X) / spacing);
        var nz = (int)((hi.Y - lo.Y) / spacing);
        var height = new float[nx, nz];
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < nz; j++)
            {
                var (x, z) = (lo.X + (i * spacing), lo.Y + (j * spacing));
                height[i, j] = float.NaN;
                var from = road.DistanceFromRoad(x, z);
                var p = new Vector3(x, 1000f, z);
                // Only bare ground counts: where a rock face or a wall is drawn over it, that is what is seen.
                if (from is > 10f and < 25f && terrain.Raycast(p, -Vector3.UnitY, 2000f, out var t) && drawn.Raycast(p, -Vector3.UnitY, 2000f, out var d) && MathF.Abs(t - d) < 0.05f)
                {
                    height[i, j] = 1000f - t;
                }
            }
        }

        var steps = new List<string>();
        for (var i = 0; i < nx - 1; i++)
        {
            for (var j = 0; j < nz - 1; j++)
            {
                foreach (var (a, b) in (ReadOnlySpan<(int, int)>)[(i + 1, j), (i, j + 1)])
                {
                    var step = MathF.Abs(height[i, j] - height[a, b]);
                    if (step > 5f)
                    {
                        steps.Add($"a step of {step:F1} m at ({lo.X + (i * spacing):F1}, {lo.Y + (j * spacing):F1})");
                    }
                }
            }
        }

        Assert.True(steps.Count == 0, $"level {level}: {steps.Count} steps\n" + string.Join("\n", steps.Take(10)));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(15)]
    public void A_tunnel_runs_under_a_hill_that_stands_over_its_whole_length_and_beside_it(int level)
    {
        var road = Road(level);
        var drawn = Drawn(road);
        var h = road.Settings.TunnelHeight;
        var (from, to) = Stretch(road, RoadFeature.Tunnel);
        Assert.True(to - from > 10f, $"level {level} has a tunnel");
        var low = new List<string>();
        for (var d = from; d <= to; d += 3f)
        {
            var f = road.Path.FrameAt(d);
            foreach (var across in (ReadOnlySpan<float>)[0f, -0.5f, 0.5f, -1.2f, 1.2f])
            {
                var p = f.At(across * f.Width, 0f);
                var top = drawn.Raycast(p + new Vector3(0, 200f, 0), -Vector3.UnitY, 400f, out var dist) ? p.Y + 200f - dist : float.NegativeInfinity;
                if (top < f.Position.Y + h + 1.5f)
                {
                    low.Add($"{d - from:F0} m in, {across:F1} widths across: {top - f.Position.Y:F1} m over the road");
                }
            }
        }

        Assert.True(low.Count == 0, string.Join("\n", low.Take(10)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(9)]
    public void Beside_a_bridge_the_ground_stays_below_its_deck_from_end_to_end(int level)
    {
        var road = Road(level);
        var terrain = Terrain(road);
        var (from, to) = Stretch(road, RoadFeature.Bridge);
        Assert.True(to - from > 10f, $"level {level} has a bridge");
        var lips = new List<string>();
        var sw = road.Settings.ShoulderWidth;
        for (var d = from; d <= to; d += 1.5f)
        {
            var f = road.Path.FrameAt(d);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                foreach (var beyond in (ReadOnlySpan<float>)[sw + 0.6f, sw + 1.5f])
                {
                    var p = f.At(side * ((f.Width * 0.5f) + beyond), 0f);
                    // At its ends the bank comes up to the abutments, never over the parapet; between them
                    // it stays under the deck's underside.
                    var atEnd = d - from < 3f || to - d < 3f;
                    var limit = f.Position.Y + (atEnd ? 1.1f : -1.4f);
                    if (terrain.Raycast(p + new Vector3(0, 200f, 0), -Vector3.UnitY, 400f, out var dist) && p.Y + 200f - dist > limit)
                    {
                        lips.Add($"{d - from:F1} m along, {side * beyond:F1} m out: ground {p.Y + 200f - dist - f.Position.Y:F1} m from the deck");
                    }
                }
            }
        }

        Assert.True(lips.Count == 0, string.Join("\n", lips.Take(10)));
    }

    /// <summary>The first stretch of a feature, from its first to its last metre.</summary>
    private static (float From, float To) Stretch(HillRoad road, RoadFeature feature)
    {
        var from = float.NaN;
        for (var d = 0f; d < road.Path.Length; d += 0.5f)
        {
            if (road.FeatureAt(d) == feature)
            {
                from = float.IsNaN(from) ? d : from;
            }
            else if (!float.IsNaN(from))
            {
                return (from, d - 0.5f);
            }
        }

        return float.IsNaN(from) ? (0f, 0f) : (from, road.Path.Length);
    }

    private static HillRoad Road(int level) =>
        new(RoadLayouts.ForLevel(level), RoadMaterials.For(LevelLooks.For(LookSet.Passenger, level)), new HillRoadSettings { Seed = level });

    /// <summary>Every drawn triangle of the road and its ground, as one mesh to cast rays at.</summary>
    private static CollisionMesh Drawn(HillRoad road) =>
        CollisionMesh.Combine("drawn", road.Pieces.Select(p => CollisionMesh.FromMesh(p.Mesh)));

    /// <summary>The ground alone, without the road's pieces over it.</summary>
    private static CollisionMesh Terrain(HillRoad road) =>
        CollisionMesh.Combine("terrain", road.Pieces.Where(p => p.Name.StartsWith("Terrain", StringComparison.Ordinal)).Select(p => CollisionMesh.FromMesh(p.Mesh)));

    private static (Vector2 Lo, Vector2 Hi) PlanBounds(HillRoad road, float margin)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var f in road.Path.Frames)
        {
            lo = Vector2.Min(lo, new Vector2(f.Position.X, f.Position.Z));
            hi = Vector2.Max(hi, new Vector2(f.Position.X, f.Position.Z));
        }

        return (lo - new Vector2(margin), hi + new Vector2(margin));
    }
}
