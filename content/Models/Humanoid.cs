using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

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
        new("Farmer", new(Hex("#b07a52"), Hex("#f2efe6"), Hex("#6b5b45"), Hex("#1d1a17"), Hex("#4a3423"), Hex("#c9a54a")), HairStyle.Turban, 1.0f, 1.0f, Kurta: true),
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
            Tag = ContentTags.HumanPassengers,
        };
        var h = look.Height;
        var w = look.Build;
        var legLength = 0.45f * h;
        var hips = Joint(root, "Hips", new Vector3(0, (2f * legLength) + (0.06f * h), 0), b =>
        {
            using (b.Style(uvRect: look.Kurta ? Atlas.Person.Shirt : Atlas.Person.Trousers))
            {
                b.RoundedBox(new Vector3(0, -0.02f, 0), new Vector3(0.34f * w, 0.18f * h, 0.2f * w), 0.06f, 1);
            }
        }, material);

        var torsoHeight = 0.5f * h;
        var spine = Joint(hips, "Spine", new Vector3(0, 0.06f * h, 0), b =>
        {
            using (b.Style(uvRect: Atlas.Person.Shirt))
            {
                b.RoundedBox(new Vector3(0, torsoHeight * 0.5f, 0), new Vector3(0.38f * w, torsoHeight, 0.22f * w), 0.08f, 2);
                if (look.Kurta)
                {
                    // The long shirt falls over the hips.
                    b.Frustum(new Vector3(0, -0.3f * h, 0), 0.22f * w, 0.19f * w, 0.32f * h, 10, caps: true);
                }
            }
        }, material);

        var neck = Joint(spine, "Neck", new Vector3(0, torsoHeight, 0), b =>
        {
            using (b.Style(uvRect: Atlas.Person.Skin))
            {
                b.Cylinder(Vector3.Zero, 0.05f * w, 0.08f * h, 8, caps: false);
            }
        }, material);

        Joint(neck, "Head", new Vector3(0, 0.07f * h, 0), b => Head(b, look, h), material);

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var s = side < 0 ? "L" : "R";
            var upper = Joint(spine, "UpperArm " + s, new Vector3(side * 0.23f * w, torsoHeight - (0.05f * h), 0), b => Limb(b, 0.3f * h, 0.055f * w, 0.048f * w, Atlas.Person.Shirt), material);
            var lower = Joint(upper, "LowerArm " + s, new Vector3(0, -0.3f * h, 0), b => Limb(b, 0.26f * h, 0.046f * w, 0.038f * w, look.Kurta ? Atlas.Person.Shirt : Atlas.Person.Skin), material);
            Joint(lower, "Hand " + s, new Vector3(0, -0.26f * h, 0), b =>
            {
                using (b.Style(uvRect: Atlas.Person.Skin))
                {
                    b.RoundedBox(new Vector3(0, -0.05f * h, 0.01f), new Vector3(0.06f, 0.1f * h, 0.08f), 0.025f, 1);
                }
            }, material);

            var thigh = Joint(hips, "UpperLeg " + s, new Vector3(side * 0.1f * w, -0.06f * h, 0), b => Limb(b, legLength, 0.08f * w, 0.06f * w, Atlas.Person.Trousers), material);
            var shin = Joint(thigh, "LowerLeg " + s, new Vector3(0, -legLength, 0), b => Limb(b, legLength - (0.04f * h), 0.06f * w, 0.045f * w, Atlas.Person.Trousers), material);
            Joint(shin, "Foot " + s, new Vector3(0, -legLength + (0.04f * h), 0), b =>
            {
                using (b.Style(uvRect: Atlas.Person.Shoes))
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
        using (b.Style(uvRect: Atlas.Person.Skin))
        {
            b.Sphere(new Vector3(0, r, 0), new Vector3(r * 0.92f, r, r * 0.98f), 12, 8);
            b.Sphere(new Vector3(-r * 0.92f, r, 0), new Vector3(0.02f, 0.035f, 0.025f), 6, 4);
            b.Sphere(new Vector3(r * 0.92f, r, 0), new Vector3(0.02f, 0.035f, 0.025f), 6, 4);
        }

        using (b.Style(uvRect: Atlas.Person.Face))
        {
            b.Rectangle(new Vector3(0, r * 0.95f, r * 0.93f), new Vector3(r * 0.55f, 0, 0), new Vector3(0, -r * 0.5f, 0));
        }

        using (b.Style(uvRect: look.Hair == HairStyle.Turban || look.Hair == HairStyle.Cap ? Atlas.Person.Accent : Atlas.Person.Hair))
        {
            switch (look.Hair)
            {
                case HairStyle.Short:
                    b.Sphere(new Vector3(0, r * 1.2f, -r * 0.12f), new Vector3(r * 1.04f, r * 0.88f, r * 1.04f), 10, 6);
                    break;
                case HairStyle.Long:
                    b.Sphere(new Vector3(0, r * 1.2f, -r * 0.12f), new Vector3(r * 1.05f, r * 0.9f, r * 1.06f), 10, 6);
                    b.RoundedBox(new Vector3(0, r * 0.3f, -r * 0.55f), new Vector3(r * 1.7f, r * 1.8f, r * 0.6f), r * 0.25f, 1);
                    break;
                case HairStyle.Cap:
                    b.Cylinder(new Vector3(0, r * 1.35f, 0), r * 0.95f, r * 0.6f, 10);
                    break;
                case HairStyle.Turban:
                    b.Sphere(new Vector3(0, r * 1.45f, 0), new Vector3(r * 1.15f, r * 0.7f, r * 1.15f), 10, 6);
                    break;
                default:
                    break;
            }
        }
    }

    private static void Limb(MeshBuilder b, float length, float top, float bottom, Vector4 region)
    {
        using (b.Style(uvRect: region))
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

    private static Rgba Hex(string hex) => Rgba.FromHex(hex);
}
