/*
 * Checks which light acts as the sun, which point lights are picked for a position, and that scene
 * lighting returns to its defaults when the scene changes. The lighting object is fetched once per
 * world and then queried again after lights or scenes change, so the tests also show that its
 * answers follow the current state. Lights are plain components on objects created in the
 * fixture's world.
 */
using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Tests.Rendering;

public class LightingTests
{
    [Fact]
    public void The_sun_is_the_chosen_light_else_the_first_directional_one_else_the_fixed_direction()
    {
        var f = new RenderFixture();
        var lighting = SceneLighting.Of(f.World);
        Assert.Null(lighting.ActiveSun);
        Assert.Equal(SceneLighting.DefaultSunDirection, lighting.SunDirection);

        // The kind is left alone here, so this also relies on a new light being a point light.
        var lamp = f.World.Create("lamp").Add<Light>();
        Assert.Null(lighting.ActiveSun); // a point light is never the sun

        var sun = f.World.Create("sun").Add<Light>();
        sun.Kind = LightKind.Directional;
        sun.Intensity = 2f;
        sun.Owner.LocalEuler = new Vector3(90, 0, 0); // straight down
        Assert.Same(sun, lighting.ActiveSun);
        Assert.True(MathX.Approximately(lighting.SunDirection, -Vector3.UnitY, 1e-5f));
        Assert.Equal(2f, lighting.SunRadiance.R);

        var moon = f.World.Create("moon").Add<Light>();
        moon.Kind = LightKind.Directional;
        lighting.Sun = moon;
        Assert.Same(moon, lighting.ActiveSun);
        // The moon is still the chosen sun, but a disabled light does not count, so the choice
        // falls back to the first directional light.
        moon.Enabled = false;
        Assert.Same(sun, lighting.ActiveSun);
        Assert.Equal(0f, lamp.Falloff(lamp.Range));
        Assert.Equal(1f, lamp.Falloff(0f));
    }

    [Fact]
    public void The_point_lights_that_reach_a_point_come_brightest_first()
    {
        var f = new RenderFixture();
        Light Lamp(string name, float x, float intensity)
        {
            var l = f.World.Create(name).Add<Light>();
            l.Owner.WorldPosition = new Vector3(x, 0, 0);
            l.Intensity = intensity;
            return l;
        }

        var near = Lamp("near", 1, 1);
        // At distance 3 with intensity 5 this light outshines the one at distance 1 with intensity
        // 1, so sorting by distance alone would fail.
        var bright = Lamp("bright", 3, 5);
        var dim = Lamp("dim", 4, 0.5f);
        Lamp("out of range", 20, 100);
        var slots = new Light[2];
        // The return value is the number of slots filled. With room for two, the dimmest of the
        // three lights in reach is dropped.
        Assert.Equal(2, f.Render.NearestPointLights(Vector3.Zero, slots));
        Assert.Equal([bright, near], slots);

        var many = new Light[8];
        // Spare slots do not let the distant light in, although its intensity of 100 is the
        // highest.
        Assert.Equal(3, f.Render.NearestPointLights(Vector3.Zero, many));
        Assert.Same(dim, many[2]);
    }

    [Fact]
    public void A_scene_switch_puts_the_sky_fog_and_ambient_light_back_to_defaults()
    {
        var f = new RenderFixture();
        var sky = new Material("sky");
        f.World.Scenes.Register(new DelegateScene("foggy", w =>
        {
            var l = SceneLighting.Of(w);
            l.FogEnabled = true;
            l.FogStart = 10f;
            l.FogEnd = 20f;
            l.AmbientColor = Rgba.Red;
            l.Sky.Material = sky;
        }));
        f.World.Scenes.Register(new DelegateScene("plain", _ => { }));

        f.World.Scenes.LoadNow("foggy");
        var lighting = SceneLighting.Of(f.World);
        // Fog grows linearly from start to end: (15 - 10) / (20 - 10) = 0.5, and it stays at 1
        // beyond the end.
        Assert.Equal(0.5f, lighting.FogFactor(15f));
        Assert.Equal(1f, lighting.FogFactor(100f));
        Assert.True(lighting.Sky.UsesMaterial);

        f.World.Scenes.LoadNow("plain");
        // The same lighting object is read after the switch, so the defaults must be restored in
        // place; a replacement object would leave this reference with the old fog.
        Assert.False(lighting.FogEnabled);
        Assert.Equal(0f, lighting.FogFactor(100f));
        Assert.Equal(SceneLighting.DefaultAmbient, lighting.AmbientColor);
        Assert.False(lighting.Sky.UsesMaterial);
        // Without a material the sky is a gradient by direction: straight up, level and straight
        // down give its three colours exactly.
        Assert.Equal(lighting.Sky.Top, lighting.Sky.ColorAt(Vector3.UnitY));
        Assert.Equal(lighting.Sky.Horizon, lighting.Sky.ColorAt(Vector3.UnitX));
        Assert.Equal(lighting.Sky.Bottom, lighting.Sky.ColorAt(-Vector3.UnitY));
    }
}
