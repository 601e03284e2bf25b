/*
 * Checks how the stored controller preference becomes a kit input mode and a steering multiplier,
 * with a GameHarness supplying the preferences and the captured log.
 */
using Rickshaw.Game.Core;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Logging;
using Rickshaw.TestSupport;

namespace Rickshaw.Game.Tests.Vehicles;

public class SteeringSchemeTests
{
    [Theory]
    [InlineData("steering", KitInputMode.SteeringWheel, 2.5f, false)]
    [InlineData("buttons", KitInputMode.Buttons, 1f, false)]
    [InlineData("tilt", KitInputMode.Tilt, 1f, false)]
    [InlineData("wheel of fortune", KitInputMode.Buttons, 1f, true)]
    public void The_stored_scheme_sets_the_mode_and_the_multiplier_and_an_unknown_one_falls_back_to_buttons(string stored, KitInputMode mode, float multiplier, bool warns)
    {
        using var h = new GameHarness();
        // The multiplier is static, so this also shows that no value from an earlier test is left
        // in it.
        Assert.Equal(1f, MySteeringSensitivity.mySteeringSensitivityMultiplier);
        h.Prefs.SetString(PreferenceKeys.Controller, stored);
        // The source offers 2.5 in every case, yet only the "steering" scheme takes it up; the
        // others, the unknown one included, stay at 1.
        MySteeringSensitivity.WheelSensitivitySource = () => 2.5f;
        MySteeringSensitivity.SetMySteeringSensitivity();
        Assert.Equal(multiplier, MySteeringSensitivity.mySteeringSensitivityMultiplier);
        Assert.Equal(mode, MySteeringSensitivity.ModeFor(stored));
        Assert.Equal(warns, h.LogLines.Contains(LogLevel.Warning, "is none of buttons, tilt or steering"));
    }
}
