using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Modes;

/// <summary>
/// A trigger zone that reacts once each time the player's vehicle comes in, however many of its colliders
/// enter, and again only after all of them have left.
/// </summary>
public abstract class PlayerZone : Component, ITriggerListener
{
    private readonly HashSet<Collider> inside = [];

    /// <summary>True while any collider of the player's vehicle is in the zone.</summary>
    public bool VehicleInside => inside.Count > 0;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != GameTags.Player)
        {
            return;
        }

        var first = inside.Count == 0;
        inside.Add(other);
        if (first)
        {
            VehicleEntered();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (inside.Remove(other) && inside.Count == 0)
        {
            VehicleLeft();
        }
    }

    protected override void OnDisabled() => inside.Clear();

    protected abstract void VehicleEntered();

    protected virtual void VehicleLeft()
    {
    }
}

/// <summary>Under a stunt track: a vehicle that falls in goes back to the last checkpoint.</summary>
public sealed class FallZone : PlayerZone
{
    /// <summary>Fall zones holding the vehicle now (they overlap a little along the track).</summary>
    internal static int occupied;

    /// <summary>True while the vehicle is in any fall zone.</summary>
    public static bool VehicleInAny => occupied > 0;

    protected override void VehicleEntered()
    {
        occupied++;
        ImpossibleTracksModeController.instance?.VehicleFell();
    }

    protected override void VehicleLeft() => occupied = Math.Max(0, occupied - 1);

    protected override void OnDestroyed() => occupied = 0;
}

/// <summary>The stunt track's finish: stop, finish camera, fireworks and the level-complete screen.</summary>
public sealed class FinishZone : PlayerZone
{
    public ParticleSystem?[] fireworks = [];

    private bool reached;

    protected override void VehicleEntered()
    {
        if (reached || ImpossibleTracksModeController.instance is not { IsActiveMode: true } stunt)
        {
            return;
        }

        reached = true;
        stunt.DisableControlls();
        stunt.StartStoryCameraLevelComplete();
        stunt.LevelComplete();
        MyAudioManager.instance?.PlaySound(ImpossibleTracksModeController.FireCrackers);
        foreach (var f in fireworks)
        {
            if (f != null && f.IsAlive)
            {
                f.Owner.SetActive(true);
                f.Play();
            }
        }
    }
}

/// <summary>Before a ramp: the turbo hint.</summary>
public sealed class TurboZone : PlayerZone
{
    protected override void VehicleEntered() => ImpossibleTracksModeController.instance?.ShowTurboIndicator();
}
