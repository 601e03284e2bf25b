using System.Numerics;

namespace Rickshaw.Runtime.Maths;

/// <summary>
/// The maths conventions of the whole game, written down once.
/// <list type="bullet">
/// <item>Axes: +X right, +Y up, +Z forward (a left-handed frame). A positive yaw turns +Z towards +X,
/// that is clockwise seen from above; the window backend mirrors the frame for OpenGL.</item>
/// <item>Rotations are System.Numerics quaternions; q1 * q2 applies q2 first, then q1.</item>
/// <item>Euler angles are in degrees, (x = pitch, y = yaw, z = roll), applied roll first, then pitch, then
/// yaw: q = yaw(Y) * pitch(X) * roll(Z). Read back, each angle lies in [0, 360).</item>
/// <item>Triangles: the front face is the one whose normal is cross(b - a, c - a).</item>
/// </list>
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Default tolerance of the approximate comparisons.</summary>
    public const float Epsilon = 1e-5f;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var r02 = 2f * ((x * z) + (w * y));
        var r12 = 2f * ((y * z) - (w * x));
        var r22 = 1f - (2f * ((x * x) + (y * y)));
        var r10 = 2f * ((x * y) + (w * z));
        var r11 = 1f - (2f * ((x * x) + (z * z)));
        var sinPitch = Math.Clamp(-r12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Gimbal lock: yaw and roll turn about the same axis; put it all in yaw.
            var r00 = 1f - (2f * ((y * y) + (z * z)));
            var r20 = 2f * ((x * z) - (w * y));
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }

        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        // -0.00001 % 360 + 360 rounds to 360 in float.
        return r >= 360f ? 0f : r;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        var r = Wrap360(degrees);
        return r > 180f ? r - 360f : r;
    }

    /// <summary>The unsigned angle in degrees between two directions, in [0, 180].</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>
    /// The angle in degrees from one direction to another about an axis, in [-180, 180]: positive when
    /// the turn is clockwise looking along the axis (for axis +Y, a turn from +Z towards +X).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = Angle(from, to);
        var cross = Vector3.Cross(from, to);
        // cross(+Z, +X) = +Y, so the turn from +Z to +X about +Y comes out positive, like a positive yaw.
        var sign = MathF.Sign(Vector3.Dot(axis, cross));
        return sign < 0 ? -unsigned : unsigned;
    }

    /// <summary>Signed angle in degrees between two 2D directions, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var a = MathF.Atan2((from.X * to.Y) - (from.Y * to.X), (from.X * to.X) + (from.Y * to.Y));
        return a * Rad2Deg;
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Spherical interpolation, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most maxDegrees.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle < 1e-4f)
        {
            return to;
        }

        return Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>A rotation that looks along forward with up as close to the given up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated basis vectors (right, up, forward). System.Numerics matrices are row-major
        // with row vectors, so the rows hold them.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation that turns direction a onto direction b by the shortest arc.</summary>
    public static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        var na = Vector3.Normalize(a);
        var nb = Vector3.Normalize(b);
        var dot = Vector3.Dot(na, nb);
        if (dot > 1f - 1e-6f)
        {
            return Quaternion.Identity;
        }

        if (dot < -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, na);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, na);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(na, nb);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Rotates a point about a pivot.</summary>
    public static Vector3 RotateAround(Vector3 point, Vector3 pivot, Quaternion rotation) =>
        pivot + Vector3.Transform(point - pivot, rotation);

    /// <summary>Rotates a point about a pivot by an angle in degrees about an axis.</summary>
    public static Vector3 RotateAround(Vector3 point, Vector3 pivot, Vector3 axis, float degrees) =>
        RotateAround(point, pivot, AxisAngle(axis, degrees));

    /// <summary>A rotation of degrees about an axis, with the same handedness as <see cref="Euler(float, float, float)"/>.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    public static bool Approximately(float a, float b, float tolerance = Epsilon) =>
        MathF.Abs(a - b) <= MathF.Max(tolerance, tolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    public static bool Approximately(Vector3 a, Vector3 b, float tolerance = Epsilon) =>
        Vector3.DistanceSquared(a, b) <= tolerance * tolerance;

    public static bool Approximately(Vector2 a, Vector2 b, float tolerance = Epsilon) =>
        Vector2.DistanceSquared(a, b) <= tolerance * tolerance;

    /// <summary>Rotations equal up to tolerance degrees (q and -q are the same rotation).</summary>
    public static bool Approximately(Quaternion a, Quaternion b, float toleranceDegrees = 0.01f) =>
        Angle(a, b) <= toleranceDegrees;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    public static float InverseLerp(float a, float b, float value) =>
        MathF.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDistance || distance < 1e-9f ? target : current + (delta / distance * maxDistance);
    }

    /// <summary>Moves an angle in degrees towards a target by at most maxDelta, the short way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = Wrap180(target - current);
        return MathF.Abs(delta) <= maxDelta ? current + delta : current + (MathF.Sign(delta) * maxDelta);
    }

    /// <summary>The projection of a vector onto the plane with the given normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var n2 = normal.LengthSquared();
        return n2 < 1e-12f ? v : v - (normal * (Vector3.Dot(v, normal) / n2));
    }

    /// <summary>A vector normalised, or zero when it is too short to have a direction.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l < 1e-9f ? Vector3.Zero : v / l;
    }
}
