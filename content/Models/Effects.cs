using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

/// <summary>
/// The particle looks: the boost flame behind the rickshaw, dust from its wheels, and the fireworks
/// of a level's end. Each is a template with a particle system on its root, pointing along +Z.
/// </summary>
public static class Effects
{
    private static readonly Lazy<Texture> puff = new(() =>
    {
        var canvas = new PictureCanvas(64, 64);
        canvas.Fill(DistanceShape.Circle(new(32, 32), 30), new FunctionPaint(p =>
        {
            var d = System.Numerics.Vector2.Distance(p, new(32, 32)) / 30f;
            return new Rgba(1f, 1f, 1f, MathF.Max(0f, 1f - (d * d)));
        }));
        return canvas.ToTexture("puff");
    });

    /// <summary>A soft round spot, the picture every particle look is drawn with.</summary>
    public static Texture Puff => puff.Value;

    /// <summary>The boost flame: short-lived additive puffs from white-yellow to red, moving with the vehicle.</summary>
    public static SceneObject BoostFlame()
    {
        var root = new SceneObject("Boost flame");
        var p = root.Add<ParticleSystem>();
        p.Space = ParticleSpace.Local;
        p.StartLifetime = 0.25f;
        p.LifetimeVariation = 0.08f;
        p.StartSpeed = 4.5f;
        p.SpreadAngle = 8f;
        p.EmitRadius = 0.05f;
        p.StartSize = 0.22f;
        p.SizeOverLife = [0.6f, 1.2f, 0.2f];
        p.ColorOverLife = new Gradient(
            new GradientKey(0f, new Rgba(1f, 0.95f, 0.7f, 1f)),
            new GradientKey(0.4f, new Rgba(1f, 0.55f, 0.1f, 0.9f)),
            new GradientKey(1f, new Rgba(0.8f, 0.1f, 0.05f, 0f)));
        p.EmissionRate = 90f;
        p.MaxParticles = 60;
        p.Material = new Material("boost flame") { MainTexture = Puff, Shading = ShadingModel.Additive };
        return root;
    }

    /// <summary>Dust thrown up by the wheels: slow brown puffs that grow and fade where they were left.</summary>
    public static SceneObject Dust()
    {
        var root = new SceneObject("Dust");
        var p = root.Add<ParticleSystem>();
        p.Space = ParticleSpace.World;
        p.StartLifetime = 1.4f;
        p.LifetimeVariation = 0.4f;
        p.StartSpeed = 1.2f;
        p.SpreadAngle = 35f;
        p.EmitRadius = 0.2f;
        p.StartSize = 0.5f;
        p.SizeOverLife = [0.5f, 1.6f, 2.2f];
        p.GravityScale = -0.05f;
        p.ColorOverLife = new Gradient(new Rgba(0.72f, 0.6f, 0.45f, 0.55f), new Rgba(0.8f, 0.72f, 0.6f, 0f));
        p.EmissionRate = 18f;
        p.MaxParticles = 40;
        p.Material = new Material("dust") { MainTexture = Puff, Shading = ShadingModel.Transparent };
        return root;
    }

    /// <summary>Fireworks: bursts of bright sparks that fall under gravity, in the given colour.</summary>
    public static SceneObject Fireworks(int colour = 0)
    {
        var root = new SceneObject("Fireworks");
        var p = root.Add<ParticleSystem>();
        p.Looping = true;
        p.Duration = 1.6f;
        p.StartLifetime = 1.3f;
        p.LifetimeVariation = 0.3f;
        p.StartSpeed = 9f;
        p.SpreadAngle = 180f;
        p.StartSize = 0.35f;
        p.SizeOverLife = [1f, 0.8f, 0f];
        p.GravityScale = 0.5f;
        var hue = Rgba.FromHsv((colour % 6) / 6f, 0.7f, 1f);
        p.ColorOverLife = new Gradient(
            new GradientKey(0f, new Rgba(1f, 1f, 1f, 1f)),
            new GradientKey(0.2f, hue),
            new GradientKey(1f, hue.WithAlpha(0f)));
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, 80), new ParticleBurst(0.8f, 60)];
        p.MaxParticles = 160;
        p.Material = new Material("fireworks") { MainTexture = Puff, Shading = ShadingModel.Additive };
        return root;
    }

    /// <summary>Puts a boost flame behind a rickshaw's body, switched off until boost is used.</summary>
    public static SceneObject AttachBoostFlame(SceneObject rickshaw)
    {
        var flame = BoostFlame();
        flame.SetParent(rickshaw, keepWorldPose: false);
        flame.SetLocalPose(new System.Numerics.Vector3(0.3f, 0.45f, -1.25f), MathX.Euler(0, 180, 0));
        flame.SetActive(false);
        return flame;
    }
}
