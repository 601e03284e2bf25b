/*
 * Checks the software rasteriser by arithmetic instead of by reference images. Shapes become
 * coverage masks whose summed values should equal the geometric area, which tests anti-aliasing,
 * winding, clipping, strokes and blur with one measure. Compositing is checked on a pixel worked
 * out by hand. The PNG test decodes the written bytes itself, without the project's own reader,
 * and compares them with the source texture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Tests.Pictures;

public class RasterTests
{
    [Theory]
    [InlineData(50f, 50f, 3.5f)]
    [InlineData(40.3f, 61.7f, 10f)]
    [InlineData(64.25f, 64.75f, 40.3f)]
    public void Anti_aliased_circle_covers_pi_r_squared(float cx, float cy, float r)
    {
        // The fractional centres and radii put the outline across pixels at uneven offsets, so the
        // sum is right only if partly covered pixels get fractional values.
        var c = new PictureCanvas(128, 128);
        var area = c.Coverage(VectorPath.Circle(cx, cy, r)).Sum();
        var expected = Math.PI * r * r;
        Assert.InRange(area, expected * 0.995, expected * 1.005);
    }

    [Fact]
    public void Areas_of_rectangles_rings_and_clipped_shapes_are_exact()
    {
        var c = new PictureCanvas(100, 100);
        // An int as the last argument means decimal places, here 3; the ring check below passes a
        // double, which is an absolute tolerance of about 7.85 on an area of about 1570.8.
        Assert.Equal(10.25 * 7.5, c.Coverage(VectorPath.Rect(3.4f, 5.2f, 10.25f, 7.5f)).Sum(), 3);
        Assert.Equal(Math.PI * ((30.0 * 30) - (20.0 * 20)), c.Coverage(VectorPath.Ring(50, 50, 20, 30)).Sum(), Math.PI * 500 * 0.005);

        // Half of this square lies off the canvas: only the visible part counts.
        Assert.Equal(20.0 * 40, c.Coverage(VectorPath.Rect(-20, 10, 40, 40)).Sum(), 3);

        // A contour drawn the same way round adds, the other way round cuts a hole.
        Assert.Equal(400.0, c.Coverage(VectorPath.Rect(10, 10, 20, 20).Append(VectorPath.Rect(10, 10, 20, 20))).Sum(), 3);
        // Reversing the second contour gives it the opposite winding, so the two cancel to 0 where
        // the equal windings above still sum to 400, not 800.
        Assert.Equal(0.0, c.Coverage(VectorPath.Rect(10, 10, 20, 20).Append(VectorPath.Rect(10, 10, 20, 20), reversed: true)).Sum(), 3);
    }

    [Fact]
    public void Stroke_of_a_line_covers_its_length_times_its_width_plus_round_caps()
    {
        var c = new PictureCanvas(120, 60);
        var area = c.StrokeCoverage(VectorPath.Polyline(20, 30.3f, 100, 30.3f), 10).Sum();
        // The two round caps together make one full circle of radius 5: 800 + 78.5 gives about
        // 878.5.
        var expected = (80 * 10) + (Math.PI * 25);
        Assert.InRange(area, expected * 0.99, expected * 1.01);
    }

    [Fact]
    public void Shapes_given_by_distance_cover_their_area_and_stop_at_the_canvas_edge()
    {
        var c = new PictureCanvas(100, 60);
        Assert.Equal(Math.PI * 15 * 15, DistanceShape.Circle(new(40.3f, 30.6f), 15).Coverage(c.Width, c.Height).Sum(), Math.PI * 225 * 0.005);
        var line = DistanceShape.Line(new(20, 30.3f), new(80, 30.3f), 8).Coverage(c.Width, c.Height);
        // A width of 8 means caps of radius 4, so the expected area is 480 + 50.3, about 530.3.
        Assert.Equal((60 * 8) + (Math.PI * 16), line.Sum(), 2.0);

        // A circle half off the canvas: its mask keeps to the canvas, so drawing it never writes outside.
        var edge = DistanceShape.Circle(new(95, 10), 12).Coverage(c.Width, c.Height);
        // The circle would reach x = 107 and y = -2, so its mask must end exactly at the canvas
        // width of 100 and start at row 0.
        Assert.Equal(c.Width, edge.X + edge.Width);
        Assert.Equal(0, edge.Y);
        // A shape wholly outside the canvas must give an empty mask, not one with negative bounds.
        Assert.Empty(DistanceShape.Circle(new(-40, -40), 5).Coverage(c.Width, c.Height).Alpha);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(6f)]
    [InlineData(20f)]
    public void Blur_keeps_the_total_alpha(float sigma)
    {
        var c = new PictureCanvas(200, 200);
        var mask = c.Coverage(VectorPath.Circle(100, 90, 25).Append(VectorPath.Rect(60, 120, 30, 8)));
        var blurred = mask.Blurred(sigma);
        // The shapes sit far enough inside the canvas for the spread to stay on it; a shape near
        // the edge could lose alpha there and break this equality.
        Assert.Equal(mask.Sum(), blurred.Sum(), 1);
        Assert.True(blurred.Width > mask.Width);
        // Keeping the total would also hold if nothing were blurred, so the mask must also grow
        // and gain partly covered pixels.
        Assert.True(blurred.Alpha.Count(a => a is > 0.02f and < 0.98f) > mask.Alpha.Count(a => a is > 0.02f and < 0.98f));

        c.Fill(mask, new Rgba(0.2f, 0.6f, 0.9f, 0.8f));
        var before = TotalAlpha(c);
        c.BlurAll(sigma);
        Assert.Equal(before, TotalAlpha(c), 0);
    }

    [Fact]
    public void Compositing_is_source_over_and_textures_are_unpremultiplied()
    {
        var c = new PictureCanvas(4, 4);
        c.Clear(new Rgba(1f, 0f, 0f, 0.5f));
        // The second Clear blends over the first instead of replacing it. Alpha becomes 0.5 + 0.5
        // × 0.5 = 0.75, or 191 of 255. Premultiplied red is 0.25 and blue 0.5; divided by 0.75
        // they give 1/3 and 2/3, about 85 and 170.
        c.Clear(new Rgba(0f, 0f, 1f, 0.5f));
        var p = c.ToTexture("t")[1, 1];
        Assert.Equal(191, p.A);
        Assert.InRange((int)p.R, 83, 87);
        Assert.InRange((int)p.B, 168, 172);
    }

    [Fact]
    public void Png_holds_the_texture_pixels()
    {
        var tex = new Texture(5, 3);
        for (var i = 0; i < tex.Pixels.Length; i++)
        {
            // With 15 pixels no channel overflows its byte (the largest red is 14 × 17 = 238), and
            // each pixel is distinct, so swapped rows, columns or channels show up.
            tex.Pixels[i] = new Rgba32((byte)(i * 17), (byte)(255 - (i * 9)), (byte)(i * 3), (byte)(100 + i));
        }

        using var file = new MemoryStream();
        PngWriter.Write(tex, file);
        var bytes = file.ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        // The 8-byte signature and the first chunk's 4-byte length and 4-byte type put the width
        // at offset 16 and the height at 20, both big-endian.
        Assert.Equal(5, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));

        var idat = bytes.AsSpan().IndexOf("IDAT"u8);
        // A PNG chunk stores its length just before its type. Only the first IDAT chunk is read,
        // so the whole image must fit in it.
        var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(idat - 4));
        using var z = new ZLibStream(new MemoryStream(bytes, idat + 4, length), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte plus 5 pixels of 4 bytes, so 21 bytes a row and 63 in all.
        Assert.Equal(3 * (1 + (5 * 4)), rows.Length);
        for (var y = 0; y < 3; y++)
        {
            var row = rows.AsSpan(y * 21, 21);
            var prev = new byte[4];
            for (var x = 0; x < 5; x++)
            {
                var px = new byte[4];
                for (var k = 0; k < 4; k++)
                {
                    // Filter 1 (Sub) stores the difference from the pixel to the left, so that
                    // pixel is added back and the cast wraps modulo 256. At the start of a row
                    // prev is zero. Any other filter byte is read as unfiltered, so a writer that
                    // uses further filters needs them decoded here.
                    px[k] = row[0] == 1 ? (byte)(row[1 + (x * 4) + k] + prev[k]) : row[1 + (x * 4) + k];
                }

                Assert.Equal(tex[x, y], new Rgba32(px[0], px[1], px[2], px[3]));
                prev = px;
            }
        }
    }

    private static double TotalAlpha(PictureCanvas c)
    {
        double s = 0;
        // Pixels holds four values per pixel with alpha last, hence the start at 3 and the step of
        // 4.
        for (var i = 3; i < c.Pixels.Length; i += 4)
        {
            s += c.Pixels[i];
        }

        return s;
    }
}
