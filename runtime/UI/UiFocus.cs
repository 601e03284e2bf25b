using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// Keyboard and gamepad navigation of the interface: a focus ring over the buttons of the open panel
/// on top (<see cref="FocusScope"/>). Arrows, WASD, the d-pad and the left stick move the focus to the
/// nearest button in that direction (held, they repeat); Tab and Shift+Tab step through the buttons in
/// layout order; Enter, Space and gamepad A press the focused button; Esc, Backspace and gamepad B run
/// the panel's cancel calls; the shoulders and Page Up/Down its previous and next calls. Every key it
/// acts on is consumed, so the game does not see it as well.
/// <para>The ring shows once a key or the gamepad is used and hides when the mouse moves; the focus
/// stays where it was, so Enter after a mouse hover still presses the focused button. A panel that
/// opens takes the focus to its default button; when it closes the panel below gets back the button it
/// had. Focus that moves into a scrolled view scrolls the view to show the button.</para>
/// <para>It runs at the start of the frame after the pointer, in real time (menus work while the game
/// is frozen) and allocates nothing per frame.</para>
/// </summary>
public sealed class UiFocus
{
    /// <summary>Seconds a direction is held before it repeats, then seconds between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    /// <summary>Stick deflection that counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private readonly UiSystem ui;
    private readonly List<Button> candidates = [];
    private FocusScope? top;
    private Vector2 lastPointer;
    private Vector2 heldDirection;
    private double nextRepeat;

    internal UiFocus(UiSystem ui) => this.ui = ui;

    /// <summary>The focused button, or null when no panel is open.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The panel that owns the focus now.</summary>
    public FocusScope? Scope => top;

    /// <summary>Whether the ring is drawn (the keyboard or gamepad was used since the mouse last moved).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>While true nothing is navigated or consumed (a page waiting for a key to bind).</summary>
    public bool Suspended { get; set; }

    /// <summary>Where the ring is drawn, in window pixels; false when there is nothing to draw.</summary>
    public bool TryGetRing(out PixelRect rect)
    {
        rect = default;
        return RingVisible && Focused is { IsActiveAndEnabled: true } f && ui.TryGetScreenRect(f.Owner, out rect);
    }

    /// <summary>Moves the focus to a button of the open panel (ignored when it is not one) and shows the ring.</summary>
    public void Focus(Button button)
    {
        if (IsCandidate(button))
        {
            SetFocus(button);
            RingVisible = true;
        }
    }

    internal void Update(InputState input, double now, IReadOnlyList<FocusScope> scopes, IReadOnlyList<Button> buttons, IReadOnlyList<Canvas> buttonRoots)
    {
        FollowTopScope(scopes, buttons, buttonRoots);
        if (input.PointerPosition != lastPointer || input.PointerPressedThisFrame)
        {
            RingVisible = false;
            lastPointer = input.PointerPosition;
        }

        if (top == null || Suspended)
        {
            heldDirection = Vector2.Zero;
            return;
        }

        Navigate(input, now);
        if (Pressed(input, Key.Enter, Key.Space, PadButton.A))
        {
            RingVisible = true;
            Focused?.Click();
        }

        if (Pressed(input, Key.Escape, Key.Backspace, PadButton.B))
        {
            Invoke(top.onCancel);
        }

        if (Pressed(input, Key.PageUp, Key.None, PadButton.LeftShoulder))
        {
            Invoke(top.onPrevious);
        }

        if (Pressed(input, Key.PageDown, Key.None, PadButton.RightShoulder))
        {
            Invoke(top.onNext);
        }
    }

    private void FollowTopScope(IReadOnlyList<FocusScope> scopes, IReadOnlyList<Button> buttons, IReadOnlyList<Canvas> buttonRoots)
    {
        var now = scopes.Count > 0 ? scopes[^1] : null;
        CollectCandidates(now, buttons, buttonRoots);
        if (now != top)
        {
            if (top is { IsAlive: true } && Focused != null)
            {
                top.LastFocused = Focused;
            }

            top = now;
            Focused = null;
            if (now != null)
            {
                SetFocus(Pick(now.LastFocused) ?? Pick(now.defaultFocus) ?? First());
            }

            return;
        }

        if (Focused != null && !candidates.Contains(Focused))
        {
            // The focused button went away (hidden, disabled, its screen changed): start again from the
            // panel's default.
            Focused = Pick(top?.defaultFocus) ?? First();
        }
        else if (Focused == null && top != null)
        {
            Focused = Pick(top.defaultFocus) ?? First();
        }
    }

    private void CollectCandidates(FocusScope? scope, IReadOnlyList<Button> buttons, IReadOnlyList<Canvas> buttonRoots)
    {
        candidates.Clear();
        if (scope == null)
        {
            return;
        }

        var root = RootCanvasOf(scope);
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsInteractable || !b.IsActiveAndEnabled)
            {
                continue;
            }

            var owner = OwningScope(b.Owner);
            if (owner == scope || (owner == null && !scope.modal && buttonRoots[i] == root))
            {
                candidates.Add(b);
            }
        }
    }

    private static FocusScope? OwningScope(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.Get<FocusScope>() is { Enabled: true } s)
            {
                return s;
            }
        }

        return null;
    }

    private static Canvas? RootCanvasOf(FocusScope scope)
    {
        Canvas? found = null;
        for (var o = scope.Owner; o != null; o = o.Parent)
        {
            if (o.Get<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    private bool IsCandidate(Button? b) => b != null && candidates.Contains(b);

    private Button? Pick(Button? b) => IsCandidate(b) ? b : null;

    private Button? First() => candidates.Count > 0 ? candidates[0] : null;

    private void SetFocus(Button? button)
    {
        Focused = button;
        if (button != null)
        {
            ScrollIntoView(button);
        }
    }

    // ---------------------------------------------------------------- moving

    private void Navigate(InputState input, double now)
    {
        if (Pressed(input, Key.Tab, Key.None, null))
        {
            var back = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
            Step(back ? -1 : 1);
            return;
        }

        var direction = DirectionPressed(input);
        if (direction != Vector2.Zero)
        {
            heldDirection = direction;
            nextRepeat = now + RepeatDelay;
            Move(direction);
            return;
        }

        var held = DirectionHeld(input);
        if (held == Vector2.Zero || held != heldDirection)
        {
            heldDirection = held;
            nextRepeat = now + RepeatDelay;
            if (held != Vector2.Zero && IsStick(input))
            {
                // A stick pushed over the threshold counts as a press.
                Move(held);
            }

            return;
        }

        if (now >= nextRepeat)
        {
            nextRepeat = now + RepeatInterval;
            Move(held);
        }
    }

    private void Move(Vector2 direction)
    {
        if (!RingVisible)
        {
            // The first key after the mouse only shows where the focus is.
            RingVisible = true;
            return;
        }

        var next = Nearest(direction);
        if (next != null)
        {
            SetFocus(next);
        }
    }

    private void Step(int by)
    {
        if (!RingVisible)
        {
            RingVisible = true;
            return;
        }

        if (candidates.Count == 0)
        {
            return;
        }

        var i = Focused == null ? -1 : candidates.IndexOf(Focused);
        i = i < 0 ? 0 : (i + by + candidates.Count) % candidates.Count;
        SetFocus(candidates[i]);
    }

    /// <summary>
    /// The button nearest to the focused one in a direction: its centre must lie ahead, and a button
    /// off to the side counts as farther than one straight ahead (sideways distance weighs double).
    /// </summary>
    private Button? Nearest(Vector2 direction)
    {
        if (Focused == null || !ui.TryGetScreenRect(Focused.Owner, out var from))
        {
            return First();
        }

        // Buttons within a cone of about 60 degrees either side come first; the rest only when the
        // cone is empty (a lone button down and to the side is still reachable).
        return NearestIn(from.Center, direction, cone: true) ?? NearestIn(from.Center, direction, cone: false);
    }

    private Button? NearestIn(Vector2 origin, Vector2 direction, bool cone)
    {
        Button? best = null;
        var bestCost = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == Focused || !ui.TryGetScreenRect(b.Owner, out var r))
            {
                continue;
            }

            var d = r.Center - origin;
            var ahead = Vector2.Dot(d, direction);
            var side = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            if (ahead <= 1f || (cone && side > ahead * 1.75f))
            {
                continue;
            }

            var cost = ahead + (2f * side);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }

        return best;
    }

    private void ScrollIntoView(Button button)
    {
        var view = button.Owner.FindInParents<ScrollView>(includeInactive: false);
        if (view == null || !ui.TryGetScreenRect(view.Owner, out var port) || !ui.TryGetScreenRect(button.Owner, out var rect))
        {
            return;
        }

        var span = view.ScrollablePixels();
        if (span <= 0f)
        {
            return;
        }

        if (rect.X < port.X)
        {
            view.HorizontalPosition -= (port.X - rect.X) / span;
        }
        else if (rect.Right > port.Right)
        {
            view.HorizontalPosition += (rect.Right - port.Right) / span;
        }
    }

    // ---------------------------------------------------------------- reading keys

    private static Vector2 DirectionPressed(InputState input)
    {
        if (Pressed(input, Key.Left, Key.A, PadButton.DpadLeft))
        {
            return -Vector2.UnitX;
        }

        if (Pressed(input, Key.Right, Key.D, PadButton.DpadRight))
        {
            return Vector2.UnitX;
        }

        if (Pressed(input, Key.Up, Key.W, PadButton.DpadUp))
        {
            return -Vector2.UnitY;
        }

        return Pressed(input, Key.Down, Key.S, PadButton.DpadDown) ? Vector2.UnitY : Vector2.Zero;
    }

    private static Vector2 DirectionHeld(InputState input)
    {
        var x = input.Axis(PadAxis.LeftX);
        var y = input.Axis(PadAxis.LeftY);
        if (input.IsDown(Key.Left) || input.IsDown(Key.A) || input.IsDown(PadButton.DpadLeft) || x <= -StickThreshold)
        {
            return -Vector2.UnitX;
        }

        if (input.IsDown(Key.Right) || input.IsDown(Key.D) || input.IsDown(PadButton.DpadRight) || x >= StickThreshold)
        {
            return Vector2.UnitX;
        }

        if (input.IsDown(Key.Up) || input.IsDown(Key.W) || input.IsDown(PadButton.DpadUp) || y <= -StickThreshold)
        {
            return -Vector2.UnitY;
        }

        return input.IsDown(Key.Down) || input.IsDown(Key.S) || input.IsDown(PadButton.DpadDown) || y >= StickThreshold
            ? Vector2.UnitY
            : Vector2.Zero;
    }

    private static bool IsStick(InputState input) =>
        MathF.Abs(input.Axis(PadAxis.LeftX)) >= StickThreshold || MathF.Abs(input.Axis(PadAxis.LeftY)) >= StickThreshold;

    /// <summary>Whether one of the keys or the pad button was pressed this frame; consumes all of them.</summary>
    private static bool Pressed(InputState input, Key a, Key b, PadButton? pad)
    {
        var hit = input.WasPressed(a) || (b != Key.None && input.WasPressed(b)) || (pad is { } p && input.WasPressed(p));
        if (hit)
        {
            input.Consume(a);
            if (b != Key.None)
            {
                input.Consume(b);
            }

            if (pad is { } q)
            {
                input.Consume(q);
            }
        }

        return hit;
    }

    private static void Invoke(CallbackList calls)
    {
        if (calls.Count > 0)
        {
            calls.Invoke();
        }
    }
}
