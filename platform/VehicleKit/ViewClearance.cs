using System.Numerics;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// How far a camera may stand from the point it looks at before static scenery (rock, walls, parapets,
/// arches) comes between them. Moving bodies never count: a car going past must not make the view jump.
/// </summary>
public static class ViewClearance
{
    /// <summary>Clearance kept between the camera and what it would go through, metres.</summary>
    public const float Clearance = 0.35f;

    /// <summary>
    /// The distance from <paramref name="focus"/> along <paramref name="dir"/> (normalised) that stays
    /// clear, at most <paramref name="reach"/>; never below 0.
    /// </summary>
    public static float Distance(PhysicsWorld physics, Vector3 focus, Vector3 dir, float reach, int mask)
    {
        var best = reach;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) + new Vector3(0f, 1e-4f, 0f));
        for (var i = -1; i <= 1; i++)
        {
            // Three rays: the middle and either edge of the near plane.
            var offset = side * (0.3f * i);
            var from = focus + offset;
            if (physics.CastRay(from, dir, reach + Clearance, out var hit, mask) && hit.Body == null)
            {
                best = Math.Min(best, hit.Distance - Clearance);
            }

            // Faces that look away from the focus (the outside of a hill) only show to a ray from the eye.
            var end = from + (dir * (reach + Clearance));
            if (physics.CastRay(end, -dir, reach + Clearance, out hit, mask) && hit.Body == null)
            {
                best = Math.Min(best, reach + Clearance - hit.Distance - (2f * Clearance));
            }
        }

        return Math.Max(0f, best);
    }
}
