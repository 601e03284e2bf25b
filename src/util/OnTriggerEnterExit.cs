using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Util;

/// <summary>
/// A trigger zone that runs the level's callbacks a while after a tagged collider enters or leaves it.
/// Leaving fires at most once every <see cref="ExitCooldown"/> seconds, however many of the tagged
/// colliders leave together (a vehicle's several colliders).
/// </summary>
public sealed class OnTriggerEnterExit : Component, ITriggerListener
{
    /// <summary>Game seconds after an exit during which further exits are ignored.</summary>
    public const float ExitCooldown = 2f;

    /// <summary>The tags of the objects the zone reacts to.</summary>
    public string[] tagsToDetect = [];

    /// <summary>Run <see cref="onEnterInvokeDelay"/> seconds after each tagged enter.</summary>
    public CallbackList onEnterEvents = new();

    /// <summary>Run <see cref="onExitInvokeDelay"/> seconds after a tagged exit (at most once per cooldown).</summary>
    public CallbackList onExitEvents = new();

    /// <summary>Game seconds from an enter to its events.</summary>
    public float onEnterInvokeDelay;

    /// <summary>Game seconds from an exit to its events.</summary>
    public float onExitInvokeDelay;

    private bool levelFailtriggerExitCalled;

    public void OnTriggerEnter(Collider other)
    {
        if (Detects(other))
        {
            Schedule(nameof(OnEnterFunctionToInvoke), onEnterInvokeDelay);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Detects(other) || levelFailtriggerExitCalled)
        {
            return;
        }

        levelFailtriggerExitCalled = true;
        Schedule(nameof(OnExitFunctionToInvoke), onExitInvokeDelay);
        Schedule(nameof(ResetBool), ExitCooldown);
    }

    /// <summary>Runs the enter events.</summary>
    public void OnEnterFunctionToInvoke() => onEnterEvents.Invoke();

    /// <summary>Runs the exit events.</summary>
    public void OnExitFunctionToInvoke() => onExitEvents.Invoke();

    /// <summary>Ends the exit cooldown.</summary>
    public void ResetBool() => levelFailtriggerExitCalled = false;

    private bool Detects(Collider other)
    {
        if (other == null || tagsToDetect == null)
        {
            return false;
        }

        var tag = other.Owner.Tag;
        foreach (var t in tagsToDetect)
        {
            if (t == tag)
            {
                return true;
            }
        }

        return false;
    }
}
