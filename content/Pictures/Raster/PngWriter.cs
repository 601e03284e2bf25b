/*
 * Encodes a texture as a PNG stream: the signature, an IHDR header, one IDAT holding all the rows
 * zlib-compressed, and IEND. The path overload only opens the file and hands it to the stream
 * overload. Each chunk is framed by Chunk, whose checksum comes from Crc and a table built once
 * when the type is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Pictures.Raster;

/// <summary>Writes textures as 8-bit RGBA PNG files, for looking at pictures outside the game.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(Texture texture, string path)
    {
        using var file = File.Create(path);
        Write(texture, file);
    }

    /// <summary>
    /// Leaves the output open; the caller owns it.
    /// </summary>
    public static void Write(Texture texture, Stream output)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        // Eight bits per channel, then colour type 6 (RGBA). The last three bytes stay 0: deflate,
        // standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // Must be disposed before raw is read, since that writes the final compressed block and
        // checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + (texture.Width * 4)];
            for (var y = 0; y < texture.Height; y++)
            {
                // Filter "sub": each byte minus the same channel of the pixel to its left.
                row[0] = 1;
                for (var x = 0; x < texture.Width; x++)
                {
                    var p = texture[x, y];
                    var l = x > 0 ? texture[x - 1, y] : default;
                    var o = 1 + (x * 4);
                    // Differences wrap modulo 256: 10 after 250 stores 16, and a reader gets 250 +
                    // 16 = 266, which is 10 again.
                    row[o] = (byte)(p.R - l.R);
                    row[o + 1] = (byte)(p.G - l.G);
                    row[o + 2] = (byte)(p.B - l.B);
                    row[o + 3] = (byte)(p.A - l.A);
                }

                z.Write(row);
            }
        }

        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length; the inner result carries on into
        // the second call, and the inversion comes once at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        output.Write(four);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
