using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using V = Rickshaw.Content.Models.Atlas.Vehicle;

namespace Rickshaw.Content.Models;

/// <summary>The parts that set the six rickshaws apart: the nose, what closes off the rear, and the wheels.</summary>
public static partial class Rickshaws
{
    /// <summary>The front cowl above the front wheel; each shape keeps its face at the headlight.</summary>
    private static void Nose(MeshBuilder b, RickshawDesign d, float noseZ)
    {
        switch (d.Nose)
        {
            case RickshawNose.Prow:
                ProwNose(b, d.Width, noseZ);
                break;
            case RickshawNose.Flat:
                FlatNose(b, d.Width, noseZ);
                break;
            case RickshawNose.Bulb:
                BulbNose(b, d.Width, noseZ);
                break;
            case RickshawNose.Shield:
                ShieldNose(b, d.Width, noseZ);
                break;
            case RickshawNose.Beak:
                BeakNose(b, d.Width, noseZ);
                break;
            default:
                b.RoundedBox(new Vector3(0, 0.88f, noseZ), new Vector3(0.7f * d.Width, 0.7f, 0.36f), 0.16f, 2);
                break;
        }
    }

    /// <summary>A diamond in plan: the edge points forward, the sides sweep back into the cabin; the lamp sits in a pod above.</summary>
    private static void ProwNose(MeshBuilder b, float w, float noseZ)
    {
        using (b.Push(new Vector3(0, 0.8f, noseZ), null, new Vector3(0.33f * w / 0.7071f, 1f, 0.3f / 0.7071f)))
        using (b.Push(Vector3.Zero, MathX.Euler(0, 45, 0)))
        {
            b.Box(Vector3.Zero, new Vector3(1f, 0.5f, 1f));
        }

        b.RoundedBox(new Vector3(0, 1.12f, noseZ), new Vector3(0.56f * w, 0.24f, 0.3f), 0.05f, 1);
        using (b.Style(uvRect: V.Second))
        {
            VehicleParts.Beam(b, new Vector3(0, 0.56f, noseZ + 0.302f), new Vector3(0, 1.04f, noseZ + 0.302f), 0.03f, 0.02f);
            foreach (var x in (ReadOnlySpan<float>)[1f, -1f])
            {
                // Trim along the prow's upper edges, so that its point reads against dark paint.
                VehicleParts.Beam(b, new Vector3(0, 1.05f, noseZ + 0.3f), new Vector3(x * 0.33f * w, 1.05f, noseZ), 0.025f, 0.025f);
            }
        }
    }

    /// <summary>A squared front with three chrome grille bars.</summary>
    private static void FlatNose(MeshBuilder b, float w, float noseZ)
    {
        b.RoundedBox(new Vector3(0, 0.86f, noseZ), new Vector3(0.74f * w, 0.74f, 0.32f), 0.05f, 1);
        using (b.Style(uvRect: V.Chrome))
        {
            for (var k = 0; k < 3; k++)
            {
                b.Box(new Vector3(0, 0.62f + (k * 0.08f), noseZ + 0.165f), new Vector3(0.52f * w, 0.03f, 0.02f));
            }
        }
    }

    /// <summary>A round bulb with a visor over the lamp and a chrome strip under it.</summary>
    private static void BulbNose(MeshBuilder b, float w, float noseZ)
    {
        b.Sphere(new Vector3(0, 0.86f, noseZ - 0.02f), new Vector3(0.38f * w, 0.38f, 0.21f), 14, 8);
        using (b.Style(uvRect: V.Second))
        {
            b.RoundedBox(new Vector3(0, 1.15f, noseZ + 0.13f), new Vector3(0.34f, 0.05f, 0.16f), 0.02f, 1);
        }

        using (b.Style(uvRect: V.Chrome))
        {
            b.Box(new Vector3(0, 0.7f, noseZ + 0.17f), new Vector3(0.42f * w, 0.04f, 0.03f));
        }
    }

    /// <summary>A wide top narrowing to the wheel, with a chevron of the second colour.</summary>
    private static void ShieldNose(MeshBuilder b, float w, float noseZ)
    {
        b.RoundedBox(new Vector3(0, 1.02f, noseZ), new Vector3(0.86f * w, 0.42f, 0.34f), 0.06f, 1);
        b.RoundedBox(new Vector3(0, 0.68f, noseZ - 0.02f), new Vector3(0.5f * w, 0.34f, 0.3f), 0.06f, 1);
        using (b.Style(uvRect: V.Second))
        {
            foreach (var x in (ReadOnlySpan<float>)[1f, -1f])
            {
                VehicleParts.Beam(b, new Vector3(x * 0.36f * w, 0.92f, noseZ + 0.175f), new Vector3(0, 0.6f, noseZ + 0.165f), 0.05f, 0.015f);
            }
        }
    }

    /// <summary>A rounded point lying forward below the lamp, oval in section, under a rounded lamp housing.</summary>
    private static void BeakNose(MeshBuilder b, float w, float noseZ)
    {
        using (b.Push(new Vector3(0, 0.82f, noseZ - 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f)))
        using (b.Push(Vector3.Zero, null, new Vector3(w, 1.3f, 0.95f)))
        {
            b.Lathe([new(0.001f, -0.02f), new(0.3f, 0f), new(0.3f, 0.08f), new(0.26f, 0.18f), new(0.17f, 0.27f), new(0.06f, 0.33f), new(0.001f, 0.345f)], 14);
        }

        b.RoundedBox(new Vector3(0, 1.1f, noseZ), new Vector3(0.5f * w, 0.28f, 0.28f), 0.1f, 2);
    }

    /// <summary>What stands behind the passengers, by the model's kind of rear.</summary>
    private static void RearFittings(MeshBuilder b, RickshawDesign d, CanopyShell roof)
    {
        switch (d.Rear)
        {
            case RickshawRear.Sport:
                SportRear(b, d);
                break;
            case RickshawRear.Carrier:
                LuggageCarrier(b, d);
                break;
            case RickshawRear.Spare:
                SpareWheel(b, d);
                break;
            case RickshawRear.Boot:
                Boot(b, d);
                break;
            case RickshawRear.Closed:
                ClosedRear(b, d, roof);
                break;
        }
    }

    /// <summary>
    /// A hard rear wall in the body's paint with a wing on two stays across its top, a ducktail lip over
    /// the engine cover's back edge and dark vanes under the bumper.
    /// </summary>
    private static void SportRear(MeshBuilder b, RickshawDesign d)
    {
        var (l, w) = (d.Length, d.Width);
        using (b.Style(uvRect: V.PaintPlain))
        {
            b.RoundedBox(new Vector3(0, 1.12f, -1.08f * l), new Vector3(1.28f * w, 0.46f, 0.05f), 0.02f, 1);
        }

        using (b.Style(uvRect: V.Dark))
        {
            foreach (var x in (ReadOnlySpan<float>)[0.42f * w, -0.42f * w])
            {
                VehicleParts.Beam(b, new Vector3(x, 1.33f, -1.08f * l), new Vector3(x, 1.42f, (-1.08f * l) - 0.08f), 0.03f, 0.04f);
            }
        }

        using (b.Style(uvRect: V.Second))
        using (b.Push(new Vector3(0, 1.43f, (-1.08f * l) - 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f)))
        {
            b.RoundedBox(Vector3.Zero, new Vector3(1.36f * w, 0.035f, 0.2f), 0.015f, 1);
            foreach (var x in (ReadOnlySpan<float>)[0.68f * w, -0.68f * w])
            {
                // End plates.
                b.Box(new Vector3(x, -0.03f, 0), new Vector3(0.02f, 0.1f, 0.22f));
            }
        }

        using (b.Style(uvRect: V.Second))
        using (b.Push(new Vector3(0, RearTopY + 0.025f, (-1.13f * l) + 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)))
        {
            b.Box(Vector3.Zero, new Vector3(1.32f * w, 0.035f, 0.16f));
        }

        using (b.Style(uvRect: V.Dark))
        {
            for (var k = -2; k <= 2; k++)
            {
                b.Box(new Vector3(k * 0.22f * w, 0.5f, (-1.13f * l) - 0.02f), new Vector3(0.025f, 0.1f, 0.05f));
            }
        }
    }

    /// <summary>A chrome carrier reaching out behind the engine cover with a luggage box strapped on it.</summary>
    private static void LuggageCarrier(MeshBuilder b, RickshawDesign d)
    {
        var (l, w) = (d.Length, d.Width);
        var back = -1.13f * l;
        var deck = RearTopY + 0.02f;
        using (b.Style(uvRect: V.Chrome))
        {
            foreach (var x in (ReadOnlySpan<float>)[0.52f * w, -0.52f * w])
            {
                b.Box(new Vector3(x, deck, back - 0.14f), new Vector3(0.03f, 0.03f, 0.34f));
                // A stay down to the bumper carries the outer end.
                VehicleParts.Beam(b, new Vector3(x, 0.42f, back - 0.03f), new Vector3(x, deck, back - 0.3f), 0.025f, 0.025f);
            }

            for (var k = 0; k < 3; k++)
            {
                b.Box(new Vector3(0, deck, back - 0.02f - (k * 0.14f)), new Vector3(1.08f * w, 0.025f, 0.025f));
            }
        }

        using (b.Style(uvRect: V.Trim))
        {
            b.RoundedBox(new Vector3(0, deck + 0.17f, back - 0.16f), new Vector3(0.96f * w, 0.3f, 0.3f), 0.04f, 1);
        }

        using (b.Style(uvRect: V.Dark))
        {
            foreach (var x in (ReadOnlySpan<float>)[0.25f * w, -0.25f * w])
            {
                // Straps over the box.
                b.Box(new Vector3(x, deck + 0.175f, back - 0.16f), new Vector3(0.05f, 0.31f, 0.31f));
            }
        }
    }

    /// <summary>The spare wheel on its bracket against the rear wall.</summary>
    private static void SpareWheel(MeshBuilder b, RickshawDesign d)
    {
        var l = d.Length;
        using (b.Style(uvRect: V.Chrome))
        {
            b.Box(new Vector3(0, 0.98f, (-1.13f * l) - 0.03f), new Vector3(0.08f, 0.08f, 0.08f));
        }

        using (b.Push(new Vector3(0, 0.98f, (-1.14f * l) - 0.09f), MathX.Euler(0, 90, 0)))
        {
            b.Append(WheelMesh(d.Wheels, 0.22f, TyreWidth(d)));
        }
    }

    /// <summary>
    /// A boot stepping down behind the engine cover, in the second colour, with its lid's shut line, a
    /// handle and a chrome rack on the lid.
    /// </summary>
    private static void Boot(MeshBuilder b, RickshawDesign d)
    {
        var (l, w) = (d.Length, d.Width);
        var z = (-1.13f * l) - (BootDepth * 0.5f) + 0.02f;
        const float Top = 0.8f;
        using (b.Style(uvRect: V.Second))
        {
            b.RoundedBox(new Vector3(0, (0.42f + Top) * 0.5f, z), new Vector3(1.14f * w, Top - 0.42f, BootDepth + 0.04f), 0.07f, 2);
        }

        using (b.Style(uvRect: V.Dark))
        {
            b.Box(new Vector3(0, Top - 0.05f, RearFaceZ(d) - 0.002f), new Vector3(1.0f * w, 0.008f, 0.012f));
        }

        using (b.Style(uvRect: V.Chrome))
        {
            b.RoundedBox(new Vector3(0, Top - 0.1f, RearFaceZ(d) - 0.01f), new Vector3(0.22f, 0.03f, 0.03f), 0.012f, 1);
            foreach (var x in (ReadOnlySpan<float>)[0.4f * w, -0.4f * w])
            {
                b.Box(new Vector3(x, Top + 0.03f, z), new Vector3(0.025f, 0.025f, BootDepth - 0.02f));
                foreach (var end in (ReadOnlySpan<float>)[z + (BootDepth * 0.4f), z - (BootDepth * 0.4f)])
                {
                    b.Box(new Vector3(x, Top + 0.012f, end), new Vector3(0.02f, 0.03f, 0.02f));
                }
            }

            for (var k = -1; k <= 1; k++)
            {
                b.Box(new Vector3(0, Top + 0.03f, z + (k * BootDepth * 0.3f)), new Vector3(0.8f * w, 0.02f, 0.02f));
            }
        }
    }

    /// <summary>A hard rear panel up to the roof with a rear window, filling the barrel's end, and painted rear pillars.</summary>
    private static void ClosedRear(MeshBuilder b, RickshawDesign d, CanopyShell roof)
    {
        var (l, w) = (d.Length, d.Width);
        var z = -1.1f * l;
        var rim = roof.RimY - 0.01f;
        using (b.Style(uvRect: V.PaintPlain))
        {
            b.Box(new Vector3(0, (RearTopY + rim) * 0.5f, z), new Vector3(1.28f * w, rim - RearTopY, 0.04f));
            ArchEnd(b, roof, z, 0.02f);
            ArchEnd(b, roof, z, -0.02f);
            foreach (var post in CanopyPosts(d).Where(p => p.Y < 0f))
            {
                b.Box(new Vector3(post.X, (RearTopY + rim) * 0.5f, post.Y), new Vector3(0.06f, rim - RearTopY, 0.2f));
            }
        }

        using (b.Style(uvRect: V.Glass))
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var n = new Vector3(0, 0, -side);
                var face = z - (side * 0.022f);
                VehicleParts.Panel(b, new Vector3(-0.42f * w, 1.1f, face), new Vector3(0.42f * w, 1.1f, face), new Vector3(0.4f * w, rim - 0.06f, face), new Vector3(-0.4f * w, rim - 0.06f, face), n);
            }
        }
    }

    /// <summary>The half-round end of a barrel roof, filled flat at <paramref name="z"/> and facing back or forward by <paramref name="offset"/>'s sign.</summary>
    private static void ArchEnd(MeshBuilder b, CanopyShell roof, float z, float offset)
    {
        if (roof.Kind != RickshawCanopy.Arch)
        {
            return;
        }

        const int Steps = 12;
        var n = new Vector3(0, 0, -MathF.Sign(offset));
        var centre = b.Vertex(new Vector3(0, roof.RimY - 0.01f, z - offset), n, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i <= Steps; i++)
        {
            var u = (2f * i / Steps) - 1f;
            var p = roof.Top(u, -1f);
            b.Vertex(new Vector3(p.X, roof.RimY + (roof.Lift(u, -1f) * 0.97f) - CanopyShell.Thickness, z - offset), n, new Vector2(i / (float)Steps, 0f));
        }

        for (var i = 0; i < Steps; i++)
        {
            b.Triangle(centre, first + i, first + i + 1);
        }
    }

    /// <summary>
    /// A wheel round the X axis: the tyre, and on its faces the model's finish: plain steel discs, discs
    /// under domed chrome caps, the same on white-wall tyres, or five-spoke alloys.
    /// </summary>
    private static Mesh WheelMesh(RickshawWheel style, float r, float width)
    {
        var b = new MeshBuilder();
        var h = width * 0.5f;
        using (b.Push(Vector3.Zero, MathX.Euler(0, 0, 90)))
        {
            using (b.Style(uvRect: V.Tyre))
            {
                b.Lathe([new(r * 0.62f, -h), new(r * 0.95f, -h - 0.005f), new(r, -h + 0.03f), new(r, h - 0.03f), new(r * 0.95f, h + 0.005f), new(r * 0.62f, h)], 14);
            }

            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                WheelFace(b, style, r, side * (h - 0.005f), side > 0f);
            }
        }

        return b.ToMesh("rickshaw wheel " + style);
    }

    /// <summary>One face of a wheel at height <paramref name="y"/> of its axis, facing +Y when <paramref name="up"/>.</summary>
    private static void WheelFace(MeshBuilder b, RickshawWheel style, float r, float y, bool up)
    {
        var s = up ? 1f : -1f;
        if (style == RickshawWheel.Whitewall)
        {
            using (b.Style(uvRect: V.Trim))
            {
                b.Disc(new Vector3(0, y + (s * 0.006f), 0), r * 0.88f, 14, up);
            }
        }

        if (style == RickshawWheel.Alloy)
        {
            AlloyFace(b, r, y, up);
            return;
        }

        using (b.Style(uvRect: V.Rim))
        {
            b.Disc(new Vector3(0, y + (s * 0.01f), 0), r * 0.64f, 12, up);
        }

        if (style == RickshawWheel.Steel)
        {
            using (b.Style(uvRect: V.Dark))
            {
                b.Cylinder(new Vector3(0, y + (s * 0.01f) - (up ? 0f : 0.02f), 0), r * 0.16f, 0.02f, 6);
            }

            return;
        }

        // A domed chrome cap over the disc.
        using (b.Style(uvRect: V.Chrome))
        {
            b.Sphere(new Vector3(0, y + (s * 0.01f), 0), new Vector3(r * 0.5f, 0.035f, r * 0.5f), 12, 3);
        }
    }

    /// <summary>A dark dished centre, five chrome spokes from the hub to a bright outer ring, and a cap.</summary>
    private static void AlloyFace(MeshBuilder b, float r, float y, bool up)
    {
        var s = up ? 1f : -1f;
        using (b.Style(uvRect: V.Dark))
        {
            b.Disc(new Vector3(0, y + (s * 0.004f), 0), r * 0.66f, 14, up);
        }

        using (b.Style(uvRect: V.Chrome))
        {
            // The ring leans in towards the face.
            if (up)
            {
                b.Frustum(new Vector3(0, y + 0.002f, 0), r * 0.7f, r * 0.62f, 0.016f, 16, caps: false);
            }
            else
            {
                b.Frustum(new Vector3(0, y - 0.018f, 0), r * 0.62f, r * 0.7f, 0.016f, 16, caps: false);
            }

            for (var k = 0; k < 5; k++)
            {
                var (sn, cs) = MathF.SinCos(k * MathF.Tau / 5f);
                var dir = new Vector3(cs, 0, sn);
                VehicleParts.Beam(b, new Vector3(0, y + (s * 0.014f), 0) + (dir * r * 0.12f), new Vector3(0, y + (s * 0.01f), 0) + (dir * r * 0.62f), 0.03f, 0.012f);
            }

            b.Cylinder(new Vector3(0, y + (s * 0.008f) - (up ? 0f : 0.02f), 0), r * 0.15f, 0.02f, 8);
        }
    }
}
