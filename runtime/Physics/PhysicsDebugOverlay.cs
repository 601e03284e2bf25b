using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Physics;

/// <summary>
/// Fills the world's <see cref="DebugDraw"/> from the physics world once per frame, after the late
/// updates and before drawing, while the overlay is enabled: every collider's shape (boxes, spheres and
/// capsules as wire shapes, mesh colliders as their bounds), the touching contacts of the last step (a
/// cross at the point and the normal) and each wheel's ground ray (green to the hit when grounded, red
/// over its full length when not). Installed with the physics world; with the overlay off it costs a
/// branch, and filling it allocates nothing once its lists have grown.
/// </summary>
public sealed class PhysicsDebugOverlay : IWorldSystem
{
    /// <summary>Length of a contact's normal line in metres.</summary>
    public const float NormalLength = 0.5f;

    private const float MarkSize = 0.08f;

    private static readonly Rgba StaticColor = new(0.55f, 0.6f, 0.65f);
    private static readonly Rgba DynamicColor = new(0.2f, 0.85f, 1f);
    private static readonly Rgba TriggerColor = new(1f, 0.85f, 0.2f);
    private static readonly Rgba ContactColor = new(1f, 0.2f, 0.8f);
    private static readonly Rgba GroundedColor = new(0.25f, 1f, 0.3f);
    private static readonly Rgba AirborneColor = new(1f, 0.25f, 0.2f);

    private readonly World world;
    private readonly PhysicsWorld physics;
    private readonly List<ColliderDebugShape> shapes = [];
    private readonly List<WheelDebugRay> rays = [];
    private DebugDraw? debug;

    public PhysicsDebugOverlay(World world, PhysicsWorld physics)
    {
        this.world = world;
        this.physics = physics;
    }

    /// <summary>After the other systems' late-frame work, so that the poses are this frame's.</summary>
    public int Order => 900;

    public void AfterLateFrame()
    {
        // A world without drawing has no debug queue; look again each frame until one appears.
        debug ??= world.FindService<DebugDraw>();
        if (debug is { Enabled: true } d)
        {
            Fill(d);
        }
    }

    /// <summary>Queues the physics world's shapes, contacts and wheel rays into <paramref name="d"/>.</summary>
    public void Fill(DebugDraw d)
    {
        physics.CollectColliderShapes(shapes);
        foreach (var s in shapes)
        {
            DrawShape(d, s);
        }

        var contacts = physics.LastContacts;
        for (var i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            Cross(d, c.Point, ContactColor);
            d.Line(c.Point, c.Point + (c.Normal * NormalLength), ContactColor);
        }

        physics.CollectWheelRays(rays);
        foreach (var r in rays)
        {
            if (r.Grounded)
            {
                d.Line(r.Origin, r.HitPoint, GroundedColor);
                Cross(d, r.HitPoint, GroundedColor);
            }
            else
            {
                d.Ray(r.Origin, r.Direction, r.Length, AirborneColor);
            }
        }
    }

    private static void DrawShape(DebugDraw d, in ColliderDebugShape s)
    {
        var colour = s.Collider.IsTrigger ? TriggerColor : s.Collider.Body is { IsKinematic: false } ? DynamicColor : StaticColor;
        var centre = s.Pose.Translation;
        switch (s.Kind)
        {
            case ColliderShapeKind.Box:
                d.WireBox(centre, s.Size, Quaternion.CreateFromRotationMatrix(s.Pose), colour);
                break;
            case ColliderShapeKind.Sphere:
                d.WireSphere(centre, s.Size.X, colour);
                break;
            case ColliderShapeKind.Capsule:
            {
                var radius = s.Size.X;
                var up = Vector3.Normalize(new Vector3(s.Pose.M21, s.Pose.M22, s.Pose.M23));
                var right = Vector3.Normalize(new Vector3(s.Pose.M11, s.Pose.M12, s.Pose.M13));
                var forward = Vector3.Normalize(new Vector3(s.Pose.M31, s.Pose.M32, s.Pose.M33));
                var half = MathF.Max(0f, (s.Size.Y * 0.5f) - radius);
                var top = centre + (up * half);
                var bottom = centre - (up * half);
                d.WireSphere(top, radius, colour);
                d.WireSphere(bottom, radius, colour);
                d.Line(top + (right * radius), bottom + (right * radius), colour);
                d.Line(top - (right * radius), bottom - (right * radius), colour);
                d.Line(top + (forward * radius), bottom + (forward * radius), colour);
                d.Line(top - (forward * radius), bottom - (forward * radius), colour);
                break;
            }

            default:
                // A terrain's every triangle would drown the picture; its bounds say where it is.
                d.WireBox(s.Collider.WorldBounds, colour);
                break;
        }
    }

    private static void Cross(DebugDraw d, Vector3 p, Rgba colour)
    {
        d.Line(p - new Vector3(MarkSize, 0f, 0f), p + new Vector3(MarkSize, 0f, 0f), colour);
        d.Line(p - new Vector3(0f, MarkSize, 0f), p + new Vector3(0f, MarkSize, 0f), colour);
        d.Line(p - new Vector3(0f, 0f, MarkSize), p + new Vector3(0f, 0f, MarkSize), colour);
    }
}
