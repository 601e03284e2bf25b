using Raylib_cs;
using Rickshaw.Runtime.Maths;
using RuntimeTexture = Rickshaw.Runtime.Rendering.Texture;
using RuntimeTextureFilter = Rickshaw.Runtime.Rendering.TextureFilter;

namespace Rickshaw.Backend.Ui;

/// <summary>
/// GPU copies of the interface's pictures: uploaded on first use, updated when the picture's version
/// changes, and released when a picture has not been drawn for a while (its scene is gone).
/// </summary>
public sealed unsafe class UiTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<RuntimeTexture, Entry> entries = [];
    private readonly List<RuntimeTexture> stale = [];
    private long frame;

    public int Count => entries.Count;

    /// <summary>The GPU texture for a picture, uploading or updating it as needed.</summary>
    public Texture2D Get(RuntimeTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
                {
                    fixed (Rgba32* pixels = texture.Pixels)
                    {
                        Raylib.UpdateTexture(entry.Gpu, pixels);
                    }
                }
                else
                {
                    Raylib.UnloadTexture(entry.Gpu);
                    entry.Gpu = Upload(texture);
                }

                entry.Version = texture.Version;
            }

            entry.LastUsed = frame;
            return entry.Gpu;
        }

        entry = new Entry { Gpu = Upload(texture), Version = texture.Version, LastUsed = frame };
        entries[texture] = entry;
        return entry.Gpu;
    }

    /// <summary>Advances the cache's clock and releases pictures unused for a while; once per drawn frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }

        stale.Clear();
        foreach (var (texture, entry) in entries)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                stale.Add(texture);
            }
        }

        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private static Texture2D Upload(RuntimeTexture texture)
    {
        Texture2D gpu;
        fixed (Rgba32* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(gpu, texture.Filter == RuntimeTextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }
}
