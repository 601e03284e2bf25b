/*
 * Tests the level clock, its cached texts, the distance counter of the challenge mode and the
 * analytics file. Most tests build a gameplay screen, set the body's velocity or the pause state,
 * advance simulated time and compare counters and shown texts. The passenger clock counts down and
 * the challenge clock counts up. Distance tests attach a counter to the controls canvas and may
 * put a best distance in the preferences first, since the counter reads it when it starts.
 */
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Game.Tests.Ui;
using Rickshaw.Platform.Analytics;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Tests.Level;

public class ClockAndDistanceTests
{
    [Theory]
    [InlineData(5, 7, "05:07")]
    [InlineData(12, 30, "12:30")]
    [InlineData(125, 0, "125:00")]
    [InlineData(0, 0, "00:00")]
    public void The_clock_reads_minutes_and_seconds_with_leading_zeros(int minutes, int seconds, string text)
    {
        Assert.Equal(text, MyTimeManager.Format(minutes, seconds));
        // The cached text must agree with the direct formatter. Minutes are not turned into hours:
        // 125 minutes are 7500 seconds and read "125:00".
        Assert.Equal(text, ClockTexts.For((minutes * 60) + seconds));
    }

    [Fact]
    public void Each_second_of_the_clock_has_one_text_made_once_even_past_the_prepared_range()
    {
        // 65 lies inside the prepared 90 seconds, so asking for it twice must give the same string
        // object, not just equal text.
        ClockTexts.Prepare(90);
        var first = ClockTexts.For(65);
        Assert.Same(first, ClockTexts.For(65));

        // A time far past the table grows it; the texts made before stay the same strings.
        var late = ClockTexts.For(20_000);
        // 20,000 seconds are 333 minutes (19,980) and 20 seconds.
        Assert.Equal("333:20", late);
        Assert.Same(first, ClockTexts.For(65));
        Assert.Same(late, ClockTexts.For(20_000));

        // The table must already reach 20,000 here, or its growth would be counted. The loop stays
        // within that range, so a single new string shows up as allocated bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var t = 0; t <= 20_000; t += 7)
        {
            _ = ClockTexts.For(t);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_countdown_ticks_once_a_second_holds_while_paused_and_a_second_start_does_not_double_its_speed()
    {
        using var f = new ScreenFixture();
        Assert.Equal(300, f.Clock.initialTotalSeconds);
        // The clock takes its first second on starting, so 300 already reads 299, and the explicit
        // start below takes one more at once.
        Assert.Equal(299, f.Clock.totalSecond);
        f.Clock.StartInvokeDecreaseTime();
        Assert.Equal(298, f.Clock.totalSecond);
        f.Seconds(10.5f);
        // Ten whole ticks fit into 10.5 seconds, 298 to 288. Two timers running side by side would
        // take about twice as many.
        Assert.Equal(288, f.Clock.totalSecond);

        f.Clock.timerPaused = true;
        f.Seconds(5f);
        Assert.Equal(288, f.Clock.totalSecond);
        Assert.Equal("04:48", f.Clock.timer!.Text);

        f.Clock.timerPaused = false;
        // The pause flag is off now, so only the stopped world time holds the countdown.
        f.H.World.Time.TimeScale = 0f;
        f.Seconds(5f);
        Assert.Equal(288, f.Clock.totalSecond);
    }

    [Fact]
    public void The_challenge_clock_counts_up_from_one_at_once_and_never_fails()
    {
        using var f = new ScreenFixture(ModeType.ChallengeMode);
        Assert.Equal("00:01", f.Clock.timer!.Text);
        f.H.Host.Seconds(400f, 0.25f);
        // One second at the start plus 400 more make 401, which is 6:41.
        Assert.Equal("06:41", f.Clock.timer.Text);
        Assert.False(f.Ui.levelHasFailed);
    }

    [Fact]
    public void The_clock_and_the_distance_wait_for_driving_to_start()
    {
        // Without driving the controls canvas stays off, and both the clock and the counter take
        // that as not started, even though the body moves.
        using var f = new ScreenFixture(ModeType.ChallengeMode, driving: false);
        var km = Counter(f);
        f.Body.Velocity = new Vector3(0, 0, 20);
        f.Seconds(3f);
        Assert.False(f.Clock.HasStarted);
        Assert.Equal(0f, km.kmCounterTotal);

        f.Ui.controlsCanvas!.SetActive(true);
        f.Frames(1);
        Assert.True(f.Clock.HasStarted);
        // The counter gets one more frame after the clock has started before it must show any
        // distance.
        f.Frames(1);
        Assert.True(km.kmCounterTotal > 0f);
    }

    /// <summary>
    /// Fills in the texts while the object is inactive, then activates it, so the counter starts
    /// with its fields set. The best line begins hidden; showing it is left to the counter.
    /// </summary>
    private static KmCounter Counter(ScreenFixture f, float countingSpeed = 1f)
    {
        var o = f.H.World.Create("kmCounter", f.Ui.controlsCanvas);
        o.SetActive(false);
        var km = o.Add<KmCounter>();
        km.countingSpeed = countingSpeed;
        km.kmCounterText = o.Add<UiText>();
        km.bestKmCounterText = f.H.World.Create("best", o).Add<UiText>();
        km.bestKmCounterText.Owner.SetActive(false);
        km.yourDistanceText = f.H.World.Create("yourDistance", o).Add<UiText>();
        km.BestRecordText = f.H.World.Create("bestRecord", o).Add<UiText>();
        o.SetActive(true);
        f.Frames(1);
        return km;
    }

    [Fact]
    public void Driving_forward_counts_its_horizontal_speed_carrying_at_point_nine_and_reverse_counts_nothing()
    {
        using var f = new ScreenFixture(ModeType.ChallengeMode);
        var km = Counter(f, countingSpeed: 0.1f);

        // Sliding sideways while moving forward counts the whole horizontal speed.
        f.Body.Velocity = new Vector3(3, 0, 4);
        var shown = new HashSet<string>();
        // The text is collected frame by frame, because the 0.9 reading just before the carry is
        // gone by the end of the run.
        for (var i = 0; i < 140; i++)
        {
            f.Frames(1);
            shown.Add(km.kmCounterText!.Text);
        }

        Assert.Contains("0.9  KM", shown);
        Assert.DoesNotContain("1.0  KM", shown.Where(s => s.StartsWith("0.", StringComparison.Ordinal)));
        Assert.Equal(1, km.kmCounterIntPart);
        Assert.InRange(km.kmCounterFloatPart, 0f, 0.9f);

        var before = km.kmCounterTotal;
        f.Body.Velocity = new Vector3(0, 0, -10);
        f.Seconds(2f);
        // The comparison is exact: two seconds in reverse must neither add to the total nor take
        // from it.
        Assert.Equal(before, km.kmCounterTotal);
    }

    [Fact]
    public void A_first_run_shows_no_best_line_and_calls_any_distance_a_new_record_kept_in_the_store()
    {
        using var f = new ScreenFixture(ModeType.ChallengeMode);
        var km = Counter(f, countingSpeed: 0.1f);
        Assert.False(km.bestKmCounterText!.Owner.ActiveSelf);
        f.Body.Velocity = new Vector3(0, 0, 10);
        f.Seconds(1f);
        Assert.Equal("YOU SET\nNEW\nRECORD!", km.yourDistanceText!.Text);
        Assert.StartsWith("NEW BEST\nRECORD\n", km.BestRecordText!.Text, StringComparison.Ordinal);
        Assert.Equal(km.kmCounterTotal, f.H.Prefs.GetFloat(PreferenceKeys.BestKmCounter), 4);
        // The pulse marks the beating of an older best, and a first run has none.
        Assert.Equal(0, km.Pulses);
    }

    [Fact]
    public void A_stored_best_pulses_once_when_beaten_and_otherwise_the_failure_screen_shows_the_distance()
    {
        using var f = new ScreenFixture(ModeType.ChallengeMode, prefs: h => h.Prefs.SetFloat(PreferenceKeys.BestKmCounter, 0.5f));
        var km = Counter(f, countingSpeed: 0.1f);
        Assert.True(km.bestKmCounterText!.Owner.ActiveSelf);
        Assert.Equal("BEST\n0.5  KM", km.bestKmCounterText.Text);
        Assert.Equal("YOUR\nDISTANCE\n0.0  KM", km.yourDistanceText!.Text);
        Assert.Equal("BEST\nRECORD\n0.5  KM", km.BestRecordText!.Text);

        f.Body.Velocity = new Vector3(0, 0, 10);
        // The pulse must come once only, although the distance stays above the old best in the
        // frames that follow.
        f.Seconds(1.5f);
        Assert.Equal(1, km.Pulses);
        Assert.Equal("YOU SET\nNEW\nRECORD!", km.yourDistanceText.Text);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-3f)]
    public void A_stored_best_that_is_not_a_distance_reads_as_zero_with_a_warning(float stored)
    {
        using var f = new ScreenFixture(ModeType.ChallengeMode, prefs: h => h.Prefs.SetFloat(PreferenceKeys.BestKmCounter, stored));
        var km = Counter(f);
        // NaN, infinity and negatives would spoil later comparisons with the distance, so they
        // count as no best at all.
        Assert.Equal(0f, km.bestKmAtStart);
        Assert.True(f.H.LogLines.Contains(LogLevel.Warning, "is not a distance"));
    }

    [Fact]
    public void Analytics_events_are_written_in_order_to_their_file_after_what_earlier_runs_left()
    {
        using var f = new ScreenFixture();
        var path = Path.Combine(f.H.DataFolder, AnalyticsLog.FileName);
        f.Ui.AreYouEnjoyingCross();
        // Events reach the file with a delay, so time has to pass before it is read.
        f.H.Host.Seconds(2.5f);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"kind\":\"levelStart\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"name\":\"rating_screen_crossed_v" + f.Version + "\"", lines[1], StringComparison.Ordinal);

        // A later run keeps those lines and adds its own.
        using var again = new GameHarness(f.H.DataFolder);
        var log = AnalyticsLog.Of(again.World);
        log.Record(AnalyticsKind.Custom, "later");
        log.Flush();
        Assert.Equal([.. lines, AnalyticsLog.Line(log.Events[0])], File.ReadAllLines(path));
    }
}
