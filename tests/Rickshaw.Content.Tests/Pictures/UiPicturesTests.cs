/*
 * Holds every catalogue picture to a few rules that need no reference images: right size, visible
 * content, sensible transparency and repeatable drawing. The class fixture draws the whole
 * catalogue in parallel first, and the tests then read those textures by name or entry. Test cases
 * are generated from the catalogue, so a new picture is covered as soon as it is listed there.
 */
using Rickshaw.Content.Pictures;

namespace Rickshaw.Content.Tests.Pictures;

/// <summary>Draws every picture once, on all cores, before the checks read them.</summary>
public sealed class AllPicturesBuilt
{
    /// <summary>
    /// A picture that throws while drawing makes this constructor throw, which fails every test in
    /// the class and not just that picture's case.
    /// </summary>
    public AllPicturesBuilt() => Parallel.ForEach(UiPictures.All, e => _ = e.Texture);
}

public class UiPicturesTests : IClassFixture<AllPicturesBuilt>
{
    /// <summary>
    /// Passing names instead of entries gives each picture its own readable test case. This runs
    /// while cases are collected, before the fixture exists, so it should not touch Texture.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var e in UiPictures.All)
        {
            data.Add(e.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Picture_builds_at_its_size_and_is_not_blank(string name)
    {
        var entry = UiPictures.Entry(name);
        var tex = UiPictures.Get(name);

        Assert.Equal(entry.PixelWidth, tex.Width);
        Assert.Equal(entry.PixelHeight, tex.Height);
        // Repeated lookups must return the same instance, so drawing happens once and callers
        // share the texture.
        Assert.Same(tex, UiPictures.Get(name));
        var opaque = tex.Pixels.Count(p => p.A >= 250);
        var clear = tex.Pixels.Count(p => p.A == 0);
        if (entry.Width == 1920 && entry.Height == 1080)
        {
            // Full-screen pictures cover the whole screen.
            Assert.Equal(tex.Pixels.Length, opaque);
        }
        else
        {
            Assert.True(clear > 0, name + " has no transparent pixel");
            Assert.True(opaque > 0, name + " has no opaque pixel");
        }

        // Fully transparent pixels are left out because their colour is never seen. Take(3) ends
        // the scan once three colours are found, which is enough to decide.
        var distinct = tex.Pixels.Where(p => p.A > 0).Select(p => (p.R, p.G, p.B)).Distinct().Take(3).Count();
        Assert.True(distinct >= 2, name + " is a single flat colour");
    }

    [Fact]
    public void Every_picture_is_the_same_every_time_it_is_drawn_on_any_thread()
    {
        // The loop body runs on several threads, so names go into a concurrent collection, and one
        // run reports all the differing pictures.
        var differing = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(UiPictures.All, e =>
        {
            // Draw makes a fresh picture while others are being drawn, and every pixel must equal
            // the cached one. Unseeded randomness or state shared between drawings would show
            // here.
            if (!e.Texture.Pixels.AsSpan().SequenceEqual(e.Draw().Pixels))
            {
                differing.Add(e.Name);
            }
        });
        Assert.Empty(differing);
    }

    [Fact]
    public void Catalogue_has_the_interface_pictures_and_rejects_unknown_names()
    {
        string[] needed =
        [
            "LoadingVehicleIcon", "LoadingPassengerIcon", "LoadingBarFrame", "LoadingBarFill",
            "BlurBackdropPassenger", "BlurBackdropImpossibleTracks", "ModePassenger", "ModePassengerLocked",
            "ModeImpossibleTracks", "ModeChallenge", "ModeChallengeLocked", "LevelCard", "LockIcon", "Coin",
            "BottomBarSocial", "BottomBarPrices", "TurboIndicator", "HealthBarFrame", "HealthBarFill",
            "BoostSliderFrame", "BoostSliderFill", "FuelGaugeFrame", "FuelGaugeFill", "ControlGas", "ControlBrake",
            "ControlLeft", "ControlRight", "ControlSteeringWheel", "ButtonPause", "MinimapPlayer", "MinimapFuelCan",
            "AdDownloadButton", "AdChoicesIcon",
        ];
        foreach (var n in needed)
        {
            Assert.True(UiPictures.Contains(n), n);
        }

        foreach (var g in UiPictures.PromotedGames)
        {
            // Each promoted game refers to three pictures by name, so adding a game means adding
            // its icon, advert and cross-promotion image too.
            Assert.True(UiPictures.Contains(g.Icon) && UiPictures.Contains(g.AdImage) && UiPictures.Contains(g.CrossPromotion), g.Name);
        }

        Assert.Throws<KeyNotFoundException>(() => UiPictures.Get("NoSuchPicture"));
    }
}
