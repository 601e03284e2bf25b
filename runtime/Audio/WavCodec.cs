/*
 * Converts between WAV bytes and AudioClip float samples. Decoding checks the file header, walks
 * the chunks to locate the format and the sound data, and converts only after the walk, so the two
 * chunks may come in either order. The format check runs before conversion and limits channels and
 * sample widths to the combinations the converter has a case for. Bad content is reported through
 * a false result and an error text. Writing goes the other way, building a fixed 44-byte header
 * plus 16-bit samples in memory. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Rickshaw.Runtime.Audio;

/// <summary>
/// Reads RIFF WAVE files: PCM at 8 (unsigned), 16, 24 and 32 bits and IEEE float at 32 and 64 bits, mono
/// or stereo, in the plain or the extensible format header. Chunks other than "fmt " and "data" (lists,
/// cue points, markers) are skipped.
/// </summary>
internal static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// On success error is empty; on failure clip stays null and error gives the reason. A null or
    /// empty array becomes an empty span and is reported as truncated.
    /// </summary>
    public static bool TryDecode(byte[] file, string name, [NotNullWhen(true)] out AudioClip? clip, out string error)
    {
        clip = null;
        var bytes = file.AsSpan();
        if (bytes.StartsWith("RIFX"u8) || bytes.StartsWith("RF64"u8))
        {
            error = "big-endian and 64-bit WAV files are not supported";
            return false;
        }

        // Twelve bytes cover the RIFF tag, the size field and the WAVE tag, so the slice below
        // stays in bounds.
        if (bytes.Length < 12)
        {
            error = "the file is truncated: it ends inside the WAV header";
            return false;
        }

        if (!bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "it is a RIFF file but not a WAV file";
            return false;
        }

        Format? format = null;
        // -1 means no data chunk was seen. A data chunk of length 0 still sets a start, so it
        // passes the later check and gives a clip with no samples.
        var dataStart = -1;
        var dataLength = 0;
        long pos = 12;
        // A chunk header is 8 bytes: a tag and a little-endian size. Fewer than 8 bytes left over
        // at the end are ignored.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice((int)pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice((int)pos + 4, 4));
            pos += 8;
            // This is a long, so a declared size above int.MaxValue compares as too large instead
            // of turning negative. The size checks below must come before the casts to int.
            var remaining = bytes.Length - pos;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size > remaining)
                {
                    error = "the file is truncated: it ends inside the format chunk";
                    return false;
                }

                if (!TryReadFormat(bytes.Slice((int)pos, (int)size), out var parsed, out error))
                {
                    return false;
                }

                // A repeated format chunk replaces the earlier one, and a repeated data chunk does
                // likewise.
                format = parsed;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (size > remaining)
                {
                    error = $"the file is truncated: its data chunk declares {size} bytes but only {remaining} follow";
                    return false;
                }

                dataStart = (int)pos;
                dataLength = (int)size;
            }
            else if (size > remaining)
            {
                // A cut-off chunk after the sound itself (trailing tags) loses nothing worth refusing the file for.
                if (format != null && dataStart >= 0)
                {
                    break;
                }

                error = $"the file is truncated: it ends inside a '{ChunkName(id)}' chunk";
                return false;
            }

            // Chunks are padded to an even length.
            pos += size + (size & 1);
        }

        if (format is not { } f)
        {
            error = "it has no format chunk";
            return false;
        }

        if (dataStart < 0)
        {
            error = "it has no data chunk (the file may be truncated)";
            return false;
        }

        // Never zero, because TryReadFormat accepts only 1 or 2 channels and at least 8 bits.
        var frameBytes = f.Channels * f.BytesPerSample;
        // Integer division drops an incomplete last frame: 10 data bytes of 16-bit stereo, at 4
        // bytes a frame, give 2 frames and 4 samples.
        var frames = dataLength / frameBytes;
        var samples = new float[frames * f.Channels];
        Decode(bytes.Slice(dataStart, frames * frameBytes), f, samples);
        clip = AudioClip.Adopt(name, samples, f.SampleRate, f.Channels);
        error = string.Empty;
        return true;
    }

    private static bool TryReadFormat(ReadOnlySpan<byte> chunk, out Format format, out string error)
    {
        format = default;
        if (chunk.Length < 16)
        {
            error = "its format chunk is too short";
            return false;
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 40)
            {
                error = "its extensible format chunk is too short";
                return false;
            }

            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        // Tested after the extensible tag is replaced, so both header forms pass the same rule.
        // Decode relies on it for the widths it can meet.
        var supported = (tag == FormatPcm && bits is 8 or 16 or 24 or 32) || (tag == FormatFloat && bits is 32 or 64);
        if (!supported)
        {
            error = $"its encoding (format {tag}, {bits} bits) is not supported; PCM at 8, 16, 24 or 32 bits and 32-bit float are";
            return false;
        }

        if (channels is not (1 or 2))
        {
            error = $"it has {channels} channels; only mono and stereo are supported";
            return false;
        }

        if (rate is 0 or > AudioClip.MaxSampleRate)
        {
            error = $"its sample rate {rate} Hz is out of range";
            return false;
        }

        format = new Format(tag == FormatFloat, channels, (int)rate, bits / 8);
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Expects data to hold exactly samples.Length values of the given width. Channels stay
    /// interleaved as in the file.
    /// </summary>
    private static void Decode(ReadOnlySpan<byte> data, Format f, float[] samples)
    {
        var n = samples.Length;
        switch (f.BytesPerSample)
        {
            case 1:
                for (var i = 0; i < n; i++)
                {
                    // 8-bit samples are unsigned with silence at 128: 0 becomes -1, 128 becomes 0
                    // and 255 becomes about 0.992.
                    samples[i] = (data[i] - 128) / 128f;
                }

                break;
            case 2:
                for (var i = 0; i < n; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                }

                break;
            case 3:
                for (var i = 0; i < n; i++)
                {
                    var o = i * 3;
                    // The sbyte cast carries the sign of the top byte: FF FF FF gives -1, where a
                    // plain byte would give 16777215.
                    var v = data[o] | (data[o + 1] << 8) | ((sbyte)data[o + 2] << 16);
                    samples[i] = v / 8388608f;
                }

                break;
            case 4 when f.IsFloat:
                for (var i = 0; i < n; i++)
                {
                    // Float samples are taken as stored, without clamping to [-1, 1].
                    samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                }

                break;
            case 4:
                for (var i = 0; i < n; i++)
                {
                    // A double holds each 32-bit integer exactly, so rounding happens only in the
                    // cast to float; int.MaxValue becomes 1.
                    samples[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648.0);
                }

                break;
            // Only 64-bit float reaches this case, as the format check admits no other 8-byte
            // width.
            default:
                for (var i = 0; i < n; i++)
                {
                    samples[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]);
                }

                break;
        }
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        var text = new StringBuilder(4);
        foreach (var b in id)
        {
            // Bytes outside printable ASCII become '?', which keeps control characters from a
            // damaged file out of the error text.
            text.Append(b is >= 32 and < 127 ? (char)b : '?');
        }

        return text.ToString();
    }

    private readonly record struct Format(bool IsFloat, int Channels, int SampleRate, int BytesPerSample);
}

/// <summary>Writes clips as 16-bit PCM WAV files (for tools that bake sounds and for tests).</summary>
public static class WavFile
{
    /// <summary>Writes the clip to the stream as a 16-bit PCM WAV; samples are clamped to [-1, 1].</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field: 44 - 8 = 36, plus the data. 100
        // samples give 200 data bytes and a size of 236.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps +1 within a short, and -1 becomes -32767. TryDecode divides
            // by 32768, so full scale reads back slightly below 1.
            var v = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], v);
        }

        // The stream is left open for the caller.
        stream.Write(bytes);
    }

    /// <summary>Writes the clip to a file (replacing it) as a 16-bit PCM WAV.</summary>
    public static void Write(string path, AudioClip clip)
    {
        using var stream = File.Create(path);
        Write(stream, clip);
    }
}
