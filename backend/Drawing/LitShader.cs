/*
 * Compiles the GLSL program that shades surfaces and feeds it values through Raylib. Load comes
 * first, because it creates the program and looks up the uniform locations that the setters write
 * to. Scene, shadow cascade and point light values are uploaded for a pass, with lights collected
 * in arrays until one commit sends them. Shadow use and material values can change from draw to
 * draw, so the last ones sent are remembered and repeats are skipped. That memory is only right
 * while nothing else writes these uniforms, and ResetCache discards it at the start of a pass.
 */
using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Backend.Drawing;

/// <summary>
/// The one shader every surface uses, in GLSL 330: a sun with filtered shadows from two cascades (see
/// <see cref="ShadowMap"/>), ambient light, up to four point lights (the
/// vehicle's headlights, lamps), linear distance fog, texture tiling and offset, vertex colours and
/// emission; a mode switches lighting off for unlit, transparent and additive materials. Lighting runs in
/// world space. Point light falloff is (1 - (d/range)²)², as the headless lighting code computes it.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// The fragment shader repeats this number as a literal in both point light array sizes and in
    /// its loop bound, so all of them must change together.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The vertex attributes and mvp carry Raylib's default names, which is how they get bound
    /// without any lookup in Load. texST holds the tiling in xy and the offset in zw: a coordinate
    /// of (0.5, 0.5) with (2, 2, 0.25, 0) becomes (1.25, 1). Normals are transformed with w = 0, so
    /// translation cannot affect them, and the fragment stage normalises again because
    /// interpolation shortens them.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// In the wide filter the weights along each axis sum to (1 - f) + 1 + 1 + f = 3, hence the
    /// division by 9. shadowTexel holds the normal offsets of the near and far cascades in x and y
    /// and their depth biases in z and w. The near cascade is left at a one percent margin, before
    /// its taps crowd the map's edge. A point light of range 10 at distance 5 has x = 0.5 and k =
    /// 0.75, so it contributes 0.5625 of its colour before the angle term. Modes other than 0 skip
    /// lighting but still get emission and fog.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform int pointCount;
        uniform vec4 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform int shadowsOn;
        uniform mat4 lightVP;
        uniform mat4 lightVPNear;
        uniform vec4 shadowTexel;
        uniform sampler2D shadowMap;
        uniform sampler2D shadowMapNear;
        out vec4 finalColor;

        // The lit share of the texels round a point of a depth map: a box three texels wide that slides
        // smoothly with the point (4 x 4 taps, the outer ones weighted by how far it reaches into them),
        // or the 2 x 2 taps of a bilinear ramp. Edges fade over a few texels instead of stepping.
        float filtered(sampler2D map, vec3 p, float bias, bool wide)
        {
            ivec2 size = textureSize(map, 0);
            vec2 t = p.xy * vec2(size) - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            ivec2 b = ivec2(base);
            ivec2 lim = size - 1;
            float lit = 0.0;
            if (wide)
            {
                for (int y = -1; y <= 2; y++)
                {
                    float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                    for (int x = -1; x <= 2; x++)
                    {
                        float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                        float d = texelFetch(map, clamp(b + ivec2(x, y), ivec2(0), lim), 0).r;
                        lit += p.z - bias > d ? 0.0 : wx * wy;
                    }
                }

                return lit / 9.0;
            }

            float s00 = p.z - bias > texelFetch(map, clamp(b, ivec2(0), lim), 0).r ? 0.0 : 1.0;
            float s10 = p.z - bias > texelFetch(map, clamp(b + ivec2(1, 0), ivec2(0), lim), 0).r ? 0.0 : 1.0;
            float s01 = p.z - bias > texelFetch(map, clamp(b + ivec2(0, 1), ivec2(0), lim), 0).r ? 0.0 : 1.0;
            float s11 = p.z - bias > texelFetch(map, clamp(b + ivec2(1, 1), ivec2(0), lim), 0).r ? 0.0 : 1.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }

        // The share of sunlight that reaches the point: the near cascade where it reaches, else the far
        // one, 1 outside both. The point is first moved off its surface along the normal by a texel or
        // two (more where the sun grazes it), so that a surface never shadows itself in stripes.
        float sunlight(vec3 n, float ndl)
        {
            float graze = 1.0 + 2.0 * sqrt(max(1.0 - ndl * ndl, 0.0));
            vec4 c0 = lightVPNear * vec4(fragPosition + n * (shadowTexel.x * graze), 1.0);
            vec3 p0 = c0.xyz / c0.w * 0.5 + 0.5;
            if (p0.x > 0.01 && p0.y > 0.01 && p0.x < 0.99 && p0.y < 0.99 && p0.z < 1.0)
            {
                return filtered(shadowMapNear, p0, shadowTexel.z, true);
            }

            vec4 c1 = lightVP * vec4(fragPosition + n * (shadowTexel.y * graze), 1.0);
            vec3 p1 = c1.xyz / c1.w * 0.5 + 0.5;
            if (p1.x <= 0.0 || p1.y <= 0.0 || p1.x >= 1.0 || p1.y >= 1.0 || p1.z >= 1.0) { return 1.0; }
            return filtered(shadowMap, p1, shadowTexel.w, false);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (mode == 0)
            {
                // Our front faces reach the rasteriser as its back faces (see SceneRenderer).
                vec3 n = normalize(fragNormal);
                if (gl_FrontFacing) { n = -n; }
                float sun = max(dot(n, -sunDirection), 0.0);
                if (shadowsOn == 1 && sun > 0.0) { sun *= sunlight(n, sun); }
                vec3 light = ambientColor + sunColor * sun;
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) { break; }
                    vec3 d = pointPosition[i].xyz - fragPosition;
                    float dist = length(d);
                    float x = clamp(dist / pointPosition[i].w, 0.0, 1.0);
                    float k = 1.0 - x * x;
                    light += pointColor[i] * (k * k) * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                c *= light;
            }
            c += emission;
            if (fogColor.a > 0.0)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                // Added light fades out in fog; everything else turns to the fog's colour.
                c = mode == 3 ? c * (1.0 - f) : mix(c, fogColor.rgb, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// The location fields are filled by Load. A name that the linked program lacks, including a
    /// uniform the GLSL compiler dropped as unused, yields -1, and uploads to it are ignored
    /// without an error, so names here and in the sources must match exactly.
    /// </summary>
    private int locMode;
    private int locEmission;
    private int locTexSt;
    private int locSunDirection;
    private int locSunColor;
    private int locAmbient;
    private int locPointCount;
    private int locPointPosition;
    private int locPointColor;
    private int locViewPos;
    private int locFogColor;
    private int locFogRange;
    /// <summary>
    /// The pass's fog colour, with 1 or 0 in w for fog on or off. It is kept so that
    /// SetFogSuspended can send the colour with w = 0 and later restore exactly what SetScene
    /// chose, including fog that was off all along.
    /// </summary>
    private Vector4 fog4;
    private int locShadowsOn;
    private int locLightVp;
    private int locLightVpNear;
    private int locShadowTexel;
    /// <summary>
    /// -1 equals neither 0 nor 1, so the first SetShadows after construction or ResetCache always
    /// uploads.
    /// </summary>
    private int shadowsOn = -1;
    /// <summary>
    /// A negative value marks all three remembered material values as unknown, not just the mode,
    /// so real modes must be zero or above.
    /// </summary>
    private int materialMode = -1;
    private Vector3 materialEmission;
    private Vector4 materialTexSt;
    /// <summary>
    /// Position in xyz and range in w. Slots keep their old contents between passes; the committed
    /// count is what stops the shader from reading them.
    /// </summary>
    private readonly Vector4[] pointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[MaxPointLights];

    public Shader Shader { get; private set; }

    /// <summary>
    /// True only between a successful Load and Unload. After a failed compile or link it stays
    /// false and the locations are not looked up, so check it before using the setters.
    /// </summary>
    public bool Loaded { get; private set; }

    public void Load()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Loaded = Raylib.IsShaderValid(Shader);
        if (!Loaded)
        {
            return;
        }

        unsafe
        {
            // Shader is a struct returned by value, but Locs points to native memory shared by its
            // copies, so writing through the property does reach the stored shader. Raylib's mesh
            // drawing reads the model and normal matrix slots to upload those matrices for each
            // mesh.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");

            // The shadow maps ride in the occlusion (far cascade) and emission (near cascade) slots, so that
            // drawing a mesh binds them with the rest.
            Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(Shader, "shadowMap");
            // The near depth texture must therefore sit in the material's emission map, which
            // leaves no room for an emission texture; emission is a plain colour uniform here.
            Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(Shader, "shadowMapNear");
        }

        locMode = Raylib.GetShaderLocation(Shader, "mode");
        locEmission = Raylib.GetShaderLocation(Shader, "emission");
        locTexSt = Raylib.GetShaderLocation(Shader, "texST");
        locSunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
        locPointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        // For an array, the name without an index gives the location of its first element, and the
        // upload in CommitPointLights fills the rest from there.
        locPointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        locPointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        locShadowsOn = Raylib.GetShaderLocation(Shader, "shadowsOn");
        locLightVp = Raylib.GetShaderLocation(Shader, "lightVP");
        locLightVpNear = Raylib.GetShaderLocation(Shader, "lightVPNear");
        locShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
    }

    /// <summary>
    /// The sun's shadow cascades for this pass: each one's transform (row vectors, world to its clip space)
    /// and the filter figures (<see cref="ShadowMap.ShaderParameters"/>).
    /// </summary>
    public void SetShadowCascades(Matrix4x4 near, Matrix4x4 far, Vector4 parameters)
    {
        // The shader multiplies matrix by column vector, while these matrices are built for row
        // vectors. Transposing moves the translation from the fourth row to the fourth column;
        // without it shadow lookups would land in the wrong place.
        Raylib.SetShaderValueMatrix(Shader, locLightVpNear, Matrix4x4.Transpose(near));
        Raylib.SetShaderValueMatrix(Shader, locLightVp, Matrix4x4.Transpose(far));
        Raylib.SetShaderValue(Shader, locShadowTexel, parameters, ShaderUniformDataType.Vec4);
    }

    /// <summary>Whether the next draws compare against the shadow map (set only when it changes).</summary>
    public void SetShadows(bool on)
    {
        var v = on ? 1 : 0;
        if (v != shadowsOn)
        {
            shadowsOn = v;
            Raylib.SetShaderValue(Shader, locShadowsOn, v, ShaderUniformDataType.Int);
        }
    }

    /// <summary>Forgets the cached uniform values (a new pass may follow other shaders' use).</summary>
    public void ResetCache()
    {
        // Emission and tiling need no reset of their own, because a negative mode makes
        // SetMaterial upload them whatever they hold.
        shadowsOn = -1;
        materialMode = -1;
    }

    public void Unload()
    {
        // The flag makes a second call, or one after a failed Load, do nothing.
        if (Loaded)
        {
            Raylib.UnloadShader(Shader);
            Loaded = false;
        }
    }

    /// <summary>The scene-wide uniforms of one camera's pass.</summary>
    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 viewPos, bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        // This is the direction in which the light travels: the shader takes the dot product of
        // the normal with its negation, so (0, -1, 0) fully lights an upward face. The shader does
        // not normalise it, so its length scales the sunlight.
        Raylib.SetShaderValue(Shader, locSunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        // The alpha acts as the fog switch, since the shader skips its fog step when it is 0.
        fog4 = new Vector4(fogColor, fog ? 1f : 0f);
        Raylib.SetShaderValue(Shader, locFogColor, fog4, ShaderUniformDataType.Vec4);
        // Fog grows linearly with distance from the camera: with a start of 20 and an end of 100,
        // a point 60 away is half fogged. The shader keeps the divisor at 0.001 or more, so equal
        // values give a sharp edge rather than a division by zero.
        Raylib.SetShaderValue(Shader, locFogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>Switches the pass's fog off (the sky dome, which stands beyond the fog) or back on.</summary>
    public void SetFogSuspended(bool suspended) =>
        Raylib.SetShaderValue(Shader, locFogColor, suspended ? new Vector4(fog4.X, fog4.Y, fog4.Z, 0f) : fog4, ShaderUniformDataType.Vec4);

    /// <summary>Point lights of one pass (at most <see cref="MaxPointLights"/>; range in w).</summary>
    public void SetPointLight(int index, Vector3 position, float range, Vector3 radiance)
    {
        // The shader divides the distance by this range, so the floor keeps a zero or negative one
        // from breaking the falloff. The index must be below MaxPointLights, or the array access
        // throws. Nothing reaches the GPU until CommitPointLights.
        pointPositions[index] = new Vector4(position, Math.Max(0.001f, range));
        pointColors[index] = radiance;
    }

    /// <summary>
    /// Call it after the slots from 0 to count - 1 are set. A count of 0 switches point lights off.
    /// Both arrays are sent whole, and leftovers beyond the count are harmless because the shader's
    /// loop stops there.
    /// </summary>
    public void CommitPointLights(int count)
    {
        Raylib.SetShaderValue(Shader, locPointCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV<Vector4>(Shader, locPointPosition, pointPositions, ShaderUniformDataType.Vec4, MaxPointLights);
        Raylib.SetShaderValueV<Vector3>(Shader, locPointColor, pointColors, ShaderUniformDataType.Vec3, MaxPointLights);
    }

    /// <summary>
    /// The per-material uniforms: shading mode (0 lit, 1 unlit, 2 transparent, 3 additive), emission,
    /// tiling. Each is uploaded only when it differs from the last value set since <see cref="ResetCache"/>:
    /// most neighbouring draws share a material.
    /// </summary>
    public void SetMaterial(int mode, Vector3 emission, Vector2 scale, Vector2 offset)
    {
        var st = new Vector4(scale, offset.X, offset.Y);
        // Read before the fields are overwritten below, so that one unknown state forces all three
        // uploads. Afterwards each value is compared alone: a draw that differs only in emission
        // sends only emission.
        var fresh = materialMode < 0;
        if (fresh || mode != materialMode)
        {
            Raylib.SetShaderValue(Shader, locMode, mode, ShaderUniformDataType.Int);
        }

        if (fresh || emission != materialEmission)
        {
            Raylib.SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Vec3);
        }

        if (fresh || st != materialTexSt)
        {
            Raylib.SetShaderValue(Shader, locTexSt, st, ShaderUniformDataType.Vec4);
        }

        // Stored after the comparisons, which need the previous draw's values.
        materialMode = mode;
        materialEmission = emission;
        materialTexSt = st;
    }
}
