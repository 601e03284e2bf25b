using System.Numerics;
using Raylib_cs;
using Rickshaw.Runtime.Input;
using RlKey = Raylib_cs.KeyboardKey;

namespace Rickshaw.Backend.Input;

/// <summary>
/// Reads the keyboard, mouse, wheel and first gamepad into the runtime's <see cref="InputState"/> once
/// per frame. The mouse's left button is the first touch (under X11 the touch count stays 0, so touches
/// are not read from the device). Tilt emulation, for steering by tilt on the desktop: the gamepad's right
/// stick, or the mouse moved sideways while its right button is held (a quarter of the window's width
/// from where it was pressed is the full tilt of about 60 degrees); released, the tilt eases back to level.
/// <para>The window library reports only the state at each poll of its events, so a key, button or
/// click pressed and let go between two polls would be lost. Keys come from its queue of presses,
/// which keeps every one; mouse and pad buttons are sampled at every poll (<see cref="Sample"/>, also
/// in the middle of the frame) and a press seen at any of them is fed to the input, which keeps it as
/// one press even when it has ended by the time the frame begins. A click whose press and release
/// come in the same batch of events (a touchpad's tap) leaves no trace even there; on X the server's
/// own queue of presses (<see cref="X11ClickQueue"/>) still counts it, at the pointer's position.</para>
/// </summary>
public sealed class InputDevices : IDisposable
{
    private const float MaxTiltRadians = MathF.PI / 3f;
    private const float StickDeadZone = 0.15f;

    private static readonly (Key Key, RlKey Device)[] KeyMap = BuildKeyMap();

    private static readonly (PadButton Button, GamepadButton Device)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private static readonly Dictionary<int, Key> KeyOfDevice = KeyMap.ToDictionary(k => (int)k.Device, k => k.Key);

    private readonly List<Key> pressedKeys = new(16);
    private readonly bool[] padPressed = new bool[PadMap.Length];
    private readonly System.Text.StringBuilder typed = new();
    private bool mousePressed;
    private Vector2 mousePressedAt;
    private float wheel;
    private X11ClickQueue? clicks;
    private bool clicksOpened;
    private bool mouseWasDown;
    private PressMatcher pressMatcher;
    private float tiltAmount;
    private bool tiltDragging;
    private float tiltDragStartX;

    /// <summary>The current emulated tilt in [-1, 1] (negative: tilted left).</summary>
    public float TiltAmount => tiltAmount;

    /// <summary>
    /// Takes what the last poll of the window's events brought before the next poll replaces it: the
    /// queued key presses and characters, the wheel, and whether the mouse's or the pad's buttons were
    /// down. Call after every poll of the events.
    /// </summary>
    public void Sample()
    {
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            if (KeyOfDevice.TryGetValue(k, out var key) && pressedKeys.Count < 64)
            {
                pressedKeys.Add(key);
            }
        }

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            typed.Append(char.ConvertFromUtf32(c));
        }

        wheel += Raylib.GetMouseWheelMove();
        if (!clicksOpened)
        {
            clicksOpened = true;
            clicks = X11ClickQueue.TryOpen();
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var edge = down && !mouseWasDown;
        mouseWasDown = down;
        if ((edge || QueuedPressLost(edge)) && !mousePressed)
        {
            mousePressed = true;
            mousePressedAt = Raylib.GetMousePosition();
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            for (var i = 0; i < PadMap.Length; i++)
            {
                padPressed[i] |= Raylib.IsGamepadButtonDown(0, PadMap[i].Device);
            }
        }
    }

    private bool QueuedPressLost(bool edge)
    {
        // The server's presses count only over our window: the queue hears the whole screen's.
        var queued = clicks == null || !Raylib.IsCursorOnScreen() ? 0 : clicks.TakePresses();
        return pressMatcher.Sample(edge, queued);
    }

    /// <summary>Feeds this frame's device state into the input; call before the input's frame begins.</summary>
    public void Poll(InputState input, float realDeltaSeconds)
    {
        Sample();
        input.WindowFocused = Raylib.IsWindowFocused();

        // Presses first, then the state now: a press already over still reaches the input as one.
        foreach (var key in pressedKeys)
        {
            input.SetKey(key, true);
        }

        pressedKeys.Clear();
        foreach (var (key, device) in KeyMap)
        {
            input.SetKey(key, Raylib.IsKeyDown(device));
        }

        if (typed.Length > 0)
        {
            input.AddTypedText(typed.ToString());
            typed.Clear();
        }

        var mouse = Raylib.GetMousePosition();
        if (mousePressed)
        {
            input.SetPointer(mousePressedAt, true);
            mousePressed = false;
        }

        input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        if (wheel != 0f)
        {
            input.AddWheel(wheel);
            wheel = 0f;
        }

        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        var stickTilt = 0f;
        if (pad)
        {
            for (var i = 0; i < PadMap.Length; i++)
            {
                var (button, device) = PadMap[i];
                if (padPressed[i])
                {
                    input.SetPadButton(button, true);
                    padPressed[i] = false;
                }

                input.SetPadButton(button, Raylib.IsGamepadButtonDown(0, device));
            }

            input.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            input.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            input.SetPadAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));

            // The device reports triggers from -1 (released) to 1 (pressed); the game reads 0 to 1.
            input.SetPadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            input.SetPadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
            stickTilt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            if (MathF.Abs(stickTilt) < StickDeadZone)
            {
                stickTilt = 0f;
            }
        }

        var mouseTilt = 0f;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            if (!tiltDragging)
            {
                tiltDragging = true;
                tiltDragStartX = mouse.X;
            }

            var span = Math.Max(1f, Raylib.GetScreenWidth() * 0.25f);
            mouseTilt = Math.Clamp((mouse.X - tiltDragStartX) / span, -1f, 1f);
        }
        else
        {
            tiltDragging = false;
        }

        UpdateTilt(input, stickTilt != 0f ? stickTilt : mouseTilt, tiltDragging || stickTilt != 0f, realDeltaSeconds);
    }

    private void UpdateTilt(InputState input, float target, bool held, float dt)
    {
        // Held, the tilt follows at once; released, it eases back to level over about a quarter second.
        tiltAmount = held ? target : tiltAmount * MathF.Exp(-12f * Math.Max(0f, dt));
        if (!held && MathF.Abs(tiltAmount) < 1e-3f)
        {
            tiltAmount = 0f;
        }

        input.Tilt = TiltVector(tiltAmount);
    }

    /// <summary>Gravity as a device held upright and rolled by amount × 60 degrees reads it.</summary>
    public static Vector3 TiltVector(float amount)
    {
        var angle = Math.Clamp(amount, -1f, 1f) * MaxTiltRadians;
        return new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f);
    }

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map.Add((k, RlKey.A + (k - Key.A)));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map.Add((k, RlKey.Zero + (k - Key.Digit0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map.Add((k, RlKey.F1 + (k - Key.F1)));
        }

        map.AddRange(
        [
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Tab, RlKey.Tab),
            (Key.Backspace, RlKey.Backspace), (Key.Delete, RlKey.Delete), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down),
            (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.LeftShift, RlKey.LeftShift),
            (Key.RightShift, RlKey.RightShift), (Key.LeftControl, RlKey.LeftControl),
            (Key.RightControl, RlKey.RightControl), (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown), (Key.Home, RlKey.Home), (Key.End, RlKey.End),
            (Key.Minus, RlKey.Minus), (Key.Equal, RlKey.Equal), (Key.Comma, RlKey.Comma), (Key.Period, RlKey.Period),
        ]);
        return [.. map];
    }

    public void Dispose()
    {
        clicks?.Dispose();
        clicks = null;
    }
}
