using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Roads;

/// <summary>
/// The terrain's shape around a hill road: every terrain point is described relative to the nearest
/// piece of road (how far to the side, on the hill or the drop side), so that the ground meets the
/// road's cut rock, embankments, bridges and tunnels wherever it goes.
/// </summary>
internal sealed class RoadField
{
    private readonly HillRoad road;
    private readonly Vector2 min;
    private readonly Vector2 size;
    private readonly float cell;
    private readonly int nx;
    private readonly int nz;
    private readonly float[] nearestDistance;
    private readonly int[] nearestFrame;
    private readonly float averageHeight;

    public RoadField(HillRoad road)
    {
        this.road = road;
        var s = road.Settings;
        cell = s.TerrainCell;
        var frames = road.Path.Frames;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var f in frames)
        {
            lo = Vector2.Min(lo, new Vector2(f.Position.X, f.Position.Z));
            hi = Vector2.Max(hi, new Vector2(f.Position.X, f.Position.Z));
        }

        min = lo - new Vector2(s.TerrainMargin);
        size = hi - lo + new Vector2(2f * s.TerrainMargin);
        nx = (int)MathF.Ceiling(size.X / cell);
        nz = (int)MathF.Ceiling(size.Y / cell);
        averageHeight = frames.Average(f => f.Position.Y);
        nearestDistance = new float[(nx + 1) * (nz + 1)];
        nearestFrame = new int[(nx + 1) * (nz + 1)];
        Array.Fill(nearestDistance, float.MaxValue);
        Array.Fill(nearestFrame, -1);

        // Stamp each sample of the road onto the lattice points around it, keeping the nearest.
        var radius = s.TerrainMargin * 1.2f;
        var r = (int)MathF.Ceiling(radius / cell);
        for (var fi = 0; fi < frames.Count; fi++)
        {
            var p = frames[fi].Position;
            var ci = (int)MathF.Round((p.X - min.X) / cell);
            var cj = (int)MathF.Round((p.Z - min.Y) / cell);
            for (var j = Math.Max(0, cj - r); j <= Math.Min(nz, cj + r); j++)
            {
                for (var i = Math.Max(0, ci - r); i <= Math.Min(nx, ci + r); i++)
                {
                    var dx = min.X + (i * cell) - p.X;
                    var dz = min.Y + (j * cell) - p.Z;
                    var d2 = (dx * dx) + (dz * dz);
                    var k = (j * (nx + 1)) + i;
                    if (d2 < nearestDistance[k])
                    {
                        nearestDistance[k] = d2;
                        nearestFrame[k] = fi;
                    }
                }
            }
        }
    }

    /// <summary>The terrain height at a lattice point, with whether it lies in the road's corridor where the road's own pieces stand.</summary>
    private (float Height, bool InCorridor, float RoadY, float Q) Sample(int i, int j)
    {
        var x = min.X + (i * cell);
        var z = min.Y + (j * cell);
        var fi = nearestFrame[(j * (nx + 1)) + i];
        if (fi < 0)
        {
            return (Far(x, z), false, float.NaN, float.MaxValue);
        }

        return Shape(x, z, road.Path.Frames[fi]);
    }

    /// <summary>The terrain height anywhere (used to stand pillars and scenery on the ground).</summary>
    public float NaturalHeight(float x, float z)
    {
        var best = float.MaxValue;
        PathFrame? nearest = null;
        foreach (var f in road.Path.Frames)
        {
            var d = ((f.Position.X - x) * (f.Position.X - x)) + ((f.Position.Z - z) * (f.Position.Z - z));
            if (d < best)
            {
                best = d;
                nearest = f;
            }
        }

        return nearest is { } n ? Shape(x, z, n).Height : Far(x, z);
    }

    private (float Height, bool InCorridor, float RoadY, float Q) Shape(float x, float z, PathFrame near)
    {
        var s = road.Settings;
        var flatForward = MathX.SafeNormalize(new Vector3(near.Forward.X, 0, near.Forward.Z));
        var offset = new Vector3(x, 0, z) - new Vector3(near.Position.X, 0, near.Position.Z);
        // Refine to the exact frame level with the point, then measure across the road.
        var wanted = near.Distance + Vector3.Dot(offset, flatForward);
        var f = road.Path.FrameAt(wanted);
        var length = road.Path.Length;
        var runOn = wanted > length && s.RunOnBeyondEnd > 0f;
        if (runOn)
        {
            // What runs on beyond the end follows the end's heading, level, as the course is built.
            var endForward = MathX.SafeNormalize(new Vector3(f.Forward.X, 0, f.Forward.Z));
            var ahead = MathF.Min(wanted, length + s.RunOnBeyondEnd) - length;
            f = new PathFrame(f.Position + (endForward * ahead), endForward, new Vector3(endForward.Z, 0, -endForward.X), Vector3.UnitY, f.Width, 0f, length);
        }

        // Past either end of the road (and of what runs on) the ground is measured from the end, not from its line.
        var beyond = MathF.Max(0f, MathF.Max(-wanted, wanted - length - s.RunOnBeyondEnd));
        var flatRight = MathX.SafeNormalize(new Vector3(f.Forward.Z, 0, -f.Forward.X));
        var lateral = Vector3.Dot(new Vector3(x - f.Position.X, 0, z - f.Position.Z), flatRight);
        var point = road.PointAt(f.Distance);
        var feature = road.FeatureAt(f.Distance);
        var halfWidth = f.Width * 0.5f;
        var sw = s.ShoulderWidth;
        var q = MathF.Max(MathF.Abs(lateral) - halfWidth, beyond > 0f ? beyond + road.Settings.ShoulderWidth + 1.5f : float.MinValue);
        var rightSlope = f.Right.Y / MathF.Max(1e-4f, new Vector2(f.Right.X, f.Right.Z).Length());
        var roadY = f.Position.Y + (Math.Clamp(lateral, -halfWidth, halfWidth) * rightSlope);
        var onDropSide = (lateral >= 0f) == (point.Drop == DropSide.Right);
        var noise = (TerrainBuilder.Fractal(x * 0.02f, z * 0.02f, s.Seed, 4) - 0.5f) * MathF.Min(1f, MathF.Max(0f, q - 8f) / 30f) * 14f;

        float h;
        if (onDropSide)
        {
            h = q < sw ? -0.8f
                : q < sw + 3f ? -0.8f - (0.9f * (q - sw))
                : -3.5f - (26f * (1f - MathF.Exp(-(q - sw - 3f) / 40f)));
        }
        else
        {
            var rockTop = sw + 3.2f;
            var cliffTop = sw + 5.8f;
            h = q < sw * 0.6f ? -0.8f
                : q < rockTop ? MathX.LerpUnclamped(-0.8f, 4.3f, (q - (sw * 0.6f)) / (rockTop - (sw * 0.6f)))
                : q < cliffTop ? MathX.LerpUnclamped(4.3f, 8.6f, (q - rockTop) / (cliffTop - rockTop))
                : 8.6f + (30f * (1f - MathF.Exp(-(q - cliffTop) / 45f)));
        }

        var along = DistanceIntoStretch(f.Distance, out var stretchLength);
        if (runOn)
        {
            // Over open ground: down as under a bridge, whatever the road's last stretch is.
            h = -0.8f - s.BridgeDepth + (MathF.Max(0f, q) * 0.15f);
        }
        else if (feature == RoadFeature.Bridge)
        {
            // A bridge meets the ground at its ends, except where the road runs on beyond its end.
            var openEnd = s.RunOnBeyondEnd > 0f && f.Distance + stretchLength - along >= length - 1e-3f;
            var ramp = openEnd ? Ramp(along, 2f * stretchLength, 14f) : Ramp(along, stretchLength, 14f);
            h = MathX.LerpUnclamped(h, -0.8f - s.BridgeDepth + (MathF.Max(0f, q) * 0.15f), ramp);
        }

        var inCorridor = q < sw + 1f;
        var height = roadY + h + noise;
        // Far from the road the ground settles into the valley's general lie.
        var far = s.TerrainMargin * 0.8f;
        if (q > far)
        {
            height = MathX.Lerp(height, Far(x, z), (q - far) / (s.TerrainMargin * 0.4f));
        }

        return (height, inCorridor, roadY, q);
    }

    private float Far(float x, float z) => averageHeight - 12f + (TerrainBuilder.Fractal(x * 0.01f, z * 0.01f, road.Settings.Seed + 7, 4) * 40f);

    private float DistanceIntoStretch(float distance, out float length)
    {
        var path = road.Path;
        var sIndex = path.SegmentAt(distance);
        var feature = road.Points[sIndex].Feature;
        var start = sIndex;
        while (start > 0 && road.Points[start - 1].Feature == feature)
        {
            start--;
        }

        var end = sIndex + 1;
        while (end < road.Points.Count - 1 && road.Points[end].Feature == feature)
        {
            end++;
        }

        var a = path.ControlDistances[start];
        var b = path.ControlDistances[Math.Min(end, path.ControlDistances.Count - 1)];
        length = b - a;
        return distance - a;
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Ramp(float along, float length, float over)
    {
        var k = MathF.Min(along, length - along) / over;
        k = Math.Clamp(k, 0f, 1f);
        return k * k * (3f - (2f * k));
    }

    /// <summary>The terrain mesh in chunks, leaving out the cells where the road's own pieces stand.</summary>
    /// <summary>
    /// How far beyond the road's edge the ground collides. Farther out nothing drives; leaving it out spares
    /// the physics world most of the terrain's triangles, which it registers one by one when a level starts.
    /// </summary>
    public const float CollisionReach = 45f;

    public List<TerrainChunk> BuildTerrain()
    {
        var heights = new float[(nx + 1) * (nz + 1)];
        var corridor = new bool[heights.Length];
        var roadY = new float[heights.Length];
        var blend = new float[heights.Length];
        var beyond = new float[heights.Length];
        Parallel.For(0, nz + 1, j =>
        {
            for (var i = 0; i <= nx; i++)
            {
                var (h, c, y, q) = Sample(i, j);
                var k = (j * (nx + 1)) + i;
                heights[k] = h;
                corridor[k] = c;
                roadY[k] = y;
                blend[k] = Smooth(10f, 35f, q);
                // How far past the nearest stretch's edge the point lies.
                var fi = nearestFrame[k];
                beyond[k] = fi < 0 ? float.MaxValue : MathF.Sqrt(nearestDistance[k]) - (road.Path.Frames[fi].Width * 0.5f);
            }
        });

        // Where two stretches of road are both near, the nearest one changes abruptly; smoothing the
        // ground away from the road turns those steps into slopes, and leaves the road's edges alone.
        var next = new float[heights.Length];
        for (var pass = 0; pass < 10; pass++)
        {
            Parallel.For(0, nz + 1, j =>
            {
                for (var i = 0; i <= nx; i++)
                {
                    var k = (j * (nx + 1)) + i;
                    if (blend[k] <= 0f)
                    {
                        next[k] = heights[k];
                        continue;
                    }

                    var sum = 0f;
                    var count = 0;
                    for (var dj = -1; dj <= 1; dj++)
                    {
                        for (var di = -1; di <= 1; di++)
                        {
                            var ii = i + di;
                            var jj = j + dj;
                            if (ii >= 0 && jj >= 0 && ii <= nx && jj <= nz)
                            {
                                sum += heights[(jj * (nx + 1)) + ii];
                                count++;
                            }
                        }
                    }

                    next[k] = MathX.LerpUnclamped(heights[k], sum / count, blend[k]);
                }
            });
            (heights, next) = (next, heights);
        }

        var top = road.Settings.TunnelHeight + 0.5f;
        bool Clashes(int k) => corridor[k] && heights[k] > roadY[k] - 1.5f && heights[k] < roadY[k] + top;

        var chunks = new List<TerrainChunk>();
        const int chunkCells = 100;
        for (var cz = 0; cz < nz; cz += chunkCells)
        {
            for (var cx = 0; cx < nx; cx += chunkCells)
            {
                var b = new MeshBuilder();
                var solid = new List<bool>();
                var w = Math.Min(chunkCells, nx - cx);
                var d = Math.Min(chunkCells, nz - cz);
                for (var j = 0; j <= d; j++)
                {
                    for (var i = 0; i <= w; i++)
                    {
                        var gi = cx + i;
                        var gj = cz + j;
                        var k = (gj * (nx + 1)) + gi;
                        var h = heights[k];
                        var hx0 = heights[(gj * (nx + 1)) + Math.Max(0, gi - 1)];
                        var hx1 = heights[(gj * (nx + 1)) + Math.Min(nx, gi + 1)];
                        var hz0 = heights[(Math.Max(0, gj - 1) * (nx + 1)) + gi];
                        var hz1 = heights[(Math.Min(nz, gj + 1) * (nx + 1)) + gi];
                        var n = Vector3.Normalize(new Vector3(hx0 - hx1, 2f * cell, hz0 - hz1));
                        var x = min.X + (gi * cell);
                        var z = min.Y + (gj * cell);
                        // Darker, browner ground where it is steep; lighter where it lies flat.
                        var flat = Math.Clamp((n.Y - 0.6f) / 0.4f, 0f, 1f);
                        var tone = (byte)(170 + (85 * flat));
                        b.Color = new Rgba32(tone, (byte)(150 + (105 * flat)), (byte)(140 + (80 * flat)));
                        b.Vertex(new Vector3(x, h, z), n, new Vector2(x / 8f, z / 8f));
                    }
                }

                for (var j = 0; j < d; j++)
                {
                    for (var i = 0; i < w; i++)
                    {
                        int Global(int ii, int jj) => ((cz + jj) * (nx + 1)) + cx + ii;
                        if (Clashes(Global(i, j)) || Clashes(Global(i + 1, j)) || Clashes(Global(i, j + 1)) || Clashes(Global(i + 1, j + 1)))
                        {
                            continue;
                        }

                        var a = (j * (w + 1)) + i;
                        b.Quad(a, a + 1, a + 1 + (w + 1), a + (w + 1));
                        solid.Add(Math.Min(Math.Min(beyond[Global(i, j)], beyond[Global(i + 1, j)]), Math.Min(beyond[Global(i, j + 1)], beyond[Global(i + 1, j + 1)])) < CollisionReach);
                    }
                }

                var mesh = b.ToMesh($"Terrain {cx / chunkCells},{cz / chunkCells}");
                // The collider keeps the quads near the road (each quad drew six indices, in order).
                var kept = new List<int>();
                for (var q = 0; q < solid.Count; q++)
                {
                    if (solid[q])
                    {
                        kept.AddRange(mesh.Indices.AsSpan(q * 6, 6));
                    }
                }

                var collision = kept.Count == 0 ? null : new CollisionMesh(mesh.Name + " collision", [.. mesh.Vertices], [.. kept]);
                chunks.Add(new TerrainChunk(mesh, collision, mesh.Bounds));
            }
        }

        return chunks;
    }
}
