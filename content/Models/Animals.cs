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
public static class Animals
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
        // Deep chest, tucked belly, tail carried up.
        _ => new(0.34f, 0.07f, 0.18f, -0.22f, 0.04f, 0.028f, new(0, 0.66f, 0.3f), new(0, 0.57f, -0.32f), 0.26f, 0.022f, new(0, 0.93f, -0.34f),
            0.8f, 0.25f, C("#b58a55"), C("#f2e6cc"), C("#3a2a1e"), C("#b58a55")),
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

    private static void Body(SceneObject parent, AnimalKind kind, Frame f, Material material, bool sitting)
    {
        // Lying down, the whole body drops until the belly rests on the folded legs.
        var drop = sitting ? f.Hip * 0.72f : 0f;
        var down = new Vector3(0, -drop, 0);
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

        Model.Show(Model.Child(parent, "Body"), b.ToMesh("animal body"), material).BlobShadow = !sitting;

        var head = new MeshBuilder { Color = f.Coat };
        switch (kind)
        {
            case AnimalKind.Cow:
                CowHead(head, f);
                break;
            case AnimalKind.Goat:
            case AnimalKind.Sheep:
                GoatHead(head, f);
                break;
            default:
                DogHead(head, f);
                break;
        }

        // Lying, the head is held a little higher over the folded front legs.
        var headLift = sitting ? f.Hip * 0.12f : 0f;
        Model.Visual(parent, "Head", head.ToMesh("animal head"), material, f.HeadPivot + down + new Vector3(0, headLift, 0), sitting ? MathX.Euler(-12, 0, 0) : null);

        var tail = new MeshBuilder { Color = f.Coat };
        Tail(tail, f, kind == AnimalKind.Cow);
        // Lying, the tail is laid out behind on the ground rather than hanging through it.
        Model.Visual(parent, "Tail", tail.ToMesh("animal tail"), material, f.TailPivot + down, MathX.Euler(sitting ? 40 : -25, 0, 0));

        var leg = new MeshBuilder();
        if (sitting)
        {
            FoldedLeg(leg, f);
        }
        else
        {
            Leg(leg, f, kind == AnimalKind.Dog);
        }

        var legMesh = leg.ToMesh("animal leg");
        foreach (var (name, x, z) in new[] { ("Leg FL", -1f, 1f), ("Leg FR", 1f, 1f), ("Leg BL", -1f, -1f), ("Leg BR", 1f, -1f) })
        {
            if (!sitting)
            {
                Model.Visual(parent, name, legMesh, material, new Vector3(x * f.LegX, f.Hip, z > 0 ? f.FrontZ : f.BackZ));
                continue;
            }

            // Folded: the fore legs tuck back under the chest, the hind legs lie forward along the flank.
            var width = (f.Width * 0.5f) - (f.LegTop * 0.4f);
            var position = z > 0 ? new Vector3(x * width * 0.8f, f.LegTop, f.FrontZ + (f.Hip * 0.25f)) : new Vector3(x * width, f.LegTop * 1.1f, f.BackZ - (f.Hip * 0.3f));
            var rotation = z > 0 ? MathX.Euler(0, 180 + (x * 10), 0) : MathX.Euler(0, -x * 12, 0);
            Model.Visual(parent, name, legMesh, material, position, rotation);
        }
    }

    private static void CowBody(MeshBuilder b, Frame f)
    {
        b.Sphere(new Vector3(0, 0.98f, -0.05f), new Vector3(0.33f, 0.37f, 0.66f), 14, 8);
        b.Sphere(new Vector3(0, 0.97f, 0.4f), new Vector3(0.3f, 0.36f, 0.38f), 10, 7);
        b.Sphere(new Vector3(0, 1.0f, -0.55f), new Vector3(0.3f, 0.33f, 0.34f), 10, 7);
        // The neck runs forward and up from the shoulders, with a dewlap under it.
        using (b.Push(new Vector3(0, 1.08f, 0.74f), MathX.Euler(50, 0, 0)))
        {
            b.Sphere(Vector3.Zero, new Vector3(0.16f, 0.27f, 0.2f), 10, 6);
        }

        b.Sphere(new Vector3(0, 0.78f, 0.62f), new Vector3(0.1f, 0.2f, 0.16f), 8, 5);
        // A long back line smooths the dips between chest, barrel and rump.
        b.Sphere(new Vector3(0, 1.1f, -0.06f), new Vector3(0.27f, 0.22f, 0.92f), 10, 6);
        b.Color = f.Patch;
        b.Sphere(new Vector3(0.12f, 1.04f, -0.2f), new Vector3(0.25f, 0.28f, 0.3f), 10, 6);
        b.Sphere(new Vector3(-0.13f, 1.02f, 0.3f), new Vector3(0.24f, 0.27f, 0.24f), 10, 6);
        b.Sphere(new Vector3(0.08f, 1.08f, -0.62f), new Vector3(0.24f, 0.22f, 0.2f), 8, 5);
        b.Color = C("#e8a8a0");
        b.Sphere(new Vector3(0, 0.67f, -0.38f), new Vector3(0.12f, 0.1f, 0.14f), 8, 5);
    }

    private static void GoatBody(MeshBuilder b, Frame f)
    {
        b.Sphere(new Vector3(0, 0.56f, -0.02f), new Vector3(0.15f, 0.17f, 0.3f), 14, 8);
        b.Sphere(new Vector3(0, 0.57f, 0.18f), new Vector3(0.14f, 0.18f, 0.18f), 12, 8);
        b.Sphere(new Vector3(0, 0.58f, -0.24f), new Vector3(0.135f, 0.16f, 0.16f), 12, 8);
        using (b.Push(new Vector3(0, 0.72f, 0.33f), MathX.Euler(30, 0, 0)))
        {
            b.Sphere(Vector3.Zero, new Vector3(0.065f, 0.16f, 0.08f), 10, 6);
        }

        b.Sphere(new Vector3(0, 0.63f, -0.03f), new Vector3(0.12f, 0.1f, 0.4f), 10, 6);
        // A dark stripe along the spine.
        b.Color = f.Patch;
        b.Sphere(new Vector3(0, 0.72f, -0.03f), new Vector3(0.05f, 0.04f, 0.32f), 8, 5);
    }

    private static void SheepBody(MeshBuilder b, Frame f)
    {
        // The fleece: one deep round barrel with a few tufts, standing well clear of the slim legs.
        b.Sphere(new Vector3(0, 0.62f, -0.02f), new Vector3(0.21f, 0.2f, 0.36f), 14, 8);
        b.Sphere(new Vector3(0, 0.74f, 0.12f), new Vector3(0.15f, 0.1f, 0.16f), 10, 6);
        b.Sphere(new Vector3(0, 0.74f, -0.18f), new Vector3(0.15f, 0.1f, 0.16f), 10, 6);
        using (b.Push(new Vector3(0, 0.7f, 0.33f), MathX.Euler(30, 0, 0)))
        {
            b.Sphere(Vector3.Zero, new Vector3(0.09f, 0.15f, 0.09f), 10, 6);
        }

        _ = f;
    }

    private static void DogBody(MeshBuilder b, Frame f)
    {
        b.Sphere(new Vector3(0, 0.46f, 0.14f), new Vector3(0.12f, 0.16f, 0.17f), 12, 8);
        b.Sphere(new Vector3(0, 0.5f, -0.05f), new Vector3(0.09f, 0.1f, 0.2f), 12, 8);
        b.Sphere(new Vector3(0, 0.48f, -0.21f), new Vector3(0.1f, 0.12f, 0.12f), 12, 8);
        using (b.Push(new Vector3(0, 0.58f, 0.26f), MathX.Euler(35, 0, 0)))
        {
            b.Sphere(Vector3.Zero, new Vector3(0.065f, 0.12f, 0.075f), 10, 6);
        }

        b.Sphere(new Vector3(0, 0.535f, -0.04f), new Vector3(0.085f, 0.075f, 0.3f), 10, 6);
        // A pale bib on the chest.
        b.Color = f.Patch;
        b.Sphere(new Vector3(0, 0.44f, 0.25f), new Vector3(0.075f, 0.12f, 0.07f), 8, 5);
    }

    private static void CowHead(MeshBuilder b, Frame f)
    {
        // The long face hangs forward and down from the poll.
        using (b.Push(Vector3.Zero, MathX.Euler(50, 0, 0)))
        {
            b.Sphere(new Vector3(0, 0.02f, 0.14f), new Vector3(0.15f, 0.15f, 0.24f), 10, 6);
            b.Color = f.Patch;
            b.Sphere(new Vector3(0.09f, 0.07f, 0.14f), new Vector3(0.08f, 0.09f, 0.1f), 8, 5);
            b.Color = C("#d89a90");
            b.Sphere(new Vector3(0, -0.02f, 0.36f), new Vector3(0.14f, 0.12f, 0.11f), 10, 6);
            b.Color = new Rgba32(40, 30, 28);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Sphere(new Vector3(x * 0.05f, 0.0f, 0.46f), new Vector3(0.025f, 0.02f, 0.01f), 5, 3);
                b.Sphere(new Vector3(x * 0.13f, 0.08f, 0.16f), 0.032f, 6, 4);
                b.Color = f.Coat;
                using (b.Push(new Vector3(x * 0.16f, 0.1f, 0.02f), MathX.Euler(0, 0, -x * 70)))
                {
                    b.Sphere(new Vector3(0, 0.09f, 0), new Vector3(0.045f, 0.1f, 0.025f), 6, 4);
                }

                b.Color = C("#e8dcc0");
                using (b.Push(new Vector3(x * 0.09f, 0.17f, 0.0f), MathX.Euler(-20, 0, -x * 55)))
                {
                    b.Frustum(Vector3.Zero, 0.03f, 0.022f, 0.07f, 6, caps: false);
                    using (b.Push(new Vector3(0, 0.07f, 0), MathX.Euler(0, 0, x * 45)))
                    {
                        b.Cone(Vector3.Zero, 0.022f, 0.08f, 6, cap: false);
                    }
                }

                b.Color = new Rgba32(40, 30, 28);
            }
        }
    }

    private static void GoatHead(MeshBuilder b, Frame f)
    {
        using (b.Push(Vector3.Zero, MathX.Euler(38, 0, 0)))
        {
            b.Sphere(new Vector3(0, 0.01f, 0.05f), new Vector3(0.065f, 0.075f, 0.09f), 10, 6);
            b.Sphere(new Vector3(0, -0.015f, 0.15f), new Vector3(0.045f, 0.05f, 0.075f), 10, 6);
            b.Color = f.Patch;
            // The beard under the chin.
            using (b.Push(new Vector3(0, -0.05f, 0.15f), MathX.Euler(180, 0, 0)))
            {
                b.Cone(Vector3.Zero, 0.022f, 0.08f, 6);
            }

            b.Sphere(new Vector3(0, -0.01f, 0.22f), new Vector3(0.02f, 0.015f, 0.01f), 5, 3);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Color = new Rgba32(30, 22, 16);
                b.Sphere(new Vector3(x * 0.055f, 0.03f, 0.08f), 0.014f, 6, 4);
                b.Color = f.Coat;
                using (b.Push(new Vector3(x * 0.07f, 0.03f, 0.0f), MathX.Euler(10, 0, -x * 110)))
                {
                    b.Sphere(new Vector3(0, 0.05f, 0), new Vector3(0.022f, 0.055f, 0.012f), 6, 4);
                }

                // Horns sweep up and back in three tapering pieces.
                b.Color = C("#6e6254");
                using (b.Push(new Vector3(x * 0.03f, 0.07f, 0.02f), MathX.Euler(-50, 0, -x * 10)))
                {
                    b.Frustum(Vector3.Zero, 0.018f, 0.014f, 0.06f, 6, caps: false);
                    using (b.Push(new Vector3(0, 0.06f, 0), MathX.Euler(-35, 0, 0)))
                    {
                        b.Frustum(Vector3.Zero, 0.014f, 0.009f, 0.05f, 6, caps: false);
                        using (b.Push(new Vector3(0, 0.05f, 0), MathX.Euler(-35, 0, 0)))
                        {
                            b.Cone(Vector3.Zero, 0.009f, 0.045f, 6, cap: false);
                        }
                    }
                }
            }
        }
    }

    private static void DogHead(MeshBuilder b, Frame f)
    {
        using (b.Push(Vector3.Zero, MathX.Euler(8, 0, 0)))
        {
            b.Sphere(new Vector3(0, 0.02f, 0.03f), new Vector3(0.075f, 0.07f, 0.085f), 10, 6);
            // The snout: a tapering muzzle forward of the stop, a pale lower jaw and a dark nose.
            using (b.Push(new Vector3(0, -0.01f, 0.07f), MathX.Euler(90, 0, 0)))
            {
                b.Frustum(Vector3.Zero, 0.048f, 0.032f, 0.12f, 10, caps: false);
            }

            b.Color = f.Patch;
            b.Sphere(new Vector3(0, -0.04f, 0.12f), new Vector3(0.038f, 0.022f, 0.07f), 8, 4);
            b.Color = new Rgba32(25, 20, 18);
            b.Sphere(new Vector3(0, -0.005f, 0.19f), new Vector3(0.022f, 0.018f, 0.015f), 6, 4);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Color = new Rgba32(25, 20, 18);
                b.Sphere(new Vector3(x * 0.042f, 0.035f, 0.09f), 0.013f, 6, 4);
                b.Color = f.Coat;
                // Pricked ears, flattened front to back.
                using (b.Push(new Vector3(x * 0.045f, 0.07f, -0.005f), MathX.Euler(-10, 0, -x * 18), new Vector3(1f, 1f, 0.45f)))
                {
                    b.Cone(Vector3.Zero, 0.03f, 0.08f, 6);
                }
            }
        }
    }

    /// <summary>A tail out along the frame's direction (in the tail joint's own space, before the clip's tilt).</summary>
    private static void Tail(MeshBuilder b, Frame f, bool tuft)
    {
        var dir = Vector3.Normalize(f.TailDirection);
        var rotation = MathX.FromToRotation(Vector3.UnitY, dir);
        using (b.Push(Vector3.Zero, rotation))
        {
            b.Frustum(Vector3.Zero, f.TailRadius, f.TailRadius * 0.45f, f.TailLength, 6);
            if (tuft)
            {
                b.Color = f.Patch;
                b.Sphere(new Vector3(0, f.TailLength, 0), new Vector3(0.04f, 0.09f, 0.04f), 6, 4);
            }
        }
    }

    /// <summary>A standing leg hanging from its hip joint to the ground: thigh, shank and hoof (or paw).</summary>
    private static void Leg(MeshBuilder b, Frame f, bool paw)
    {
        var knee = f.Hip * 0.5f;
        var mid = (f.LegTop + f.LegBottom) * 0.5f;
        b.Color = f.Coat;
        // The thigh runs on up into the body so no gap shows under the belly.
        b.Frustum(new Vector3(0, -knee, 0), mid, f.LegTop, knee + (f.LegTop * 2.5f), 8, caps: false);
        b.Sphere(new Vector3(0, -knee, 0), mid, 8, 4);
        b.Color = f.LowerLeg;
        b.Frustum(new Vector3(0, -f.Hip * 0.92f, 0), f.LegBottom, mid * 0.92f, (f.Hip * 0.92f) - knee, 8, caps: false);
        b.Color = f.Hoof;
        if (paw)
        {
            b.Sphere(new Vector3(0, -f.Hip + f.LegBottom, f.LegBottom * 0.5f), new Vector3(f.LegBottom * 1.1f, f.LegBottom, f.LegBottom * 1.6f), 8, 4);
        }
        else
        {
            b.Frustum(new Vector3(0, -f.Hip, 0), f.LegBottom * 1.15f, f.LegBottom, f.Hip * 0.08f, 8);
        }
    }

    /// <summary>A leg folded flat on the ground, pointing along +Z from the joint to its hoof.</summary>
    private static void FoldedLeg(MeshBuilder b, Frame f)
    {
        var length = f.Hip * 0.55f;
        b.Color = f.Coat;
        b.Sphere(new Vector3(0, 0, length * 0.45f), new Vector3(f.LegTop, f.LegTop * 0.9f, length * 0.55f), 8, 4);
        b.Color = f.LowerLeg;
        b.Sphere(new Vector3(0, -f.LegTop * 0.2f, length * 0.95f), new Vector3(f.LegBottom * 1.1f, f.LegBottom, f.LegBottom * 1.6f), 5, 3);
        b.Color = f.Hoof;
        b.Sphere(new Vector3(0, -f.LegTop * 0.3f, length * 1.1f), new Vector3(f.LegBottom * 1.1f, f.LegBottom * 0.8f, f.LegBottom * 0.9f), 5, 3);
    }

    private static Rgba32 C(string hex) => Rgba.FromHex(hex).ToRgba32();
}

/// <summary>Birds: the renderer sits on a child ("Renderer") with flapping wing joints; the root has room for a trigger collider.</summary>
public static class Birds
{
    public const int TriangleBudget = 600;

    public static SceneObject Build(int variant = 0)
    {
        var colours = new[] { ("#3a3a40", "#f2f2f2"), ("#8a5a2a", "#e8d8b8"), ("#f2f2f2", "#f0a020") };
        var (body, accent) = colours[Math.Abs(variant) % colours.Length];
        var material = new Material("bird") { MainTexture = Animals.White, DoubleSided = true };
        var root = new SceneObject("Bird") { Layer = GameLayers.BirdsAndAnimals };
        var renderer = Model.Child(root, "Renderer");
        var b = new MeshBuilder { Color = Rgba.FromHex(body).ToRgba32() };
        b.Sphere(Vector3.Zero, new Vector3(0.09f, 0.08f, 0.2f), 10, 6);
        b.Sphere(new Vector3(0, 0.05f, 0.2f), 0.065f, 8, 5);
        b.Color = Rgba.FromHex(accent).ToRgba32();
        using (b.Push(new Vector3(0, 0.04f, 0.26f), MathX.Euler(90, 0, 0)))
        {
            b.Cone(Vector3.Zero, 0.02f, 0.06f, 6);
        }

        b.Color = Rgba.FromHex(body).ToRgba32();
        // The tail: a flat fan out behind the rump, level with the back.
        var tailRoot0 = b.Vertex(new Vector3(-0.035f, 0.025f, -0.14f), Vector3.UnitY, new Vector2(0, 0));
        var tailRoot1 = b.Vertex(new Vector3(0.035f, 0.025f, -0.14f), Vector3.UnitY, new Vector2(1, 0));
        var tailTip1 = b.Vertex(new Vector3(0.085f, 0.04f, -0.36f), Vector3.UnitY, new Vector2(1, 1));
        var tailTip0 = b.Vertex(new Vector3(-0.085f, 0.04f, -0.36f), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(tailRoot0, tailRoot1, tailTip1, tailTip0);

        Model.Show(renderer, b.ToMesh("bird body"), material);
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var w = new MeshBuilder { Color = Rgba.FromHex(body).ToRgba32() };
            // A wing: a thin tapered sheet out to the side, hinged at the body.
            var root0 = w.Vertex(new Vector3(0, 0, 0.08f), Vector3.UnitY, new Vector2(0, 0));
            var root1 = w.Vertex(new Vector3(0, 0, -0.1f), Vector3.UnitY, new Vector2(0, 1));
            var tip0 = w.Vertex(new Vector3(x * 0.42f, 0, 0f), Vector3.UnitY, new Vector2(1, 0));
            var tip1 = w.Vertex(new Vector3(x * 0.36f, 0, -0.12f), Vector3.UnitY, new Vector2(1, 1));
            w.Quad(root0, tip0, tip1, root1);
            Model.Visual(renderer, x < 0 ? "Wing L" : "Wing R", w.ToMesh("bird wing"), material, new Vector3(x * 0.07f, 0.03f, 0));
        }

        Model.Sphere(root, Vector3.Zero, 0.25f, trigger: true);
        Clips.Animate(root, Clips.Bird);
        return root;
    }
}
