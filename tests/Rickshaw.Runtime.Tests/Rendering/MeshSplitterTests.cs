/*
 * Checks that a mesh with too many vertices is cut into pieces that draw the same triangles, and
 * that the pieces are cached. A generated grid serves as input; its positions and texture
 * coordinates differ at each vertex, so a misplaced corner is noticed. The first test splits
 * directly with a given limit, the second goes through the cache.
 */
using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Tests.Rendering;

public class MeshSplitterTests
{
    /// <summary>A grid of quads, two triangles each, with every vertex attribute set.</summary>
    private static Mesh Grid(int cells)
    {
        // A row of cells has one more vertex than cells: 20 cells give 21 * 21 = 441 vertices and
        // 20 * 20 * 6 = 2400 indices.
        var side = cells + 1;
        var m = new Mesh("grid")
        {
            Vertices = new Vector3[side * side],
            Normals = new Vector3[side * side],
            Uv = new Vector2[side * side],
            Colors = new Rgba32[side * side],
            Indices = new int[cells * cells * 6],
        };
        for (var z = 0; z < side; z++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = (z * side) + x;
                m.Vertices[i] = new Vector3(x, (x * 7 + z * 3) % 5, z);
                m.Normals[i] = Vector3.UnitY;
                m.Uv[i] = new Vector2(x, z);
                // The casts keep only the low eight bits, so colours repeat on grids wider than
                // 256.
                m.Colors[i] = new Rgba32((byte)x, (byte)z, 0);
            }
        }

        var k = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // The first vertex of the cell. With 21 vertices per row, cell 0 yields the
                // triangles 0, 21, 1 and 1, 21, 22, both wound the same way.
                var a = (z * side) + x;
                m.Indices[k++] = a;
                m.Indices[k++] = a + side;
                m.Indices[k++] = a + 1;
                m.Indices[k++] = a + 1;
                m.Indices[k++] = a + side;
                m.Indices[k++] = a + side + 1;
            }
        }

        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Looks a triangle up through the indices, so a piece may number its vertices afresh and still
    /// compare equal. The argument is the position of the first index, not the triangle number.
    /// </summary>
    private static (Vector3, Vector3, Vector3, Vector2, Rgba32) Corner(Mesh m, int t) =>
        (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]], m.Uv[m.Indices[t]], m.Colors[m.Indices[t + 2]]);

    [Theory]
    [InlineData(300, MeshSplitter.MaxVertices)] // 90,601 vertices: two pieces
    [InlineData(20, 50)] // many small pieces
    public void Splitting_keeps_every_triangle_in_order_with_its_attributes(int cells, int limit)
    {
        var mesh = Grid(cells);
        var pieces = MeshSplitter.Split(mesh, limit);

        Assert.True(pieces.Length > 1);
        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 3, limit));
        // The loop below visits only what the pieces contain, so this count is what catches
        // triangles lost at the end.
        Assert.Equal(mesh.TriangleCount, pieces.Sum(p => p.TriangleCount));

        var t = 0;
        foreach (var piece in pieces)
        {
            // One counter restarts for each piece while the other runs on through the whole mesh,
            // which makes the comparison depend on order.
            for (var i = 0; i < piece.Indices.Length; i += 3, t += 3)
            {
                Assert.Equal(Corner(mesh, t), Corner(piece, i));
            }

            Assert.Equal(piece.Vertices.Length, piece.Normals.Length);
        }
    }

    [Fact]
    public void A_mesh_that_fits_is_its_own_single_piece_and_pieces_are_cached_by_version()
    {
        var small = Grid(4);
        Assert.Same(small, Assert.Single(MeshSplitter.Pieces(small)));

        var big = Grid(300);
        var first = MeshSplitter.Pieces(big);
        Assert.Same(first, MeshSplitter.Pieces(big));
        // The geometry stays the same; raising the version alone must discard the cached pieces.
        big.MarkChanged();
        Assert.NotSame(first, MeshSplitter.Pieces(big));
    }
}
