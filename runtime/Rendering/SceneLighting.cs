using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

/// <summary>
/// The scene-wide lighting of the running scene: ambient light, the sun, distance fog and the sky.
/// A world service (see <see cref="RenderWorld.Of"/>) put back to its defaults whenever a scene
/// unloads, so every level sets its own.
/// <para>The backend reads, each frame: <see cref="AmbientColor"/>; the sun through
/// <see cref="SunDirection"/> and <see cref="SunRadiance"/> (which resolve the sun light when there is
/// one); fog through <see cref="FogEnabled"/>, <see cref="FogColor"/>, <see cref="FogStart"/> and
/// <see cref="FogEnd"/> (linear in the distance from the camera: no fog before the start, full fog at
/// the end); and <see cref="Sky"/> for cameras that clear to the sky.</para>
/// </summary>
public sealed class SceneLighting
{
    public static readonly Rgba DefaultAmbient = new(0.35f, 0.37f, 0.42f);
    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    public static readonly Rgba DefaultSunColor = new(1f, 0.96f, 0.88f);

    private readonly RenderWorld renderWorld;

    /// <summary>The world's SceneLighting, installing the render world on first use.</summary>
    public static SceneLighting Of(World world) => RenderWorld.Of(world).Lighting;

    internal SceneLighting(RenderWorld registry)
    {
        renderWorld = registry;
    }

    public Rgba AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>The sun as a light; when null (or not shining) the first enabled directional light
    /// is the sun, and when there is none either, the fixed direction and colour below are.</summary>
    public Light? Sun { get; set; }

    /// <summary>Direction the sunlight travels when no directional light stands for the sun.</summary>
    public Vector3 FixedSunDirection { get; set; } = DefaultSunDirection;

    public Rgba FixedSunColor { get; set; } = DefaultSunColor;

    public float FixedSunIntensity { get; set; } = 1f;

    public bool FogEnabled { get; set; }

    public Rgba FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);

    /// <summary>Distance from the camera in metres where fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance where fog hides everything; kept above <see cref="FogStart"/>.</summary>
    public float FogEnd { get; set; } = 300f;

    /// <summary>The sky; the same object for the world's whole life (reset, never replaced).</summary>
    public SkySettings Sky { get; } = new();

    /// <summary>The light acting as the sun now, or null when the fixed direction and colour are used.</summary>
    public Light? ActiveSun
    {
        get
        {
            if (Sun != null && Sun.IsAlive && Sun.IsActiveAndEnabled)
            {
                return Sun;
            }

            foreach (var light in renderWorld.Lights)
            {
                if (light.Kind == LightKind.Directional)
                {
                    return light;
                }
            }

            return null;
        }
    }

    /// <summary>The direction sunlight travels, normalised.</summary>
    public Vector3 SunDirection
    {
        get
        {
            var sun = ActiveSun;
            var d = sun != null ? sun.Direction : FixedSunDirection;
            var n = MathX.SafeNormalize(d);
            return n == Vector3.Zero ? DefaultSunDirection : n;
        }
    }

    /// <summary>Sun colour times intensity.</summary>
    public Rgba SunRadiance
    {
        get
        {
            var sun = ActiveSun;
            if (sun != null)
            {
                return sun.Radiance;
            }

            var k = FixedSunIntensity;
            return new Rgba(FixedSunColor.R * k, FixedSunColor.G * k, FixedSunColor.B * k, 1f);
        }
    }

    /// <summary>How much fog covers a point at a distance from the camera: 0 (clear) to 1 (only fog).</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled)
        {
            return 0f;
        }

        var end = Math.Max(FogEnd, FogStart + 0.001f);
        return MathX.Clamp01((distance - FogStart) / (end - FogStart));
    }

    /// <summary>Back to the defaults: grey-blue ambient light, the default sun, no fog, the default sky.</summary>
    public void Reset()
    {
        AmbientColor = DefaultAmbient;
        Sun = null;
        FixedSunDirection = DefaultSunDirection;
        FixedSunColor = DefaultSunColor;
        FixedSunIntensity = 1f;
        FogEnabled = false;
        FogColor = new Rgba(0.7f, 0.78f, 0.86f);
        FogStart = 60f;
        FogEnd = 300f;
        Sky.Reset();
    }
}
