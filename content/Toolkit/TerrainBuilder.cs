using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Toolkit;

/// <summary>One square piece of terrain: what is drawn and what is driven on.</summary>
public sealed record TerrainChunk(Mesh Mesh, CollisionMesh? Collision, Bounds Bounds);

/// <summary>
/// Terrain from a height function, cut into chunks small enough for 16-bit indices so the window can
/// draw and cull each on its own.
/// </summary>
public static class TerrainBuilder
{
    /// <summary>Largest vertex count of one chunk.</summary>
    public const int MaxChunkVertices = 65535;

    /// <summary>
    /// Builds the terrain over the rectangle from <paramref name="min"/> (x, z) of <paramref name="size"/>
    /// metres, with a vertex every <paramref name="cell"/> metres and at most
    /// <paramref name="chunkCells"/> cells along a chunk's side (clamped so a chunk stays under
    /// <see cref="MaxChunkVertices"/>). Texture coordinates repeat every <paramref name="uvMetres"/>.
    /// </summary>
    public static List<TerrainChunk> Build(
        Func<float, float, float> height,
        Vector2 min,
        Vector2 size,
        float cell,
        Func<float, float, float, Rgba32>? color = null,
        int chunkCells = 64,
        float uvMetres = 8f,
        string name = "Terrain")
    {
        chunkCells = Math.Clamp(chunkCells, 1, (int)MathF.Sqrt(MaxChunkVertices) - 1);
        var cellsX = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        var cellsZ = Math.Max(1, (int)MathF.Ceiling(size.Y / cell));
        var chunks = new List<TerrainChunk>();
        for (var cz = 0; cz < cellsZ; cz += chunkCells)
        {
            for (var cx = 0; cx < cellsX; cx += chunkCells)
            {
                var nx = Math.Min(chunkCells, cellsX - cx);
                var nz = Math.Min(chunkCells, cellsZ - cz);
                var b = new MeshBuilder();
                for (var j = 0; j <= nz; j++)
                {
                    for (var i = 0; i <= nx; i++)
                    {
                        var x = min.X + ((cx + i) * cell);
                        var z = min.Y + ((cz + j) * cell);
                        var y = height(x, z);
                        var e = cell * 0.5f;
                        var n = Vector3.Normalize(new Vector3(height(x - e, z) - height(x + e, z), 2f * e, height(x, z - e) - height(x, z + e)));
                        b.Color = color?.Invoke(x, y, z) ?? new Rgba32(255, 255, 255);
                        b.Vertex(new Vector3(x, y, z), n, new Vector2(x / uvMetres, z / uvMetres));
                    }
                }

                b.GridQuads(0, nx + 1, nz + 1);
                var mesh = b.ToMesh($"{name} {cx / chunkCells},{cz / chunkCells}");
                chunks.Add(new TerrainChunk(mesh, b.ToCollision(mesh.Name + " collision"), mesh.Bounds));
            }
        }

        return chunks;
    }

    /// <summary>Smooth value noise in [0, 1], the same for the same seed.</summary>
    public static float Noise(float x, float z, int seed)
    {
        var xi = (int)MathF.Floor(x);
        var zi = (int)MathF.Floor(z);
        var fx = x - xi;
        var fz = z - zi;
        fx = fx * fx * (3f - (2f * fx));
        fz = fz * fz * (3f - (2f * fz));
        var a = Hash(xi, zi, seed);
        var b = Hash(xi + 1, zi, seed);
        var c = Hash(xi, zi + 1, seed);
        var d = Hash(xi + 1, zi + 1, seed);
        return MathX.LerpUnclamped(MathX.LerpUnclamped(a, b, fx), MathX.LerpUnclamped(c, d, fx), fz);
    }

    /// <summary>Fractal noise: several octaves of <see cref="Noise"/>, in [0, 1].</summary>
    public static float Fractal(float x, float z, int seed, int octaves = 4)
    {
        var sum = 0f;
        var amp = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Noise(x, z, seed + (o * 131)) * amp;
            total += amp;
            x *= 2.03f;
            z *= 2.03f;
            amp *= 0.5f;
        }

        return sum / total;
    }

    /// <summary>A hash of a lattice point in [0, 1].</summary>
    public static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (z * 668265263) + (seed * 982451653));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
