using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// The chase camera, on the camera pivot (the camera itself is a child at the pivot's origin). After
/// every frame's updates it places the pivot behind and above the target as the target is drawn (its
/// interpolated pose, not the pose of the last physics step, which would judder), turned with the
/// vehicle's heading and a little ahead into bends; it follows the heading, not the motion, so that
/// reversing does not swing it round. Rays against the static scenery pull it in front of rock, walls,
/// tunnel roofs and parapets. It jumps straight to its place on its first frame and after a teleport.
/// </summary>
public sealed class KitFollowCamera : Component
{
    /// <summary>What to follow; when empty, the active vehicle tagged as the player's.</summary>
    public SceneObject? target;

    /// <summary>Distance behind the target, metres.</summary>
    public float distance = 6.2f;

    /// <summary>Height of the eye above the target's origin, metres.</summary>
    public float height = 2.6f;

    /// <summary>Height of the point looked at above the target's origin, metres.</summary>
    public float lookAtHeight = 1.2f;

    /// <summary>How far ahead of the target the camera looks, metres.</summary>
    public float lookAhead = 2.5f;

    /// <summary>Seconds of turning the camera's heading leads by in a bend.</summary>
    public float bendLead = 0.35f;

    /// <summary>Rate (1/s) at which the eye closes on its place.</summary>
    public float positionDamping = 9f;

    /// <summary>Rate (1/s) at which the heading follows the vehicle's.</summary>
    public float yawDamping = 5f;

    /// <summary>The camera never comes closer than this to the point it looks at, metres.</summary>
    public float minDistance = 1.2f;

    /// <summary>A target that moved further than this in one frame was teleported: jump, do not glide.</summary>
    public float snapDistance = 12f;

    /// <summary>Field of view in degrees given to the camera below the pivot (0 leaves it).</summary>
    public float fieldOfView = 62f;

    /// <summary>Layers whose static colliders block the view (moving bodies never do).</summary>
    public int collisionMask = PhysicsLayers.AllLayers;

    private PhysicsWorld? physics;
    private Camera? camera;
    private bool placed;
    private Vector3 lastTargetPosition;
    private float yaw;
    private float pulledIn = float.MaxValue;
    private float nextSearch;

    /// <summary>The object followed this frame (null when there is none).</summary>
    public SceneObject? Following { get; private set; }

    protected override void OnEnabled()
    {
        placed = false;
        physics = World.FindService<PhysicsWorld>();
        camera = Owner.FindInChildren<Camera>(includeInactive: true);
    }

    /// <summary>Jump to the place behind the target on the next frame (after a respawn).</summary>
    public void Snap() => placed = false;

    protected override void OnLateFrame()
    {
        var t = Target();
        Following = t;
        if (t == null)
        {
            return;
        }

        physics ??= World.FindService<PhysicsWorld>();
        var pose = t.WorldMatrix;
        if (physics != null)
        {
            physics.TryGetRenderPose(t, out pose);
        }

        var position = pose.Translation;
        var forward = new Vector3(pose.M31, pose.M32, pose.M33);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var dt = Time.FrameTime;
        if (Vector3.DistanceSquared(position, lastTargetPosition) > snapDistance * snapDistance)
        {
            placed = false;
        }

        lastTargetPosition = position;
        if (flat.LengthSquared() > 1e-4f)
        {
            var heading = MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg;
            var turnRate = t.Get<RigidBody>() is { } body ? body.AngularVelocity.Y * MathX.Rad2Deg : 0f;
            var wanted = heading + (Math.Clamp(turnRate * bendLead, -25f, 25f));
            yaw = placed ? yaw + (MathX.Wrap180(wanted - yaw) * Ease(yawDamping, dt)) : wanted;
        }

        var direction = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));
        var focus = position + new Vector3(0f, lookAtHeight, 0f);
        var lookPoint = focus + (direction * lookAhead);
        var desired = position - (direction * distance) + new Vector3(0f, height, 0f);
        var eye = placed ? Vector3.Lerp(Owner.WorldPosition, desired, Ease(positionDamping, dt)) : desired;

        // Keep the view clear: pull the eye in towards the focus in front of anything static.
        var toEye = eye - focus;
        var reach = toEye.Length();
        if (reach > 1e-3f)
        {
            var dir = toEye / reach;
            var clear = ClearDistance(focus, dir, reach);
            // In at once, out again gently, so that a lamp post going past does not make the view pump.
            pulledIn = placed && clear > pulledIn ? MathX.MoveTowards(pulledIn, clear, 6f * dt) : clear;
            if (pulledIn < reach)
            {
                eye = focus + (dir * Math.Max(Math.Min(minDistance, reach), pulledIn));
            }
        }

        Owner.WorldPosition = eye;
        Owner.LookAt(lookPoint);
        if (camera != null && fieldOfView > 0f)
        {
            camera.FieldOfView = fieldOfView;
        }

        placed = true;
    }

    /// <summary>How far from the focus towards the eye the view stays clear of static scenery.</summary>
    private float ClearDistance(Vector3 focus, Vector3 dir, float reach) =>
        physics == null ? reach : ViewClearance.Distance(physics, focus, dir, reach, collisionMask);

    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-Math.Max(0f, rate) * Math.Max(0f, dt));

    private SceneObject? Target()
    {
        if (target is { IsAlive: true, ActiveInTree: true })
        {
            return target;
        }

        if (target == null || !target.IsAlive || Time.Now >= nextSearch)
        {
            // Looked for a few times a second, not every frame, while nothing is there to follow.
            nextSearch = Time.Now + 0.25f;
            var found = World.FindFirst<KitVehicleController>();
            if (found != null && found.Owner.Tag == KitVehicleController.PlayerTag)
            {
                target = found.Owner;
                placed = false;
                return target;
            }
        }

        return null;
    }
}
