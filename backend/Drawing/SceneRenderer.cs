using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Backend.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;
using Mesh = Rickshaw.Runtime.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RtMaterial = Rickshaw.Runtime.Rendering.Material;
using RtRenderTexture = Rickshaw.Runtime.Rendering.RenderTexture;

namespace Rickshaw.Backend.Drawing;

/// <summary>
/// Draws a world's visual description (its <see cref="RenderWorld"/>) with OpenGL through Raylib-cs.
/// <para>Frames and faces: the cameras' matrices already map our left-handed world (+X right, +Y up,
/// +Z forward) to a clip space with +x right, +y up and depth growing away from the eye, which is
/// OpenGL's own (left-handed) clip space; nothing is mirrored. Only depth is remapped, from [0, 1] to
/// OpenGL's [-1, 1]. Our front faces (normal = cross(b - a, c - a)) then appear clockwise on screen, so
/// the rasteriser calls them back faces: we cull its front faces, and the shader flips normals on
/// its front-facing side for double-sided materials.</para>
/// <para>Order per frame: cameras with a target texture first (the minimap), then the window's cameras,
/// lowest depth first. Per camera: clear (sky gradient, colour or depth only), opaque renderers, blob
/// shadows, transparent and additive renderers back to front, particles, and the debug lines for the
/// main camera. Steady state allocates nothing.</para>
/// </summary>
public sealed class SceneRenderer
{
    internal const int CullGlFront = 0;
    internal const int CullGlBack = 1;
    private const int RlLines = 0x0001;
    internal const int RlQuads = 0x0007;

    /// <summary>The window's colour when no camera draws into it.</summary>
    internal static readonly Color EmptyWindow = new(40, 44, 52, 255);

    /// <summary>
    /// Applied to row vectors this gives z' = 2z - w and leaves x, y and w alone. After the
    /// division by w, a depth of 0 becomes -1, 0.5 becomes 0 and 1 stays 1.
    /// </summary>
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private readonly GpuResources resources = new();
    private readonly LitShader shader = new();
    /// <summary>
    /// Keyed by object identity, so two render textures with equal contents still get a GPU target
    /// each.
    /// </summary>
    private readonly Dictionary<RtRenderTexture, TargetEntry> targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list of the camera being drawn, kept to reuse its storage. It is refilled for each
    /// camera, since the distances depend on the eye.
    /// </summary>
    private readonly List<Deferred> deferred = [];
    private readonly List<DebugLine> debugLines = [];
    private const int MaxCandidateLights = 16;

    private readonly Light?[] candidates = new Light?[MaxCandidateLights];
    private readonly float[] candidateDistance = new float[MaxCandidateLights];
    private readonly Light?[] boundLights = new Light?[LitShader.MaxPointLights];
    private int candidateCount;
    private int boundLightCount;
    private readonly RtMaterial blobMaterial = new("Blob shadow") { Shading = ShadingModel.Transparent, Color = new Rgba(0.02f, 0.02f, 0.05f, 0.62f) };
    private readonly ShadowMap shadows = new();
    private bool shadowsActive;
    private Mesh? blobMesh;
    private Mesh? skyDome;
    private RlMaterial material;
    private bool loaded;
    private Vector3 eye;
    private BareFrameReplay? bareReplay;

    // What the benchmark's bare loop replays with: the same GPU copies, shader, shadow map and stock meshes.
    internal bool Loaded => loaded;

    internal GpuResources Resources => resources;

    internal LitShader Shader => shader;

    internal ShadowMap Shadows => shadows;

    internal RlMaterial Material => material;

    internal Mesh? BlobMesh => blobMesh;

    internal RtMaterial BlobMaterial => blobMaterial;

    internal Mesh SkyDome => skyDome ??= MakeSkyDome();

    /// <summary>The point lights gathered for the last pass, nearest its eye first.</summary>
    internal ReadOnlySpan<Light?> CandidateLights => candidates.AsSpan(0, candidateCount);

    /// <summary>Draw physics colliders, contacts and wheel rays over the scene (F4).</summary>
    public bool PhysicsDebug { get; set; }

    /// <summary>Draw calls issued in the last frame (meshes; batches of particles and lines not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Needs an open Raylib window, since it creates GPU objects. If the shader does not load, the
    /// material keeps Raylib's default one. The loaded flag is set last, so drawing starts only
    /// when everything is in place.
    /// </summary>
    internal void Load()
    {
        resources.Load();
        shader.Load();
        material = Raylib.LoadMaterialDefault();
        if (shader.Loaded)
        {
            material.Shader = shader.Shader;
        }

        blobMesh = MakeBlobDisc();
        blobMaterial.MainTexture = MakeBlobTexture();
        loaded = true;
    }

    /// <summary>
    /// Frees the GPU objects while the window is still open. A second call, or one without Load,
    /// does nothing.
    /// </summary>
    internal void Unload()
    {
        if (!loaded)
        {
            return;
        }

        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t.Gpu);
        }

        targets.Clear();
        shadows.Unload();
        resources.Unload();
        shader.Unload();
        loaded = false;
    }

    /// <summary>
    /// The GPU texture a camera renders into (for the interface's raw images); created on first use.
    /// Render textures are stored upside down: draw them with a negative source height.
    /// </summary>
    public Texture2D GetRenderTexture(RtRenderTexture texture) => Target(texture).Gpu.Texture;

    /// <summary>The GPU texture of a runtime texture (for the interface's images).</summary>
    public Texture2D GetTexture(Texture? texture) => resources.GetTexture(texture);

    /// <summary>Builds a texture's mipmap chain ahead of its upload, on any thread (see <see cref="GpuResources.PrepareUpload"/>).</summary>
    public void PrepareUpload(Texture texture) => resources.PrepareUpload(texture);

    /// <summary>True when the texture's upload has nothing left to build on the main thread (any thread).</summary>
    public bool IsUploadPrepared(Texture texture) => resources.IsUploadPrepared(texture);

    /// <summary>Draws every camera that renders into a texture. Call before binding the frame's own target.</summary>
    public void DrawTextureCameras(World world)
    {
        if (!loaded || world.FindService<RenderWorld>() is not { } rw)
        {
            return;
        }

        // Counted from here and not from Draw, because this is the first pass of a frame; the
        // window pass adds to the same number.
        DrawCalls = 0;
        // With real shadows switched off, the map is not drawn at all. The result also holds for
        // the window cameras drawn afterwards.
        shadowsActive = rw.Quality.Current.RealShadows && DrawShadowMap(rw);
        var cams = rw.Cameras;
        for (var i = 0; i < cams.Length; i++)
        {
            if (cams[i].TargetTexture is { } rt)
            {
                // Fetched for each frame, because a change of the render texture's version
                // replaces the GPU target.
                var t = Target(rt);
                Raylib.BeginTextureMode(t.Gpu);
                DrawCamera(rw, cams[i], i, rt.Width, rt.Height);
                Raylib.EndTextureMode();
            }
        }
    }

    /// <summary>
    /// Draws the window's cameras into the current target of the given size. Debug lines are the ones
    /// kept by the last <see cref="Draw"/>, so that a screenshot taken between frames
    /// (after the queue was emptied) shows them too.
    /// </summary>
    public void DrawWindowCameras(World world, int width, int height)
    {
        if (!loaded || world.FindService<RenderWorld>() is not { } rw || rw.Cameras.Length == 0)
        {
            Raylib.ClearBackground(EmptyWindow);
            return;
        }

        var cams = rw.Cameras;
        var drew = false;
        for (var i = 0; i < cams.Length; i++)
        {
            if (cams[i].TargetTexture == null)
            {
                DrawCamera(rw, cams[i], i, width, height);
                drew = true;
            }
        }

        if (!drew)
        {
            Raylib.ClearBackground(EmptyWindow);
        }

        resources.EndFrame();
    }

    /// <summary>
    /// The frame's drawing, straight into the window: both passes, after keeping a copy of the frame's
    /// debug lines (the queue is emptied at the frame's end; a later redraw still shows them).
    /// </summary>
    public void Draw(World world, int width, int height)
    {
        // Emptied even when PhysicsDebug is off, so that lines from an earlier frame do not come
        // back.
        debugLines.Clear();
        if (PhysicsDebug && world.FindService<RenderWorld>() is { } rw)
        {
            debugLines.AddRange(rw.Debug.Lines);
        }

        // Comes first, so that textures shown in the window hold this frame's picture and
        // shadowsActive is up to date.
        DrawTextureCameras(world);
        DrawWindowCameras(world, width, height);
    }

    /// <summary>
    /// Takes the scene as it is now into flat lists (not timed), then draws them as one whole frame with a
    /// plain loop of drawing calls (see <see cref="BareFrameReplay"/>). Returns the milliseconds of the
    /// drawing and the swap.
    /// </summary>
    public double DrawBareFrame(World world, int width, int height, UiSystem? ui, UiFont? font, Action? beforeSwap = null)
    {
        if (!loaded || world.FindService<RenderWorld>() is not { } rw)
        {
            return 0;
        }

        bareReplay ??= new BareFrameReplay(this);
        var ms = bareReplay.Draw(rw, width, height, ui, font, beforeSwap);

        // Our own pass must not trust uniform values the reference left behind.
        shader.ResetCache();
        boundLightCount = -1;
        return ms;
    }

    internal TargetEntry Target(RtRenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var e) && e.Version == rt.Version)
        {
            return e;
        }

        if (e != null)
        {
            Raylib.UnloadRenderTexture(e.Gpu);
        }
        else
        {
            e = new TargetEntry();
            targets[rt] = e;
        }

        e.Gpu = Raylib.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height));
        Raylib.SetTextureFilter(e.Gpu.Texture, rt.Filter == Rickshaw.Runtime.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        e.Version = rt.Version;
        return e;
    }

    /// <summary>
    /// Draws the sun's depth maps, each cascade from the renderers whose shadows can fall into it (both
    /// faces, so thin sheets cast too). False when there is no main camera or the maps cannot be made.
    /// </summary>
    private bool DrawShadowMap(RenderWorld rw)
    {
        if (ShadowCamera(rw) is not { } cam)
        {
            return false;
        }

        if (!shadows.Loaded)
        {
            shadows.Load();
            if (!shadows.Loaded)
            {
                return false;
            }
        }

        shadows.Aim(cam, cam.Aspect, rw.Lighting.SunDirection);
        var depthMaterial = shadows.DepthMaterial;
        var renderers = rw.Renderers;
        for (var c = 0; c < ShadowMap.Cascades; c++)
        {
            var (view, projection) = shadows.Matrices(c);
            Raylib.BeginTextureMode(shadows.Target(c));
            Raylib.ClearBackground(Color.White);
            var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
            Raylib.BeginMode3D(dummy);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.DisableBackfaceCulling();
            for (var r = 0; r < renderers.Length; r++)
            {
                var renderer = renderers[r];
                if (!CastsShadow(renderer) || !shadows.Reaches(c, renderer.WorldBounds))
                {
                    continue;
                }

                var world = Matrix4x4.Transpose(renderer.Owner.WorldMatrix);
                var pieces = MeshSplitter.Pieces(renderer.Mesh!);
                for (var p = 0; p < pieces.Count; p++)
                {
                    if (resources.TryGetMesh(pieces[p], out var gpu))
                    {
                        Raylib.DrawMesh(gpu, depthMaterial, world);
                        DrawCalls++;
                    }
                }
            }

            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }

        return true;
    }

    /// <summary>The camera the sun's shadow map follows: the main camera, else the first that draws into the window.</summary>
    internal static Camera? ShadowCamera(RenderWorld rw)
    {
        if (rw.MainCamera is { } main)
        {
            return main;
        }

        foreach (var c in rw.Cameras)
        {
            if (c.TargetTexture == null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Whether a renderer goes into the sun's shadow maps at all (an opaque mesh that casts).</summary>
    internal static bool CastsShadow(MeshRenderer renderer) =>
        renderer.CastShadows && renderer.Mesh != null && renderer.GetDrawMaterial(0) is { } m && !IsBlended(m);

    /// <summary>A camera's projection for a target of the given size, depth in OpenGL's range.</summary>
    internal static Matrix4x4 Projection(Camera cam, int width, int height) =>
        cam.GetProjectionMatrix(width / (float)Math.Max(1, height)) * DepthToGl;

    /// <summary>The bit of a camera in the renderers' visibility masks.</summary>
    internal static ulong CameraBit(int index) => index < 64 ? 1UL << index : ~0UL;

    /// <summary>Transparent and additive materials draw after the opaque ones, back to front, blended.</summary>
    internal static bool IsBlended(RtMaterial m) => m.Shading is ShadingModel.Transparent or ShadingModel.Additive;

    /// <summary>The lit shader's mode of a material: 0 lit, 1 unlit, 2 transparent, 3 additive.</summary>
    internal static int ShadingMode(RtMaterial m) => m.Shading switch
    {
        ShadingModel.Unlit => 1,
        ShadingModel.Transparent => 2,
        ShadingModel.Additive => 3,
        _ => 0,
    };

    /// <summary>Where a renderer's blob shadow lies: a disc under its bounds, just above their floor.</summary>
    internal static Matrix4x4 BlobWorld(MeshRenderer renderer)
    {
        var b = renderer.WorldBounds;
        var radius = renderer.EffectiveBlobShadowRadius;
        return Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(new Vector3(b.Center.X, b.Min.Y + 0.03f, b.Center.Z));
    }

    /// <summary>The sky dome around a camera's eye, halfway to its far plane.</summary>
    internal static Matrix4x4 SkyDomeWorld(Camera cam) =>
        Matrix4x4.CreateScale(cam.ClipRange.Far * 0.5f) * Matrix4x4.CreateTranslation(cam.Owner.WorldPosition);

    /// <summary>Whether a point light's reach touches a renderer's bounds.</summary>
    internal static bool Reaches(Light l, Bounds bounds) =>
        Vector3.DistanceSquared(Vector3.Clamp(l.Position, bounds.Min, bounds.Max), l.Position) < l.Range * l.Range;

    /// <summary>A particle's colour under its material's tint.</summary>
    internal static Color ParticleColor(Rgba c, Rgba tint) =>
        new(ToByte(c.R * tint.R), ToByte(c.G * tint.G), ToByte(c.B * tint.B), ToByte(c.A * tint.A));

    private void DrawCamera(RenderWorld rw, Camera cam, int index, int width, int height)
    {
        Clear(rw, cam, width, height);

        eye = cam.Owner.WorldPosition;
        var view = cam.ViewMatrix;
        var projection = Projection(cam, width, height);

        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);

        var fog = rw.Lighting;
        var fc = fog.FogColor;
        var sunRadiance = fog.SunRadiance;
        var amb = fog.AmbientColor;
        shader.SetScene(fog.SunDirection, new Vector3(sunRadiance.R, sunRadiance.G, sunRadiance.B), new Vector3(amb.R, amb.G, amb.B),
            eye, fog.FogEnabled, new Vector3(fc.R, fc.G, fc.B), fog.FogStart, fog.FogEnd);
        GatherPointLights(rw, eye);
        shader.ResetCache();
        shader.SetShadows(false);
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadowsActive ? shadows.Depth(ShadowMap.FarCascade) : default;
            material.Maps[(int)MaterialMapIndex.Emission].Texture = shadowsActive ? shadows.Depth(ShadowMap.NearCascade) : default;
        }

        if (shadowsActive)
        {
            shader.SetShadowCascades(shadows.LightViewProjection(ShadowMap.NearCascade), shadows.LightViewProjection(ShadowMap.FarCascade), shadows.ShaderParameters);
        }

        if (cam.Clear == CameraClear.Sky && rw.Lighting.Sky.Material is { } skyMaterial)
        {
            DrawSkyDome(skyMaterial, cam);
        }

        var bit = CameraBit(index);
        deferred.Clear();
        var renderers = rw.Renderers;
        for (var r = 0; r < renderers.Length; r++)
        {
            var renderer = renderers[r];
            if ((renderer.VisibleCameraMask & bit) == 0 || renderer.Mesh == null)
            {
                continue;
            }

            for (var slot = 0; slot < renderer.MaterialCount; slot++)
            {
                var m = renderer.GetDrawMaterial(slot);
                if (m == null)
                {
                    continue;
                }

                if (IsBlended(m))
                {
                    deferred.Add(new Deferred(renderer, slot, Vector3.DistanceSquared(eye, renderer.WorldBounds.Center)));
                }
                else
                {
                    DrawRenderer(renderer, m);
                }
            }
        }

        shader.SetShadows(false);
        if (!shadowsActive)
        {
            DrawBlobShadows(renderers, bit);
        }

        if (deferred.Count > 0)
        {
            deferred.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
            foreach (var d in deferred)
            {
                DrawRenderer(d.Renderer, d.Renderer.GetDrawMaterial(d.Slot)!);
            }
        }

        Rlgl.DrawRenderBatchActive();
        DrawParticles(rw, view);
        if (cam == rw.MainCamera || (rw.MainCamera == null && cam.TargetTexture == null))
        {
            DrawDebugLines(rw);
        }

        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Prepares the target's background. Colour and sky clear colour and depth alike, while
    /// depth-only keeps the picture so that this camera draws over the one before.
    /// </summary>
    private static void Clear(RenderWorld rw, Camera cam, int width, int height)
    {
        switch (cam.Clear)
        {
            case CameraClear.Color:
                Raylib.ClearBackground(ToColor(cam.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                // Flat drawing still in the queue has to go out first, or it would be drawn with
                // colour writes masked off and be lost.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default:
                Raylib.ClearBackground(ToColor(rw.Lighting.Sky.Horizon));
                // With a sky material the dome covers the whole background later, so the gradient
                // is left out.
                if (!rw.Lighting.Sky.UsesMaterial)
                {
                    DrawSky(rw.Lighting.Sky, cam, width, height);
                }

                break;
        }
    }

    /// <summary>The sky as two vertical gradients that meet at the horizon's height on screen.</summary>
    private static void DrawSky(SkySettings sky, Camera cam, int width, int height) => SkyBands.Of(sky, cam, width, height).Draw(width, height);

    /// <summary>The sky gradient's colours and where the horizon crosses the screen (-1: one band).</summary>
    internal readonly record struct SkyBands(Color Top, Color Horizon, Color Bottom, int HorizonY)
    {
        public static SkyBands Of(SkySettings sky, Camera cam, int width, int height)
        {
            var topRay = cam.ScreenToRay(new Vector2(width * 0.5f, 0f), width, height).Direction;
            var bottomRay = cam.ScreenToRay(new Vector2(width * 0.5f, height), width, height).Direction;
            var top = ToColor(sky.ColorAt(topRay));
            var bottom = ToColor(sky.ColorAt(bottomRay));
            var forward = cam.Owner.Forward;
            var flat = new Vector3(forward.X, 0f, forward.Z);
            var horizonY = float.NaN;
            if (flat.LengthSquared() > 1e-6f && !cam.Orthographic)
            {
                var p = cam.WorldToScreen(cam.Owner.WorldPosition + (Vector3.Normalize(flat) * 1000f), width, height);
                horizonY = p.Z > 0f ? p.Y : float.NaN;
            }

            var h = float.IsNaN(horizonY) || horizonY <= 0f || horizonY >= height ? -1 : (int)horizonY;
            return new SkyBands(top, ToColor(sky.Horizon), bottom, h);
        }

        public void Draw(int width, int height)
        {
            if (HorizonY < 0)
            {
                Raylib.DrawRectangleGradientV(0, 0, width, height, Top, Bottom);
                return;
            }

            Raylib.DrawRectangleGradientV(0, 0, width, HorizonY, Top, Horizon);
            Raylib.DrawRectangleGradientV(0, HorizonY, width, height - HorizonY, Horizon, Bottom);
        }
    }

    /// <summary>
    /// Gathers the shining point lights of a camera's pass, nearest the camera first (up to
    /// <see cref="MaxCandidateLights"/>); each renderer then takes the first four whose reach touches its
    /// bounds, so a large mesh (the terrain) is lit by every lamp near the camera, not only by those that
    /// reach its centre.
    /// </summary>
    internal void GatherPointLights(RenderWorld rw, Vector3 from)
    {
        eye = from;
        candidateCount = 0;
        var lights = rw.Lights;
        for (var i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f || l.Range <= 0f)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(eye, l.Position);
            var at = candidateCount;
            if (at == MaxCandidateLights)
            {
                if (d >= candidateDistance[at - 1])
                {
                    continue;
                }

                at--;
            }
            else
            {
                candidateCount++;
            }

            while (at > 0 && candidateDistance[at - 1] > d)
            {
                candidates[at] = candidates[at - 1];
                candidateDistance[at] = candidateDistance[at - 1];
                at--;
            }

            candidates[at] = l;
            candidateDistance[at] = d;
        }

        Array.Clear(boundLights);
        boundLightCount = -1;
    }

    /// <summary>Sets the point-light uniforms for a renderer's bounds, only when the choice changed.</summary>
    private void BindPointLights(Bounds bounds)
    {
        Span<int> chosen = stackalloc int[LitShader.MaxPointLights];
        var count = 0;
        for (var i = 0; i < candidateCount && count < chosen.Length; i++)
        {
            if (Reaches(candidates[i]!, bounds))
            {
                chosen[count++] = i;
            }
        }

        var same = count == boundLightCount;
        for (var i = 0; same && i < count; i++)
        {
            same = boundLights[i] == candidates[chosen[i]];
        }

        if (same)
        {
            return;
        }

        Array.Clear(boundLights);
        for (var i = 0; i < count; i++)
        {
            var l = candidates[chosen[i]]!;
            boundLights[i] = l;
            var r = l.Radiance;
            shader.SetPointLight(i, l.Position, l.Range, new Vector3(r.R, r.G, r.B));
        }

        boundLightCount = count;
        shader.CommitPointLights(count);
    }

    /// <summary>
    /// Draws all pieces of the mesh with one material. Uniforms and maps must be set before
    /// DrawMesh, and EndMaterial must follow with the same material to undo the state changes.
    /// </summary>
    private void DrawRenderer(MeshRenderer renderer, RtMaterial m)
    {
        var world = Matrix4x4.Transpose(renderer.Owner.WorldMatrix);
        BindPointLights(renderer.WorldBounds);
        shader.SetShadows(shadowsActive && renderer.ReceiveShadows);
        BindMaterial(m);
        var pieces = MeshSplitter.Pieces(renderer.Mesh!);
        for (var p = 0; p < pieces.Count; p++)
        {
            if (resources.TryGetMesh(pieces[p], out var gpu))
            {
                Raylib.DrawMesh(gpu, material, world);
                DrawCalls++;
            }
        }

        EndMaterial(m);
    }

    private unsafe void BindMaterial(RtMaterial m)
    {
        var mode = ShadingMode(m);
        shader.SetMaterial(mode, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), m.TextureScale, m.TextureOffset);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = resources.GetTexture(m.MainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(m.Color);
        if (m.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        if (mode >= 2)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(mode == 3 ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
    }

    private static void EndMaterial(RtMaterial m)
    {
        if (m.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        if (IsBlended(m))
        {
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawBlobShadows(ReadOnlySpan<MeshRenderer> renderers, ulong bit)
    {
        if (blobMesh == null || !resources.TryGetMesh(blobMesh, out var disc))
        {
            return;
        }

        var bound = false;
        for (var r = 0; r < renderers.Length; r++)
        {
            var renderer = renderers[r];
            if (!renderer.BlobShadow || (renderer.VisibleCameraMask & bit) == 0)
            {
                continue;
            }

            if (!bound)
            {
                BindMaterial(blobMaterial);
                bound = true;
            }

            Raylib.DrawMesh(disc, material, Matrix4x4.Transpose(BlobWorld(renderer)));
            DrawCalls++;
        }

        if (bound)
        {
            EndMaterial(blobMaterial);
        }
    }

    private void DrawParticles(RenderWorld rw, Matrix4x4 view)
    {
        var systems = rw.ParticleSystems;
        if (systems.Length == 0)
        {
            return;
        }

        // The camera's right and up axes in world space: the first two columns of the view matrix.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var s = 0; s < systems.Length; s++)
        {
            var ps = systems[s];
            var count = ps.ParticleCount;
            if (count == 0)
            {
                continue;
            }

            var m = ps.Material;
            var tint = m?.Color ?? Rgba.White;
            Raylib.BeginBlendMode(m?.Shading == ShadingModel.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(resources.GetTexture(m?.MainTexture).Id);
            Rlgl.Begin(RlQuads);
            var toWorld = ps.SimulationToWorld;
            var local = ps.Space == ParticleSpace.Local;
            for (var i = 0; i < count; i++)
            {
                Rlgl.CheckRenderBatchLimit(4);
                var p = local ? Vector3.Transform(ps.Positions[i], toWorld) : ps.Positions[i];
                var half = ps.Sizes[i] * 0.5f;
                var c = ParticleColor(ps.Colors[i], tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var r = right * half;
                var u = up * half;
                Quad(p - r - u, p + r - u, p + r + u, p - r + u);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    internal static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private void DrawDebugLines(RenderWorld rw)
    {
        // Passed on before the early return, so that switching PhysicsDebug off reaches the
        // recorder as well.
        rw.Debug.Enabled = PhysicsDebug;
        // A view of the list's own storage without a copy; the list must not grow while it is in
        // use.
        var lines = CollectionsMarshal.AsSpan(debugLines);
        if (!PhysicsDebug || lines.Length == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        // Lines ignore depth, so they show through the meshes that enclose them. The flush before
        // this keeps earlier queued drawing out of the change.
        Rlgl.DisableDepthTest();
        Rlgl.Begin(RlLines);
        for (var i = 0; i < lines.Length; i++)
        {
            Rlgl.CheckRenderBatchLimit(2);
            var l = lines[i];
            Rlgl.Color4ub(ToByte(l.Color.R), ToByte(l.Color.G), ToByte(l.Color.B), ToByte(l.Color.A));
            Rlgl.Vertex3f(l.From.X, l.From.Y, l.From.Z);
            Rlgl.Vertex3f(l.To.X, l.To.Y, l.To.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// A level's sky material on a dome around the eye, behind everything: unlit, without fog, depth
    /// neither tested nor written, so the scene draws over it.
    /// </summary>
    private void DrawSkyDome(RtMaterial sky, Camera cam)
    {
        if (!resources.TryGetMesh(SkyDome, out var dome))
        {
            return;
        }

        var world = SkyDomeWorld(cam);
        shader.SetMaterial(1, Vector3.Zero, sky.TextureScale, sky.TextureOffset);
        shader.SetShadows(false);
        shader.SetFogSuspended(true);
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = resources.GetTexture(sky.MainTexture);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(sky.Color);
        }

        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(dome, material, Matrix4x4.Transpose(world));
        DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        shader.SetFogSuspended(false);
    }

    /// <summary>A unit sphere seen from inside: u once around the horizon, v from the top (0) to the bottom (1).</summary>
    private static Mesh MakeSkyDome()
    {
        const int around = 24;
        const int rings = 12;
        // One column more than there are segments, 25 times 13 vertices. The last column lies on
        // the first but has u = 1 and not 0, so the texture does not run backwards across the
        // final segment.
        var v = new Vector3[(around + 1) * (rings + 1)];
        var uv = new Vector2[v.Length];
        for (var r = 0; r <= rings; r++)
        {
            var polar = r * MathF.PI / rings;
            for (var a = 0; a <= around; a++)
            {
                var azimuth = a * MathF.Tau / around;
                var i = (r * (around + 1)) + a;
                // Ring 0 is the top and ring 6 the horizon. Column 0 looks along +Z and column 6,
                // a quarter turn on, along +X.
                v[i] = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                uv[i] = new Vector2(a / (float)around, r / (float)rings);
            }
        }

        var idx = new List<int>(around * rings * 6);
        for (var r = 0; r < rings; r++)
        {
            for (var a = 0; a < around; a++)
            {
                var p = (r * (around + 1)) + a;
                // The vertex directly below p, one ring further down. Each cell between two rings
                // is split into two triangles.
                var q = p + around + 1;
                AddInward(v, idx, p, q, p + 1);
                AddInward(v, idx, p + 1, q, q + 1);
            }
        }

        var mesh = new Mesh("Sky dome") { Vertices = v, Uv = uv, Indices = [.. idx] };
        mesh.Normals = new Vector3[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            // On a unit sphere about the origin the position is also the outward direction, so its
            // negative points at the viewer inside.
            mesh.Normals[i] = -v[i];
        }

        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Adds a triangle wound so that its front face looks towards the centre.</summary>
    private static void AddInward(Vector3[] v, List<int> idx, int a, int b, int c)
    {
        // Works for shapes around the origin: if the normal points the same way as the triangle's
        // centre, the face looks outwards, and swapping two corners turns it round.
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        var centre = (v[a] + v[b] + v[c]) / 3f;
        if (Vector3.Dot(n, centre) > 0f)
        {
            (b, c) = (c, b);
        }

        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }

    /// <summary>A flat disc of radius 1 in the XZ plane, facing up.</summary>
    private static Mesh MakeBlobDisc()
    {
        // A fan of 20 triangles round a centre vertex: 21 vertices and 60 indices.
        const int segments = 20;
        var mesh = new Mesh("Blob shadow disc");
        var v = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var n = new Vector3[segments + 1];
        var idx = new int[segments * 3];
        v[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            v[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // Maps the rim to a circle of radius 0.5 about the texture's middle, so the texture's
            // fade runs from the disc's centre to its edge.
            uv[i + 1] = new Vector2(0.5f + (0.5f * MathF.Cos(a)), 0.5f + (0.5f * MathF.Sin(a)));
        }

        Array.Fill(n, Vector3.UnitY);
        for (var i = 0; i < segments; i++)
        {
            // Clockwise seen from above, so that cross(b - a, c - a) points up.
            idx[(i * 3) + 0] = 0;
            // The remainder closes the fan: for i = 19 it gives vertex 1, so the last triangle
            // joins vertices 0, 1 and 20.
            idx[(i * 3) + 1] = ((i + 1) % segments) + 1;
            idx[(i * 3) + 2] = i + 1;
        }

        mesh.Vertices = v;
        mesh.Normals = n;
        mesh.Uv = uv;
        mesh.Indices = idx;
        mesh.MarkChanged();
        return mesh;
    }

    private static Texture MakeBlobTexture()
    {
        const int size = 64;
        var t = new Texture(size, size, "Blob shadow") { Wrap = Rickshaw.Runtime.Rendering.TextureWrap.Clamp };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // A dark core over half the radius that fades out smoothly to the rim: it reads as
                // the shade under the vehicle from the follow camera, not as a faint smudge.
                var s = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                t[x, y] = new Rgba32(255, 255, 255, (byte)(s * s * (3f - (2f * s)) * 255f));
            }
        }

        t.MarkChanged();
        return t;
    }

    internal static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    /// <summary>
    /// One blended material slot waiting to be drawn. The squared distance orders the same way as
    /// the distance itself and saves the root.
    /// </summary>
    private readonly record struct Deferred(MeshRenderer Renderer, int Slot, float DistanceSquared);

    internal sealed class TargetEntry
    {
        public RenderTexture2D Gpu;
        public int Version;
    }
}
