using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

public static partial class Humanoid
{
    /// <summary>
    /// The measures of one body, from its look: where the joints sit and how thick each part is. Every
    /// figure keeps the same leg length for its height, so seats and the walk's stride fit them all.
    /// </summary>
    private sealed class BodyFrame
    {
        public BodyFrame(PersonLook look)
        {
            Look = look;
            H = look.Height;
            W = look.Build;
            var fig = look.Figure;
            Shoulder = W * fig switch { Figure.Stocky => 0.215f, Figure.Slim => 0.19f, Figure.Elderly => 0.175f, Figure.Child => 0.17f, Figure.Portly => 0.2f, _ => 0.2f };
            Waist = W * fig switch { Figure.Portly => 0.2f, Figure.Stocky => 0.175f, Figure.Child => 0.145f, Figure.Slim => 0.15f, _ => 0.16f };
            Chest = W * fig switch { Figure.Stocky => 0.205f, Figure.Portly => 0.2f, Figure.Child => 0.16f, Figure.Elderly => 0.17f, _ => 0.185f };
            Limb = W * fig switch { Figure.Stocky => 1.15f, Figure.Slim => 0.92f, Figure.Child => 0.9f, Figure.Portly => 1.08f, _ => 1f };
            HeadScale = fig == Figure.Child ? 1.16f : 1f;
            Stoop = fig == Figure.Elderly ? 13f : 0f;
            Belly = fig == Figure.Portly ? 1f : 0f;
        }

        public PersonLook Look { get; }

        public float H { get; }

        public float W { get; }

        /// <summary>Half the width across the shoulders.</summary>
        public float Shoulder { get; }

        public float Waist { get; }

        public float Chest { get; }

        /// <summary>Thickness of arms and legs, as a factor.</summary>
        public float Limb { get; }

        public float HeadScale { get; }

        /// <summary>Forward lean of the back, degrees.</summary>
        public float Stoop { get; }

        public float Belly { get; }

        public float LegLength => 0.45f * H;

        public float HipY => (2f * LegLength) + (0.06f * H);

        /// <summary>The spine's joint above the hips' joint.</summary>
        public float WaistAbove => 0.06f * H;

        public float TorsoHeight => 0.5f * H;

        /// <summary>The torso is a body of revolution squashed front to back by this much.</summary>
        public float Depth => 0.6f;

        public Quaternion Lean => MathX.Euler(Stoop, 0, 0);

        public Vector3 NeckBase => Vector3.Transform(new Vector3(0, TorsoHeight, 0), Lean);

        public Vector3 ShoulderJoint(float side) => Vector3.Transform(new Vector3(side * (Shoulder - (0.012f * W)), TorsoHeight * 0.85f, 0), Lean);

        public bool LongSleeves => Look.Outfit is Outfit.Shirt or Outfit.Kurta or Outfit.KurtaDhoti or Outfit.LabCoat;

        /// <summary>Tunics and coats: the top goes on below the waist over the hips and thighs.</summary>
        public bool LongTop => Look.Outfit is Outfit.Kurta or Outfit.KurtaDhoti or Outfit.LabCoat;

        /// <summary>Skirts: the lower garment is a skirt over the legs, not two trouser legs.</summary>
        public bool Skirt => Look.Outfit is Outfit.Sari or Outfit.School;

        /// <summary>The torso's profile (radius, height) from the waist to the base of the neck.</summary>
        public Vector2[] TorsoProfile()
        {
            var t = TorsoHeight;
            return
            [
                new(Waist, -0.02f * H), new(Waist + (0.005f * W), t * 0.28f), new(Chest, t * 0.58f),
                new(Shoulder - (0.01f * W), t * 0.8f), new(Shoulder - (0.035f * W), t * 0.9f), new(0.12f * W, t * 0.98f), new(0.062f * W, t * 1.02f),
            ];
        }

        /// <summary>The torso's radius at a height above the spine's joint (before the squash and the lean).</summary>
        public float TorsoRadius(float y)
        {
            var p = TorsoProfile();
            if (y <= p[0].Y)
            {
                return p[0].X;
            }

            for (var k = 1; k < p.Length; k++)
            {
                if (y <= p[k].Y)
                {
                    return float.Lerp(p[k - 1].X, p[k].X, (y - p[k - 1].Y) / (p[k].Y - p[k - 1].Y));
                }
            }

            return p[^1].X;
        }
    }

    /// <summary>The pelvis, in trousers (or under the tunic or skirt that covers it).</summary>
    private static void Pelvis(MeshBuilder b, BodyFrame f)
    {
        var h = f.H;
        var w = f.W;
        // Under a long top the pelvis is in the top's cloth: where a stride pushes it through the hip
        // piece it then shows as the same garment, not as a band of the trousers' colour.
        using (b.Style(uvRect: Inset(f.LongTop ? Atlas.Person.Shirt : Atlas.Person.Trousers)))
        {
            // A rounded pelvis, oval in plan.
            using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, 0.66f)))
            {
                b.Lathe([new(0.1f * w, -0.12f * h), new(0.17f * w, -0.07f * h), new(MathF.Max(0.18f * w, f.Waist + (0.01f * w)), 0f), new(f.Waist + (0.005f * w), 0.08f * h)], 10);
                b.Disc(new Vector3(0, -0.12f * h, 0), 0.1f * w, 10, false);
            }
        }

        LowerGarmentOverHips(b, f);
    }

    /// <summary>A torso of revolution squashed front to back: waist, chest, sloping shoulders; the belly and what is worn over it.</summary>
    private static void Torso(MeshBuilder b, BodyFrame f)
    {
        using (b.Push(Vector3.Zero, f.Lean))
        {
            using (b.Style(uvRect: Inset(Atlas.Person.Shirt)))
            {
                using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, f.Depth)))
                {
                    b.Lathe(f.TorsoProfile(), 12);
                }

                if (f.Belly > 0f)
                {
                    b.Sphere(new Vector3(0, f.TorsoHeight * 0.2f, 0.06f * f.W), new Vector3(f.Waist * 0.9f, f.TorsoHeight * 0.3f, f.Waist * 0.72f), 8, 5);
                }
            }

            TopDetails(b, f);
            GearOnTorso(b, f);
            GearOverShoulders(b, f);
        }
    }

    private static void Neck(MeshBuilder b, BodyFrame f)
    {
        using (b.Style(uvRect: Inset(Atlas.Person.Skin)))
        {
            b.Cylinder(new Vector3(0, -0.03f * f.H, 0), 0.052f * f.W * f.HeadScale, 0.09f * f.H, 8, caps: false);
        }

        GearAtNeck(b, f);
    }

    /// <summary>An arm hanging from the shoulder: the round of the shoulder, upper arm, elbow, forearm and hand.</summary>
    private static void Arm(SceneObject spine, BodyFrame f, float side, Material material)
    {
        var s = side < 0 ? "L" : "R";
        var h = f.H;
        var t = f.Limb;
        var upperLength = 0.3f * h;
        var lowerLength = 0.25f * h;
        var upper = Joint(spine, "UpperArm " + s, f.ShoulderJoint(side), b =>
        {
            // The round of the shoulder, set in a little so it rolls into the torso's slope rather than standing on it.
            using (b.Style(uvRect: Inset(ShoulderRegion(f))))
            {
                b.Sphere(new Vector3(-side * 0.012f * f.W, -0.01f * h, 0), new Vector3(0.06f * t, 0.062f * h, 0.058f * t), 6, 3);
            }

            Sleeve(b, f, upperLength, 0.054f * t, 0.044f * t);
        }, material);

        var lower = Joint(upper, "LowerArm " + s, new Vector3(0, -upperLength, 0), b =>
        {
            var region = f.LongSleeves ? Atlas.Person.Shirt : Atlas.Person.Skin;
            // The elbow: a ball the size of both ends, so the bent arm shows no gap at the joint.
            using (b.Style(uvRect: Inset(region)))
            {
                b.Sphere(Vector3.Zero, new Vector3(0.045f * t), 6, 3);
            }

            Limb(b, lowerLength, 0.044f * t, 0.034f * t, region);
            if (f.LongSleeves)
            {
                Cuff(b, -lowerLength, 0.037f * t);
            }
        }, material);

        Joint(lower, "Hand " + s, new Vector3(0, -lowerLength, 0), b =>
        {
            Hand(b, f, side);
            GearInHand(b, f, side);
        }, material);
    }

    /// <summary>A leg from the hip: thigh, knee, shin and shoe, with the trouser leg or skirt over it.</summary>
    private static void Leg(SceneObject hips, BodyFrame f, float side, Material material)
    {
        var s = side < 0 ? "L" : "R";
        var h = f.H;
        var t = f.Limb;
        var legLength = f.LegLength;
        var shinLength = legLength - (0.04f * h);
        var thigh = Joint(hips, "UpperLeg " + s, new Vector3(side * 0.095f * f.W, -0.06f * h, 0), b =>
        {
            Limb(b, legLength, 0.082f * t, 0.062f * t, ThighRegion(f));
            LowerGarmentOverThigh(b, f, side);
        }, material);
        var shin = Joint(thigh, "LowerLeg " + s, new Vector3(0, -legLength, 0), b =>
        {
            using (b.Style(uvRect: Inset(ShinRegion(f))))
            {
                // The knee: a ball as wide as the thigh's end, so the bent knee closes.
                b.Sphere(Vector3.Zero, new Vector3(0.063f * t, 0.06f * t, 0.063f * t), 6, 3);
            }

            Limb(b, shinLength, 0.06f * t, 0.043f * t, ShinRegion(f));
            LowerGarmentOverShin(b, f, shinLength);
        }, material);
        Joint(shin, "Foot " + s, new Vector3(0, -shinLength, 0), b => Shoe(b, f), material);
    }

    /// <summary>A closed mitten of a hand, thumb forward, turned a little in towards the thigh.</summary>
    private static void Hand(MeshBuilder b, BodyFrame f, float side)
    {
        var h = f.H;
        using (b.Style(uvRect: Inset(Atlas.Person.Skin)))
        {
            using (b.Push(new Vector3(0, -0.045f * h, 0.006f), MathX.Euler(0, side * 12f, 0)))
            {
                b.Sphere(Vector3.Zero, new Vector3(0.024f * f.Limb, 0.052f * h, 0.04f * f.Limb), 6, 3);
                b.Sphere(new Vector3(-side * 0.004f, 0.012f * h, 0.03f * f.Limb), new Vector3(0.012f, 0.026f * h, 0.012f), 4, 2);
            }
        }
    }

    /// <summary>A shoe with a flat sole and a rounded toe, the ankle at its heel's top.</summary>
    private static void Shoe(MeshBuilder b, BodyFrame f)
    {
        var h = f.H;
        var ankle = 0.04f * h;
        using (b.Style(uvRect: Inset(Atlas.Person.Shoes)))
        {
            using (b.Push(new Vector3(0, -ankle, 0.045f * h), null, new Vector3(0.05f * f.Limb, 0.07f * h, 0.12f * h)))
            {
                b.Lathe([new(0f, 0f), new(0.94f, 0f), new(1f, 0.3f), new(0.7f, 0.85f), new(0f, 1.02f)], 8);
            }
        }
    }

    /// <summary>A tapering limb hanging down from its joint, open at both ends (balls or garments close them).</summary>
    private static void Limb(MeshBuilder b, float length, float top, float bottom, Vector4 region)
    {
        using (b.Style(uvRect: Inset(region)))
        {
            b.Frustum(new Vector3(0, -length, 0), bottom, top, length, 8, caps: false);
        }
    }

    /// <summary>The upper arm in its sleeve: all cloth for long sleeves, a short sleeve over bare skin otherwise.</summary>
    private static void Sleeve(MeshBuilder b, BodyFrame f, float length, float top, float bottom)
    {
        if (f.LongSleeves)
        {
            Limb(b, length, top, bottom, Atlas.Person.Shirt);
            return;
        }

        Limb(b, length, top * 0.92f, bottom, Atlas.Person.Skin);
        var end = length * 0.48f;
        var wide = top * 1.08f;
        using (b.Style(uvRect: Inset(ShoulderRegion(f))))
        {
            // The sleeve ends in a hem that turns in to the arm, so no gap shows under it.
            b.Lathe([new(top * 0.9f, -end + 0.004f), new(wide, -end), new(wide, -end * 0.4f), new(top * 1.02f, 0f)], 8);
        }
    }

    /// <summary>A cuff at the wrist of a long sleeve (the hand closes it).</summary>
    private static void Cuff(MeshBuilder b, float y, float outer)
    {
        using (b.Style(uvRect: Inset(Atlas.Person.Shirt)))
        {
            b.Frustum(new Vector3(0, y, 0), outer, outer * 0.97f, 0.03f, 8, caps: false);
        }
    }

    private static Vector4 ShoulderRegion(BodyFrame f) => f.Look.Gear.HasFlag(Gear.Shawl) ? Atlas.Person.Accent : Atlas.Person.Shirt;

    private static Vector4 ThighRegion(BodyFrame f) => f.Look.Outfit is Outfit.School or Outfit.Shorts or Outfit.Sari ? Atlas.Person.Skin : Atlas.Person.Trousers;

    private static Vector4 ShinRegion(BodyFrame f) => f.Look.Outfit is Outfit.Shorts or Outfit.School ? Atlas.Person.Skin : Atlas.Person.Trousers;
}
