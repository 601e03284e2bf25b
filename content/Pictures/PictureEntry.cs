using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Pictures;

/// <summary>One interface picture of the catalogue: its name, its pixel size and how it is drawn.</summary>
public sealed class PictureEntry
{
    private readonly Action<PictureCanvas> drawPicture;
    private readonly Lazy<Texture> texture;

    /// <param name="resolution">
    /// The fraction of <paramref name="width"/> × <paramref name="height"/> the pixels are drawn at: a
    /// strongly blurred picture holds no detail a quarter of its pixels cannot carry, and the GPU's
    /// filtering scales it up unseen, at a sixteenth of the drawing time.
    /// </param>
    internal PictureEntry(string name, int width, int height, string purpose, Action<PictureCanvas> draw, float resolution = 1f)
    {
        Name = name;
        Width = width;
        Height = height;
        Purpose = purpose;
        drawPicture = draw;
        Resolution = resolution;
        PixelWidth = Math.Max(1, (int)MathF.Round(width * resolution));
        PixelHeight = Math.Max(1, (int)MathF.Round(height * resolution));
        texture = new Lazy<Texture>(Draw);
    }

    public string Name { get; }

    /// <summary>The picture's size in pixels, as drawn for a 1920 × 1080 screen (small icons at twice that).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The fraction of the size its pixels are drawn at (1 for all but the blurred backdrops).</summary>
    public float Resolution { get; }

    /// <summary>The texture's size in pixels.</summary>
    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>The catalogue's group ("Home", "Loading", "Hud", ...): the screens that show the picture.</summary>
    public string Group { get; internal set; } = "";

    /// <summary>Where the picture is meant to go.</summary>
    public string Purpose { get; }

    /// <summary>True once the cached picture has been drawn.</summary>
    public bool IsBuilt => texture.IsValueCreated;

    /// <summary>The picture, drawn on first use and shared afterwards: treat its pixels as read-only.</summary>
    public Texture Texture => texture.Value;

    /// <summary>Draws a fresh copy of the picture (not cached).</summary>
    public Texture Draw()
    {
        var canvas = new PictureCanvas(PixelWidth, PixelHeight);
        if (Resolution == 1f)
        {
            drawPicture(canvas);
        }
        else
        {
            using (canvas.Push(0f, 0f, Resolution))
            {
                drawPicture(canvas);
            }
        }

        return canvas.ToTexture(Name);
    }
}
