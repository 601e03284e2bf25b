using System.Numerics;
using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// One person who rides: waits facing the vehicle, waves, walks to it by the walking clip's own motion,
/// goes round it along the ring to the assigned door, sits down while being eased onto the assigned seat,
/// rides as a child of the seat and, sent out by the gameplay manager, gets out, turns away from the door
/// and is counted. The sitting and exit clips' events drive the easings.
/// <para>A person walks only once the level has started its walk (a waypoint brushed by the passing vehicle
/// routes nobody), and one who gets out stands on the ground beside the door with a collider under it.</para>
/// </summary>
public sealed partial class PassangerAnimController : Component
{
    public const string Waiving = "waiving";
    public const string StartWalkParameter = "startWalk";
    public const string StartSitting = "start sitting";
    public const string StartExiting = "start exiting";

    private static readonly InstanceSlot<PassangerAnimController> slot = new();

    public SceneObject? lookAtTarget;

    /// <summary>Ring number of <see cref="lookAtTarget"/>; 0 while the person heads for the vehicle itself.</summary>
    public int lookAtTargetNumber;

    public bool isApplyingPositionCorrectionEntering;
    public bool isApplyingRotationCorrectionEntering;
    public bool isApplyingRotationCorrectionExiting;

    public AnimationController? animator;

    /// <summary>Rates (per second) of the seat rotation, seat position and entering scale easings.</summary>
    public float rotationSpeed = 2f;
    public float movementSpeed = 1.5f;
    public float scaleCorrectionSpeed = 1f;

    /// <summary>The seat position, in the seat anchor's local space.</summary>
    public float xOffsetCorrection;
    public float yOffsetCorrection;
    public float zOffsetCorrection;

    /// <summary>Local scale while seated.</summary>
    public Vector3 finalScaleRequired = Vector3.One;

    public TargetSeatSpawner targetSeatSpawner;
    public TargetDoorToEnter targetDoorToEnter;

    /// <summary>Local z of the first seat target (the body slides in from the front of the bench).</summary>
    public float tempZOffsetForSittingAnimCorrection;

    /// <summary>Destination trigger switched on by the gameplay manager just before the person gets out.</summary>
    public SceneObject? finalCollider;

    public float rotationSpeedExiting = 3f;
    public float scaleCorrectionSpeedExiting = 1f;

    /// <summary>Set one second (real time) after the exit clip reports its end.</summary>
    public bool exitingAnimationCompleted;

    private RigidBody? rb;
    private CapsuleCollider? myCollider;
    private float movParam;
    private float rotParam;
    private float scaleParam;
    private Vector3 startingSittingPosition;
    private Vector3 finalSittingPosition;
    private Quaternion startingSittingRotation = Quaternion.Identity;
    private Quaternion finalSittingRotation = Quaternion.Identity;
    private Quaternion startingExitingRotation = Quaternion.Identity;
    private Quaternion finalExitingRotation = Quaternion.Identity;
    private Vector3 startingScale = Vector3.One;
    private bool sittingAnimationCompleted;
    private bool sittingStarted;
    private bool enteringStarted;
    private bool walkStarted;
    private bool gettingOutStarted;
    private bool seated;
    private bool outOfVehicle;
    private int enteredAt;
    private RigidBody? tR;

    /// <summary>The first person created.</summary>
    public static PassangerAnimController? instance => slot.Value;

    /// <summary>True once the level started this person's walk.</summary>
    public bool WalkStarted => walkStarted;

    public bool EnteringStarted => enteringStarted;

    /// <summary>Ring number of the waypoint that started the boarding (0 before).</summary>
    public int EnteredAt => enteredAt;

    protected override void OnCreated()
    {
        slot.Claim(this);
        // Made with the level, so that boarding makes nothing at the pick-up.
        entering = new EnteringRoutine(this);
        seating = new SeatingRoutine(this);
    }

    protected override void OnStarted()
    {
        slot.Claim(this);
        rb = Owner.Get<RigidBody>();
        myCollider = Owner.Get<CapsuleCollider>();
        animator ??= Owner.Get<AnimationController>();
        lookAtTarget ??= GameplayVehicle.ActiveVehicle(World);
        startingScale = Owner.LocalScale;
    }

    // ---------------------------------------------------------------- operations the level calls

    /// <summary>Makes the person of <paramref name="waver"/> wave (a zone beside the road calls it).</summary>
    public void Waive(AnimationController waver)
    {
        if (waver == null || !waver.IsAlive)
        {
            Log.Warning($"{Owner.Path}: Waive without an animation controller.");
            return;
        }

        waver.SetBool(Waiving, true);
    }

    /// <summary>
    /// Starts the walk of the person whose controller <paramref name="walker"/> is: its "startWalk" is set and
    /// its own body is let go (not the body of whichever person the call happens to be bound to).
    /// </summary>
    public void StartWalk(AnimationController walker)
    {
        if (walker == null || !walker.IsAlive)
        {
            Log.Warning($"{Owner.Path}: StartWalk without an animation controller.");
            return;
        }

        var person = walker.Owner.Get<PassangerAnimController>();
        walker.SetBool(StartWalkParameter, true);
        if (person == null)
        {
            Log.Warning($"{walker.Owner.Path} walks but is no passenger; no body is let go.");
            return;
        }

        person.BeginWalk();
    }

    /// <summary>Sends the person towards a waypoint of the ring (number from 1); ignored once boarding began.</summary>
    public void SetLookAtTarget(SceneObject target, int number)
    {
        if (enteringStarted)
        {
            return;
        }

        lookAtTarget = target;
        lookAtTargetNumber = number;
    }

    /// <summary>Starts boarding, once: the person turns to the seat, stops being pushed and sits down.</summary>
    public void StartEntering()
    {
        if (enteringStarted)
        {
            return;
        }

        enteringStarted = true;
        StartSequence(Entering(), nameof(Entering));
    }

    /// <summary>Called by a ring waypoint: the person boards at ring number <paramref name="ringNumber"/>.</summary>
    internal void StartEnteringAt(int ringNumber)
    {
        if (!enteringStarted)
        {
            enteredAt = ringNumber;
        }

        StartEntering();
    }

    private void BeginWalk()
    {
        walkStarted = true;
        if (Alive.Is(rb))
        {
            rb!.IsKinematic = false;
        }
    }

    private SceneObject? SeatAnchor()
    {
        var seats = SeatSpawner.instance;
        var seat = seats?.Anchor(targetSeatSpawner);
        if (seat == null)
        {
            Log.Error($"{Owner.Path}: the vehicle has no {targetSeatSpawner} seat; the person stays where it is.");
        }

        return seat;
    }

    // ---------------------------------------------------------------- sitting clip events

    public void StartApplyingPositionCorrectionEntering()
    {
        sittingStarted = true;
        if (SeatAnchor() is not { } seat)
        {
            return;
        }

        startingSittingPosition = Owner.WorldPosition;
        finalSittingPosition = seat.TransformPoint(new Vector3(xOffsetCorrection, yOffsetCorrection, tempZOffsetForSittingAnimCorrection));
        isApplyingPositionCorrectionEntering = true;
    }

    public void StartApplyingRotationCorrectionEntering()
    {
        if (SeatAnchor() is not { } seat)
        {
            return;
        }

        startingSittingRotation = Owner.WorldRotation;
        finalSittingRotation = seat.WorldRotation;
        isApplyingRotationCorrectionEntering = true;
    }

    public void ChangeFinalSittingPositionTargetEntering()
    {
        if (SeatAnchor() is not { } seat)
        {
            return;
        }

        startingSittingPosition = Owner.WorldPosition;
        movParam = 0f;
        movementSpeed *= 2f;
        finalSittingPosition = seat.TransformPoint(new Vector3(xOffsetCorrection, yOffsetCorrection, zOffsetCorrection));
    }

    // ---------------------------------------------------------------- getting out

    /// <summary>Gets the person out (the gameplay manager calls it at the destination), once.</summary>
    public void GetOutOfRikshaw()
    {
        if (gettingOutStarted)
        {
            return;
        }

        gettingOutStarted = true;
        movParam = 0f;
        rotParam = 0f;
        scaleParam = 0f;
        animator?.SetBool(StartExiting, true);
        StartSequence(GettingOut(), nameof(GettingOut));
    }

    private IEnumerator<Wait> GettingOut()
    {
        // The body rides kinematic while the exit clip carries the person out of the door: its collider is
        // still off and gravity would pull it through the floor. It drops onto the ground at the clip's end.
        var body = Owner.Get<RigidBody>() ?? Owner.Add<RigidBody>();
        body.IsKinematic = true;
        yield return Wait.EndOfFrame;
        tR = body;
        tR.Mass = 100f;
        tR.AffectedByGravity = true;
        tR.Freeze = FreezeAxes.Rotation;
        yield return Wait.Until(() => exitingAnimationCompleted);
        var e = MathX.ToEuler(Owner.WorldRotation);
        Owner.WorldRotation = MathX.Euler(e.X, e.Y + 180f, e.Z);
        outOfVehicle = true;
        if (GameManagerGamePlay.instance is { } manager)
        {
            manager.animationsCompletedExiting++;
        }
    }

    public void StartApplyingRotationCorrectionExiting()
    {
        var door = EnteringExitingCollidersContainer.instance?.Door(targetDoorToEnter);
        if (door == null)
        {
            Log.Error($"{Owner.Path}: the vehicle has no {targetDoorToEnter} door waypoint; the person is not turned to it.");
            return;
        }

        startingExitingRotation = Owner.WorldRotation;
        var e = MathX.ToEuler(door.WorldRotation);
        finalExitingRotation = MathX.Euler(e.X, e.Y + 180f, e.Z);
        isApplyingRotationCorrectionExiting = true;
    }

    public void ExitingAnimationCompleted()
    {
        StandOnTheGround();
        StartSequence(ExitingCompletedLater(), nameof(ExitingCompletedLater));
    }

    private IEnumerator<Wait> ExitingCompletedLater()
    {
        yield return Wait.RealSeconds(1f);
        exitingAnimationCompleted = true;
    }

    /// <summary>Puts the person's feet on the ground below, then lets the body fall and be pushed again.</summary>
    private void StandOnTheGround()
    {
        if (World.FindService<PhysicsWorld>() is { } physics)
        {
            var from = Owner.WorldPosition + new Vector3(0f, 1.5f, 0f);
            if (physics.CastRay(from, -Vector3.UnitY, 4f, out var hit, GroundMask()))
            {
                Owner.WorldPosition = hit.Point;
            }
        }

        if (myCollider != null)
        {
            myCollider.Enabled = true;
        }

        var body = tR ?? Owner.Get<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
    }

    private static int GroundMask() =>
        PhysicsLayers.AllLayers & ~(1 << Core.GameLayers.PlayerVehicle) & ~(1 << Core.GameLayers.BirdsAndAnimals) & ~(1 << Core.GameLayers.TrafficPooler);

    // ---------------------------------------------------------------- every frame, after animation

    protected override void OnLateFrame()
    {
        var dt = Time.FrameTime;
        if (!sittingStarted)
        {
            Face();
        }

        if (isApplyingPositionCorrectionEntering)
        {
            movParam += movementSpeed * dt;
            if (movParam < 1f)
            {
                Owner.WorldPosition = Vector3.Lerp(startingSittingPosition, finalSittingPosition, movParam);
            }
            else
            {
                isApplyingPositionCorrectionEntering = false;
            }
        }

        if (isApplyingRotationCorrectionEntering)
        {
            rotParam += rotationSpeed * dt;
            if (rotParam < 1f)
            {
                Owner.WorldRotation = Quaternion.Lerp(startingSittingRotation, finalSittingRotation, rotParam);
            }
            else
            {
                isApplyingRotationCorrectionEntering = false;
                sittingAnimationCompleted = true;
            }
        }

        if (isApplyingPositionCorrectionEntering || isApplyingRotationCorrectionEntering)
        {
            scaleParam += scaleCorrectionSpeed * dt;
            if (scaleParam < 1f)
            {
                Owner.LocalScale = Vector3.Lerp(startingScale, finalScaleRequired, scaleParam);
            }
        }

        if (isApplyingRotationCorrectionExiting)
        {
            rotParam += rotationSpeedExiting * dt;
            if (rotParam < 1f)
            {
                Owner.WorldRotation = Quaternion.Lerp(startingExitingRotation, finalExitingRotation, rotParam);
            }
            else
            {
                isApplyingRotationCorrectionExiting = false;
            }
        }

        if (isApplyingRotationCorrectionExiting)
        {
            scaleParam += scaleCorrectionSpeedExiting * dt;
            // Only half of the way back: the person regains at most half of the scale it lost.
            if (scaleParam < 0.5f)
            {
                Owner.LocalScale = Vector3.Lerp(finalScaleRequired, startingScale, scaleParam);
            }
        }
    }

    private void Face()
    {
        if (lookAtTarget == null || !lookAtTarget.IsAlive)
        {
            lookAtTarget = GameplayVehicle.ActiveVehicle(World);
            if (lookAtTarget == null)
            {
                return;
            }
        }

        var to = lookAtTarget.WorldPosition - Owner.WorldPosition;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f)
        {
            return;
        }

        Owner.WorldRotation = MathX.LookRotation(Vector3.Normalize(to));
    }

    internal static void ResetStatics() => slot.Set(null);
}
