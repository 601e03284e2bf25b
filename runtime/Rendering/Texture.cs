using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture in memory, rows from the top. An asset: materials and images share it. Bump the version
/// (through <see cref="MarkChanged"/>) after editing pixels so that the window re-uploads it.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new Rgba32[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public Rgba32[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    public bool Mipmaps { get; set; } = true;

    public int Version { get; private set; }

    public Rgba32 this[int x, int y]
    {
        get => Pixels[(y * Width) + x];
        set => Pixels[(y * Width) + x] = value;
    }

    public void MarkChanged() => Version++;

    public void Fill(Rgba32 colour) => Array.Fill(Pixels, colour);

    /// <summary>A bilinear sample at texture coordinates (wrapping or clamping as set).</summary>
    public Rgba Sample(float u, float v)
    {
        var x = (u * Width) - 0.5f;
        var y = (v * Height) - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var a = Fetch(x0, y0).ToRgba();
        var b = Fetch(x0 + 1, y0).ToRgba();
        var c = Fetch(x0, y0 + 1).ToRgba();
        var d = Fetch(x0 + 1, y0 + 1).ToRgba();
        return Rgba.Lerp(Rgba.Lerp(a, b, fx), Rgba.Lerp(c, d, fx), fy);
    }

    private Rgba32 Fetch(int x, int y)
    {
        if (Wrap == TextureWrap.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }

        return this[x, y];
    }
}
