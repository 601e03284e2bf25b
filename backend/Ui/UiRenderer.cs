using System.Numerics;
using Raylib_cs;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;
using RuntimeTexture = Rickshaw.Runtime.Rendering.Texture;

namespace Rickshaw.Backend.Ui;

/// <summary>Finds the GPU texture of a render target that a <see cref="RawImage"/> shows.</summary>
/// <returns>False when the target is not (or no longer) a live render texture.</returns>
public delegate bool RenderTargetResolver(object target, out Texture2D texture);

/// <summary>
/// Draws a world's interface with Raylib-cs: every enabled canvas in order, over whatever was drawn
/// before. Construct it after the window opened; it loads the font and hands the font's metrics to the
/// interface. Call <see cref="Draw()"/> between BeginDrawing and EndDrawing, after the 3D scene.
/// The interface is laid out for <see cref="UiSystem.ScreenSize"/>; when the window's size differs it
/// is scaled to fit.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiSystem ui;
    private readonly Func<RuntimeTexture, Texture2D> textures;
    private readonly HueShiftShader hueShader;
    private PixelRect currentClip;
    private bool clipping;
    private Vector2 toWindow = Vector2.One;

    /// <param name="ui">The interface to draw.</param>
    /// <param name="textures">
    /// The GPU copy of a picture: the scene renderer's texture cache, so that a picture shown both in the
    /// world and in the interface is uploaded once and keeps its own filter, wrap and mipmap settings.
    /// </param>
    /// <param name="fontPath">A TrueType file to use instead of searching the system; null to search.</param>
    /// <param name="extraCodepoints">Characters beyond Latin-1 and common punctuation that texts use.</param>
    public UiRenderer(UiSystem ui, Func<RuntimeTexture, Texture2D> textures, string? fontPath = null, IEnumerable<int>? extraCodepoints = null)
    {
        this.ui = ui;
        this.textures = textures;
        Font = new UiFont(fontPath, extraCodepoints);
        hueShader = new HueShiftShader();
        ui.FontMetrics = Font;
    }

    /// <summary>The font texts are drawn with; also the interface's font metrics.</summary>
    public UiFont Font { get; }

    /// <summary>Turns a raw image's render target into a GPU texture; render textures are drawn upside down.</summary>
    public RenderTargetResolver? RenderTargets { get; set; }

    /// <summary>Lays the interface out and draws it over the window.</summary>
    public void Draw() => Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Lays the interface out and draws it into a target of the given size (the window, or a
    /// render texture for screenshots).</summary>
    public void Draw(int targetWidth, int targetHeight)
    {
        ui.Layout();
        var windowW = (float)Math.Max(1, targetWidth);
        var windowH = (float)Math.Max(1, targetHeight);
        toWindow = new Vector2(windowW / ui.ScreenSize.X, windowH / ui.ScreenSize.Y);
        var scaled = MathF.Abs(toWindow.X - 1f) > 1e-4f || MathF.Abs(toWindow.Y - 1f) > 1e-4f;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (scaled)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(toWindow.X, toWindow.Y, 1f);
        }

        clipping = false;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.Rect.Width <= 0f || entry.Rect.Height <= 0f || !entry.Graphic.IsActiveAndEnabled)
            {
                continue;
            }

            SetClip(entry.Clipped, entry.Clip);
            switch (entry.Graphic)
            {
                case UiImage image:
                    DrawImage(image, entry);
                    break;
                case RawImage raw:
                    DrawRaw(raw, entry);
                    break;
                case UiText text:
                    DrawText(text, entry);
                    break;
            }
        }

        SetClip(false, default);
        DrawFocusRing();
        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The keyboard and gamepad focus: a light outline inside a dark one, just outside the focused button, over
    // everything. Two tones, because a single saffron ring vanished against the saffron buttons and a single
    // light one against the cream pages.
    private static readonly Color RingColour = new(255, 248, 232, 255);
    private static readonly Color RingEdgeColour = new(28, 22, 36, 255);

    private void DrawFocusRing()
    {
        if (!ui.Focus.TryGetRing(out var r))
        {
            return;
        }

        var pad = MathF.Max(3f, MathF.Min(r.Width, r.Height) * 0.06f);
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
        var thickness = MathF.Max(3f, MathF.Min(r.Width, r.Height) * 0.05f);
        var edge = MathF.Max(2f, thickness * 0.5f);
        var outer = new Rectangle(rect.X - edge, rect.Y - edge, rect.Width + (2f * edge), rect.Height + (2f * edge));
        Raylib.DrawRectangleRoundedLinesEx(outer, 0.45f, 12, thickness + (2f * edge), RingEdgeColour);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.45f, 12, thickness, RingColour);
    }

    public void Dispose()
    {
        if (ReferenceEquals(ui.FontMetrics, Font))
        {
            ui.FontMetrics = HeadlessFontMetrics.Shared;
        }

        hueShader.Dispose();
        Font.Dispose();
    }

    // ---------------------------------------------------------------- clipping

    private void SetClip(bool clipped, PixelRect clip)
    {
        if (clipped == clipping && (!clipped || clip == currentClip))
        {
            return;
        }

        if (clipping)
        {
            Raylib.EndScissorMode();
        }

        clipping = clipped;
        currentClip = clip;
        if (clipped)
        {
            // Scissor rectangles are in window pixels, outside the interface's scaling.
            var x = (int)MathF.Floor(clip.X * toWindow.X);
            var y = (int)MathF.Floor(clip.Y * toWindow.Y);
            var r = (int)MathF.Ceiling(clip.Right * toWindow.X);
            var b = (int)MathF.Ceiling(clip.Bottom * toWindow.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
        }
    }

    // ---------------------------------------------------------------- images

    private void DrawImage(UiImage image, UiDrawEntry entry)
    {
        var colour = image.DrawColor(entry.Alpha);
        if (colour.A <= 0f || (image.fillMethod != FillMethod.None && image.FillAmount <= 0f))
        {
            return;
        }

        var hue = image.HueOffset;
        var useShader = hue != 0f && hueShader.IsValid;
        if (hue != 0f && !useShader)
        {
            colour = HueShift.Apply(colour, hue);
        }

        var rect = entry.Rect;
        uint textureId = Rlgl.GetTextureIdDefault();
        var uv = new Vector4(0f, 0f, 1f, 1f);
        if (image.texture != null)
        {
            var gpu = textures(image.texture);
            textureId = gpu.Id;
            if (image.cropToCover)
            {
                uv = UiImage.CoverUv(rect.Width / MathF.Max(1e-3f, rect.Height), image.texture.Width / (float)image.texture.Height);
            }
            else if (image.preserveAspect)
            {
                rect = FitAspect(rect, image.texture.Width / (float)image.texture.Height);
            }
        }

        if (useShader)
        {
            hueShader.Begin(hue);
        }

        var rotation = entry.Layout?.rotation ?? 0f;
        var pivot = entry.Layout?.ScreenPivot ?? rect.Center;
        var c = ToColor(colour);
        if (image.texture == null && image.cornerRadius > 0f && image.fillMethod == FillMethod.None && rotation == 0f)
        {
            var radius = image.cornerRadius * entry.PixelScale;
            var roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, 8, c);
        }
        else
        {
            switch (image.fillMethod)
            {
                case FillMethod.Horizontal:
                    DrawHorizontalFill(textureId, rect, uv, image.FillAmount, image.fillOrigin == FillOrigin.Right, pivot, rotation, c);
                    break;
                case FillMethod.Radial:
                    DrawRadialFill(textureId, rect, image.FillAmount, image.fillOrigin, image.fillClockwise, pivot, rotation, c);
                    break;
                default:
                    DrawQuad(textureId, rect, uv, pivot, rotation, c);
                    break;
            }
        }

        if (useShader)
        {
            HueShiftShader.End();
        }
    }

    private void DrawRaw(RawImage raw, UiDrawEntry entry)
    {
        var colour = raw.DrawColor(entry.Alpha);
        if (colour.A <= 0f)
        {
            return;
        }

        var uv = raw.uvRect;
        uint id;
        if (raw.renderTarget != null && RenderTargets != null && RenderTargets(raw.renderTarget, out var target) && target.Id != 0)
        {
            id = target.Id;

            // Render textures are stored bottom row first.
            uv = new Vector4(uv.X, 1f - uv.Y, uv.Z, -uv.W);
        }
        else if (raw.texture != null)
        {
            id = textures(raw.texture).Id;
        }
        else
        {
            return;
        }

        DrawQuad(id, entry.Rect, uv, entry.Layout?.ScreenPivot ?? entry.Rect.Center, entry.Layout?.rotation ?? 0f, ToColor(colour));
    }

    private static PixelRect FitAspect(PixelRect rect, float aspect)
    {
        if (aspect <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new PixelRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new PixelRect(rect.X, rect.Y + ((rect.Height - h) * 0.5f), rect.Width, h);
    }

    private static void DrawHorizontalFill(uint texture, PixelRect rect, Vector4 uv, float amount, bool fromRight, Vector2 pivot, float rotation, Color c)
    {
        var part = FillGeometry.Horizontal(rect, amount, fromRight);
        var uw = uv.Z * (part.Width / MathF.Max(1e-3f, rect.Width));
        var partUv = fromRight ? new Vector4(uv.X + uv.Z - uw, uv.Y, uw, uv.W) : new Vector4(uv.X, uv.Y, uw, uv.W);
        DrawQuad(texture, part, partUv, pivot, rotation, c);
    }

    /// <summary>A quad with texture coordinates (x, y, width, height), turned about a pivot.</summary>
    private static void DrawQuad(uint texture, PixelRect rect, Vector4 uv, Vector2 pivot, float rotation, Color c)
    {
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(new Vector2(rect.X, rect.Y), new Vector2(uv.X, uv.Y), pivot, sin, cos);
        Vertex(new Vector2(rect.X, rect.Bottom), new Vector2(uv.X, uv.Y + uv.W), pivot, sin, cos);
        Vertex(new Vector2(rect.Right, rect.Bottom), new Vector2(uv.X + uv.Z, uv.Y + uv.W), pivot, sin, cos);
        Vertex(new Vector2(rect.Right, rect.Y), new Vector2(uv.X + uv.Z, uv.Y), pivot, sin, cos);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A sweep about the rectangle's centre, drawn as the fan of triangles the fill geometry gives.</summary>
    private static void DrawRadialFill(uint texture, PixelRect rect, float amount, FillOrigin origin, bool clockwise, Vector2 pivot, float rotation, Color c)
    {
        Span<Vector2> rim = stackalloc Vector2[FillGeometry.MaxRimPoints];
        var count = FillGeometry.Radial(rect, amount, origin, clockwise, rim);
        var centre = rect.Center;
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        // The texture is set after Begin: a change of draw mode starts a new batch entry with the
        // default (white) texture, which would drop a texture set before it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 1 < count; i++)
        {
            RadialVertex(centre, rect, pivot, sin, cos);
            RadialVertex(rim[i], rect, pivot, sin, cos);
            RadialVertex(rim[i + 1], rect, pivot, sin, cos);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void RadialVertex(Vector2 p, PixelRect rect, Vector2 pivot, float sin, float cos)
    {
        var uv = new Vector2((p.X - rect.X) / MathF.Max(1e-3f, rect.Width), (p.Y - rect.Y) / MathF.Max(1e-3f, rect.Height));
        Vertex(p, uv, pivot, sin, cos);
    }

    private static void Vertex(Vector2 p, Vector2 uv, Vector2 pivot, float sin, float cos)
    {
        if (sin != 0f)
        {
            var d = p - pivot;
            p = pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        }

        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------------------------------------------------------------- text

    private void DrawText(UiText text, UiDrawEntry entry)
    {
        var colour = text.DrawColor(entry.Alpha);
        if (colour.A <= 0f || string.IsNullOrEmpty(text.text))
        {
            return;
        }

        var rect = entry.Rect;
        text.Layout(rect.Width, rect.Height, entry.PixelScale, Font);
        var size = text.LaidPixelSize;
        var lineHeight = text.LaidLineHeight;
        var lines = text.Lines;
        var blockHeight = lines.Count * lineHeight;
        var y = text.alignY switch
        {
            TextAlignY.Middle => rect.Y + ((rect.Height - blockHeight) * 0.5f),
            TextAlignY.Bottom => rect.Bottom - blockHeight,
            _ => rect.Y,
        };

        // Glyphs sit at the top of their line box; centre the font's own height in the spaced line.
        y += (lineHeight - (size * UiFont.LineFactor)) * 0.5f;
        var c = ToColor(colour);
        var source = text.text;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = text.alignX switch
            {
                TextAlignX.Center => rect.X + ((rect.Width - line.Width) * 0.5f),
                TextAlignX.Right => rect.Right - line.Width,
                _ => rect.X,
            };
            for (var k = 0; k < line.Length; k++)
            {
                x += Font.DrawChar(source[line.Start + k], new Vector2(x, y), size, c);
            }

            y += lineHeight;
        }
    }

    private static Color ToColor(Rgba c)
    {
        var b = c.ToRgba32();
        return new Color(b.R, b.G, b.B, b.A);
    }
}
