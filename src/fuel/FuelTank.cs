using System.Text.Json;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Sequences;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Fuel;

/// <summary>
/// The challenge run's fuel, on the fuel gauge's fill picture: the fill is the share of the tank used
/// (0 full, 1 empty). Fuel burns in ticks of 0.05 s of game time while the gauge is shown, the rate grows
/// by a tenth every minute, past 0.7 a warning blinks and beeps, and an empty tank fails the level.
/// </summary>
public sealed class FuelTank : Component, IStateDumpFields
{
    /// <summary>Seconds of game time between two consumption ticks, and between two rate increases.</summary>
    public const float TickSeconds = 0.05f;
    public const float GrowthSeconds = 60f;

    /// <summary>Used share above which the low-fuel warning is on.</summary>
    public const float WarningAbove = 0.7f;

    public const string FuelLowBeep = "FuelLowBeep";

    private static readonly InstanceSlot<FuelTank> slot = new();

    /// <summary>The gauge picture on this object, taken at start; its fill is the used share.</summary>
    public UiImage? fuelTankSlider;

    /// <summary>Used share added per tick (0 to 0.001).</summary>
    public float gasConsumptionSpeed = 0.0004f;

    /// <summary>The low-fuel blink, enabled while the warning is on.</summary>
    public AnimationController? warningAnimator;

    public float gasConsumptionSpeedAtStart;

    /// <summary>True while the low-fuel warning is off.</summary>
    public bool callWarningFunctions = true;

    public static FuelTank? instance => slot.Value;

    /// <summary>The used share of the tank, 0 (full) to 1 (empty).</summary>
    public float Used => fuelTankSlider?.FillAmount ?? 0f;

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnStarted()
    {
        gasConsumptionSpeedAtStart = gasConsumptionSpeed;
        fuelTankSlider ??= Owner.Get<UiImage>();
        if (fuelTankSlider == null)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path}: the fuel tank has no gauge picture; no fuel is used.");
            return;
        }

        if (warningAnimator != null)
        {
            warningAnimator.Enabled = false;
        }

        StartSequence(Consumption(), nameof(Consumption));
        StartSequence(Growth(), nameof(Growth));
    }

    /// <summary>Takes <paramref name="amount"/> off the used share (a can gives 0.5, a revive 1); never below empty.</summary>
    public void FillGas(float amount)
    {
        if (fuelTankSlider != null && float.IsFinite(amount))
        {
            fuelTankSlider.FillAmount -= amount;
            UpdateWarning();
        }
    }

    /// <summary>The consumption rate back to the level's start value.</summary>
    public void ResetFuelConsmptionSpeed() => gasConsumptionSpeed = gasConsumptionSpeedAtStart;

    private IEnumerator<Wait> Consumption()
    {
        var tick = Wait.Seconds(TickSeconds);
        while (true)
        {
            yield return tick;
            Tick();
        }
    }

    /// <summary>One consumption tick.</summary>
    internal void Tick()
    {
        if (fuelTankSlider == null)
        {
            return;
        }

        fuelTankSlider.FillAmount += gasConsumptionSpeed;
        if (MathF.Abs(fuelTankSlider.FillAmount - 1f) <= 1e-6f && UIGamePlay.instance is { } ui)
        {
            ui.fuelEnd?.SetActive(true);
            if (!ui.levelHasFailed && !ui.levelHasCompleted)
            {
                ui.LevelFailed();
            }
        }

        UpdateWarning();
    }

    private IEnumerator<Wait> Growth()
    {
        var minute = Wait.Seconds(GrowthSeconds);
        while (true)
        {
            yield return minute;
            gasConsumptionSpeed += gasConsumptionSpeed * 10f / 100f;
        }
    }

    private void UpdateWarning()
    {
        var used = Used;
        if (used > WarningAbove && callWarningFunctions)
        {
            callWarningFunctions = false;
            if (warningAnimator != null)
            {
                warningAnimator.Enabled = true;
            }

            MyAudioManager.instance?.PlaySound(FuelLowBeep);
        }
        else if (used <= WarningAbove && !callWarningFunctions)
        {
            if (warningAnimator != null)
            {
                warningAnimator.Enabled = false;
            }

            MyAudioManager.instance?.PauseSound(FuelLowBeep);
            callWarningFunctions = true;
        }
    }

    public string Section => "level";

    public void WriteFields(Utf8JsonWriter json)
    {
        json.WriteStartObject("fuel");
        json.WriteNumber("used", MathF.Round(Used, 5));
        json.WriteNumber("rate", gasConsumptionSpeed);
        json.WriteNumber("rateAtStart", gasConsumptionSpeedAtStart);
        json.WriteBoolean("warning", !callWarningFunctions);
        if (GasCanSpawner.instance is { } spawner)
        {
            json.WriteStartArray("cans");
            foreach (var k in spawner.randomNumbers)
            {
                json.WriteNumberValue(k);
            }

            json.WriteEndArray();
            json.WriteNumber("collected", spawner.Collected);
            json.WriteNumber("density", spawner.gasCanSpawnDenisty);
            json.WriteNumber("capacity", spawner.SpawnPointCount);
        }

        json.WriteEndObject();
    }

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
