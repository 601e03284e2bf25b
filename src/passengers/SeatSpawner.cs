using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Passengers;

/// <summary>The three seat anchors of the vehicle's rear bench; their position and rotation are the seats.</summary>
public sealed class SeatSpawner : Component
{
    private static readonly InstanceSlot<SeatSpawner> slot = new();

    public SceneObject? rightSeatSpawner;
    public SceneObject? leftSeatSpawner;
    public SceneObject? middleSeatSpawner;

    public static SeatSpawner? instance => slot.Value;

    /// <summary>The anchor of a seat (null when the vehicle lacks it).</summary>
    public SceneObject? Anchor(TargetSeatSpawner seat) => seat switch
    {
        TargetSeatSpawner.Left => leftSeatSpawner,
        TargetSeatSpawner.Middle => middleSeatSpawner,
        _ => rightSeatSpawner,
    };

    protected override void OnCreated() => slot.Claim(this);

    internal static void ResetStatics() => slot.Set(null);
}
