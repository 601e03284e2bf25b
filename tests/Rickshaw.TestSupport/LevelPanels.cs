using Rickshaw.Game.Ui;

namespace Rickshaw.TestSupport;

/// <summary>
/// The level's panels answered as a player answers them, one a frame: the story call is skipped, then its
/// mission and the level's mission are confirmed when they show. Called before each frame of a run that
/// drives a level, it lets the level start without caring which panel comes when.
/// </summary>
public static class LevelPanels
{
    /// <summary>Answers the panel showing now, if any; does nothing outside a level.</summary>
    public static void AnswerAsAPlayer()
    {
        if (UIGamePlay.instance is not { } ui)
        {
            return;
        }

        if (ui.skip is { ActiveInTree: true })
        {
            ui.Skip();
        }
        else if (ui.storyMission is { ActiveInTree: true })
        {
            ui.StoryMissionOK();
        }
        else if (ui.mission is { ActiveInTree: true })
        {
            ui.MissionOk();
        }
    }
}
