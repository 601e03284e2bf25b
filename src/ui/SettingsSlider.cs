using System.Globalization;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// A volume bar from 0 to 1: its fill shows the value and its label the percentage. The mouse sets it by
/// pressing or dragging along the bar; the keyboard and the gamepad use the minus and plus buttons beside
/// it (which call <see cref="StepDown"/> and <see cref="StepUp"/>), so the focus ring never gets stuck in it.
/// </summary>
public sealed class SettingsSlider : Component, IPointerDown, IPointerDrag
{
    public const float Step = 0.1f;

    /// <summary>The fill that shows the value (a horizontal fill over the bar).</summary>
    public UiImage? fill;
    public UiText? label;

    private float value = 1f;

    /// <summary>Raised with the new value when the player moves it (not when it is set by code).</summary>
    public event Action<float>? Changed;

    public float Value => value;

    /// <summary>Shows a value without raising <see cref="Changed"/>.</summary>
    public void Show(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        if (fill != null)
        {
            fill.FillAmount = value;
        }

        if (label != null)
        {
            label.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(value * 100f):0}%");
        }
    }

    public void StepUp() => Set(MathF.Round((value + Step) * 10f) / 10f);

    public void StepDown() => Set(MathF.Round((value - Step) * 10f) / 10f);

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);

    public void OnPointerDrag(PointerEvent e) => SetFromPointer(e);

    private void SetFromPointer(PointerEvent e)
    {
        if (Owner.Get<UiRect>() is not { } rect || rect.ScreenRect.Width <= 0f)
        {
            return;
        }

        var share = (e.Position.X - rect.ScreenRect.X) / rect.ScreenRect.Width;

        // Whole percents, so that the stored value reads as the label says.
        Set(MathF.Round(Math.Clamp(share, 0f, 1f) * 100f) / 100f);
    }

    private void Set(float v)
    {
        var before = value;
        Show(v);
        if (value != before)
        {
            Changed?.Invoke(value);
        }
    }
}
