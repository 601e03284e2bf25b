using Rickshaw.Content.Textures;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// Each level's countdown, from the time the autopilot (a careful driver that keeps to its lane, slows for
/// every bend and stops at every stop) took on its clock in the level sweep:
/// limit = ceil((measured x 1.6 + 20 s) / 10 s) x 10 s, the same for every level. The measured times are
/// the slower of the runs with and without traffic; `tools/playtest/playtest.sh timers sweep.tsv` prints
/// them and this table again from a new sweep. A level not measured yet falls back to an estimate from
/// its length (8 m/s plus 30 s for the stops on a passenger road, 11 m/s plus 10 s on a stunt track).
/// </summary>
public static class LevelTimers
{
    /// <summary>Seconds of its clock the autopilot used on passenger levels 1 to 15 (0: not measured yet).</summary>
    public static readonly int[] PassengerMeasured = [63, 66, 44, 81, 69, 88, 70, 46, 99, 82, 47, 53, 72, 97, 103];

    /// <summary>The same for stunt tracks 1 to 15.</summary>
    public static readonly int[] StuntMeasured = [31, 28, 32, 35, 34, 34, 30, 37, 37, 32, 29, 29, 29, 34, 26];

    /// <summary>The countdown a measured time gives.</summary>
    public static int FromMeasured(float seconds) => (int)MathF.Ceiling(((seconds * 1.6f) + 20f) / 10f) * 10;

    /// <summary>A level's countdown: from its measured time, or from an estimate of it by the distance to drive.</summary>
    public static int CountdownSeconds(LookSet set, int number, float distance)
    {
        var measured = set == LookSet.StuntTrack ? StuntMeasured : PassengerMeasured;
        if (number >= 1 && number <= measured.Length && measured[number - 1] > 0)
        {
            return FromMeasured(measured[number - 1]);
        }

        return FromMeasured(Estimate(set, distance));
    }

    /// <summary>What a careful driver needs on a level of this length, before it has been measured.</summary>
    public static float Estimate(LookSet set, float distance) => set == LookSet.StuntTrack ? (distance / 11f) + 10f : (distance / 8f) + 30f;
}
