using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Models;

/// <summary>
/// The stunt tracks' pieces: checkpoint and finish arches, ramps, beams and gaps.
/// </summary>
public static partial class Scenery
{
    /// <summary>
    /// An arch across the road, <paramref name="width"/> metres between its pillars: a checkpoint
    /// (banded, its trigger on the "Respawn" layer) or the finish (chequered).
    /// </summary>
    public static SceneObject Arch(SceneryMaterials m, float width = 11f, bool finish = false)
    {
        var root = new SceneObject(finish ? "Finish arch" : "Checkpoint arch");
        var b = new MeshBuilder { Color = finish ? new Rgba32(230, 230, 230) : new Rgba32(245, 190, 30) };
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.RoundedBox(new Vector3(x * width * 0.5f, 2.6f, 0), new Vector3(0.6f, 5.2f, 0.6f), 0.12f, 2);
        }

        var squares = 16;
        for (var i = 0; i < squares; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var dark = (i + row) % 2 == 0;
                b.Color = finish ? (dark ? new Rgba32(20, 20, 20) : new Rgba32(245, 245, 245)) : (dark ? new Rgba32(30, 80, 180) : new Rgba32(245, 190, 30));
                b.Box(new Vector3((-width * 0.5f) + ((i + 0.5f) * width / squares), 4.9f + (row * 0.5f), 0), new Vector3(width / squares, 0.5f, 0.3f));
            }
        }

        Model.Visual(root, "Arch", b.ToMesh(root.Name), m.Painted);
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var pillar = Model.Child(root, x < 0 ? "Pillar L" : "Pillar R", new Vector3(x * width * 0.5f, 0, 0));
            Model.Box(pillar, new Vector3(0, 2.6f, 0), new Vector3(0.6f, 5.2f, 0.6f));
        }

        var trigger = Model.Child(root, finish ? "Finish trigger" : "Checkpoint trigger");
        Model.Box(trigger, new Vector3(0, 2.5f, 0), new Vector3(width - 0.8f, 5f, 1f), trigger: true);
        if (!finish)
        {
            trigger.Layer = GameLayers.Respawn;
        }

        return root;
    }

    /// <summary>
    /// A solid concrete ramp rising along +Z from the root to <paramref name="height"/>, with a mesh
    /// collider over its body and hazard-striped kerbs along its edges.
    /// </summary>
    public static SceneObject Ramp(SceneryMaterials m, float length = 10f, float width = 6f, float height = 2.5f)
    {
        var root = new SceneObject("Ramp");
        var body = new MeshBuilder();
        var hw = width * 0.5f;
        const float uv = 1f / 8f;
        var lowL = new Vector3(-hw, 0, 0);
        var lowR = new Vector3(hw, 0, 0);
        var topL = new Vector3(-hw, height, length);
        var topR = new Vector3(hw, height, length);
        var footL = new Vector3(-hw, 0, length);
        var footR = new Vector3(hw, 0, length);
        Face(body, Vector3.Normalize(new Vector3(0, length, -height)), uv, lowL, lowR, topR, topL);
        Face(body, Vector3.UnitZ, uv, footL, footR, topR, topL);
        Face(body, -Vector3.UnitY, uv, lowL, lowR, footR, footL);
        Face(body, Vector3.UnitX, uv, lowR, footR, topR);
        Face(body, -Vector3.UnitX, uv, lowL, footL, topL);

        // Kerbs on the slope's edges and a lip at its top, in yellow and black bands.
        var visual = new MeshBuilder();
        visual.Append(body);
        var slopeLength = MathF.Sqrt((length * length) + (height * height));
        var pitch = -MathF.Atan2(height, length) * MathX.Rad2Deg;
        var bands = Math.Max(2, (int)(slopeLength / 0.8f));
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (var i = 0; i < bands; i++)
            {
                visual.Color = i % 2 == 0 ? new Rgba32(245, 195, 30) : new Rgba32(35, 35, 35);
                var t = (i + 0.5f) / bands;
                using (visual.Push(new Vector3(x * (hw - 0.12f), t * height, t * length), MathX.Euler(pitch, 0, 0)))
                {
                    visual.Box(new Vector3(0, 0.05f, 0), new Vector3(0.24f, 0.1f, slopeLength / bands));
                }
            }
        }

        var lipBands = Math.Max(2, (int)(width / 0.6f));
        for (var i = 0; i < lipBands; i++)
        {
            visual.Color = i % 2 == 0 ? new Rgba32(245, 195, 30) : new Rgba32(35, 35, 35);
            visual.Box(new Vector3(-hw + ((i + 0.5f) * width / lipBands), height - 0.12f, length + 0.01f), new Vector3(width / lipBands, 0.24f, 0.02f));
        }

        Model.Visual(root, "Ramp", visual.ToMesh("ramp"), m.Concrete);
        Model.StaticMesh(root, body.ToCollision("ramp collision"));
        return root;
    }

    /// <summary>A flat fan of corners facing <paramref name="normal"/> (the builder winds each triangle to match).</summary>
    private static void Face(MeshBuilder b, Vector3 normal, float uvScale, params ReadOnlySpan<Vector3> corners)
    {
        // Texture coordinates from the two axes across the face, in metres scaled by uvScale.
        var u = MathF.Abs(normal.X) > 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var w = Vector3.Normalize(Vector3.Cross(normal, u));
        var first = b.VertexCount;
        foreach (var c in corners)
        {
            b.Vertex(c, normal, new Vector2(Vector3.Dot(c, u), Vector3.Dot(c, w)) * uvScale);
        }

        for (var i = 1; i + 1 < corners.Length; i++)
        {
            b.Triangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>A narrow beam to drive along, its top at the root's height, running along +Z.</summary>
    public static SceneObject Beam(SceneryMaterials m, float length = 30f, float width = 1.6f)
    {
        var root = new SceneObject("Beam");
        var b = new MeshBuilder { Color = new Rgba32(240, 240, 240) };
        b.Box(new Vector3(0, -0.3f, length * 0.5f), new Vector3(width, 0.6f, length));
        b.Color = new Rgba32(230, 60, 40);
        for (var z = 1f; z < length; z += 4f)
        {
            b.Box(new Vector3(0, 0.005f, z), new Vector3(width * 0.9f, 0.01f, 0.6f));
        }

        Model.Visual(root, "Beam", b.ToMesh("beam"), m.Metal);
        Model.Box(root, new Vector3(0, -0.3f, length * 0.5f), new Vector3(width, 0.6f, length));
        return root;
    }

    /// <summary>Two platforms with a gap of <paramref name="gap"/> metres to jump, the first ending at the root.</summary>
    public static SceneObject Gap(SceneryMaterials m, float gap = 8f, float width = 7f, float platform = 14f)
    {
        var root = new SceneObject("Gap");
        foreach (var (name, z0) in new[] { ("Take-off", -platform), ("Landing", gap) })
        {
            var part = Model.Child(root, name);
            var b = new MeshBuilder { Color = new Rgba32(235, 235, 235) };
            b.Box(new Vector3(0, -0.5f, z0 + (platform * 0.5f)), new Vector3(width, 1f, platform));
            b.Color = new Rgba32(250, 200, 30);
            b.Box(new Vector3(0, 0.005f, name == "Landing" ? z0 + 0.4f : z0 + platform - 0.4f), new Vector3(width, 0.01f, 0.8f));
            Model.Show(part, b.ToMesh(name), m.Concrete);
            Model.Box(part, new Vector3(0, -0.5f, z0 + (platform * 0.5f)), new Vector3(width, 1f, platform));
        }

        return root;
    }
}
