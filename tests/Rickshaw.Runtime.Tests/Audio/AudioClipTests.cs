/*
 * Tests reading and writing sound clips, mostly on WAV files assembled in memory byte by byte. The
 * Wav, Fmt and Values helpers build chunks, which the data sets combine into valid encodings and
 * damaged files. Valid bytes must decode to exact samples; bad ones must give a null clip and a
 * warning that names the path and the fault. Tests that need real files write them to a temporary
 * directory, which Dispose deletes with its contents.
 */
using System.Buffers.Binary;
using System.Text;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rickshaw-audio-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A RIFF WAVE file from its parts; chunks are written in the order given, padded to even sizes.</summary>
    internal static byte[] Wav(params (string Id, byte[] Body)[] chunks)
    {
        using var s = new MemoryStream();
        s.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known once the chunks are written and is
        // patched in below.
        s.Write(new byte[4]);
        s.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            s.Write(Encoding.ASCII.GetBytes(id));
            // The size field gives the unpadded length; a pad byte after an odd body is not
            // counted, so a reader has to skip it on its own.
            s.Write(U32((uint)body.Length));
            s.Write(body);
            if (body.Length % 2 == 1)
            {
                s.WriteByte(0);
            }
        }

        var bytes = s.ToArray();
        // The RIFF size leaves out its own eight-byte header. A file with an 18-byte format and
        // 400 data bytes is 12 + 26 + 408 = 446 bytes long and stores 438.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>
    /// Builds the body of a format chunk. The plain form is 18 bytes and ends in a zero extension
    /// size. The extensible form is 40 bytes, carries 0xFFFE as its tag and moves the real tag to
    /// offset 24, the start of the sub-format field. Nothing is validated, so the bad-file cases
    /// can ask for six channels or a zero rate.
    /// </summary>
    internal static byte[] Fmt(ushort tag, int channels, int rate, int bits, bool extensible = false)
    {
        var body = new byte[extensible ? 40 : 18];
        var span = body.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span, extensible ? (ushort)0xFFFE : tag);
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)rate);
        // Bytes per second, then bytes per frame: stereo 24-bit at 8000 Hz gives 48000 and 6.
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], (ushort)bits);
        if (extensible)
        {
            // The extension size counts the bytes after this field: 40 - 18 = 22.
            BinaryPrimitives.WriteUInt16LittleEndian(span[16..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(span[18..], (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(span[24..], tag);
        }

        return body;
    }

    private static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        return b;
    }

    /// <summary>
    /// Lays the values out back to back. The put callback receives a byte offset, not an index, and
    /// size must equal the number of bytes it writes, or values would overlap or leave gaps.
    /// </summary>
    private static byte[] Values<T>(T[] values, Action<byte[], int, T> put, int size)
    {
        var b = new byte[values.Length * size];
        for (var i = 0; i < values.Length; i++)
        {
            put(b, i * size, values[i]);
        }

        return b;
    }

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 48000)]
    public void A_written_wav_loads_back_with_its_rate_channels_length_and_samples(int channels, int rate)
    {
        // A tenth of a second is a whole number of frames at both rates, 2205 and 4800, so the
        // expected length is exactly 0.1.
        var frames = rate / 10;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // The channels differ in sign and size, so swapped or merged channels would show up.
            samples[i] = MathF.Sin(i * 0.05f) * (i % channels == 0 ? 0.9f : -0.4f);
        }

        // Full scale at both ends checks that neither extreme wraps round when stored.
        samples[0] = 1f;
        samples[^1] = -1f;
        var path = Path.Combine(dir, "round trip.wav");
        WavFile.Write(path, AudioClip.FromSamples("gen", samples, rate, channels));

        var loaded = AudioClip.Load(path);

        Assert.NotNull(loaded);
        Assert.Equal("round trip", loaded.Name);
        Assert.Equal(rate, loaded.SampleRate);
        Assert.Equal(channels, loaded.Channels);
        Assert.Equal(frames, loaded.FrameCount);
        Assert.Equal(0.1f, loaded.Length, 1e-6f);
        for (var i = 0; i < samples.Length; i++)
        {
            // The tolerance is about five 16-bit steps of 1/32768, which leaves room for rounding
            // in the file.
            Assert.Equal(samples[i], loaded.Samples[i], 1.5e-4f);
        }
    }

    /// <summary>
    /// Integer samples are divided by half their range, so the most negative value gives -1 and the
    /// most positive falls just short of 1. 8-bit data is unsigned around 128: 192 gives 64/128 =
    /// 0.5. 24-bit data is little-endian and signed: 00 00 E0 is -2097152, and over 8388608 that is
    /// -0.25. A NaN in float data becomes 0.
    /// </summary>
    public static TheoryData<string, byte[], byte[], float[]> Encodings() => new()
    {
        { "8-bit", Fmt(1, 1, 8000, 8), [0, 128, 255, 192], [-1f, 0f, 127f / 128f, 0.5f] },
        {
            "16-bit", Fmt(1, 1, 8000, 16),
            Values<short>([short.MinValue, 0, 16384, -8192], (b, o, v) => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(o), v), 2),
            [-1f, 0f, 0.5f, -0.25f]
        },
        { "24-bit", Fmt(1, 1, 8000, 24), [0x00, 0x00, 0x80, 0x00, 0x00, 0x40, 0x00, 0x00, 0xE0, 0x00, 0x00, 0x00], [-1f, 0.5f, -0.25f, 0f] },
        {
            "24-bit extensible stereo", Fmt(1, 2, 8000, 24, extensible: true),
            [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0, 0x00, 0x00, 0x20, 0x00, 0x00, 0xE0],
            [0.5f, -0.5f, 0.25f, -0.25f]
        },
        {
            "32-bit", Fmt(1, 1, 8000, 32),
            Values([int.MinValue, 1 << 30, -(1 << 29), 0], (b, o, v) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(o), v), 4),
            [-1f, 0.5f, -0.25f, 0f]
        },
        {
            "32-bit float", Fmt(3, 2, 8000, 32),
            Values([-1f, 0.25f, float.NaN, 0.75f], (b, o, v) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(o), v), 4),
            [-1f, 0.25f, 0f, 0.75f]
        },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Every_supported_encoding_decodes_past_unknown_chunks(string encoding, byte[] fmt, byte[] data, float[] expected)
    {
        // An odd-sized list chunk before the format and a cue chunk before the data must both be skipped.
        var file = Wav(("LIST", [1, 2, 3]), ("fmt ", fmt), ("cue ", new byte[8]), ("data", data), ("junk", [9]));

        // The name passed in has no file extension, so the format must be recognised from the
        // bytes.
        Assert.True(AudioClip.TryFromStream(new MemoryStream(file), encoding, out var clip, out var error), error);
        // The comparison is exact, which works because the expected values are fractions over
        // powers of two that a float holds without rounding.
        Assert.Equal(expected, clip.Samples.ToArray());
        Assert.Equal(8000, clip.SampleRate);
    }

    /// <summary>
    /// Each row pairs a file with a fragment that its error text must contain. The good file is 446
    /// bytes long: cutting it at 20 leaves the format chunk's header without a body, and dropping
    /// the last 100 bytes leaves 300 of the 400 the data chunk declares.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = Wav(("fmt ", Fmt(1, 1, 8000, 16)), ("data", new byte[400]));
        return new()
        {
            { "empty", [], "empty" },
            { "garbage", Encoding.UTF8.GetBytes("this is not a sound file at all"), "neither a WAV nor an Ogg Vorbis" },
            { "cut in the header", good[..20], "truncated" },
            { "cut in the data", good[..^100], "truncated" },
            { "no data chunk", Wav(("fmt ", Fmt(1, 1, 8000, 16))), "no data chunk" },
            { "no format chunk", Wav(("data", new byte[8])), "no format chunk" },
            { "six channels", Wav(("fmt ", Fmt(1, 6, 8000, 16)), ("data", new byte[24])), "6 channels" },
            { "compressed", Wav(("fmt ", Fmt(2, 1, 8000, 4)), ("data", new byte[8])), "not supported" },
            { "zero rate", Wav(("fmt ", Fmt(1, 1, 0, 16)), ("data", new byte[8])), "sample rate" },
            { "not a wave", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8], "not a WAV" },
            { "broken ogg", [.. "OggS"u8, .. new byte[200]], "Ogg Vorbis" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_null_and_a_warning_naming_it_and_the_fault(string name, byte[] bytes, string fault)
    {
        var path = Path.Combine(dir, name + ".wav");
        File.WriteAllBytes(path, bytes);
        Log.ConsoleEnabled = false;
        // Capture has to start before the load, since the warning is written during it.
        using var log = new LogCapture();

        Assert.Null(AudioClip.Load(path));
        // The stream route must report the same fault through its error text as the file route
        // reports through the log.
        Assert.False(AudioClip.TryFromStream(new MemoryStream(bytes), name, out _, out var error));

        Assert.Contains(fault, error, StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Warning, path), string.Join("\n", log.Lines));
        Assert.True(log.Contains(LogLevel.Warning, fault));
    }

    [Fact]
    public void A_missing_file_gives_null_and_a_warning()
    {
        Log.ConsoleEnabled = false;
        using var log = new LogCapture();

        Assert.Null(AudioClip.Load(Path.Combine(dir, "nowhere.ogg")));
        Assert.True(log.Contains(LogLevel.Warning, "does not exist"));
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_its_tone()
    {
        // 0.25 s of a 440 Hz sine at half scale, stereo at 22050 Hz.
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));

        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(0.25f, clip.Length, 0.01f);
        var peak = 0f;
        var crossings = 0;
        // Walks the left channel from its second frame, because each step looks back one frame of
        // two samples.
        for (var i = 2; i < clip.Samples.Length; i += 2)
        {
            peak = MathF.Max(peak, MathF.Abs(clip.Samples[i]));
            // A 440 Hz sine changes sign twice a cycle, so 0.25 seconds give about 220 crossings.
            // Sign is 0 for an exact zero, so a pass through one counts twice; the range below
            // allows for that and for coding loss at the ends.
            if (MathF.Sign(clip.Samples[i]) != MathF.Sign(clip.Samples[i - 2]))
            {
                crossings++;
            }

            // Both channels carry the same tone, yet lossy coding may leave them slightly apart.
            Assert.Equal(clip.Samples[i], clip.Samples[i + 1], 0.02f);
        }

        Assert.InRange(peak, 0.4f, 0.6f);
        Assert.InRange(crossings, 200, 240);
    }

    [Fact]
    public void Generated_samples_are_copied_and_checked()
    {
        float[] samples = [0.5f, float.PositiveInfinity, -0.5f, 0.25f];
        var clip = AudioClip.FromSamples("gen", samples, 44100, 2);
        // Changing the array after the call must not reach the clip, which still reads 0.5 below.
        // The infinite sample has become 0.
        samples[0] = 0f;

        Assert.Equal([0.5f, 0f, -0.5f, 0.25f], clip.Samples.ToArray());
        Assert.Equal(2, clip.FrameCount);
        // Assert.Throws wants the exact exception type. Four samples do not divide by three
        // channels either, so the channel count must be judged before the frame alignment.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("x", samples, 44100, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("x", samples, 0, 1));
        // Three samples cannot fill whole stereo frames.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("x", samples.AsSpan(0, 3), 44100, 2));
    }
}
