/*
 * Checks how InputState turns raw key, pad and pointer reports into presses and releases that are
 * read once per frame. The Set calls may come several times between frames, and BeginFrame makes
 * their result visible to the queries. A press and release that both arrive before one BeginFrame
 * are spread over two frames, so a quick tap is not lost.
 */
using System.Numerics;
using Rickshaw.Runtime.Input;

namespace Rickshaw.Runtime.Tests.Input;

public class InputEdgeTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_key_pressed_and_released_between_frames_counts_once_then_reads_released()
    {
        var input = new InputState();
        input.SetKey(Key.F3, true);
        input.SetKey(Key.F3, false);

        input.BeginFrame(Frame);
        Assert.True(input.WasPressed(Key.F3));
        // The key is already up, yet it reads as down for this one frame; the release is held back
        // until the next BeginFrame.
        Assert.True(input.IsDown(Key.F3));

        input.BeginFrame(Frame);
        Assert.False(input.WasPressed(Key.F3));
        Assert.True(input.WasReleased(Key.F3));

        input.BeginFrame(Frame);
        Assert.False(input.IsDown(Key.F3) || input.WasPressed(Key.F3) || input.WasReleased(Key.F3));
    }

    [Fact]
    public void A_held_key_fed_every_frame_has_one_press_and_one_release()
    {
        var input = new InputState();
        var presses = 0;
        var releases = 0;
        for (var frame = 0; frame < 10; frame++)
        {
            // Down is reported for frames 0 to 5 and up for 6 to 9. Repeating the same state makes
            // no new edge, so the press falls in frame 0 and the release in frame 6.
            input.SetKey(Key.Space, frame < 6);
            input.BeginFrame(Frame);
            presses += input.WasPressed(Key.Space) ? 1 : 0;
            releases += input.WasReleased(Key.Space) ? 1 : 0;
        }

        Assert.Equal((1, 1), (presses, releases));
    }

    [Fact]
    public void A_pad_button_tapped_between_frames_counts_once()
    {
        var input = new InputState();
        input.SetPadButton(PadButton.A, true);
        input.SetPadButton(PadButton.A, false);
        input.BeginFrame(Frame);
        Assert.True(input.WasPressed(PadButton.A));
        input.BeginFrame(Frame);
        Assert.True(input.WasReleased(PadButton.A));
    }

    [Fact]
    public void A_click_between_frames_is_a_touch_that_begins_where_it_went_down_and_ends_next_frame()
    {
        var input = new InputState();
        input.SetPointer(new Vector2(300, 200), true);
        // The two points differ so that the asserts can tell which one a frame reports. The touch
        // stays in the list during the frame it ends and is gone in the one after.
        input.SetPointer(new Vector2(304, 202), false);

        input.BeginFrame(Frame);
        Assert.True(input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(300, 200), input.Touches[0].Position);

        input.BeginFrame(Frame);
        Assert.True(input.PointerReleasedThisFrame);
        Assert.Equal(new Vector2(304, 202), input.Touches[0].Position);

        input.BeginFrame(Frame);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void Release_all_forgets_a_tap_not_yet_read()
    {
        var input = new InputState();
        input.SetKey(Key.Enter, true);
        input.SetPointer(Vector2.One, true);
        // Unlike an ordinary release, this also drops the pending press, so the next frame shows
        // neither a key press nor a touch.
        input.ReleaseAll();
        input.BeginFrame(Frame);
        Assert.False(input.WasPressed(Key.Enter));
        Assert.Empty(input.Touches);
    }
}
