/*
 * Checks the one value per role that KitControls.Read hands to the vehicle when keys, pad,
 * on-screen buttons and an autopilot compete for it. Each test builds its own Rig, which puts six
 * buttons under one root in a headless world, so switching off the root hides them together. A
 * change to a device is followed by a frame before it is read, while button flags and the
 * autopilot's input are at times read straight after being set.
 */
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Input;

namespace Rickshaw.Content.Tests.Vehicles;

/// <summary>What the vehicle gets for each role from the driving controls, the devices and the autopilot.</summary>
public class DrivingControlsTests
{
    private sealed class Rig
    {
        public Rig()
        {
            Runtime.Logging.Log.ConsoleEnabled = false;
            Root = Host.World.Create("drivingControls");
            Controls = Root.Add<KitControls>();
            KitButton Button(string name) => Host.World.Create(name, Root).Add<KitButton>();
            Controls.Gas = Button("Gas");
            Controls.brake = Button("brake");
            Controls.handBrake = Button("handBrake");
            Controls.left = Button("left");
            Controls.right = Button("right");
            Controls.boost = Button("boost");
            Frame();
        }

        public HeadlessHost Host { get; } = new();

        public SceneObject Root { get; }

        public KitControls Controls { get; }

        public void Frame() => Host.Frame(1f / 60f);

        /// <summary>
        /// Reads while the key is down, then lets it go and runs another frame, so the next Hold on
        /// the same rig starts with that key up.
        /// </summary>
        public KitInputs Hold(Key key)
        {
            Host.Input.SetKey(key, true);
            Frame();
            var read = Controls.Read();
            Host.Input.SetKey(key, false);
            Frame();
            return read;
        }
    }

    [Fact]
    public void Keys_pad_and_flags_reach_their_roles_and_the_strongest_source_wins()
    {
        var r = new Rig();
        Assert.Equal(1f, r.Hold(Key.W).Throttle);
        Assert.Equal(1f, r.Hold(Key.S).Brake);
        Assert.Equal(1f, r.Hold(Key.Space).Handbrake);
        Assert.Equal(-1f, r.Hold(Key.A).Steer);
        Assert.Equal(1f, r.Hold(Key.D).Steer);
        var boost = r.Hold(Key.LeftShift);
        Assert.Equal((1f, 1f), (boost.Boost, boost.Throttle));

        r.Host.Input.SetPadAxis(PadAxis.RightTrigger, 0.4f);
        r.Frame();
        Assert.Equal(0.4f, r.Controls.Read().Throttle, 3);
        // No frame runs between setting the flag and reading: Read sees it at once, and the larger
        // of 0.4 from the trigger and 1 from the flag wins.
        r.Controls.Gas!.isPressed = true;
        Assert.Equal(1f, r.Controls.Read().Throttle);

        // The horn is H or the left stick's press; Y is left to getting back on the road.
        Assert.Equal((true, false, true), (Horn(r, Key.H), HornPad(r, PadButton.Y), HornPad(r, PadButton.LeftStick)));
    }

    private static bool Horn(Rig r, Key key)
    {
        r.Host.Input.SetKey(key, true);
        r.Frame();
        var held = r.Controls.HornHeld;
        r.Host.Input.SetKey(key, false);
        r.Frame();
        return held;
    }

    private static bool HornPad(Rig r, PadButton button)
    {
        r.Host.Input.SetPadButton(button, true);
        r.Frame();
        var held = r.Controls.HornHeld;
        r.Host.Input.SetPadButton(button, false);
        r.Frame();
        return held;
    }

    [Fact]
    public void A_switched_off_role_gives_nothing_from_any_source_and_forgets_its_touch()
    {
        var r = new Rig();
        r.Controls.Gas!.isPressed = true;
        r.Controls.Gas.Enabled = false;
        r.Host.Input.SetKey(Key.W, true);
        r.Host.Input.SetPadAxis(PadAxis.RightTrigger, 1f);
        r.Frame();
        // Flag, key, trigger and autopilot now each ask for full throttle, so a 0 shows that the
        // disabled button blocks all four.
        r.Controls.SetAutopilot(new KitInputs { Throttle = 1f, Steer = -1f });
        Assert.Equal(0f, r.Controls.Read().Throttle);

        // Switched on again, the old touch does not come back: nothing sticks.
        r.Host.Input.SetKey(Key.W, false);
        // The other sources are cleared before the button is enabled again; otherwise a throttle
        // of 1 could come from them and not from the old touch.
        r.Host.Input.SetPadAxis(PadAxis.RightTrigger, 0f);
        r.Controls.ClearAutopilot();
        r.Controls.Gas.Enabled = true;
        r.Frame();
        Assert.False(r.Controls.Gas.isPressed);
        Assert.Equal(0f, r.Controls.Read().Throttle);

        // One arrow off stops that side only.
        r.Controls.left!.Enabled = false;
        Assert.Equal(0f, r.Hold(Key.A).Steer);
        Assert.Equal(1f, r.Hold(Key.D).Steer);
    }

    [Fact]
    public void Hidden_controls_keep_the_flags_game_code_set_but_take_devices_and_the_autopilot_away()
    {
        var r = new Rig();
        r.Controls.SetAutopilot(new KitInputs { Throttle = 0.7f });
        r.Frame();
        Assert.Equal(0.7f, r.Controls.Read().Throttle, 3);

        // Game code holds the hand brake, a touch holds the gas; then the controls canvas hides.
        r.Controls.handBrake!.isPressed = true;
        // The two presses differ in kind: the hand brake's flag is set directly and outlives the
        // hiding, while the gas is pressed by a pointer event and is dropped with the widget.
        r.Controls.Gas!.OnPointerDown(new Runtime.UI.PointerEvent());
        r.Frame();
        r.Root.SetActive(false);
        // W goes down while the autopilot still asks for 0.7, so a throttle of 0 shows that both
        // are ignored while the controls are hidden.
        r.Host.Input.SetKey(Key.W, true);
        r.Frame();
        var read = r.Controls.Read();
        Assert.Equal((0f, 1f), (read.Throttle, read.Handbrake));
        Assert.False(r.Controls.Gas.isPressed, "a touch's press went with the hidden widget");

        // Shown again, the hand brake is still held until game code lets go.
        r.Controls.ClearAutopilot();
        r.Root.SetActive(true);
        r.Host.Input.SetKey(Key.W, false);
        r.Frame();
        Assert.Equal((0f, 1f), (r.Controls.Read().Throttle, r.Controls.Read().Handbrake));
    }

    [Theory]
    [InlineData(KitInputMode.Tilt, 0.5f, 0.5f)]
    [InlineData(KitInputMode.Tilt, -1.5f, -1f)]
    [InlineData(KitInputMode.Buttons, 0.5f, 0f)]
    public void Tilt_steers_only_in_the_tilt_scheme(KitInputMode mode, float tiltShare, float steer)
    {
        var r = new Rig();
        r.Controls.SetInputMode(mode);
        // Tilt by a share of the full-lock angle (30 degrees): gravity seen by a rolled device.
        var a = tiltShare * r.Controls.tiltFullLockDegrees * MathF.PI / 180f;
        // At angle 0 this is straight down, (0, -1, 0). A share of 0.5 is 15 degrees and gives
        // (0.26, -0.97, 0), read as half steer; -1.5 is -45 degrees, past full lock, and clamps to
        // -1.
        r.Host.Input.Tilt = new System.Numerics.Vector3(MathF.Sin(a), -MathF.Cos(a), 0f);
        r.Frame();
        Assert.Equal(steer, r.Controls.Read().Steer, 2);
    }
}
