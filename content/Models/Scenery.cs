using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Models;

/// <summary>
/// Scenery of the hill villages and the stunt tracks. Each builder returns a detached template. One file
/// per kind: Scenery.Plants, Scenery.Buildings, Scenery.Roadside and Scenery.StuntPieces; here the
/// triangle budgets they keep to and the shading helpers they share.
/// </summary>
public static partial class Scenery
{
    public const int TreeBudget = 1500;
    public const int BushBudget = 400;
    public const int RockBudget = 400;
    public const int HouseBudget = 1200;
    public const int SmallBudget = 600;
    public const int ArchBudget = 1200;

    /// <summary>
    /// Scales the colour and leaves alpha alone. Some callers pass a factor above 1, and the clamp
    /// stops such values from wrapping round in the cast to byte.
    /// </summary>
    private static Rgba32 Shade(Rgba32 c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    /// <summary>
    /// A repeatable variation value: k picks which one, so two uses with the same seed and k get
    /// the same result. Changing a k or the constant alters the look of existing seeds.
    /// </summary>
    private static float Jitter(int seed, int k) => TerrainBuilder.Hash(seed, k, 77);
}
