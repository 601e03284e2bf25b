using System.Numerics;
using System.Security.Cryptography;

namespace Rickshaw.Runtime.Randomness;

/// <summary>
/// The game's one source of random numbers. It starts from an unpredictable seed; the host's seed option
/// (and every test that draws numbers) calls <see cref="Seed"/> so that a run can be replayed. Main thread
/// only; code that needs numbers of its own, apart from this sequence, takes a <see cref="RandomStream"/>.
/// </summary>
public static class GameRandom
{
    private static readonly RandomStream Shared = new(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

    /// <summary>The shared stream behind the static members.</summary>
    public static RandomStream Stream => Shared;

    /// <summary>Restarts the shared sequence from a seed.</summary>
    public static void Seed(int seed) => Shared.Seed(seed);

    /// <summary>A uniform int in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value => Shared.Value;

    /// <summary>A uniform point in the unit disc.</summary>
    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;

    /// <summary>A uniform point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere => Shared.OnUnitSphere;

    /// <summary>A new independent stream drawn from the shared one (repeatable after <see cref="Seed"/>).</summary>
    public static RandomStream NewStream() => Shared.Split();
}
