using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// The driving controls: one logical control per role (gas, brake, hand brake, left, right, boost),
/// each an on-screen <see cref="KitButton"/> with its enable switch and pressed flag, plus the keyboard,
/// the gamepad, tilt, the on-screen steering wheel and the autopilot. It sits on the root of the
/// driving controls on screen; the player's vehicle asks it every physics step for <see cref="Read"/>.
/// <para>What the vehicle gets for a role is 0 while the role's control is switched off, else the
/// strongest of its sources. The pressed flags always count (game code holds the hand brake while the
/// controls are hidden); the devices and the autopilot count only while the controls are shown, so a
/// cut-scene that hides them takes the vehicle away from the player and from the autopilot alike.</para>
/// </summary>
public sealed class KitControls : Component
{
    // A resting stick reads a little off centre.
    private const float StickDeadZone = 0.15f;

    public KitInputMode inputMode = KitInputMode.Buttons;

    public KitButton? Gas;
    public KitButton? brake;
    public KitButton? handBrake;
    public KitButton? left;
    public KitButton? right;
    public KitButton? boost;

    /// <summary>The on-screen wheel of <see cref="KitInputMode.SteeringWheel"/>.</summary>
    public KitSteeringWheel? steeringWheel;

    /// <summary>Widgets shown only in each mode (the arrows, the tilt hint, the wheel).</summary>
    public SceneObject? buttonsModeWidgets;
    public SceneObject? tiltModeWidgets;
    public SceneObject? steeringModeWidgets;

    /// <summary>Tilt in degrees that gives full lock.</summary>
    public float tiltFullLockDegrees = 30f;

    /// <summary>Tilt below this share of full lock steers nothing.</summary>
    public float tiltDeadZone = 0.05f;

    public bool keyboardEnabled = true;
    public bool gamepadEnabled = true;

    private KitInputs autopilot;
    private bool autopilotDriving;

    /// <summary>The up arrow is the gas control under another name.</summary>
    public KitButton? up => Gas;

    /// <summary>The down arrow is the brake control under another name.</summary>
    public KitButton? down => brake;

    /// <summary>True while the controls are on screen: only then do devices and the autopilot count.</summary>
    public bool ControlsShown => Owner != null && Owner.ActiveInTree && Enabled;

    /// <summary>True while the autopilot holds the controls.</summary>
    public bool AutopilotDriving => autopilotDriving;

    /// <summary>
    /// The horn key or button is held (horn sounds follow it). On the gamepad it is the left stick's
    /// press: Y belongs to getting back on the road.
    /// </summary>
    public bool HornHeld => ControlsShown && ((keyboardEnabled && KeyBindings.Of(World).IsDown(Input, DriveAction.Horn)) || (gamepadEnabled && Input.IsDown(PadButton.LeftStick)));

    protected override void OnStarted() => SetInputMode(inputMode);

    /// <summary>Switches the control scheme and shows that scheme's widgets.</summary>
    public void SetInputMode(KitInputMode mode)
    {
        if (!Enum.IsDefined(mode))
        {
            Runtime.Logging.Log.Warning($"Input mode {(int)mode} is not a control scheme; using buttons ({Owner?.Path}).");
            mode = KitInputMode.Buttons;
        }

        inputMode = mode;
        buttonsModeWidgets?.SetActive(mode == KitInputMode.Buttons);
        tiltModeWidgets?.SetActive(mode == KitInputMode.Tilt);
        steeringModeWidgets?.SetActive(mode == KitInputMode.SteeringWheel);
    }

    /// <summary>The autopilot's wish for this step; it counts like a device.</summary>
    public void SetAutopilot(in KitInputs inputs)
    {
        autopilot = inputs;
        autopilotDriving = true;
    }

    public void ClearAutopilot()
    {
        autopilot = default;
        autopilotDriving = false;
    }

    /// <summary>Lets go of every pressed flag (before an ad, at a revive).</summary>
    public void ReleaseAll()
    {
        foreach (var b in (ReadOnlySpan<KitButton?>)[Gas, brake, handBrake, left, right, boost])
        {
            if (b != null)
            {
                b.isPressed = false;
            }
        }
    }

    /// <summary>What the vehicle gets this step for each role.</summary>
    public KitInputs Read()
    {
        var devices = ControlsShown;
        var keys = devices && keyboardEnabled;
        var pad = devices && gamepadEnabled;
        var ap = devices && autopilotDriving;
        var input = Input;
        var bound = KeyBindings.Of(World);

        float padThrottle = 0f, padBrake = 0f, stick = 0f;
        if (pad)
        {
            padThrottle = Math.Max(input.Axis(PadAxis.RightTrigger), input.IsDown(PadButton.A) ? 1f : 0f);
            padBrake = input.Axis(PadAxis.LeftTrigger);
            stick = DeadZone(input.Axis(PadAxis.LeftX));
            stick += (input.IsDown(PadButton.DpadRight) ? 1f : 0f) - (input.IsDown(PadButton.DpadLeft) ? 1f : 0f);
        }

        var keyBoost = (keys && bound.IsDown(input, DriveAction.Boost)) || (pad && (input.IsDown(PadButton.X) || input.IsDown(PadButton.RightShoulder)));
        var boostWidget = Pressed(boost);

        KitInputs r;
        r.Boost = Role(boost, Max(Pressed(boost), keyBoost ? 1f : 0f, ap ? autopilot.Boost : 0f, 0f));
        // Holding boost holds the gas too, as the boost button does on screen.
        var gasWidget = Math.Max(Pressed(Gas), boostWidget);
        var keyGas = keys && bound.IsDown(input, DriveAction.Throttle) ? 1f : 0f;
        r.Throttle = Role(Gas, Max(gasWidget, Math.Max(keyGas, keyBoost ? 1f : 0f), padThrottle, ap ? autopilot.Throttle : 0f));
        var keyBrake = keys && bound.IsDown(input, DriveAction.Brake) ? 1f : 0f;
        r.Brake = Role(brake, Max(Pressed(brake), keyBrake, padBrake, ap ? autopilot.Brake : 0f));
        var keyHand = keys && bound.IsDown(input, DriveAction.Handbrake) ? 1f : 0f;
        r.Handbrake = Role(handBrake, Max(Pressed(handBrake), keyHand, pad && input.IsDown(PadButton.B) ? 1f : 0f, ap ? autopilot.Handbrake : 0f));

        // Steering: each side is a role of its own, so that switching off one arrow stops that side only.
        var analogue = devices ? ModeSteer() : 0f;
        var keyLeft = keys && bound.IsDown(input, DriveAction.SteerLeft) ? 1f : 0f;
        var keyRight = keys && bound.IsDown(input, DriveAction.SteerRight) ? 1f : 0f;
        var apSteer = ap ? Math.Clamp(autopilot.Steer, -1f, 1f) : 0f;
        var toLeft = Role(left, Max(Pressed(left), keyLeft, Math.Max(-stick, -analogue), Math.Max(0f, -apSteer)));
        var toRight = Role(right, Max(Pressed(right), keyRight, Math.Max(stick, analogue), Math.Max(0f, apSteer)));
        r.Steer = Math.Clamp(toRight - toLeft, -1f, 1f);
        return r;
    }

    /// <summary>The steering of the scheme's own analogue control: tilt in mode 1, the wheel in mode 2.</summary>
    private float ModeSteer()
    {
        switch (inputMode)
        {
            case KitInputMode.Tilt:
                var g = Input.Tilt;
                // The device rolled by an angle reads gravity (sin a, −cos a, 0).
                var degrees = MathF.Atan2(g.X, MathF.Max(1e-3f, -g.Y)) * MathX.Rad2Deg;
                var share = tiltFullLockDegrees > 0f ? degrees / tiltFullLockDegrees : 0f;
                return MathF.Abs(share) < tiltDeadZone ? 0f : Math.Clamp(share, -1f, 1f);
            case KitInputMode.SteeringWheel:
                return steeringWheel is { IsActiveAndEnabled: true } wheel ? wheel.Value : 0f;
            default:
                return 0f;
        }
    }

    private static float Pressed(KitButton? b) => b is { Enabled: true, isPressed: true } ? 1f : 0f;

    /// <summary>0 while the role's control is switched off (a role without a widget is always on).</summary>
    private static float Role(KitButton? b, float value) => b == null || b.Enabled ? Math.Clamp(value, 0f, 1f) : 0f;

    private static float Max(float a, float b, float c, float d) => Math.Max(Math.Max(a, b), Math.Max(c, d));

    private static float DeadZone(float v)
    {
        var a = MathF.Abs(v);
        return a < StickDeadZone ? 0f : MathF.Sign(v) * (a - StickDeadZone) / (1f - StickDeadZone);
    }
}
