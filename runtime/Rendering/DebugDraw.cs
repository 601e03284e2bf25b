using System.Numerics;
using System.Runtime.InteropServices;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

/// <summary>One line segment of the debug overlay, in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Rgba Color);

/// <summary>
/// Debug overlays (colliders, contacts, wheel rays): lines, wire boxes and wire spheres queued by any
/// code during a frame, physics steps included, and dropped at the end of the frame. Everything becomes
/// line segments, so the backend draws <see cref="Lines"/> with the main camera on top of the scene,
/// without depth testing, inside the frame's drawing step (the draw callback of
/// <see cref="World.Frame"/>): the queue is emptied right after, at the frame's end. A world service (see <see cref="RenderWorld.Of"/>).
/// While <see cref="Enabled"/> is false the calls cost a branch and queue nothing.
/// </summary>
public sealed class DebugDraw
{
    private const int SphereSegments = 24;
    private readonly List<DebugLine> lines = [];

    /// <summary>The world's DebugDraw, installing the render world on first use.</summary>
    public static DebugDraw Of(World world) => RenderWorld.Of(world).Debug;

    internal DebugDraw()
    {
    }

    /// <summary>Off by default; the overlay hotkeys switch it.</summary>
    public bool Enabled { get; set; }

    /// <summary>Stops one frame's queue from growing without bound when something queues in a loop.</summary>
    public int MaxLines { get; set; } = 200_000;

    /// <summary>This frame's segments so far. A view over a live list: read it in the drawing step only.</summary>
    public ReadOnlySpan<DebugLine> Lines => CollectionsMarshal.AsSpan(lines);

    public int LineCount => lines.Count;

    public void Line(Vector3 from, Vector3 to, Rgba color)
    {
        if (Enabled && lines.Count < MaxLines)
        {
            lines.Add(new DebugLine(from, to, color));
        }
    }

    public void Ray(Vector3 origin, Vector3 direction, float length, Rgba color) =>
        Line(origin, origin + (MathX.SafeNormalize(direction) * length), color);

    /// <summary>An axis-aligned box.</summary>
    public void WireBox(Bounds bounds, Rgba color) => WireBox(bounds.Center, bounds.Size, Quaternion.Identity, color);

    /// <summary>A box of a full size, centred and rotated (a box collider's pose).</summary>
    public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Rgba color)
    {
        if (!Enabled)
        {
            return;
        }

        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }

        // Edges join corners whose indices differ in one bit.
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    Line(c[i], c[i | bit], color);
                }
            }
        }
    }

    /// <summary>A sphere as three circles, one around each axis.</summary>
    public void WireSphere(Vector3 center, float radius, Rgba color)
    {
        if (!Enabled)
        {
            return;
        }

        Circle(center, Vector3.UnitX, Vector3.UnitY, radius, color);
        Circle(center, Vector3.UnitY, Vector3.UnitZ, radius, color);
        Circle(center, Vector3.UnitZ, Vector3.UnitX, radius, color);
    }

    /// <summary>A circle in the plane spanned by two perpendicular unit axes.</summary>
    public void Circle(Vector3 center, Vector3 axisA, Vector3 axisB, float radius, Rgba color)
    {
        if (!Enabled)
        {
            return;
        }

        var prev = center + (axisA * radius);
        for (var i = 1; i <= SphereSegments; i++)
        {
            var t = i * MathF.Tau / SphereSegments;
            var p = center + (((axisA * MathF.Cos(t)) + (axisB * MathF.Sin(t))) * radius);
            Line(prev, p, color);
            prev = p;
        }
    }

    /// <summary>Drops everything queued (the end of every frame does this).</summary>
    public void Clear() => lines.Clear();
}

/// <summary>Empties the debug queue at the very end of each frame, after the window drew it.</summary>
internal sealed class DebugDrawSystem(DebugDraw debug) : IWorldSystem
{
    public void FrameEnd() => debug.Clear();
}
