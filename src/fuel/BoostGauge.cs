using System.Text.Json;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Util;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Fuel;

/// <summary>
/// Shows the player's boost reserve on the gameplay screen's boost gauge after each frame. A full reserve
/// leaves the gauge as it was; just below full it reads 0.9999, so a full-looking bar is never a whole one.
/// </summary>
public sealed class BoostGauge : Component, IStateDumpFields
{
    /// <summary>The gauge's fill picture; the gameplay screen's <see cref="UIGamePlay.NosSliderImage"/> when empty.</summary>
    public UiImage? gauge;

    private KitVehicleController? kit;

    protected override void OnLateFrame()
    {
        var image = gauge ?? UIGamePlay.instance?.NosSliderImage;
        if (image == null)
        {
            return;
        }

        if (kit == null || !kit.IsAlive)
        {
            kit = VehicleSpawnerGamePlay.instance?.activeVehicle?.Get<KitVehicleController>();
            if (kit == null)
            {
                return;
            }
        }

        var reserve = kit.boostReserve;
        if (reserve < 100f)
        {
            image.FillAmount = reserve < 99f ? reserve / 100f : 0.9999f;
        }
    }

    public string Section => "level";

    public void WriteFields(Utf8JsonWriter json)
    {
        var image = gauge ?? UIGamePlay.instance?.NosSliderImage;
        if (image != null)
        {
            json.WriteNumber("nosFill", MathF.Round(image.FillAmount, 4));
        }
        else
        {
            json.WriteNull("nosFill");
        }

        json.WriteStartObject("boost");
        json.WriteNumber("reserve", MathF.Round(kit?.boostReserve ?? 0f, 2));
        json.WriteNumber("amount", MathF.Round(kit?.BoostAmount ?? 0f, 2));
        json.WriteBoolean("buttonPressed", NOSController.instance?.buttonPressed ?? false);
        json.WriteBoolean("flame", kit?.Owner.Get<ParticleSystemController>()?.particlePlaying ?? false);
        json.WriteEndObject();
    }
}
