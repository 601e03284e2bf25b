namespace Rickshaw.Runtime.Audio;

/// <summary>
/// A lock-free ring of interleaved stereo float frames between exactly one producer (the mixer, on the
/// main thread) and exactly one consumer (the audio device's thread, or the frame loop that feeds a
/// device stream). Neither side ever blocks or allocates. When the ring is full the producer stops
/// writing: the newest frames that do not fit are dropped and counted, the queued ones play on.
/// </summary>
public sealed class AudioRing
{
    /// <summary>Values per frame: left, right.</summary>
    public const int Channels = 2;

    /// <summary>200 ms at the mixer's output rate.</summary>
    public const int DefaultCapacityFrames = AudioMixer.OutputRate / 5;

    private readonly float[] buffer;
    private readonly int capacityFrames;

    // Frames ever written and read. Each counter has one writer; the other side only reads it. The data
    // is written before the counter is published (and read before the read counter moves on), so a frame
    // the other side can see is always complete.
    private long written;
    private long read;
    private long dropped;

    public AudioRing(int capacityFrames = DefaultCapacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 1);
        this.capacityFrames = capacityFrames;
        buffer = new float[capacityFrames * Channels];
    }

    /// <summary>Frames the ring holds when full.</summary>
    public int CapacityFrames => capacityFrames;

    /// <summary>Frames queued for the consumer (a snapshot; the other side may be moving).</summary>
    public int AvailableFrames => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames the producer can write now without dropping any.</summary>
    public int FreeFrames => capacityFrames - AvailableFrames;

    /// <summary>Frames dropped because the ring was full (the consumer fell behind or is not reading).</summary>
    public long DroppedFrames => Interlocked.Read(ref dropped);

    /// <summary>
    /// Producer only. Appends whole frames from <paramref name="frames"/> (interleaved, an odd last value is
    /// ignored) as far as they fit; returns the frames written. The rest is dropped and counted.
    /// </summary>
    public int Write(ReadOnlySpan<float> frames)
    {
        var count = frames.Length / Channels;
        var w = written;
        var free = capacityFrames - (int)(w - Volatile.Read(ref read));
        var n = Math.Min(count, free);
        if (n > 0)
        {
            Copy(frames[..(n * Channels)], (int)(w % capacityFrames));
            Volatile.Write(ref written, w + n);
        }

        if (n < count)
        {
            Interlocked.Add(ref dropped, count - n);
        }

        return n;
    }

    /// <summary>
    /// Consumer only. Fills <paramref name="destination"/> with queued frames, oldest first, and the rest of
    /// it with silence; returns the frames that came from the ring (fewer than asked means an underrun).
    /// </summary>
    public int Read(Span<float> destination)
    {
        var count = destination.Length / Channels;
        var r = read;
        var available = (int)(Volatile.Read(ref written) - r);
        var n = Math.Min(count, available);
        if (n > 0)
        {
            var start = (int)(r % capacityFrames) * Channels;
            var first = Math.Min(n * Channels, buffer.Length - start);
            buffer.AsSpan(start, first).CopyTo(destination);
            buffer.AsSpan(0, (n * Channels) - first).CopyTo(destination[first..]);
            Volatile.Write(ref read, r + n);
        }

        destination[(n * Channels)..].Clear();
        return n;
    }

    internal void CountDropped(long frames) => Interlocked.Add(ref dropped, frames);

    private void Copy(ReadOnlySpan<float> source, int startFrame)
    {
        var start = startFrame * Channels;
        var first = Math.Min(source.Length, buffer.Length - start);
        source[..first].CopyTo(buffer.AsSpan(start));
        source[first..].CopyTo(buffer);
    }
}
