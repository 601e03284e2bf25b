using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Vehicles;

/// <summary>
/// Shows the chosen vehicle (in the garage and at a level's start point) and records first-run
/// ownership: at its first start ever, vehicle 1 is owned and every other vehicle is for sale.
/// </summary>
public sealed class VehicleSpawner : Component
{
    private static readonly InstanceSlot<VehicleSpawner> slot = new();

    /// <summary>The vehicle templates, vehicle k at index k - 1.</summary>
    public SceneObject[] vehicles = [];

    /// <summary>Price in gold per vehicle, parallel to <see cref="vehicles"/>.</summary>
    public int[] vehiclePrices = [];

    /// <summary>The display model shown now.</summary>
    public SceneObject? activeCurrentVehicle;

    public static VehicleSpawner? instance => slot.Value;

    protected override void OnCreated() => slot.Claim(this);

    /// <summary>Shows the display model of the home menu's current vehicle.</summary>
    public void SpawnVehicle()
    {
        var number = Ui.UIManager.instance?.currentVehicle ?? 1;
        if (number < 1 || number > vehicles.Length)
        {
            Runtime.Logging.Log.Error($"There is no display model for vehicle {number} ({Owner.Path}).");
            return;
        }

        activeCurrentVehicle = vehicles[number - 1];
        activeCurrentVehicle?.SetActive(true);
    }

    protected override void OnStarted()
    {
        var prefs = GameServices.Prefs;
        if (prefs.GetString(PreferenceKeys.RunnedAlready, "NotRunnedBefore").Contains("RunnedAlready", StringComparison.Ordinal))
        {
            return;
        }

        prefs.SetString(PreferenceKeys.RunnedAlready, "RunnedAlready");
        prefs.SetString(PreferenceKeys.BoughtVehicle(1), "true");
        for (var n = 2; n <= vehicles.Length; n++)
        {
            prefs.SetString(PreferenceKeys.BoughtVehicle(n), "false");
        }
    }
}
