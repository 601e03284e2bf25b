using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// The line of key and gamepad hints over the driving controls: shown when the controls first appear
/// in a level (after <see cref="delaySeconds"/>, so that the level's banner has the top of the screen to
/// itself first), faded out after <see cref="showSeconds"/> of real time; F1 shows it again at once.
/// </summary>
public sealed class KitControlHints : Component
{
    public float showSeconds = 10f;

    public float delaySeconds;

    /// <summary>While set (a panel over the road), the hints stay hidden and their showing time has not begun.</summary>
    public bool waiting;

    private UiGroup? group;
    private float shownFor;

    protected override void OnCreated() => group = Owner.Get<UiGroup>();

    protected override void OnStarted() => shownFor = -delaySeconds;

    protected override void OnFrame()
    {
        if (Input.WasPressed(Runtime.Input.Key.F1))
        {
            shownFor = 0f;
        }

        if (waiting)
        {
            shownFor = Math.Min(shownFor, -delaySeconds);
            if (group != null)
            {
                group.alpha = 0f;
            }

            return;
        }

        shownFor += Time.RealFrameTime;
        if (group != null)
        {
            group.alpha = shownFor < 0f ? 0f : Math.Clamp((showSeconds - shownFor) / 1.5f, 0f, 1f);
        }
    }
}
