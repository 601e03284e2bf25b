using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Audio;

/// <summary>
/// Every button of the scene clicks: after any button's click, plays <see cref="clickSoundName"/> through
/// the scene's audio manager. One component per scene covers buttons made later from templates too.
/// </summary>
public sealed class ButtonClickSound : Component
{
    public string clickSoundName = "ButtonClick";

    private UiSystem? ui;

    protected override void OnEnabled()
    {
        ui = UiSystem.Find(World);
        if (ui != null)
        {
            ui.ButtonClicked += OnButtonClicked;
        }
    }

    protected override void OnDisabled()
    {
        if (ui != null)
        {
            ui.ButtonClicked -= OnButtonClicked;
            ui = null;
        }
    }

    private void OnButtonClicked(Button button) => MyAudioManager.instance?.PlaySound(clickSoundName);
}
