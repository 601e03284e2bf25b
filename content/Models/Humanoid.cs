using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Game.Core;

namespace Rickshaw.Content.Models;

/// <summary>
/// A jointed person: hips, spine, neck, head, and two arms and legs of three joints each, each joint
/// an object of its own carrying its limb and the clothes over it, so clips can turn them. The root
/// stands at the feet, faces +Z and is ready for an upright capsule collider and a rigid body.
/// </summary>
public static partial class Humanoid
{
    public const int TriangleBudget = 1800;

    /// <summary>Names of the joints, parents before children.</summary>
    public static readonly string[] Joints =
    [
        "Hips", "Spine", "Neck", "Head",
        "UpperArm L", "LowerArm L", "Hand L", "UpperArm R", "LowerArm R", "Hand R",
        "UpperLeg L", "LowerLeg L", "Foot L", "UpperLeg R", "LowerLeg R", "Foot R",
    ];

    /// <summary>A person template in a look, with its own material (one texture in the person layout).</summary>
    public static SceneObject Build(PersonLook look, Material? material = null)
    {
        material ??= new Material("person " + look.Name) { MainTexture = Atlas.PaintPerson(look.Paint, look.Name) };
        var root = new SceneObject(look.Name)
        {
            Tag = GameTags.HumanPassengers,
        };
        var f = new BodyFrame(look);
        var hips = Joint(root, "Hips", new Vector3(0, f.HipY, 0), b => Pelvis(b, f), material);
        var spine = Joint(hips, "Spine", new Vector3(0, f.WaistAbove, 0), b => Torso(b, f), material);
        var neck = Joint(spine, "Neck", f.NeckBase, b => Neck(b, f), material);
        Joint(neck, "Head", new Vector3(0, 0.07f * f.H, 0.012f * f.Stoop * f.H), b => Head(b, f), material);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Arm(spine, f, side, material);
            Leg(hips, f, side, material);
        }

        // The upright capsule a person's collider takes (the rigid body goes on the root with it).
        Model.Capsule(root, new Vector3(0, 0.88f * f.H, 0), 0.24f * f.W, 1.76f * f.H);
        Clips.Animate(root, Clips.PersonFor(look.Stance));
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
    public static float HipHeight(PersonLook look) => new BodyFrame(look).HipY;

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

    /// <summary>The trousers region above its woven border: for the garment pieces that do not end at the hem.</summary>
    private static Vector4 AboveBorder(Vector4 r)
    {
        var top = Atlas.BorderBand + 0.05f;
        return new(r.X + (r.Z * 0.15f), r.Y + (r.W * top), r.Z * 0.7f, r.W * (0.85f - top));
    }
}
