using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

/// <summary>
/// Birds: the body's renderer sits on a child ("Renderer") with a jointed wing on each side (the inner
/// wing hinged at the shoulder, the hand at the wrist) for the flap and glide clips; the root has room
/// for a trigger collider. Seen from the road at some distance, so the outline carries them: a spread
/// tail, a bend at the wrist and fingered wing tips, dark flight feathers against lighter coverts.
/// </summary>
public static class Birds
{
    public const int TriangleBudget = 600;

    /// <summary>The colours and cut of one kind of bird.</summary>
    private sealed record Plumage(string Body, string Head, string Flight, string Beak, bool Fingers, bool ForkedTail);

    private static readonly Plumage[] Kinds =
    [
        // A dark kite: brown all over, black fingers, a forked tail.
        new("#5a4636", "#6a5646", "#241c18", "#d8b040", Fingers: true, ForkedTail: true),
        // A chestnut kite with a white head and breast.
        new("#a0502a", "#f0ece2", "#3a2418", "#e0c060", Fingers: true, ForkedTail: false),
        // An egret: white, a yellow bill, rounded wings.
        new("#f2f2ee", "#f6f6f2", "#d8d8d2", "#f0a020", Fingers: false, ForkedTail: false),
    ];

    private const float InnerSpan = 0.27f;
    private const float HandSpan = 0.2f;

    public static SceneObject Build(int variant = 0)
    {
        var kind = Kinds[Math.Abs(variant) % Kinds.Length];
        var material = new Material("bird") { MainTexture = Animals.White, DoubleSided = true };
        var root = new SceneObject("Bird") { Layer = GameLayers.BirdsAndAnimals };
        var renderer = Model.Child(root, "Renderer");
        Model.Show(renderer, Body(kind).ToMesh("bird body"), material);
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var s = x < 0 ? "L" : "R";
            var wing = Model.Visual(renderer, "Wing " + s, InnerWing(kind, x).ToMesh("bird wing"), material, new Vector3(x * 0.055f, 0.03f, 0.03f));
            Model.Visual(wing, "Tip " + s, Hand(kind, x).ToMesh("bird wing tip"), material, new Vector3(x * InnerSpan, 0.005f, -0.01f));
        }

        Model.Sphere(root, Vector3.Zero, 0.25f, trigger: true);
        Clips.Animate(root, Clips.Bird);
        return root;
    }

    /// <summary>A spindle of a body, the head and bill, and the tail spread behind.</summary>
    private static MeshBuilder Body(Plumage kind)
    {
        var b = new MeshBuilder { Color = C(kind.Body) };
        b.Sphere(Vector3.Zero, new Vector3(0.07f, 0.065f, 0.19f), 10, 6);
        b.Color = C(kind.Head);
        b.Sphere(new Vector3(0, 0.035f, 0.19f), new Vector3(0.048f, 0.05f, 0.06f), 8, 5);
        b.Sphere(new Vector3(0, 0.0f, 0.1f), new Vector3(0.06f, 0.055f, 0.09f), 8, 4);
        b.Color = C(kind.Beak);
        using (b.Push(new Vector3(0, 0.028f, 0.24f), MathX.Euler(98, 0, 0)))
        {
            b.Cone(Vector3.Zero, 0.014f, 0.055f, 6);
        }

        b.Color = new Rgba32(20, 16, 14);
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Sphere(new Vector3(x * 0.036f, 0.045f, 0.215f), 0.009f, 4, 2);
        }

        Tail(b, kind);
        return b;
    }

    /// <summary>The tail: a fan from the rump, pale at its root and dark at its end, with a notch when forked.</summary>
    private static void Tail(MeshBuilder b, Plumage kind)
    {
        var up = Vector3.UnitY;
        b.Color = C(kind.Body);
        var rootL = b.Vertex(new Vector3(-0.03f, 0.012f, -0.15f), up, new Vector2(0, 0));
        var rootR = b.Vertex(new Vector3(0.03f, 0.012f, -0.15f), up, new Vector2(1, 0));
        b.Color = C(kind.Flight);
        var tipL = b.Vertex(new Vector3(-0.085f, 0.02f, -0.37f), up, new Vector2(0, 1));
        var tipR = b.Vertex(new Vector3(0.085f, 0.02f, -0.37f), up, new Vector2(1, 1));
        var middle = b.Vertex(new Vector3(0, 0.02f, kind.ForkedTail ? -0.3f : -0.38f), up, new Vector2(0.5f, 1));
        b.Triangle(rootL, rootR, middle);
        b.Triangle(rootL, middle, tipL);
        b.Triangle(rootR, tipR, middle);
    }

    /// <summary>
    /// The inner wing from the shoulder to the wrist: a cambered sheet, raised along the middle of its
    /// chord, the coverts in the body's colour and the trailing flight feathers dark.
    /// </summary>
    private static MeshBuilder InnerWing(Plumage kind, float x)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var rows = new (float Span, float Lead, float Trail)[] { (0f, 0.07f, -0.11f), (0.5f, 0.075f, -0.12f), (1f, 0.06f, -0.1f) };
        var first = b.VertexCount;
        foreach (var (span, lead, trail) in rows)
        {
            var px = x * span * InnerSpan;
            b.Color = C(kind.Body);
            b.Vertex(new Vector3(px, 0.004f, lead), up, new Vector2(span, 0));
            b.Vertex(new Vector3(px, 0.016f, float.Lerp(lead, trail, 0.35f)), up, new Vector2(span, 0.5f));
            b.Color = C(kind.Flight);
            b.Vertex(new Vector3(px, 0f, trail), up, new Vector2(span, 1));
        }

        b.GridQuads(first, 3, rows.Length);
        return b;
    }

    /// <summary>The hand from the wrist: it sweeps back to the tip, fingered into separate primaries for the kites.</summary>
    private static MeshBuilder Hand(Plumage kind, float x)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        b.Color = C(kind.Body);
        var wristLead = b.Vertex(new Vector3(0, 0.004f, 0.07f), up, new Vector2(0, 0));
        var wristMid = b.Vertex(new Vector3(0, 0.014f, -0.005f), up, new Vector2(0, 0.5f));
        b.Color = C(kind.Flight);
        var wristTrail = b.Vertex(new Vector3(0, 0f, -0.09f), up, new Vector2(0, 1));
        var outerLead = b.Vertex(new Vector3(x * HandSpan * 0.75f, 0.002f, 0.035f), up, new Vector2(1, 0));
        var outerTrail = b.Vertex(new Vector3(x * HandSpan * 0.7f, 0f, -0.1f), up, new Vector2(1, 1));
        b.Triangle(wristLead, outerLead, wristMid);
        b.Triangle(wristMid, outerLead, outerTrail);
        b.Triangle(wristMid, outerTrail, wristTrail);
        if (!kind.Fingers)
        {
            var tip = b.Vertex(new Vector3(x * HandSpan * 1.15f, 0f, -0.05f), up, new Vector2(1, 0.5f));
            b.Triangle(outerLead, tip, outerTrail);
            return b;
        }

        // Four primaries spread like fingers, the longest at the front.
        const int fingers = 4;
        for (var k = 0; k < fingers; k++)
        {
            var a = k / (float)fingers;
            var c = (k + 1) / (float)fingers;
            var baseA = Vector3.Lerp(new Vector3(x * HandSpan * 0.75f, 0.002f, 0.035f), new Vector3(x * HandSpan * 0.7f, 0f, -0.1f), a);
            var baseC = Vector3.Lerp(new Vector3(x * HandSpan * 0.75f, 0.002f, 0.035f), new Vector3(x * HandSpan * 0.7f, 0f, -0.1f), c);
            var reach = HandSpan * (1.42f - (0.14f * k));
            var tip = new Vector3(x * reach, -0.004f * k, float.Lerp(0.01f, -0.1f, (k + 0.5f) / fingers));
            b.Triangle(b.Vertex(baseA, up, new Vector2(1, a)), b.Vertex(tip, up, new Vector2(1, a)), b.Vertex(baseC * 0.98f + (baseA * 0.02f), up, new Vector2(1, c)));
        }

        return b;
    }

    private static Rgba32 C(string hex) => Rgba.FromHex(hex).ToRgba32();
}
