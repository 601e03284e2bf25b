using System.Numerics;

namespace Rickshaw.Runtime.Input;

/// <summary>Keys the game knows. The backend maps device keys onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End, Minus, Equal, Comma, Period,
}

/// <summary>Gamepad buttons, in the common layout (A at the bottom of the face buttons).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Gamepad axes in [-1, 1] (triggers in [0, 1]).</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One touch, in interface pixels with (0, 0) at the top left of the window.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>
/// Input for one frame. The host feeds device state before each frame (<see cref="SetKey"/>,
/// <see cref="SetPointer"/> and the rest) and calls <see cref="BeginFrame"/>; components read it.
/// The mouse is the first touch. Tests and scripts inject input through the same calls.
/// <para>Edges are kept: a key, pad button or pointer pressed and released again between two frames
/// still counts as one press. It reads as down for the next frame (pressed this frame, at the point
/// where the pointer went down) and as released on the frame after, so a quick tap or click is never
/// lost however long a frame takes.</para>
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Period + 1;
    private const int PadButtonCount = (int)PadButton.DpadRight + 1;

    private readonly bool[] keysNext = new bool[KeyCount];
    private readonly bool[] keysPressedSince = new bool[KeyCount];
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] keysBefore = new bool[KeyCount];
    private readonly bool[] padNext = new bool[PadButtonCount];
    private readonly bool[] padPressedSince = new bool[PadButtonCount];
    private readonly bool[] pad = new bool[PadButtonCount];
    private readonly bool[] padBefore = new bool[PadButtonCount];
    private readonly bool[] keysUsed = new bool[KeyCount];
    private readonly bool[] padUsed = new bool[PadButtonCount];
    private readonly float[] padAxes = new float[6];
    private readonly bool[] keysHeldOver = new bool[KeyCount];
    private readonly bool[] padHeldOver = new bool[PadButtonCount];
    private readonly bool[] axesHeldOver = new bool[6];
    private readonly List<Touch> touches = new(4);
    private readonly Dictionary<string, float> smoothedAxes = new(StringComparer.Ordinal);
    private bool pointerDownNext;
    private bool pointerPressedSince;
    private Vector2 pointerPressedAt;
    private bool pointerDown;
    private Vector2 pointerNext;
    private Vector2 pointer;
    private Vector2 pointerBefore;
    private float wheelNext;

    /// <summary>The mouse or first finger position in interface pixels.</summary>
    public Vector2 PointerPosition => pointer;

    public bool PointerDown => pointerDown;

    public float MouseWheel { get; private set; }

    /// <summary>Touches of this frame (the pointer as touch 0 while it is pressed, on the frame it ends too).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>Emulated device tilt: acceleration in g, x to the right, y up, z towards the player.</summary>
    public Vector3 Tilt { get; set; } = new(0f, -1f, 0f);

    public bool GamepadConnected { get; set; }

    /// <summary>Whether the window has the keyboard focus (the host sets it; headless runs keep true).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Text typed this frame (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    private string typedNext = "";

    // ---------------------------------------------------------------- feeding

    public void SetKey(Key key, bool down) => Feed(keysNext, keysPressedSince, (int)key, down);

    public void SetPadButton(PadButton button, bool down) => Feed(padNext, padPressedSince, (int)button, down);

    public void SetPadAxis(PadAxis axis, float value) => padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void SetPointer(Vector2 position, bool down)
    {
        if (down && !pointerDownNext && !pointerPressedSince)
        {
            pointerPressedSince = true;
            pointerPressedAt = position;
        }

        pointerNext = position;
        pointerDownNext = down;
    }

    private static void Feed(bool[] next, bool[] pressedSince, int index, bool down)
    {
        pressedSince[index] |= down && !next[index];
        next[index] = down;
    }

    /// <summary>Down for this frame: held now, or pressed (and perhaps released) since the last frame
    /// while it was up. A release and new press within one frame while held reads as held.</summary>
    private static void Latch(bool[] current, bool[] before, bool[] next, bool[] pressedSince, int count)
    {
        Array.Copy(current, before, count);
        for (var i = 0; i < count; i++)
        {
            current[i] = next[i] || (pressedSince[i] && !before[i]);
            pressedSince[i] = false;
        }
    }

    public void AddWheel(float delta) => wheelNext += delta;

    public void AddTypedText(string text) => typedNext += text;

    /// <summary>Latches what was fed since the last frame; edges (pressed, released) hold for this frame.</summary>
    public void BeginFrame(float realDeltaSeconds)
    {
        Latch(keys, keysBefore, keysNext, keysPressedSince, KeyCount);
        Latch(pad, padBefore, padNext, padPressedSince, PadButtonCount);
        Array.Clear(keysUsed);
        Array.Clear(padUsed);
        ApplyHeldOver();
        MouseWheel = wheelNext;
        wheelNext = 0f;
        TypedText = typedNext;
        typedNext = "";

        var wasDown = pointerDown;
        pointerBefore = pointer;
        pointer = pointerNext;
        pointerDown = pointerDownNext;
        if (pointerPressedSince && !wasDown && !pointerDown)
        {
            // Pressed and let go between frames: down at the point it went down, up on the next frame.
            pointer = pointerPressedAt;
            pointerDown = true;
        }

        pointerPressedSince = false;
        touches.Clear();
        if (pointerDown && !wasDown)
        {
            touches.Add(new Touch(0, pointer, Vector2.Zero, TouchPhase.Began));
        }
        else if (pointerDown)
        {
            var delta = pointer - pointerBefore;
            touches.Add(new Touch(0, pointer, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (wasDown)
        {
            touches.Add(new Touch(0, pointer, pointer - pointerBefore, TouchPhase.Ended));
        }

        UpdateSmoothedAxis("Horizontal", realDeltaSeconds);
        UpdateSmoothedAxis("Vertical", realDeltaSeconds);
    }

    // ---------------------------------------------------------------- reading

    public bool IsDown(Key key) => keys[(int)key];

    public bool WasPressed(Key key) => keys[(int)key] && !keysBefore[(int)key] && !keysUsed[(int)key];

    public bool WasReleased(Key key) => !keys[(int)key] && keysBefore[(int)key];

    public bool IsDown(PadButton button) => pad[(int)button];

    public bool WasPressed(PadButton button) => pad[(int)button] && !padBefore[(int)button] && !padUsed[(int)button];

    /// <summary>
    /// Marks this frame's press of a key as handled: <see cref="WasPressed(Key)"/> is false for it until
    /// the next frame (the key still reads as down). The interface's focus navigation uses it so that
    /// the Esc that closes a menu does not also reach the game that opens it again.
    /// </summary>
    public void Consume(Key key) => keysUsed[(int)key] = true;

    /// <summary>Marks this frame's press of a gamepad button as handled, as <see cref="Consume(Key)"/> does.</summary>
    public void Consume(PadButton button) => padUsed[(int)button] = true;

    public bool WasReleased(PadButton button) => !pad[(int)button] && padBefore[(int)button];

    public float Axis(PadAxis axis) => axesHeldOver[(int)axis] ? 0f : padAxes[(int)axis];

    public bool PointerPressedThisFrame => touches.Count > 0 && touches[0].Phase == TouchPhase.Began;

    public bool PointerReleasedThisFrame => touches.Count > 0 && touches[0].Phase == TouchPhase.Ended;

    /// <summary>
    /// A named axis in [-1, 1], smoothed like a joystick: "Horizontal" (arrows, A/D, left stick, d-pad)
    /// and "Vertical" (arrows, W/S, left stick, d-pad). Unknown names give 0.
    /// </summary>
    public float GetAxis(string name) => smoothedAxes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>A named axis without smoothing: -1, 0 or 1 from keys, or the stick's value.</summary>
    public float GetAxisRaw(string name)
    {
        switch (name)
        {
            case "Horizontal":
                return Combine(
                    (IsDown(Key.Right) || IsDown(Key.D) || IsDown(PadButton.DpadRight) ? 1f : 0f)
                    - (IsDown(Key.Left) || IsDown(Key.A) || IsDown(PadButton.DpadLeft) ? 1f : 0f),
                    Axis(PadAxis.LeftX));
            case "Vertical":
                return Combine(
                    (IsDown(Key.Up) || IsDown(Key.W) || IsDown(PadButton.DpadUp) ? 1f : 0f)
                    - (IsDown(Key.Down) || IsDown(Key.S) || IsDown(PadButton.DpadDown) ? 1f : 0f),
                    -Axis(PadAxis.LeftY));
            default:
                return 0f;
        }
    }

    private static float Combine(float keysValue, float stick)
    {
        // A small dead zone keeps a resting stick from creeping.
        var s = MathF.Abs(stick) < 0.15f ? 0f : stick;
        return Math.Clamp(MathF.Abs(keysValue) > MathF.Abs(s) ? keysValue : s, -1f, 1f);
    }

    private void UpdateSmoothedAxis(string name, float dt)
    {
        // Keys ramp at 3 units per second towards their target and snap back through zero when reversed.
        var target = GetAxisRaw(name);
        smoothedAxes.TryGetValue(name, out var value);
        if (target != 0f && MathF.Sign(target) != MathF.Sign(value) && value != 0f)
        {
            value = 0f;
        }

        var rate = target == 0f ? 3f : 3f;
        value = target > value ? MathF.Min(target, value + (rate * dt)) : MathF.Max(target, value - (rate * dt));
        smoothedAxes[name] = value;
    }

    /// <summary>
    /// Keys, gamepad buttons, sticks and triggers that are down now read as up until they are released:
    /// a key held while a menu closes, or the throttle held through an ad, does not drive on by itself.
    /// Pressed again after the release, each counts as usual.
    /// </summary>
    public void HoldUntilReleased()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            keysHeldOver[i] |= keysNext[i] || keys[i];
        }

        for (var i = 0; i < PadButtonCount; i++)
        {
            padHeldOver[i] |= padNext[i] || pad[i];
        }

        for (var i = 0; i < padAxes.Length; i++)
        {
            axesHeldOver[i] |= MathF.Abs(padAxes[i]) >= HeldAxisThreshold;
        }

        Array.Clear(keys);
        Array.Clear(pad);
        smoothedAxes.Clear();
    }

    /// <summary>Stick or trigger deflection below which a held-over axis counts as released.</summary>
    public const float HeldAxisThreshold = 0.2f;

    private void ApplyHeldOver()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            if (keysHeldOver[i])
            {
                keysHeldOver[i] = keys[i];
                keys[i] = false;
            }
        }

        for (var i = 0; i < PadButtonCount; i++)
        {
            if (padHeldOver[i])
            {
                padHeldOver[i] = pad[i];
                pad[i] = false;
            }
        }

        for (var i = 0; i < padAxes.Length; i++)
        {
            if (axesHeldOver[i] && MathF.Abs(padAxes[i]) < HeldAxisThreshold)
            {
                axesHeldOver[i] = false;
            }
        }
    }

    /// <summary>Releases every key, button and touch (window focus lost, or a test resetting).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keysNext);
        Array.Clear(keysPressedSince);
        Array.Clear(padNext);
        Array.Clear(padPressedSince);
        Array.Clear(padAxes);
        pointerDownNext = false;
        pointerPressedSince = false;
    }
}
