using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Gameplay;

/// <summary>
/// The gameplay screen's level-end operations for zones that are built with a level, before the screen
/// exists in the scene: a zone's event list binds to this component, which passes the call on.
/// </summary>
public sealed class GameplayScreenCalls : Component
{
    public void LevelComplete()
    {
        if (UIGamePlay.instance is { } ui)
        {
            ui.LevelComplete();
        }
        else
        {
            Log.Warning($"{Owner.Path}: the level is complete but the scene has no gameplay screen.");
        }
    }

    public void LevelFailed()
    {
        if (UIGamePlay.instance is { } ui)
        {
            ui.LevelFailed();
        }
        else
        {
            Log.Warning($"{Owner.Path}: the level failed but the scene has no gameplay screen.");
        }
    }
}
