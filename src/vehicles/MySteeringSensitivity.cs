using Rickshaw.Game.Core;
using Rickshaw.Platform.VehicleKit;

namespace Rickshaw.Game.Vehicles;

/// <summary>
/// The factor on the player's steering that goes with the control scheme: the gameplay screen's wheel
/// sensitivity setting with the steering wheel, 1 with buttons or tilt. It starts at 1, so that a
/// vehicle driven before any scheme was applied still steers.
/// </summary>
public static class MySteeringSensitivity
{
    public static float mySteeringSensitivityMultiplier = 1f;

    /// <summary>
    /// Where the steering-wheel multiplier comes from: the gameplay screen's
    /// `IncreaseWheelSensitivityMultiplier` once that screen exists in the scene; 1 without it.
    /// </summary>
    public static Func<float>? WheelSensitivitySource { get; set; }

    /// <summary>The multiplier as the vehicle kit asks for it each step (no allocation).</summary>
    public static float Multiplier() => mySteeringSensitivityMultiplier;

    /// <summary>Recomputes the multiplier from the stored control scheme.</summary>
    public static void SetMySteeringSensitivity()
    {
        var scheme = GameServices.Prefs.GetString(PreferenceKeys.Controller, "");
        if (scheme.Contains("steering", StringComparison.Ordinal))
        {
            var m = WheelSensitivitySource?.Invoke() ?? 1f;
            mySteeringSensitivityMultiplier = float.IsFinite(m) && m > 0f ? m : 1f;
            return;
        }

        if (!scheme.Contains("buttons", StringComparison.Ordinal) && !scheme.Contains("tilt", StringComparison.Ordinal) && scheme.Length > 0)
        {
            Runtime.Logging.Log.Warning($"Control scheme '{scheme}' is none of buttons, tilt or steering; steering with the buttons' sensitivity.");
        }

        mySteeringSensitivityMultiplier = 1f;
    }

    /// <summary>
    /// The kit's input mode for a stored scheme text (tested by containment, first of buttons, tilt,
    /// steering); a text that names none of them gives the buttons, with a warning.
    /// </summary>
    public static KitInputMode ModeFor(string? scheme)
    {
        scheme ??= "";
        if (scheme.Contains("buttons", StringComparison.Ordinal))
        {
            return KitInputMode.Buttons;
        }

        if (scheme.Contains("tilt", StringComparison.Ordinal))
        {
            return KitInputMode.Tilt;
        }

        if (scheme.Contains("steering", StringComparison.Ordinal))
        {
            return KitInputMode.SteeringWheel;
        }

        Runtime.Logging.Log.Warning($"Control scheme '{scheme}' is none of buttons, tilt or steering; using the buttons.");
        return KitInputMode.Buttons;
    }

    /// <summary>Program start: back to 1 (tests and a fresh run of the host).</summary>
    internal static void ResetStatics()
    {
        mySteeringSensitivityMultiplier = 1f;
        WheelSensitivitySource = null;
    }
}
