using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Util;

/// <summary>Starts and stops the boost effects together; the scene's bound callbacks call it.</summary>
public sealed class ParticleSystemController : Component
{
    private static readonly InstanceSlot<ParticleSystemController> slot = new();

    /// <summary>The effects started and stopped together.</summary>
    public ParticleSystem?[] particleSystem = [];

    /// <summary>True between <see cref="PlayNOSParticle"/> and <see cref="StopNOSParticles"/>.</summary>
    public bool particlePlaying;

    /// <summary>The first controller created (empty once its object is gone).</summary>
    public static ParticleSystemController? instance => slot.Value;

    /// <summary>Starts every effect, unless they are already playing.</summary>
    public void PlayNOSParticle()
    {
        if (particlePlaying)
        {
            return;
        }

        particlePlaying = true;
        foreach (var effect in particleSystem ?? [])
        {
            if (Alive.Is(effect))
            {
                effect!.Play();
            }
        }
    }

    /// <summary>Stops every effect, if they are playing.</summary>
    public void StopNOSParticles()
    {
        if (!particlePlaying)
        {
            return;
        }

        particlePlaying = false;
        foreach (var effect in particleSystem ?? [])
        {
            if (Alive.Is(effect))
            {
                effect!.Stop();
            }
        }
    }

    protected override void OnCreated() => slot.Claim(this);
}
