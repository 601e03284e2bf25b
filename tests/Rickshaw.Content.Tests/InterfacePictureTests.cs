/*
 * Checks the drawn interface pictures by reading their pixels. Icons are fetched by name through a
 * lookup and tested for size, clear corners, solid areas and soft edges. Backdrops and ad pictures
 * must be fully opaque, and blur is judged by counting sharp steps between neighbouring pixels.
 */
using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Tests;

public class InterfacePictureTests
{
    public static TheoryData<string> Icons() =>
    [
        "vehicle", "passenger", "lock", "coin", "turbo on", "turbo off", "fuel dial", "minimap", "ad icon", "mode", "card", "knob",
    ];

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_are_rounded_shapes_on_a_clear_ground_and_large_enough_for_1080p(string name)
    {
        var t = Icon(name);
        Assert.True(t.Width >= 64 && t.Height >= 64);
        // Clamping stops filtering at the border from blending in pixels of the opposite side.
        Assert.Equal(TextureWrap.Clamp, t.Wrap);
        // Rounded: the very corner is clear; something solid is drawn well inside.
        Assert.True(t[0, 0].A < 10, $"{name}: corner alpha {t[0, 0].A}");
        Assert.Contains(t.Pixels, p => p.A == 255);
        // Anti-aliased edges: some pixels are partly covered.
        Assert.Contains(t.Pixels, p => p.A is > 20 and < 235);
    }

    [Fact]
    public void Backdrops_and_ad_pictures_are_opaque_and_blurred_ones_are_smoother()
    {
        var sharp = InterfacePictures.HomeBackdrop(ModePicture.Passenger);
        var blurred = InterfacePictures.LoadingBackdrop(false);
        Assert.All(new[] { sharp, blurred, InterfacePictures.LoadingBackdrop(true), InterfacePictures.AdPicture(1) }, t => Assert.All(t.Pixels, p => Assert.Equal(255, p.A)));
        // Blurring has to remove more than half of the sharp steps, so a slight softening does not
        // pass.
        Assert.True(HardEdges(blurred) < HardEdges(sharp) * 0.5f, $"{HardEdges(blurred)} vs {HardEdges(sharp)}");
        Assert.NotEqual(InterfacePictures.LoadingBackdrop(true).Pixels, blurred.Pixels);
        // Asking again with the same argument must return the same object, not an equal picture
        // drawn anew.
        Assert.Same(blurred, InterfacePictures.LoadingBackdrop(false));
    }

    /// <summary>
    /// "knob" has no arm of its own and is served by the default, as a misspelt name would be.
    /// </summary>
    private static Texture Icon(string name) => name switch
    {
        "vehicle" => InterfacePictures.LoadingVehicleIcon,
        "passenger" => InterfacePictures.PassengerIcon,
        "lock" => InterfacePictures.Lock,
        "coin" => InterfacePictures.Coin,
        "turbo on" => InterfacePictures.TurboIndicator(true),
        "turbo off" => InterfacePictures.TurboIndicator(false),
        "fuel dial" => InterfacePictures.FuelGaugeDial,
        "minimap" => InterfacePictures.MinimapIcon,
        "ad icon" => InterfacePictures.AdIcon(1),
        "mode" => InterfacePictures.Mode(ModePicture.Challenge),
        "card" => InterfacePictures.LevelCard(true),
        _ => InterfacePictures.BoostSliderKnob,
    };

    /// <summary>How many neighbouring pixels differ by a visible step.</summary>
    private static int HardEdges(Texture t)
    {
        var sum = 0;
        for (var y = 0; y < t.Height; y++)
        {
            // Starts at 1 because each pixel is compared with the one to its left.
            for (var x = 1; x < t.Width; x++)
            {
                // Only green is compared, and only along rows: 100 beside 107 counts, 100 beside
                // 106 does not.
                sum += Math.Abs(t[x, y].G - t[x - 1, y].G) > 6 ? 1 : 0;
            }
        }

        return sum;
    }
}
