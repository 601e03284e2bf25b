using System.Numerics;
using Rickshaw.Game.Core;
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
/// An animal that comes along with one passenger: it sets off when its person does, and when it touches
/// the vehicle its walking model is swapped for a sitting model on the middle seat; half a second (real
/// time) after its person starts getting out it is put down beside the vehicle again. It counts as a
/// passenger for the gameplay manager.
/// <para>While it rides, its hidden body stays where it touched the vehicle, kinematic and at rest (a
/// dynamic body with a trigger for a collider would fall through the ground); it is put down on the ground
/// and only then made solid and dynamic. It boards only after its own walk started.</para>
/// </summary>
public sealed class AnimalRikhsawEnteryExitController : Component, ITriggerListener
{
    public const string StartWalkParameter = "startWalk";
    public const string KeepIdle = "keepIdle";

    /// <summary>The visible walking model, hidden while the animal rides.</summary>
    public SceneObject? smrObject;

    public float xOffsetSitting;
    public float yOffsetSitting;
    public float zOffsetSitting;

    public float xOffsetExiting;
    public float yOffsetExiting;
    public float zOffsetExiting;

    /// <summary>Template of the riding model.</summary>
    public SceneObject? sittingModel;

    public AnimationController? humanAnimator;
    public PassangerAnimController? humanPassanger;

    private SceneObject? activeVehicle;
    private AnimationController? animator;
    private RigidBody? rb;
    private CapsuleCollider? collider;
    private bool shouldLookAt = true;
    private bool alreadyCalled;
    private bool walking;
    private bool riding;
    private bool outOfVehicle;
    private SceneObject? sittingInstance;
    private SceneObject? preparedSitting;

    public bool Riding => riding;

    public bool OutOfVehicle => outOfVehicle;

    public bool Walking => walking;

    public SceneObject? SittingModelInstance => sittingInstance;

    public RigidBody? Body => rb;

    protected override void OnStarted()
    {
        activeVehicle = GameplayVehicle.ActiveVehicle(World);
        animator = Owner.Get<AnimationController>();
        rb = Owner.Get<RigidBody>();
        collider = Owner.Get<CapsuleCollider>();
        // The riding model is copied now, switched off, so that boarding only shows it: a copy made at
        // the pick-up would be the biggest garbage of the level's play.
        if (sittingModel != null)
        {
            preparedSitting = World.Spawn(sittingModel, Owner.WorldPosition, Owner.WorldRotation);
            preparedSitting.SetActive(false);
        }

        StartSequence(WalkWait(), nameof(WalkWait));
    }

    protected override void OnDestroyed()
    {
        if (Alive.Is(preparedSitting))
        {
            World.Destroy(preparedSitting!);
        }
    }

    /// <summary>The riding model made at start, put in place; a new copy if that one is gone.</summary>
    private SceneObject TakeSittingModel(Vector3 at, Quaternion rotation)
    {
        var model = Alive.Is(preparedSitting) ? preparedSitting! : World.Spawn(sittingModel!, at, rotation);
        preparedSitting = null;
        model.SetWorldPose(at, rotation);
        return model;
    }

    private IEnumerator<Wait> WalkWait()
    {
        if (humanAnimator == null)
        {
            Log.Error($"{Owner.Path}: no person to follow; the animal stays where it is.");
            yield break;
        }

        yield return Wait.Until(() => humanAnimator.GetBool(PassangerAnimController.StartWalkParameter));
        animator?.SetBool(StartWalkParameter, true);
        walking = true;
        if (rb != null)
        {
            rb.IsKinematic = false;
        }
    }

    protected override void OnLateFrame()
    {
        if (!shouldLookAt)
        {
            return;
        }

        if (!Alive.Is(activeVehicle))
        {
            activeVehicle = GameplayVehicle.ActiveVehicle(World);
            if (activeVehicle == null)
            {
                return;
            }
        }

        var to = activeVehicle!.WorldPosition - Owner.WorldPosition;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f)
        {
            Owner.WorldRotation = MathX.LookRotation(Vector3.Normalize(to));
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (alreadyCalled || other == null || other.Layer != GameLayers.PlayerVehicle || !walking)
        {
            return;
        }

        alreadyCalled = true;
        StartSequence(Boarding(), nameof(Boarding));
    }

    public void OnTriggerExit(Collider other)
    {
    }

    private IEnumerator<Wait> Boarding()
    {
        smrObject?.SetActive(false);
        if (collider != null)
        {
            collider.IsTrigger = true;
        }

        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
        }

        yield return Wait.EndOfFrame;
        animator?.SetBool(KeepIdle, true);
        shouldLookAt = false;
        var seat = SeatSpawner.instance?.middleSeatSpawner;
        if (seat == null)
        {
            Log.Error($"{Owner.Path}: the vehicle has no middle seat; the animal rides nowhere.");
        }
        else if (sittingModel != null)
        {
            var at = seat.TransformPoint(new Vector3(xOffsetSitting, yOffsetSitting, zOffsetSitting));
            sittingInstance = TakeSittingModel(at, seat.WorldRotation);
            sittingInstance.SetParent(seat, keepWorldPose: true);
            sittingInstance.SetActive(true);
        }

        riding = true;
        if (GameManagerGamePlay.instance is { } manager)
        {
            manager.animationsCompletedEntering++;
        }

        yield return Wait.Until(() => humanAnimator != null && humanAnimator.GetBool(PassangerAnimController.StartExiting));
        yield return Wait.RealSeconds(0.5f);
        seat = SeatSpawner.instance?.middleSeatSpawner;
        if (seat != null)
        {
            Owner.WorldPosition = GroundBelow(seat.TransformPoint(new Vector3(xOffsetExiting, yOffsetExiting, zOffsetExiting)));
        }

        if (Alive.Is(sittingInstance))
        {
            World.Destroy(sittingInstance!);
        }

        sittingInstance = null;
        smrObject?.SetActive(true);
        if (collider != null)
        {
            collider.IsTrigger = false;
        }

        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
        }

        shouldLookAt = true;
        riding = false;
        outOfVehicle = true;
        if (GameManagerGamePlay.instance is { } m)
        {
            m.animationsCompletedExiting++;
        }
    }

    private Vector3 GroundBelow(Vector3 point)
    {
        var mask = PhysicsLayers.AllLayers & ~(1 << GameLayers.PlayerVehicle) & ~(1 << GameLayers.BirdsAndAnimals) & ~(1 << GameLayers.TrafficPooler);
        if (World.FindService<PhysicsWorld>() is { } physics && physics.CastRay(point + new Vector3(0, 1.5f, 0), -Vector3.UnitY, 4f, out var hit, mask))
        {
            return hit.Point;
        }

        return point;
    }
}
