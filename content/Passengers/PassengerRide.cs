using System.Numerics;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Util;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Passengers;

/// <summary>Where the stops of a passenger level lie along its road (metres from the road's start).</summary>
public sealed record RideStops(float Wave, float PickUp, float DropOff);

/// <summary>
/// The ride of a passenger level, added to its content: the gameplay manager, a waving zone, the pick-up
/// zone that takes the controls and starts the riders' walk, the riders waiting on the hill side of the
/// road beyond it, the drop-off zone (switched on by the pick-up, so it cannot fire with nobody aboard)
/// that stops the vehicle, sends everyone out and completes the level, the story at the start, and
/// markers 20 m before each stop for scripted runs.
/// </summary>
public static class PassengerRide
{
    public const string RootName = "passengerRide";

    /// <summary>How far beyond the pick-up zone's entry the riders wait: about where a held vehicle comes to rest.</summary>
    public const float RidersBeyondPickUp = 9f;

    /// <summary>Depth of the stop zones along the road, metres.</summary>
    public const float ZoneDepth = 6f;

    /// <summary>The stops of a road: the pick-up a quarter of the way (at least 90 m in), the drop-off 70 m before the end, both off bridges and out of tunnels.</summary>
    public static RideStops StopsOf(HillRoad road)
    {
        var length = road.Path.Length;
        var pick = OnHillside(road, MathF.Max(90f, length * 0.25f), +5f);
        var drop = OnHillside(road, length - 70f, -5f);
        return new RideStops(MathF.Max(20f, pick - 35f), pick, drop);
    }

    /// <summary>Adds the ride to a passenger level's content root.</summary>
    public static SceneObject AddTo(LevelSceneryResult level, int number)
    {
        var road = level.Road;
        var path = road.Path;
        var stops = StopsOf(road);
        var root = Model.Child(level.Root, RootName);

        var manager = Model.Child(root, "GameManagerGamePlay").Add<GameManagerGamePlay>();
        var screenCalls = manager.Owner.Add<GameplayScreenCalls>();
        var specs = Riders.For(number);
        manager.totalEnteringPassangers = Riders.CountFor(number);

        // Riders and stops appear with play: the story's switch to play activates them.
        var play = Model.Child(root, "levelGamePlayObjects");
        play.SetActive(false);

        var pickFrame = path.FrameAt(stops.PickUp);
        var side = HillSide(road, stops.PickUp + RidersBeyondPickUp);
        var riders = Model.Child(play, "riders");
        var people = new List<PassangerAnimController>();
        var finals = Model.Child(play, "finalColliders");
        var dropFrame = path.FrameAt(stops.DropOff);
        for (var i = 0; i < specs.Count; i++)
        {
            var spec = specs[i];
            var along = stops.PickUp + RidersBeyondPickUp + (i * 1.6f);
            var frame = path.FrameAt(along);
            var person = Riders.Person(spec);
            var o = person.Owner;
            o.Name = "passenger " + (i + 1) + " " + spec.Look;
            o.SetParent(riders, keepWorldPose: false);
            o.SetLocalPose(frame.At(side * ((frame.Width * 0.5f) + 0.6f), 0.05f), MathX.LookRotation(-side * frame.Right));
            var final = Model.Child(finals, "finalCollider " + (i + 1), dropFrame.At(side * ((dropFrame.Width * 0.5f) + 1.5f), 0f));
            Model.Box(final, new Vector3(0, 1f, 0), new Vector3(2f, 2f, 2f), trigger: true);
            final.SetActive(false);
            person.finalCollider = final;
            people.Add(person);

            if (spec.Animal is { } kind)
            {
                var animal = Riders.Animal(kind, person);
                var a = animal.Owner;
                a.SetParent(riders, keepWorldPose: false);
                var at = path.FrameAt(along + 0.8f);
                a.SetLocalPose(at.At(side * ((at.Width * 0.5f) + 1.6f), 0.05f), MathX.LookRotation(-side * at.Right));
            }
        }

        // One waving zone per person, all at one place: each makes its own person wave.
        var waveFrame = path.FrameAt(stops.Wave);
        foreach (var person in people)
        {
            var zone = Zone(play, "waving zone " + person.Owner.Name, waveFrame);
            zone.Add<animationTriggers>().waivingAnimator = person.animator;
        }

        var dropOff = Zone(play, "dropOffZone", dropFrame);
        var dropInvoker = dropOff.Add<Invoker>();
        dropInvoker.tagToDetect = GameTags.Player;
        dropInvoker.eventsToTrigger
            .Add(manager, nameof(GameManagerGamePlay.DisableControlls))
            .Add(manager, nameof(GameManagerGamePlay.GetPassangersOut))
            .Add(screenCalls, nameof(GameplayScreenCalls.LevelComplete));
        dropOff.SetActive(false);
        DropOffMarker(play, dropFrame, side);

        var pickUp = Zone(play, "pickUpZone", pickFrame);
        var pickInvoker = pickUp.Add<Invoker>();
        pickInvoker.tagToDetect = GameTags.Player;
        pickInvoker.nextWayPoint = dropOff;
        pickInvoker.eventsToTrigger.Add(manager, nameof(GameManagerGamePlay.DisableControlls));
        foreach (var person in people)
        {
            pickInvoker.eventsToTrigger.Add(person, nameof(PassangerAnimController.StartWalk), person.animator);
        }

        Marker(play, "pickUpApproach1", path.FrameAt(stops.PickUp - 20f));
        Marker(play, "dropOffApproach", path.FrameAt(stops.DropOff - 20f));

        StorySet.AddTo(root, level, play);
        return root;
    }

    /// <summary>A trigger across the road (its full width and a metre beyond each edge), <see cref="ZoneDepth"/> deep.</summary>
    private static SceneObject Zone(SceneObject parent, string name, PathFrame frame)
    {
        var zone = Model.Child(parent, name, frame.Position, MathX.LookRotation(frame.Forward, frame.Up));
        Model.Box(zone, new Vector3(0, 2f, ZoneDepth * 0.5f), new Vector3(frame.Width + 2f, 4f, ZoneDepth), trigger: true);
        return zone;
    }

    private static void Marker(SceneObject parent, string name, PathFrame frame) =>
        Model.Child(parent, name, frame.Position + (frame.Up * 0.3f), MathX.LookRotation(frame.Forward));

    /// <summary>Two posts and a banner on the hill side where the passengers get out, so the driver sees where to stop.</summary>
    private static void DropOffMarker(SceneObject parent, PathFrame frame, float side)
    {
        var marker = Model.Child(parent, "dropOffMarker", frame.At(side * ((frame.Width * 0.5f) + 0.4f), 0f), MathX.LookRotation(frame.Forward));
        var b = new MeshBuilder { Color = new Rgba32(90, 60, 40) };
        b.Box(new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f));
        b.Box(new Vector3(0, 1.1f, ZoneDepth), new Vector3(0.12f, 2.2f, 0.12f));
        b.Color = new Rgba32(242, 194, 48);
        b.Box(new Vector3(0, 1.95f, ZoneDepth * 0.5f), new Vector3(0.05f, 0.45f, ZoneDepth));
        Model.Visual(marker, "posts", b.ToMesh("drop-off posts"), new Runtime.Rendering.Material("drop-off marker") { MainTexture = Models.Animals.White });
    }

    /// <summary>The side away from the drop: +1 to the road's right, −1 to its left.</summary>
    private static float HillSide(HillRoad road, float distance) => road.PointAt(distance).Drop == DropSide.Right ? -1f : 1f;

    /// <summary>
    /// The first distance from <paramref name="from"/> (stepping by <paramref name="step"/>) where the road runs
    /// on the hillside and nearly straight from 25 m before to 25 m after (a stop on a bend is hard to make);
    /// failing that, the first on the hillside.
    /// </summary>
    private static float OnHillside(HillRoad road, float from, float step)
    {
        var length = road.Path.Length;
        float? hillside = null;
        foreach (var maxTurn in (ReadOnlySpan<float>)[12f, 20f, 30f])
        {
            for (var d = from; d > 30f && d < length - 30f; d += step)
            {
                var clear = true;
                for (var k = -25f; k <= 25f && clear; k += 5f)
                {
                    clear = road.FeatureAt(Math.Clamp(d + k, 0f, length)) == RoadFeature.Hillside;
                }

                if (!clear)
                {
                    continue;
                }

                hillside ??= d;
                var before = road.Path.FrameAt(Math.Max(0f, d - 25f)).Forward;
                var after = road.Path.FrameAt(Math.Min(length, d + 25f)).Forward;
                if (MathX.Angle(before, after) <= maxTurn)
                {
                    return d;
                }
            }
        }

        return hillside ?? from;
    }
}
