using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Models;

public static partial class Humanoid
{
    /// <summary>The head: skull, ears, face, brows, then the hair and whatever is worn on it.</summary>
    private static void Head(MeshBuilder b, BodyFrame f)
    {
        var r = 0.11f * f.H * f.HeadScale;
        // The skull's centre sits low on the joint so the chin tucks over the neck.
        var c = new Vector3(0, r * 0.82f, 0);
        var skull = new Vector3(r * 0.88f, r, r * 0.95f);
        Face(b, c, skull, r);
        using (b.Style(uvRect: Inset(Atlas.Person.Hair)))
        {
            Hair(b, f.Look.Hair, c, skull, r);
        }

        using (b.Style(uvRect: Inset(Atlas.Person.Accent)))
        {
            Headgear(b, f.Look.Hair, c, skull, r);
        }
    }

    private static void Face(MeshBuilder b, Vector3 c, Vector3 skull, float r)
    {
        using (b.Style(uvRect: Inset(Atlas.Person.Skin)))
        {
            b.Sphere(c, skull, 10, 7);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Sphere(c + new Vector3(x * r * 0.86f, 0, -r * 0.05f), new Vector3(r * 0.14f, r * 0.27f, r * 0.2f), 4, 2);
            }

            // The nose, a shade darker than the cheeks so it reads in the light.
            using (b.Style(color: new Rgba32(225, 205, 195)))
            {
                b.Sphere(c + new Vector3(0, -r * 0.1f, r * 0.9f), new Vector3(r * 0.11f, r * 0.19f, r * 0.14f), 4, 2);
            }

            using (b.Style(color: new Rgba32(150, 70, 62)))
            {
                b.Sphere(c + new Vector3(0, -r * 0.44f, r * 0.8f), new Vector3(r * 0.24f, r * 0.055f, r * 0.08f), 6, 2);
            }
        }

        using (b.Style(uvRect: Inset(Atlas.Person.Eyes)))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Sphere(c + new Vector3(x * r * 0.34f, r * 0.1f, r * 0.83f), new Vector3(r * 0.1f, r * 0.13f, r * 0.07f), 4, 3);
            }
        }
    }

    private static void Hair(MeshBuilder b, HairStyle style, Vector3 c, Vector3 skull, float r)
    {
        // The brows.
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using (b.Push(c + new Vector3(x * r * 0.34f, r * 0.33f, r * 0.82f), MathX.Euler(-12, 0, x * 8)))
            {
                b.Box(Vector3.Zero, new Vector3(r * 0.32f, r * 0.07f, r * 0.08f));
            }
        }

        switch (style)
        {
            case HairStyle.Short:
                HairCap(b, c, skull, 1.07f, 90f, -26f);
                break;
            case HairStyle.Long:
                HairCap(b, c, skull, 1.08f, 100f, -22f);
                b.RoundedBox(c + new Vector3(0, -r * 0.55f, -r * 0.55f), new Vector3(r * 1.75f, r * 1.7f, r * 0.6f), r * 0.28f, 1);
                break;
            case HairStyle.Bun:
                HairCap(b, c, skull, 1.06f, 95f, -30f);
                b.Sphere(c + new Vector3(0, r * 0.05f, -r * 1.02f), new Vector3(r * 0.42f, r * 0.38f, r * 0.32f), 7, 4);
                break;
            case HairStyle.Plaits:
                HairCap(b, c, skull, 1.07f, 100f, -24f);
                Plaits(b, c, r);
                break;
            case HairStyle.Cap:
            case HairStyle.Turban:
            case HairStyle.Hat:
                // Hair shows at the nape under the headgear.
                HairCap(b, c, skull, 1.05f, 88f, -55f);
                break;
            default:
                break;
        }
    }

    /// <summary>Two plaits from behind the ears down to the shoulder blades, each tied with a ribbon.</summary>
    private static void Plaits(MeshBuilder b, Vector3 c, float r)
    {
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using (b.Push(c + new Vector3(x * r * 0.62f, -r * 0.35f, -r * 0.62f), MathX.Euler(-22, 0, x * 6)))
            {
                b.Frustum(new Vector3(0, -r * 2.1f, 0), r * 0.13f, r * 0.2f, r * 2.1f, 6, caps: false);
                using (b.Style(uvRect: Inset(Atlas.Person.Accent)))
                {
                    b.Sphere(new Vector3(0, -r * 2.1f, 0), new Vector3(r * 0.2f, r * 0.14f, r * 0.2f), 5, 3);
                }
            }
        }
    }

    private static void Headgear(MeshBuilder b, HairStyle style, Vector3 c, Vector3 skull, float r)
    {
        switch (style)
        {
            case HairStyle.Cap:
                b.Frustum(c + new Vector3(0, r * 0.45f, 0), r * 1f, r * 0.92f, r * 0.55f, 12);
                break;
            case HairStyle.Hat:
                // A sun hat: a rounded crown and a wide brim tipped a little down at the front.
                using (b.Push(c + new Vector3(0, r * 0.42f, 0), MathX.Euler(6, 0, 0)))
                {
                    b.Lathe([new(r * 1.75f, -r * 0.06f), new(r * 1.7f, 0f), new(r * 0.98f, r * 0.06f), new(r * 0.92f, r * 0.5f), new(r * 0.6f, r * 0.72f), new(0, r * 0.76f)], 12);
                    b.Disc(new Vector3(0, -r * 0.06f, 0), r * 1.75f, 12, false);
                }

                break;
            case HairStyle.Turban:
                // Wound cloth: a stack of rolls tilted back so it sits on the brow and covers the back.
                using (b.Push(c, MathX.Euler(-14, 0, 0), skull / r))
                {
                    b.Lathe(
                    [
                        new(r * 1.02f, r * 0.18f), new(r * 1.13f, r * 0.34f), new(r * 1.09f, r * 0.52f), new(r * 1.14f, r * 0.74f),
                        new(r * 0.95f, r * 1.0f), new(r * 0.55f, r * 1.16f), new(0, r * 1.2f),
                    ], 10);
                }

                break;
            default:
                break;
        }
    }

    /// <summary>A cap of hair over the skull: a sphere cut <paramref name="reach"/> degrees down from its crown, tilted back.</summary>
    private static void HairCap(MeshBuilder b, Vector3 centre, Vector3 skull, float scale, float reach, float tilt)
    {
        var profile = new List<Vector2>();
        for (var k = 5; k >= 0; k--)
        {
            var phi = reach * MathX.Deg2Rad * k / 5f;
            profile.Add(new Vector2(MathF.Sin(phi), MathF.Cos(phi)));
        }

        using (b.Push(centre, MathX.Euler(tilt, 0, 0), skull * scale))
        {
            b.Lathe(profile, 10);
        }
    }
}
