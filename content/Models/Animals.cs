using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

public enum AnimalKind
{
    Cow,
    Goat,
    Dog,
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

    private readonly record struct Shape(float Length, float BodyHeight, float Girth, float Leg, Rgba32 Coat, Rgba32 Patch, Rgba32 Hoof, bool Horns, bool Floppy, float Tail);

    private static Shape ShapeOf(AnimalKind kind) => kind switch
    {
        AnimalKind.Cow => new(1.7f, 0.75f, 0.62f, 0.72f, C("#f0ebe0"), C("#5a3a2a"), C("#2a2420"), true, false, 0.6f),
        AnimalKind.Goat => new(0.9f, 0.4f, 0.34f, 0.45f, C("#efe6d2"), C("#8a6a4a"), C("#3a3028"), true, false, 0.15f),
        _ => new(0.75f, 0.32f, 0.26f, 0.36f, C("#b58a55"), C("#f2e6cc"), C("#3a2a1e"), false, true, 0.35f),
    };

    public static AnimalModel Build(AnimalKind kind)
    {
        var s = ShapeOf(kind);
        var material = new Material("animal " + kind) { MainTexture = White };
        var root = new SceneObject(kind.ToString()) { Layer = ContentLayers.BirdsAndAnimals };
        var visible = Model.Child(root, "smrObject");
        Body(visible, s, material, sitting: false);
        var height = s.Leg + s.BodyHeight;
        Model.Capsule(root, new Vector3(0, height * 0.5f, 0), MathF.Min(s.Girth * 0.5f, height * 0.5f), height);
        Model.SetLayer(root, ContentLayers.BirdsAndAnimals);
        Clips.Animate(root, Clips.Animal);

        var sitting = new SceneObject(kind + " sitting") { Layer = ContentLayers.BirdsAndAnimals };
        Body(sitting, s, material, sitting: true);
        Model.SetLayer(sitting, ContentLayers.BirdsAndAnimals);
        return new AnimalModel(root, sitting);
    }

    private static void Body(SceneObject parent, Shape s, Material material, bool sitting)
    {
        // Lying down, the legs fold under the body and it rests on the ground.
        var bodyY = sitting ? s.BodyHeight * 0.5f : s.Leg + (s.BodyHeight * 0.5f);
        var b = new MeshBuilder { Color = s.Coat };
        b.Sphere(new Vector3(0, bodyY, 0), new Vector3(s.Girth * 0.5f, s.BodyHeight * 0.5f, s.Length * 0.5f), 14, 8);
        b.Color = s.Patch;
        b.Sphere(new Vector3(s.Girth * 0.2f, bodyY + (s.BodyHeight * 0.12f), -s.Length * 0.1f), new Vector3(s.Girth * 0.34f, s.BodyHeight * 0.4f, s.Length * 0.22f), 8, 5);
        b.Sphere(new Vector3(-s.Girth * 0.15f, bodyY + (s.BodyHeight * 0.05f), s.Length * 0.2f), new Vector3(s.Girth * 0.36f, s.BodyHeight * 0.38f, s.Length * 0.16f), 8, 5);
        Model.Show(Model.Child(parent, "Body"), b.ToMesh("animal body"), material).BlobShadow = !sitting;

        var head = new MeshBuilder { Color = s.Coat };
        var headSize = s.BodyHeight * 0.55f;
        head.Sphere(new Vector3(0, 0, headSize * 0.4f), new Vector3(headSize * 0.45f, headSize * 0.5f, headSize * 0.7f), 10, 6);
        head.Color = s.Patch;
        head.Sphere(new Vector3(0, -headSize * 0.12f, headSize * 1.0f), new Vector3(headSize * 0.32f, headSize * 0.3f, headSize * 0.22f), 8, 4);
        head.Color = new Rgba32(20, 18, 16);
        head.Sphere(new Vector3(headSize * 0.3f, headSize * 0.15f, headSize * 0.75f), headSize * 0.07f, 6, 4);
        head.Sphere(new Vector3(-headSize * 0.3f, headSize * 0.15f, headSize * 0.75f), headSize * 0.07f, 6, 4);
        head.Color = s.Coat;
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Ears: floppy ones hang down, others stick out.
            var ear = s.Floppy ? new Vector3(x * headSize * 0.42f, -headSize * 0.05f, headSize * 0.2f) : new Vector3(x * headSize * 0.55f, headSize * 0.25f, headSize * 0.15f);
            head.Sphere(ear, s.Floppy ? new Vector3(headSize * 0.08f, headSize * 0.3f, headSize * 0.18f) : new Vector3(headSize * 0.22f, headSize * 0.07f, headSize * 0.12f), 6, 4);
            if (s.Horns)
            {
                head.Color = new Rgba32(230, 220, 190);
                using (head.Push(new Vector3(x * headSize * 0.25f, headSize * 0.4f, headSize * 0.1f), MathX.Euler(-20, 0, -x * 25)))
                {
                    head.Cone(Vector3.Zero, headSize * 0.07f, headSize * 0.45f, 6);
                }

                head.Color = s.Coat;
            }
        }

        var neckZ = s.Length * 0.45f;
        var headPos = sitting ? new Vector3(0, bodyY + (s.BodyHeight * 0.45f), neckZ) : new Vector3(0, bodyY + (s.BodyHeight * 0.35f), neckZ);
        Model.Visual(parent, "Head", head.ToMesh("animal head"), material, headPos);

        var tail = new MeshBuilder { Color = s.Patch };
        tail.Frustum(new Vector3(0, -s.Tail, 0), 0.015f + (s.Girth * 0.02f), 0.03f + (s.Girth * 0.03f), s.Tail, 6);
        Model.Visual(parent, "Tail", tail.ToMesh("animal tail"), material, new Vector3(0, bodyY + (s.BodyHeight * 0.3f), -s.Length * 0.48f), MathX.Euler(sitting ? -70 : -25, 0, 0));

        var leg = new MeshBuilder { Color = s.Coat };
        leg.Frustum(new Vector3(0, -s.Leg * 0.85f, 0), s.Girth * 0.09f, s.Girth * 0.14f, s.Leg * 0.85f, 8, caps: true);
        leg.Color = s.Hoof;
        leg.Cylinder(new Vector3(0, -s.Leg, 0), s.Girth * 0.1f, s.Leg * 0.15f, 8);
        var legMesh = leg.ToMesh("animal leg");
        foreach (var (name, x, z) in new[] { ("Leg FL", -1f, 1f), ("Leg FR", 1f, 1f), ("Leg BL", -1f, -1f), ("Leg BR", 1f, -1f) })
        {
            var hip = new Vector3(x * s.Girth * 0.28f, bodyY - (s.BodyHeight * 0.1f), z * s.Length * 0.32f);
            // Folded legs lie flat under the body, pointing forward.
            Model.Visual(parent, name, legMesh, material, hip, sitting ? MathX.Euler(-90, 0, 0) : Quaternion.Identity);
        }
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
        var root = new SceneObject("Bird") { Layer = ContentLayers.BirdsAndAnimals };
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
        using (b.Push(new Vector3(0, 0, -0.2f), MathX.Euler(-90, 0, 0)))
        {
            b.Cone(Vector3.Zero, 0.06f, 0.14f, 6);
        }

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
