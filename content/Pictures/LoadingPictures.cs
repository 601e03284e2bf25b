using Rickshaw.Content.Pictures.Raster;

namespace Rickshaw.Content.Pictures;

/// <summary>
/// The loading screen: vehicle and passenger icons of the progress bar and the bar. Its backdrops are the
/// home screen's blurred ones (one picture, drawn once).
/// </summary>
internal static class LoadingPictures
{
    /// <summary>How strongly backdrops behind menus are blurred, in pixels at 1080p.</summary>
    public const float BackdropBlur = 16f;

    /// <summary>The share of their size the blurred backdrops are drawn at (see <see cref="PictureEntry"/>).</summary>
    public const float BlurredResolution = 0.25f;

    public static void Register(List<PictureEntry> list)
    {
        list.Add(new PictureEntry("LoadingVehicleIcon", 256, 192, "loading bar: the vehicle that drives along it (shown at 128 × 96)", c =>
        {
            Figures.Rickshaw(c, Palette.Saffron, Palette.Leaf);
        }));
        list.Add(new PictureEntry("LoadingPassengerIcon", 192, 256, "loading bar: the waving passenger at its end (shown at 96 × 128)", c =>
        {
            Figures.Person(c, Palette.Sky, Palette.Skin);
        }));
        list.Add(new PictureEntry("LoadingBarFrame", 1200, 64, "loading bar: the track behind the fill", c =>
        {
            var frame = VectorPath.RoundedRect(4, 6, 1192, 52, 26);
            Style.DropShadow(c, frame, 4, 5, 0.35f);
            c.Fill(frame, Palette.NavyDeep);
            c.Stroke(frame, 4, Palette.Cream);
        }));
        list.Add(new PictureEntry("LoadingBarFill", 1176, 40, "loading bar: the fill (horizontal fill from the left)", c =>
        {
            var bar = VectorPath.RoundedRect(0, 0, 1176, 40, 20);
            var m = c.Fill(bar, new LinearGradient(0, 0, 1176, 0, Palette.Leaf, Palette.LeafLight));
            for (var x = -40f; x < 1200; x += 56)
            {
                c.Fill(c.Coverage(VectorPath.Polygon(x, 40, x + 24, 0, x + 48, 0, x + 24, 40)).Intersect(m), Rickshaw.Runtime.Maths.Rgba.White, 0.14f);
            }

            Style.Gloss(c, m, VectorPath.RoundedRect(12, 5, 1152, 10, 5), 0.35f);
        }));
        list.Add(new PictureEntry("LoadingCircle", 256, 256, "home loading screens: the ring that fills radially", c =>
        {
            var ring = VectorPath.Ring(128, 128, 96, 120);
            c.Glow(c.Coverage(ring), 6, Palette.Saffron, 0.8f);
            c.Fill(ring, new LinearGradient(0, 8, 0, 248, Palette.SaffronLight, Palette.SaffronDeep));
        }));
    }
}
