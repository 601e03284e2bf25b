using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Rendering;

/// <summary>What one quality level turns on or down.</summary>
/// <param name="Name">"low", "medium" or "high", as the settings store them.</param>
/// <param name="DrawDistanceScale">Multiplies every camera's culling distances.</param>
/// <param name="RealShadows">Shadow maps; without them renderers with a blob shadow get one.</param>
/// <param name="ParticleMultiplier">Multiplies every particle system's maximum particle count.</param>
/// <param name="AntiAliasingSamples">Multisampling of the window (0 = off); only a new start applies it.</param>
public readonly record struct QualityLevelSettings(
    string Name, float DrawDistanceScale, bool RealShadows, float ParticleMultiplier, int AntiAliasingSamples);

/// <summary>
/// The graphics quality level, 0 (low), 1 (medium) or 2 (high), switchable at run time. A world service
/// (see <see cref="RenderWorld.Of"/>); it starts at high.
/// <para>Software OpenGL is the floor: only high draws real shadows and multisamples. Multisampling is
/// fixed when the window opens, so a change of level only moves <see cref="NextStartAntiAliasingSamples"/>.
/// The setting that remembers it is the stored quality name itself ("low"/"medium"/"high"): before
/// opening the next window the host turns it into samples with <see cref="AntiAliasingSamplesForStoredLevel"/>;
/// <see cref="ActiveAntiAliasingSamples"/> is what the running window got. The backend reads
/// <see cref="Current"/> every frame; the visibility pass and particle systems already apply their parts.</para>
/// </summary>
public sealed class QualitySettings
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    private static readonly QualityLevelSettings[] levels =
    [
        new("low", 0.6f, false, 0.25f, 0),
        new("medium", 0.8f, false, 0.5f, 0),
        new("high", 1f, true, 1f, 4),
    ];

    /// <summary>The world's QualitySettings, installing the render world on first use.</summary>
    public static QualitySettings Of(World world) => RenderWorld.Of(world).Quality;

    internal QualitySettings()
    {
        NextStartAntiAliasingSamples = levels[High].AntiAliasingSamples;
        ActiveAntiAliasingSamples = NextStartAntiAliasingSamples;
    }

    /// <summary>The settings of levels 0, 1 and 2.</summary>
    public static IReadOnlyList<QualityLevelSettings> Levels => levels;

    /// <summary>Raised after the level changed, with the new level.</summary>
    public event Action<int>? Changed;

    public int Level { get; private set; } = High;

    public QualityLevelSettings Current => levels[Level];

    public string Name => Current.Name;

    /// <summary>The multisampling the window should ask for at the next start.</summary>
    public int NextStartAntiAliasingSamples { get; set; }

    /// <summary>The multisampling the running window opened with (set by the backend).</summary>
    public int ActiveAntiAliasingSamples { get; set; }

    /// <summary>True when a restart would change the multisampling.</summary>
    public bool RestartNeededForAntiAliasing => NextStartAntiAliasingSamples != ActiveAntiAliasingSamples;

    /// <summary>The level for a stored name, found by containment ("low", then "medium", then "high");
    /// -1 when none is contained.</summary>
    public static int LevelFromName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < levels.Length; i++)
        {
            if (name.Contains(levels[i].Name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The multisampling to open the window with, from the stored quality setting ("low", "medium" or
    /// "high"): the host reads the setting before the window exists. No recognisable name gives high's.
    /// </summary>
    public static int AntiAliasingSamplesForStoredLevel(string? storedName)
    {
        var level = LevelFromName(storedName);
        return levels[level < 0 ? High : level].AntiAliasingSamples;
    }

    /// <summary>Switches to a level (clamped to 0..2); raises <see cref="Changed"/> when it changed.</summary>
    public void SetLevel(int level)
    {
        level = Math.Clamp(level, Low, High);
        NextStartAntiAliasingSamples = levels[level].AntiAliasingSamples;
        if (level == Level)
        {
            return;
        }

        Level = level;
        Changed?.Invoke(level);
    }

    /// <summary>A maximum particle count scaled by the current level, never below 1 for a positive count.</summary>
    public int ScaleParticleCount(int maxParticles)
    {
        if (maxParticles <= 0)
        {
            return 0;
        }

        return Math.Max(1, (int)MathF.Round(maxParticles * Current.ParticleMultiplier));
    }
}
