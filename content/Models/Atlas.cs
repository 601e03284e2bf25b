using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

/// <summary>
/// The shared texture layouts of the models. Every rickshaw (and every traffic car) uses the same
/// regions of its picture for the same parts, and so does every person, so that swapping one model's
/// texture for another's repaints it without touching its mesh.
/// </summary>
public static class Atlas
{
    /// <summary>
    /// Regions of the vehicle picture (x, y, width, height in texture coordinates). Each is its painted
    /// cell less half a texel all round, so that a mesh mapped onto a region's edge never filters in the
    /// neighbouring cell's colour (a seat's rounded edge showed a thin line of the trim's).
    /// </summary>
    public static class Vehicle
    {
        public static readonly Vector4 Paint = Region(0f, 0f, 0.5f, 0.5f);

        /// <summary>
        /// The upper part of <see cref="Paint"/>, above its band of the second colour: for thin parts
        /// (pillars, roof edges, beams) that would otherwise show the band as a stray line.
        /// </summary>
        public static readonly Vector4 PaintPlain = Region(0f, 0f, 0.5f, 0.26f);
        public static readonly Vector4 Canopy = Region(0.5f, 0f, 0.5f, 0.25f);
        public static readonly Vector4 Trim = Region(0.5f, 0.25f, 0.25f, 0.25f);
        public static readonly Vector4 Seat = Region(0.75f, 0.25f, 0.25f, 0.25f);
        public static readonly Vector4 Tyre = Region(0f, 0.5f, 0.25f, 0.25f);
        public static readonly Vector4 Chrome = Region(0.25f, 0.5f, 0.25f, 0.25f);
        public static readonly Vector4 Glass = Region(0.5f, 0.5f, 0.25f, 0.25f);
        public static readonly Vector4 Lamp = Region(0.75f, 0.5f, 0.25f, 0.125f);

        /// <summary>Red lens of a tail lamp, the lower half of the lamp's cell.</summary>
        public static readonly Vector4 TailLamp = Region(0.75f, 0.625f, 0.25f, 0.125f);
        public static readonly Vector4 Dark = Region(0f, 0.75f, 0.25f, 0.25f);
        public static readonly Vector4 Plate = Region(0.25f, 0.75f, 0.25f, 0.25f);
        public static readonly Vector4 Second = Region(0.5f, 0.75f, 0.25f, 0.25f);
        public static readonly Vector4 Rim = Region(0.75f, 0.75f, 0.25f, 0.25f);

        /// <summary>Half a texel of the 128-texel picture.</summary>
        private const float Margin = 0.5f / 128f;

        private static Vector4 Region(float x, float y, float w, float h) => new(x + Margin, y + Margin, w - (2f * Margin), h - (2f * Margin));

        /// <summary>The whole cell a region lies in, as it is painted.</summary>
        internal static Vector4 Cell(Vector4 region) => new(region.X - Margin, region.Y - Margin, region.Z + (2f * Margin), region.W + (2f * Margin));
    }

    /// <summary>Regions of the person picture.</summary>
    public static class Person
    {
        /// <summary>
        /// These nine cover the whole square too. PersonPixel does not test for Eyes but lets its
        /// final return fill it, so a gap left by resizing another region would come out in the eye
        /// colour.
        /// </summary>
        public static readonly Vector4 Skin = new(0f, 0f, 0.5f, 0.5f);
        public static readonly Vector4 Shirt = new(0.5f, 0f, 0.5f, 0.5f);
        public static readonly Vector4 Trousers = new(0f, 0.5f, 0.5f, 0.25f);
        public static readonly Vector4 Hair = new(0.5f, 0.5f, 0.25f, 0.25f);
        public static readonly Vector4 Shoes = new(0.75f, 0.5f, 0.25f, 0.25f);
        public static readonly Vector4 Face = new(0f, 0.75f, 0.25f, 0.25f);
        public static readonly Vector4 Accent = new(0.25f, 0.75f, 0.25f, 0.25f);
        public static readonly Vector4 Phone = new(0.5f, 0.75f, 0.25f, 0.25f);
        public static readonly Vector4 Eyes = new(0.75f, 0.75f, 0.25f, 0.25f);
    }

    /// <summary>Colours of a vehicle picture.</summary>
    public readonly record struct VehiclePaint(Rgba Paint, Rgba Second, Rgba Canopy, Rgba Trim, Rgba Seat, bool Stripes = true);

    /// <summary>The weave of a person's clothes: plain, thin stripes, a fine check, or a plain cloth with a woven border at its hem.</summary>
    public enum Fabric
    {
        Plain,
        Pinstripe,
        FineCheck,
        Border,
    }

    /// <summary>Colours of a person picture.</summary>
    public readonly record struct PersonPaint(Rgba Skin, Rgba Shirt, Rgba Trousers, Rgba Hair, Rgba Shoes, Rgba Accent, Fabric Fabric = Fabric.Plain);

    /// <summary>Paints a vehicle picture in the shared layout.</summary>
    public static Texture PaintVehicle(VehiclePaint p, string name, int size = 128)
    {
        var t = new Texture(size, size, name) { Filter = TextureFilter.Bilinear };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Sampling at the pixel's centre keeps samples off the region edges: at size 128,
                // x = 63 gives 0.496, inside Paint, and x = 64 gives 0.504, inside the region
                // beside it.
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                t[x, y] = VehiclePixel(p, u, v).ToRgba32();
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>Paints a person picture in the shared layout.</summary>
    public static Texture PaintPerson(PersonPaint p, string name, int size = 128)
    {
        var t = new Texture(size, size, name) { Filter = TextureFilter.Bilinear };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                t[x, y] = PersonPixel(p, u, v).ToRgba32();
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Maps u and v to 0..1 within the region and tells whether the point lies inside. The upper
    /// bound is excluded, so a shared edge belongs to one region: u = 0.5 gives lu = 1 in Paint
    /// (outside) and lu = 0 in Canopy (inside). Both outputs are set even when the result is false.
    /// </summary>
    private static bool In(Vector4 r, float u, float v, out float lu, out float lv)
    {
        lu = (u - r.X) / r.Z;
        lv = (v - r.Y) / r.W;
        return lu is >= 0f and < 1f && lv is >= 0f and < 1f;
    }

    private static Rgba VehiclePixel(VehiclePaint p, float u, float v)
    {
        if (In(Vehicle.Cell(Vehicle.Paint), u, v, out var lu, out var lv))
        {
            // Paint with a soft top light and, optionally, a band of the second colour lower down.
            var c = Shade(p.Paint, 1.08f - (0.16f * lv));
            if (p.Stripes && lv is > 0.62f and < 0.74f)
            {
                c = p.Second;
            }

            return c;
        }

        if (In(Vehicle.Cell(Vehicle.Canopy), u, v, out lu, out lv))
        {
            var fold = 0.92f + (0.08f * MathF.Sin(lu * MathF.Tau * 6f));
            return Shade(p.Canopy, fold);
        }

        if (In(Vehicle.Cell(Vehicle.Trim), u, v, out _, out _))
        {
            return p.Trim;
        }

        if (In(Vehicle.Cell(Vehicle.Seat), u, v, out lu, out lv))
        {
            return Shade(p.Seat, ((int)(lu * 4f) + (int)(lv * 4f)) % 2 == 0 ? 1f : 0.9f);
        }

        if (In(Vehicle.Cell(Vehicle.Tyre), u, v, out lu, out lv))
        {
            return Shade(new Rgba(0.12f, 0.12f, 0.13f), (int)(lv * 12f) % 2 == 0 ? 1f : 0.8f);
        }

        if (In(Vehicle.Cell(Vehicle.Chrome), u, v, out _, out lv))
        {
            return Shade(new Rgba(0.78f, 0.8f, 0.84f), 0.8f + (0.3f * MathF.Abs(MathF.Sin(lv * 6f))));
        }

        if (In(Vehicle.Cell(Vehicle.Glass), u, v, out _, out lv))
        {
            return Rgba.Lerp(new Rgba(0.55f, 0.7f, 0.82f), new Rgba(0.2f, 0.28f, 0.36f), lv);
        }

        if (In(Vehicle.Cell(Vehicle.Lamp), u, v, out _, out _))
        {
            return new Rgba(1f, 0.97f, 0.85f);
        }

        if (In(Vehicle.Cell(Vehicle.TailLamp), u, v, out _, out lv))
        {
            // A deep red lens, a little brighter towards its middle row so that it reads as lit glass.
            return Shade(new Rgba(0.78f, 0.07f, 0.05f), 1f + (0.15f * (1f - MathF.Abs((lv * 2f) - 1f))));
        }

        if (In(Vehicle.Cell(Vehicle.Dark), u, v, out _, out _))
        {
            return new Rgba(0.16f, 0.16f, 0.17f);
        }

        if (In(Vehicle.Cell(Vehicle.Plate), u, v, out lu, out lv))
        {
            var ink = lv is > 0.35f and < 0.65f && (int)(lu * 10f) % 2 == 0 && lu is > 0.1f and < 0.9f;
            return ink ? new Rgba(0.1f, 0.1f, 0.1f) : new Rgba(0.98f, 0.86f, 0.2f);
        }

        if (In(Vehicle.Cell(Vehicle.Second), u, v, out _, out _))
        {
            return p.Second;
        }

        // Rim: a bright hub with spokes.
        In(Vehicle.Cell(Vehicle.Rim), u, v, out lu, out lv);
        var r = Vector2.Distance(new Vector2(lu, lv), new Vector2(0.5f));
        return r < 0.15f ? p.Trim : Shade(new Rgba(0.75f, 0.76f, 0.78f), 0.85f + (0.15f * MathF.Cos(MathF.Atan2(lv - 0.5f, lu - 0.5f) * 5f)));
    }

    private static Rgba PersonPixel(PersonPaint p, float u, float v)
    {
        if (In(Person.Skin, u, v, out _, out _))
        {
            return p.Skin;
        }

        if (In(Person.Shirt, u, v, out var lu, out var lv))
        {
            return Cloth(p, p.Shirt, lu, lv);
        }

        if (In(Person.Trousers, u, v, out lu, out lv))
        {
            // A sari's border is woven along its hem: the lowest band of the region, which the hem of a
            // garment's lowest piece maps onto.
            if (p.Fabric == Fabric.Border && lv < BorderBand)
            {
                return lv is > 0.2f and < 0.25f ? Shade(p.Accent, 0.8f) : p.Accent;
            }

            return Shade(p.Trousers, 1.04f - (0.08f * lv));
        }

        if (In(Person.Hair, u, v, out _, out _))
        {
            return p.Hair;
        }

        if (In(Person.Shoes, u, v, out _, out _))
        {
            return p.Shoes;
        }

        if (In(Person.Face, u, v, out lu, out lv))
        {
            // A simple friendly face: eyes and a smile on skin, read from the follow camera.
            var eye = (Vector2.Distance(new Vector2(lu, lv), new Vector2(0.3f, 0.4f)) < 0.08f) || (Vector2.Distance(new Vector2(lu, lv), new Vector2(0.7f, 0.4f)) < 0.08f);
            var smile = MathF.Abs(Vector2.Distance(new Vector2(lu, lv), new Vector2(0.5f, 0.45f)) - 0.3f) < 0.04f && lv > 0.6f;
            return eye ? new Rgba(0.1f, 0.08f, 0.06f) : smile ? Shade(p.Skin, 0.6f) : p.Skin;
        }

        if (In(Person.Accent, u, v, out _, out _))
        {
            return p.Accent;
        }

        if (In(Person.Phone, u, v, out _, out lv))
        {
            return lv < 0.8f ? new Rgba(0.15f, 0.35f, 0.6f) : new Rgba(0.1f, 0.1f, 0.1f);
        }

        return new Rgba(0.1f, 0.08f, 0.06f);
    }

    /// <summary>The bottom share of the trousers region that carries a border (garment pieces above the hem sample above it).</summary>
    public const float BorderBand = 0.3f;

    /// <summary>
    /// Shirt cloth: a soft fall-off of light down the garment and the weave's thin lines. Lines stay one or
    /// two pixels wide and close in tone, so the cloth reads as cloth from the road and not as a test pattern.
    /// </summary>
    private static Rgba Cloth(PersonPaint p, Rgba colour, float lu, float lv)
    {
        var c = Shade(colour, 1.05f - (0.1f * lv));
        var line = Rgba.Lerp(c, p.Accent, 0.35f);
        return p.Fabric switch
        {
            Fabric.Pinstripe => Frac(lu * 14f) < 0.16f ? line : c,
            Fabric.FineCheck => Frac(lu * 12f) < 0.14f || Frac(lv * 12f) < 0.14f ? line : c,
            _ => c,
        };
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone; a factor above 1 brightens.
    /// </summary>
    private static Rgba Shade(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
