using System.Globalization;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Platform.Tweening;

/// <summary>
/// Small interface tweens: count a text's whole number from one value to another, or grow an image's
/// fill to a target, over a duration in game time (or real time for screens shown while the game is
/// frozen). A tween stops when its target goes inactive or is destroyed, and a new tween of the same
/// target replaces the old one. The tweens of a world live in one reused table, so running them
/// allocates nothing per frame (a counted text gets a new string only when its number changes).
/// </summary>
public static class Tween
{
    /// <summary>
    /// Counts <paramref name="text"/> from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="seconds"/>, with digits grouped by thousands ("1,234"). The text shows
    /// <paramref name="from"/> at once and <paramref name="to"/> at the end.
    /// </summary>
    public static void CountText(UiText? text, int from, int to, float seconds, bool realTime = false)
    {
        if (text == null || !text.IsAlive)
        {
            Log.Warning("A counting tween was asked for a text that does not exist.");
            return;
        }

        text.Text = Format(from);
        Runner(text)?.Start(new TweenState { Text = text, From = from, To = to, Duration = seconds, RealTime = realTime, LastShown = from });
    }

    /// <summary>Grows (or shrinks) an image's fill amount from its current value to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static void Fill(UiImage? image, float to, float seconds, bool realTime = false)
    {
        if (image == null || !image.IsAlive)
        {
            Log.Warning("A fill tween was asked for an image that does not exist.");
            return;
        }

        Runner(image)?.Start(new TweenState { Image = image, From = image.FillAmount, To = to, Duration = seconds, RealTime = realTime });
    }

    /// <summary>Stops any tween of the target, leaving it as it is now.</summary>
    public static void Stop(Component? target)
    {
        if (target?.Owner?.World is { } world)
        {
            world.FindService<TweenRunner>()?.Stop(target);
        }
    }

    /// <summary>Whether a tween of the target is running.</summary>
    public static bool IsRunning(Component? target) =>
        target?.Owner?.World?.FindService<TweenRunner>()?.IsRunning(target) ?? false;

    /// <summary>A whole number with "," between groups of three digits, whatever the machine's culture.</summary>
    public static string Format(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    private static TweenRunner? Runner(Component target)
    {
        var world = target.Owner?.World;
        if (world == null)
        {
            return null;
        }

        return world.FindService<TweenRunner>() ?? TweenRunner.Install(world);
    }
}

internal struct TweenState
{
    public UiText? Text;
    public UiImage? Image;
    public float From;
    public float To;
    public float Duration;
    public float Elapsed;
    public bool RealTime;
    public int LastShown;

    public readonly Component? Target => (Component?)Text ?? Image;
}

/// <summary>Steps every running tween of a world once per frame, after the frame updates.</summary>
internal sealed class TweenRunner : IWorldSystem
{
    private readonly World world;
    private readonly List<TweenState> running = new(16);

    private TweenRunner(World world) => this.world = world;

    public static TweenRunner Install(World world)
    {
        var runner = new TweenRunner(world);
        world.AddSystem(runner);
        world.SetService(runner);
        return runner;
    }

    public void Start(TweenState state)
    {
        Stop(state.Target);
        running.Add(state);
        if (state.Duration <= 0f)
        {
            Step(running.Count - 1, 0f);
        }
    }

    public void Stop(Component? target)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(running[i].Target, target))
            {
                running.RemoveAt(i);
            }
        }
    }

    public bool IsRunning(Component target)
    {
        foreach (var t in running)
        {
            if (ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    void IWorldSystem.AfterFrameUpdate()
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var t = running[i];
            Step(i, t.RealTime ? world.Time.RealFrameTime : world.Time.FrameTime);
        }
    }

    private void Step(int index, float dt)
    {
        var t = running[index];
        var target = t.Target;
        if (target == null || !target.IsAlive || !target.Owner.ActiveInTree)
        {
            running.RemoveAt(index);
            return;
        }

        t.Elapsed += dt;
        var k = t.Duration <= 0f ? 1f : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
        var value = float.Lerp(t.From, t.To, k);
        if (t.Text != null)
        {
            var shown = k >= 1f ? (int)t.To : (int)MathF.Round(value);
            if (shown != t.LastShown)
            {
                t.LastShown = shown;
                t.Text.Text = Tween.Format(shown);
            }
        }
        else if (t.Image != null)
        {
            t.Image.FillAmount = value;
        }

        if (k >= 1f)
        {
            running.RemoveAt(index);
        }
        else
        {
            running[index] = t;
        }
    }
}
