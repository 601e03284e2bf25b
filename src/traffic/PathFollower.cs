using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// Flies a bird along its flight path at <see cref="speed"/>, turned along the path (axes can be held at
/// the bird's own angle). Back in the pool when it leaves the pooling volume's big sphere; on its way
/// back it asks its spawner for the next bird. A follower without a path does nothing.
/// </summary>
public sealed class PathFollower : Component, ITriggerListener
{
    public FlightPath? flightPath;

    /// <summary>The spawner that spawned the bird.</summary>
    public SceneObject? birdSpawner;

    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;

    /// <summary>Flight speed along the path, in metres per second.</summary>
    public float speed = 5f;

    public bool dontChangeXRotation;
    public bool dontChangeYRotation;
    public bool dontChangeZRotation;

    /// <summary>Start point as a fraction of the path length.</summary>
    public float startingPositionFactor;

    /// <summary>Distance flown along the path, in metres.</summary>
    public float distanceTravelled;

    /// <summary>The rotation (Euler angles, degrees) applied this frame.</summary>
    public Vector3 tempRotation;

    /// <summary>The float parameter of the bird's animation controller that hears how fast it climbs (metres per second, up positive): its wings beat or glide by it.</summary>
    public const string ClimbParameter = "climb";

    private FlightPath? subscribed;
    private bool warnedNoPool;
    private AnimationController? wings;

    /// <summary>How far the bird is from the path's point at its distance (0 while it follows the path).</summary>
    public float PathError => flightPath == null ? 0f : Vector3.Distance(Owner.WorldPosition, flightPath.PointAtDistance(distanceTravelled, endOfPathInstruction));

    /// <summary>Advances the distance by this frame's flight and puts the bird at the path's point there.</summary>
    public void ApplyDistance()
    {
        if (flightPath == null)
        {
            return;
        }

        distanceTravelled += speed * Time.FrameTime;
        Owner.WorldPosition = flightPath.PointAtDistance(distanceTravelled, endOfPathInstruction);
    }

    /// <summary>Applies <see cref="tempRotation"/>, keeping the bird's own angle on each held axis.</summary>
    public void ApplyRotation()
    {
        var own = MathX.ToEuler(Owner.WorldRotation);
        var r = tempRotation;
        if (dontChangeXRotation)
        {
            r.X = own.X;
        }

        if (dontChangeYRotation)
        {
            r.Y = own.Y;
        }

        if (dontChangeZRotation)
        {
            r.Z = own.Z;
        }

        tempRotation = r;
        Owner.WorldRotation = MathX.Euler(r);
    }

    /// <summary>The path was edited: carry on from the point of the new path nearest to the bird.</summary>
    public void OnPathChanged()
    {
        // A pooled bird may have flown another path since it subscribed; only its own path's edits count.
        if (flightPath != null && flightPath == subscribed)
        {
            distanceTravelled = flightPath.ClosestDistanceAlongPath(Owner.WorldPosition);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        var o = other.Owner;
        if (o.Layer != GameLayers.TrafficPooler || o.Tag != GameTags.BigSphere)
        {
            return;
        }

        if (BirdsPoolManager.instance is { } pool)
        {
            pool.ReleaseBird(Owner);
            return;
        }

        if (!warnedNoPool)
        {
            warnedNoPool = true;
            Log.Warning($"{this}: no bird pool; the bird is switched off instead.");
        }

        Owner.SetActive(false);
    }

    protected override void OnCreated()
    {
        wings = Owner.Get<AnimationController>();
        // A pooled copy made without a path never hears of edits; one placed with its path does.
        if (flightPath != null)
        {
            Subscribe(flightPath);
        }
    }

    protected override void OnEnabled()
    {
        if (flightPath == null)
        {
            return;
        }

        distanceTravelled = startingPositionFactor * flightPath.Length;
        Owner.WorldPosition = flightPath.PointAtDistance(distanceTravelled, endOfPathInstruction);
    }

    protected override void OnFrame()
    {
        if (flightPath == null)
        {
            return;
        }

        var height = Owner.WorldPosition.Y;
        ApplyDistance();
        tempRotation = MathX.ToEuler(flightPath.RotationAtDistance(distanceTravelled, endOfPathInstruction));
        ApplyRotation();
        if (wings != null && Time.FrameTime > 0f)
        {
            wings.SetFloat(ClimbParameter, (Owner.WorldPosition.Y - height) / Time.FrameTime);
        }
    }

    protected override void OnDisabled()
    {
        if (IsSceneEnding || Time.TimeScale == 0f || birdSpawner == null || !birdSpawner.IsAlive)
        {
            return;
        }

        birdSpawner.Get<BirdsSpawner>()?.SpawnBird();
    }

    protected override void OnDestroyed()
    {
        if (subscribed != null)
        {
            subscribed.Changed -= OnPathChanged;
            subscribed = null;
        }
    }

    private void Subscribe(FlightPath path)
    {
        subscribed = path;
        path.Changed += OnPathChanged;
    }
}
