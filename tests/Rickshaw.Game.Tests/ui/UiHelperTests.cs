/*
 * Tests small UI helpers: the typewriter text, delayed buttons, a delayed animation, the touch ray
 * caster and the camera fade. Make and Writer serve the typewriter tests: Make returns a running
 * harness with an audio manager, and Writer returns a configured but inactive typewriter that the
 * test switches on itself. The other tests build their few objects directly. Time advances only
 * when a test runs the host, and several tests set the time scale to 0 to tell real time from game
 * time. The caller of Make has to dispose the harness it receives.
 */
using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Tests.Ui;

public class UiHelperTests
{
    /// <summary>
    /// The clip is silent, with 8000 samples for each second, so a length of 1 gives 8000 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        AudioClip.FromSamples(name, new float[(int)(seconds * 8000)], 8000, 1);

    private static (GameHarness H, MyAudioManager Audio) Make(string sound = "on")
    {
        var h = new GameHarness();
        h.Prefs.SetString(PreferenceKeys.Sound, sound);
        // Configured before its object goes live: the manager makes its channels at creation.
        var o = h.World.Create("MyAudioManager");
        o.SetActive(false);
        var audio = o.Add<MyAudioManager>();
        audio.sounds = [new Sound { name = "Typing", clip = Tone("Typing", 1f), loop = true }];
        o.SetActive(true);
        h.Host.Frame();
        return (h, audio);
    }

    /// <summary>
    /// The object stays inactive so that the start delay counts from the moment the test activates
    /// it, and so that a test can still change the timing first.
    /// </summary>
    private static TypeWriterEffect Writer(GameHarness h, string? text, float delay = 0.5f)
    {
        var o = h.World.Create("mission text");
        o.SetActive(false);
        // A text that must vanish, so that a cleared text can be told from one never touched.
        o.Add<UiText>().Text = "placeholder";
        var writer = o.Add<TypeWriterEffect>();
        writer.textToWrite = text;
        writer.timeBeforeStartingEffect = delay;
        // With no wait between characters the writer still types one letter a frame, not the whole
        // text at once.
        writer.timePerCharacter = 0f;
        writer.musicFileNameToPlay = "Typing";
        writer.enableThisOnCompletion = h.World.Create("ok");
        writer.enableThisOnCompletion.SetActive(false);
        return writer;
    }

    [Fact]
    public void The_typewriter_types_a_letter_a_frame_on_a_frozen_game_with_its_sound_from_the_start_delay_to_the_last_letter()
    {
        var (h, audio) = Make();
        using var _ = h;
        var writer = Writer(h, "Hello");
        var text = writer.Owner.Get<UiText>()!;
        // Frozen game time shows that both the delay and the typing run in real time.
        h.World.Time.TimeScale = 0f;
        writer.Owner.SetActive(true);
        h.Host.Frame();
        Assert.Equal("", text.Text);
        h.Host.Seconds(0.3f);
        Assert.False(audio.IsPlaying("Typing"));

        // The delay has an unspecified number of frames, so the test waits for the first letter
        // and counts lengths from there.
        Assert.True(h.Host.Until(() => text.Text.Length > 0, 1f));
        Assert.True(audio.IsPlaying("Typing"));
        var lengths = new List<int>();
        while (text.Text.Length < 5)
        {
            lengths.Add(text.Text.Length);
            h.Host.Frame();
        }

        // The loop ends on the frame that shows the fifth letter, so the sound's end and the
        // completion object are checked on that same frame.
        Assert.Equal([1, 2, 3, 4], lengths);
        Assert.Equal("Hello", text.Text);
        Assert.False(audio.IsPlaying("Typing"));
        Assert.True(writer.enableThisOnCompletion!.ActiveSelf);
    }

    [Fact]
    public void With_sound_off_the_typewriter_types_silently()
    {
        var (h, audio) = Make("off");
        using var _ = h;
        var writer = Writer(h, "Hi", delay: 0f);
        writer.Owner.SetActive(true);
        h.Host.Frames(5);
        Assert.Equal("Hi", writer.Owner.Get<UiText>()!.Text);
        // A playback position of 0 after the text is done shows that the clip never advanced.
        Assert.Equal(0f, audio.PlayBackTime("Typing"));
    }

    [Fact]
    public void A_typewriter_enabled_again_after_it_finished_does_not_type_again_but_shows_its_completion_object()
    {
        var (h, _) = Make();
        using var __ = h;
        var writer = Writer(h, "Go", delay: 0f);
        writer.Owner.SetActive(true);
        h.Host.Frames(5);
        writer.Owner.SetActive(false);
        // Hidden by hand, so that only the second activation can be what shows it again.
        writer.enableThisOnCompletion!.SetActive(false);
        writer.Owner.SetActive(true);
        h.Host.Frame();
        Assert.Equal("Go", writer.Owner.Get<UiText>()!.Text);
        // The index stays at 2, the length of the text; a restart would have set it back.
        Assert.Equal(2, writer.CharacterIndex);
        Assert.True(writer.enableThisOnCompletion.ActiveSelf);
    }

    [Fact]
    public void A_typewriter_switched_off_before_it_finishes_stops_its_sound()
    {
        var (h, audio) = Make();
        using var _ = h;
        var writer = Writer(h, "A long mission sentence", delay: 0f);
        // 23 characters at 0.1 s take about 2.3 s, so the writer is still in the middle of the
        // text after half a second.
        writer.timePerCharacter = 0.1f;
        writer.Owner.SetActive(true);
        h.Host.Seconds(0.5f);
        Assert.True(audio.IsPlaying("Typing"));
        writer.Owner.SetActive(false);
        // No frame runs in between: the sound has to stop in the deactivation itself.
        Assert.False(audio.IsPlaying("Typing"));
    }

    [Fact]
    public void A_text_never_set_types_nothing_and_completes()
    {
        var (h, _) = Make();
        using var __ = h;
        var writer = Writer(h, null, delay: 0f);
        writer.Owner.SetActive(true);
        h.Host.Frames(3);
        Assert.Equal("", writer.Owner.Get<UiText>()!.Text);
        Assert.True(writer.enableThisOnCompletion!.ActiveSelf);
    }

    [Fact]
    public void Delayed_buttons_show_after_their_delay_in_real_time_and_hide_when_the_panel_closes()
    {
        using var h = new GameHarness();
        var panel = h.World.Create("levelComplete");
        panel.SetActive(false);
        var buttons = h.World.Create("levelCompleteButtons", panel);
        buttons.SetActive(false);
        var delay = panel.Add<ButtonDelayingScript>();
        delay.buttonsParent = buttons;
        delay.delayTime = 1.5f;
        // The delay must pass although game time stands still; 1.4 s is just short of the 1.5 s
        // delay and 1.6 s just past it.
        h.World.Time.TimeScale = 0f;
        panel.SetActive(true);
        h.Host.Seconds(1.4f);
        Assert.False(buttons.ActiveSelf);
        h.Host.Seconds(0.2f);
        Assert.True(buttons.ActiveSelf);

        panel.SetActive(false);
        // ActiveSelf is the buttons' own switch, so a hidden parent alone would not satisfy this;
        // they have to be switched off so that the next opening waits again.
        Assert.False(buttons.ActiveSelf);
    }

    [Fact]
    public void A_delayed_animation_waits_in_game_time_and_keeps_its_place_unless_it_may_run_again()
    {
        using var h = new GameHarness();
        var o = h.World.Create("banner");
        o.SetActive(false);
        var animator = o.Add<AnimationController>();
        var enabler = o.Add<UIAnimatorEnabler>();
        enabler.waitBeforeEnabling = 0.5f;
        o.SetActive(true);
        h.Host.Frame();
        Assert.False(animator.Enabled);

        h.World.Time.TimeScale = 0f;
        // Two seconds are four times the delay, yet none of it counts while the time scale is 0.
        h.Host.Seconds(2f);
        Assert.False(animator.Enabled);
        h.World.Time.TimeScale = 1f;
        h.Host.Seconds(0.6f);
        Assert.True(animator.Enabled);
        Assert.True(animator.keepStateWhileInactive);
    }

    [Fact]
    public void The_ray_caster_fires_on_an_object_to_detect_only_when_no_object_to_avoid_lies_under_the_touch()
    {
        using var h = new GameHarness();
        var canvas = h.World.Create("canvas");
        canvas.Add<Canvas>();
        canvas.Add<UiRect>().Stretch();
        // The road covers the button's area too, so a touch at (60, 60) hits both, while (640,
        // 500) hits only the road.
        var road = Panel(h, "road", canvas, new Vector2(0, 0), new Vector2(1920, 1080));
        var button = Panel(h, "button", canvas, new Vector2(0, 0), new Vector2(200, 200));
        var caster = h.World.Create("caster").Add<MyGraphicRayCaster>();
        caster.objectsToDetect = [road];
        caster.objectsToAvoid = [button];
        var fired = 0;
        caster.functionToCallWhenPanelDetected.Add(() => fired++);
        h.Host.Frame();

        h.Host.Click(new Vector2(640, 500));
        Assert.Equal(1, fired);
        h.Host.Click(new Vector2(60, 60));
        Assert.Equal(1, fired);

        // Held down, the touch began only once.
        h.Host.Input.SetPointer(new Vector2(640, 500), true);
        // Five frames with the pointer down add one call, from 1 to 2, because only the start of a
        // touch counts.
        h.Host.Frames(5);
        Assert.Equal(2, fired);
        Assert.Same(caster, MyGraphicRayCaster.instance);
    }

    /// <summary>
    /// Place takes the centre here, so half the size is added to the top left corner.
    /// </summary>
    private static SceneObject Panel(GameHarness h, string name, SceneObject parent, Vector2 topLeft, Vector2 size)
    {
        var o = h.World.Create(name, parent);
        o.Add<UiRect>().Place(Vector2.Zero, topLeft + (size / 2f), size);
        o.Add<UiImage>();
        return o;
    }

    [Fact]
    public void The_fade_puts_away_its_whole_overlay_or_itself_when_it_has_no_parent()
    {
        using var h = new GameHarness();
        var overlay = h.World.Create("cameraFadeCanvas");
        var picture = h.World.Create("fade", overlay);
        picture.Add<CameraFade>().DisableCameraFade();
        var root = h.World.Create("lonely fade");
        root.Add<CameraFade>().DisableCameraFade();
        // A frame runs before the checks, so a destruction put off to the end of the frame would
        // show up in IsAlive.
        h.Host.Frame();
        Assert.True(overlay.IsAlive && root.IsAlive, "kept for the next cut");
        Assert.False(overlay.ActiveSelf);
        Assert.True(picture.ActiveSelf, "the picture stays on inside its overlay");
        // Without a parent there is no overlay to switch off, so the object switches off itself.
        Assert.False(root.ActiveSelf);
    }
}
