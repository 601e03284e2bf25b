using Rickshaw.Content.Audio;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Platform.Paths;
using Rickshaw.Game.Core;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The level data of the gameplay scene that is worked out without building anything heavy: which level a
/// level-map position plays, each level's centre line and start pose (the countdowns are <see cref="LevelTimers"/>').
/// </summary>
public static class GameplayLevels
{
    public const int PerMode = LevelLooks.LevelsPerSet;

    /// <summary>Level-map position - 1 to level number; identity, so that the map reads in the order the levels were made.</summary>
    public static int[] PassengerSequence { get; } = [.. Enumerable.Range(1, PerMode)];

    public static int[] StuntSequence { get; } = [.. Enumerable.Range(1, PerMode)];

    /// <summary>How far along the road the vehicle starts, and how high above it.</summary>
    public const float StartDistance = 6f;
    public const float StartLift = 0.3f;

    /// <summary>The level a mode's level-map position plays, or null when the mode draws it at creation (challenge) or the position is home.</summary>
    public static (LookSet Set, int Number)? Chosen(ModeType mode, int levelToLoad)
    {
        if (levelToLoad < 1 || levelToLoad > PerMode)
        {
            return null;
        }

        return mode switch
        {
            ModeType.PassengerMode => (LookSet.Passenger, PassengerSequence[levelToLoad - 1]),
            ModeType.ImpossibleTrackMode => (LookSet.StuntTrack, StuntSequence[levelToLoad - 1]),
            _ => null,
        };
    }

    private static readonly Lazy<SmoothPath>[] CentreLines =
        [.. new[] { LookSet.Passenger, LookSet.StuntTrack }.SelectMany(set => Enumerable.Range(1, PerMode).Select(n => new Lazy<SmoothPath>(() => MakeCentreLine(set, n))))];

    /// <summary>The road's centre line, made from the same control points and step as the road itself (once per process).</summary>
    public static SmoothPath CentreLine(LookSet set, int number) =>
        number is >= 1 and <= PerMode ? CentreLines[((set == LookSet.StuntTrack ? 1 : 0) * PerMode) + number - 1].Value : MakeCentreLine(set, number);

    /// <summary>Makes every centre line (the loading screen's preparation does it off the main thread).</summary>
    public static void WarmCentreLines() => Parallel.ForEach(CentreLines, line => _ = line.Value);

    private static SmoothPath MakeCentreLine(LookSet set, int number)
    {
        var points = set == LookSet.StuntTrack ? RoadLayouts.StuntTrack(number) : RoadLayouts.ForLevel(number);
        return new SmoothPath([.. points.Select(p => p.ToPathPoint())], new HillRoadSettings().Step);
    }

    /// <summary>The mission sentences by level index; entry 15 repeats level 15's (no level 16), entry 16 is the challenge's.</summary>
    public static string[] MissionStatements() =>
        [.. Enumerable.Range(1, PerMode).Select(n => VoiceLines.Mission(n)!), VoiceLines.Mission(PerMode)!, VoiceLines.Mission(GameSounds.MissionCount)!];

    /// <summary>
    /// The stunt tracks' missions, typed without a voice: the recorded lines are the passenger rides', and a
    /// stunt track that asked the player to pick somebody up would make no sense.
    /// </summary>
    public static string[] StuntMissionStatements()
    {
        string[] lines =
        [
            "Your first stunt track! Take the jump, cross the beam and stop on the finish platform.",
            "Keep your speed up for the jump, then go slowly over the beam.",
            "A wide gap waits at the end of the track. Hit the kicker fast!",
            "Reach the finish before the clock runs out. Mind the edges!",
            "Use the turbo zone before the ramp to clear the gap.",
            "The beam is narrow: line up straight before you drive onto it.",
            "High above the valley! Don't fall off the track.",
            "Jump the gap, cross the beam, and stop before the wall.",
            "A long way down: take the bends with care, then fly!",
            "Checkpoints keep you going. Reach the finish platform!",
            "Full speed on the ramp, slow and steady on the beam.",
            "The hardest jump yet. Boost if you need to!",
            "Cross the beam without a wobble, then stop on the platform.",
            "Almost there, champion! One more jump to the finish.",
            "The last stunt track! Show them what your rickshaw can do.",
        ];
        return [.. lines, lines[^1], VoiceLines.Mission(GameSounds.MissionCount)!];
    }

    /// <summary>No voice for the stunt tracks' missions (entry 16 keeps the challenge's, as the other tables do).</summary>
    public static string[] StuntMissionVoices() => [.. Enumerable.Repeat("", PerMode + 1), "Mission" + GameSounds.MissionCount];

    public static string[] MissionVoices() =>
        [.. Enumerable.Range(1, PerMode).Select(n => "Mission" + n), "Mission" + PerMode, "Mission" + GameSounds.MissionCount];
}
