using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Animation;

/// <summary>
/// An animation clip: an asset shared by reference between the controllers that play it. It holds
/// curves of the local poses of the parts of an object tree, addressed by their path below the
/// controller's object ("Hips/Spine/LeftArm"; "" is the object itself), curves of component
/// properties, curves that switch parts on and off, and events placed at times.
/// <para>When <see cref="RootMotion"/> is set, the position and rotation curves of the root ("") are not
/// written as a pose: they describe how far the object travels and turns over the clip, and their
/// change over each frame moves the object (a walk clip walks).</para>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<PoseTrack> tracks = [];
    private readonly List<PropertyCurve> properties = [];
    private readonly List<ActiveTrack> activeTracks = [];
    private readonly List<AnimationEvent> events = [];
    private float length = -1f;

    public AnimationClip(string name, float length = -1f, bool looping = false)
    {
        Name = name;
        Looping = looping;
        if (length > 0f)
        {
            Length = length;
        }
    }

    public string Name { get; }

    /// <summary>Whether the clip repeats; a state plays its clip looping or not according to this.</summary>
    public bool Looping { get; set; }

    /// <summary>Whether the root's position and rotation curves move the object instead of posing it.</summary>
    public bool RootMotion { get; set; }

    /// <summary>
    /// The clip's length in seconds. Unless set, the time of its last key or event (and never less than
    /// a millisecond, so a looping clip always advances).
    /// </summary>
    public float Length
    {
        get
        {
            if (length > 0f)
            {
                return length;
            }

            var end = 0f;
            foreach (var t in tracks)
            {
                end = Math.Max(end, t.Duration);
            }

            foreach (var p in properties)
            {
                end = Math.Max(end, p.Duration);
            }

            foreach (var a in activeTracks)
            {
                end = Math.Max(end, a.Curve.Duration);
            }

            foreach (var e in events)
            {
                end = Math.Max(end, e.Time);
            }

            return Math.Max(end, 0.001f);
        }

        set => length = float.IsFinite(value) && value > 0f ? value : -1f;
    }

    public IReadOnlyList<PoseTrack> Tracks => tracks;

    public IReadOnlyList<PropertyCurve> Properties => properties;

    public IReadOnlyList<ActiveTrack> ActiveTracks => activeTracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The pose track of a part, made on first use.</summary>
    public PoseTrack Track(string path)
    {
        path = NormalisePath(path);
        foreach (var t in tracks)
        {
            if (t.Path == path)
            {
                return t;
            }
        }

        var track = new PoseTrack(path);
        tracks.Add(track);
        return track;
    }

    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition, Interpolation interpolation = Interpolation.Linear)
    {
        Track(path).Position.AddKey(time, localPosition, interpolation);
        return this;
    }

    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation, Interpolation interpolation = Interpolation.Linear)
    {
        Track(path).Rotation.AddKey(time, localRotation, interpolation);
        return this;
    }

    /// <summary>A rotation key from local Euler angles in degrees.</summary>
    public AnimationClip AddRotationKey(string path, float time, Vector3 localEulerDegrees, Interpolation interpolation = Interpolation.Linear)
    {
        Track(path).Rotation.AddKey(time, localEulerDegrees, interpolation);
        return this;
    }

    public AnimationClip AddScaleKey(string path, float time, Vector3 localScale, Interpolation interpolation = Interpolation.Linear)
    {
        Track(path).Scale.AddKey(time, localScale, interpolation);
        return this;
    }

    /// <summary>
    /// A float property of a component of type <typeparamref name="TComponent"/> on the part at the path,
    /// written through the setter (a fill amount, an alpha, a uniform scale). Add keys to the returned curve.
    /// </summary>
    public FloatCurve AddProperty<TComponent>(string path, Action<TComponent, float> setter)
        where TComponent : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        var curve = new FloatCurve();
        properties.Add(new FloatPropertyCurve<TComponent>(NormalisePath(path), curve, setter));
        return curve;
    }

    /// <summary>A colour property of a component (an image's tint and alpha), written through the setter.</summary>
    public RgbaCurve AddColorProperty<TComponent>(string path, Action<TComponent, Rgba> setter)
        where TComponent : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        var curve = new RgbaCurve();
        properties.Add(new RgbaPropertyCurve<TComponent>(NormalisePath(path), curve, setter));
        return curve;
    }

    /// <summary>Switches the part at the path on or off at the time (it holds until the next key).</summary>
    public AnimationClip AddActiveKey(string path, float time, bool active)
    {
        path = NormalisePath(path);
        var track = activeTracks.Find(t => t.Path == path);
        if (track == null)
        {
            track = new ActiveTrack(path);
            activeTracks.Add(track);
        }

        track.Curve.AddKey(time, active ? 1f : 0f, Interpolation.Step);
        return this;
    }

    /// <summary>
    /// Places an event: at that time the controller calls the operation of that name on every component
    /// of its object that has one (with the argument, if given: a string, int, float or any object).
    /// </summary>
    public AnimationClip AddEvent(float time, string operation, object? argument = null)
    {
        if (!float.IsFinite(time) || time < 0f || string.IsNullOrEmpty(operation))
        {
            Logging.Log.Warning($"Event '{operation}' at {time} ignored in clip '{Name}': it needs a name and a time of at least 0.");
            return this;
        }

        var e = new AnimationEvent(time, operation, argument);
        var at = events.FindIndex(x => x.Time > time);
        if (at < 0)
        {
            events.Add(e);
        }
        else
        {
            events.Insert(at, e);
        }

        return this;
    }

    /// <summary>
    /// Gives the clip a straight root motion: the object travels <paramref name="localVelocity"/> metres
    /// per second (in its own frame) and turns <paramref name="yawDegreesPerSecond"/> about its up axis.
    /// </summary>
    public AnimationClip SetConstantMotion(Vector3 localVelocity, float yawDegreesPerSecond = 0f)
    {
        var root = Track("");
        var len = Length;
        root.Position.AddKey(0f, Vector3.Zero);
        root.Rotation.AddKey(0f, Quaternion.Identity);

        // Sampled every few degrees of turn so that the path bends with the heading and spherical
        // interpolation between rotation keys keeps the direction of turn.
        var total = yawDegreesPerSecond * len;
        var samples = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(total) / 10f));
        var position = Vector3.Zero;
        for (var i = 1; i <= samples; i++)
        {
            const int substeps = 8;
            for (var k = 0; k < substeps; k++)
            {
                var mid = (i - 1 + ((k + 0.5f) / substeps)) / samples;
                var heading = MathX.Euler(0f, total * mid, 0f);
                position += Vector3.Transform(localVelocity, heading) * (len / samples / substeps);
            }

            var at = len * i / samples;
            root.Position.AddKey(at, position);
            root.Rotation.AddKey(at, MathX.Euler(0f, total * i / samples, 0f));
        }

        RootMotion = true;
        return this;
    }

    public override string ToString() => Name;

    private static string NormalisePath(string? path) => (path ?? "").Trim('/');
}

/// <summary>The local pose curves of one part of the tree; empty curves leave that part of the pose alone.</summary>
public sealed class PoseTrack
{
    internal PoseTrack(string path)
    {
        Path = path;
    }

    /// <summary>The part's path below the controller's object; "" is the object itself.</summary>
    public string Path { get; }

    public Vector3Curve Position { get; } = new();

    public QuaternionCurve Rotation { get; } = new();

    public Vector3Curve Scale { get; } = new();

    public bool HasPosition => !Position.IsEmpty;

    public bool HasRotation => Rotation.Count > 0;

    public bool HasScale => !Scale.IsEmpty;

    internal float Duration => Math.Max(Position.Duration, Math.Max(Rotation.Duration, Scale.Duration));
}

/// <summary>Switches one part on and off (values of 0.5 and above mean on).</summary>
public sealed class ActiveTrack
{
    internal ActiveTrack(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public FloatCurve Curve { get; } = new();
}

/// <summary>An event placed in a clip: an operation name and an optional argument.</summary>
public sealed record AnimationEvent(float Time, string Operation, object? Argument);

/// <summary>
/// A curve that drives a component property through a setter. The layer that owns the component type
/// binds it; the animation code only knows the component's type and the path of its part.
/// </summary>
public abstract class PropertyCurve
{
    private protected PropertyCurve(string path, Type componentType)
    {
        Path = path;
        ComponentType = componentType;
    }

    public string Path { get; }

    public Type ComponentType { get; }

    internal abstract float Duration { get; }

    /// <summary>Writes the value at the time to the component (of <see cref="ComponentType"/>).</summary>
    internal abstract void Apply(object component, float time);
}

internal sealed class FloatPropertyCurve<TComponent>(string path, FloatCurve curve, Action<TComponent, float> setter)
    : PropertyCurve(path, typeof(TComponent))
    where TComponent : class
{
    internal override float Duration => curve.Duration;

    internal override void Apply(object component, float time) => setter((TComponent)component, curve.Evaluate(time));
}

internal sealed class RgbaPropertyCurve<TComponent>(string path, RgbaCurve curve, Action<TComponent, Rgba> setter)
    : PropertyCurve(path, typeof(TComponent))
    where TComponent : class
{
    internal override float Duration => curve.Duration;

    internal override void Apply(object component, float time) => setter((TComponent)component, curve.Evaluate(time));
}
