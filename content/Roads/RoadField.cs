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
    private readonly List<(float From, float To)> tunnels = [];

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
        FindTunnels();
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

    /// <summary>The stretches of road inside tunnels, from mouth to mouth.</summary>
    private void FindTunnels()
    {
        var points = road.Points;
        var distances = road.Path.ControlDistances;
        for (var i = 0; i < points.Count - 1; i++)
        {
            if (points[i].Feature != RoadFeature.Tunnel || (i > 0 && points[i - 1].Feature == RoadFeature.Tunnel))
            {
                continue;
            }

            var end = i + 1;
            while (end < points.Count - 1 && points[end].Feature == RoadFeature.Tunnel)
            {
                end++;
            }

            tunnels.Add((distances[i], distances[Math.Min(end, distances.Count - 1)]));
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
            // The largest float as Q gives full smoothing later. The NaN road height is never
            // compared, because Clashes tests the corridor flag first.
            return (Far(x, z), false, float.NaN, float.MaxValue);
        }

        return Shape(x, z, road.Path.Frames[fi]);
    }

    /// <summary>The terrain height anywhere (used to stand pillars and scenery on the ground).</summary>
    public float NaturalHeight(float x, float z)
    {
        // Scans each frame, so the cost grows with the road's length. The result lacks the
        // smoothing done in BuildTerrain and can differ from the mesh away from the road.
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
        // Refine to the exact frame level with the point, then measure across the road. The nearest sample
        // is at most half a step off; a longer reach would, inside a hairpin, jump to another part of the
        // bend and measure the point from the wrong side. Past the road's ends the reach is free.
        var reach = Vector3.Dot(offset, flatForward);
        var atEnd = near.Distance <= 1e-3f || near.Distance >= road.Path.Length - 1e-3f;
        var wanted = near.Distance + (atEnd ? reach : Math.Clamp(reach, -s.Step, s.Step));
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

        if (beyond > 0f)
        {
            // Past an end the ground first lies a little under the road, then rises into the profile, so
            // that no slope stands up across the road's last metres.
            h = MathF.Min(h, -0.8f + (1.2f * MathF.Max(0f, beyond - 2f)));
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
            // Beside the deck the bank stays below the parapet's foot and rises only away from it, so it
            // never hangs over the deck's end as a lip.
            h = MathF.Min(h, -1.6f + (MathF.Max(0f, q - sw - 2f) * 0.9f));
        }
        else
        {
            h = MathF.Max(h, TunnelHill(f.Distance, feature, q));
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

    /// <summary>
    /// The hill a tunnel runs through, as height over the road: a crown well over the lining that falls
    /// away to either side, and beyond each mouth a face that drops away from the portal, cut open in
    /// front of the opening so that the road comes out of the hill in a cutting.
    /// </summary>
    private float TunnelHill(float distance, RoadFeature feature, float q)
    {
        var s = road.Settings;
        var across = TunnelCrown - (0.55f * MathF.Max(0f, q - 5f));
        if (feature == RoadFeature.Tunnel)
        {
            return across;
        }

        var outside = DistanceOutOfTunnel(distance);
        if (outside > TunnelHillReach)
        {
            return float.MinValue;
        }

        // The hill keeps its crown a metre out through the headwall, so that the step from the crown down
        // to the cutting in front (one cell of the lattice, left out) lies inside the wall, unseen.
        if (outside < 1f)
        {
            return across;
        }

        var face = across - (outside * 1.1f);
        var cutting = q > s.ShoulderWidth + 1.5f ? -0.8f + ((q - s.ShoulderWidth - 1.5f) * 1.2f) : float.MinValue;
        return MathF.Min(face, cutting);
    }

    /// <summary>How high the hill stands over the road above a tunnel (the portal's coping stands higher).</summary>
    private float TunnelCrown => road.Settings.TunnelHeight + 4.3f;

    private const float TunnelHillReach = 30f;

    /// <summary>How far a distance along the road lies outside the nearest tunnel (0 inside one; large with none near).</summary>
    private float DistanceOutOfTunnel(float distance)
    {
        var best = float.MaxValue;
        foreach (var (from, to) in tunnels)
        {
            best = MathF.Min(best, MathF.Max(0f, MathF.Max(from - distance, distance - to)));
        }

        return best;
    }

    /// <summary>
    /// The shifted seed and lower frequency give broad hills with a pattern separate from the noise
    /// in Shape.
    /// </summary>
    private float Far(float x, float z) => averageHeight - 12f + (TerrainBuilder.Fractal(x * 0.01f, z * 0.01f, road.Settings.Seed + 7, 4) * 40f);

    /// <summary>
    /// Joins neighbouring segments with the same feature and measures from where the run starts. A
    /// point's feature applies to the segment after it: with hillside, bridge, bridge, hillside at
    /// 0, 50, 90 and 140, distance 100 returns 50 and a length of 90.
    /// </summary>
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

    /// <summary>
    /// Eases from 0 at a to 1 at b with no kink at either end; midway it gives 0.5.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// Eases in from both ends of a stretch over the given distance. A stretch shorter than twice
    /// that never reaches 1: a bridge of 14 peaks at 0.5 and so gets half the depth.
    /// </summary>
    private static float Ramp(float along, float length, float over)
    {
        var k = MathF.Min(along, length - along) / over;
        k = Math.Clamp(k, 0f, 1f);
        return k * k * (3f - (2f * k));
    }

    /// <summary>
    /// How far beyond the road's edge the ground collides. Farther out nothing drives; leaving it out spares
    /// the physics world most of the terrain's triangles, which it registers one by one when a level starts.
    /// </summary>
    public const float CollisionReach = 45f;

    private const int ChunkCells = 100;

    /// <summary>The terrain mesh in chunks, sunk out of sight wherever the road's own pieces stand.</summary>
    public List<TerrainChunk> BuildTerrain()
    {
        var lattice = SampleLattice();
        SmoothAwayFromRoad(lattice);
        SinkUnderRoad(lattice);
        var chunks = new List<TerrainChunk>();
        for (var cz = 0; cz < nz; cz += ChunkCells)
        {
            for (var cx = 0; cx < nx; cx += ChunkCells)
            {
                chunks.Add(BuildChunk(lattice, cx, cz));
            }
        }

        return chunks;
    }

    /// <summary>What the terrain knows at each lattice point.</summary>
    private sealed class Lattice(int count)
    {
        public float[] Heights = new float[count];
        public readonly bool[] Corridor = new bool[count];
        public readonly float[] RoadY = new float[count];
        public readonly float[] Blend = new float[count];

        /// <summary>How far past the nearest stretch's edge the point lies.</summary>
        public readonly float[] Beyond = new float[count];
    }

    private Lattice SampleLattice()
    {
        var l = new Lattice((nx + 1) * (nz + 1));
        var q = new float[l.Heights.Length];
        Parallel.For(0, nz + 1, j =>
        {
            for (var i = 0; i <= nx; i++)
            {
                var (h, c, y, across) = Sample(i, j);
                var k = (j * (nx + 1)) + i;
                l.Heights[k] = h;
                l.Corridor[k] = c;
                l.RoadY[k] = y;
                l.Blend[k] = Smooth(10f, 35f, across);
                q[k] = across;
                var fi = nearestFrame[k];
                l.Beyond[k] = fi < 0 ? float.MaxValue : MathF.Sqrt(nearestDistance[k]) - (road.Path.Frames[fi].Width * 0.5f);
            }
        });
        SmoothWhereTwoStretchesMeet(l, q);
        return l;
    }

    /// <summary>How far apart along the road two neighbouring lattice points' nearest pieces must be to belong to different stretches.</summary>
    private const float OtherStretch = 30f;

    /// <summary>A step between two neighbouring lattice points beyond the cut rock that marks a seam, metres.</summary>
    private const float SeamStep = 4.5f;

    /// <summary>How many cells either side of such a seam the ground is smoothed.</summary>
    private const int SeamReach = 3;

    /// <summary>
    /// Inside a hairpin, or between two legs of road that pass close, the ground is the profile of one leg
    /// on one side of the line where the nearest leg changes and of the other beyond it: the drop side of
    /// one (falling away) meets the hill side of the other (rising), and left as it is that is a low flat
    /// shelf ending in a step of several metres. Near such seams the smoothing starts just past the cut
    /// rock instead of 10 m out, so the ground slopes from one leg's profile to the other's; the shoulders
    /// and the rock faces keep their own shape.
    /// </summary>
    private void SmoothWhereTwoStretchesMeet(Lattice l, float[] q)
    {
        var frames = road.Path.Frames;
        var sw = road.Settings.ShoulderWidth;
        var seam = new bool[l.Heights.Length];
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var k = (j * (nx + 1)) + i;
                var fi = nearestFrame[k];
                if (fi < 0)
                {
                    continue;
                }

                foreach (var (ii, jj) in (ReadOnlySpan<(int, int)>)[(i + 1, j), (i, j + 1)])
                {
                    if (ii > nx || jj > nz)
                    {
                        continue;
                    }

                    var n = (jj * (nx + 1)) + ii;
                    var fj = nearestFrame[n];
                    var otherStretch = fj >= 0 && MathF.Abs(frames[fi].Distance - frames[fj].Distance) > OtherStretch;
                    // The same seam shows where the side changes from drop to hill between two lattice
                    // points (past a road's end, or where the drop side changes from one point of the road
                    // to the next): a step no slope of the profile makes so far from the road.
                    var step = q[k] > sw + 6f && q[n] > sw + 6f && MathF.Abs(l.Heights[k] - l.Heights[n]) > SeamStep;
                    if (otherStretch || step)
                    {
                        seam[k] = true;
                        seam[(jj * (nx + 1)) + ii] = true;
                    }
                }
            }
        }

        Parallel.For(0, nz + 1, j =>
        {
            for (var i = 0; i <= nx; i++)
            {
                var k = (j * (nx + 1)) + i;
                var near = int.MaxValue;
                for (var jj = Math.Max(0, j - SeamReach); jj <= Math.Min(nz, j + SeamReach); jj++)
                {
                    for (var ii = Math.Max(0, i - SeamReach); ii <= Math.Min(nx, i + SeamReach); ii++)
                    {
                        if (seam[(jj * (nx + 1)) + ii])
                        {
                            near = Math.Min(near, Math.Max(Math.Abs(ii - i), Math.Abs(jj - j)));
                        }
                    }
                }

                if (near <= SeamReach)
                {
                    var byDistance = 1f - (near / (SeamReach + 1f));
                    l.Blend[k] = MathF.Max(l.Blend[k], byDistance * Smooth(sw + 4f, sw + 10f, q[k]));
                }
            }
        });
    }

    /// <summary>
    /// Where two stretches of road are both near, the nearest one changes abruptly; smoothing the ground
    /// away from the road turns those steps into slopes, and leaves the road's edges alone.
    /// </summary>
    private void SmoothAwayFromRoad(Lattice l)
    {
        var heights = l.Heights;
        var next = new float[heights.Length];
        for (var pass = 0; pass < 10; pass++)
        {
            var from = heights;
            var to = next;
            Parallel.For(0, nz + 1, j =>
            {
                for (var i = 0; i <= nx; i++)
                {
                    var k = (j * (nx + 1)) + i;
                    to[k] = l.Blend[k] <= 0f ? from[k] : MathX.LerpUnclamped(from[k], Mean3x3(from, i, j), l.Blend[k]);
                }
            });
            (heights, next) = (next, heights);
        }

        l.Heights = heights;
    }

    private float Mean3x3(float[] heights, int i, int j)
    {
        var sum = 0f;
        var count = 0;
        for (var jj = Math.Max(0, j - 1); jj <= Math.Min(nz, j + 1); jj++)
        {
            for (var ii = Math.Max(0, i - 1); ii <= Math.Min(nx, i + 1); ii++)
            {
                sum += heights[(jj * (nx + 1)) + ii];
                count++;
            }
        }

        return sum / count;
    }

    /// <summary>
    /// Ground in the road's corridor that would stand between the road and its tunnel roof sinks under
    /// the road's own pieces (surface, shoulders, cut rock, decks), where they hide it. Cutting those
    /// cells out instead left holes to the valley wherever the pieces ended short of a cut cell's edge.
    /// </summary>
    private void SinkUnderRoad(Lattice l)
    {
        var top = road.Settings.TunnelHeight + 0.5f;
        for (var k = 0; k < l.Heights.Length; k++)
        {
            if (l.Corridor[k] && l.Heights[k] > l.RoadY[k] - 1.5f && l.Heights[k] < l.RoadY[k] + top)
            {
                l.Heights[k] = l.RoadY[k] - 1.6f;
            }
        }
    }

    /// <summary>
    /// Whether a cell would stand as a wall of ground across the road: from the hill's crown over a tunnel
    /// down to the cutting in front of its mouth. Such cells lie inside the portal's headwall and are left
    /// out, or the road would run into them.
    /// </summary>
    private bool SpansTunnelMouth(Lattice l, int a, int b, int c, int d)
    {
        if (!(l.Corridor[a] || l.Corridor[b] || l.Corridor[c] || l.Corridor[d]))
        {
            return false;
        }

        var top = road.Settings.TunnelHeight + 0.5f;
        var (low, high) = (float.MaxValue, float.MinValue);
        foreach (var k in (ReadOnlySpan<int>)[a, b, c, d])
        {
            var above = l.Heights[k] - l.RoadY[k];
            (low, high) = (MathF.Min(low, above), MathF.Max(high, above));
        }

        return low < 0f && high > top;
    }

    private TerrainChunk BuildChunk(Lattice l, int cx, int cz)
    {
        var heights = l.Heights;
        var b = new MeshBuilder();
        var w = Math.Min(ChunkCells, nx - cx);
        var d = Math.Min(ChunkCells, nz - cz);
        for (var j = 0; j <= d; j++)
        {
            for (var i = 0; i <= w; i++)
            {
                var gi = cx + i;
                var gj = cz + j;
                var k = (gj * (nx + 1)) + gi;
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
                b.Vertex(new Vector3(x, heights[k], z), n, new Vector2(x / 8f, z / 8f));
            }
        }

        // The collider keeps the quads near the road.
        var kept = new List<int>();
        for (var j = 0; j < d; j++)
        {
            for (var i = 0; i < w; i++)
            {
                int Global(int ii, int jj) => ((cz + jj) * (nx + 1)) + cx + ii;
                if (SpansTunnelMouth(l, Global(i, j), Global(i + 1, j), Global(i, j + 1), Global(i + 1, j + 1)))
                {
                    continue;
                }

                var a = (j * (w + 1)) + i;
                var first = b.TriangleCount * 3;
                b.Quad(a, a + 1, a + 1 + (w + 1), a + (w + 1));
                var near = Math.Min(Math.Min(l.Beyond[Global(i, j)], l.Beyond[Global(i + 1, j)]), Math.Min(l.Beyond[Global(i, j + 1)], l.Beyond[Global(i + 1, j + 1)]));
                if (near < CollisionReach)
                {
                    kept.AddRange(Enumerable.Range(first, 6));
                }
            }
        }

        var mesh = b.ToMesh($"Terrain {cx / ChunkCells},{cz / ChunkCells}");
        var collision = kept.Count == 0 ? null : new CollisionMesh(mesh.Name + " collision", [.. mesh.Vertices], [.. kept.Select(i => mesh.Indices[i])]);
        return new TerrainChunk(mesh, collision, mesh.Bounds);
    }
}
