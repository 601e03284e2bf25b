using System.Numerics;

namespace Rickshaw.Runtime.Rendering;

/// <summary>A ray: an origin and a normalised direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// The six planes of a camera's view volume, normals pointing inwards, taken from a view-projection
/// matrix in the clip convention of <see cref="Camera"/> (depth 0 at the near plane, 1 at the far).
/// </summary>
public struct Frustum
{
    private Plane left;
    private Plane right;
    private Plane bottom;
    private Plane top;
    private Plane near;
    private Plane far;

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // Row vectors: clip = (p, 1) * m, so each clip coordinate is p against one column of m.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Make(c4 + c1),
            right = Make(c4 - c1),
            bottom = Make(c4 + c2),
            top = Make(c4 - c2),
            near = Make(c3),
            far = Make(c4 - c3),
        };
    }

    /// <summary>False only when the box lies wholly outside one of the planes (a box near a corner of
    /// the volume may pass though it is outside: the test is conservative).</summary>
    public readonly bool Intersects(Bounds b) =>
        Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b) && Inside(near, b) && Inside(far, b);

    public readonly bool Contains(Vector3 p) =>
        Side(left, p) >= 0f && Side(right, p) >= 0f && Side(bottom, p) >= 0f && Side(top, p) >= 0f
        && Side(near, p) >= 0f && Side(far, p) >= 0f;

    private static Plane Make(Vector4 v)
    {
        var len = new Vector3(v.X, v.Y, v.Z).Length();
        return len > 0f ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(0f, 0f, 0f, 1f);
    }

    private static float Side(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Inside(Plane p, Bounds b)
    {
        // The corner furthest along the plane's normal decides.
        var n = p.Normal;
        var far = new Vector3(n.X >= 0f ? b.Max.X : b.Min.X, n.Y >= 0f ? b.Max.Y : b.Min.Y, n.Z >= 0f ? b.Max.Z : b.Min.Z);
        return Side(p, far) >= 0f;
    }
}
