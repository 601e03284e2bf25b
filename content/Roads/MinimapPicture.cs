using System.Numerics;
using Rickshaw.Content.Pictures;
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Roads;

/// <summary>
/// A level's minimap picture: the land in the level's ground colour, the road as a light ribbon with
/// its bridges and tunnels marked, north (+Z) up. Drawn over the road's bounds with a margin.
/// </summary>
public static class MinimapPicture
{
    /// <summary>The world rectangle (min x, min z, size) a picture of <paramref name="road"/> covers.</summary>
    public static (Vector2 Min, float Size) Area(HillRoad road, float margin = 40f)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var f in road.Path.Frames)
        {
            lo = Vector2.Min(lo, new Vector2(f.Position.X, f.Position.Z));
            hi = Vector2.Max(hi, new Vector2(f.Position.X, f.Position.Z));
        }

        var size = MathF.Max(hi.X - lo.X, hi.Y - lo.Y) + (2f * margin);
        var centre = (lo + hi) * 0.5f;
        return (centre - new Vector2(size * 0.5f), size);
    }

    public static Texture Draw(HillRoad road, LevelLook look, int pixels = 256)
    {
        var (min, size) = Area(road);
        var scale = pixels / size;
        Vector2 ToPicture(Vector3 p) => new((p.X - min.X) * scale, (size - (p.Z - min.Y)) * scale);
        var ground = look.StyleOf(SceneryMaterial.Ground).Main.ToRgba();
        var canvas = new PictureCanvas(pixels, pixels);
        canvas.Clear(new FunctionPaint(p =>
        {
            var shade = 0.9f + (0.1f * Toolkit.TerrainBuilder.Fractal(p.X * 0.05f, p.Y * 0.05f, 3));
            return new Rgba(ground.R * shade, ground.G * shade, ground.B * shade);
        }));
        var frames = road.Path.Frames;
        var width = MathF.Max(3f, frames[0].Width * scale);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i + 1 < frames.Count; i += 2)
            {
                var j = Math.Min(frames.Count - 1, i + 2);
                var feature = road.FeatureAt(frames[i].Distance);
                var colour = pass == 0 ? Palette.Navy
                    : feature == RoadFeature.Bridge ? Palette.SkyDeep
                    : feature == RoadFeature.Tunnel ? new Rgba(0.45f, 0.45f, 0.48f)
                    : Palette.Cream;
                canvas.Fill(DistanceShape.Line(ToPicture(frames[i].Position), ToPicture(frames[j].Position), pass == 0 ? width + 3f : width), colour);
            }
        }

        canvas.Fill(DistanceShape.Circle(ToPicture(frames[^1].Position), width * 1.2f), Palette.Red);
        return canvas.ToTexture("minimap");
    }
}
