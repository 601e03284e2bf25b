using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Vehicles;

/// <summary>Switches a vehicle's lights on one second of game time after it appears.</summary>
public sealed class VehiclesLightSwitch : Component
{
    public SceneObject? vehicleLightToTurnOn;

    protected override void OnStarted() => StartSequence(TurnOn());

    private IEnumerator<Wait> TurnOn()
    {
        yield return Wait.Seconds(1f);
        vehicleLightToTurnOn?.SetActive(true);
    }
}
