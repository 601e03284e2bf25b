using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Rickshaw.Backend.Window;

/// <summary>
/// What a start costs the player, in real time from the moment the process was launched: when the window
/// opened, when its first frame was on screen, and for each step of the way (the start-up screen, then
/// every scene by name) how long it lasted, how many frames it drew and its longest frame. Frames are
/// counted in the step they end in, so the frame that builds a scene counts in that scene's step. Where
/// the system tells it, each step also has the most processor time the main thread spent in one of its
/// frames: on a loaded machine the longest frame is mostly waiting for a core, the busiest is the game's own.
/// So is the most that the garbage collector's pauses (all threads stopped) took of one frame.
/// </summary>
public sealed class StartupTimeline
{
    /// <summary>The step of the frames drawn before the first scene exists.</summary>
    public const string StartupScreenStep = "start-up screen";

    private readonly List<Step> steps = [];
    private readonly long launchTicks;
    private double lastFrameEndMs = -1;
    private double? lastFrameEndCpuMs;
    private double lastFrameEndPauseMs;

    /// <param name="sinceLaunch">Time already passed between the process's launch and this call.</param>
    public StartupTimeline(TimeSpan sinceLaunch)
    {
        launchTicks = Stopwatch.GetTimestamp() - (long)(sinceLaunch.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>A timeline whose launch is the current process's start (as the system recorded it).</summary>
    public static StartupTimeline SinceProcessStart()
    {
        TimeSpan since;
        try
        {
            since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            since = TimeSpan.Zero;
        }

        return new StartupTimeline(since < TimeSpan.Zero ? TimeSpan.Zero : since);
    }

    /// <summary>Milliseconds from launch to the window being open; null until it is.</summary>
    public double? WindowOpenMs { get; private set; }

    /// <summary>Milliseconds from launch to the end of the first frame's buffer swap.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>Milliseconds from launch to <see cref="Finish"/>.</summary>
    public double? FinishedMs { get; private set; }

    /// <summary>False once finished: frames are no longer recorded.</summary>
    public bool Recording => FinishedMs == null;

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>The longest frame of any step.</summary>
    public double LongestFrameMs => steps.Count == 0 ? 0 : steps.Max(s => s.LongestFrameMs);

    public double NowMs => (Stopwatch.GetTimestamp() - launchTicks) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Called on the main thread (as <see cref="Frame"/> is) once the window is open.</summary>
    public void WindowOpened()
    {
        if (WindowOpenMs == null)
        {
            WindowOpenMs = NowMs;
            lastFrameEndCpuMs = ThreadCpuTime.NowMs();
            lastFrameEndPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds;
        }
    }

    /// <summary>
    /// Records a frame that ended now, in the named step. Its length is the time since the previous
    /// frame ended (for the first, since the window opened): what the player sees as one picture, so
    /// work done between frames (a scene built outside any frame) counts too.
    /// </summary>
    public void Frame(string step)
    {
        if (!Recording)
        {
            return;
        }

        var now = NowMs;
        var frameMs = now - (lastFrameEndMs >= 0 ? lastFrameEndMs : WindowOpenMs ?? now);
        lastFrameEndMs = now;
        var cpu = ThreadCpuTime.NowMs();
        double? busyMs = cpu - lastFrameEndCpuMs;
        lastFrameEndCpuMs = cpu;
        var pause = GC.GetTotalPauseDuration().TotalMilliseconds;
        var pauseMs = pause - lastFrameEndPauseMs;
        lastFrameEndPauseMs = pause;
        FirstFrameMs ??= now;
        if (steps.Count == 0 || steps[^1].Name != step)
        {
            steps.Add(new Step(step, now - frameMs));
        }

        steps[^1].Add(frameMs, busyMs, pauseMs, now);
    }

    /// <summary>Stops recording: the player has reached where the start ends.</summary>
    public void Finish() => FinishedMs ??= NowMs;

    /// <summary>One line per figure, for the log and the launch benchmark (which reads them back).</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(inv, $"Start-up: window open {WindowOpenMs ?? 0:0} ms, first frame {FirstFrameMs ?? 0:0} ms after launch");
        if (FinishedMs is { } end)
        {
            b.Append(inv, $", home screen at {end:0} ms");
        }

        b.Append(inv, $"; longest frame {LongestFrameMs:0.0} ms");
        foreach (var s in steps)
        {
            b.Append(inv, $"\n  step {s.Name}: from {s.StartMs:0} ms, {s.EndMs - s.StartMs:0} ms, {s.Frames} frames, longest {s.LongestFrameMs:0.0} ms");
            if (s.BusiestFrameMs is { } busy)
            {
                b.Append(inv, $", main thread busy at most {busy:0.0} ms of a frame");
            }

            b.Append(inv, $", collector paused at most {s.CollectorPauseMs:0.0} ms of a frame");
        }

        return b.ToString();
    }

    /// <summary>One step of the start: a name, when it began and ended, its frames and the longest.</summary>
    public sealed class Step(string name, double startMs)
    {
        public string Name { get; } = name;

        public double StartMs { get; } = startMs;

        public double EndMs { get; private set; } = startMs;

        public int Frames { get; private set; }

        public double LongestFrameMs { get; private set; }

        /// <summary>The main thread's most processor time in one frame of the step; null where it cannot be read.</summary>
        public double? BusiestFrameMs { get; private set; }

        /// <summary>The most of one frame of the step that the garbage collector's pauses took, all threads stopped.</summary>
        public double CollectorPauseMs { get; private set; }

        internal void Add(double frameMs, double? busyMs, double pauseMs, double endMs)
        {
            Frames++;
            CollectorPauseMs = Math.Max(CollectorPauseMs, pauseMs);
            EndMs = endMs;
            LongestFrameMs = Math.Max(LongestFrameMs, frameMs);
            if (busyMs is { } busy)
            {
                BusiestFrameMs = Math.Max(BusiestFrameMs ?? 0, busy);
            }
        }
    }
}
