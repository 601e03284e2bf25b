using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Roads;

/// <summary>One stretch of a road described the way a driver would: how long, how much it turns, how steep.</summary>
/// <param name="Length">Metres along the road.</param>
/// <param name="Turn">Degrees turned over the stretch, positive to the right.</param>
/// <param name="Grade">Rise per metre (0.1 is a 10% climb).</param>
public readonly record struct RoadStretch(
    float Length,
    float Turn = 0f,
    float Grade = 0f,
    RoadFeature Feature = RoadFeature.Hillside,
    DropSide Drop = DropSide.Right,
    Barrier Barrier = Barrier.Rail,
    float Bank = 0f,
    float Width = 8f)
{
    /// <summary>A half turn on a tight radius, banked into the turn, with the drop on its outside.</summary>
    public static RoadStretch Hairpin(bool right, float radius = 22f, float grade = 0.05f, float width = 9f) =>
        new(MathF.PI * radius, right ? 180f : -180f, grade, RoadFeature.Hillside, right ? DropSide.Left : DropSide.Right, Barrier.Wall, right ? 5f : -5f, width);
}

/// <summary>Turns driver-style stretches into road control points, and holds the game's sample layouts.</summary>
public static class RoadLayouts
{
    /// <summary>
    /// Control points for a road that starts at <paramref name="start"/> heading along
    /// <paramref name="headingDegrees"/> (0 = +Z, 90 = +X) and follows the stretches in order.
    /// </summary>
    public static List<RoadPoint> FromStretches(Vector3 start, float headingDegrees, IEnumerable<RoadStretch> stretches, float spacing = 12f)
    {
        var points = new List<RoadPoint>();
        var position = start;
        var heading = headingDegrees;
        RoadStretch? last = null;
        foreach (var s in stretches)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(s.Length / spacing));
            var step = s.Length / steps;
            for (var k = 0; k < steps; k++)
            {
                points.Add(new RoadPoint(position, s.Width, s.Bank, s.Feature, s.Drop, s.Barrier));
                // Advance along the arc: turn half a step, move, turn the other half.
                heading += s.Turn / steps * 0.5f;
                var dir = new Vector3(MathF.Sin(heading * MathX.Deg2Rad), 0, MathF.Cos(heading * MathX.Deg2Rad));
                position += (dir * step) + new Vector3(0, s.Grade * step, 0);
                heading += s.Turn / steps * 0.5f;
            }

            last = s;
        }

        if (last is { } end)
        {
            points.Add(new RoadPoint(position, end.Width, 0f, end.Feature, end.Drop, end.Barrier));
        }

        return points;
    }

    /// <summary>
    /// A climb that shows every kind of stretch: a steep ramp, two hairpins, a bridge over a gorge and
    /// a tunnel through a spur.
    /// </summary>
    public static List<RoadPoint> ShowcaseClimb() => FromStretches(Vector3.Zero, 0f,
    [
        new(60f, 0f, 0.04f),
        new(60f, 35f, 0.08f, Bank: 3f),
        new(45f, 0f, 0.16f, Barrier: Barrier.Wall),
        RoadStretch.Hairpin(right: false, grade: 0.06f),
        new(70f, 0f, 0.1f, Drop: DropSide.Left),
        new(72f, 0f, 0.01f, RoadFeature.Bridge, DropSide.Left),
        new(50f, -25f, 0.05f, Drop: DropSide.Left, Barrier: Barrier.Wall),
        new(90f, 0f, 0.03f, RoadFeature.Tunnel, DropSide.Left),
        new(40f, 0f, 0.05f, Drop: DropSide.Left),
        RoadStretch.Hairpin(right: true, grade: 0.06f),
        new(80f, 10f, 0.07f),
    ]);

    /// <summary>
    /// The road of passenger level <paramref name="number"/> (1-based): a zigzag up a hillside whose
    /// leg lengths, grades, bends and hairpins come from the number, with a bridge and a tunnel on
    /// some levels. Legs alternate direction and step sideways at each hairpin, so the road never
    /// crosses itself.
    /// </summary>
    public static List<RoadPoint> ForLevel(int number)
    {
        float H(int k) => Toolkit.TerrainBuilder.Hash(number, k, 991);
        var hairpins = 2 + (int)(H(1) * 3f);
        var stretches = new List<RoadStretch>();
        var bridgeLeg = H(2) > 0.4f ? 1 + (int)(H(3) * hairpins) : -1;
        var tunnelLeg = H(4) > 0.45f ? (int)(H(5) * (hairpins + 1)) : -1;
        for (var leg = 0; leg <= hairpins; leg++)
        {
            var goingUp = leg % 2 == 0;
            var drop = goingUp ? DropSide.Right : DropSide.Left;
            var grade = 0.04f + (H(10 + leg) * 0.1f);
            var length = 70f + (H(20 + leg) * 70f);
            var bend = (H(30 + leg) - 0.5f) * 40f;
            var barrier = H(40 + leg) > 0.5f ? Barrier.Wall : Barrier.Rail;
            var feature = leg == bridgeLeg ? RoadFeature.Bridge : leg == tunnelLeg ? RoadFeature.Tunnel : RoadFeature.Hillside;
            // A bend out and back so that every leg ends heading the way it began.
            stretches.Add(new RoadStretch(length * 0.3f, bend, grade, Drop: drop, Barrier: barrier));
            stretches.Add(new RoadStretch(length * 0.4f, 0f, feature == RoadFeature.Bridge ? grade * 0.3f : grade, feature, drop, barrier));
            stretches.Add(new RoadStretch(length * 0.3f, -bend, grade, Drop: drop, Barrier: barrier));
            if (leg < hairpins)
            {
                stretches.Add(RoadStretch.Hairpin(right: !goingUp, radius: 21f + (H(50 + leg) * 5f), grade: 0.06f));
            }
        }

        stretches.Add(new RoadStretch(40f, 0f, 0.02f, Drop: hairpins % 2 == 0 ? DropSide.Right : DropSide.Left));
        return FromStretches(Vector3.Zero, 0f, stretches);
    }

    /// <summary>
    /// The deck of stunt track <paramref name="number"/>: high bridge stretches with sharp bends and
    /// steep ramps; the level adds ramps, beams and gaps beyond its end.
    /// </summary>
    public static List<RoadPoint> StuntTrack(int number)
    {
        float H(int k) => Toolkit.TerrainBuilder.Hash(number, k, 4242);
        var stretches = new List<RoadStretch>();
        var pieces = 4 + (int)(H(0) * 3f);
        for (var i = 0; i < pieces; i++)
        {
            var turn = (H(i + 1) - 0.5f) * 100f;
            var grade = (H(i + 20) - 0.35f) * 0.3f;
            stretches.Add(new RoadStretch(40f + (H(i + 40) * 40f), turn, grade, RoadFeature.Bridge, Width: 7f + (H(i + 60) * 2f), Bank: turn * 0.12f));
        }

        return FromStretches(new Vector3(0, 30f, 0), 0f, stretches);
    }
}
