using System.Numerics;

namespace Rickshaw.Content.Toolkit;

/// <summary>The primitive shapes. Sizes are full sizes, angles go round +Y from +Z towards +X.</summary>
public sealed partial class MeshBuilder
{
    /// <summary>An axis-aligned box; each face maps the whole uv rectangle.</summary>
    public void Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0)); // top
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, -h.Y, 0)); // bottom
        Face(center, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z)); // front
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, -h.Z)); // back
        Face(center, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0)); // right
        Face(center, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(-h.X, 0, 0)); // left
    }

    /// <summary>
    /// A box with its edges and corners rounded by <paramref name="radius"/> (clamped to half the
    /// smallest side), in <paramref name="segments"/> steps per quarter round.
    /// </summary>
    public void RoundedBox(Vector3 center, Vector3 size, float radius, int segments = 2)
    {
        var h = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        if (radius <= 1e-4f || segments < 1)
        {
            Box(center, size);
            return;
        }

        var inner = h - new Vector3(radius);
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                var ua = (axis + 1) % 3;
                var va = (axis + 2) % 3;
                var us = Samples(Get(h, ua), Get(inner, ua), segments);
                var vs = Samples(Get(h, va), Get(inner, va), segments);
                var start = VertexCount;
                for (var j = 0; j < vs.Length; j++)
                {
                    for (var i = 0; i < us.Length; i++)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, axis, sign * Get(h, axis));
                        Set(ref p, ua, us[i]);
                        Set(ref p, va, vs[j]);
                        var q = Vector3.Clamp(p, -inner, inner);
                        var n = Vector3.Normalize(p - q);
                        Vertex(center + q + (n * radius), n, new Vector2(i / (float)(us.Length - 1), j / (float)(vs.Length - 1)));
                    }
                }

                for (var j = 0; j + 1 < vs.Length; j++)
                {
                    for (var i = 0; i + 1 < us.Length; i++)
                    {
                        var a = start + (j * us.Length) + i;
                        Quad(a, a + 1, a + 1 + us.Length, a + us.Length);
                    }
                }
            }
        }

        static float[] Samples(float half, float inner, int segments)
        {
            var r = half - inner;
            var list = new float[(segments + 1) * 2];
            for (var k = 0; k <= segments; k++)
            {
                var angle = k / (float)segments * MathF.PI * 0.5f;
                list[k] = -inner - (r * MathF.Cos(angle));
                list[segments + 1 + k] = inner + (r * MathF.Sin(angle));
            }

            return list;
        }

        static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

        static void Set(ref Vector3 v, int i, float value)
        {
            if (i == 0)
            {
                v.X = value;
            }
            else if (i == 1)
            {
                v.Y = value;
            }
            else
            {
                v.Z = value;
            }
        }
    }

    /// <summary>A cylinder standing on <paramref name="baseCenter"/> along +Y.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, int segments = 12, bool caps = true) =>
        Frustum(baseCenter, radius, radius, height, segments, caps);

    /// <summary>A cone standing on <paramref name="baseCenter"/> with its tip <paramref name="height"/> above.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int segments = 12, bool cap = true) =>
        Frustum(baseCenter, radius, 0f, height, segments, cap);

    /// <summary>A cut cone along +Y from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.</summary>
    public void Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments = 12, bool caps = true)
    {
        segments = Math.Max(3, segments);
        Lathe([new Vector2(bottomRadius, 0f), new Vector2(topRadius, height)], segments, baseCenter);
        if (caps)
        {
            Disc(baseCenter, bottomRadius, segments, false);
            if (topRadius > 1e-5f)
            {
                Disc(baseCenter + new Vector3(0, height, 0), topRadius, segments, true);
            }
        }
    }

    /// <summary>A flat disc in the XZ plane facing +Y (or −Y).</summary>
    public void Disc(Vector3 center, float radius, int segments = 12, bool up = true)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var c = Vertex(center, n, new Vector2(0.5f, 0.5f));
        var first = VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var (s, co) = MathF.SinCos(a);
            Vertex(center + new Vector3(s * radius, 0, co * radius), n, new Vector2(0.5f + (s * 0.5f), 0.5f + (co * 0.5f)));
        }

        for (var i = 0; i < segments; i++)
        {
            Triangle(c, first + i, first + i + 1);
        }
    }

    /// <summary>A sphere (an ellipsoid when <paramref name="radii"/> differ).</summary>
    public void Sphere(Vector3 center, Vector3 radii, int segments = 12, int rings = 8)
    {
        var start = VertexCount;
        for (var j = 0; j <= rings; j++)
        {
            var phi = j / (float)rings * MathF.PI;
            var (sp, cp) = MathF.SinCos(phi);
            for (var i = 0; i <= segments; i++)
            {
                var theta = i / (float)segments * MathF.Tau;
                var (st, ct) = MathF.SinCos(theta);
                var unit = new Vector3(sp * st, -cp, sp * ct);
                var normal = Vector3.Normalize(unit / radii);
                Vertex(center + (unit * radii), normal, new Vector2(i / (float)segments, j / (float)rings));
            }
        }

        GridQuads(start, segments + 1, rings + 1);
    }

    public void Sphere(Vector3 center, float radius, int segments = 12, int rings = 8) =>
        Sphere(center, new Vector3(radius), segments, rings);

    /// <summary>
    /// A surface of revolution about +Y through <paramref name="origin"/>: each profile point is
    /// (radius, height), in order from bottom to top. Normals follow the profile.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments, Vector3 origin = default)
    {
        if (profile.Count < 2)
        {
            return;
        }

        var length = 0f;
        var along = new float[profile.Count];
        for (var k = 1; k < profile.Count; k++)
        {
            length += Vector2.Distance(profile[k], profile[k - 1]);
            along[k] = length;
        }

        var start = VertexCount;
        for (var k = 0; k < profile.Count; k++)
        {
            var prev = profile[Math.Max(0, k - 1)];
            var next = profile[Math.Min(profile.Count - 1, k + 1)];
            var tangent = next - prev;
            // Outward normal in the (radius, height) plane: the tangent turned a quarter clockwise.
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            for (var i = 0; i <= segments; i++)
            {
                var theta = i / (float)segments * MathF.Tau;
                var (st, ct) = MathF.SinCos(theta);
                var p = origin + new Vector3(profile[k].X * st, profile[k].Y, profile[k].X * ct);
                var n = new Vector3(n2.X * st, n2.Y, n2.X * ct);
                Vertex(p, n, new Vector2(i / (float)segments, length > 0 ? along[k] / length : 0f));
            }
        }

        GridQuads(start, segments + 1, profile.Count);
    }

    /// <summary>A flat rectangle centred on <paramref name="center"/> spanned by two half-axes; faces along cross(v, u).</summary>
    public void Rectangle(Vector3 center, Vector3 halfU, Vector3 halfV, Vector2 uvScale = default)
    {
        var n = Vector3.Normalize(Vector3.Cross(halfV, halfU));
        FaceQuad(center, halfU, halfV, n, uvScale == default ? Vector2.One : uvScale);
    }

    /// <summary>Quads between the rows of a grid of vertices laid out row by row from <paramref name="start"/>.</summary>
    public void GridQuads(int start, int columns, int rows)
    {
        for (var j = 0; j + 1 < rows; j++)
        {
            for (var i = 0; i + 1 < columns; i++)
            {
                var a = start + (j * columns) + i;
                Quad(a, a + 1, a + 1 + columns, a + columns);
            }
        }
    }

    private void Face(Vector3 center, Vector3 halfU, Vector3 halfV, Vector3 toFace) =>
        FaceQuad(center + toFace, halfU, halfV, Vector3.Normalize(toFace), Vector2.One);

    private void FaceQuad(Vector3 c, Vector3 u, Vector3 v, Vector3 n, Vector2 uvScale)
    {
        var a = Vertex(c - u - v, n, new Vector2(0, 0));
        var b = Vertex(c + u - v, n, new Vector2(uvScale.X, 0));
        var d = Vertex(c + u + v, n, new Vector2(uvScale.X, uvScale.Y));
        var e = Vertex(c - u + v, n, new Vector2(0, uvScale.Y));
        Quad(a, b, d, e);
    }
}
