/*
 * Checks what the UI finds under a point and how presses, clicks and drags are delivered to it.
 * Tests place elements at pixel positions through UiFixture, then either ask the ray caster
 * directly or set the pointer and run a frame. Down, move and up each need their own SetPointer
 * and Frame pair, because a change is handled only when a frame runs; the fixture's Tap does a
 * whole click. The two recorder components log the callbacks they receive as text, so order and
 * values can be compared as one list.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Runtime.Tests.UI;

public class RaycastAndInputTests
{
    [Fact]
    public void Ray_caster_lists_topmost_first_across_canvases_siblings_and_masks()
    {
        var f = new UiFixture();
        var front = f.Canvas("Front", sortOrder: 5);
        var back = f.Canvas("Back", sortOrder: 0);
        var backPanel = f.Image(back.Owner, "BackPanel", 0, 0, 400, 400);
        var first = f.Image(backPanel, "First", 50, 50, 100, 100);
        var second = f.Image(backPanel, "Second", 50, 50, 100, 100);
        var popup = f.Image(front.Owner, "Popup", 80, 80, 100, 100);

        // A masked view whose child reaches outside the mask.
        var view = f.Image(back.Owner, "View", 500, 0, 100, 100);
        view.Add<Mask>();
        var wide = f.Image(view, "Wide", 0, 0, 300, 100);

        // All four rectangles contain (100, 100). The front canvas comes first, then later
        // siblings before earlier ones, then their parent.
        Assert.Equal(["Popup", "Second", "First", "BackPanel"], Names(f.Ui.RaycastAll(new Vector2(100, 100))));
        // Popup starts at 80, so (60, 60) misses it.
        Assert.Equal(["Second", "First", "BackPanel"], Names(f.Ui.RaycastAll(new Vector2(60, 60))));
        Assert.Equal([wide, view], f.Ui.RaycastAll(new Vector2(550, 50)));
        // Wide reaches to x = 800, but the mask on View cuts it off at 600.
        Assert.Empty(f.Ui.RaycastAll(new Vector2(700, 50)));

        // Sort order beats creation order; a canvas switched off (object still active) drops out;
        // so do inactive objects and graphics that are not ray-cast targets.
        front.sortOrder = -1;
        // At -1 the front canvas falls behind the back one at 0.
        Assert.Equal("Second", f.Ui.RaycastAll(new Vector2(100, 100))[0].Name);
        front.Enabled = false;
        Assert.True(front.Owner.ActiveInTree);
        Assert.DoesNotContain(popup, f.Ui.RaycastAll(new Vector2(100, 100)));
        second.SetActive(false);
        first.Get<UiImage>()!.raycastTarget = false;
        // Second is inactive and First is no target, so the panel behind them is all that is left.
        Assert.Equal(["BackPanel"], Names(f.Ui.RaycastAll(new Vector2(100, 100))));
    }

    [Fact]
    public void A_canvas_marked_to_draw_on_top_beats_any_sort_order()
    {
        var f = new UiFixture();
        var high = f.Canvas("High", sortOrder: 1000);
        f.Image(high.Owner, "Menu", 0, 0, 200, 200);
        // Built outside the world and then spawned, so the flag has to take effect on a canvas
        // that arrives with its settings already made.
        var template = new SceneObject("Fade");
        var fadeCanvas = template.Add<Canvas>();
        fadeCanvas.scaling = CanvasScaling.ConstantPixels;
        fadeCanvas.drawOnTop = true;
        var overlay = new SceneObject("Overlay");
        overlay.SetParent(template, false);
        overlay.Add<UiRect>().Stretch();
        overlay.Add<UiImage>();
        f.World.Spawn(template);

        Assert.Equal("Overlay", f.Ui.RaycastAll(new Vector2(10, 10))[0].Name);
        // The canvas list runs from back to front: the last entry is the one drawn on top.
        Assert.Equal("Fade", f.Ui.Canvases[^1].Owner.Name);
    }

    [Fact]
    public void A_click_reaches_only_the_top_button_and_never_a_disabled_or_covered_one()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Menu");
        var under = f.ButtonAt(canvas.Owner, "Under", 0, 0, 200, 200);
        var over = f.ButtonAt(canvas.Owner, "Over", 50, 50, 100, 100);
        var off = f.ButtonAt(canvas.Owner, "Off", 300, 0, 100, 100);
        off.interactable = false;
        var clicks = new List<string>();
        under.Clicked += () => clicks.Add("Under");
        over.Clicked += () => clicks.Add("Over");
        off.Clicked += () => clicks.Add("Off");
        var offPressed = false;
        off.Pressed += () => offPressed = true;

        f.Tap(new Vector2(100, 100));
        // The point lies on both buttons, and the covered one must not hear of it.
        Assert.Equal(["Over"], clicks);

        // What a script's click at an object's centre would land on: a button's own label is the
        // button; another element on top is named as the cover.
        var label = f.World.Create("Label", over.Owner);
        label.Add<UiRect>().Stretch();
        label.Add<UiText>().text = "Go";
        Assert.True(f.Ui.IsReachable(over.Owner, out _));
        Assert.False(f.Ui.IsReachable(under.Owner, out var cover));
        // Both buttons have their centre at (100, 100). The label is topmost there: it counts as
        // part of Over, but for Under it is a foreign element and is reported as the cover.
        Assert.Equal(label, cover);

        f.Tap(new Vector2(10, 10));
        Assert.Equal(["Over", "Under"], clicks);

        f.Tap(new Vector2(350, 50));
        Assert.Equal(["Over", "Under"], clicks);
        // A disabled button raises no Pressed either, not just no click.
        Assert.False(offPressed);

        // Down on one button and up on another is no click for either.
        f.Tap(new Vector2(100, 100), new Vector2(10, 10));
        Assert.Equal(["Over", "Under"], clicks);

        // A button inside an inert group does not react either.
        var group = f.World.Create("Group", canvas.Owner);
        group.Add<UiRect>().Stretch();
        group.Add<UiGroup>().interactable = false;
        var inert = f.ButtonAt(group, "Inert", 500, 0, 100, 100);
        inert.Clicked += () => clicks.Add("Inert");
        f.Tap(new Vector2(550, 50));
        Assert.Equal(["Over", "Under"], clicks);
        // The button's own flag was never changed; IsInteractable also takes the group above it
        // into account.
        Assert.False(inert.IsInteractable);
    }

    [Fact]
    public void Press_release_and_click_come_in_order_through_events_and_bound_callbacks()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Menu");
        var button = f.ButtonAt(canvas.Owner, "Play", 0, 0, 100, 100);
        var recorder = canvas.Owner.Add<ButtonEventRecorder>();
        // A bound callback names its target component, a method on it and the argument to pass.
        // The "bound" prefix tells these entries apart from the event handlers' in the shared log.
        button.onPressed.Add(recorder, nameof(ButtonEventRecorder.Note), "bound pressed");
        button.onReleased.Add(recorder, nameof(ButtonEventRecorder.Note), "bound released");
        button.onClick.Add(recorder, nameof(ButtonEventRecorder.Note), "bound click");
        button.Pressed += () => recorder.Note("pressed");
        button.Released += () => recorder.Note("released");
        button.Clicked += () => recorder.Note("click");

        f.Host.Input.SetPointer(new Vector2(50, 50), true);
        f.Host.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, button.Graphic!.Tint);
        // At each stage the bound callback runs before the event.
        Assert.Equal(["bound pressed", "pressed"], recorder.Log);

        f.Host.Input.SetPointer(new Vector2(50, 50), false);
        f.Host.Frame();
        // Letting go over the button reports the release first and the click after it.
        Assert.Equal(["bound pressed", "pressed", "bound released", "released", "bound click", "click"], recorder.Log);

        button.interactable = false;
        // The tint follows the flag when a frame runs, so one is needed before reading the colour.
        f.Host.Frame();
        Assert.Equal(button.disabledColor, button.Graphic!.Tint);
    }

    [Fact]
    public void Pointer_handlers_get_down_drag_and_up_with_positions_and_deltas()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Hud");
        var wheel = f.Image(canvas.Owner, "Wheel", 100, 100, 200, 200);
        var handler = wheel.Add<DragRecorder>();

        f.Host.Input.SetPointer(new Vector2(150, 150), true);
        f.Host.Frame();
        f.Host.Input.SetPointer(new Vector2(170, 140), true);
        f.Host.Frame();
        f.Host.Input.SetPointer(new Vector2(400, 140), true); // dragged off the element: still its touch
        f.Host.Frame();
        f.Host.Input.SetPointer(new Vector2(400, 140), false);
        f.Host.Frame();

        // Each delta is the step since the last frame: (170, 140) - (150, 150) gives (20, -10),
        // then 400 - 170 gives 230. The wheel ends at x = 300, so the last drag and the up arrive
        // from outside it. The drag's end is reported before the up.
        Assert.Equal(["down (150, 150)", "drag <20, -10>", "drag <230, 0>", "drag end", "up (400, 140)"], handler.Log);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_position_within_zero_and_one()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Menu");
        var view = f.Image(canvas.Owner, "Levels", 0, 0, 400, 100);
        view.Add<Mask>();
        var scroll = view.Add<ScrollView>();
        // Without inertia the position depends on the pointer alone and can be compared exactly.
        scroll.inertia = false;
        var content = f.Image(view, "Content", 0, 0, 1200, 100);
        scroll.content = content.Get<UiRect>();
        f.Host.Frame();

        // Dragging left by 200 px of an 800 px scroll range shows a quarter further on.
        f.Host.Input.SetPointer(new Vector2(300, 50), true);
        f.Host.Frame();
        f.Host.Input.SetPointer(new Vector2(100, 50), true);
        f.Host.Frame();
        Assert.Equal(0.25f, scroll.HorizontalPosition, 3);
        Assert.True(f.Ui.TryGetScreenRect(content, out var r));
        // A quarter of the 800 px range moves the content's left edge to -200.
        Assert.Equal(-200f, r.X, 2);

        // Far past either end stays at the end.
        f.Host.Input.SetPointer(new Vector2(-5000, 50), true);
        f.Host.Frame();
        Assert.Equal(1f, scroll.HorizontalPosition);
        f.Host.Input.SetPointer(new Vector2(9000, 50), true);
        f.Host.Frame();
        Assert.Equal(0f, scroll.HorizontalPosition);
        f.Host.Input.SetPointer(new Vector2(9000, 50), false);
        f.Host.Frame();

        scroll.HorizontalPosition = 14f / 15f;
        // No frame is run in between: setting the position moves the content at once.
        Assert.True(f.Ui.TryGetScreenRect(content, out r));
        Assert.Equal(-800f * 14f / 15f, r.X, 2);
        scroll.HorizontalPosition = 3f;
        // Values set from code are clamped too, 3 to 1.
        Assert.Equal(1f, scroll.HorizontalPosition);
    }

    [Fact]
    public void Dragging_across_a_button_in_a_scroll_view_scrolls_and_cancels_its_click_but_a_wobble_does_not()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Menu");
        var view = f.Image(canvas.Owner, "Levels", 0, 0, 400, 100);
        var scroll = view.Add<ScrollView>();
        scroll.inertia = false;
        var content = f.Image(view, "Content", 0, 0, 1200, 100);
        scroll.content = content.Get<UiRect>();
        var card = f.ButtonAt(content, "Card", 0, 0, 200, 100);
        var clicks = 0;
        card.Clicked += () => clicks++;
        f.Host.Frame();

        f.Host.Input.SetPointer(new Vector2(100, 50), true);
        f.Host.Frame();
        // A move of 4 px across and 2 px down is too small to count as a drag, so nothing scrolls
        // and the release is still a click.
        f.Host.Input.SetPointer(new Vector2(96, 52), true);
        f.Host.Frame();
        Assert.Equal(0f, scroll.HorizontalPosition);
        f.Host.Input.SetPointer(new Vector2(96, 52), false);
        f.Host.Frame();
        Assert.Equal(1, clicks);

        f.Host.Input.SetPointer(new Vector2(150, 50), true);
        f.Host.Frame();
        f.Host.Input.SetPointer(new Vector2(70, 50), true);
        f.Host.Frame();
        // The full 80 px count, including the part needed to be taken as a drag: 80 / (1200 - 400)
        // = 0.1.
        Assert.Equal(0.1f, scroll.HorizontalPosition, 3);
        f.Host.Input.SetPointer(new Vector2(70, 50), false);
        f.Host.Frame();
        // The card now spans -80 to 120, so the pointer at 70 is still over it. The click is
        // missing because the drag cancelled it, not because the pointer left the card.
        Assert.Equal(1, clicks);
        Assert.False(card.IsPressed);
    }

    [Fact]
    public void A_scroll_view_with_inertia_glides_on_and_stops_inside_its_range()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Menu");
        var view = f.Image(canvas.Owner, "Levels", 0, 0, 400, 100);
        var scroll = view.Add<ScrollView>();
        // The content is 4400 wide for a 400 wide view, a range of 4000. The 40 px drag covers
        // only 0.01 of it, which leaves plenty of room to glide. Inertia is left at its default,
        // which the test needs to be on.
        scroll.content = f.Image(view, "Content", 0, 0, 4400, 100).Get<UiRect>();
        f.Host.Frame();

        f.Host.Input.SetPointer(new Vector2(300, 50), true);
        f.Host.Frame();
        f.Host.Input.SetPointer(new Vector2(260, 50), true);
        f.Host.Frame();
        f.Host.Input.SetPointer(new Vector2(260, 50), false);
        f.Host.Frame();
        // Taken after the release frame, so any further movement comes from the glide and not from
        // the pointer.
        var released = scroll.HorizontalPosition;
        f.Host.Frames(30);
        Assert.True(scroll.HorizontalPosition > released);
        f.Host.Frames(600);
        // After 600 more frames the speed must be exactly zero, not merely small.
        Assert.Equal(0f, scroll.Velocity);
        Assert.InRange(scroll.HorizontalPosition, 0f, 1f);
    }

    private static string[] Names(List<SceneObject> objects) => [.. objects.Select(o => o.Name)];

    /// <summary>
    /// A Component, so that it can sit on a scene object and be the target of bound callbacks as
    /// well as being called from event handlers.
    /// </summary>
    private sealed class ButtonEventRecorder : Component
    {
        public List<string> Log { get; } = [];

        public void Note(string what) => Log.Add(what);
    }

    /// <summary>
    /// Logs each pointer callback with the position for down and up and the delta for drags, in the
    /// order they arrive.
    /// </summary>
    private sealed class DragRecorder : Component, IPointerDown, IPointerDrag, IPointerDragEnd, IPointerUp
    {
        public void OnPointerDragEnd(PointerEvent e) => Log.Add("drag end");

        public List<string> Log { get; } = [];

        public void OnPointerDown(PointerEvent e) => Log.Add($"down ({e.Position.X}, {e.Position.Y})");

        public void OnPointerDrag(PointerEvent e) => Log.Add($"drag {e.Delta}");

        public void OnPointerUp(PointerEvent e) => Log.Add($"up ({e.Position.X}, {e.Position.Y})");
    }
}
