using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Platform.Paths;

/// <summary>
/// Moves a car's target object along a route, ahead of the car: each physics step it finds how far
/// along the route the car has come (searching forward from where it was, so that a route passing near
/// itself never makes the car jump), and puts the target the look-ahead distance further on, turned
/// along the route with its right axis level. The look-ahead grows with the car's speed, so a fast car
/// aims further ahead and takes bends smoothly. The car is the nearest rigid body above this object
/// (else its parent). Nothing happens without a route or a target.
/// </summary>
public sealed class RouteTracker : Component
{
    /// <summary>The route to follow.</summary>
    public Route? route;

    /// <summary>The object moved along the route ahead of the car.</summary>
    public SceneObject? target;

    /// <summary>Look-ahead at rest, in metres.</summary>
    public float lookAheadForTargetOffset = 6f;

    /// <summary>Extra look-ahead per metre per second of the car's speed (seconds).</summary>
    public float lookAheadForTargetFactor = 0.6f;

    /// <summary>How far back and forward of its last progress the car is looked for, in metres.</summary>
    public float progressSearchBack = 4f;

    public float progressSearchAhead = 40f;

    private int currentWaypoint;
    private float progressDistance;
    private RigidBody? carBody;
    private SceneObject? car;

    /// <summary>How far along the route the car has come, in metres.</summary>
    public float ProgressDistance => progressDistance;

    /// <summary>The waypoint the last reset started from.</summary>
    public int CurrentWaypoint => currentWaypoint;

    /// <summary>The distance along the route where the target was put last.</summary>
    public float TargetDistance { get; private set; }

    /// <summary>How far along the route the car still has to its end (a closed route has none).</summary>
    public float DistanceToEnd => route is { IsClosed: false } r ? MathF.Max(0f, r.Length - progressDistance) : float.PositiveInfinity;

    /// <summary>The waypoint the next <see cref="ResetProgress"/> starts the car from.</summary>
    public void SetWaypointIndex(int index) => currentWaypoint = index;

    public void SetRoute(Route? newRoute) => route = newRoute;

    /// <summary>Starts the car's progress at the current waypoint and puts the target ahead of it at once.</summary>
    public void ResetProgress()
    {
        progressDistance = route?.DistanceOf(currentWaypoint) ?? 0f;
        FindCar();
        if (route != null && car != null)
        {
            // The car may stand a little off the waypoint; start from where it really is.
            progressDistance = route.Normalize(route.ClosestDistance(car.WorldPosition, progressDistance - progressSearchBack, progressDistance + progressSearchAhead));
        }

        PlaceTarget();
    }

    protected override void OnCreated() => FindCar();

    protected override void OnPhysicsStep()
    {
        if (route == null || target == null)
        {
            return;
        }

        if (car == null)
        {
            FindCar();
        }

        if (car != null)
        {
            var found = route.ClosestDistance(car.WorldPosition, progressDistance - progressSearchBack, progressDistance + progressSearchAhead);
            progressDistance = route.Normalize(found);
        }

        PlaceTarget();
    }

    private void PlaceTarget()
    {
        if (route == null || target == null)
        {
            return;
        }

        var speed = carBody != null ? carBody.Velocity.Length() : 0f;
        var d = route.Normalize(progressDistance + lookAheadForTargetOffset + (lookAheadForTargetFactor * speed));
        TargetDistance = d;
        var forward = route.DirectionAt(d);
        target.SetWorldPose(route.PointAt(d), MathX.LookRotation(forward));
    }

    private void FindCar()
    {
        carBody = Owner.FindInParents<RigidBody>();
        car = carBody?.Owner ?? Owner.Parent;
    }
}
