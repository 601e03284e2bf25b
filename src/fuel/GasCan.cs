using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Fuel;

/// <summary>
/// A fuel can on the road (on the child that holds its pick-up trigger): it turns slowly, and the player's
/// vehicle driving through it refills half the tank and takes the whole can away. A vehicle touches it with
/// several colliders at once; the can is collected once. The replacement is asked for as it is collected,
/// never from its destruction, which a scene switch also causes.
/// </summary>
public sealed class GasCan : Component, ITriggerListener
{
    /// <summary>Share of the tank a can refills.</summary>
    public const float Refill = 0.5f;

    private static readonly InstanceSlot<GasCan> slot = new();

    /// <summary>Degrees per second the can turns about its upright axis.</summary>
    public float gasCanRotationSpeed = 90f;

    /// <summary>The spawn point the can stands on.</summary>
    public int gasCanNumber;

    private bool collected;

    public static GasCan? instance => slot.Value;

    /// <summary>True once the vehicle has picked it up.</summary>
    public bool Collected => collected;

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnFrame() =>
        Owner.RotateLocal(new System.Numerics.Vector3(0f, gasCanRotationSpeed * Time.FrameTime, 0f));

    public void OnTriggerEnter(Collider other)
    {
        if (collected || other.Owner.Tag != GameTags.Player)
        {
            return;
        }

        collected = true;
        FuelTank.instance?.FillGas(Refill);
        GasCanSpawner.instance?.Collect(this);
        World.Destroy(Owner.Parent ?? Owner);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
