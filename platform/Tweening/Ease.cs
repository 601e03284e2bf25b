namespace Rickshaw.Platform.Tweening;

/// <summary>How a tween or a camera flight spreads its progress over its duration.</summary>
public enum Ease
{
    Linear = 0,
    InOutSine = 1,
    OutQuad = 2,
    InOutCubic = 3,
}

public static class Easing
{
    /// <summary>Progress 0..1 in, eased progress 0..1 out (the input is clamped).</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InOutSine => 0.5f - (0.5f * MathF.Cos(MathF.PI * t)),
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            _ => t,
        };
    }
}
