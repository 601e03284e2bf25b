using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// The ring of waypoints round the vehicle that people walk along to their door: element 0 is the right
/// door's waypoint, element 10 the left door's.
/// </summary>
public sealed class EnteringExitingCollidersContainer : Component
{
    public const int RightDoorIndex = 0;
    public const int LeftDoorIndex = 10;

    private static readonly InstanceSlot<EnteringExitingCollidersContainer> slot = new();

    public SceneObject[] EnteringExitingColliders = [];

    public static EnteringExitingCollidersContainer? instance => slot.Value;

    /// <summary>The waypoint of a door (null when the ring is too short).</summary>
    public SceneObject? Door(TargetDoorToEnter door)
    {
        var i = door == TargetDoorToEnter.Left ? LeftDoorIndex : RightDoorIndex;
        return i < EnteringExitingColliders.Length ? EnteringExitingColliders[i] : null;
    }

    protected override void OnCreated() => slot.Claim(this);

    internal static void ResetStatics() => slot.Set(null);
}
