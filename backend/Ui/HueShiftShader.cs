/*
 * Builds a small GLSL program that rotates the hue of each fragment and wraps its use in a
 * begin/end pair. The constructor compiles it and records the outcome in IsValid, which
 * UiRenderer.DrawImage checks before choosing this path. Draw calls issued between Begin and End
 * share one hue offset. The constructor, Begin, End and Dispose all need the window's graphics
 * context.
 */
using Raylib_cs;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Backend.Ui;

/// <summary>
/// Turns the hue of what is drawn while it is active. When the driver cannot build it the renderer
/// turns the hue of the tint colour instead, which is exact for plain colours.
/// </summary>
internal sealed class HueShiftShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shift is a fraction of a full turn, and fract wraps it: hue 0.9 shifted by 0.2 gives
    /// 0.1. Greys have zero saturation, so they come out unchanged, and e keeps their divisions
    /// from being by zero. Alpha bypasses the conversion.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float hueShift;
        out vec4 finalColor;

        vec3 toHsv(vec3 c)
        {
            vec4 k = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, k.wz), vec4(c.gb, k.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            float e = 1.0e-10;
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
        }

        vec3 toRgb(vec3 c)
        {
            vec4 k = vec4(1.0, 2.0 / 3.0, 1.0 / 3.0, 3.0);
            vec3 p = abs(fract(c.xxx + k.xyz) * 6.0 - k.www);
            return c.z * mix(k.xxx, clamp(p - k.xxx, 0.0, 1.0), c.y);
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 hsv = toHsv(c.rgb);
            hsv.x = fract(hsv.x + hueShift);
            finalColor = vec4(toRgb(hsv), c.a);
        }
        """;

    private readonly int hueLocation;
    private Shader shader;

    public HueShiftShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // On a failed build raylib can hand back its default shader, which passes IsShaderValid
        // but has no hueShift uniform, hence the id comparison.
        IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            Log.Warning("The hue-shift shader could not be built; hue shifts apply to plain colours only.");
            return;
        }

        hueLocation = Raylib.GetShaderLocation(shader, "hueShift");
    }

    public bool IsValid { get; }

    /// <summary>
    /// Call only when IsValid is true, and End before beginning another hue: queued vertices take
    /// the uniform's value when the batch is flushed, not when they are queued.
    /// </summary>
    public void Begin(float hueOffset)
    {
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, hueLocation, hueOffset, ShaderUniformDataType.Float);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        // After a failed build the handle may be raylib's shared default shader, which is not this
        // object's to unload.
        if (IsValid)
        {
            Raylib.UnloadShader(shader);
            shader = default;
        }
    }
}
