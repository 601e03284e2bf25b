/*
 * Drives keyboard, gamepad and mouse input through a headless UI and checks which button holds the
 * focus, whether the ring shows and which keys still reach the game. Most tests build a Menu,
 * whose constructor lays out the buttons and runs one frame so that the focus has settled before
 * the first key. Input is set on the host and takes effect when a frame runs. While the ring is
 * hidden the first navigation key only reveals it, which is why many tests tap the same key once
 * more than the number of moves they expect.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Runtime.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>A screen of four buttons in a 2×2 grid with a frame button below it outside the screen.</summary>
    private sealed class Menu
    {
        public readonly UiFixture F = new();
        public readonly SceneObject Screen;
        public readonly FocusScope Scope;
        public readonly Button TopLeft, TopRight, BottomLeft, BottomRight, Frame;
        /// <summary>
        /// Names of the clicked buttons in click order, so a test can prove both what was pressed
        /// and that nothing else was.
        /// </summary>
        public readonly List<string> Clicks = [];

        public Menu(bool modal = false)
        {
            var canvas = F.Canvas("Canvas");
            Screen = F.Image(canvas.Owner, "Screen", 0, 0, 1280, 600);
            Scope = Screen.Add<FocusScope>();
            Scope.modal = modal;
            TopLeft = Make(Screen, "TopLeft", 100, 100);
            TopRight = Make(Screen, "TopRight", 700, 120);
            BottomLeft = Make(Screen, "BottomLeft", 120, 400);
            BottomRight = Make(Screen, "BottomRight", 700, 400);
            // Parented to the canvas rather than to Screen, so it belongs to no FocusScope.
            // Whether the focus can reach it depends on the scope being modal.
            Frame = Make(canvas.Owner, "Frame", 100, 620);
            F.Host.Frame();
        }

        public Button Make(SceneObject parent, string name, float x, float y)
        {
            var b = F.ButtonAt(parent, name, x, y, 200, 80);
            b.Clicked += () => Clicks.Add(name);
            return b;
        }

        public Button? Focused => F.Ui.Focus.Focused;

        public void Tap(Key key) => F.Host.Tap(key);
    }

    /// <summary>Records whether the game saw a key press in its frame update.</summary>
    private sealed class KeyWatcher : Component
    {
        public Key key;
        public int seen;

        protected internal override void OnFrame()
        {
            // Stays false for a press the focus has consumed, so the count tells which side got
            // the key.
            if (Input.WasPressed(key))
            {
                seen++;
            }
        }
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_in_their_direction_and_enter_presses_it()
    {
        var m = new Menu();
        Assert.Same(m.TopLeft, m.Focused);
        Assert.False(m.F.Ui.Focus.RingVisible);

        // The first key only shows the ring where the focus already is.
        m.Tap(Key.Right);
        Assert.True(m.F.Ui.Focus.RingVisible);
        Assert.Same(m.TopLeft, m.Focused);

        // The second Down from Frame stays put because nothing lies below it. W and D act as Up
        // and Right.
        var moves = new (Key key, Button expected)[]
        {
            (Key.Right, m.TopRight), (Key.Down, m.BottomRight), (Key.Left, m.BottomLeft),
            (Key.Down, m.Frame), (Key.Down, m.Frame), (Key.Up, m.BottomLeft), (Key.W, m.TopLeft), (Key.D, m.TopRight),
        };
        foreach (var (key, expected) in moves)
        {
            m.Tap(key);
            Assert.Same(expected, m.Focused);
        }

        m.F.Host.Input.SetPadButton(PadButton.DpadLeft, true);
        m.F.Host.Frame();
        // The release needs a frame of its own, so that the button isn't still held and repeating
        // when the next input arrives.
        m.F.Host.Input.SetPadButton(PadButton.DpadLeft, false);
        m.F.Host.Frame();
        Assert.Same(m.TopLeft, m.Focused);

        m.Tap(Key.Enter);
        m.F.Host.Input.SetPadButton(PadButton.A, true);
        m.F.Host.Frame();
        m.F.Host.Input.SetPadButton(PadButton.A, false);
        m.F.Host.Frame();
        // Enter and the pad's A each give one click.
        Assert.Equal(["TopLeft", "TopLeft"], m.Clicks);
    }

    [Fact]
    public void Tab_cycles_in_layout_order_and_a_held_arrow_repeats_after_a_delay()
    {
        var m = new Menu();
        m.Tap(Key.Tab);
        m.Tap(Key.Tab);
        // The first Tab shows the ring, the second moves from TopLeft to TopRight.
        Assert.Same(m.TopRight, m.Focused);
        m.F.Host.Input.SetKey(Key.LeftShift, true);
        m.Tap(Key.Tab);
        m.Tap(Key.Tab);
        m.F.Host.Input.SetKey(Key.LeftShift, false);
        // Backwards from TopRight goes to TopLeft, then wraps round to Frame, the last in order.
        Assert.Same(m.Frame, m.Focused);

        // Held Up: one move at once, none before the repeat delay, then one per interval.
        m.F.Host.Input.SetKey(Key.Up, true);
        m.F.Host.Frame();
        Assert.Same(m.BottomLeft, m.Focused);
        m.F.Host.Seconds(UiFocus.RepeatDelay - 0.05f);
        Assert.Same(m.BottomLeft, m.Focused);
        // Takes the hold about 0.05 s past the delay, enough for the first repeat.
        m.F.Host.Seconds(0.1f);
        Assert.Same(m.TopLeft, m.Focused);
        m.F.Host.Input.SetKey(Key.Up, false);
        m.F.Host.Frame();

        // The stick counts as a press when it crosses the threshold.
        m.F.Host.Input.SetPadAxis(PadAxis.LeftX, 0.9f);
        m.F.Host.Frame();
        Assert.Same(m.TopRight, m.Focused);
    }

    [Fact]
    public void A_popup_takes_the_focus_its_cancel_runs_on_escape_and_closing_it_gives_the_focus_back()
    {
        var m = new Menu();
        var popup = m.F.Image(m.Screen.Parent!, "Popup", 300, 200, 600, 300);
        var scope = popup.Add<FocusScope>();
        var yes = m.Make(popup, "Yes", 350, 250);
        var no = m.Make(popup, "No", 650, 250);
        // No is the default although Yes was created first, so the check below shows that the
        // scope's choice wins over creation order.
        scope.defaultFocus = no;
        scope.onCancel.Add(() => popup.SetActive(false));
        popup.SetActive(false);

        m.Tap(Key.Right);
        // Moves off the button focused at the start, so that getting TopRight back later proves
        // the old focus was remembered and not just reset.
        m.Tap(Key.Right);
        Assert.Same(m.TopRight, m.Focused);

        popup.SetActive(true);
        m.F.Host.Frame();
        Assert.Same(no, m.Focused);

        // Modal: nothing outside the popup is reachable.
        foreach (var key in new[] { Key.Left, Key.Down, Key.Left, Key.Up })
        {
            m.Tap(key);
        }

        // The first Left goes from No to Yes. The other keys point towards buttons of the screen
        // and the frame, and leave the focus where it is.
        Assert.Same(yes, m.Focused);

        m.Tap(Key.Escape);
        Assert.False(popup.ActiveSelf);
        // The cancel callback hides the popup, and the focus is already back by the time the tap
        // returns.
        Assert.Same(m.TopRight, m.Focused);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void Keys_the_focus_acts_on_are_consumed_and_with_no_panel_open_the_game_gets_them()
    {
        var m = new Menu();
        var escape = m.F.World.Create("watcher").Add<KeyWatcher>();
        escape.key = Key.Escape;
        var cancelled = 0;
        m.Scope.onCancel.Add(() => cancelled++);

        m.Tap(Key.Escape);
        // The screen's cancel ran once and the game saw nothing of the key.
        Assert.Equal((1, 0), (cancelled, escape.seen));

        m.Screen.SetActive(false);
        m.F.Host.Frame();
        // Frame is still active, but with no open scope it can't hold the focus by itself.
        Assert.Null(m.Focused);
        m.Tap(Key.Escape);
        m.Tap(Key.Enter);
        // The second Escape raises only the watcher's count, and Enter clicks nothing.
        Assert.Equal((1, 1), (cancelled, escape.seen));
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void Modal_panels_keep_to_their_own_buttons_and_screens_share_the_unowned_ones()
    {
        var screen = new Menu(modal: false);
        screen.Tap(Key.Down);
        screen.Tap(Key.Down);
        screen.Tap(Key.Down);
        // The ring, then BottomLeft, then Frame: a scope that isn't modal lets the focus out to
        // buttons no scope owns.
        Assert.Same(screen.Frame, screen.Focused);

        var modal = new Menu(modal: true);
        modal.Tap(Key.Down);
        modal.Tap(Key.Down);
        modal.Tap(Key.Down);
        // The same three keys stop at BottomLeft, since a modal scope shuts Frame out.
        Assert.Same(modal.BottomLeft, modal.Focused);
    }

    [Fact]
    public void A_focused_button_that_goes_away_hands_the_focus_to_the_default_and_the_mouse_hides_the_ring()
    {
        var m = new Menu();
        m.Scope.defaultFocus = m.BottomRight;
        m.Tap(Key.Right);
        m.Tap(Key.Right);
        Assert.Same(m.TopRight, m.Focused);

        m.TopRight.interactable = false;
        m.F.Host.Frame();
        // The focus goes to the scope's defaultFocus, not to TopLeft, where a new menu starts.
        Assert.Same(m.BottomRight, m.Focused);
        Assert.True(m.F.Ui.Focus.TryGetRing(out var ring));
        Assert.Equal(new PixelRect(700, 400, 200, 80), ring);

        // Moving the pointer is enough to hide the ring, with no button down. The focus itself
        // stays, so keys can carry on from there.
        m.F.Host.Input.SetPointer(new Vector2(5, 5), false);
        m.F.Host.Frame();
        Assert.False(m.F.Ui.Focus.TryGetRing(out _));
        Assert.Same(m.BottomRight, m.Focused);
    }

    [Fact]
    public void Focus_moving_onto_a_card_outside_a_scrolled_view_scrolls_the_view_to_show_it()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Canvas");
        var view = f.Image(canvas.Owner, "View", 0, 0, 1000, 300);
        view.Add<Mask>();
        view.Add<FocusScope>();
        var scroll = view.Add<ScrollView>();
        var content = f.Image(view, "Content", 0, 0, 3000, 300);
        scroll.content = content.Get<UiRect>();
        var cards = new Button[10];
        for (var i = 0; i < cards.Length; i++)
        {
            // Cards start 300 apart: card 6 (index 5) covers 1550 to 1800 in the content, well
            // outside the 1000 wide view.
            cards[i] = f.ButtonAt(content, "card" + (i + 1), 50 + (i * 300), 50, 250, 200);
        }

        f.Host.Frame();
        // This tap only shows the ring; the five in the loop do the moving.
        f.Host.Tap(Key.Right);
        for (var i = 0; i < 5; i++)
        {
            f.Host.Tap(Key.Right);
        }

        Assert.Same(cards[5], f.Ui.Focus.Focused);
        Assert.True(f.Ui.TryGetScreenRect(cards[5].Owner, out var rect));
        Assert.True(rect.X >= 0f && rect.Right <= 1000.5f, $"card 6 at {rect}");
        // The scroll range is 3000 - 1000 = 2000. Card 6 is whole in view at offsets from 800 to
        // 1550, which is 0.4 to 0.775 of it.
        Assert.InRange(scroll.HorizontalPosition, 0.1f, 0.9f);

        for (var i = 0; i < 5; i++)
        {
            f.Host.Tap(Key.Left);
        }

        Assert.True(f.Ui.TryGetScreenRect(cards[0].Owner, out var first));
        // Card 1 starts at 50 in the content, so the view must have scrolled back to an offset of
        // 50 or less.
        Assert.True(first.X >= 0f, $"card 1 at {first}");
    }
}
