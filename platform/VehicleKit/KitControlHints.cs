using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// The line of key and gamepad hints over the driving controls: shown when the controls first appear
/// in a level, faded out after <see cref="showSeconds"/> of real time; F1 shows it again.
/// </summary>
public sealed class KitControlHints : Component
{
    public float showSeconds = 10f;

    private UiGroup? group;
    private float shownFor;

    protected override void OnCreated() => group = Owner.Get<UiGroup>();

    protected override void OnFrame()
    {
        if (Input.WasPressed(Runtime.Input.Key.F1))
        {
            shownFor = 0f;
        }

        shownFor += Time.RealFrameTime;
        if (group != null)
        {
            group.alpha = Math.Clamp((showSeconds - shownFor) / 1.5f, 0f, 1f);
        }
    }
}
