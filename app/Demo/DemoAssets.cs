/*
 * Builds the demo scene's meshes and textures from formulas, without reading any file. Hill and
 * Road both take their heights from HeightAt, and Road follows RoadX, which is what makes the road
 * lie on the hill; a change to HeightAt moves both. Each builder fills its arrays or pixels
 * completely, then calls MarkChanged and returns a new object. Nothing is cached or shared between
 * calls, and equal arguments give equal content.
 */
using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.App.Demo;

/// <summary>Meshes and textures of the demo scene, made in code.</summary>
internal static class DemoAssets
{
    /// <summary>The hill's height: a broad rise towards +Z with gentle waves.</summary>
    public static float HeightAt(float x, float z) =>
        (6f * MathF.Exp(-((x * x) + ((z - 40f) * (z - 40f))) / 1800f)) + (0.8f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f));

    /// <summary>The road's centre line: it winds up the hill along +Z.</summary>
    public static float RoadX(float z) => 6f * MathF.Sin(z * 0.035f);

    /// <summary>
    /// Builds a square grid with one more vertex than cells along each side, so that neighbouring
    /// cells share vertices. With cells = 2 there are 3 x 3 = 9 vertices and 2 x 2 x 6 = 24
    /// indices. cells must be at least 1, since the coordinates are divided by it.
    /// </summary>
    public static Mesh Hill(float size, int cells)
    {
        var n = cells + 1;
        var v = new Vector3[n * n];
        var uv = new Vector2[n * n];
        var colours = new Rgba32[n * n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var x = (i / (float)cells * size) - (size * 0.5f);
                // The grid is centred on x = 0 but moved 30 along z, towards the rise that peaks
                // near z = 40. A size of 120 covers z from -30 to 90.
                var z = (j / (float)cells * size) - (size * 0.5f) + 30f;
                v[(j * n) + i] = new Vector3(x, HeightAt(x, z), z);
                uv[(j * n) + i] = new Vector2(i / (float)cells, j / (float)cells);
                // The sine term lies from -40 to 40, so the shade stays from 175 to 255 and fits
                // in a byte; a larger base or swing would wrap round to dark spots.
                var shade = (byte)(215 + (int)(40 * MathF.Sin((x * 0.05f) + (z * 0.03f))));
                colours[(j * n) + i] = new Rgba32(shade, shade, shade);
            }
        }

        var idx = new int[cells * cells * 6];
        var k = 0;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                // a and b lie on row j, c and d on the row after it. For cells = 2 (n = 3), i = 1
                // and j = 1 give 4, 5, 7 and 8.
                var a = (j * n) + i;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;

                // Seen from above these run clockwise, so cross(b - a, c - a) points up.
                idx[k++] = a;
                idx[k++] = c;
                idx[k++] = b;
                idx[k++] = b;
                idx[k++] = c;
                idx[k++] = d;
            }
        }

        var mesh = new Mesh("Hill") { Vertices = v, Uv = uv, Colors = colours, Indices = idx };
        // The mesh has no normals yet. They are worked out from the triangles, so the vertices and
        // indices must be in place first.
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Lays a strip of vertex pairs, left then right, from z = -40 to length - 40. segments must be
    /// at least 1.
    /// </summary>
    public static Mesh Road(float length, float width, int segments)
    {
        var v = new Vector3[(segments + 1) * 2];
        var uv = new Vector2[v.Length];
        for (var s = 0; s <= segments; s++)
        {
            var z = (s / (float)segments * length) - 40f;
            var x = RoadX(z);
            var left = x - (width * 0.5f);
            var right = x + (width * 0.5f);
            // Each edge takes the height under itself, so the road tilts with the slope. The 0.08
            // lifts it off the hill; at equal height the two surfaces would fight for the same
            // pixels.
            v[s * 2] = new Vector3(left, HeightAt(left, z) + 0.08f, z);
            v[(s * 2) + 1] = new Vector3(right, HeightAt(right, z) + 0.08f, z);
            uv[s * 2] = new Vector2(0f, s / (float)segments);
            uv[(s * 2) + 1] = new Vector2(1f, s / (float)segments);
        }

        var idx = new int[segments * 6];
        for (var s = 0; s < segments; s++)
        {
            // The next pair starts at a + 2. Segment 0 gives the triangles 0, 2, 1 and 1, 2, 3,
            // which face up like the hill's.
            var a = s * 2;
            idx[(s * 6) + 0] = a;
            idx[(s * 6) + 1] = a + 2;
            idx[(s * 6) + 2] = a + 1;
            idx[(s * 6) + 3] = a + 1;
            idx[(s * 6) + 4] = a + 2;
            idx[(s * 6) + 5] = a + 3;
        }

        var mesh = new Mesh("Road") { Vertices = v, Uv = uv, Indices = idx };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A unit cube centred on the origin, four vertices per face for flat normals.</summary>
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Appends one face: four new vertices and six indices. u and w are unit vectors along the
        // face's sides, at right angles to the normal.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // Corners go counter-clockwise in (u, w); with u × w = normal in our left-handed frame the
            // triangles (0, 2, 1) and (0, 3, 2) make cross(b - a, c - a) point along the normal.
            var start = v.Count;
            var c = normal * 0.5f;
            v.Add(c - (u * 0.5f) - (w * 0.5f));
            v.Add(c + (u * 0.5f) - (w * 0.5f));
            v.Add(c + (u * 0.5f) + (w * 0.5f));
            v.Add(c - (u * 0.5f) + (w * 0.5f));
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            n.AddRange([normal, normal, normal, normal]);
            // The winding is measured, not assumed. For the +X face u is +Z and w is +Y, so the
            // cross product is Y x Z = +X, along the normal, and the first order is used;
            // otherwise the second order turns the triangles round.
            var tri = Vector3.Dot(Vector3.Cross(v[start + 2] - v[start], v[start + 1] - v[start]), normal) > 0
                ? new[] { 0, 2, 1, 0, 3, 2 }
                : [0, 1, 2, 0, 2, 3];
            foreach (var t in tri)
            {
                // The pattern counts from 0 within the face, so it is shifted by the vertices
                // already there: the second face starts at 4.
                idx.Add(start + t);
            }
        }

        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("Cube") { Vertices = [.. v], Normals = [.. n], Uv = [.. uv], Indices = [.. idx] };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// cells must be from 1 to 64, because size / cells is an integer step and a step of 0 cannot
    /// divide. A divisor of 64 keeps the lines on the cell borders. With 8 cells, pixel (8, 1) is a
    /// line, and pixel (9, 1) is in column 1, row 0, an odd sum, so it gets b.
    /// </summary>
    public static Texture Checker(Rgba32 a, Rgba32 b, int cells)
    {
        const int size = 64;
        var t = new Texture(size, size, "Checker");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = x % (size / cells) == 0 || y % (size / cells) == 0;
                t[x, y] = edge ? new Rgba32(90, 60, 30) : ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b;
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>Value noise between two colours (deterministic: a hash, not a random source).</summary>
    public static Texture Noise(Rgba32 a, Rgba32 b, int seed)
    {
        const int size = 64;
        var t = new Texture(size, size, "Noise");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Overflow is part of the hash: the products wrap round, and in a checked context
                // they would throw instead. Each pixel is hashed from its own position and the
                // seed, so neighbours are not blended.
                var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041));
                h = (h ^ (h >> 13)) * 1274126177u;
                var f = (h & 0xFFFF) / 65535f;
                var c = Rgba.Lerp(a.ToRgba(), b.ToRgba(), f);
                t[x, y] = c.ToRgba32();
            }
        }

        t.MarkChanged();
        return t;
    }

    public static Texture RoadTexture()
    {
        const int w = 32;
        const int h = 64;
        var t = new Texture(w, h, "Road");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var edge = x < 2 || x >= w - 2;
                // The dash fills columns 15 and 16 in half of the rows only, so that repeating the
                // texture along the road gives dashes with gaps of equal length.
                var dash = x >= (w / 2) - 1 && x <= w / 2 && y < h / 2;
                t[x, y] = edge || dash ? new Rgba32(235, 230, 210) : new Rgba32(72, 72, 76);
            }
        }

        t.MarkChanged();
        return t;
    }

    public static Texture SoftDot()
    {
        const int size = 32;
        var t = new Texture(size, size, "Soft dot") { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                // Opacity falls in a straight line from the middle to 0 at distance 1. The corners
                // lie farther out, about 1.37, and without the clamp their negative value would
                // not convert to a proper byte.
                var a = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                t[x, y] = new Rgba32(255, 255, 255, (byte)(a * 255f));
            }
        }

        t.MarkChanged();
        return t;
    }
}
