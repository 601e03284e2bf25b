using Rickshaw.Game.Audio;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Content.Audio;

/// <summary>
/// Each scene's audio manager: the sounds it configures, from the game's catalogue, and the object that
/// holds the manager and the click sound of its buttons.
/// </summary>
public static class SceneSounds
{
    /// <summary>The home scene: its music, the buttons' click and the coin of purchases and rewards.</summary>
    public static readonly string[] Home = [GameSounds.HomeMusic, GameSounds.ButtonClick, GameSounds.Coin];

    /// <summary>The loading screen: the click of the ads' close buttons.</summary>
    public static readonly string[] Loading = [GameSounds.ButtonClick];

    /// <summary>
    /// The gameplay scene: every fixed name the game's code plays (fuel beep, the story's phone, ambience
    /// and voices, the stunt finish's fire crackers), the level music, jingles and mission voices, and the
    /// interface's click, coin and typing. The vehicle's engine is the vehicle kit's own.
    /// </summary>
    public static readonly string[] Gameplay =
    [
        GameSounds.FuelLowBeep, GameSounds.PhoneRinging, GameSounds.BirdsSoundLoopShort, GameSounds.CowMoo,
        GameSounds.HorseSound, GameSounds.SheepSound, GameSounds.CatMeow, GameSounds.FireCrackers,
        GameSounds.HelloMikey, GameSounds.LittleBreak, GameSounds.GetReady, GameSounds.OkComing, GameSounds.OKIWill,
        GameSounds.GameplayMusic, GameSounds.LevelCompleteMusic, GameSounds.LevelFailedMusic,
        GameSounds.ButtonClick, GameSounds.Coin, GameSounds.Typing, GameSounds.Horn, GameSounds.Crash,
        .. GameSounds.MissionNames,
    ];

    /// <summary>Creates the scene's "MyAudioManager" object with these sounds and the buttons' click.</summary>
    public static MyAudioManager Build(World w, IReadOnlyList<string> names)
    {
        var o = w.Create("MyAudioManager");
        var catalogue = GameSounds.Shared;
        var manager = o.Add<MyAudioManager>();
        manager.sounds = names.Select(name =>
        {
            var entry = catalogue.Find(name);
            return new Sound
            {
                name = name,
                clip = catalogue.Get(name),
                Volume = entry?.Volume ?? 1f,
                loop = entry?.Loop ?? false,
                group = entry?.Kind switch
                {
                    SoundKind.Music => Runtime.Audio.AudioGroup.Music,
                    SoundKind.Voice => Runtime.Audio.AudioGroup.Voices,
                    _ => Runtime.Audio.AudioGroup.Effects,
                },
            };
        }).ToArray();
        o.Add<ButtonClickSound>().clickSoundName = GameSounds.ButtonClick;
        return manager;
    }
}
