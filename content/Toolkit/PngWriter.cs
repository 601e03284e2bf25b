/*
 * Encodes a texture in memory as an RGBA PNG, which can then be written to disk. Encode compresses
 * the rows into one buffer, then emits the signature and three chunks in the order the format
 * requires. Chunk frames each one, with a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Toolkit;

/// <summary>Writes a texture as an RGBA PNG file, for looking at made pictures outside the game.</summary>
public static class PngWriter
{
    public static byte[] Encode(Texture texture)
    {
        using var raw = new MemoryStream();
        // Disposing this stream writes the final compressed data and zlib checksum, so raw is read
        // only after this block.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A filter byte (0, unfiltered) precedes the pixels: width 2 gives 9 bytes, with the
            // second pixel at 5.
            var row = new byte[1 + (texture.Width * 4)];
            for (var y = 0; y < texture.Height; y++)
            {
                row[0] = 0;
                for (var x = 0; x < texture.Width; x++)
                {
                    var p = texture[x, y];
                    var o = 1 + (x * 4);
                    row[o] = p.R;
                    row[o + 1] = p.G;
                    row[o + 2] = p.B;
                    row[o + 3] = p.A;
                }

                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        // Eight bits per channel, colour type 6 (RGBA); the last three bytes stay zero for
        // deflate, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Save(Texture texture, string path) => File.WriteAllBytes(path, Encode(texture));

    /// <summary>
    /// The length counts only data, but the checksum also covers the type, so even the empty IEND
    /// has one.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>
    /// The running value carries from a into b, giving the CRC-32 of both joined without copying
    /// them.
    /// </summary>
    private static uint Crc(byte[] a, byte[] b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var part in new[] { a, b })
        {
            foreach (var x in part)
            {
                c ^= x;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }
            }
        }

        return ~c;
    }
}
