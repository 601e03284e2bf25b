using System.Globalization;
using System.Numerics;
using Rickshaw.Backend.Input;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Automation;

/// <summary>The outcome of a script: whether every step passed, and the failure's message.</summary>
internal readonly record struct ScriptResult(bool Ok, string? Error);

/// <summary>
/// Runs script steps on a host, frame by frame. Input goes through the world's input state exactly as the
/// window's devices feed it, so a covered or disabled button does not react to a scripted click.
/// </summary>
internal sealed class ScriptRunner(IGameHost host, IInterfaceProbe probe, StateDumper dumper, TimeProvider? realClock = null)
{
    /// <summary>Frames per second of the script clock.</summary>
    public const int FramesPerSecond = 60;

    // A game-time wait gives up when game time stands still (time scale 0) for this many frames beyond
    // what the wait itself needs: a paused game must fail the script, not hang it.
    private const int StallFrames = 60 * FramesPerSecond;

    // A wait also gives up after this many times its seconds of real time, plus a minute: frames that
    // crawl (a game all but frozen) must fail the script too, not keep it going for a day. A window runs
    // near real time and a headless run far faster, so a healthy game never comes near it.
    private const float RealTimeFactor = 3f;
    private const float RealTimeSlackSeconds = 60f;

    private readonly TimeProvider clock = realClock ?? TimeProvider.System;

    private string? realTimeOut;

    private World World => host.World;

    public ScriptResult Run(IReadOnlyList<ScriptStep> steps)
    {
        foreach (var step in steps)
        {
            if (!host.Running)
            {
                return Fail(step, "the game had already quit.");
            }

            string? error;
            try
            {
                error = RunStep(step);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }

            if (error != null)
            {
                return Fail(step, error);
            }

            if (step.Kind == StepKind.Quit)
            {
                break;
            }
        }

        return new ScriptResult(true, null);
    }

    private static ScriptResult Fail(ScriptStep step, string why) =>
        new(false, $"line {step.Line.ToString(CultureInfo.InvariantCulture)} ({step.Describe()}): {why}");

    private string? RunStep(ScriptStep step)
    {
        var input = World.Input;
        switch (step.Kind)
        {
            case StepKind.Click:
                return Touch(step.Argument, 1, Vector2.Zero);
            case StepKind.ClickIf:
                // For a screen a run may or may not reach (a purchase the gold may not cover, a popup that
                // comes only sometimes): nothing there to click is no failure.
                if (!probe.Available || !probe.ActiveObjects(World).Any(o => Matches(o, step.Argument) && probe.IsClickable(o)))
                {
                    Frames(1);
                    return null;
                }

                return Touch(step.Argument, 1, Vector2.Zero);
            case StepKind.HoldButton:
                return Touch(step.Argument, Math.Max(1, FramesFor(step.Seconds)), Vector2.Zero);
            case StepKind.Drag:
                return Touch(step.Argument, Math.Max(1, FramesFor(step.Seconds)), step.Delta);
            case StepKind.Press:
                input.SetKey(step.Key, true);
                Frames(1);
                input.SetKey(step.Key, false);
                Frames(1);
                return null;
            case StepKind.Hold:
                input.SetKey(step.Key, true);
                Frames(Math.Max(1, FramesFor(step.Seconds)));
                input.SetKey(step.Key, false);
                Frames(1);
                return null;
            case StepKind.KeyDown or StepKind.KeyUp:
                // Held (or let go) from the next frame on, across the steps that follow.
                input.SetKey(step.Key, step.Kind == StepKind.KeyDown);
                return null;
            case StepKind.Pad:
                input.GamepadConnected = true;
                input.SetPadAxis(step.Axis, step.Amount);
                return null;
            case StepKind.PadButton:
                input.GamepadConnected = true;
                input.SetPadButton(step.Button, step.Down);
                return null;
            case StepKind.PadPress or StepKind.PadHold:
                input.GamepadConnected = true;
                input.SetPadButton(step.Button, true);
                Frames(step.Kind == StepKind.PadPress ? 1 : Math.Max(1, FramesFor(step.Seconds)));
                input.SetPadButton(step.Button, false);
                Frames(1);
                return null;
            case StepKind.Tilt:
                // The same reading of gravity as the window's tilt emulation gives; it stays until changed.
                input.Tilt = InputDevices.TiltVector(step.Amount);
                return null;
            case StepKind.WaitReal:
                Frames(FramesFor(step.Seconds));
                return null;
            case StepKind.Wait:
                return WaitGameTime(step.Seconds) ? null : realTimeOut ?? StalledMessage(step.Seconds);
            case StepKind.WaitFor:
                if (WaitGame(step.Seconds, () => FindActive(step.Argument) != null))
                {
                    return null;
                }

                return realTimeOut ?? $"no active object named '{step.Argument}' after {step.Seconds.ToString(CultureInfo.InvariantCulture)} s of game time.";
            case StepKind.WaitUntil:
                return WaitUntil(step);
            case StepKind.Invoke:
                return ScriptInvoker.Invoke(World, step.Argument, step.Operation, step.Value, FindActive);
            case StepKind.Place:
                return Place(step.Argument);
            case StepKind.Autopilot:
                Platform.VehicleKit.AutopilotSwitch.Of(World).On = step.Down;
                Platform.VehicleKit.AutopilotSwitch.Of(World).Reckless = step.Argument == "reckless";
                return null;
            case StepKind.Screenshot:
                // The window draws the current state again into a picture; the game does not advance.
                if (!host.TrySaveScreenshot(step.Argument, out var why))
                {
                    if (host.DrawsPictures)
                    {
                        return $"screenshot {step.Argument}: {why}";
                    }

                    Log.Info($"screenshot {step.Argument} not taken: {why}");
                }

                return null;
            case StepKind.Dump:
                dumper.WriteFile(World, step.Argument);
                return null;
            case StepKind.Quit:
                World.RequestQuit();
                return null;
            default:
                return "unknown step.";
        }
    }

    private string? WaitUntil(ScriptStep step)
    {
        var last = DumpPath.Result.Missing;
        var lastText = "";
        bool Holds()
        {
            (last, lastText) = DumpPath.Evaluate(dumper.SectionJson(World, DumpPath.SectionOf(step.Argument)), step.Argument, step.Comparison, step.Value!.Value);
            return last == DumpPath.Result.True;
        }

        if (WaitGame(step.Seconds, Holds))
        {
            return null;
        }

        if (realTimeOut != null)
        {
            return $"'{step.Argument}' was {lastText} when {realTimeOut}";
        }

        var seconds = step.Seconds.ToString(CultureInfo.InvariantCulture);
        return last switch
        {
            DumpPath.Result.Missing => $"the dump has no '{step.Argument}' after {seconds} s of game time.",
            DumpPath.Result.WrongKind => $"'{step.Argument}' is {lastText}, which cannot be compared with {step.Value}.",
            _ => $"'{step.Argument}' was {lastText} after {seconds} s of game time.",
        };
    }

    private string? Place(string name)
    {
        if (PlayerVehicle.Find(World) is not { } vehicle)
        {
            return "there is no player vehicle in this scene.";
        }

        if (FindActive(name) is not { } marker)
        {
            return $"no active object named '{name}'.";
        }

        vehicle.PlaceAt(marker.WorldPosition, marker.WorldRotation);
        return null;
    }

    private static int FramesFor(float seconds) => (int)MathF.Ceiling((seconds * FramesPerSecond) - 1e-3f);

    private void Frames(int count)
    {
        for (var i = 0; i < count && host.Running; i++)
        {
            host.Frame();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds (true) or the game time advanced by the seconds (false).
    /// Gives up (false) when game time stands still for long, or when the frames take far longer in real
    /// time than the wait's seconds (then <see cref="realTimeOut"/> says so).
    /// </summary>
    private bool WaitGame(float seconds, Func<bool> done)
    {
        realTimeOut = null;
        var target = World.Time.GameTime + seconds - 1e-6;
        var limit = FramesFor(seconds) + StallFrames;
        var started = clock.GetTimestamp();
        var realLimit = (seconds * RealTimeFactor) + RealTimeSlackSeconds;
        var startedAt = World.Time.GameTime;
        for (var i = 0; i < limit && host.Running; i++)
        {
            if (done())
            {
                return true;
            }

            if (World.Time.GameTime >= target)
            {
                return false;
            }

            var real = clock.GetElapsedTime(started).TotalSeconds;
            if (real > realLimit)
            {
                realTimeOut = string.Create(CultureInfo.InvariantCulture,
                    $"the wait gave up after {real:F0} s of real time, in which the game's clock went on by only {World.Time.GameTime - startedAt:F1} s of the {seconds} s waited for (a game all but frozen).");
                return false;
            }

            host.Frame();
        }

        return done();
    }

    private bool WaitGameTime(float seconds)
    {
        var target = World.Time.GameTime + seconds - 1e-6;
        WaitGame(seconds, () => false);
        return World.Time.GameTime >= target;
    }

    private string StalledMessage(float seconds) =>
        $"game time did not advance by {seconds.ToString(CultureInfo.InvariantCulture)} s (time scale {World.Time.TimeScale.ToString(CultureInfo.InvariantCulture)}).";

    /// <summary>The first active object matching NAME or PARENT/NAME (a path suffix).</summary>
    private SceneObject? FindActive(string name)
    {
        foreach (var o in World.AllObjects())
        {
            if (o.ActiveInTree && Matches(o, name))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>True when the object's name is the last part of the pattern and its ancestors match the rest.</summary>
    internal static bool Matches(SceneObject o, string pattern)
    {
        var parts = pattern.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return false;
        }

        var cur = o;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (cur == null || cur.Name != parts[i])
            {
                return false;
            }

            cur = cur.Parent;
        }

        return true;
    }

    /// <summary>
    /// A touch on the interface object NAME: down at its centre, held for the frames (moving evenly by
    /// <paramref name="delta"/> meanwhile), then up where it ended. A click is one frame down, one up.
    /// </summary>
    private string? Touch(string name, int frames, Vector2 delta)
    {
        if (!probe.Available)
        {
            return "this build has no interface system to touch.";
        }

        var all = probe.ActiveObjects(World);
        var named = all.Where(o => Matches(o, name)).ToList();
        var clickable = named.Where(probe.IsClickable).ToList();
        if (clickable.Count == 0)
        {
            return named.Count == 0
                ? $"no active interface object is named '{name}'."
                : $"'{name}' ({named[0].Path}) does not take clicks (disabled or not interactive).";
        }

        if (clickable.Count > 1)
        {
            return $"{clickable.Count} active clickable objects are named '{name}' ({string.Join(", ", clickable.Select(o => o.Path))}); narrow it with PARENT/NAME.";
        }

        var target = clickable[0];
        if (!probe.TryGetScreenRect(target, out var rect) || rect.Z <= 0f || rect.W <= 0f)
        {
            return $"'{target.Path}' has no rectangle on screen.";
        }

        var centre = new Vector2(rect.X + (rect.Z * 0.5f), rect.Y + (rect.W * 0.5f));
        var top = probe.TopmostAt(World, centre);
        if (top == null)
        {
            return $"nothing takes input at the centre of '{target.Path}' ({centre.X.ToString("0", CultureInfo.InvariantCulture)}, {centre.Y.ToString("0", CultureInfo.InvariantCulture)}): it has no graphic that receives touches.";
        }

        if (top != target && !IsUnder(top, target))
        {
            return $"'{target.Path}' is covered by '{top.Path}' at its centre ({centre.X.ToString("0", CultureInfo.InvariantCulture)}, {centre.Y.ToString("0", CultureInfo.InvariantCulture)}).";
        }

        World.Input.SetPointer(centre, true);
        Frames(1);
        for (var i = 1; i < frames && host.Running; i++)
        {
            World.Input.SetPointer(centre + (delta * (i / (float)(frames - 1))), true);
            Frames(1);
        }

        World.Input.SetPointer(centre + delta, false);
        Frames(1);
        return null;
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
