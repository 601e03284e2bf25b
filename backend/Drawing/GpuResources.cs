using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using Rickshaw.Runtime.Maths;
using RtMesh = Rickshaw.Runtime.Rendering.Mesh;
using RtTexture = Rickshaw.Runtime.Rendering.Texture;
using RtTextureFilter = Rickshaw.Runtime.Rendering.TextureFilter;
using RtTextureWrap = Rickshaw.Runtime.Rendering.TextureWrap;

namespace Rickshaw.Backend.Drawing;

/// <summary>
/// The GPU copies of meshes and textures, keyed by the runtime object and refreshed when its version
/// changes. Entries nobody drew for a while are freed, so meshes of unloaded scenes do not pile up.
/// A texture's mipmap chain, most of its upload's cost, can be built ahead on any thread
/// (<see cref="PrepareUpload"/>); its upload then only hands the levels to the driver.
/// </summary>
internal sealed class GpuResources
{
    /// <summary>
    /// Counted in EndFrame calls: about ten seconds at 60 frames per second.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<RtMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RtTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> evict = [];
    private readonly ConcurrentDictionary<RtTexture, PreparedChain> preparedChains = new(ReferenceEqualityComparer.Instance);
    private long frame;
    private RtTexture? lastTexture;
    private TextureEntry? lastTextureEntry;

    public Texture2D White { get; private set; }

    public void Load()
    {
        // A single white pixel leaves the material and vertex colours unchanged when the shader
        // multiplies by it. The image is only the CPU side and can go once uploaded.
        var image = Raylib.GenImageColor(1, 1, Color.White);
        White = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The GPU mesh of a runtime mesh piece (at most 65,536 vertices), uploaded on first use or change.</summary>
    public bool TryGetMesh(RtMesh mesh, out Raylib_cs.Mesh gpu)
    {
        // A matching version also answers for a mesh that failed to upload: the stored false is
        // returned without another try until the version changes.
        if (meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = frame;
            gpu = e.Gpu;
            return e.Valid;
        }

        if (e != null)
        {
            // An entry that got this far is out of date. Its buffers are freed and built anew,
            // since the new version may have a different number of vertices.
            if (e.Valid)
            {
                Raylib.UnloadMesh(e.Gpu);
            }
        }
        else
        {
            e = new MeshEntry();
            meshes[mesh] = e;
        }

        e.Version = mesh.Version;
        e.LastUsed = frame;
        e.Valid = Upload(mesh, out e.Gpu);
        gpu = e.Gpu;
        return e.Valid;
    }

    private static bool Upload(RtMesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        var n = mesh.Vertices.Length;
        var indices = mesh.Indices;
        // Indices are stored as 16-bit values, which reach 65,535, so 65,536 vertices is the most
        // a piece can address. Empty meshes and those without one full triangle are refused too.
        if (n == 0 || n > 65_536 || indices.Length < 3)
        {
            return false;
        }

        // Leftover indices are dropped: 7 indices make 2 triangles, and only the first 6 are
        // copied.
        var triangles = indices.Length / 3;
        gpu = new Raylib_cs.Mesh(n, triangles);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        mesh.Vertices.AsSpan().CopyTo(v);
        var normals = gpu.NormalsAs<Vector3>();
        // Normals, like the UVs and colours below, are used only if there is one per vertex;
        // otherwise all of them point up.
        if (mesh.Normals.Length == n)
        {
            mesh.Normals.AsSpan().CopyTo(normals);
        }
        else
        {
            normals.Fill(Vector3.UnitY);
        }

        var uv = gpu.TexCoordsAs<Vector2>();
        if (mesh.Uv.Length == n)
        {
            mesh.Uv.AsSpan().CopyTo(uv);
        }
        else
        {
            uv.Clear();
        }

        // Without colours no buffer is allocated, and raylib then supplies white for the
        // attribute, which leaves the surface colour as it is.
        if (mesh.Colors.Length == n)
        {
            gpu.AllocColors();
            var colours = gpu.ColorsAs<Rgba32>();
            mesh.Colors.AsSpan().CopyTo(colours);
        }

        var ix = gpu.IndicesAs<ushort>();
        for (var i = 0; i < triangles * 3; i++)
        {
            var k = indices[i];
            // The unsigned comparison catches negative and too large indices in one test (-1
            // becomes 4,294,967,295). Such an index turns into vertex 0, so the GPU does not read
            // past the buffer.
            ix[i] = (ushort)((uint)k < (uint)n ? k : 0);
        }

        Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    /// <summary>The GPU texture of a runtime texture, uploaded on first use or change.</summary>
    public Texture2D GetTexture(RtTexture? texture)
    {
        if (texture == null)
        {
            return White;
        }

        // Neighbouring draws mostly share a texture: skip the dictionary for a repeat.
        if (ReferenceEquals(texture, lastTexture) && lastTextureEntry!.Version == texture.Version)
        {
            lastTextureEntry.LastUsed = frame;
            return lastTextureEntry.Gpu;
        }

        if (textures.TryGetValue(texture, out var e) && e.Version == texture.Version)
        {
            e.LastUsed = frame;
            lastTexture = texture;
            lastTextureEntry = e;
            return e.Gpu;
        }

        if (e == null)
        {
            e = new TextureEntry { Gpu = Create(texture) };
            textures[texture] = e;
        }
        else if (e.Gpu.Mipmaps > 1)
        {
            // A changed picture with mipmaps is uploaded afresh, levels and all (changes are rare).
            Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Create(texture);
        }
        else
        {
            Update(texture, e.Gpu);
        }

        e.Version = texture.Version;
        e.LastUsed = frame;
        lastTexture = texture;
        lastTextureEntry = e;
        return e.Gpu;
    }

    /// <summary>
    /// Builds the texture's mipmap chain now, on the calling thread (any), for its next upload to take.
    /// Nothing is built for a texture without mipmaps or one whose chain for this version is waiting.
    /// </summary>
    public void PrepareUpload(RtTexture texture)
    {
        if (IsUploadPrepared(texture))
        {
            return;
        }

        var version = texture.Version;
        var chain = new Rgba32[MipChain.TotalTexels(texture.Width, texture.Height)];
        MipChain.Build(texture.Pixels, texture.Width, texture.Height, chain);
        preparedChains[texture] = new PreparedChain(version, chain);
    }

    /// <summary>True when the texture's upload has no mipmap chain left to build (any thread).</summary>
    public bool IsUploadPrepared(RtTexture texture) =>
        !texture.Mipmaps || MipChain.LevelCount(texture.Width, texture.Height) < 2
        || (preparedChains.TryGetValue(texture, out var p) && p.Version == texture.Version);

    private unsafe Texture2D Create(RtTexture texture)
    {
        Texture2D gpu;
        var levels = texture.Mipmaps ? MipChain.LevelCount(texture.Width, texture.Height) : 1;
        Rgba32[] chain;
        if (levels < 2)
        {
            chain = texture.Pixels;
        }
        else if (preparedChains.TryRemove(texture, out var prepared) && prepared.Version == texture.Version)
        {
            chain = prepared.Chain;
        }
        else
        {
            chain = new Rgba32[MipChain.TotalTexels(texture.Width, texture.Height)];
            MipChain.Build(texture.Pixels, texture.Width, texture.Height, chain);
        }

        fixed (Rgba32* p = chain)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(gpu, texture.Filter switch
        {
            RtTextureFilter.Point => TextureFilter.Point,
            RtTextureFilter.Bilinear => TextureFilter.Bilinear,
            _ => texture.Mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(gpu, texture.Wrap == RtTextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return gpu;
    }

    private static unsafe void Update(RtTexture texture, Texture2D gpu)
    {
        fixed (Rgba32* p = texture.Pixels)
        {
            Raylib.UpdateTexture(gpu, p);
        }
    }

    /// <summary>Advances the frame counter and now and then frees what was not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        // The sweep runs every 300 frames, so an idle entry is freed 601 to 900 frames after its
        // last use.
        if (frame % 300 != 0)
        {
            return;
        }

        evict.Clear();
        foreach (var (mesh, e) in meshes)
        {
            if (frame - e.LastUsed > EvictAfterFrames)
            {
                evict.Add(mesh);
                if (e.Valid)
                {
                    Raylib.UnloadMesh(e.Gpu);
                }
            }
        }

        foreach (var (texture, e) in textures)
        {
            if (frame - e.LastUsed > EvictAfterFrames)
            {
                evict.Add(texture);
                Raylib.UnloadTexture(e.Gpu);
            }
        }

        // The remembered entry may be among those just freed; the next GetTexture looks it up
        // again.
        lastTexture = null;
        lastTextureEntry = null;
        foreach (var o in evict)
        {
            if (o is RtMesh m)
            {
                meshes.Remove(m);
            }
            else if (o is RtTexture t)
            {
                textures.Remove(t);
            }
        }

        evict.Clear();
    }

    public void Unload()
    {
        foreach (var e in meshes.Values)
        {
            if (e.Valid)
            {
                Raylib.UnloadMesh(e.Gpu);
            }
        }

        foreach (var e in textures.Values)
        {
            Raylib.UnloadTexture(e.Gpu);
        }

        meshes.Clear();
        textures.Clear();
        preparedChains.Clear();
        lastTexture = null;
        lastTextureEntry = null;
        Raylib.UnloadTexture(White);
    }

    private sealed class MeshEntry
    {
        /// <summary>
        /// A field, not a property, because TryGetMesh passes it as an out argument.
        /// </summary>
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public long LastUsed;
        public bool Valid;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    /// <summary>A mipmap chain built ahead for the texture's version.</summary>
    private sealed record PreparedChain(int Version, Rgba32[] Chain);
}
