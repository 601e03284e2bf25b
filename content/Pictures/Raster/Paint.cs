using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures.Raster;

/// <summary>What fills a shape: a colour at each point of the drawing space (straight, not premultiplied alpha).</summary>
public abstract class Paint
{
    /// <summary>The colour at a point in drawing units.</summary>
    public abstract Rgba At(Vector2 p);

    /// <summary>True when the colour is the same everywhere (lets drawing skip the per-pixel look-up).</summary>
    public virtual bool IsSolid => false;

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);
}

/// <summary>One colour everywhere.</summary>
public sealed class SolidPaint(Rgba colour) : Paint
{
    public Rgba Colour { get; } = colour;

    public override bool IsSolid => true;

    public override Rgba At(Vector2 p) => Colour;
}

/// <summary>A colour worked out for each point, for fills no gradient describes (a shaded ground, a soft spot).</summary>
public sealed class FunctionPaint(Func<Vector2, Rgba> colour) : Paint
{
    public override Rgba At(Vector2 p) => colour(p);
}

/// <summary>A colour stop of a gradient, at a position in [0, 1].</summary>
public readonly record struct Stop(float At, Rgba Colour);

/// <summary>Colours along the line from <paramref name="from"/> to <paramref name="to"/>, flat beyond its ends.</summary>
public sealed class LinearGradient(Vector2 from, Vector2 to, params Stop[] stops) : Paint
{
    private readonly Stop[] stops = stops;

    public LinearGradient(float x0, float y0, float x1, float y1, Rgba a, Rgba b)
        : this(new Vector2(x0, y0), new Vector2(x1, y1), new Stop(0f, a), new Stop(1f, b))
    {
    }

    public override Rgba At(Vector2 p)
    {
        var d = to - from;
        var t = Vector2.Dot(p - from, d) / MathF.Max(d.LengthSquared(), 1e-6f);
        return Stops.Evaluate(stops, t);
    }
}

/// <summary>Colours by distance from a centre (an ellipse when the radii differ).</summary>
public sealed class RadialGradient(Vector2 centre, float rx, float ry, params Stop[] stops) : Paint
{
    private readonly Stop[] stops = stops;

    public RadialGradient(float cx, float cy, float r, Rgba inner, Rgba outer)
        : this(new Vector2(cx, cy), r, r, new Stop(0f, inner), new Stop(1f, outer))
    {
    }

    public override Rgba At(Vector2 p)
    {
        var d = (p - centre) / new Vector2(rx, ry);
        return Stops.Evaluate(stops, d.Length());
    }
}

internal static class Stops
{
    public static Rgba Evaluate(Stop[] stops, float t)
    {
        if (t <= stops[0].At)
        {
            return stops[0].Colour;
        }

        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                var a = stops[i - 1];
                var b = stops[i];
                return Rgba.Lerp(a.Colour, b.Colour, (t - a.At) / MathF.Max(b.At - a.At, 1e-6f));
            }
        }

        return stops[^1].Colour;
    }
}
