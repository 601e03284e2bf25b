using Rickshaw.Game.Audio;
using Rickshaw.Game.Level;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Util;

namespace Rickshaw.Game.Core;

/// <summary>
/// The game's class-wide state in one place: the statics and manager instances that live across scenes.
/// A new class-wide field is reset here too, so that every world set up in one process (each test's, or
/// the program's) starts from the values of a fresh program start.
/// </summary>
public static class GameStatics
{
    /// <summary>Puts every static of the game back to its value at program start.</summary>
    public static void Reset()
    {
        MySceneManager.ResetStatics();
        UIManager.ResetStatics();
        GameManager.ResetStatics();
        MyAudioManager.ResetStatics();
        GrandGroundFlow.ResetStatics();
        Vehicles.MySteeringSensitivity.ResetStatics();
        Level.LevelSettingManager.ResetStatics();
        UIGamePlay.ResetStatics();
        Gameplay.GameManagerGamePlay.ResetStatics();
        Passengers.PassangerAnimController.ResetStatics();
        Passengers.SeatSpawner.ResetStatics();
        Passengers.EnteringExitingCollidersContainer.ResetStatics();
        Passengers.animationTriggers.ResetStatics();
        Passengers.StoryController.ResetStatics();
        Passengers.StoryDriverController.ResetStatics();
        MyTimeManager.ResetStatics();
        MyGraphicRayCaster.ResetStatics();
        GameplayAds.ResetStatics();
        Ads.MyAdsManager.ResetStatics();
        Platform.Device.DeviceInfo.ApiLevel = 0;
        Traffic.TrafficPoolManager.ResetStatics();
        Traffic.BirdsPoolManager.ResetStatics();
        Traffic.PlayerControlsState.Reset();
        Failing.FailingStatics.Reset();
        SaveData.instance = null;
        LoadingMessageNumberGenerator.randomNumber = 0;
        LoadingMessageNumberGenerator.randomGenerationAllowed = true;
    }
}
