using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Pictures.Raster;

/// <summary>
/// A picture being drawn: premultiplied float colour per pixel, rows from the top, transparent at first.
/// Shapes are given in drawing units and placed through <see cref="Transform"/> (drawing units to
/// pixels); masks are in pixels. Everything composites "source over".
/// </summary>
public sealed class PictureCanvas
{
    private readonly float[] px;
    private readonly Stack<Matrix3x2> saved = new();

    public PictureCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        }

        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Drawing units to pixels.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>How many pixels one drawing unit spans (the transform's mean scale).</summary>
    public float Scale => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    /// <summary>Premultiplied colour channels, four per pixel.</summary>
    public float[] Pixels => px;

    /// <summary>Applies <paramref name="m"/> before the current transform until the returned scope ends.</summary>
    public TransformScope Push(Matrix3x2 m)
    {
        saved.Push(Transform);
        Transform = m * Transform;
        return new TransformScope(this);
    }

    /// <summary>Moves and scales the drawing space: <c>Push(scale, then translation)</c>.</summary>
    public TransformScope Push(float dx, float dy, float scale = 1f) =>
        Push(Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(dx, dy));

    public CoverageMask Coverage(VectorPath path) => Rasterizer.Fill(path.Flatten(Transform), Width, Height);

    /// <summary>The coverage of a line of <paramref name="width"/> drawing units along the path.</summary>
    public CoverageMask StrokeCoverage(VectorPath path, float width) => Rasterizer.Stroke(path.Flatten(Transform), width * Scale, Width, Height);

    public CoverageMask Fill(VectorPath path, Paint paint, float opacity = 1f)
    {
        var mask = Coverage(path);
        Fill(mask, paint, opacity);
        return mask;
    }

    public CoverageMask Stroke(VectorPath path, float width, Paint paint, float opacity = 1f)
    {
        var mask = StrokeCoverage(path, width);
        Fill(mask, paint, opacity);
        return mask;
    }

    /// <summary>Paints a shape given by its distance in pixels (whatever the transform).</summary>
    public CoverageMask Fill(DistanceShape shape, Paint paint, float opacity = 1f)
    {
        var mask = shape.Coverage(Width, Height);
        Fill(mask, paint, opacity);
        return mask;
    }

    /// <summary>Paints through a mask.</summary>
    public void Fill(CoverageMask mask, Paint paint, float opacity = 1f)
    {
        Matrix3x2.Invert(Transform, out var inverse);
        var solid = paint.IsSolid ? paint.At(Vector2.Zero) : default;
        var x0 = Math.Max(0, mask.X);
        var y0 = Math.Max(0, mask.Y);
        var x1 = Math.Min(Width, mask.X + mask.Width);
        var y1 = Math.Min(Height, mask.Y + mask.Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var cov = mask.Alpha[((y - mask.Y) * mask.Width) + (x - mask.X)] * opacity;
                if (cov <= 0f)
                {
                    continue;
                }

                var c = paint.IsSolid ? solid : paint.At(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inverse));
                Blend((((y * Width) + x) * 4), c, cov);
            }
        }
    }

    /// <summary>A soft shadow of the mask, moved by (dx, dy) drawing units and blurred by <paramref name="blur"/> units.</summary>
    public void Shadow(CoverageMask mask, float dx, float dy, float blur, Rgba colour)
    {
        var s = Scale;
        var soft = mask.Offset((int)MathF.Round(dx * s), (int)MathF.Round(dy * s)).Blurred(blur * s);
        Fill(soft, colour);
    }

    /// <summary>A soft halo around the mask (drawn under or over it), <paramref name="blur"/> units wide.</summary>
    public void Glow(CoverageMask mask, float blur, Rgba colour, float strength = 1f)
    {
        var soft = mask.Blurred(blur * Scale);
        if (strength != 1f)
        {
            for (var i = 0; i < soft.Alpha.Length; i++)
            {
                soft.Alpha[i] = MathF.Min(1f, soft.Alpha[i] * strength);
            }
        }

        Fill(soft, colour);
    }

    /// <summary>Fills the whole canvas.</summary>
    public void Clear(Paint paint)
    {
        var mask = new CoverageMask(0, 0, Width, Height);
        Array.Fill(mask.Alpha, 1f);
        Fill(mask, paint);
    }

    /// <summary>Blurs the whole picture (gaussian-like, <paramref name="sigma"/> pixels); edges extend outward.</summary>
    public void BlurAll(float sigma, bool clampEdges = true) =>
        Blur.Channel(px, Width, Height, 4, Blur.BoxRadii(sigma), clampEdges);

    /// <summary>Draws another canvas over this one with its top left at pixel (x, y), unscaled.</summary>
    public void Draw(PictureCanvas other, int x, int y, float opacity = 1f)
    {
        for (var sy = 0; sy < other.Height; sy++)
        {
            var ty = y + sy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (var sx = 0; sx < other.Width; sx++)
            {
                var tx = x + sx;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                var s = ((sy * other.Width) + sx) * 4;
                var d = ((ty * Width) + tx) * 4;
                var k = 1f - (other.px[s + 3] * opacity);
                for (var c = 0; c < 4; c++)
                {
                    px[d + c] = (other.px[s + c] * opacity) + (px[d + c] * k);
                }
            }
        }
    }

    /// <summary>Keeps only what the mask covers (everything else becomes transparent).</summary>
    public void ClipTo(CoverageMask mask)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var k = mask.At(x, y);
                var i = ((y * Width) + x) * 4;
                px[i] *= k;
                px[i + 1] *= k;
                px[i + 2] *= k;
                px[i + 3] *= k;
            }
        }
    }

    /// <summary>Moves every colour towards grey by <paramref name="desaturate"/> and scales its brightness (locked looks).</summary>
    public void Grade(float desaturate, float brightness, Rgba? tint = null)
    {
        var t = tint ?? Rgba.White;
        for (var i = 0; i < px.Length; i += 4)
        {
            var grey = (0.3f * px[i]) + (0.59f * px[i + 1]) + (0.11f * px[i + 2]);
            for (var c = 0; c < 3; c++)
            {
                var tc = c == 0 ? t.R : c == 1 ? t.G : t.B;
                px[i + c] = (px[i + c] + ((grey - px[i + c]) * desaturate)) * brightness * tc;
            }
        }
    }

    /// <summary>The opacity of a pixel.</summary>
    public float AlphaAt(int x, int y) => px[(((y * Width) + x) * 4) + 3];

    /// <summary>The finished picture as a texture for the interface (bilinear, clamped at its borders).</summary>
    public Texture ToTexture(string name)
    {
        var tex = new Texture(Width, Height, name)
        {
            Filter = TextureFilter.Bilinear,
            Wrap = TextureWrap.Clamp,
            Mipmaps = true,
        };
        for (var i = 0; i < Width * Height; i++)
        {
            var a = px[(i * 4) + 3];
            if (a <= 1f / 512f)
            {
                tex.Pixels[i] = default;
                continue;
            }

            var inv = 1f / a;
            tex.Pixels[i] = new Rgba(px[i * 4] * inv, px[(i * 4) + 1] * inv, px[(i * 4) + 2] * inv, a).ToRgba32();
        }

        return tex;
    }

    private void Blend(int i, Rgba c, float cov)
    {
        var a = Math.Clamp(c.A * cov, 0f, 1f);
        var k = 1f - a;
        px[i] = (c.R * a) + (px[i] * k);
        px[i + 1] = (c.G * a) + (px[i + 1] * k);
        px[i + 2] = (c.B * a) + (px[i + 2] * k);
        px[i + 3] = a + (px[i + 3] * k);
    }

    internal void Restore() => Transform = saved.Pop();

    /// <summary>Restores the transform when disposed.</summary>
    public readonly struct TransformScope(PictureCanvas canvas) : IDisposable
    {
        public void Dispose() => canvas.Restore();
    }
}
