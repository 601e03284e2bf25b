using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Platform.Tweening;

/// <summary>What an authored tween animates on its object.</summary>
public enum TweenProperty
{
    /// <summary>The local scale, uniformly.</summary>
    LocalScale = 0,

    /// <summary>The local position, from <see cref="TweenAnimation.fromPosition"/> to <see cref="TweenAnimation.toPosition"/>.</summary>
    LocalPosition = 1,

    /// <summary>The alpha of the object's interface picture or text.</summary>
    Alpha = 2,
}

/// <summary>
/// An authored tween on its object (a health bar's punch when it drops, a badge's pulse): from a value to
/// another over a duration with an ease, and back again when it is a punch, a number of times, in game or
/// real time. <see cref="Restart"/> plays it again from the start; it rests at its start value otherwise.
/// Stepping it allocates nothing.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenProperty property = TweenProperty.LocalScale;
    public float from = 1f;
    public float to = 1.15f;
    public Vector3 fromPosition;
    public Vector3 toPosition;
    public float duration = 0.4f;
    public Ease ease = Ease.InOutSine;

    /// <summary>Goes to the end value and back within the duration (a punch) instead of staying there.</summary>
    public bool pingPong = true;

    /// <summary>Times it plays per restart (0 or less: for ever).</summary>
    public int loops = 1;

    /// <summary>Runs on real time, so it also plays while the game is frozen.</summary>
    public bool useRealTime = true;

    /// <summary>Plays once as soon as the object is shown.</summary>
    public bool playOnStart;

    private float elapsed;
    private int played;
    private bool playing;
    private UiGraphic? graphic;

    /// <summary>True while it plays.</summary>
    public bool IsPlaying => playing;

    /// <summary>Times it has been restarted.</summary>
    public int Restarts { get; private set; }

    protected override void OnCreated() => graphic = Owner.Get<UiGraphic>();

    protected override void OnStarted()
    {
        if (playOnStart)
        {
            Restart();
        }
    }

    /// <summary>Plays the tween from its start.</summary>
    public void Restart()
    {
        Restarts++;
        elapsed = 0f;
        played = 0;
        playing = true;
        Apply(0f);
    }

    /// <summary>Stops it where it is, or at its start value when <paramref name="reset"/>.</summary>
    public void Stop(bool reset = true)
    {
        playing = false;
        if (reset)
        {
            Apply(0f);
        }
    }

    protected override void OnFrame()
    {
        if (!playing)
        {
            return;
        }

        elapsed += useRealTime ? Time.RealFrameTime : Time.FrameTime;
        var length = Math.Max(1e-4f, duration);
        while (elapsed >= length)
        {
            elapsed -= length;
            played++;
            if (loops > 0 && played >= loops)
            {
                playing = false;
                Apply(pingPong ? 0f : 1f);
                return;
            }
        }

        var t = elapsed / length;
        Apply(Easing.Apply(ease, pingPong ? 1f - MathF.Abs((2f * t) - 1f) : t));
    }

    private void Apply(float k)
    {
        switch (property)
        {
            case TweenProperty.LocalScale:
                Owner.LocalScale = new Vector3(from + ((to - from) * k));
                break;
            case TweenProperty.LocalPosition:
                Owner.LocalPosition = Vector3.Lerp(fromPosition, toPosition, k);
                break;
            case TweenProperty.Alpha when graphic != null:
                graphic.color = graphic.color.WithAlpha(from + ((to - from) * k));
                break;
        }
    }
}
