using System.Numerics;
using Raylib_cs;
using Bounds = Rickshaw.Runtime.Rendering.Bounds;
using Camera = Rickshaw.Runtime.Rendering.Camera;

namespace Rickshaw.Backend.Drawing;

/// <summary>
/// The sun's shadow maps for the high quality level, drawn from the sun's direction by a depth-only
/// shader in two cascades: a near one fitted round what the main camera sees within
/// <see cref="NearReach"/> metres (the vehicle, its seats and riders, the road at its wheels), and a far
/// one over a square of about <see cref="Distance"/> metres ahead of the eye. The lit shader takes the
/// near map where it reaches and the far one beyond, filtering both.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>Side of each depth texture in texels.</summary>
    public const int Size = 2048;

    /// <summary>How far ahead of the main camera shadows reach, in metres.</summary>
    public const float Distance = 60f;

    /// <summary>How far from the eye the near cascade reaches (the follow camera sits about 7 m behind the vehicle).</summary>
    public const float NearReach = 11f;

    /// <summary>How far behind a cascade, towards the sun, casters still throw shadows into it.</summary>
    private const float SunwardReach = 100f;

    public const int Cascades = 2;

    public const int NearCascade = 0;

    public const int FarCascade = 1;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly uint[] framebuffers = new uint[Cascades];
    private readonly uint[] depthTextures = new uint[Cascades];
    private readonly RenderTexture2D[] targets = new RenderTexture2D[Cascades];
    private readonly Matrix4x4[] lightViewProjections = new Matrix4x4[Cascades];
    private readonly float[] texelMetres = new float[Cascades];
    private readonly float[] depthMetres = new float[Cascades];
    private readonly Vector3[] centres = new Vector3[Cascades];
    private readonly float[] reaches = new float[Cascades];

    public bool Loaded { get; private set; }

    /// <summary>The material the casters draw with (the depth-only shader).</summary>
    public Material DepthMaterial { get; private set; }

    /// <summary>The framebuffer a cascade draws into.</summary>
    public RenderTexture2D Target(int cascade) => targets[cascade];

    /// <summary>A cascade's depth texture as a texture to bind for sampling.</summary>
    public Texture2D Depth(int cascade) => new() { Id = depthTextures[cascade], Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>World to a cascade's clip space (row vectors, depth already in OpenGL's range), as last aimed.</summary>
    public Matrix4x4 LightViewProjection(int cascade) => lightViewProjections[cascade];

    /// <summary>
    /// The lit shader's filter and bias figures: the near and far cascades' texel sizes in metres (how
    /// far a surface point steps off along its normal before it is compared) and their depth biases in
    /// depth units (a few centimetres each).
    /// </summary>
    public Vector4 ShaderParameters => new(
        texelMetres[NearCascade],
        texelMetres[FarCascade],
        0.03f / depthMetres[NearCascade],
        0.08f / depthMetres[FarCascade]);

    public void Load()
    {
        var shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(shader))
        {
            return;
        }

        for (var c = 0; c < Cascades; c++)
        {
            framebuffers[c] = Rlgl.LoadFramebuffer();
            depthTextures[c] = Rlgl.LoadTextureDepth(Size, Size, false);
            Rlgl.FramebufferAttach(framebuffers[c], depthTextures[c], FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(framebuffers[c]))
            {
                for (var k = 0; k <= c; k++)
                {
                    Rlgl.UnloadFramebuffer(framebuffers[k]);
                    Rlgl.UnloadTexture(depthTextures[k]);
                }

                Raylib.UnloadShader(shader);
                return;
            }

            // Texture-mode drawing takes the viewport from the colour texture's size; there is none, so
            // the size is written there by hand.
            targets[c] = new RenderTexture2D
            {
                Id = framebuffers[c],
                Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
                Depth = Depth(c),
            };
        }

        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        DepthMaterial = material;
        Loaded = true;
    }

    public void Unload()
    {
        if (!Loaded)
        {
            return;
        }

        Raylib.UnloadShader(DepthMaterial.Shader);
        for (var c = 0; c < Cascades; c++)
        {
            Rlgl.UnloadFramebuffer(framebuffers[c]);
            Rlgl.UnloadTexture(depthTextures[c]);
        }

        Loaded = false;
    }

    /// <summary>
    /// Aims both cascades for a camera drawing at <paramref name="aspect"/>. The near one is a square round
    /// the smallest sphere holding the camera's view out to <see cref="NearReach"/>: its size depends on
    /// the lens alone, so its texels keep their size as the camera turns. The far one is a square of about
    /// <see cref="Distance"/> metres ahead of the eye. Both are snapped to whole texels, so that shadow
    /// edges do not crawl as the camera moves.
    /// </summary>
    public void Aim(Camera cam, float aspect, Vector3 sunDirection)
    {
        var d = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var eye = cam.Owner.WorldPosition;
        var forward = cam.Owner.Forward;

        var (along, radius) = NearSphere(cam, aspect);
        AimCascade(NearCascade, eye + (forward * along), radius * 2f, d);
        reaches[NearCascade] = radius + 30f;

        var flat = new Vector3(forward.X, 0f, forward.Z);
        var farCentre = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (Distance * 0.4f) : Vector3.Zero);
        AimCascade(FarCascade, farCentre, Distance * 1.2f, d);
        centres[FarCascade] = eye;
        reaches[FarCascade] = Distance * 1.5f;
    }

    /// <summary>The view and projection a cascade was aimed with (row vectors), for drawing into it.</summary>
    public (Matrix4x4 View, Matrix4x4 Projection) Matrices(int cascade) => (views[cascade], projections[cascade]);

    private readonly Matrix4x4[] views = new Matrix4x4[Cascades];
    private readonly Matrix4x4[] projections = new Matrix4x4[Cascades];

    /// <summary>Whether a renderer's shadow can fall into a cascade as last aimed.</summary>
    public bool Reaches(int cascade, in Bounds bounds)
    {
        var c = centres[cascade];
        var r = reaches[cascade];
        return Vector3.DistanceSquared(Vector3.Clamp(c, bounds.Min, bounds.Max), c) <= r * r;
    }

    /// <summary>
    /// Where along the view the smallest sphere round the view between the near clip and
    /// <see cref="NearReach"/> has its centre, and its radius.
    /// </summary>
    internal static (float Along, float Radius) NearSphere(Camera cam, float aspect)
    {
        var tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanX = tanY * Math.Max(0.1f, aspect);
        var k = (tanX * tanX) + (tanY * tanY);
        var n = cam.ClipRange.Near;
        var s = MathF.Max(n + 0.5f, NearReach);
        // Equal distance to the corners of the near and the far end of the slice, but not beyond its far end.
        var along = MathF.Min(s, (1f + k) * (s + n) * 0.5f);
        var radius = MathF.Sqrt(MathF.Max(((along - s) * (along - s)) + (s * s * k), ((along - n) * (along - n)) + (n * n * k)));
        return (along, radius);
    }

    private void AimCascade(int cascade, Vector3 centre, float extent, Vector3 d)
    {
        var up = MathF.Abs(Vector3.Dot(d, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAtLeftHanded(centre - (d * SunwardReach), centre, up);

        var texel = extent / Size;
        var origin = Vector3.Transform(Vector3.Zero, view);
        var snap = new Vector3((MathF.Round(origin.X / texel) * texel) - origin.X, (MathF.Round(origin.Y / texel) * texel) - origin.Y, 0f);
        view *= Matrix4x4.CreateTranslation(snap);

        var far = SunwardReach + extent + 20f;
        var depthToGl = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(extent, extent, 1f, far) * depthToGl;
        views[cascade] = view;
        projections[cascade] = projection;
        lightViewProjections[cascade] = view * projection;
        texelMetres[cascade] = texel;
        depthMetres[cascade] = far - 1f;
        centres[cascade] = centre;
    }
}
