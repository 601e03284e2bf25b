using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Game.Core;

namespace Rickshaw.Content.Models;

public enum AnimalKind
{
    Cow,
    Goat,
    Dog,
    Sheep,
}

/// <summary>An animal template and the separate template of its riding (sitting) model.</summary>
public sealed record AnimalModel(SceneObject Root, SceneObject SittingModel);

/// <summary>
/// Animals that ride along: the walking model is the child `smrObject` (with leg, head and tail
/// joints for its clips), the riding model is a separate template lying down. The root is on the
/// "birds and animals" layer, ready for a capsule collider and a rigid body.
/// </summary>
public static partial class Animals
{
    public const int TriangleBudget = 2500;

    private static readonly Lazy<Texture> white = new(() =>
    {
        var t = new Texture(4, 4, "white");
        t.Fill(new Rgba32(255, 255, 255));
        t.MarkChanged();
        return t;
    });

    /// <summary>A plain white picture for models coloured by their vertices.</summary>
    public static Texture White => white.Value;

    /// <summary>
    /// The frame of one kind: where the legs, head and tail hang (standing, metres above the ground)
    /// and the sizes the collider and the folded riding pose follow.
    /// </summary>
    private sealed record Frame(
        float Hip, float LegX, float FrontZ, float BackZ, float LegTop, float LegBottom,
        Vector3 HeadPivot, Vector3 TailPivot, float TailLength, float TailRadius, Vector3 TailDirection,
        float Height, float Width, Rgba32 Coat, Rgba32 Patch, Rgba32 Hoof, Rgba32 LowerLeg);

    private static Frame FrameOf(AnimalKind kind) => kind switch
    {
        // A long, deep barrel on short sturdy legs; the tail hangs down behind the pin bones.
        AnimalKind.Cow => new(0.78f, 0.2f, 0.5f, -0.55f, 0.1f, 0.06f, new(0, 1.18f, 0.86f), new(0, 1.22f, -0.86f), 0.62f, 0.03f, new(0, -0.82f, -0.57f),
            1.38f, 0.68f, C("#f0ebe0"), C("#4a3024"), C("#2a2420"), C("#f0ebe0")),
        // Slim and light, dark stockings, a short tail flicked up.
        AnimalKind.Goat => new(0.42f, 0.085f, 0.2f, -0.24f, 0.045f, 0.025f, new(0, 0.85f, 0.41f), new(0, 0.7f, -0.38f), 0.11f, 0.025f, new(0, 0.93f, -0.34f),
            0.95f, 0.31f, C("#8b5e3c"), C("#2a211b"), C("#1e1814"), C("#3a2c22")),
        // The goat's frame in a thick cream fleece, with a dark face and dark stockings; a short tail hangs down.
        AnimalKind.Sheep => new(0.44f, 0.09f, 0.21f, -0.25f, 0.045f, 0.025f, new(0, 0.82f, 0.42f), new(0, 0.68f, -0.42f), 0.12f, 0.03f, new(0, -0.6f, -0.8f),
            0.92f, 0.42f, C("#efe6d2"), C("#2b2420"), C("#1e1814"), C("#2b2420")),
        // A brown and white village dog: a deep chest, a tucked belly, sturdy legs with white socks.
        _ => new(0.34f, 0.072f, 0.18f, -0.22f, 0.045f, 0.032f, new(0, 0.66f, 0.31f), new(0, 0.57f, -0.3f), 0.28f, 0.026f, new(0, 0.93f, -0.34f),
            0.8f, 0.26f, C("#6e4a2c"), C("#f2ece0"), C("#2a2420"), C("#f2ece0")),
    };

    public static AnimalModel Build(AnimalKind kind)
    {
        var f = FrameOf(kind);
        var material = new Material("animal " + kind) { MainTexture = White };
        var root = new SceneObject(kind.ToString()) { Layer = GameLayers.BirdsAndAnimals };
        var visible = Model.Child(root, "smrObject");
        Body(visible, kind, f, material, sitting: false);
        Model.Capsule(root, new Vector3(0, f.Height * 0.5f, 0), MathF.Min(f.Width * 0.5f, f.Height * 0.5f), f.Height);
        Model.SetLayer(root, GameLayers.BirdsAndAnimals);
        Clips.Animate(root, Clips.Animal);

        var sitting = new SceneObject(kind + " sitting") { Layer = GameLayers.BirdsAndAnimals };
        Body(sitting, kind, f, material, sitting: true);
        Model.SetLayer(sitting, GameLayers.BirdsAndAnimals);
        return new AnimalModel(root, sitting);
    }

    /// <summary>One model of an animal, standing or lying: its body, head, tail and four legs, each a part the clips can turn.</summary>
    private static void Body(SceneObject parent, AnimalKind kind, Frame f, Material material, bool sitting)
    {
        // Lying down, the whole body drops until the belly rests on the folded legs.
        var down = new Vector3(0, sitting ? -f.Hip * 0.72f : 0f, 0);
        Model.Show(Model.Child(parent, "Body"), Trunk(kind, f, down).ToMesh("animal body"), material).BlobShadow = !sitting;
        HeadPart(parent, kind, f, material, down, sitting);
        TailPart(parent, kind, f, material, down, sitting);
        if (sitting)
        {
            FoldedLegs(parent, f, material);
        }
        else
        {
            StandingLegs(parent, kind, f, material);
        }
    }

    private static MeshBuilder Trunk(AnimalKind kind, Frame f, Vector3 down)
    {
        var b = new MeshBuilder { Color = f.Coat };
        using (b.Push(down))
        {
            switch (kind)
            {
                case AnimalKind.Cow:
                    CowBody(b, f);
                    break;
                case AnimalKind.Goat:
                    GoatBody(b, f);
                    break;
                case AnimalKind.Sheep:
                    SheepBody(b, f);
                    break;
                default:
                    DogBody(b, f);
                    break;
            }
        }

        return b;
    }

    private static void HeadPart(SceneObject parent, AnimalKind kind, Frame f, Material material, Vector3 down, bool sitting)
    {
        var head = new MeshBuilder { Color = f.Coat };
        switch (kind)
        {
            case AnimalKind.Cow:
                CowHead(head, f);
                break;
            case AnimalKind.Goat:
                GoatHead(head, f);
                break;
            case AnimalKind.Sheep:
                SheepHead(head, f);
                break;
            default:
                DogHead(head, f);
                break;
        }

        // Lying, the head is held a little higher over the folded front legs.
        var lift = new Vector3(0, sitting ? f.Hip * 0.12f : 0f, 0);
        Model.Visual(parent, "Head", head.ToMesh("animal head"), material, f.HeadPivot + down + lift, sitting ? MathX.Euler(-12, 0, 0) : null);
    }

    private static void TailPart(SceneObject parent, AnimalKind kind, Frame f, Material material, Vector3 down, bool sitting)
    {
        var tail = new MeshBuilder { Color = f.Coat };
        if (kind == AnimalKind.Dog)
        {
            CurledTail(tail, f);
        }
        else
        {
            Tail(tail, f, kind == AnimalKind.Cow);
        }

        // Lying, the tail is laid out behind on the ground rather than hanging through it.
        Model.Visual(parent, "Tail", tail.ToMesh("animal tail"), material, f.TailPivot + down, MathX.Euler(sitting ? 40 : -25, 0, 0));
    }

    private static readonly (string Name, float X, bool Front)[] LegSpots = [("Leg FL", -1f, true), ("Leg FR", 1f, true), ("Leg BL", -1f, false), ("Leg BR", 1f, false)];

    /// <summary>Four legs from their hip joints to the ground, the fore legs straight and the hind legs bent back at the hock.</summary>
    private static void StandingLegs(SceneObject parent, AnimalKind kind, Frame f, Material material)
    {
        var paw = kind == AnimalKind.Dog;
        var fore = ForeLeg(f, paw).ToMesh("animal fore leg");
        var hind = HindLeg(f, paw).ToMesh("animal hind leg");
        foreach (var (name, x, front) in LegSpots)
        {
            Model.Visual(parent, name, front ? fore : hind, material, new Vector3(x * f.LegX, f.Hip, front ? f.FrontZ : f.BackZ));
        }
    }

    /// <summary>Folded: the fore legs tuck back under the chest, the hind legs lie forward along the flank.</summary>
    private static void FoldedLegs(SceneObject parent, Frame f, Material material)
    {
        var leg = new MeshBuilder();
        FoldedLeg(leg, f);
        var mesh = leg.ToMesh("animal leg");
        var width = (f.Width * 0.5f) - (f.LegTop * 0.4f);
        foreach (var (name, x, front) in LegSpots)
        {
            var position = front ? new Vector3(x * width * 0.8f, f.LegTop, f.FrontZ + (f.Hip * 0.25f)) : new Vector3(x * width, f.LegTop * 1.1f, f.BackZ - (f.Hip * 0.3f));
            var rotation = front ? MathX.Euler(0, 180 + (x * 10), 0) : MathX.Euler(0, -x * 12, 0);
            Model.Visual(parent, name, mesh, material, position, rotation);
        }
    }

    private static Rgba32 C(string hex) => Rgba.FromHex(hex).ToRgba32();
}
