using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Game.Core;

namespace Rickshaw.Content.Models;

public enum HairStyle
{
    Short,
    Long,
    Cap,
    Turban,
    Bald,
}

/// <summary>How one person looks: colours, hair, height and build, and whether they wear a long kurta.</summary>
public sealed record PersonLook(string Name, Atlas.PersonPaint Paint, HairStyle Hair = HairStyle.Short, float Height = 1f, float Build = 1f, bool Kurta = false);

/// <summary>
/// A jointed person: hips, spine, neck, head, and two arms and legs of three joints each, each joint
/// an object of its own carrying its limb, so clips can turn them. The root stands at the feet, faces
/// +Z and is ready for an upright capsule collider and a rigid body.
/// </summary>
public static class Humanoid
{
    public const int TriangleBudget = 1800;

    /// <summary>Names of the joints, parents before children.</summary>
    public static readonly string[] Joints =
    [
        "Hips", "Spine", "Neck", "Head",
        "UpperArm L", "LowerArm L", "Hand L", "UpperArm R", "LowerArm R", "Hand R",
        "UpperLeg L", "LowerLeg L", "Foot L", "UpperLeg R", "LowerLeg R", "Foot R",
    ];

    /// <summary>The looks of the passers-by and passengers: different clothes, skin, hair and size.</summary>
    public static readonly PersonLook[] Looks =
    [
        new("Farmer", new(Hex("#b07a52"), Hex("#f2efe6"), Hex("#6b5b45"), Hex("#1d1a17"), Hex("#4a3423"), Hex("#d9822b")), HairStyle.Turban, 1.0f, 1.0f, Kurta: true),
        new("Student", new(Hex("#c6926a"), Hex("#3f78c0"), Hex("#2b2f3a"), Hex("#231d18"), Hex("#e8e8e8"), Hex("#f2c94c"), Checked: true), HairStyle.Short, 0.96f, 0.9f),
        new("Grandmother", new(Hex("#a8764f"), Hex("#b8325a"), Hex("#b8325a"), Hex("#d9d5cf"), Hex("#5a3d2a"), Hex("#f0c040")), HairStyle.Long, 0.9f, 1.05f, Kurta: true),
        new("Shopkeeper", new(Hex("#8e5e3e"), Hex("#e0b24a"), Hex("#f2efe6"), Hex("#141210"), Hex("#3a2a1e"), Hex("#7a3020")), HairStyle.Cap, 1.02f, 1.2f, Kurta: true),
        new("Tourist", new(Hex("#e2b894"), Hex("#e86a3a"), Hex("#c2a878"), Hex("#8a5a2a"), Hex("#6a6a6a"), Hex("#ffffff")), HairStyle.Short, 1.06f, 1.0f),
        new("Schoolgirl", new(Hex("#b98462"), Hex("#ffffff"), Hex("#2c4f8f"), Hex("#1a1512"), Hex("#1a1a1a"), Hex("#2c4f8f")), HairStyle.Long, 0.82f, 0.85f),
        new("Worker", new(Hex("#7d5236"), Hex("#4f7a3a"), Hex("#3a3a3a"), Hex("#1a1512"), Hex("#2a2a2a"), Hex("#d0d0d0"), Checked: true), HairStyle.Bald, 1.0f, 1.1f),
    ];

    /// <summary>The driver's six outfits, one per rickshaw model (swapped together with the vehicles).</summary>
    public static readonly Atlas.PersonPaint[] DriverPaints =
    [
        new(Hex("#b3805a"), Hex("#c9b27c"), Hex("#5c4a32"), Hex("#1a1612"), Hex("#3a2a1c"), Hex("#2f6b3a")),
        new(Hex("#b3805a"), Hex("#2e3440"), Hex("#4a4a4a"), Hex("#1a1612"), Hex("#1a1a1a"), Hex("#f2c94c")),
        new(Hex("#b3805a"), Hex("#3a6fb0"), Hex("#e8e4da"), Hex("#1a1612"), Hex("#3a2a1c"), Hex("#ffffff")),
        new(Hex("#b3805a"), Hex("#a8322d"), Hex("#2b2f3a"), Hex("#1a1612"), Hex("#3a2a1c"), Hex("#f0e0b0")),
        new(Hex("#b3805a"), Hex("#e07b2e"), Hex("#3b2a5a"), Hex("#1a1612"), Hex("#2a2a2a"), Hex("#6a3fa0"), Checked: true),
        new(Hex("#b3805a"), Hex("#2aa39a"), Hex("#2b2f3a"), Hex("#1a1612"), Hex("#3a2a1c"), Hex("#e85a8a")),
    ];

    /// <summary>A person template in a look, with its own material (one texture in the person layout).</summary>
    public static SceneObject Build(PersonLook look, Material? material = null)
    {
        material ??= new Material("person " + look.Name) { MainTexture = Atlas.PaintPerson(look.Paint, look.Name) };
        var root = new SceneObject(look.Name)
        {
            Tag = GameTags.HumanPassengers,
        };
        var h = look.Height;
        var w = look.Build;
        var legLength = 0.45f * h;
        var hips = Joint(root, "Hips", new Vector3(0, (2f * legLength) + (0.06f * h), 0), b =>
        {
            using (b.Style(uvRect: Inset(look.Kurta ? Atlas.Person.Shirt : Atlas.Person.Trousers)))
            {
                // A rounded pelvis, oval in plan.
                using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, 0.62f)))
                {
                    b.Lathe([new(0.1f * w, -0.12f * h), new(0.165f * w, -0.07f * h), new(0.18f * w, 0f), new(0.17f * w, 0.08f * h)], 12);
                    b.Disc(new Vector3(0, -0.12f * h, 0), 0.1f * w, 12, false);
                }

                if (look.Kurta)
                {
                    // The kurta's hem stops at the top of the thighs, so seated legs come out of it at the
                    // front; the rest of the tail rides on the thighs themselves.
                    using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, 0.7f)))
                    {
                        b.Lathe([new(0.215f * w, -0.16f * h), new(0.195f * w, -0.06f * h), new(0.185f * w, 0.06f * h)], 12);
                    }
                }
            }
        }, material);

        var torsoHeight = 0.5f * h;
        var spine = Joint(hips, "Spine", new Vector3(0, 0.06f * h, 0), b =>
        {
            using (b.Style(uvRect: Inset(Atlas.Person.Shirt)))
            {
                // A torso of revolution squashed front to back: waist, chest, sloping shoulders.
                using (b.Push(Vector3.Zero, null, new Vector3(1f, 1f, 0.6f)))
                {
                    b.Lathe(
                    [
                        new(0.165f * w, -0.02f * h), new(0.17f * w, torsoHeight * 0.3f), new(0.195f * w, torsoHeight * 0.62f),
                        new(0.205f * w, torsoHeight * 0.84f), new(0.18f * w, torsoHeight * 0.97f), new(0.07f * w, torsoHeight * 1.03f),
                    ], 14);
                }
            }
        }, material);

        var neck = Joint(spine, "Neck", new Vector3(0, torsoHeight, 0), b =>
        {
            using (b.Style(uvRect: Inset(Atlas.Person.Skin)))
            {
                b.Cylinder(new Vector3(0, -0.02f * h, 0), 0.055f * w, 0.08f * h, 8, caps: false);
            }
        }, material);

        Joint(neck, "Head", new Vector3(0, 0.07f * h, 0), b => Head(b, look, h), material);

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var s = side < 0 ? "L" : "R";
            var upper = Joint(spine, "UpperArm " + s, new Vector3(side * 0.23f * w, torsoHeight - (0.05f * h), 0), b =>
            {
                Limb(b, 0.3f * h, 0.055f * w, 0.048f * w, Atlas.Person.Shirt);
                // A round shoulder closes the sleeve's top against the torso.
                using (b.Style(uvRect: Inset(Atlas.Person.Shirt)))
                {
                    b.Sphere(new Vector3(-side * 0.01f, 0, 0), new Vector3(0.062f * w, 0.06f * h, 0.062f * w), 6, 4);
                }
            }, material);
            var lower = Joint(upper, "LowerArm " + s, new Vector3(0, -0.3f * h, 0), b => Limb(b, 0.26f * h, 0.046f * w, 0.038f * w, look.Kurta ? Atlas.Person.Shirt : Atlas.Person.Skin), material);
            Joint(lower, "Hand " + s, new Vector3(0, -0.26f * h, 0), b =>
            {
                using (b.Style(uvRect: Inset(Atlas.Person.Skin)))
                {
                    b.Sphere(new Vector3(0, -0.045f * h, 0.005f), new Vector3(0.03f, 0.055f * h, 0.042f), 6, 4);
                }
            }, material);

            var thigh = Joint(hips, "UpperLeg " + s, new Vector3(side * 0.1f * w, -0.06f * h, 0), b =>
            {
                Limb(b, legLength, 0.08f * w, 0.06f * w, Atlas.Person.Trousers);
                if (look.Kurta)
                {
                    // The kurta's tail over this thigh: it hangs as a skirt standing and lies on the lap seated.
                    using (b.Style(uvRect: Inset(Atlas.Person.Shirt)))
                    {
                        b.Frustum(new Vector3(0, -0.5f * legLength, 0), 0.125f * w, 0.11f * w, 0.5f * legLength + (0.04f * h), 10, caps: false);
                        b.Disc(new Vector3(0, -0.5f * legLength, 0), 0.125f * w, 10, false);
                    }
                }
            }, material);
            var shin = Joint(thigh, "LowerLeg " + s, new Vector3(0, -legLength, 0), b => Limb(b, legLength - (0.04f * h), 0.06f * w, 0.045f * w, Atlas.Person.Trousers), material);
            Joint(shin, "Foot " + s, new Vector3(0, -legLength + (0.04f * h), 0), b =>
            {
                using (b.Style(uvRect: Inset(Atlas.Person.Shoes)))
                {
                    b.RoundedBox(new Vector3(0, -0.005f * h, 0.05f), new Vector3(0.1f * w, 0.07f * h, 0.25f * h), 0.03f, 1);
                }
            }, material);
        }

        // The upright capsule a person's collider takes (the rigid body goes on the root with it).
        Model.Capsule(root, new Vector3(0, 0.88f * h, 0), 0.24f * w, 1.76f * h);
        Clips.Animate(root, Clips.Person);
        return root;
    }

    /// <summary>The driver: a person in a driver's outfit with a phone (`mobilePhone`, hidden) in the right hand.</summary>
    public static SceneObject BuildDriver(int outfit, Material? material = null)
    {
        var paint = DriverPaints[Math.Clamp(outfit, 0, DriverPaints.Length - 1)];
        var look = new PersonLook("Driver", paint, HairStyle.Short, 1.02f, 1.05f);
        var root = Build(look, material);
        root.Tag = SceneObject.Untagged;
        root.Get<AnimationController>()!.graph = Clips.StoryDriver;
        var hand = root.FindDescendant("Hand R")!;
        var b = new MeshBuilder();
        using (b.Style(uvRect: Atlas.Person.Phone))
        {
            b.RoundedBox(Vector3.Zero, new Vector3(0.035f, 0.13f, 0.065f), 0.01f, 1);
        }

        var phone = Model.Visual(hand, "mobilePhone", b.ToMesh("mobilePhone"), root.FindInChildren<MeshRenderer>()!.SharedMaterial!, new Vector3(0.02f, -0.1f, 0.04f));
        phone.SetActive(false);
        return root;
    }

    /// <summary>Bends a person into a seated pose (thighs forward, shins down, hands on the knees).</summary>
    public static void Sit(SceneObject person)
    {
        foreach (var s in (ReadOnlySpan<string>)["L", "R"])
        {
            person.FindDescendant("UpperLeg " + s)!.LocalEuler = new Vector3(-90f, 0, 0);
            person.FindDescendant("LowerLeg " + s)!.LocalEuler = new Vector3(90f, 0, 0);
            person.FindDescendant("UpperArm " + s)!.LocalEuler = new Vector3(-35f, 0, 0);
            person.FindDescendant("LowerArm " + s)!.LocalEuler = new Vector3(-40f, 0, 0);
        }
    }

    /// <summary>Height of the hip joint above the feet: a seated person's root goes this far below the seat.</summary>
    public static float HipHeight(PersonLook look) => (0.9f + 0.06f) * look.Height;

    private static void Head(MeshBuilder b, PersonLook look, float h)
    {
        var r = 0.11f * h;
        // The skull's centre sits low on the joint so the chin tucks over the neck.
        var c = new Vector3(0, r * 0.82f, 0);
        var skull = new Vector3(r * 0.88f, r, r * 0.95f);
        using (b.Style(uvRect: Inset(Atlas.Person.Skin)))
        {
            b.Sphere(c, skull, 12, 8);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Sphere(c + new Vector3(x * r * 0.86f, 0, -r * 0.05f), new Vector3(r * 0.14f, r * 0.27f, r * 0.2f), 5, 3);
            }

            // The nose, a shade darker than the cheeks so it reads in the light.
            using (b.Style(color: new Rgba32(225, 205, 195)))
            {
                b.Sphere(c + new Vector3(0, -r * 0.1f, r * 0.9f), new Vector3(r * 0.11f, r * 0.19f, r * 0.14f), 5, 3);
            }

            using (b.Style(color: new Rgba32(150, 70, 62)))
            {
                b.Sphere(c + new Vector3(0, -r * 0.44f, r * 0.8f), new Vector3(r * 0.24f, r * 0.055f, r * 0.08f), 8, 3);
            }
        }

        using (b.Style(uvRect: Inset(Atlas.Person.Eyes)))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Sphere(c + new Vector3(x * r * 0.34f, r * 0.1f, r * 0.83f), new Vector3(r * 0.1f, r * 0.13f, r * 0.07f), 6, 4);
            }
        }

        using (b.Style(uvRect: Inset(Atlas.Person.Hair)))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                using (b.Push(c + new Vector3(x * r * 0.34f, r * 0.33f, r * 0.82f), MathX.Euler(-12, 0, x * 8)))
                {
                    b.Box(Vector3.Zero, new Vector3(r * 0.32f, r * 0.07f, r * 0.08f));
                }
            }

            switch (look.Hair)
            {
                case HairStyle.Short:
                    HairCap(b, c, skull, 1.07f, 90f, -26f);
                    break;
                case HairStyle.Long:
                    HairCap(b, c, skull, 1.08f, 100f, -22f);
                    b.RoundedBox(c + new Vector3(0, -r * 0.55f, -r * 0.55f), new Vector3(r * 1.75f, r * 1.7f, r * 0.6f), r * 0.28f, 1);
                    break;
                case HairStyle.Cap:
                case HairStyle.Turban:
                    // Hair shows at the nape under the headgear.
                    HairCap(b, c, skull, 1.05f, 88f, -55f);
                    break;
                default:
                    break;
            }
        }

        using (b.Style(uvRect: Inset(Atlas.Person.Accent)))
        {
            if (look.Hair == HairStyle.Cap)
            {
                b.Frustum(c + new Vector3(0, r * 0.45f, 0), r * 1f, r * 0.92f, r * 0.55f, 12);
            }
            else if (look.Hair == HairStyle.Turban)
            {
                // Wound cloth: a stack of rolls tilted back so it sits on the brow and covers the back.
                using (b.Push(c, MathX.Euler(-14, 0, 0), skull / r))
                {
                    b.Lathe(
                    [
                        new(r * 1.02f, r * 0.18f), new(r * 1.12f, r * 0.3f), new(r * 1.08f, r * 0.44f), new(r * 1.16f, r * 0.58f),
                        new(r * 1.1f, r * 0.72f), new(r * 1.12f, r * 0.86f), new(r * 0.95f, r * 1.02f), new(r * 0.6f, r * 1.16f), new(0, r * 1.2f),
                    ], 10);
                }

            }
        }
    }

    /// <summary>A cap of hair over the skull: a sphere cut <paramref name="reach"/> degrees down from its crown, tilted back.</summary>
    private static void HairCap(MeshBuilder b, Vector3 centre, Vector3 skull, float scale, float reach, float tilt)
    {
        var profile = new List<Vector2>();
        for (var k = 6; k >= 0; k--)
        {
            var phi = reach * MathX.Deg2Rad * k / 6f;
            profile.Add(new Vector2(MathF.Sin(phi), MathF.Cos(phi)));
        }

        using (b.Push(centre, MathX.Euler(tilt, 0, 0), skull * scale))
        {
            b.Lathe(profile, 12);
        }
    }

    private static void Limb(MeshBuilder b, float length, float top, float bottom, Vector4 region)
    {
        using (b.Style(uvRect: Inset(region)))
        {
            b.Frustum(new Vector3(0, -length, 0), bottom, top, length, 8, caps: true);
        }
    }

    private static SceneObject Joint(SceneObject parent, string name, Vector3 position, Action<MeshBuilder> shape, Material material)
    {
        var b = new MeshBuilder();
        shape(b);
        return Model.Visual(parent, name, b.ToMesh(name), material, position);
    }

    /// <summary>
    /// The middle of a picture region: shapes that wrap round (lathes, spheres) meet at the region's edge,
    /// where filtering would bleed the neighbouring region into a seam.
    /// </summary>
    private static Vector4 Inset(Vector4 r) => new(r.X + (r.Z * 0.15f), r.Y + (r.W * 0.15f), r.Z * 0.7f, r.W * 0.7f);

    private static Rgba Hex(string hex) => Rgba.FromHex(hex);
}
