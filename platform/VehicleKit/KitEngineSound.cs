using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// The vehicle's sounds on its own playback channels: the idle and running engine loops crossfaded by
/// the revs, the running loop's pitch following them, tyre squeal when the tyres slide, and the horn
/// while its key is held. Everything falls silent while the game is frozen.
/// </summary>
public sealed class KitEngineSound : Component
{
    public AudioPlayer? idle;
    public AudioPlayer? engine;
    public AudioPlayer? squeal;
    public AudioPlayer? horn;

    /// <summary>Pitch of the running loop at idle revs and at the top of the revs.</summary>
    public float idlePitch = 0.55f;
    public float topPitch = 2f;

    public float engineVolume = 0.55f;
    public float squealVolume = 0.45f;

    /// <summary>Sideways slip from which the tyres squeal.</summary>
    public float squealSlip = 0.25f;

    private KitVehicleController? vehicle;
    private bool hornWasHeld;

    protected override void OnStarted()
    {
        vehicle = Owner.Get<KitVehicleController>();
        foreach (var p in (ReadOnlySpan<AudioPlayer?>)[idle, engine, squeal])
        {
            if (p != null)
            {
                p.loop = true;
                p.volume = 0f;
                p.Play();
            }
        }
    }

    protected override void OnDisabled()
    {
        foreach (var p in (ReadOnlySpan<AudioPlayer?>)[idle, engine, squeal, horn])
        {
            p?.Stop();
        }
    }

    protected override void OnEnabled()
    {
        if (vehicle != null)
        {
            OnStarted();
        }
    }

    protected override void OnFrame()
    {
        if (vehicle == null)
        {
            return;
        }

        var running = Time.TimeScale > 0f ? 1f : 0f;
        var revs = vehicle.Revs;
        var load = 0.55f + (0.45f * vehicle.ThrottleInput);
        Set(idle, engineVolume * running * Math.Clamp(1f - (revs * 2.5f), 0f, 1f), 1f);
        Set(engine, engineVolume * running * load * Math.Clamp(revs * 2.5f, 0.15f, 1f), idlePitch + ((topPitch - idlePitch) * MathF.Sqrt(Math.Clamp(revs, 0f, 1f))));
        var slide = vehicle.WheelsGrounded > 0 && MathF.Abs(vehicle.ForwardSpeed) > 3f ? Math.Clamp((vehicle.SidewaysSlip - squealSlip) * 3f, 0f, 1f) : 0f;
        Set(squeal, squealVolume * running * slide, 1f);

        var hornHeld = running > 0f && vehicle.controls != null && vehicle.controls.HornHeld;
        if (hornHeld && !hornWasHeld && horn != null)
        {
            horn.Play();
        }

        hornWasHeld = hornHeld;
    }

    private static void Set(AudioPlayer? p, float volume, float pitch)
    {
        if (p?.Channel is { } channel)
        {
            channel.Volume = volume;
            channel.Pitch = pitch;
        }
    }
}
