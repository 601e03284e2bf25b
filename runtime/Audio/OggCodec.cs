using System.Diagnostics.CodeAnalysis;
using NVorbis;

namespace Rickshaw.Runtime.Audio;

/// <summary>Decodes a whole Ogg Vorbis file (its first logical stream) into a clip.</summary>
internal static class OggCodec
{
    public static bool TryDecode(byte[] file, string name, [NotNullWhen(true)] out AudioClip? clip, out string error)
    {
        clip = null;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is not (1 or 2))
            {
                error = $"it has {channels} channels; only mono and stereo are supported";
                return false;
            }

            if (rate is <= 0 or > AudioClip.MaxSampleRate)
            {
                error = $"its sample rate {rate} Hz is out of range";
                return false;
            }

            // The stated length comes from the last page and may be off for damaged files: read to the end.
            var expected = Math.Clamp(reader.TotalSamples, 0, 1L << 26) * channels;
            var samples = new float[Math.Max(4096, (int)expected)];
            var count = 0;
            while (true)
            {
                if (count == samples.Length)
                {
                    Array.Resize(ref samples, samples.Length * 2);
                }

                var read = reader.ReadSamples(samples, count, samples.Length - count);
                if (read <= 0)
                {
                    break;
                }

                count += read;
            }

            count -= count % channels;
            if (count != samples.Length)
            {
                Array.Resize(ref samples, count);
            }

            clip = AudioClip.Adopt(name, samples, rate, channels);
            error = string.Empty;
            return true;
        }
        catch (Exception e)
        {
            // The decoder reports malformed data with assorted exception types; all of them mean a bad file.
            error = "it is not a readable Ogg Vorbis stream: " + e.Message;
            return false;
        }
    }
}
