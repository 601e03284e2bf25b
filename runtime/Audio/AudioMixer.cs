using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Audio;

/// <summary>
/// The software mixer: a set of <see cref="PlaybackChannel"/>s and a global output volume (the game's
/// sound-effects switch). Each frame, after the late updates, it advances every playing channel by the
/// frame's real time (unscaled, so music plays on while the game is frozen) and, when an output ring is
/// attached, renders exactly that much stereo sound at <see cref="OutputRate"/> into it, carrying the
/// fraction of a frame over to the next. Without an output only the positions advance. Nothing on this
/// path allocates. Main thread only, apart from the ring's consumer side.
/// </summary>
public sealed class AudioMixer : IWorldSystem
{
    /// <summary>Output sample frames per second.</summary>
    public const int OutputRate = 48_000;

    // Mixing works in blocks of this many frames; a volume change ramps over one block (about 11 ms).
    private const int BlockFrames = 512;

    // Mixes at or below this level pass unchanged; above it the limiter bends them smoothly towards 1.
    private const float LimiterKnee = 0.8f;

    private readonly World world;
    private readonly List<PlaybackChannel> channels = [];
    private readonly float[] block = new float[BlockFrames * AudioRing.Channels];
    private double pendingFrames;
    private float volume = 1f;
    private readonly float[] groupVolumes = [1f, 1f, 1f];

    public AudioMixer(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
    }

    /// <summary>After visibility and the other late systems; the order among them does not matter.</summary>
    public int Order => 100;

    /// <summary>
    /// The global output volume in [0, 1] (0 silences every channel that does not ignore it). Values
    /// outside are clamped; a non-finite value is refused with a warning.
    /// </summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Global volume {value} refused; it must be a number in [0, 1].");
                return;
            }

            volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The volume of one group of channels in [0, 1] (the player's sliders), on top of each channel's own.</summary>
    public float GroupVolume(AudioGroup group) => groupVolumes[(int)group];

    /// <summary>Sets a group's volume, clamped to [0, 1]; a non-finite value is refused with a warning.</summary>
    public void SetGroupVolume(AudioGroup group, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Volume {value} for {group} refused; it must be a number in [0, 1].");
            return;
        }

        groupVolumes[(int)group] = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// While true every channel holds its position and nothing is mixed, those that ignore the global
    /// volume included (a full-screen ad covers the game); lifting it resumes every sound where it was.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>The ring the mixed sound goes to, or null while the game runs silently.</summary>
    public AudioRing? Output { get; private set; }

    /// <summary>Channels created and not yet released.</summary>
    public int ChannelCount => channels.Count;

    /// <summary>The world's mixer, made, registered as a system and set as a service on first use.</summary>
    public static AudioMixer Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mixer = world.FindService<AudioMixer>();
        if (mixer == null)
        {
            mixer = new AudioMixer(world);
            world.AddSystem(mixer);
            world.SetService(mixer);
        }

        return mixer;
    }

    /// <summary>Sends the mix to a ring from the next frame on (replacing any earlier one).</summary>
    public void AttachOutput(AudioRing ring)
    {
        ArgumentNullException.ThrowIfNull(ring);
        Output = ring;
    }

    /// <summary>Stops rendering; positions keep advancing.</summary>
    public void DetachOutput() => Output = null;

    /// <summary>A new stopped channel, optionally with a clip.</summary>
    public PlaybackChannel CreateChannel(AudioClip? clip = null)
    {
        var channel = new PlaybackChannel(this, clip);
        channels.Add(channel);
        return channel;
    }

    /// <summary>Stops the channel and gives it back; later calls on it are ignored. Null or released is fine.</summary>
    public void Release(PlaybackChannel? channel)
    {
        if (channel == null || channel.IsReleased || channel.Mixer != this)
        {
            return;
        }

        channel.MarkReleased();
        channels.Remove(channel);
    }

    void IWorldSystem.AfterLateFrame() => Advance(world.Time.RealFrameTime);

    void IWorldSystem.Quitting()
    {
        foreach (var c in channels)
        {
            c.MarkReleased();
        }

        channels.Clear();
    }

    /// <summary>Advances every channel by real seconds and renders them into the output, if any.</summary>
    internal void Advance(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds) || Suspended)
        {
            return;
        }

        // Frame lengths arrive as floats (1/100 s is a hair under it): a thousandth of a sample frame of
        // slack lets nominal lengths give their nominal counts; the carried remainder may dip below 0 by it.
        pendingFrames += (double)seconds * OutputRate;
        var frames = (long)(pendingFrames + 1e-3);
        pendingFrames -= frames;
        if (frames == 0)
        {
            return;
        }

        long rendered = 0;
        var ring = Output;
        if (ring != null)
        {
            // Render only what the ring can take: after a stall or with a consumer that stopped reading,
            // the rest would be dropped anyway, so those frames only move the positions on.
            var wanted = (int)Math.Min(frames, ring.FreeFrames);
            while (rendered < wanted)
            {
                var n = (int)Math.Min(BlockFrames, wanted - rendered);
                MixBlock(n);
                ring.Write(block.AsSpan(0, n * AudioRing.Channels));
                rendered += n;
            }

            if (rendered < frames)
            {
                ring.CountDropped(frames - rendered);
            }
        }

        if (rendered < frames)
        {
            var rest = frames - rendered;
            for (var i = 0; i < channels.Count; i++)
            {
                channels[i].Skip(rest, volume, groupVolumes[(int)channels[i].Group]);
            }
        }
    }

    private void MixBlock(int frames)
    {
        var mix = block.AsSpan(0, frames * AudioRing.Channels);
        mix.Clear();
        for (var i = 0; i < channels.Count; i++)
        {
            channels[i].MixInto(mix, frames, volume, groupVolumes[(int)channels[i].Group]);
        }

        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] = Limit(mix[i]);
        }
    }

    /// <summary>
    /// Soft limiter: identity up to the knee, then a tanh curve that meets it with the same slope and
    /// approaches ±1 without reaching it, so loud sums bend instead of clipping harshly.
    /// </summary>
    internal static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= LimiterKnee)
        {
            return x;
        }

        if (!float.IsFinite(a))
        {
            return float.IsNaN(x) ? 0f : MathF.Sign(x);
        }

        const float range = 1f - LimiterKnee;
        var y = LimiterKnee + (range * MathF.Tanh((a - LimiterKnee) / range));
        return x < 0 ? -y : y;
    }
}
