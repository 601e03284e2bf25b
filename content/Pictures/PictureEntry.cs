using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Pictures;

/// <summary>One interface picture of the catalogue: its name, its pixel size and how it is drawn.</summary>
public sealed class PictureEntry
{
    private readonly Action<Canvas> drawPicture;
    private readonly Lazy<Texture> texture;

    internal PictureEntry(string name, int width, int height, string purpose, Action<Canvas> draw)
    {
        Name = name;
        Width = width;
        Height = height;
        Purpose = purpose;
        drawPicture = draw;
        texture = new Lazy<Texture>(Draw);
    }

    public string Name { get; }

    /// <summary>The picture's size in pixels, as drawn for a 1920 × 1080 screen (small icons at twice that).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the picture is meant to go.</summary>
    public string Purpose { get; }

    /// <summary>True once the cached picture has been drawn.</summary>
    public bool IsBuilt => texture.IsValueCreated;

    /// <summary>The picture, drawn on first use and shared afterwards: treat its pixels as read-only.</summary>
    public Texture Texture => texture.Value;

    /// <summary>Draws a fresh copy of the picture (not cached).</summary>
    public Texture Draw()
    {
        var canvas = new Canvas(Width, Height);
        drawPicture(canvas);
        return canvas.ToTexture(Name);
    }
}
