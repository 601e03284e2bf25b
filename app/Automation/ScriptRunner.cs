using System.Globalization;
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Automation;

/// <summary>The outcome of a script: whether every step passed, and the failure's message.</summary>
internal readonly record struct ScriptResult(bool Ok, string? Error);

/// <summary>
/// Runs script steps on a host, frame by frame. Input goes through the world's input state exactly as the
/// window's devices feed it, so a covered or disabled button does not react to a scripted click.
/// </summary>
internal sealed class ScriptRunner(IGameHost host, IInterfaceProbe probe, StateDumper dumper)
{
    /// <summary>Frames per second of the script clock.</summary>
    public const int FramesPerSecond = 60;

    // A game-time wait gives up when game time stands still (time scale 0) for this many frames beyond
    // what the wait itself needs: a paused game must fail the script, not hang it.
    private const int StallFrames = 60 * FramesPerSecond;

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
        switch (step.Kind)
        {
            case StepKind.Click:
                return Click(step.Argument);
            case StepKind.Press:
                World.Input.SetKey(step.Key, true);
                Frames(1);
                World.Input.SetKey(step.Key, false);
                Frames(1);
                return null;
            case StepKind.Hold:
                World.Input.SetKey(step.Key, true);
                Frames(Math.Max(1, FramesFor(step.Seconds)));
                World.Input.SetKey(step.Key, false);
                Frames(1);
                return null;
            case StepKind.WaitReal:
                Frames(FramesFor(step.Seconds));
                return null;
            case StepKind.Wait:
                return WaitGameTime(step.Seconds) ? null : StalledMessage(step.Seconds);
            case StepKind.WaitFor:
                if (WaitGame(step.Seconds, () => FindActive(step.Argument) != null))
                {
                    return null;
                }

                return $"no active object named '{step.Argument}' after {step.Seconds.ToString(CultureInfo.InvariantCulture)} s of game time.";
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
    /// Gives up (false) when game time stands still for long.
    /// </summary>
    private bool WaitGame(float seconds, Func<bool> done)
    {
        var target = World.Time.GameTime + seconds - 1e-6;
        var limit = FramesFor(seconds) + StallFrames;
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

    private string? Click(string name)
    {
        if (!probe.Available)
        {
            return "this build has no interface system to click in.";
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
        World.Input.SetPointer(centre, false);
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
