using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Roads;

/// <summary>Sizes of the pieces a hill road is made of (metres).</summary>
public sealed record HillRoadSettings
{
    public float Step { get; init; } = 1.5f;

    public float ShoulderWidth { get; init; } = 1.2f;

    public float WallHeight { get; init; } = 0.9f;

    public float RailHeight { get; init; } = 0.75f;

    public float TunnelHeight { get; init; } = 5.5f;

    public float BridgeDepth { get; init; } = 16f;

    /// <summary>Terrain vertex spacing.</summary>
    public float TerrainCell { get; init; } = 3f;

    /// <summary>How far beyond the road the terrain reaches.</summary>
    public float TerrainMargin { get; init; } = 120f;

    /// <summary>Length of path in one drawn piece, so that far pieces can be culled.</summary>
    public float PieceLength { get; init; } = 240f;

    public int Seed { get; init; } = 1;

    /// <summary>
    /// How far something runs on straight beyond the road's end (a stunt track's obstacle course, metres):
    /// there the ground stays down as under a bridge, instead of rising into the hill that closes a road's end.
    /// </summary>
    public float RunOnBeyondEnd { get; init; }
}

/// <summary>One drawn and solid piece of a road: its mesh, its collision and the material it uses.</summary>
public sealed record RoadPiece(string Name, Mesh Mesh, CollisionMesh? Collision, Material Material);

/// <summary>
/// Makes a hill road from control points: the surface, shoulders, cut rock on the hill side, walls or
/// rails on the drop side, bridges with parapets and pillars, lined tunnels with portals, and the
/// terrain that meets all of it, each with its collision. The pieces are made from the same numbers
/// as the path, so what is driven on is what is drawn.
/// </summary>
public sealed class HillRoad
{
    private readonly RoadFeature[] segmentFeatures;
    private readonly HillRoadSettings settings;
    private readonly RoadMaterials materials;
    private readonly List<RoadPiece> pieces = [];

    public HillRoad(IReadOnlyList<RoadPoint> points, RoadMaterials materials, HillRoadSettings? settings = null)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException("A road needs at least two control points.", nameof(points));
        }

        this.settings = settings ?? new HillRoadSettings();
        this.materials = materials;
        Points = points;
        Path = new SmoothPath([.. points.Select(p => p.ToPathPoint())], this.settings.Step);
        segmentFeatures = [.. points.Select(p => p.Feature)];
        Field = new RoadField(this);
        BuildPieces();
    }

    public IReadOnlyList<RoadPoint> Points { get; }

    public SmoothPath Path { get; }

    public HillRoadSettings Settings => settings;

    public RoadMaterials Materials => materials;

    /// <summary>Everything made, terrain included.</summary>
    public IReadOnlyList<RoadPiece> Pieces => pieces;

    /// <summary>The road surface's own pieces (what the wheels drive on).</summary>
    public IEnumerable<RoadPiece> SurfacePieces => pieces.Where(p => p.Name.StartsWith("Road surface", StringComparison.Ordinal));

    internal RoadField Field { get; }

    /// <summary>The control point that starts the stretch holding a distance.</summary>
    public RoadPoint PointAt(float distance) => Points[Path.SegmentAt(distance)];

    /// <summary>What the road does at a distance along it.</summary>
    public RoadFeature FeatureAt(float distance) => segmentFeatures[Path.SegmentAt(distance)];

    /// <summary>The height of the ground the road's terrain has at a point (for standing scenery on it).</summary>
    public float GroundHeight(float x, float z) => Field.NaturalHeight(x, z);

    /// <summary>Horizontal distance from a point to the nearest edge of the carriageway (negative on the road).</summary>
    public float DistanceFromRoad(float x, float z)
    {
        var best = float.MaxValue;
        foreach (var f in Path.Frames)
        {
            var d = new Vector2(f.Position.X - x, f.Position.Z - z).Length() - (f.Width * 0.5f);
            best = MathF.Min(best, d);
        }

        return best;
    }

    /// <summary>All collision triangles of the road and its terrain in one mesh.</summary>
    public CollisionMesh AllCollision() => CollisionMesh.Combine("Road collision", pieces.Where(p => p.Collision != null).Select(p => p.Collision!));

    /// <summary>
    /// The road as an object tree: one child per piece with its mesh part and static mesh collider.
    /// A template; a level copies it into its world.
    /// </summary>
    public SceneObject ToObject(string name = "Road")
    {
        var root = new SceneObject(name);
        foreach (var piece in pieces)
        {
            var child = Model.Visual(root, piece.Name, piece.Mesh, piece.Material);
            if (piece.Collision != null)
            {
                Model.StaticMesh(child, piece.Collision);
            }
        }

        return root;
    }

    /// <summary>Triangles drawn in all.</summary>
    public int TriangleCount => pieces.Sum(p => p.Mesh.TriangleCount);

    private void BuildPieces()
    {
        var length = Path.Length;
        var count = Math.Max(1, (int)MathF.Ceiling(length / settings.PieceLength));
        for (var k = 0; k < count; k++)
        {
            var a = length * k / count;
            var b = length * (k + 1) / count;
            BuildStretch(k, a, b);
        }

        foreach (var chunk in Field.BuildTerrain())
        {
            pieces.Add(new RoadPiece(chunk.Mesh.Name, chunk.Mesh, chunk.Collision, materials.Ground));
        }
    }

    private void BuildStretch(int k, float from, float to)
    {
        var surface = new MeshBuilder();
        var shoulders = new MeshBuilder();
        var rocks = new MeshBuilder();
        var cliffs = new MeshBuilder();
        var walls = new MeshBuilder();
        var rails = new MeshBuilder();
        var bridges = new MeshBuilder();
        var tunnels = new MeshBuilder();
        var sw = settings.ShoulderWidth;

        // Texture u of the road runs once across its width (lane markings stay on the lanes).
        // Four strips across, so a changing bank twists each quad too little to matter to a wheel.
        surface.Extrude(Path, [new(-1, 0, 0), new(-0.5f, 0, 0), new(0, 0, 0), new(0.5f, 0, 0), new(1, 0, 0)], new Vector2(Path.Frames[0].Width, 8f), from, to);
        ForEachRun(from, to, (a, b, point, feature) =>
        {
            var drop = point.Drop == DropSide.Right ? 1f : -1f;
            var hill = -drop;
            if (feature == RoadFeature.Hillside)
            {
                // Drop side: a gravel shoulder, then an embankment skirt that hides the terrain's edge.
                shoulders.Extrude(Path, Ordered(drop, [new(drop, 0, 0), new(drop, drop * sw, -0.04f), new(drop, drop * (sw + 3f), -3.2f)]), new Vector2(8f, 8f), a, b);
                // Hill side: a narrow shoulder and the rock face cut into the slope.
                shoulders.Extrude(Path, Ordered(hill, [new(hill, 0, 0), new(hill, hill * sw * 0.6f, -0.02f)]), new Vector2(8f, 8f), a, b);
                rocks.Extrude(Path, Ordered(hill, [new(hill, hill * sw * 0.6f, -0.02f), new(hill, hill * (sw + 0.8f), 1.6f), new(hill, hill * (sw + 1.6f), 3.4f), new(hill, hill * (sw + 3.2f), 4.6f)]), new Vector2(8f, 8f), a, b);
                cliffs.Extrude(Path, Ordered(hill, [new(hill, hill * (sw + 3.2f), 4.6f), new(hill, hill * (sw + 4.4f), 7.4f), new(hill, hill * (sw + 5.8f), 9f)]), new Vector2(8f, 8f), a, b);
                AddBarrier(walls, rails, point.Barrier, drop, sw, a, b);
            }
            else if (feature == RoadFeature.Bridge)
            {
                BuildBridge(bridges, rails, a, b);
            }
            else
            {
                BuildTunnel(tunnels, walls, a, b);
            }
        });

        Add($"Road surface {k}", surface, materials.Road);
        Add($"Shoulders {k}", shoulders, materials.Ground);
        Add($"Side rocks {k}", rocks, materials.SideRocks);
        Add($"Cliffs {k}", cliffs, materials.Cliff);
        Add($"Walls {k}", walls, materials.Wall);
        Add($"Rails {k}", rails, materials.Rail);
        Add($"Bridges {k}", bridges, materials.RoadBridges);
        Add($"Tunnels {k}", tunnels, materials.Tunnel);
    }

    private void AddBarrier(MeshBuilder walls, MeshBuilder rails, Barrier barrier, float side, float sw, float a, float b)
    {
        var inner = sw - 0.05f;
        if (barrier == Barrier.Wall)
        {
            var h = settings.WallHeight;
            walls.Extrude(Path, Ordered(side, [new(side, side * inner, -0.3f), new(side, side * inner, h), new(side, side * (inner + 0.4f), h), new(side, side * (inner + 0.4f), -1.2f)]), new Vector2(8f, 8f), a, b, alongIsU: true);
        }
        else if (barrier == Barrier.Rail)
        {
            var h = settings.RailHeight;
            // The guard rail: a bent steel band on posts.
            rails.Extrude(Path, Ordered(side, [new(side, side * inner, h - 0.35f), new(side, side * (inner + 0.08f), h - 0.2f), new(side, side * inner, h - 0.05f), new(side, side * (inner + 0.12f), h)]), new Vector2(1f, 4f), a, b, alongIsU: true);
            rails.Extrude(Path, Ordered(side, [new(side, side * (inner + 0.12f), h), new(side, side * (inner + 0.2f), h - 0.35f)]), new Vector2(1f, 4f), a, b, alongIsU: true);
            for (var d = MathF.Ceiling(a / 3f) * 3f; d < b; d += 3f)
            {
                var f = Path.FrameAt(d);
                var p = f.At(side * ((f.Width * 0.5f) + inner + 0.2f), -0.6f);
                using (rails.Push(p, Quaternion.CreateFromRotationMatrix(Frame(f))))
                {
                    rails.Box(new Vector3(0, (h + 0.6f) * 0.5f, 0), new Vector3(0.12f, h + 0.6f, 0.12f));
                }
            }
        }
    }

    private void BuildBridge(MeshBuilder b, MeshBuilder rails, float from, float to)
    {
        BridgeRailings(rails, from, to);
        var sw = settings.ShoulderWidth;
        var deck = 1.4f;
        // Deck: kerbs, parapets and the underside, listed round the section so every face looks out.
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            b.Extrude(Path, Ordered(side, [new(side, 0, 0), new(side, 0, 0.18f), new(side, side * sw, 0.18f)]), new Vector2(8f, 8f), from, to);
            b.Extrude(Path, Ordered(side, [new(side, side * sw, 0.18f), new(side, side * sw, 1.1f), new(side, side * (sw + 0.35f), 1.1f), new(side, side * (sw + 0.35f), -deck)]), new Vector2(8f, 8f), from, to, alongIsU: true);
        }

        b.Extrude(Path, [new(1, sw + 0.35f, -deck), new(-1, -(sw + 0.35f), -deck)], new Vector2(8f, 8f), from, to);
        // Pillars down into the valley, one every 24 m, not at the very ends (the banks hold those).
        for (var d = from + 12f; d < to - 8f; d += 24f)
        {
            var f = Path.FrameAt(d);
            var top = f.At(0, -deck);
            var ground = Field.NaturalHeight(top.X, top.Z) - 2f;
            var height = top.Y - ground;
            if (height < 2f)
            {
                continue;
            }

            using (b.Push(new Vector3(top.X, ground, top.Z), Quaternion.CreateFromRotationMatrix(Frame(f, level: true))))
            {
                b.Box(new Vector3(0, height * 0.5f, 0), new Vector3((f.Width * 0.6f) + sw, height, 1.6f));
            }
        }
    }

    /// <summary>
    /// A steel handrail along the top of both parapets: a round-topped bar on short posts every 2.5 m,
    /// so that a bridge reads as a bridge from the follow camera and its edge is plain to see.
    /// </summary>
    private void BridgeRailings(MeshBuilder rails, float from, float to)
    {
        var sw = settings.ShoulderWidth;
        const float parapet = 1.1f;
        const float rise = 0.42f;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var x = side * (sw + 0.17f);
            rails.Extrude(Path, Ordered(side, [new(side, x - (side * 0.05f), parapet + rise - 0.06f), new(side, x, parapet + rise), new(side, x + (side * 0.05f), parapet + rise - 0.06f)]), new Vector2(1f, 4f), from, to, alongIsU: true);
            for (var d = from + 0.6f; d < to - 0.3f; d += 2.5f)
            {
                var f = Path.FrameAt(d);
                using (rails.Push(f.At(side * ((f.Width * 0.5f) + sw + 0.17f), parapet), Quaternion.CreateFromRotationMatrix(Frame(f))))
                {
                    rails.Box(new Vector3(0, rise * 0.5f, 0), new Vector3(0.07f, rise, 0.07f));
                }
            }
        }
    }

    private void BuildTunnel(MeshBuilder lining, MeshBuilder portals, float from, float to)
    {
        var sw = settings.ShoulderWidth;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            lining.Extrude(Path, Ordered(side, [new(side, 0, 0), new(side, side * sw, 0.15f)]), new Vector2(8f, 8f), from, to);
        }

        var arch = TunnelArch();
        lining.Extrude(Path, arch, new Vector2(8f, 8f), from, to, alongIsU: true);

        // The hill over the tunnel is the terrain's own (see RoadField); a headwall at each mouth faces it.
        BuildPortal(portals, arch, from, -1f);
        BuildPortal(portals, arch, to, 1f);
    }

    /// <summary>The lining's cross-section, listed from the right foot over the roof to the left foot so that it faces in.</summary>
    private List<ProfilePoint> TunnelArch()
    {
        var sw = settings.ShoulderWidth;
        var h = settings.TunnelHeight;
        var arch = new List<ProfilePoint> { new(1, sw, 0.15f), new(1, sw, h * SpringLine) };
        for (var i = 1; i < 8; i++)
        {
            var angle = i / 8f * MathF.PI;
            var (s, c) = MathF.SinCos(angle);
            arch.Add(new ProfilePoint(c, c * sw, (h * SpringLine) + (s * h * (1f - SpringLine))));
        }

        arch.Add(new(-1, -sw, h * SpringLine));
        arch.Add(new(-1, -sw, 0.15f));
        return arch;
    }

    /// <summary>Share of the tunnel's height where its straight walls turn into the arch.</summary>
    private const float SpringLine = 0.6f;

    /// <summary>How far a headwall stands out of the hill beyond the mouth, and how far it reaches back into it.</summary>
    internal const float PortalDepth = 5f;

    internal const float PortalBack = 3.5f;

    /// <summary>
    /// A stone headwall round a tunnel mouth, in the road's own frame there: an arched opening that
    /// carries the lining's shape through the wall, wings that step down to either side into the hill's
    /// flanks, and a coping along the top. It stands outside the mouth, where the hill's face comes down
    /// to the cutting behind it.
    /// </summary>
    private void BuildPortal(MeshBuilder b, List<ProfilePoint> arch, float mouth, float outward)
    {
        var f = Path.FrameAt(mouth);
        var h = settings.TunnelHeight;
        var opening = (f.Width * 0.5f) + settings.ShoulderWidth;
        var half = opening + 8f;
        var top = h + 5f;
        const float bottom = -1.5f;
        // Local z runs outward from the mouth: the wall's face at the front, its back buried in the hill.
        var front = outward * PortalDepth;
        var back = -outward * PortalBack;
        using (b.Push(f.Position, Quaternion.CreateFromRotationMatrix(Frame(f))))
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                PortalWing(b, side, opening, half, (bottom, top), (back, front));
            }

            var ring = arch.Select(p => new Vector2(p.Lateral(f.Width), p.Height)).Where(p => p.Y >= (h * SpringLine) - 1e-3f).ToList();
            PortalSpandrel(b, ring, top, (back, front), h * SpringLine);
            using (b.Style(uvRect: new Vector4(0f, 0f, half / 4f, 0.1f)))
            {
                b.Box(new Vector3(0, top + 0.2f, (front + back) * 0.5f), new Vector3((2f * half) + 0.5f, 0.4f, PortalDepth + PortalBack + 0.5f));
            }
        }
    }

    /// <summary>One wing of a headwall: a slab from the opening's side out to its end, its top falling 3 m outward.</summary>
    private static void PortalWing(MeshBuilder b, float side, float opening, float half, (float Bottom, float Top) y, (float Back, float Front) z)
    {
        var inner = side * opening;
        var outer = side * half;
        var low = y.Top - 3f;
        var facing = MathF.Sign(z.Front - z.Back);
        // Faces: front and back, the end, the sloping top, and the opening's wall below the arch from the
        // mouth outward (inside the mouth the lining is that wall).
        Panel(b, new(inner, y.Bottom, z.Front), new(outer, y.Bottom, z.Front), new(outer, low, z.Front), new(inner, y.Top, z.Front), new Vector3(0, 0, facing));
        Panel(b, new(inner, y.Bottom, z.Back), new(outer, y.Bottom, z.Back), new(outer, low, z.Back), new(inner, y.Top, z.Back), new Vector3(0, 0, -facing));
        Panel(b, new(outer, y.Bottom, z.Back), new(outer, y.Bottom, z.Front), new(outer, low, z.Front), new(outer, low, z.Back), new Vector3(side, 0, 0));
        var slope = Vector3.Normalize(new Vector3(side * 3f, half - opening, 0));
        Panel(b, new(inner, y.Top, z.Back), new(inner, y.Top, z.Front), new(outer, low, z.Front), new(outer, low, z.Back), slope);
        Panel(b, new(inner, y.Bottom, 0), new(inner, y.Bottom, z.Front), new(inner, y.Top, z.Front), new(inner, y.Top, 0), new Vector3(-side, 0, 0));
    }

    /// <summary>The headwall over the arch: its front and back faces up to the top, and the arch's underside from the mouth out.</summary>
    private static void PortalSpandrel(MeshBuilder b, List<Vector2> ring, float top, (float Back, float Front) z, float springY)
    {
        var centre = new Vector2(0f, springY);
        var facing = MathF.Sign(z.Front - z.Back);
        for (var i = 0; i + 1 < ring.Count; i++)
        {
            var (p, q) = (ring[i], ring[i + 1]);
            Panel(b, new(p.X, p.Y, z.Front), new(q.X, q.Y, z.Front), new(q.X, top, z.Front), new(p.X, top, z.Front), new Vector3(0, 0, facing));
            Panel(b, new(p.X, p.Y, z.Back), new(q.X, q.Y, z.Back), new(q.X, top, z.Back), new(p.X, top, z.Back), new Vector3(0, 0, -facing));
            var inward = Vector2.Normalize(centre - ((p + q) * 0.5f));
            Panel(b, new(p.X, p.Y, 0), new(q.X, q.Y, 0), new(q.X, q.Y, z.Front), new(p.X, p.Y, z.Front), new Vector3(inward, 0f));
        }
    }

    /// <summary>A flat four-cornered face in the current frame, its texture in 8 m repeats across the face's own plane.</summary>
    private static void Panel(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 normal)
    {
        Vector2 Uv(Vector3 p) => MathF.Abs(normal.Z) > 0.7f ? new Vector2(p.X, p.Y) / 8f : MathF.Abs(normal.X) > 0.7f ? new Vector2(p.Z, p.Y) / 8f : new Vector2(p.X, p.Z) / 8f;
        b.Quad(b.Vertex(a, normal, Uv(a)), b.Vertex(c1, normal, Uv(c1)), b.Vertex(c2, normal, Uv(c2)), b.Vertex(d, normal, Uv(d)));
    }

    private void ForEachRun(float from, float to, Action<float, float, RoadPoint, RoadFeature> run)
    {
        var start = from;
        while (start < to - 1e-3f)
        {
            var s = Path.SegmentAt(start + 1e-3f);
            var end = s + 1 < Path.ControlDistances.Count ? MathF.Min(to, Path.ControlDistances[s + 1]) : to;
            // Join runs of equal stretches so extrusions are not cut at every control point.
            while (s + 1 < Points.Count - 1 && end < to - 1e-3f && SameKind(Points[s + 1], Points[s]))
            {
                s++;
                end = MathF.Min(to, Path.ControlDistances[s + 1]);
            }

            run(start, end, Points[Path.SegmentAt(start + 1e-3f)], segmentFeatures[Path.SegmentAt(start + 1e-3f)]);
            start = end;
        }
    }

    private static bool SameKind(RoadPoint a, RoadPoint b) => a.Feature == b.Feature && a.Drop == b.Drop && a.Barrier == b.Barrier;

    /// <summary>A profile listed so that it faces up and outward on the given side (−1 left, +1 right).</summary>
    private static List<ProfilePoint> Ordered(float side, List<ProfilePoint> fromCentreOutward) =>
        side > 0 ? fromCentreOutward : [.. Enumerable.Reverse(fromCentreOutward)];

    private static Matrix4x4 Frame(PathFrame f, bool level = false)
    {
        var forward = level ? Vector3.Normalize(new Vector3(f.Forward.X, 0, f.Forward.Z)) : f.Forward;
        var up = level ? Vector3.UnitY : f.Up;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        return new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
    }

    private void Add(string name, MeshBuilder builder, Material material)
    {
        if (builder.TriangleCount == 0)
        {
            return;
        }

        var mesh = builder.ToMesh(name);
        pieces.Add(new RoadPiece(name, mesh, builder.ToCollision(name + " collision"), material));
    }
}
