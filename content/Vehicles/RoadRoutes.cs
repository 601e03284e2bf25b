using System.Numerics;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Platform.Paths;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Vehicles;

/// <summary>
/// The route of a level's road: the centre line of its path, and for a stunt track the straight run on
/// through the obstacle course (ramp, take-off slab, gap, landing, beam, finish platform) at the same
/// spacing; with the start, the checkpoints, the obstacles and the finish as stations.
/// </summary>
public static class RoadRoutes
{
    /// <summary>Where a passenger road's route ends: at its finish arch.</summary>
    public const float FinishBeforeEnd = 8f;

    /// <summary>Adds the route to a level's root (the root's frame is the world's).</summary>
    public static RoadRoute Add(SceneObject levelRoot, LookSet set, int number, SmoothPath path, float startDistance)
    {
        var route = levelRoot.Add<RoadRoute>();
        Fill(route, set, number, path, startDistance);
        return route;
    }

    public static void Fill(RoadRoute route, LookSet set, int number, SmoothPath path, float startDistance)
    {
        var frames = new List<PathFrame>(path.Frames);
        var stations = new List<RouteStation> { Station("start", RouteStationKind.Start, startDistance) };
        if (set != LookSet.StuntTrack)
        {
            stations.Add(Station("finish", RouteStationKind.Finish, path.Length - FinishBeforeEnd));
            // Left-hand traffic: keep to the middle of the left lane.
            var narrowest = path.Frames.Min(f => f.Width);
            route.Fill(frames, -narrowest * 0.25f, stations);
            return;
        }

        var deck = path.Length;
        var (min, max) = StuntCourse.SpeedWindow(number);
        var takeOff = StuntCourse.RampLength + StuntCourse.TakeOffLength + StuntCourse.KickerLength;
        var landing = takeOff + StuntCourse.GapLength(number);
        var beam = landing + StuntCourse.LandingLength;
        var platform = beam + StuntCourse.BeamLength;
        var end = platform + StuntCourse.PlatformLength;
        stations.Add(Station("Start checkpoint", RouteStationKind.Checkpoint, 10f));
        stations.Add(Station("Ramp checkpoint", RouteStationKind.Checkpoint, Math.Max(12f, deck - 12f)));
        stations.Add(Station("ramp", RouteStationKind.Ramp, deck, StuntCourse.RampLength));
        stations.Add(new RouteStation
        {
            name = "gap",
            kind = RouteStationKind.Gap,
            distance = deck + takeOff,
            length = StuntCourse.GapLength(number),
            minimumSpeed = min,
            maximumSpeed = max,
        });
        stations.Add(Station("beam", RouteStationKind.Beam, deck + beam, StuntCourse.BeamLength));
        stations.Add(Station("finish", RouteStationKind.Finish, deck + platform + (StuntCourse.PlatformLength * 0.5f), StuntCourse.PlatformLength * 0.5f));

        // The course runs straight on along the deck's last heading, as it is built.
        var last = path.Frames[^1];
        var forward = MathX.SafeNormalize(new Vector3(last.Forward.X, 0f, last.Forward.Z));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var spacing = path.Length / (path.Frames.Count - 1);
        var rampHeight = StuntCourse.RampHeight(number);
        var kick = StuntCourse.KickerLength * MathF.Tan(StuntCourse.KickerDegrees * MathX.Deg2Rad);
        var low = rampHeight - StuntCourse.LandingDrop;
        // Whole steps of the deck's spacing, the last one at or past the end wall.
        for (var k = 1; (k - 1) * spacing < end; k++)
        {
            var z = k * spacing;
            float height, width;
            if (z < StuntCourse.RampLength)
            {
                (height, width) = (rampHeight * z / StuntCourse.RampLength, last.Width);
            }
            else if (z < takeOff - StuntCourse.KickerLength)
            {
                (height, width) = (rampHeight, last.Width);
            }
            else if (z < landing)
            {
                // The kicker and the gap: the line the jump leaves along.
                (height, width) = (rampHeight + Math.Min(kick, kick * (z - takeOff + StuntCourse.KickerLength) / StuntCourse.KickerLength), last.Width);
            }
            else if (z < beam)
            {
                (height, width) = (low, last.Width);
            }
            else if (z < platform)
            {
                (height, width) = (low, StuntCourse.BeamWidth(number));
            }
            else
            {
                (height, width) = (low, StuntCourse.PlatformWidth);
            }

            frames.Add(new PathFrame(last.Position + (forward * z) + new Vector3(0f, height, 0f), forward, right, Vector3.UnitY, width, 0f, deck + z));
        }

        route.Fill(frames, 0f, stations);
    }

    private static RouteStation Station(string name, RouteStationKind kind, float distance, float length = 0f) =>
        new() { name = name, kind = kind, distance = distance, length = length };
}
