using System.Diagnostics.CodeAnalysis;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Audio;

/// <summary>
/// A decoded sound: interleaved float samples (left, right for stereo) at the clip's own sample rate.
/// Clips are assets: immutable once made and shared by reference between channels, players and copies
/// of templates. Files are decoded at load time (WAV or Ogg Vorbis, told apart by their content, not
/// their extension), so nothing here needs a window or an audio device.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The highest sample rate a clip may have.</summary>
    public const int MaxSampleRate = 384_000;

    // Whole files are read into memory; anything bigger than this is not a game sound.
    private const int MaxFileBytes = 512 * 1024 * 1024;

    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    /// <summary>The clip's name (a loaded file's name without its folder and extension).</summary>
    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>Every sample, interleaved; <see cref="FrameCount"/> × <see cref="Channels"/> values, finite.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Sample frames (one value per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    internal float[] Data => samples;

    /// <summary>
    /// Makes a clip from generated samples (copied; the caller keeps its array). Non-finite values become
    /// silence. Throws <see cref="ArgumentException"/> for a channel count other than 1 or 2, a sample rate
    /// outside 1 to <see cref="MaxSampleRate"/>, or a sample count that is not a whole number of frames.
    /// </summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        }

        if (sampleRate is <= 0 or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must lie in 1.." + MaxSampleRate + ".");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples are not a whole number of {channels}-channel frames.", nameof(samples));
        }

        var copy = samples.ToArray();
        Sanitise(copy);
        return new AudioClip(name, copy, sampleRate, channels);
    }

    /// <summary>Wraps decoded samples without copying; the decoders hand over arrays they own.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int sampleRate, int channels)
    {
        Sanitise(samples);
        return new AudioClip(name, samples, sampleRate, channels);
    }

    /// <summary>
    /// Loads a WAV or Ogg Vorbis file. A missing, unreadable or malformed file logs a warning naming the
    /// file and the fault and gives null; it never throws.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        if (TryLoad(path, out var clip, out var error))
        {
            return clip;
        }

        Log.Warning($"Sound file '{path}' could not be loaded: {error}");
        return null;
    }

    /// <summary>Loads a WAV or Ogg Vorbis file without logging; false with the reason when it cannot.</summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out AudioClip? clip, out string error)
    {
        clip = null;
        if (string.IsNullOrEmpty(path))
        {
            error = "no file name was given";
            return false;
        }

        try
        {
            using var stream = File.OpenRead(path);
            return TryFromStream(stream, Path.GetFileNameWithoutExtension(path), out clip, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : e.Message;
            return false;
        }
    }

    /// <summary>Decodes a WAV or Ogg Vorbis stream (read to its end); a bad stream logs a warning and gives null.</summary>
    public static AudioClip? FromStream(Stream stream, string name)
    {
        if (TryFromStream(stream, name, out var clip, out var error))
        {
            return clip;
        }

        Log.Warning($"Sound '{name}' could not be decoded: {error}");
        return null;
    }

    /// <summary>Decodes a WAV or Ogg Vorbis stream without logging; false with the reason when it cannot.</summary>
    public static bool TryFromStream(Stream stream, string name, [NotNullWhen(true)] out AudioClip? clip, out string error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        clip = null;
        byte[] bytes;
        try
        {
            bytes = ReadAll(stream);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException or InvalidDataException)
        {
            error = "it could not be read: " + e.Message;
            return false;
        }

        return TryDecode(bytes, name ?? string.Empty, out clip, out error);
    }

    internal static bool TryDecode(byte[] bytes, string name, [NotNullWhen(true)] out AudioClip? clip, out string error)
    {
        clip = null;
        if (bytes.Length == 0)
        {
            error = "the file is empty";
            return false;
        }

        var head = bytes.AsSpan(0, Math.Min(bytes.Length, 12));
        if (head.StartsWith("RIFF"u8) || head.StartsWith("RIFX"u8) || head.StartsWith("RF64"u8))
        {
            return WavCodec.TryDecode(bytes, name, out clip, out error);
        }

        if (head.StartsWith("OggS"u8))
        {
            return OggCodec.TryDecode(bytes, name, out clip, out error);
        }

        error = "it is neither a WAV nor an Ogg Vorbis file";
        return false;
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (memory.Length + n > MaxFileBytes)
            {
                throw new InvalidDataException($"it is larger than {MaxFileBytes / (1024 * 1024)} MB");
            }

            memory.Write(buffer, 0, n);
        }

        return memory.ToArray();
    }

    private static void Sanitise(float[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (!float.IsFinite(values[i]))
            {
                values[i] = 0f;
            }
        }
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
