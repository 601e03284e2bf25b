using Rickshaw.Game.Util;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Fuel;

/// <summary>
/// On the on-screen boost button: while it is held the gas is held too (releasing it lets go of both,
/// whatever else still holds the gas), and the player's vehicle shows its boost flame while it boosts.
/// </summary>
public sealed class NOSController : Component
{
    private static readonly InstanceSlot<NOSController> slot = new();

    /// <summary>True while the boost button is held.</summary>
    public bool buttonPressed;

    private KitButton? button;
    private KitControls? controls;

    public static NOSController? instance => slot.Value;

    protected override void OnCreated()
    {
        slot.Claim(this);
        button = Owner.Get<KitButton>();
        controls = Owner.FindInParents<KitControls>();
    }

    protected override void OnEnabled()
    {
        if (button != null)
        {
            button.PressChanged += OnPressChanged;
        }
    }

    protected override void OnDisabled()
    {
        if (button != null)
        {
            button.PressChanged -= OnPressChanged;
        }
    }

    protected override void OnStarted()
    {
        if (VehicleSpawnerGamePlay.instance?.activeVehicle?.Get<KitVehicleController>() is { } kit)
        {
            kit.BoostAmountRule = NitroBoost.Amount;
        }
    }

    private void OnPressChanged(KitButton b, bool pressed)
    {
        if (pressed)
        {
            PointerDown();
        }
        else
        {
            PointerUp();
        }
    }

    /// <summary>The boost button went down: boost, and the gas with it.</summary>
    public void PointerDown()
    {
        buttonPressed = true;
        if (controls?.Gas is { } gas)
        {
            gas.isPressed = true;
        }
    }

    /// <summary>The boost button came up: no boost, and no gas either.</summary>
    public void PointerUp()
    {
        buttonPressed = false;
        if (controls?.Gas is { } gas)
        {
            gas.isPressed = false;
        }
    }

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}

/// <summary>
/// The game's boost rule for the vehicle kit: boost only with boost on, more than 5 in reserve and at least
/// half throttle, at 20 times the boost input; the vehicle's flame burns while it boosts and goes out otherwise.
/// </summary>
public static class NitroBoost
{
    public const float ReserveNeeded = 5f;
    public const float ThrottleNeeded = 0.5f;
    public const float AmountPerInput = 20f;

    public static float Amount(KitVehicleController kit)
    {
        var flame = kit.Owner.Get<ParticleSystemController>() ?? ParticleSystemController.instance;
        if (kit.boostEnabled && kit.boostReserve > ReserveNeeded && kit.ThrottleInput >= ThrottleNeeded && kit.BoostInput > 0f)
        {
            // Any boost lights the flame: the keyboard's and the gamepad's as well as the on-screen button's.
            flame?.PlayNOSParticle();

            return kit.BoostInput * AmountPerInput;
        }

        flame?.StopNOSParticles();
        return 0f;
    }
}
