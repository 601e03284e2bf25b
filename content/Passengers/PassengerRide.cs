using Rickshaw.Content.Roads;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Level;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Content.Passengers;

/// <summary>
/// The ride of a passenger level, wired onto the stops and riders its course placed: the gameplay manager
/// with the level's rider count, the riders made passengers, the waving zone making each person wave, the
/// pick-up taking the controls and starting the riders' walk (and switching the drop-off on, so it cannot
/// fire with nobody aboard), the drop-off stopping the vehicle, sending everyone out and completing the
/// level, and the story at the start.
/// </summary>
public static class PassengerRide
{
    public const string RootName = "passengerRide";

    /// <summary>The course's holder of its stations.</summary>
    public const string CourseData = "Passenger level";

    /// <summary>Adds the ride to a passenger level's content root; a level without a course gets only its story.</summary>
    public static SceneObject AddTo(LevelSceneryResult level)
    {
        var root = Model.Child(level.Root, RootName);
        var manager = Model.Child(root, "GameManagerGamePlay").Add<GameManagerGamePlay>();
        var screenCalls = manager.Owner.Add<GameplayScreenCalls>();
        var course = level.Root.FindChild(CourseData)?.Get<PassengerLevelData>();
        if (course == null)
        {
            Log.Warning($"{level.Root.Name} has no passenger course; it plays its story only.");
            StorySet.AddTo(root, level, null);
            return root;
        }

        manager.totalEnteringPassangers = course.totalEnteringPassangers;
        var people = new List<PassangerAnimController>();
        PassangerAnimController? last = null;
        foreach (var rider in course.riders)
        {
            if (rider.rider == null)
            {
                continue;
            }

            if (rider.isAnimal)
            {
                if (last != null)
                {
                    Riders.Animal(rider.rider, last);
                }
                else
                {
                    Log.Error($"{level.Root.Name}: the animal {rider.rider.Name} has no person before it to follow.");
                }

                continue;
            }

            last = Riders.Person(rider.rider, rider.seat);
            people.Add(last);
        }

        if (course.wavingZone is { } waving)
        {
            // One zone, one wave call per person: each makes its own person wave.
            foreach (var person in people)
            {
                waving.Add<animationTriggers>().waivingAnimator = person.animator;
            }
        }

        // Each person's mark at the destination, switched on as they get out.
        var stops = level.Root.FindChild(Levels.PassengerCourse.StopsHolder) ?? root;
        for (var i = 0; i < people.Count; i++)
        {
            var final = Model.Child(stops, "finalCollider " + (i + 1), course.dropOffZone?.LocalPosition ?? default);
            final.SetActive(false);
            people[i].finalCollider = final;
        }

        if (course.dropOffZone is { } dropOff)
        {
            var invoker = dropOff.Add<Invoker>();
            invoker.tagToDetect = GameTags.Player;
            invoker.eventsToTrigger
                .Add(manager, nameof(GameManagerGamePlay.DisableControlls))
                .Add(manager, nameof(GameManagerGamePlay.GetPassangersOut))
                .Add(screenCalls, nameof(GameplayScreenCalls.LevelComplete));
        }

        if (course.pickUpZone is { } pickUp)
        {
            var invoker = pickUp.Add<Invoker>();
            invoker.tagToDetect = GameTags.Player;
            invoker.nextWayPoint = course.dropOffZone;
            invoker.eventsToTrigger.Add(manager, nameof(GameManagerGamePlay.DisableControlls));
            foreach (var person in people)
            {
                invoker.eventsToTrigger.Add(person, nameof(PassangerAnimController.StartWalk), person.animator);
            }
        }

        StorySet.AddTo(root, level, stops);
        return root;
    }
}
