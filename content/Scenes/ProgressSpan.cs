namespace Rickshaw.Content.Scenes;

/// <summary>One stretch of a longer progress: reports of 0 to 1 come out between from and to.</summary>
internal sealed class ProgressSpan(IProgress<float> outer, float from, float to) : IProgress<float>
{
    public void Report(float value) => outer.Report(from + ((to - from) * Math.Clamp(value, 0f, 1f)));
}
