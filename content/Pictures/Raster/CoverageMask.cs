namespace Rickshaw.Content.Pictures.Raster;

/// <summary>
/// Coverage in [0, 1] over a rectangle of pixels [X, X + Width) × [Y, Y + Height) of a canvas: what a
/// shape covers of each pixel. Masks combine (union, intersection, difference), blur and move, which is
/// how shadows, glows and clipped highlights are made.
/// </summary>
public sealed class CoverageMask
{
    public CoverageMask(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Alpha = new float[Width * Height];
    }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Coverage, row by row from the top.</summary>
    public float[] Alpha { get; }

    /// <summary>An empty mask (no pixels).</summary>
    public static CoverageMask Empty => new(0, 0, 0, 0);

    /// <summary>Coverage at a canvas pixel (0 outside the rectangle).</summary>
    public float At(int x, int y)
    {
        x -= X;
        y -= Y;
        return x < 0 || y < 0 || x >= Width || y >= Height ? 0f : Alpha[(y * Width) + x];
    }

    /// <summary>The covered area in pixels.</summary>
    public double Sum()
    {
        double s = 0;
        foreach (var a in Alpha)
        {
            s += a;
        }

        return s;
    }

    /// <summary>Everything either mask covers.</summary>
    public CoverageMask Union(CoverageMask other)
    {
        if (other.Width == 0 || other.Height == 0)
        {
            return this;
        }

        if (Width == 0 || Height == 0)
        {
            return other;
        }

        var x0 = Math.Min(X, other.X);
        var y0 = Math.Min(Y, other.Y);
        var x1 = Math.Max(X + Width, other.X + other.Width);
        var y1 = Math.Max(Y + Height, other.Y + other.Height);
        var m = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
        for (var y = 0; y < m.Height; y++)
        {
            for (var x = 0; x < m.Width; x++)
            {
                var a = At(x + x0, y + y0);
                var b = other.At(x + x0, y + y0);
                m.Alpha[(y * m.Width) + x] = a + b - (a * b);
            }
        }

        return m;
    }

    /// <summary>What both masks cover (a clip).</summary>
    public CoverageMask Intersect(CoverageMask other)
    {
        var m = new CoverageMask(X, Y, Width, Height);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width) + x;
                m.Alpha[i] = Alpha[i] * other.At(x + X, y + Y);
            }
        }

        return m;
    }

    /// <summary>This mask with the other cut away.</summary>
    public CoverageMask Subtract(CoverageMask other)
    {
        var m = new CoverageMask(X, Y, Width, Height);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width) + x;
                m.Alpha[i] = Alpha[i] * (1f - other.At(x + X, y + Y));
            }
        }

        return m;
    }

    /// <summary>The same coverage moved by whole pixels.</summary>
    public CoverageMask Offset(int dx, int dy)
    {
        var m = new CoverageMask(X + dx, Y + dy, Width, Height);
        Array.Copy(Alpha, m.Alpha, Alpha.Length);
        return m;
    }

    /// <summary>
    /// A gaussian-like blur (three box passes) with standard deviation <paramref name="sigma"/> pixels. The
    /// rectangle grows so that nothing is cut off: the total coverage stays the same.
    /// </summary>
    public CoverageMask Blurred(float sigma)
    {
        var radii = Blur.BoxRadii(sigma);
        var pad = radii[0] + radii[1] + radii[2];
        if (pad == 0 || Width == 0 || Height == 0)
        {
            // Always a new mask: callers scale the result in place.
            return Offset(0, 0);
        }

        var m = new CoverageMask(X - pad, Y - pad, Width + (2 * pad), Height + (2 * pad));
        for (var y = 0; y < Height; y++)
        {
            Array.Copy(Alpha, y * Width, m.Alpha, ((y + pad) * m.Width) + pad, Width);
        }

        Blur.Channel(m.Alpha, m.Width, m.Height, 1, radii, clampEdges: false);
        return m;
    }
}
