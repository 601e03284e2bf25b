using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Levels;

/// <summary>
/// The gameplay objects of a passenger road: checkpoints from the start on, the waving zone and the
/// pick-up with the riders of the level's mission, the drop-off under the finish arch (off until the
/// riders are aboard), a wall closing the road's end, fuel-can spawn points, the traffic's lane routes and
/// spawn points, the birds' flight paths, and markers 20 m before each stop for scripted runs.
/// </summary>
public static class PassengerCourse
{
    /// <summary>The holder of the stops and riders, which the challenge run switches off.</summary>
    public const string StopsHolder = "Passenger stops";

    /// <summary>The holder of what only the challenge run uses (the fuel gauge's and the cans' objects join it).</summary>
    public const string ChallengeHolder = "Challenge objects";

    public const float CheckpointSpacing = 120f;
    public const float ApproachMarkerDistance = 20f;
    public const float GasCanSpacing = 30f;
    public const float TrafficSpawnSpacing = 150f;
    public const float RouteStep = 12f;

    /// <summary>How far past the stop point the pick-up's riders stand, one behind the other.</summary>
    private const float RiderSpacing = 1.3f;

    public static void Build(SceneObject root, SceneObject dressing, HillRoad road, SceneryMaterials m, int number)
    {
        var path = road.Path;
        var data = Model.Child(root, "Passenger level").Add<PassengerLevelData>();
        data.roadLength = path.Length;
        var stops = Model.Child(root, StopsHolder);
        Model.Child(root, ChallengeHolder).SetActive(false);

        // The village stands at min(15 % of the road, 60 m) and reaches some 40 m on; the pick-up follows it.
        var village = MathF.Min(path.Length * 0.15f, 60f);
        var pickUp = Settle(road, MathF.Max(PassengerLevelData.PickUpFromStart + 5f, village + 50f), 30f, 10f);
        var dropOff = Settle(road, path.Length - PassengerLevelData.DropOffClearance - 12f, -100f, 0f);
        data.pickUpDistance = pickUp;
        data.dropOffDistance = dropOff;
        data.wavingDistance = pickUp - 35f;
        data.endWallDistance = path.Length - 2f;

        data.wavingZone = Zone(stops, "wavingZone", path.FrameAt(data.wavingDistance), 8f);
        data.pickUpZone = Zone(stops, "pickUpZone", path.FrameAt(pickUp), 5f);
        data.riders = PlaceRiders(stops, path.FrameAt(pickUp), number);
        data.totalEnteringPassangers = data.riders.Length;
        data.dropOffZone = Zone(stops, "dropOffZone", path.FrameAt(dropOff), 5f);
        data.dropOffZone.SetActive(false);
        Marker(stops, "pickUpApproach1", path.FrameAt(pickUp - ApproachMarkerDistance));
        Marker(stops, "dropOffApproach", path.FrameAt(dropOff - ApproachMarkerDistance));

        // The finish arch marks the destination; the road itself is closed a little before its end.
        var destination = path.FrameAt(dropOff);
        Put(dressing, Scenery.Arch(m, destination.Width + 3f, finish: true), destination.Position, Flat(destination.Forward));
        EndWall(dressing, m, path.FrameAt(data.endWallDistance));

        (data.checkpointDistances, data.checkpoints) = Checkpoints(root, road, dropOff);
        var cans = root.FindChild("GasCan spawn points")!;
        data.gasCanSpawnPoints = cans;
        data.gasCanSpawnDenisty = Math.Clamp(cans.ChildCount / 5, 3, 6);

        var trafficStop = Traffic(root, path, pickUp, dropOff);
        Marker(stops, "trafficStopTest", trafficStop);
        FlightPaths(root, road);
    }

    /// <summary>
    /// The riders of each level, as its mission line tells: at most three, an animal always in the middle
    /// seat, people by the right door first.
    /// </summary>
    public static IReadOnlyList<(PersonLook? Person, AnimalKind? Animal)> Riders(int number) => number switch
    {
        1 => [P(Humanoid.Looks[6])],
        2 => [P(Humanoid.Looks[0]), P(Humanoid.Looks[2]), P(Humanoid.Looks[5])],
        3 => [P(Humanoid.Looks[0]), A(AnimalKind.Cow)],
        4 => [P(Humanoid.Looks[1]), P(Humanoid.Looks[5])],
        5 => [P(Humanoid.Looks[2])],
        6 => [P(Humanoid.Looks[4])],
        7 => [P(Humanoid.Shepherd), A(AnimalKind.Sheep)],
        8 => [P(Humanoid.Doctor)],
        9 => [P(Humanoid.Looks[3]), A(AnimalKind.Goat)],
        10 => [P(Humanoid.WeddingGuest(0)), P(Humanoid.WeddingGuest(1)), P(Humanoid.WeddingGuest(2))],
        11 => [P(Humanoid.Looks[4]), P(Humanoid.Looks[4] with { Name = "Tourist 2", Paint = Humanoid.Looks[4].Paint with { Shirt = Rgba.FromHex("#3aa0c8"), Hair = Rgba.FromHex("#d8b060") } }), P(Humanoid.Looks[1])],
        12 => [P(Humanoid.Postman)],
        13 => [P(Humanoid.Boy), A(AnimalKind.Dog)],
        14 => [P(Humanoid.Cook)],
        _ => [P(Humanoid.Looks[0]), P(Humanoid.Looks[3]), P(Humanoid.Looks[6])],
    };

    private static (PersonLook?, AnimalKind?) P(PersonLook look) => (look, null);

    private static (PersonLook?, AnimalKind?) A(AnimalKind kind) => (null, kind);

    /// <summary>The riders wait on the left shoulder just past the stop point, facing the road.</summary>
    private static PassengerRider[] PlaceRiders(SceneObject stops, PathFrame stop, int number)
    {
        var riders = new List<PassengerRider>();
        var group = Model.Child(stops, "Riders");
        var people = 0;
        foreach (var (person, animal) in Riders(number))
        {
            var k = riders.Count;
            var along = stop.Position + (stop.Forward * (3f + (k * RiderSpacing)));
            // Animals stand as close to the edge as people: a little further out, where the ground falls
            // away from the road, a goat could not climb the bank back up to the vehicle.
            var spot = along - (FlatRight(stop) * ((stop.Width * 0.5f) + 0.7f));
            SceneObject obj;
            RiderSeat seat;
            if (animal is { } kind)
            {
                obj = Animals.Build(kind).Root;
                seat = RiderSeat.Middle;
            }
            else
            {
                obj = Humanoid.Build(person!);
                obj.Name = person!.Name;
                obj.Tag = GameTags.HumanPassengers;
                // People take the right door's seat, then the left; the middle is the animal's (or the third person's).
                seat = people switch { 0 => RiderSeat.Right, 1 => RiderSeat.Left, _ => RiderSeat.Middle };
                people++;
            }

            obj.SetParent(group, keepWorldPose: false);
            obj.SetLocalPose(spot, MathX.LookRotation(FlatRight(stop)));
            riders.Add(new PassengerRider { rider = obj, seat = seat, isAnimal = animal != null });
        }

        return [.. riders];
    }

    /// <summary>
    /// A trigger across the whole road and a metre beyond, <paramref name="depth"/> metres along it, level
    /// and turned with the road.
    /// </summary>
    private static SceneObject Zone(SceneObject parent, string name, PathFrame f, float depth)
    {
        var zone = Model.Child(parent, name, f.Position, Flat(f.Forward));
        Model.Box(zone, new Vector3(0, 1.5f, 0), new Vector3(f.Width + 1f, 3f, depth), trigger: true);
        return zone;
    }

    private static void Marker(SceneObject parent, string name, PathFrame f) =>
        Model.Child(parent, name, f.At(-f.Width * 0.25f, 0.3f), Flat(f.Forward));

    private static void EndWall(SceneObject parent, SceneryMaterials m, PathFrame f)
    {
        const float height = 1.4f;
        var width = f.Width + 3f;
        var wall = Model.Child(parent, "End wall", f.Position, Flat(f.Forward));
        var b = new MeshBuilder { Color = new Rgba32(235, 235, 235) };
        b.Box(new Vector3(0, height * 0.5f, 0), new Vector3(width, height, 0.8f));
        // Red and white bands, so the closed road reads from far off.
        b.Color = new Rgba32(210, 40, 30);
        for (var x = (-width * 0.5f) + 0.5f; x < width * 0.5f; x += 2f)
        {
            b.Box(new Vector3(x + 0.5f, height * 0.5f, -0.41f), new Vector3(1f, height, 0.02f));
        }

        Model.Show(wall, b.ToMesh("end wall"), m.Painted);
        Model.Box(wall, new Vector3(0, height * 0.5f, 0), new Vector3(width, height, 0.8f));
    }

    /// <summary>
    /// A checkpoint at the start and then about every 120 m up to the drop-off, each moved off a hairpin's
    /// apex and away from a bridge's or a tunnel's mouth: a trigger on the "Respawn" layer across the road,
    /// 0.3 m above it, facing along it.
    /// </summary>
    private static (float[] Distances, SceneObject?[] Objects) Checkpoints(SceneObject root, HillRoad road, float dropOff)
    {
        var holder = Model.Child(root, "Checkpoints");
        var distances = new List<float> { 8f };
        for (var d = CheckpointSpacing; d < dropOff - 30f; d += CheckpointSpacing)
        {
            var s = Settle(road, d, 30f, 30f);
            if (s - distances[^1] > 60f && s < dropOff - 20f)
            {
                distances.Add(s);
            }
        }

        var objects = new SceneObject?[distances.Count];
        for (var i = 0; i < distances.Count; i++)
        {
            var f = road.Path.FrameAt(distances[i]);
            var c = Model.Child(holder, "Checkpoint " + (i + 1), f.Position + new Vector3(0, 0.3f, 0), Flat(f.Forward));
            c.Layer = GameLayers.Respawn;
            Model.Box(c, new Vector3(0, 2f, 0), new Vector3(f.Width + 1f, 4f, 2f), trigger: true);
            objects[i] = c;
        }

        return ([.. distances], objects);
    }

    /// <summary>
    /// Lane routes both ways (left-hand traffic: the lane at a quarter of the width left of the centre runs
    /// along the road) and spawn points on them, none near the stops; returns a point on the forward route
    /// 50 m ahead of its first spawn point.
    /// </summary>
    private static PathFrame Traffic(SceneObject root, SmoothPath path, float pickUp, float dropOff)
    {
        var holder = Model.Child(root, "Traffic");
        var forward = Model.Child(holder, "Route forward");
        var back = Model.Child(holder, "Route back");
        for (var d = 2f; d < path.Length - 4f; d += RouteStep)
        {
            var f = path.FrameAt(d);
            Model.Child(forward, "Waypoint " + (forward.ChildCount + 1), f.At(-f.Width * 0.25f, 0f), Flat(f.Forward));
            var r = path.FrameAt(path.Length - d);
            Model.Child(back, "Waypoint " + (back.ChildCount + 1), r.At(r.Width * 0.25f, 0f), Flat(-r.Forward));
        }

        var spawns = Model.Child(holder, "Traffic spawn points");
        float? firstForward = null;
        var last = float.NegativeInfinity;
        for (var d = 100f; d < path.Length - 40f; d += 10f)
        {
            // Kept clear of the stops, where the rickshaw stands for the boarding.
            if (MathF.Abs(d - pickUp) < 40f || MathF.Abs(d - dropOff) < 40f || d - last < TrafficSpawnSpacing * 0.75f)
            {
                continue;
            }

            last = d;
            var f = path.FrameAt(d);
            var along = spawns.ChildCount % 2 == 0;
            firstForward ??= along ? d : null;
            Model.Child(spawns, "Spawn " + (spawns.ChildCount + 1), f.At((along ? -0.25f : 0.25f) * f.Width, 0.5f), Flat(along ? f.Forward : -f.Forward));
        }

        return path.FrameAt(MathF.Min((firstForward ?? 120f) + 50f, path.Length - 5f));
    }

    /// <summary>Height that a flight path keeps above the ground under it, in metres.</summary>
    internal const float FlightClearance = 4f;

    /// <summary>
    /// Three flight paths that start on the hillside above the road, cross it over the traffic (4.5 m and more above the road, where the view ahead takes them in) and
    /// rise out over the valley on the drop side: the birds fly back and forth along them across the view
    /// ahead (paths that began beside the road and flew away from it were only ever seen from behind). A
    /// point over ground that rises (the hillside, the far side of a valley, a spur) is lifted to keep
    /// <see cref="FlightClearance"/> above it: the birds flew through the hill there.
    /// </summary>
    private static void FlightPaths(SceneObject root, HillRoad road)
    {
        var path = road.Path;
        var holder = Model.Child(root, "Bird flight paths");
        foreach (var share in (ReadOnlySpan<float>)[0.3f, 0.55f, 0.8f])
        {
            var d = path.Length * share;
            var side = road.PointAt(d).Drop == DropSide.Right ? 1f : -1f;
            var flight = Model.Child(holder, "Flight path " + (holder.ChildCount + 1));
            var points = new Vector3[6];
            for (var i = 0; i < points.Length; i++)
            {
                var p = path.FrameAt(MathF.Min(d + (i * 16f), path.Length));
                points[i] = p.At(side * (-(p.Width * 0.5f) - 6f + (i * 12f)), 4.5f + (i * i * 1.5f));
            }

            for (var i = 0; i < points.Length; i++)
            {
                // The highest ground under the point and on the way to its neighbours, which the curve crosses too.
                var point = points[i];
                var ground = road.GroundHeight(point.X, point.Z);
                foreach (var k in (ReadOnlySpan<int>)[i - 1, i + 1])
                {
                    for (var t = 0.1f; k >= 0 && k < points.Length && t < 0.75f; t += 0.1f)
                    {
                        var on = Vector3.Lerp(point, points[k], t);
                        ground = MathF.Max(ground, road.GroundHeight(on.X, on.Z));
                    }
                }

                point.Y = MathF.Max(point.Y, ground + FlightClearance);
                Model.Child(flight, "Point " + (i + 1), point);
            }
        }
    }

    /// <summary>
    /// The nearest distance to <paramref name="target"/> (searching up to <paramref name="reach"/> metres on, then <paramref name="slack"/> metres back) on the
    /// open hillside, more than 10 m from a bridge or tunnel mouth and clear of a hairpin's apex.
    /// </summary>
    internal static float Settle(HillRoad road, float target, float reach, float slack)
    {
        var length = road.Path.Length;
        // Along the preferred direction first, then a little the other way.
        var tries = Enumerable.Range(0, (int)(MathF.Abs(reach) / 3f) + 1).Select(k => target + (k * 3f * MathF.Sign(reach)))
            .Concat(Enumerable.Range(1, (int)(slack / 3f)).Select(k => target - (k * 3f * MathF.Sign(reach))));
        foreach (var s in tries)
        {
            var at = Math.Clamp(s, 5f, length - 5f);
            if (Open(road, at))
            {
                return at;
            }
        }

        return Math.Clamp(target, 5f, length - 5f);
    }

    private static bool Open(HillRoad road, float s)
    {
        var length = road.Path.Length;
        for (var d = -10f; d <= 10f; d += 2.5f)
        {
            if (road.FeatureAt(Math.Clamp(s + d, 0f, length)) != RoadFeature.Hillside)
            {
                return false;
            }
        }

        // A hairpin's apex turns the road sharply within a few metres either side.
        var before = road.Path.FrameAt(MathF.Max(0f, s - 10f)).Forward;
        var after = road.Path.FrameAt(MathF.Min(length, s + 10f)).Forward;
        return Vector3.Dot(Flatten(before), Flatten(after)) > MathF.Cos(35f * MathX.Deg2Rad);
    }

    private static Vector3 Flatten(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    private static Vector3 FlatRight(PathFrame f) => Flatten(f.Right);

    private static Quaternion Flat(Vector3 forward) => MathX.LookRotation(Flatten(forward));

    private static SceneObject Put(SceneObject parent, SceneObject obj, Vector3 position, Quaternion rotation)
    {
        obj.SetParent(parent, keepWorldPose: false);
        obj.SetLocalPose(position, rotation);
        return obj;
    }
}
