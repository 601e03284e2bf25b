using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Traffic;

public sealed partial class CarAIControl
{
    /// <summary>Seconds of game time between ray passes.</summary>
    public const float RayInterval = 0.1f;

    // The eight rays, then the straight-ahead ray.
    private static readonly float[] RayAngles = [25f, -25f, 7f, -7f, 90f, -90f, 7f, -7f, 0f];
    private static readonly Rgba ClearRay = new(0.25f, 1f, 0.3f);
    private static readonly Rgba BlockedRay = new(1f, 0.2f, 0.2f);

    private readonly List<RayHit> hits = new(16);

    /// <summary>
    /// Result of the straight-ahead ray of the last pass. The ±7° rays pass either side of a vehicle
    /// straight ahead until it is a few metres off, too late to stop: this ray sees it at the tight
    /// rays' full length, by their rule (and the short rays' rule within their reach).
    /// </summary>
    public bool rayAheadDetected;
    private readonly Vector3[] rayStarts = new Vector3[9];
    private readonly Vector3[] rayDirections = new Vector3[9];
    private readonly float[] rayLengths = new float[9];
    private bool raysCast;

    // Every ray of the last pass was clear (m_Driving says the same until the driving step stops at a reached target).
    private bool raysClear;
    private DebugDraw? debug;

    private RayLoop? rayLoop;

    /// <summary>
    /// The ray sequence: a pass every <see cref="RayInterval"/> seconds while enabled. One routine per car,
    /// started again each time the car comes out of the pool.
    /// </summary>
    public IEnumerator<Wait> StartCastingRays() => rayLoop ??= new RayLoop(this);

    private sealed class RayLoop(CarAIControl car) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            car.RayPass();
            Current = Wait.Seconds(RayInterval);
            return true;
        }

        protected override void Restart()
        {
        }
    }

    /// <summary>Casts the eight rays and lets the car drive exactly when none of them sees anything that stops it.</summary>
    public void RayPass()
    {
        var physics = World.FindService<PhysicsWorld>();
        var origin = (rayOrigin ?? Owner).WorldPosition;
        var up = Owner.Up;
        var forward = Owner.Forward;
        var tightShort = tightRayLength * myTightRayLengthReductionFactor;
        for (var k = 0; k < 9; k++)
        {
            rayStarts[k] = origin;
            rayDirections[k] = Vector3.Transform(forward, MathX.AxisAngle(up, RayAngles[k]));
            rayLengths[k] = k switch
            {
                < 2 => wideRayLength,
                < 4 => tightRayLength,
                < 6 => sideRayLength,
                < 8 => tightShort,
                _ => tightRayLength,
            };
        }

        ray1Detected = Sees(physics, 0);
        ray2Detected = Sees(physics, 1);
        ray3Detected = Sees(physics, 2);
        ray4Detected = Sees(physics, 3);
        ray5Detected = Sees(physics, 4);
        ray6Detected = Sees(physics, 5);
        ray7Detected = Sees(physics, 6);
        ray8Detected = Sees(physics, 7);
        rayAheadDetected = Sees(physics, 8);
        raysCast = true;
        raysClear = !(ray1Detected || ray2Detected || ray3Detected || ray4Detected || ray5Detected || ray6Detected || ray7Detected || ray8Detected || rayAheadDetected);
        m_Driving = !(ray1Detected || ray2Detected || ray3Detected || ray4Detected || ray5Detected || ray6Detected || ray7Detected || ray8Detected || rayAheadDetected);
    }

    /// <summary>
    /// Authoring: replaces the children "Target", "Rays Origin" and "Waypoint Progress Tracker" with fresh
    /// ones at the car's pose, makes the first two the target and the ray origin, and puts a route tracker
    /// on the third. Never called in play.
    /// </summary>
    public void CreateNecessaryObjetcs()
    {
        foreach (var name in (ReadOnlySpan<string>)["Target", "Rays Origin", "Waypoint Progress Tracker"])
        {
            if (Util.FindInactiveChilds.FindChildObjectMyByName(Owner, name) is { } old)
            {
                AuthoringObjects.RemoveNow(old);
            }
        }

        target = AuthoringObjects.NewChild(Owner, "Target");
        raysOrigin = AuthoringObjects.NewChild(Owner, "Rays Origin");
        waypointProgressTracker = AuthoringObjects.NewChild(Owner, "Waypoint Progress Tracker");
        var tracker = waypointProgressTracker.Add<Platform.Paths.RouteTracker>();
        tracker.target = target;
        m_Target = target;
        rayOrigin = raysOrigin;
        Runtime.Logging.Log.Warning("All necessary objects created successfully.");
    }

    protected override void OnLateFrame()
    {
        debug ??= World.FindService<DebugDraw>();
        if (debug is not { Enabled: true } d || !raysCast)
        {
            return;
        }

        var results = (ReadOnlySpan<bool>)[ray1Detected, ray2Detected, ray3Detected, ray4Detected, ray5Detected, ray6Detected, ray7Detected, ray8Detected, rayAheadDetected];
        for (var k = 0; k < 9; k++)
        {
            d.Ray(rayStarts[k], rayDirections[k], rayLengths[k], results[k] ? BlockedRay : ClearRay);
        }
    }

    /// <summary>
    /// Whether ray <paramref name="k"/> counts: triggers and this car's own colliders are looked through,
    /// and the nearest remaining hit is judged (else a car would be blind to the player standing behind
    /// another car's trigger).
    /// </summary>
    private bool Sees(PhysicsWorld? physics, int k)
    {
        if (physics == null || rayLengths[k] <= 0f)
        {
            return false;
        }

        physics.CastRayAll(rayStarts[k], rayDirections[k], rayLengths[k], hits, detectableLayersForRays, TriggerQuery.Skip);
        var self = Owner.Root;
        for (var h = 0; h < hits.Count; h++)
        {
            var hit = hits[h];
            if (hit.Collider.IsTrigger || hit.Collider.Owner.Root == self)
            {
                continue;
            }

            var hitObject = hit.Body?.Owner ?? hit.Collider.Owner;
            return k switch
            {
                // Wide and tight rays: the player's vehicle, or a person who is not carried along.
                < 4 => TightRayCounts(hit, hitObject),
                // Side rays: the player's vehicle alongside.
                < 6 => IsPlayer(hitObject) && !passangerColliding,
                // Short rays: a car close ahead, or after touching a person, any person close ahead.
                < 8 => ShortRayCounts(hitObject),
                // Straight ahead: what the tight rays count, and within the short rays' reach what they count.
                _ => TightRayCounts(hit, hitObject) || (hit.Distance <= rayLengths[6] && ShortRayCounts(hitObject)),
            };
        }

        return false;
    }

    private bool TightRayCounts(RayHit hit, SceneObject o) =>
        (IsPlayer(o) && !passangerColliding) || (IsPerson(o) && hit.Body is not { IsKinematic: true });

    private bool ShortRayCounts(SceneObject o) =>
        (o.Layer == GameLayers.AiTraffic && !passangerColliding) || (IsPerson(o) && passangerColliding);

    private static bool IsPlayer(SceneObject o) => o.Layer == GameLayers.PlayerVehicle;

    private static bool IsPerson(SceneObject o) => o.Tag == GameTags.HumanPassengers;
}
