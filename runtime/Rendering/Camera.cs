using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

/// <summary>What a camera draws over before the scene.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky (<see cref="SceneLighting.Sky"/>).</summary>
    Sky,

    /// <summary>A flat colour (<see cref="Camera.BackgroundColor"/>).</summary>
    Color,

    /// <summary>Only the depth buffer: the picture of cameras drawn before stays (overlays).</summary>
    DepthOnly,
}

/// <summary>
/// A camera, looking along its object's forward axis (+Z) with +Y up and +X right.
/// <para>Clip space, as the matrices here produce it (row vectors: clip = (p, 1) × View × Projection):
/// x and y from -1 to 1 with +x to the right and +y up, depth z from 0 at the near plane to 1 at the
/// far plane, w the distance in front of the camera for perspective and 1 for orthographic. Screen
/// points are pixels from the top-left corner, y down, the interface's frame. An OpenGL backend (depth
/// -1 to 1, right-handed) builds its own matrices from the object's pose,
/// <see cref="FieldOfView"/> (or <see cref="OrthographicSize"/>), <see cref="NearClip"/> and
/// <see cref="FarClip"/>, mirroring the X axis as the maths conventions describe.</para>
/// <para>The backend draws enabled cameras in <see cref="RenderWorld.Cameras"/> order (lowest
/// <see cref="Depth"/> first) into <see cref="TargetTexture"/> when set, else into the window; it
/// clears as <see cref="Clear"/> says, then draws the renderers whose visible-camera bit is set.</para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera's object.</summary>
    public const string MainCameraTag = "MainCamera";

    public const int LayerCount = 32;

    /// <summary>Orthographic when true, perspective otherwise.</summary>
    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective), kept within (0, 179].</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the view's height in metres (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    public CameraClear Clear = CameraClear.Sky;

    public Rgba BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit i set draws layer i; all bits (-1) draws everything.</summary>
    public int CullingMask = -1;

    /// <summary>Lower depths draw first; a higher one draws over them.</summary>
    public int Depth;

    /// <summary>Draw into this texture instead of the window (null: the window).</summary>
    public RenderTexture? TargetTexture;

    [Configured]
    private float[] layerCullDistances = new float[LayerCount];

    private RenderWorld? registry;

    internal long Registration { get; private set; }

    /// <summary>The main camera of a world: the enabled camera on an active object tagged
    /// <see cref="MainCameraTag"/> (the lowest depth when several are), or null.</summary>
    public static Camera? Main(World world) => RenderWorld.Of(world).MainCamera;

    /// <summary>
    /// Per-layer culling distances in metres, 32 entries: a renderer on layer i further than entry i from
    /// the camera is not drawn; 0 means the far clip. Reading gives the live array; setting copies the
    /// given values (missing entries become 0, extra ones are ignored).
    /// </summary>
    public float[] LayerCullDistances
    {
        get => layerCullDistances;
        set
        {
            layerCullDistances ??= new float[LayerCount];
            Array.Clear(layerCullDistances);
            if (value != null)
            {
                Array.Copy(value, layerCullDistances, Math.Min(value.Length, LayerCount));
            }
        }
    }

    /// <summary>The width over height of what the camera draws into: its target, else the window.</summary>
    public float Aspect
    {
        get
        {
            if (TargetTexture != null)
            {
                return TargetTexture.Aspect;
            }

            var rw = Owner?.World != null ? RenderWorld.Of(World) : null;
            return rw == null ? (float)RenderWorld.DefaultScreenWidth / RenderWorld.DefaultScreenHeight : (float)rw.ScreenWidth / rw.ScreenHeight;
        }
    }

    /// <summary>World to camera space: the inverse of the object's position and rotation (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Owner.WorldRotation) * Matrix4x4.CreateTranslation(Owner.WorldPosition);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>The projection for the camera's own <see cref="Aspect"/>.</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    /// <summary>The near and far clip as used by the matrices: near at least 0.001, far beyond near.</summary>
    public (float Near, float Far) ClipRange
    {
        get
        {
            var near = float.IsFinite(NearClip) ? Math.Max(0.001f, NearClip) : 0.3f;
            var far = float.IsFinite(FarClip) ? Math.Max(near + 0.001f, FarClip) : 1000f;
            return (near, far);
        }
    }

    /// <summary>The projection for a given aspect (width over height) in the clip convention above.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        var (n, f) = ClipRange;
        var m = default(Matrix4x4);
        if (Orthographic)
        {
            var size = OrthographicSize > 0f ? OrthographicSize : 5f;
            m.M11 = 1f / (size * aspect);
            m.M22 = 1f / size;
            m.M33 = 1f / (f - n);
            m.M43 = -n / (f - n);
            m.M44 = 1f;
        }
        else
        {
            var fov = Math.Clamp(FieldOfView, 0.01f, 179f);
            var y = 1f / MathF.Tan(fov * MathX.Deg2Rad * 0.5f);
            m.M11 = y / aspect;
            m.M22 = y;
            m.M33 = f / (f - n);
            m.M34 = 1f;
            m.M43 = -n * f / (f - n);
        }

        return m;
    }

    public Matrix4x4 GetViewProjectionMatrix(float aspect) => ViewMatrix * GetProjectionMatrix(aspect);

    /// <summary>The view volume for a given aspect.</summary>
    public Frustum GetFrustum(float aspect) => Frustum.FromViewProjection(GetViewProjectionMatrix(aspect));

    /// <summary>
    /// How far away layer <paramref name="layer"/> is still drawn: its cull distance, or the far clip
    /// when that is 0 (never more than the far clip), times the quality level's draw-distance scale.
    /// </summary>
    public float GetCullDistance(int layer, float drawDistanceScale = 1f)
    {
        var far = ClipRange.Far;
        var d = (uint)layer < LayerCount && layerCullDistances != null ? layerCullDistances[layer] : 0f;
        var limit = d > 0f && float.IsFinite(d) ? Math.Min(d, far) : far;
        return limit * (drawDistanceScale > 0f ? drawDistanceScale : 1f);
    }

    /// <summary>Whether the culling mask lets a layer through.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < LayerCount && (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// A world point in pixels of a viewport (x right and y down from the top-left corner), with z the
    /// distance in front of the camera in metres (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), GetViewProjectionMatrix(width / Math.Max(1f, height)));
        var depth = Vector3.Transform(world, ViewMatrix).Z;
        var w = MathF.Abs(clip.W) > 1e-7f ? clip.W : 1e-7f;
        var x = ((clip.X / w) + 1f) * 0.5f * width;
        var y = (1f - (clip.Y / w)) * 0.5f * height;
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray from the near plane through a pixel of a viewport (top-left origin, y down).</summary>
    public Ray ScreenToRay(Vector2 screen, float width, float height)
    {
        width = Math.Max(1f, width);
        height = Math.Max(1f, height);
        var vp = GetViewProjectionMatrix(width / height);
        if (!Matrix4x4.Invert(vp, out var inv))
        {
            return new Ray(Owner.WorldPosition, Owner.Forward);
        }

        var nx = (screen.X / width * 2f) - 1f;
        var ny = 1f - (screen.Y / height * 2f);
        var a = Unproject(new Vector4(nx, ny, 0f, 1f), inv);
        var b = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
        var dir = MathX.SafeNormalize(b - a);
        return new Ray(a, dir == Vector3.Zero ? Owner.Forward : dir);
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / (MathF.Abs(p.W) > 1e-12f ? p.W : 1e-12f);
    }

    protected internal override void OnEnabled()
    {
        registry = RenderWorld.Of(World);
        Registration = registry.NextRegistration();
        registry.Add(this);
    }

    protected internal override void OnDisabled() => registry?.Remove(this);
}
