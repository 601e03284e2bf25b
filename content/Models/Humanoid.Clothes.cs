using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Models;

/// <summary>
/// Clothes and the things people carry. Every piece rides on the joint it moves with, and every garment
/// that ends above the ground ends in a hem that turns in to the limb under it, so no open edge or gap shows.
/// </summary>
public static partial class Humanoid
{
    /// <summary>What covers the pelvis: a tunic's flare, a skirt's top, or a belt over the trousers.</summary>
    private static void LowerGarmentOverHips(MeshBuilder b, BodyFrame f)
    {
        var h = f.H;
        var w = f.W;
        if (f.LongTop || f.Skirt)
        {
            var region = f.LongTop ? Inset(Atlas.Person.Shirt) : AboveBorder(Atlas.Person.Trousers);
            // The hip piece narrows again below the hip joints and ends inside the leg pieces, which come
            // out from under it: one surface from the waist to the hem, with no step between the two.
            using (b.Style(uvRect: region))
            using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, HipPieceDepth)))
            {
                b.Lathe([new(0.165f * w, -0.1f * h), new(0.2f * w, -0.055f * h), new(MathF.Max(0.2f * w, f.Waist + (0.02f * w)), 0.01f * h), new(f.Waist + (0.012f * w), 0.085f * h)], 10);
            }

            if (f.Skirt)
            {
                // Pleats fall straight from the waist between the legs, in front and behind, standing or seated.
                var length = f.Look.Outfit == Outfit.Sari ? 0.86f * h : 0.4f * h;
                using (b.Style(uvRect: AboveBorder(Atlas.Person.Trousers)))
                {
                    b.Box(new Vector3(0, -0.5f * length, 0.15f * w), new Vector3(0.13f * w, length, 0.014f));
                    b.Box(new Vector3(0, -0.5f * length, -0.145f * w), new Vector3(0.14f * w, length, 0.014f));

                    // A straight underskirt from the waist, inside the two halves that swing with the legs:
                    // standing, the halves hide it; striding, it fills the gap that opens between them.
                    using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, 0.5f)))
                    {
                        b.Lathe([new(0.21f * w, -0.97f * length), new(0.19f * w, -0.5f * length), new(0.17f * w, 0f)], 10);
                    }
                }
            }

            return;
        }

        // A belt where the shirt meets the trousers.
        using (b.Style(uvRect: Inset(Atlas.Person.Shoes)))
        using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, 0.66f)))
        {
            b.Frustum(new Vector3(0, 0.05f * h, 0), f.Waist + (0.008f * w), f.Waist + (0.006f * w), 0.035f * h, 10, caps: false);
        }
    }

    /// <summary>The hip piece of a long top or skirt is a body of revolution squashed front to back by this much (the pelvis under it by 0.66).</summary>
    private const float HipPieceDepth = 0.66f;

    /// <summary>How far below the hip joint a long top's tail is at its full width: just under the hip piece's hem, so no waist shows between them.</summary>
    private static float TailFlare(BodyFrame f) => 0.035f * f.H;

    /// <summary>What hangs over a thigh: the tail of a tunic or coat, half a skirt, a short's leg, a dhoti's fold or an apron.</summary>
    private static void LowerGarmentOverThigh(MeshBuilder b, BodyFrame f, float side)
    {
        var w = f.W;
        var l = f.LegLength;
        var leg = 0.082f * f.Limb;
        switch (f.Look.Outfit)
        {
            case Outfit.Kurta:
            case Outfit.KurtaDhoti:
                // The two halves overlap across the middle, so the tail reads as one garment from the front.
                Tube(b, Inset(Atlas.Person.Shirt), 0.13f * w, 0.135f * w, f.Look.Outfit == Outfit.Kurta ? 0.55f * l : 0.5f * l, leg * 0.82f, TailFlare(f));
                break;
            case Outfit.LabCoat:
                Tube(b, Inset(Atlas.Person.Shirt), 0.128f * w, 0.13f * w, 0.9f * l, leg * 0.72f, TailFlare(f));
                break;
            case Outfit.Sari:
                Tube(b, AboveBorder(Atlas.Person.Trousers), 0.145f * w, 0.16f * w, l + (0.02f * f.H), 0f);
                break;
            case Outfit.School:
                Tube(b, Inset(Atlas.Person.Trousers), 0.135f * w, 0.15f * w, 0.85f * l, leg * 0.76f);
                break;
            case Outfit.Shorts:
                Tube(b, Inset(Atlas.Person.Trousers), 0.094f * f.Limb, 0.09f * f.Limb, 0.55f * l, leg * 0.86f);
                break;
            default:
                break;
        }

        if (f.Look.Outfit == Outfit.KurtaDhoti)
        {
            // The dhoti's loose fold over the thigh, under the kurta's tail: it starts where the tail is at
            // its full width, or its top would show as a line between the tail and the hip piece.
            using (b.Style(uvRect: Inset(Atlas.Person.Trousers)))
            {
                b.Frustum(new Vector3(0, -l, 0), 0.09f * w, 0.108f * w, l - TailFlare(f), 8, caps: false);
            }
        }

        if (f.Look.Gear.HasFlag(Gear.Apron))
        {
            using (b.Style(uvRect: Inset(Atlas.Person.Accent)))
            {
                b.Box(new Vector3(-side * 0.025f * w, -0.3f * l, (0.13f * w * 0.98f) + 0.008f), new Vector3(0.16f * w, 0.6f * l, 0.012f));
            }
        }
    }

    /// <summary>What hangs over a shin: the lower half of a sari, a dhoti to mid-calf, or a schoolgirl's socks.</summary>
    private static void LowerGarmentOverShin(MeshBuilder b, BodyFrame f, float length)
    {
        var w = f.W;
        switch (f.Look.Outfit)
        {
            case Outfit.Sari:
                // To the ankle, the woven border along its hem. Its top reaches well up inside the thigh's
                // half, so a bent knee opens no dark crease between the two.
                using (b.Style(uvRect: Inset(Atlas.Person.Trousers)))
                {
                    b.Lathe([new(0.13f * w, -length + (0.028f * f.H)), new(0.165f * w, -length + (0.025f * f.H)), new(0.155f * w, 0f), new(0.148f * w, 0.04f * f.H), new(0.135f * w, 0.09f * f.H)], 8);
                }

                break;
            case Outfit.KurtaDhoti:
                Tube(b, Inset(Atlas.Person.Trousers), 0.092f * w, 0.078f * w, 0.72f * length, 0.05f * f.Limb);
                break;
            case Outfit.School:
                using (b.Style(uvRect: Inset(Atlas.Person.Shirt)))
                {
                    b.Frustum(new Vector3(0, -length, 0), 0.047f * f.Limb, 0.05f * f.Limb, 0.14f * f.H, 8, caps: false);
                }

                break;
            default:
                break;
        }
    }

    /// <summary>
    /// A garment's tube from its joint down to <paramref name="length"/>, widening from <paramref name="top"/>
    /// to <paramref name="bottom"/>, its hem turned in to <paramref name="inner"/> (0: left open, for pieces
    /// another piece continues); <paramref name="flareAt"/>, when given, is how far down it reaches its full width.
    /// </summary>
    private static void Tube(MeshBuilder b, Vector4 region, float top, float bottom, float length, float inner, float flareAt = 0f)
    {
        using (b.Style(uvRect: region))
        {
            // The top starts inside the hip piece at the leg's own width and opens out just under its hem,
            // so the edge never shows above the hem however the leg turns.
            var tuck = new Vector2(MathF.Min(top, 0.09f), 0.01f);
            var flare = new Vector2(top, -(flareAt > 0f ? flareAt : MathF.Min(0.07f, length * 0.3f)));
            if (inner > 0f)
            {
                b.Lathe([new(inner, -length + 0.006f), new(bottom, -length), new(float.Lerp(top, bottom, 0.8f), -length * 0.8f), flare, tuck], 8);
            }
            else
            {
                b.Lathe([new(bottom, -length), flare, tuck], 8);
            }
        }
    }

    /// <summary>What the top shows on its front: a tunic's placket, a coat's open front, a sari's end over the shoulder.</summary>
    private static void TopDetails(MeshBuilder b, BodyFrame f)
    {
        var t = f.TorsoHeight;
        switch (f.Look.Outfit)
        {
            case Outfit.Kurta:
            case Outfit.KurtaDhoti:
                FrontPanel(b, f, Inset(Atlas.Person.Accent), t * 0.72f, t * 0.97f, 0.012f * f.W, 0.014f * f.W);
                break;
            case Outfit.LabCoat:
                // The coat hangs open in a V over the shirt beneath.
                FrontPanel(b, f, Inset(Atlas.Person.Accent), t * 0.3f, t * 0.98f, 0.008f * f.W, 0.055f * f.W);
                break;
            case Outfit.Sari:
                // The sari's end rises from the right hip over the left shoulder and falls down the back.
                Sash(b, f, AboveBorder(Atlas.Person.Trousers), t * 0.6f, t * 0.33f, 0.15f * f.H, 0.014f);
                break;
            default:
                break;
        }
    }

    /// <summary>Gear worn on the torso: a shawl, a backpack, a satchel's strap and bag, an apron's bib, a camera.</summary>
    private static void GearOnTorso(MeshBuilder b, BodyFrame f)
    {
        var gear = f.Look.Gear;
        var w = f.W;
        var t = f.TorsoHeight;
        var back = -(f.Depth * f.Chest);
        if (gear.HasFlag(Gear.Shawl))
        {
            using (b.Style(uvRect: Inset(Atlas.Person.Accent)))
            using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, f.Depth * 1.06f)))
            {
                b.Lathe([new(f.Chest + (0.012f * w), t * 0.5f), new(f.Shoulder + (0.008f * w), t * 0.8f), new(f.Shoulder - (0.02f * w), t * 0.9f), new(0.13f * w, t * 0.98f), new(0.068f * w, t * 1.03f)], 10);
            }
        }

        if (gear.HasFlag(Gear.Backpack))
        {
            using (b.Style(uvRect: Inset(Atlas.Person.Accent)))
            {
                b.Box(new Vector3(0, t * 0.55f, back - (0.055f * w)), new Vector3(0.26f * w, t * 0.62f, 0.11f * w));
                b.Box(new Vector3(0, t * 0.42f, back - (0.115f * w)), new Vector3(0.2f * w, t * 0.25f, 0.03f * w));
                foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    FrontStrap(b, f, x * 0.075f * w);
                }
            }
        }

        if (gear.HasFlag(Gear.Satchel))
        {
            using (b.Style(uvRect: Inset(Atlas.Person.Shoes)))
            {
                Sash(b, f, Inset(Atlas.Person.Shoes), t * 0.52f, t * 0.42f, 0.03f * f.H, 0.01f);
                b.Box(new Vector3(f.Waist + (0.035f * w), t * 0.0f, 0.01f), new Vector3(0.05f * w, 0.17f * f.H, 0.22f * f.H));
            }
        }

        if (gear.HasFlag(Gear.Apron))
        {
            FrontPanel(b, f, Inset(Atlas.Person.Accent), -0.02f * f.H, t * 0.84f, 0.11f * w, 0.075f * w);
        }

        if (gear.HasFlag(Gear.Camera))
        {
            using (b.Style(uvRect: Inset(Atlas.Person.Eyes)))
            {
                var z = (f.Depth * f.TorsoRadius(t * 0.62f)) + 0.03f;
                b.Box(new Vector3(0.02f * w, t * 0.62f, z), new Vector3(0.11f, 0.07f, 0.05f));
                using (b.Push(new Vector3(0.02f * w, t * 0.62f, z + 0.025f), MathX.Euler(90, 0, 0)))
                {
                    b.Cylinder(Vector3.Zero, 0.024f, 0.04f, 6);
                }
            }
        }
    }

    /// <summary>Gear at the neck: a scarf thrown round it, one end hanging down the chest.</summary>
    private static void GearAtNeck(MeshBuilder b, BodyFrame f)
    {
        if (!f.Look.Gear.HasFlag(Gear.Scarf))
        {
            return;
        }

        var h = f.H;
        var w = f.W;
        using (b.Style(uvRect: Inset(Atlas.Person.Accent)))
        {
            b.Frustum(new Vector3(0, -0.035f * h, 0), 0.082f * w, 0.066f * w, 0.05f * h, 8, caps: false);
            using (b.Push(new Vector3(-0.045f * w, -0.14f * h, (f.Depth * f.Chest) + 0.006f), MathX.Euler(-8, 0, 6)))
            {
                b.Box(Vector3.Zero, new Vector3(0.06f * w, 0.2f * h, 0.012f));
            }
        }
    }

    /// <summary>Loops laid over the shoulders and down the chest: a marigold garland, a stethoscope, a camera's strap.</summary>
    private static void GearOverShoulders(MeshBuilder b, BodyFrame f)
    {
        var gear = f.Look.Gear;
        var t = f.TorsoHeight;
        if (gear.HasFlag(Gear.Garland))
        {
            TorsoBand(b, f, Inset(Atlas.Person.Accent), theta => Hang(theta, t * 0.97f, t * 0.42f), 0.045f * f.H, 0.018f);
        }

        if (gear.HasFlag(Gear.Stethoscope) || gear.HasFlag(Gear.Camera))
        {
            TorsoBand(b, f, Inset(Atlas.Person.Eyes), theta => Hang(theta, t * 0.98f, t * (gear.HasFlag(Gear.Camera) ? 0.34f : 0.4f)), 0.012f * f.H, 0.01f);
        }
    }

    /// <summary>The height of a loop hung over the shoulders: high at the back and sides, lowest at the front.</summary>
    private static float Hang(float theta, float top, float drop)
    {
        var front = MathF.Max(0f, MathF.Cos(theta));
        return top - (drop * front * front);
    }

    /// <summary>What the right hand holds: a shepherd's staff, upright while he stands with it.</summary>
    private static void GearInHand(MeshBuilder b, BodyFrame f, float side)
    {
        if (side < 0 || !f.Look.Gear.HasFlag(Gear.Staff))
        {
            return;
        }

        using (b.Style(uvRect: Inset(Atlas.Person.Shoes)))
        using (b.Push(new Vector3(0, -0.045f * f.H, 0.01f), MathX.Euler(Clips.StaffGripTilt, 0, 0)))
        {
            b.Cylinder(new Vector3(0, -1.0f * f.H, 0), 0.016f, 1.45f * f.H, 6, caps: false);
            b.Sphere(new Vector3(0, 0.45f * f.H, 0), 0.022f, 5, 3);
        }
    }

    /// <summary>
    /// A band laid on the torso all the way round, climbing from <paramref name="mid"/> by
    /// <paramref name="rise"/> towards the left shoulder and falling as much towards the right hip.
    /// </summary>
    private static void Sash(MeshBuilder b, BodyFrame f, Vector4 region, float mid, float rise, float width, float lift) =>
        TorsoBand(b, f, region, theta => mid - (rise * MathF.Sin(theta)), width, lift);

    /// <summary>
    /// A band of <paramref name="width"/> laid on the torso's surface all the way round, its middle at the
    /// height <paramref name="heightAt"/> gives for each angle round the body (0 at the front, the left at
    /// a quarter turn back), <paramref name="lift"/> off the surface.
    /// </summary>
    private static void TorsoBand(MeshBuilder b, BodyFrame f, Vector4 region, Func<float, float> heightAt, float width, float lift)
    {
        const int segments = 16;
        using (b.Style(uvRect: region))
        {
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var theta = i / (float)segments * MathF.Tau;
                var (s, c) = MathF.SinCos(theta);
                var y = heightAt(theta);
                foreach (var edge in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                {
                    var yy = y + (edge * width);
                    var r = f.TorsoRadius(yy) + lift;
                    var p = new Vector3(r * s, yy, f.Depth * r * c);
                    var n = Vector3.Normalize(new Vector3(s, 0f, c / f.Depth));
                    b.Vertex(p, n, new Vector2(i / (float)segments, edge + 0.5f));
                }
            }

            for (var i = 0; i < segments; i++)
            {
                var a = first + (i * 2);
                b.Quad(a, a + 1, a + 3, a + 2);
            }
        }
    }

    /// <summary>A strap down the front of the torso from the shoulder to the chest, lying on its surface.</summary>
    private static void FrontStrap(MeshBuilder b, BodyFrame f, float x)
    {
        var t = f.TorsoHeight;
        using (b.Push(new Vector3(x, 0, 0)))
        {
            FrontPanel(b, f, Inset(Atlas.Person.Accent), t * 0.5f, t * 0.92f, 0.018f * f.W, 0.018f * f.W);
        }
    }

    /// <summary>A flat panel lying on the torso's front from <paramref name="y0"/> to <paramref name="y1"/>, its half width going from one value to the other.</summary>
    private static void FrontPanel(MeshBuilder b, BodyFrame f, Vector4 region, float y0, float y1, float half0, float half1)
    {
        const int rows = 4;
        using (b.Style(uvRect: region))
        {
            var first = b.VertexCount;
            for (var j = 0; j <= rows; j++)
            {
                var k = j / (float)rows;
                var y = float.Lerp(y0, y1, k);
                var half = float.Lerp(half0, half1, k);
                var z = (f.Depth * f.TorsoRadius(y)) + 0.006f;
                b.Vertex(new Vector3(-half, y, z), Vector3.UnitZ, new Vector2(0, k));
                b.Vertex(new Vector3(half, y, z), Vector3.UnitZ, new Vector2(1, k));
            }

            for (var j = 0; j < rows; j++)
            {
                var a = first + (j * 2);
                b.Quad(a, a + 1, a + 3, a + 2);
            }
        }
    }
}
