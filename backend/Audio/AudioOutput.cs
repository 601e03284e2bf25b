using Raylib_cs;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Backend.Audio;

/// <summary>
/// The audio device: one stream of 32-bit float stereo at 48 kHz, filled from the frame loop. The device
/// double-buffers blocks of <see cref="BlockFrames"/> frames, so about 100 ms are queued. Without a device
/// (none present, or the run is headless) every call does nothing and the game runs silently.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 48_000;

    /// <summary>Frames per device block: 50 ms; with two blocks queued, about 100 ms of latency.</summary>
    public const int BlockFrames = 2_400;

    private readonly float[] block = new float[BlockFrames * 2];
    private AudioStream stream;
    private bool deviceOpen;
    private bool streaming;

    /// <summary>True while a device plays the stream.</summary>
    public bool IsPlaying => streaming;

    /// <summary>The mixer's output ring the device reads; null plays silence.</summary>
    public AudioRing? Source { get; set; }

    /// <summary>Opens the default device; false (with a log line) when there is none.</summary>
    public bool Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            deviceOpen = Raylib.IsAudioDeviceReady();
            if (!deviceOpen)
            {
                Log.Warning("No audio device: the game runs without sound.");
                return false;
            }

            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("The audio device refused a 48 kHz float stereo stream: the game runs without sound.");
                return false;
            }

            Raylib.PlayAudioStream(stream);
            streaming = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Audio is unavailable (" + e.Message + "): the game runs without sound.");
            return false;
        }
    }

    /// <summary>Tops up the device's queue from the source; call once per frame.</summary>
    public unsafe void Pump()
    {
        if (!streaming)
        {
            return;
        }

        // At most two blocks per frame: the device never holds more. A block goes out once the mixer has
        // queued a whole one, so the device never gets half a block padded with silence in steady play;
        // the other block it holds (50 ms) covers the wait.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            if (Source == null)
            {
                Array.Clear(block);
            }
            else if (Source.AvailableFrames >= BlockFrames)
            {
                Source.Read(block);
            }
            else
            {
                break;
            }

            fixed (float* p = block)
            {
                Raylib.UpdateAudioStream(stream, p, BlockFrames);
            }
        }
    }

    public void Dispose()
    {
        if (streaming)
        {
            Raylib.UnloadAudioStream(stream);
            streaming = false;
        }

        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }
}
