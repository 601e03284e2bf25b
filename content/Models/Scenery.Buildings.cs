/*
 * Builds a house or shop as one scene object standing on y = 0 with its front towards +Z. House
 * settles the footprint and storeys from the seed first, because the roof, openings and awning are
 * all placed from those sizes. It gathers shapes in a separate MeshBuilder for walls, roof,
 * gables, trim and awning, and hangs each on the root with its material; Window adds to the trim
 * builder. A builder's Color applies to the shapes added after it, so colour and shape calls must
 * keep their order.
 */
using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Models;

/// <summary>
/// Village houses and shops.
/// </summary>
public static partial class Scenery
{
    /// <summary>A village house (or, with <paramref name="shop"/>, a shop with an awning and a counter).</summary>
    public static SceneObject House(SceneryMaterials m, int seed = 0, bool shop = false)
    {
        var root = new SceneObject(shop ? "Shop" : "House");
        var width = 5f + (1.5f * Jitter(seed, 1));
        var depth = 4.5f + Jitter(seed, 2);
        // An even seed gives a house two storeys, while a shop has one whatever its seed, which
        // its fixed sign and awning heights rely on. Seed 0 makes a house 5.6 high but a shop 2.8.
        var storeys = !shop && Math.Abs(seed) % 2 == 0 ? 2 : 1;
        var height = 2.8f * storeys;
        var tints = new[] { "#f4e9d8", "#f2d7a0", "#cfe3e8", "#f1c9c0", "#dfe8c8" };
        var tint = Rgba.FromHex(tints[Math.Abs(seed) % tints.Length]).ToRgba32();
        var walls = new MeshBuilder { Color = tint };
        walls.Box(new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth));
        walls.Color = new Rgba32(150, 140, 130);
        // The plinth is 0.1 wider and deeper than the walls, so its faces stand 0.05 proud instead
        // of sharing the walls' planes.
        walls.Box(new Vector3(0, 0.15f, 0), new Vector3(width + 0.1f, 0.3f, depth + 0.1f));
        Model.Visual(root, "Walls", walls.ToMesh("house walls"), m.Plaster);

        var roof = new MeshBuilder();
        var pitch = 24f;
        // Here half is the level run from ridge to eave, 0.4 beyond the wall; slope is the same
        // run along the tilt and rise the height it gains. A depth of 4.5 gives 2.65, about 2.90
        // and about 1.18.
        var half = (depth * 0.5f) + 0.4f;
        var slope = half / MathF.Cos(pitch * MathX.Deg2Rad);
        var rise = half * MathF.Tan(pitch * MathX.Deg2Rad);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The slab's centre lies halfway out and halfway up, and s tilts it down towards its
            // own eave, so the two upper edges meet over z = 0.
            using (roof.Push(new Vector3(0, height + (rise * 0.5f), s * half * 0.5f), MathX.Euler(s * pitch, 0, 0)))
            {
                roof.Box(Vector3.Zero, new Vector3(width + 0.6f, 0.12f, slope));
            }
        }

        // The ridge cap hides the seam between the slabs and runs 0.02 past them at each end.
        roof.Color = new Rgba32(120, 70, 50);
        roof.Box(new Vector3(0, height + rise + 0.06f, 0), new Vector3(width + 0.64f, 0.14f, 0.3f));

        // Gables closing the roof's ends.
        var gable = new MeshBuilder { Color = tint };
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(s, 0, 0);
            var a = gable.Vertex(new Vector3(s * width * 0.5f, height, -depth * 0.5f), n, new Vector2(0, 0));
            var c = gable.Vertex(new Vector3(s * width * 0.5f, height, depth * 0.5f), n, new Vector2(1, 0));
            // Scaling the rise by the wall's share of the run keeps the gable at the roof's pitch.
            // For a depth of 4.5 the apex is about 1.0 above the walls against the ridge's 1.18,
            // so it stays under the slabs.
            var t = gable.Vertex(new Vector3(s * width * 0.5f, height + (rise * (depth * 0.5f) / half), 0), n, new Vector2(0.5f, 0.5f));
            gable.Triangle(a, c, t);
        }

        Model.Visual(root, "Roof", roof.ToMesh("roof"), m.Roof);
        Model.Visual(root, "Gables", gable.ToMesh("gables"), m.Plaster);

        var trim = new MeshBuilder();
        var front = depth * 0.5f;
        var frame = Rgba.FromHsv(0.05f + (0.5f * Jitter(seed, 8)), 0.35f, 0.55f).ToRgba32();
        if (shop)
        {
            trim.Color = new Rgba32(90, 60, 40);
            trim.Box(new Vector3(0, 1.05f, front + 0.03f), new Vector3(width * 0.6f, 2.1f, 0.06f));
        }
        else
        {
            // A framed plank door on a step.
            using (trim.Push(new Vector3(width * 0.22f, 0, front)))
            {
                // Inside this push x = 0 is the middle of the door and z = 0 the wall face, so
                // door, posts, lintel and step move together.
                trim.Color = new Rgba32(90, 60, 40);
                trim.Box(new Vector3(0, 1.05f, 0.03f), new Vector3(0.95f, 2.1f, 0.06f));
                trim.Color = frame;
                trim.Box(new Vector3(-0.53f, 1.1f, 0.05f), new Vector3(0.1f, 2.2f, 0.1f));
                trim.Box(new Vector3(0.53f, 1.1f, 0.05f), new Vector3(0.1f, 2.2f, 0.1f));
                trim.Box(new Vector3(0, 2.17f, 0.05f), new Vector3(1.16f, 0.1f, 0.1f));
                trim.Color = new Rgba32(150, 140, 130);
                trim.Box(new Vector3(0, 0.09f, 0.25f), new Vector3(1.3f, 0.18f, 0.5f));
            }
        }

        for (var f = 0; f < storeys; f++)
        {
            var y = 1.5f + (f * 2.8f);
            if (!shop)
            {
                // A shop gets no front window, as its shutter reaches 0.3 of the width to either
                // side and would overlap one here.
                Window(trim, new Vector3(-width * 0.25f, y, front), 0f, frame);
            }

            // The door takes this x on the ground floor, so the second front window starts one
            // storey up, at y = 4.3.
            if (f > 0)
            {
                Window(trim, new Vector3(width * 0.22f, y, front), 0f, frame);
            }

            Window(trim, new Vector3(width * 0.5f, y, 0), 90f, frame);
            Window(trim, new Vector3(-width * 0.5f, y, 0), -90f, frame);
        }

        Model.Visual(root, "Door and windows", trim.ToMesh("openings"), m.Wood);

        if (shop)
        {
            // The sign board fills the wall between the shutter and the eave; the awning hangs below it,
            // its rod and brackets spanning exactly the awning's width.
            var awning = new MeshBuilder();
            var span = (width * 0.6f) + 0.6f;
            const float reach = 1.25f;
            const float awningPitch = 16f;
            // The reach is measured along the cloth: at 16 degrees, 1.25 falls about 0.34 and
            // comes about 1.20 out from the wall. The rod and brackets are placed from the same
            // figures.
            var drop = reach * MathF.Sin(awningPitch * MathX.Deg2Rad);
            var stripes = new[] { new Rgba32(220, 60, 50), new Rgba32(245, 240, 230) };
            for (var i = 0; i < 8; i++)
            {
                awning.Color = stripes[i % 2];
                using (awning.Push(new Vector3((-span * 0.5f) + ((i + 0.5f) * span / 8f), 2.16f - (drop * 0.5f), front + (reach * 0.5f * MathF.Cos(awningPitch * MathX.Deg2Rad))), MathX.Euler(awningPitch, 0, 0)))
                {
                    awning.Box(Vector3.Zero, new Vector3(span / 8f, 0.04f, reach));
                }
            }

            awning.Color = new Rgba32(70, 70, 75);
            var edge = new Vector3(0, 2.16f - drop - 0.03f, front + (reach * MathF.Cos(awningPitch * MathX.Deg2Rad)));
            // The cylinder runs along its own Y, so it starts at the awning's left end and is
            // turned about Z to run towards +X.
            using (awning.Push(edge + new Vector3(-span * 0.5f, 0, 0), MathX.Euler(0, 0, -90)))
            {
                awning.Cylinder(Vector3.Zero, 0.025f, span, 6);
            }

            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                awning.Box(new Vector3(x * ((span * 0.5f) - 0.03f), 2.16f - (drop * 0.5f) - 0.05f, front + (edge.Z - front) * 0.5f), new Vector3(0.03f, 0.03f, edge.Z - front));
            }

            awning.Color = new Rgba32(120, 90, 60);
            awning.Box(new Vector3(0, 0.5f, front + 0.5f), new Vector3(width * 0.6f, 1f, 0.6f));
            awning.Color = new Rgba32(95, 70, 48);
            awning.Box(new Vector3(0, 1.02f, front + 0.5f), new Vector3((width * 0.6f) + 0.08f, 0.05f, 0.68f));
            awning.Color = new Rgba32(250, 246, 236);
            // The board spans y 2.19 to 2.73, between the awning's upper edge at 2.16 and the wall
            // top at 2.8. The panel and blocks that follow each reach a little further out, so
            // their faces don't coincide with the one behind.
            awning.Box(new Vector3(0, 2.46f, front + 0.05f), new Vector3(width * 0.74f, 0.54f, 0.06f));
            awning.Color = Rgba.FromHsv(Jitter(seed, 7), 0.7f, 0.85f).ToRgba32();
            awning.Box(new Vector3(0, 2.46f, front + 0.085f), new Vector3((width * 0.74f) - 0.12f, 0.42f, 0.02f));
            awning.Color = new Rgba32(250, 246, 236);
            for (var i = 0; i < 5; i++)
            {
                awning.Box(new Vector3(((i - 2) * width * 0.11f) + (0.05f * Jitter(seed, i + 11)), 2.46f, front + 0.1f), new Vector3(width * 0.07f, 0.2f, 0.01f));
            }

            Model.Visual(root, "Awning and counter", awning.ToMesh("awning"), m.Painted);
        }

        // The collider matches the wall block only; the roof, step, counter and awning add nothing
        // to it.
        Model.Box(root, new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth));
        return root;
    }

    /// <summary>A window on a wall whose outside faces the yaw: glass, a frame, a cross bar and a sill.</summary>
    private static void Window(MeshBuilder b, Vector3 at, float yaw, Rgba32 frame)
    {
        // The origin is the window's centre on the wall face and +Z points outward, so depths read
        // as distance from the wall: glass to 0.04, bars to 0.08, frame to 0.1, sill to 0.16. The
        // builder's Color is left at the sill's, so a caller must set it before adding its own
        // shapes.
        using (b.Push(at, MathX.Euler(0, yaw, 0)))
        {
            b.Color = new Rgba32(45, 60, 78);
            b.Box(new Vector3(0, 0, 0.02f), new Vector3(0.9f, 0.9f, 0.04f));
            b.Color = frame;
            b.Box(new Vector3(0, 0.48f, 0.05f), new Vector3(1.06f, 0.08f, 0.1f));
            b.Box(new Vector3(-0.49f, 0, 0.05f), new Vector3(0.08f, 0.9f, 0.1f));
            b.Box(new Vector3(0.49f, 0, 0.05f), new Vector3(0.08f, 0.9f, 0.1f));
            b.Box(new Vector3(0, 0, 0.05f), new Vector3(0.05f, 0.9f, 0.06f));
            b.Box(new Vector3(0, 0.05f, 0.05f), new Vector3(0.9f, 0.05f, 0.06f));
            b.Color = new Rgba32(200, 190, 175);
            b.Box(new Vector3(0, -0.5f, 0.08f), new Vector3(1.14f, 0.07f, 0.16f));
        }
    }
}
