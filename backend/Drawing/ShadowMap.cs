using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Backend.Drawing;

/// <summary>
/// The sun's shadow map for the high quality level: a depth texture drawn from the sun's direction over
/// a square around the main camera's view, by a depth-only shader. The lit shader compares against it.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>Side of the depth texture in texels.</summary>
    public const int Size = 2048;

    /// <summary>How far ahead of the main camera shadows reach, in metres.</summary>
    public const float Distance = 60f;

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

    private uint framebuffer;
    private uint depthTexture;

    public bool Loaded { get; private set; }

    public RenderTexture2D Target { get; private set; }

    /// <summary>The depth texture as a texture to bind for sampling.</summary>
    public Texture2D Depth => new() { Id = depthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>The material the casters draw with (the depth-only shader).</summary>
    public Material DepthMaterial { get; private set; }

    /// <summary>World to the shadow map's clip space (row vectors, depth already in OpenGL's range).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public void Load()
    {
        var shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(shader))
        {
            return;
        }

        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Raylib.UnloadShader(shader);
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depthTexture);
            return;
        }

        // Texture-mode drawing takes the viewport from the colour texture's size; there is none, so
        // the size is written there by hand.
        Target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = Depth,
        };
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
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(depthTexture);
        Loaded = false;
    }

    /// <summary>
    /// Aims the map: a square of about <see cref="Distance"/> metres ahead of the eye, seen along the sun's
    /// direction, snapped to whole texels so that the shadows' edges do not crawl as the camera moves.
    /// </summary>
    public (Matrix4x4 View, Matrix4x4 Projection) Aim(Vector3 eye, Vector3 forward, Vector3 sunDirection)
    {
        var d = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(Vector3.Dot(d, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var centre = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (Distance * 0.4f) : Vector3.Zero);
        var extent = Distance * 1.2f;
        var view = Matrix4x4.CreateLookAtLeftHanded(centre - (d * 200f), centre, up);

        var texel = extent / Size;
        var origin = Vector3.Transform(Vector3.Zero, view);
        var snap = new Vector3(MathF.Round(origin.X / texel) * texel - origin.X, MathF.Round(origin.Y / texel) * texel - origin.Y, 0f);
        view *= Matrix4x4.CreateTranslation(snap);

        var depthToGl = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(extent, extent, 1f, 400f) * depthToGl;
        LightViewProjection = view * projection;
        return (view, projection);
    }
}
