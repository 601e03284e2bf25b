namespace Rickshaw.Runtime.Rendering;

/// <summary>
/// A picture a camera draws into (the minimap) and the interface shows. An asset holding only the
/// size: the backend creates the GPU texture on first use and recreates it when <see cref="Version"/>
/// changes. A size below one pixel is raised to one.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Name = name;
        Resize(width, height);
        Version = 0;
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Keep a depth buffer with the colour (needed for 3D scenes, not for flat overlays).</summary>
    public bool HasDepth { get; set; } = true;

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public int Version { get; private set; }

    public float Aspect => (float)Width / Height;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            Version++;
        }
    }
}
