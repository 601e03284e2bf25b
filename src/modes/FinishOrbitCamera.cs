using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Modes;

/// <summary>
/// The stunt track's finish camera: it circles the player's vehicle as it rolls to rest on the finish
/// platform, starting above and ahead of it to one side (the finish arch it has just passed stands behind
/// it) and going round towards its side, always looking at it, and comes in front of any scenery that
/// would stand between.
/// <para>It goes with the vehicle's drawn pose, so a vehicle still braking stays in the middle of the view.</para>
/// </summary>
public sealed class FinishOrbitCamera : Component
{
    /// <summary>What to circle; when empty, the player's vehicle.</summary>
    public SceneObject? target;

    /// <summary>Distance from the target, along the ground, metres.</summary>
    public float distance = 8f;

    /// <summary>Height of the eye above the target's origin, metres.</summary>
    public float height = 3.5f;

    /// <summary>Height of the point looked at above the target's origin, metres.</summary>
    public float lookAtHeight = 0.8f;

    /// <summary>Where the circle starts, degrees round from straight ahead of the target.</summary>
    public float startAngle = 40f;

    /// <summary>How fast it goes round, degrees per second of game time.</summary>
    public float degreesPerSecond = 20f;

    /// <summary>Layers whose static colliders block the view; the player's own vehicle never does.</summary>
    public int collisionMask = PhysicsLayers.AllLayers & ~(1 << GameLayers.PlayerVehicle);

    private PhysicsWorld? physics;
    private bool placed;
    private float yaw;

    /// <summary>The eye's bearing from the target, degrees about the vertical (0 along world +Z).</summary>
    public float Bearing => yaw;

    protected override void OnEnabled()
    {
        placed = false;
        physics = World.FindService<PhysicsWorld>();

        // In place before the first frame it is drawn from, not where the scene left it.
        Place(0f);
    }

    protected override void OnLateFrame() => Place(Time.FrameTime);

    private void Place(float dt)
    {
        if (target is not { IsAlive: true })
        {
            target = GameplayVehicle.ActiveVehicle(World);
            if (target == null)
            {
                return;
            }
        }

        var pose = target.WorldMatrix;
        physics?.TryGetRenderPose(target, out pose);
        var position = pose.Translation;
        if (!placed)
        {
            var forward = new Vector3(pose.M31, 0f, pose.M33);
            var heading = forward.LengthSquared() > 1e-6f ? MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg : 0f;
            yaw = MathX.Wrap180(heading + startAngle);
            placed = true;
        }
        else
        {
            yaw = MathX.Wrap180(yaw + (degreesPerSecond * dt));
        }

        var focus = position + new Vector3(0f, lookAtHeight, 0f);
        var bearing = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));
        var eye = position + (bearing * distance) + new Vector3(0f, height, 0f);
        var toEye = eye - focus;
        var reach = toEye.Length();
        if (physics != null && reach > 1e-3f)
        {
            var dir = toEye / reach;
            var clear = ViewClearance.Distance(physics, focus, dir, reach, collisionMask);
            eye = focus + (dir * Math.Max(1.5f, Math.Min(reach, clear)));
        }

        Owner.WorldPosition = eye;
        Owner.LookAt(focus);
    }
}
