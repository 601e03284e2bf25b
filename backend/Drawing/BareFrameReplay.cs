/*
 * Times a plain replay of a scene's frame, to compare with what the real renderer takes. Draw runs
 * two stages: the Prepare methods copy the scene, the lights and the interface into the lists of
 * one BareScene, then DrawBare walks those lists and issues the drawing calls. The stages share
 * only that BareScene and the SceneRenderer, whose GPU copies, shader, material and shadow maps
 * are used for both choosing and drawing. Preparation must finish first, because items refer to
 * light sets and particle ranges by index into lists that the next preparation clears.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rickshaw.Backend.Ui;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;
using static Rickshaw.Backend.Drawing.SceneRenderer;
using RtMaterial = Rickshaw.Runtime.Rendering.Material;

namespace Rickshaw.Backend.Drawing;

/// <summary>
/// The frame benchmark's reference: the work of the last frame as flat lists, drawn by a plain loop of
/// Raylib-cs calls with the same shader, so that the time of a real frame against it measures what the
/// game and this renderer add. The lists are taken from the scene outside the timed part and hold what
/// a frame of ours draws: the sun's shadow cascades (when real shadows are on), for every camera its clear
/// (colour or sky gradient, or the sky dome), the opaque meshes with their point lights, blob shadows,
/// the transparent meshes back to front and the particle billboards, then the interface's rectangles,
/// pictures and glyphs with the same font. Uniforms are set only where an item differs from the one
/// before, as a hand-written loop would. Clipping masks and the hue-shift shader are not replayed.
/// <para>
/// What to draw is chosen as the renderer chooses it (the camera the shadow maps follow and each cascade's casters,
/// the cameras' matrices, which renderers a camera sees and which are blended, the lights that reach a
/// renderer, where blob shadows and the sky dome lie), by the renderer's own methods; only the drawing
/// is done here by hand. It uses the renderer's GPU copies, shader and shadow map.
/// </para>
/// </summary>
internal sealed class BareFrameReplay
{
    private readonly SceneRenderer ours;
    /// <summary>
    /// Filled by the Prepare methods and only read while drawing; the one object lives as long as
    /// the replay, so its lists keep their capacity from frame to frame.
    /// </summary>
    private readonly BareScene bare = new();
    /// <summary>
    /// Scratch list for the blended slots of the camera being prepared; PrepareBarePass empties it
    /// before and after use.
    /// </summary>
    private readonly List<Deferred> deferred = [];

    public BareFrameReplay(SceneRenderer ours) => this.ours = ours;

    /// <summary>
    /// Takes the scene as it is now into flat lists (not timed), then draws them as one whole frame,
    /// buffer swap included (<paramref name="beforeSwap"/> runs just before it, untimed, to capture the
    /// picture). Returns the milliseconds of the drawing and the swap.
    /// </summary>
    public double Draw(RenderWorld rw, int width, int height, UiSystem? ui, UiFont? font, Action? beforeSwap)
    {
        PrepareBare(rw, width, height, ui, font);
        // The clock starts after the lists are taken, so the cost of choosing what to draw stays
        // out of the result.
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        DrawBare(font);
        var beforeSwapTicks = 0L;
        if (beforeSwap != null)
        {
            var c0 = Stopwatch.GetTimestamp();
            beforeSwap();
            // The callback's own ticks are kept apart and subtracted below, so a slow capture does
            // not lengthen the measured frame.
            beforeSwapTicks = Stopwatch.GetTimestamp() - c0;
        }

        Raylib.EndDrawing();
        // Stopwatch ticks become milliseconds through the timer's frequency: at 10,000,000 ticks a
        // second, 50,000 ticks give 5 ms.
        return (Stopwatch.GetTimestamp() - t0 - beforeSwapTicks) * 1000.0 / Stopwatch.Frequency;
    }

    private void PrepareBare(RenderWorld rw, int width, int height, UiSystem? ui, UiFont? font)
    {
        bare.Clear();
        var cams = rw.Cameras;
        var realShadows = rw.Quality.Current.RealShadows;
        // The order of the conditions matters: PrepareBareShadows also aims the shadow maps and
        // fills the casters, so it runs only when real shadows are on and the maps are loaded.
        // Later steps read the result to choose between received shadows and blobs.
        bare.ShadowsActive = realShadows && ours.Shadows.Loaded && PrepareBareShadows(rw);
        // Pass 0 takes the cameras that draw into a texture and pass 1 those that draw into the
        // window, so a texture is finished before a window camera or the interface shows it.
        // Within each group the order of rw.Cameras holds.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < cams.Length; i++)
            {
                var cam = cams[i];
                if ((cam.TargetTexture != null) != (pass == 0))
                {
                    continue;
                }

                // The camera's index in rw.Cameras, not its place among the passes, goes on to
                // PrepareBarePass, because the visibility bit is made from it.
                var p = bare.NextPass();
                p.Target = cam.TargetTexture is { } rt ? ours.Target(rt).Gpu : null;
                bare.DrawsIntoWindow |= p.Target == null;
                p.Width = cam.TargetTexture?.Width ?? width;
                p.Height = cam.TargetTexture?.Height ?? height;
                PrepareBarePass(rw, cam, i, p, realShadows);
            }
        }

        if (ui != null && font != null)
        {
            PrepareBareInterface(ui, font, width, height);
        }
    }

    /// <summary>
    /// Aims the cascades from the shadow camera and lists the casters of each one. Returns false,
    /// leaving the caster lists empty, when there is no shadow camera; the frame then falls back to
    /// blob shadows.
    /// </summary>
    private bool PrepareBareShadows(RenderWorld rw)
    {
        if (SceneRenderer.ShadowCamera(rw) is not { } cam)
        {
            return false;
        }

        var shadows = ours.Shadows;
        // Aim comes before the matrices, the reach test and the shader parameters are read, since
        // all of them are taken from the shadow map for this camera and sun.
        shadows.Aim(cam, cam.Aspect, rw.Lighting.SunDirection);
        for (var c = 0; c < ShadowMap.Cascades; c++)
        {
            var (view, projection) = shadows.Matrices(c);
            // System.Numerics keeps the translation in the last row, while Raylib's calls expect
            // the transposed layout, so matrices bound for Raylib are transposed here once. The
            // light's combined matrix stays as it is because it goes to SetShadowCascades instead.
            bare.ShadowView[c] = Matrix4x4.Transpose(view);
            bare.ShadowProjection[c] = Matrix4x4.Transpose(projection);
            bare.LightViewProjection[c] = shadows.LightViewProjection(c);
            var casters = bare.Casters[c];
            foreach (var renderer in rw.Renderers)
            {
                if (!SceneRenderer.CastsShadow(renderer) || !shadows.Reaches(c, renderer.WorldBounds))
                {
                    continue;
                }

                var world = Matrix4x4.Transpose(renderer.Owner.WorldMatrix);
                var pieces = MeshSplitter.Pieces(renderer.Mesh!);
                for (var i = 0; i < pieces.Count; i++)
                {
                    // A piece without a GPU copy is left out, here and in AddBareItems; nothing is
                    // uploaded by the replay.
                    if (ours.Resources.TryGetMesh(pieces[i], out var gpu))
                    {
                        casters.Add(new BareCaster(gpu, world));
                    }
                }
            }
        }

        bare.ShadowParameters = shadows.ShaderParameters;
        return true;
    }

    /// <summary>
    /// Fills one pass for one camera. The point lights are gathered before any item is added, and
    /// the blended slots are collected first and turned into items only after sorting.
    /// </summary>
    private void PrepareBarePass(RenderWorld rw, Camera cam, int index, BarePass p, bool realShadows)
    {
        var lighting = rw.Lighting;
        var eye = cam.Owner.WorldPosition;
        p.ClearMode = cam.Clear;
        p.ClearColor = cam.Clear == CameraClear.Color ? ToColor(cam.BackgroundColor) : ToColor(lighting.Sky.Horizon);
        // Null when the camera does not clear to the sky or the sky uses a material; in the second
        // case the dome below takes its place.
        p.Sky = cam.Clear == CameraClear.Sky && !lighting.Sky.UsesMaterial ? SkyBands.Of(lighting.Sky, cam, p.Width, p.Height) : null;
        p.View = Matrix4x4.Transpose(cam.ViewMatrix);
        p.Projection = Matrix4x4.Transpose(SceneRenderer.Projection(cam, p.Width, p.Height));
        var sun = lighting.SunRadiance;
        var amb = lighting.AmbientColor;
        var fc = lighting.FogColor;
        p.Scene = new BareSceneUniforms(lighting.SunDirection, new Vector3(sun.R, sun.G, sun.B), new Vector3(amb.R, amb.G, amb.B), eye,
            lighting.FogEnabled, new Vector3(fc.R, fc.G, fc.B), lighting.FogStart, lighting.FogEnd);
        // Passes are reused and BarePass.Clear empties only the lists, so a dome left from an
        // earlier frame has to be removed here. A new field of BarePass needs the same care.
        p.Dome = null;
        if (cam.Clear == CameraClear.Sky && lighting.Sky.Material is { } sky)
        {
            if (ours.Resources.TryGetMesh(ours.SkyDome, out var dome))
            {
                // The light set -1 means that the item leaves the shader's point lights alone; the
                // dome and the blobs both use it.
                p.Dome = new BareItem(dome, Matrix4x4.Transpose(SceneRenderer.SkyDomeWorld(cam)), ours.Resources.GetTexture(sky.MainTexture), ToColor(sky.Color),
                    1, Vector3.Zero, new Vector4(sky.TextureScale, sky.TextureOffset.X, sky.TextureOffset.Y), -1, false, false);
            }
        }

        // Has to run for this camera's eye before AddBareItems, because BareLightSet picks from
        // the renderer's candidate lights.
        ours.GatherPointLights(rw, eye);
        var bit = SceneRenderer.CameraBit(index);
        deferred.Clear();
        foreach (var renderer in rw.Renderers)
        {
            if ((renderer.VisibleCameraMask & bit) == 0 || renderer.Mesh == null)
            {
                continue;
            }

            // Each slot that has a material draws the whole mesh: a mesh of three pieces with two
            // opaque materials gives six items, if every piece has its GPU copy.
            for (var slot = 0; slot < renderer.MaterialCount; slot++)
            {
                if (renderer.GetDrawMaterial(slot) is not { } m)
                {
                    continue;
                }

                if (SceneRenderer.IsBlended(m))
                {
                    // Squared distances sort in the same order as distances and save a square
                    // root. The measure is to the centre of the bounds, so all slots of one
                    // renderer get the same value.
                    deferred.Add(new Deferred(renderer, slot, Vector3.DistanceSquared(eye, renderer.WorldBounds.Center)));
                }
                else
                {
                    AddBareItems(p.Opaque, renderer, m, realShadows && bare.ShadowsActive && renderer.ReceiveShadows);
                }
            }
        }

        var blobMaterial = ours.BlobMaterial;
        // Blobs stand in whenever shadow maps are not drawn this frame, which includes the case
        // where real shadows are on but no camera was found for them.
        if (!(realShadows && bare.ShadowsActive) && ours.BlobMesh is { } blobMesh && ours.Resources.TryGetMesh(blobMesh, out var disc))
        {
            var texture = ours.Resources.GetTexture(blobMaterial.MainTexture);
            foreach (var renderer in rw.Renderers)
            {
                if (!renderer.BlobShadow || (renderer.VisibleCameraMask & bit) == 0)
                {
                    continue;
                }

                p.Blobs.Add(new BareItem(disc, Matrix4x4.Transpose(SceneRenderer.BlobWorld(renderer)), texture, ToColor(blobMaterial.Color), 2, Vector3.Zero,
                    new Vector4(blobMaterial.TextureScale, blobMaterial.TextureOffset.X, blobMaterial.TextureOffset.Y), -1, false, false));
            }
        }

        // The comparison is turned round so that the farthest comes first: distances 2 and 5 are
        // stored as 4 and 25, and 25 is drawn before 4. List.Sort is not stable, so equal
        // distances may come out in either order.
        deferred.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        foreach (var d in deferred)
        {
            // The material was found non-null when the slot was deferred. Blended items are added
            // with shadow receiving off, whatever the renderer asks for.
            AddBareItems(p.Transparent, d.Renderer, d.Renderer.GetDrawMaterial(d.Slot)!, false);
        }

        // Emptied at once so that the list does not hold on to renderers between frames.
        deferred.Clear();
        PrepareBareParticles(rw, p, cam.ViewMatrix);
    }

    /// <summary>
    /// Adds one item per piece of the mesh. The light set is made once from the bounds of the whole
    /// renderer and shared by the pieces, so DrawBareItem uploads it for the first piece and skips
    /// it for the following ones.
    /// </summary>
    private void AddBareItems(List<BareItem> into, MeshRenderer renderer, RtMaterial m, bool receive)
    {
        var lightSet = BareLightSet(renderer.WorldBounds);
        var world = Matrix4x4.Transpose(renderer.Owner.WorldMatrix);
        var mode = SceneRenderer.ShadingMode(m);
        var texture = ours.Resources.GetTexture(m.MainTexture);
        var st = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
        var pieces = MeshSplitter.Pieces(renderer.Mesh!);
        for (var i = 0; i < pieces.Count; i++)
        {
            if (ours.Resources.TryGetMesh(pieces[i], out var gpu))
            {
                into.Add(new BareItem(gpu, world, texture, ToColor(m.Color), mode, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), st, lightSet, receive, m.DoubleSided));
            }
        }
    }

    /// <summary>The point lights that reach a renderer's bounds, as a set of the reference's list.</summary>
    private int BareLightSet(Bounds bounds)
    {
        // The index of the new set is the number of sets so far. Every set takes exactly
        // MaxPointLights entries in both light lists, so set 3 begins at entry 3 * MaxPointLights.
        var set = bare.LightCounts.Count;
        var count = 0;
        var candidates = ours.CandidateLights;
        // The first lights in candidate order that reach the bounds win; once MaxPointLights are
        // found the rest are ignored.
        for (var i = 0; i < candidates.Length && count < LitShader.MaxPointLights; i++)
        {
            var l = candidates[i]!;
            if (SceneRenderer.Reaches(l, bounds))
            {
                var r = l.Radiance;
                // The range travels in W and is kept at 0.001 or more, so the shader is never
                // handed a zero range.
                bare.LightPositions.Add(new Vector4(l.Position, Math.Max(0.001f, l.Range)));
                bare.LightColors.Add(new Vector3(r.R, r.G, r.B));
                count++;
            }
        }

        // Pads the set to its fixed length. Without this the start of every later set would shift
        // and items would be lit by the wrong lights.
        for (var i = count; i < LitShader.MaxPointLights; i++)
        {
            bare.LightPositions.Add(default);
            bare.LightColors.Add(default);
        }

        bare.LightCounts.Add(count);
        return set;
    }

    private void PrepareBareParticles(RenderWorld rw, BarePass p, Matrix4x4 view)
    {
        // The first two columns of the untransposed view matrix are the camera's right and up axes
        // in world space; quads built on them face the camera.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        foreach (var ps in rw.ParticleSystems)
        {
            var count = ps.ParticleCount;
            if (count == 0)
            {
                continue;
            }

            var m = ps.Material;
            var tint = m?.Color ?? Rgba.White;
            // The particles of all cameras and systems share one list, and a batch is a range in
            // it: if the first system has 10 particles, the second one's range starts at 10.
            var start = bare.Particles.Count;
            var toWorld = ps.SimulationToWorld;
            var local = ps.Space == ParticleSpace.Local;
            for (var i = 0; i < count; i++)
            {
                // Only particles simulated in local space need moving to world space. The
                // transform is applied to the position alone, so the size is not scaled by it.
                var at = local ? Vector3.Transform(ps.Positions[i], toWorld) : ps.Positions[i];
                var half = ps.Sizes[i] * 0.5f;
                var r = right * half;
                var u = up * half;
                // The corners run bottom left, bottom right, top right, top left. A size of 2
                // gives a half of 1, so the quad spans one unit to each side of its centre.
                bare.Particles.Add(new BareParticle(at - r - u, at + r - u, at + r + u, at - r + u, SceneRenderer.ParticleColor(ps.Colors[i], tint)));
            }

            // A system without a material is blended by alpha with a white tint.
            p.ParticleBatches.Add(new BareParticleBatch(m?.Shading == ShadingModel.Additive ? BlendMode.Additive : BlendMode.Alpha,
                ours.Resources.GetTexture(m?.MainTexture).Id, start, count));
        }
    }

    /// <summary>The interface as the renderer drew it last: rectangles, pictures and glyphs at their places.</summary>
    private void PrepareBareInterface(UiSystem system, UiFont font, int width, int height)
    {
        // Window pixels per unit of the interface's own screen size: a window 1920 wide over a
        // layout 1280 wide gives 1.5. The lower limit of 1 keeps a window of no size from giving a
        // scale of zero.
        bare.UiScale = new Vector2(Math.Max(1, width) / system.ScreenSize.X, Math.Max(1, height) / system.ScreenSize.Y);
        var list = system.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.Rect.Width <= 0f || entry.Rect.Height <= 0f || !entry.Graphic.IsActiveAndEnabled)
            {
                continue;
            }

            var rect = entry.Rect;
            switch (entry.Graphic)
            {
                case UiImage image:
                {
                    var colour = image.DrawColor(entry.Alpha);
                    // Leaving the switch here adds no entry, so images that are fully transparent
                    // or filled to nothing cost no draw.
                    if (colour.A <= 0f || (image.fillMethod != FillMethod.None && image.FillAmount <= 0f))
                    {
                        break;
                    }

                    if (image.fillMethod == FillMethod.Horizontal)
                    {
                        rect = FillGeometry.Horizontal(rect, image.FillAmount, image.fillOrigin == FillOrigin.Right);
                    }

                    // The built-in texture is plain white, so an image without a picture shows
                    // just its colour and goes through the same quad code.
                    var texture = image.texture != null ? ours.Resources.GetTexture(image.texture).Id : Rlgl.GetTextureIdDefault();
                    var roundness = 0f;
                    if (image.texture == null && image.cornerRadius > 0f && image.fillMethod == FillMethod.None)
                    {
                        // Raylib takes roundness as the corner radius over half the shorter side.
                        // A radius of 10 pixels on a 100 by 40 rectangle gives 2 * 10 / 40 = 0.5;
                        // larger radii stop at 1, which is half the shorter side.
                        roundness = Math.Clamp(2f * image.cornerRadius * entry.PixelScale / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
                    }

                    var uv = image.cropToCover && image.texture != null
                        ? UiImage.CoverUv(rect.Width / MathF.Max(1e-3f, rect.Height), image.texture.Width / (float)image.texture.Height)
                        : new Vector4(0f, 0f, 1f, 1f);
                    bare.Interface.Add(new BareUi(rect, uv, texture, ToColor(colour), roundness, 0, 0f));
                    break;
                }

                case RawImage raw:
                {
                    if (raw.renderTarget is Rickshaw.Runtime.Rendering.RenderTexture rt)
                    {
                        var uv = raw.uvRect;
                        // OpenGL keeps render textures bottom row first, so the picture is turned
                        // over: the rectangle (0, 0, 1, 1) becomes (0, 1, 1, -1), with v running
                        // from 1 at the top edge to 0 at the bottom.
                        bare.Interface.Add(new BareUi(rect, new Vector4(uv.X, 1f - uv.Y, uv.Z, -uv.W), ours.Target(rt).Gpu.Texture.Id,
                            ToColor(raw.DrawColor(entry.Alpha)), 0f, 0, 0f));
                    }

                    break;
                }

                case UiText text when !string.IsNullOrEmpty(text.text):
                {
                    // Layout comes first, because the pixel size, line height and lines read below
                    // are its results for this rectangle and font.
                    text.Layout(rect.Width, rect.Height, entry.PixelScale, font);
                    var size = text.LaidPixelSize;
                    var lineHeight = text.LaidLineHeight;
                    var lines = text.Lines;
                    // Places the block of lines as a whole: three lines of 20 in a rectangle 100
                    // high start 20 below its top when centred.
                    var y = text.alignY switch
                    {
                        TextAlignY.Middle => rect.Y + ((rect.Height - (lines.Count * lineHeight)) * 0.5f),
                        TextAlignY.Bottom => rect.Bottom - (lines.Count * lineHeight),
                        _ => rect.Y,
                    };
                    // Centres the font's natural line height within the laid line height, so extra
                    // line spacing is split evenly above and below the glyphs.
                    y += (lineHeight - (size * UiFont.LineFactor)) * 0.5f;
                    var c = ToColor(text.DrawColor(entry.Alpha));
                    for (var l = 0; l < lines.Count; l++)
                    {
                        var line = lines[l];
                        var x = text.alignX switch
                        {
                            TextAlignX.Center => rect.X + ((rect.Width - line.Width) * 0.5f),
                            TextAlignX.Right => rect.Right - line.Width,
                            _ => rect.X,
                        };
                        for (var k = 0; k < line.Length; k++)
                        {
                            var ch = text.text[line.Start + k];
                            // A glyph needs only its pen position, so the rectangle has no size;
                            // DrawChar works from the position and the pixel size.
                            bare.Interface.Add(new BareUi(new PixelRect(x, y, 0f, 0f), default, 0, c, 0f, ch, size));
                            x += font.AdvanceOf(ch, size);
                        }

                        y += lineHeight;
                    }

                    break;
                }
            }
        }
    }

    private unsafe void DrawBare(UiFont? font)
    {
        // BeginMode3D asks for a camera and loads matrices of its own. The prepared matrices
        // replace them straight after each call, so this camera's values never decide the picture.
        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var shader = ours.Shader;
        var shadows = ours.Shadows;
        var material = ours.Material;
        // Starting values for the change tests. No light set is -2 and the shadow switch is only
        // ever 0 or 1, so the first item with lights uploads its set and the first item sets the
        // switch.
        var last = new BareItem { Mode = -1, Lights = -2 };
        var shadowsOn = -1;
        // The cascade matrices are the same for every camera, so they are uploaded once a frame,
        // in the first pass.
        var lightVpSet = false;
        if (bare.ShadowsActive)
        {
            var depth = shadows.DepthMaterial;
            for (var c = 0; c < ShadowMap.Cascades; c++)
            {
                Raylib.BeginTextureMode(shadows.Target(c));
                Raylib.ClearBackground(Color.White);
                Raylib.BeginMode3D(dummy);
                Rlgl.SetMatrixProjection(bare.ShadowProjection[c]);
                Rlgl.SetMatrixModelView(bare.ShadowView[c]);
                // With culling off, both sides of a caster are written to the shadow map, so open
                // or thin meshes cast from either side.
                Rlgl.DisableBackfaceCulling();
                foreach (var caster in bare.Casters[c])
                {
                    Raylib.DrawMesh(caster.Mesh, depth, caster.World);
                }

                Rlgl.EnableBackfaceCulling();
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
            }
        }

        // The depth maps travel in two material slots, the far cascade under Occlusion and the
        // near one under Emission. DrawBareItem changes only the Albedo slot, so setting them once
        // before the passes is enough. An empty texture keeps an earlier frame's map from staying
        // bound to the shared material.
        material.Maps[(int)MaterialMapIndex.Occlusion].Texture = bare.ShadowsActive ? shadows.Depth(ShadowMap.FarCascade) : default;
        material.Maps[(int)MaterialMapIndex.Emission].Texture = bare.ShadowsActive ? shadows.Depth(ShadowMap.NearCascade) : default;
        for (var pi = 0; pi < bare.PassCount; pi++)
        {
            var p = bare.Passes[pi];
            if (p.Target is { } target)
            {
                Raylib.BeginTextureMode(target);
            }

            switch (p.ClearMode)
            {
                case CameraClear.Color:
                    Raylib.ClearBackground(p.ClearColor);
                    break;
                case CameraClear.DepthOnly:
                    // With colour writes masked, the clear reaches only the depth buffer and the
                    // picture of the cameras before stays. The mask must be lifted again, or
                    // nothing after it would show.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                default:
                    Raylib.ClearBackground(p.ClearColor);
                    p.Sky?.Draw(p.Width, p.Height);
                    break;
            }

            Raylib.BeginMode3D(dummy);
            // These have to follow BeginMode3D, which would otherwise overwrite them.
            Rlgl.SetMatrixProjection(p.Projection);
            Rlgl.SetMatrixModelView(p.View);
            Rlgl.EnableBackfaceCulling();
            // The faces to be seen are the ones OpenGL counts as back faces here, so front faces
            // are culled. This is global state and is set back before the pass ends.
            Rlgl.SetCullFace(CullGlFront);
            var u = p.Scene;
            shader.SetScene(u.SunDirection, u.SunColor, u.Ambient, u.Eye, u.Fog, u.FogColor, u.FogStart, u.FogEnd);
            if (bare.ShadowsActive && !lightVpSet)
            {
                shader.SetShadowCascades(bare.LightViewProjection[ShadowMap.NearCascade], bare.LightViewProjection[ShadowMap.FarCascade], bare.ShadowParameters);
                lightVpSet = true;
            }

            if (p.Dome is { } dome)
            {
                // The dome is drawn first, without depth test, depth writes or fog, so everything
                // after it covers it whatever its size. Each switch is undone before the opaque
                // items, which rely on all three.
                shader.SetFogSuspended(true);
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                DrawBareItem(dome, ref last, ref shadowsOn);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.EnableDepthTest();
                shader.SetFogSuspended(false);
            }

            foreach (var item in p.Opaque)
            {
                DrawBareItem(item, ref last, ref shadowsOn);
            }

            if (p.Blobs.Count > 0)
            {
                // Sends whatever is still batched while the old state holds; otherwise it would be
                // drawn with the blending and depth settings meant for the blobs.
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                foreach (var item in p.Blobs)
                {
                    DrawBareItem(item, ref last, ref shadowsOn);
                }

                Raylib.EndBlendMode();
                Rlgl.EnableDepthMask();
            }

            if (p.Transparent.Count > 0)
            {
                // Blended surfaces are still hidden by opaque ones, but write no depth, so a near
                // one cannot cut away another drawn after it. The sorted order does the layering.
                Rlgl.DisableDepthMask();
                foreach (var item in p.Transparent)
                {
                    Rlgl.DrawRenderBatchActive();
                    // The blend is chosen per item since neighbours in distance order may differ:
                    // mode 3 adds, any other mode blends by alpha.
                    Raylib.BeginBlendMode(item.Mode == 3 ? BlendMode.Additive : BlendMode.Alpha);
                    DrawBareItem(item, ref last, ref shadowsOn);
                    Raylib.EndBlendMode();
                }

                Rlgl.EnableDepthMask();
            }

            Rlgl.DrawRenderBatchActive();
            if (p.ParticleBatches.Count > 0)
            {
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                foreach (var batch in p.ParticleBatches)
                {
                    Raylib.BeginBlendMode(batch.Blend);
                    Rlgl.SetTexture(batch.Texture);
                    Rlgl.Begin(RlQuads);
                    for (var i = batch.Start; i < batch.Start + batch.Count; i++)
                    {
                        // Makes room for a whole quad before its first vertex, so a full batch is
                        // flushed between quads and not within one.
                        Rlgl.CheckRenderBatchLimit(4);
                        var q = bare.Particles[i];
                        Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                        Quad(q.A, q.B, q.C, q.D);
                    }

                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    // Draws the quads while this batch's blend mode is still in force.
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndBlendMode();
                }

                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
            }

            Rlgl.SetCullFace(CullGlBack);
            Raylib.EndMode3D();
            if (p.Target != null)
            {
                Raylib.EndTextureMode();
            }
        }

        if (!bare.DrawsIntoWindow)
        {
            // As the renderer does when no camera draws into the window: the interface goes over a clear.
            Raylib.ClearBackground(EmptyWindow);
        }

        if (bare.Interface.Count > 0 && font != null)
        {
            DrawBareInterface(font);
        }
    }

    /// <summary>
    /// Draws one mesh and sets only the uniforms that differ from what the shader already holds.
    /// The two ref arguments carry that knowledge from item to item and across cameras, so any
    /// other code that set these uniforms in between would make them wrong.
    /// </summary>
    private unsafe void DrawBareItem(in BareItem item, ref BareItem last, ref int shadowsOn)
    {
        var shader = ours.Shader;
        var material = ours.Material;
        if (item.Mode != last.Mode || item.Emission != last.Emission || item.TexSt != last.TexSt)
        {
            shader.SetMaterial(item.Mode, item.Emission, new Vector2(item.TexSt.X, item.TexSt.Y), new Vector2(item.TexSt.Z, item.TexSt.W));
        }

        // A negative set is skipped. Otherwise all slots are uploaded, the padding included, and
        // then the count of real lights is committed.
        if (item.Lights >= 0 && item.Lights != last.Lights)
        {
            var at = item.Lights * LitShader.MaxPointLights;
            for (var i = 0; i < LitShader.MaxPointLights; i++)
            {
                var pos = bare.LightPositions[at + i];
                shader.SetPointLight(i, new Vector3(pos.X, pos.Y, pos.Z), pos.W, bare.LightColors[at + i]);
            }

            shader.CommitPointLights(bare.LightCounts[item.Lights]);
        }

        var on = item.Shadows ? 1 : 0;
        if (on != shadowsOn)
        {
            shadowsOn = on;
            shader.SetShadows(item.Shadows);
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        if (item.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Raylib.DrawMesh(item.Mesh, material, item.World);
        if (item.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        // An item without a light set leaves the uniforms of the last set in place, so that set's
        // index is carried on; storing -1 would forget what the shader holds.
        last = item with { Lights = item.Lights >= 0 ? item.Lights : last.Lights };
    }

    private void DrawBareInterface(UiFont font)
    {
        // Differences up to 0.0001 count as no scaling, which leaves the matrix stack alone in the
        // usual case.
        var scaled = MathF.Abs(bare.UiScale.X - 1f) > 1e-4f || MathF.Abs(bare.UiScale.Y - 1f) > 1e-4f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (scaled)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(bare.UiScale.X, bare.UiScale.Y, 1f);
        }

        foreach (var e in bare.Interface)
        {
            var r = e.Rect;
            // Entries are told apart by their values: a glyph code other than 0 is text, then a
            // positive roundness is a rounded rectangle, and anything else is a textured quad.
            if (e.Glyph != 0)
            {
                font.DrawChar(e.Glyph, new Vector2(r.X, r.Y), e.GlyphSize, e.Color);
            }
            else if (e.Roundness > 0f)
            {
                Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), e.Roundness, 8, e.Color);
            }
            else
            {
                var uv = e.Uv;
                Rlgl.SetTexture(e.Texture);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(e.Color.R, e.Color.G, e.Color.B, e.Color.A);
                // Uv holds a corner and a size, so the far edge is the sum of the two. With (0, 1,
                // 1, -1) the top edge samples v = 1 and the bottom edge v = 0, which is how
                // flipped render textures come out upright.
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(r.X, r.Y);
                Rlgl.TexCoord2f(uv.X, uv.Y + uv.W);
                Rlgl.Vertex2f(r.X, r.Bottom);
                Rlgl.TexCoord2f(uv.X + uv.Z, uv.Y + uv.W);
                Rlgl.Vertex2f(r.Right, r.Bottom);
                Rlgl.TexCoord2f(uv.X + uv.Z, uv.Y);
                Rlgl.Vertex2f(r.Right, r.Y);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }

        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly record struct BareCaster(Raylib_cs.Mesh Mesh, Matrix4x4 World);

    /// <summary>
    /// World is already transposed for Raylib. TexSt holds the texture scale in X and Y and the
    /// offset in Z and W. Lights is an index into BareScene.LightCounts, or -1 for none.
    /// </summary>
    private record struct BareItem(
        Raylib_cs.Mesh Mesh, Matrix4x4 World, Texture2D Texture, Color Color, int Mode, Vector3 Emission, Vector4 TexSt, int Lights, bool Shadows, bool DoubleSided);

    private readonly record struct BareSceneUniforms(
        Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 Eye, bool Fog, Vector3 FogColor, float FogStart, float FogEnd);

    private readonly record struct BareParticle(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color);

    private readonly record struct BareParticleBatch(BlendMode Blend, uint Texture, int Start, int Count);

    /// <summary>An interface rectangle (textured quad, or rounded when <c>Roundness</c> &gt; 0) or one glyph.</summary>
    private readonly record struct Deferred(MeshRenderer Renderer, int Slot, float DistanceSquared);

    /// <summary>
    /// For a glyph only the rectangle's position, the colour, the code and the size are read; Glyph
    /// 0 marks a rectangle.
    /// </summary>
    private readonly record struct BareUi(PixelRect Rect, Vector4 Uv, uint Texture, Color Color, float Roundness, int Glyph, float GlyphSize);

    private sealed class BarePass
    {
        public RenderTexture2D? Target;
        public int Width;
        public int Height;
        public CameraClear ClearMode;
        public Color ClearColor;
        public SkyBands? Sky;
        public BareItem? Dome;
        public Matrix4x4 View;
        public Matrix4x4 Projection;
        public BareSceneUniforms Scene;
        public readonly List<BareItem> Opaque = [];
        public readonly List<BareItem> Blobs = [];
        public readonly List<BareItem> Transparent = [];
        public readonly List<BareParticleBatch> ParticleBatches = [];

        /// <summary>
        /// Empties the lists but keeps their capacity. The plain fields are not touched, so
        /// PrepareBare and PrepareBarePass must assign every one of them for each camera.
        /// </summary>
        public void Clear()
        {
            Opaque.Clear();
            Blobs.Clear();
            Transparent.Clear();
            ParticleBatches.Clear();
        }
    }

    /// <summary>The reference frame's lists, kept between frames so that taking them allocates nothing.</summary>
    private sealed class BareScene
    {
        public readonly List<BarePass> Passes = [];
        public readonly List<BareCaster>[] Casters = [.. Enumerable.Range(0, ShadowMap.Cascades).Select(_ => new List<BareCaster>())];
        public readonly List<Vector4> LightPositions = [];
        public readonly List<Vector3> LightColors = [];
        public readonly List<int> LightCounts = [];
        // Sized for a busy scene up front: the particle count ramps up after the warm-up.
        public readonly List<BareParticle> Particles = new(4096);
        public readonly List<BareUi> Interface = [];
        /// <summary>
        /// The number of passes in use this frame. Passes may be longer, with entries left from a
        /// frame with more cameras, so drawing loops run to this count and not to the list's
        /// length.
        /// </summary>
        public int PassCount;
        public bool ShadowsActive;
        public bool DrawsIntoWindow;
        public readonly Matrix4x4[] ShadowView = new Matrix4x4[ShadowMap.Cascades];
        public readonly Matrix4x4[] ShadowProjection = new Matrix4x4[ShadowMap.Cascades];
        public readonly Matrix4x4[] LightViewProjection = new Matrix4x4[ShadowMap.Cascades];
        public Vector4 ShadowParameters;
        public Vector2 UiScale = Vector2.One;

        /// <summary>
        /// Hands out the next pass, making one only when all are taken. After a frame with two
        /// cameras, a frame with one reuses the first pass and leaves the second unread.
        /// </summary>
        public BarePass NextPass()
        {
            if (PassCount == Passes.Count)
            {
                Passes.Add(new BarePass());
            }

            var p = Passes[PassCount++];
            p.Clear();
            return p;
        }

        /// <summary>
        /// Has to run before each preparation, since every list is only appended to. The shadow
        /// matrices and parameters keep their old values, which are read only while ShadowsActive
        /// is true, and that is set only after they are written anew.
        /// </summary>
        public void Clear()
        {
            PassCount = 0;
            foreach (var c in Casters)
            {
                c.Clear();
            }

            LightPositions.Clear();
            LightColors.Clear();
            LightCounts.Clear();
            Particles.Clear();
            Interface.Clear();
            ShadowsActive = false;
            DrawsIntoWindow = false;
        }
    }
}
