using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Modes;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Roads;

/// <summary>
/// Where a stunt course's obstacles lie, in metres along the course from the end of the deck, and the
/// take-off speeds that clear its gap (worked out for a point mass leaving the kicker's lip and landing
/// with both axles on the landing slab).
/// </summary>
public sealed class StuntCourseData : Component, Runtime.Hosting.IStateDumpFields
{
    public float rampStart;
    public float rampHeight;
    public float takeOffEdge;
    public float kickerDegrees;
    public float gapLength;
    public float landingDrop;
    public float landingLength;
    public float minimumTakeOffSpeed;
    public float maximumTakeOffSpeed;
    public float beamStart;
    public float beamLength;
    public float beamWidth;
    public float platformStart;
    public float platformLength;

    /// <summary>World height of the finish platform's top, and of the line below which the vehicle has fallen.</summary>
    public float platformTop;
    public float fallLine;

    public string Section => "level";

    /// <summary>The course's stations in the "level" section, for scripts that drive the jump and the beam.</summary>
    public void WriteFields(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteStartObject("course");
        json.WriteNumber("takeOffEdge", MathF.Round(takeOffEdge, 2));
        json.WriteNumber("gapLength", MathF.Round(gapLength, 2));
        json.WriteNumber("minimumTakeOffSpeed", MathF.Round(minimumTakeOffSpeed, 2));
        json.WriteNumber("maximumTakeOffSpeed", MathF.Round(maximumTakeOffSpeed, 2));
        json.WriteNumber("beamStart", MathF.Round(beamStart, 2));
        json.WriteNumber("beamWidth", MathF.Round(beamWidth, 2));
        json.WriteNumber("platformStart", MathF.Round(platformStart, 2));
        json.WriteNumber("platformLength", MathF.Round(platformLength, 2));
        json.WriteEndObject();
        json.WriteStartObject("finish");
        json.WriteNumber("platformTop", MathF.Round(platformTop, 2));
        json.WriteNumber("fallLine", MathF.Round(fallLine, 2));
        json.WriteEndObject();
    }
}

/// <summary>A camera path for a level's intro: points in order and the seconds the flight takes.</summary>
public sealed class IntroCameraPath : Component
{
    public float duration = 10f;
    public SceneObject?[] points = [];

    /// <summary>What the camera looks at along the way.</summary>
    public SceneObject? lookAt;

    /// <summary>Where the aim goes along the way, one for each point (it looks along the track).</summary>
    public SceneObject?[] lookAtPoints = [];
}

/// <summary>
/// The obstacle course at the end of a stunt track's deck: a ramp, a take-off slab with a kicker, a gap, a
/// lower landing, a beam, and a walled finish platform; checkpoints before each obstacle, turbo zones,
/// fall zones under everything, the intro camera's path and the finish camera.
/// </summary>
public static class StuntCourse
{
    public const float RampLength = 10f;
    public const float TakeOffLength = 14f;
    public const float KickerLength = 3f;
    public const float KickerDegrees = 10f;
    public const float LandingDrop = 1f;
    public const float LandingLength = 24f;
    public const float BeamLength = 30f;
    public const float PlatformLength = 45f;
    public const float PlatformWidth = 10f;
    public const float WallHeight = 1.6f;

    /// <summary>How high over the track the intro flies, and how far down the track it looks, metres.</summary>
    private const float IntroHeight = 16f;
    private const float IntroAimAhead = 40f;

    /// <summary>Under the lowest surface: falls end here instead of on the land far below.</summary>
    public const float FallDepth = 8f;

    /// <summary>The rickshaw's length over its axles, which must both land past the gap.</summary>
    private const float Wheelbase = 1.9f;

    public static float GapLength(int number) => 6f + (number % 4);

    public static float RampHeight(int number) => 1.5f + (number % 3 * 0.5f);

    /// <summary>At least 2.2 m: a rickshaw is 1.41 m over its rear tyres.</summary>
    public static float BeamWidth(int number) => 2.2f + (0.4f * (number % 3));

    public static float Length(int number) => RampLength + TakeOffLength + KickerLength + GapLength(number) + LandingLength + BeamLength + PlatformLength;

    /// <summary>How far a take-off at <paramref name="speed"/> m/s from the kicker's lip carries before it is back at the landing's height.</summary>
    public static float JumpLength(float speed, float kickerDegrees, float drop)
    {
        var a = kickerDegrees * MathX.Deg2Rad;
        var vx = speed * MathF.Cos(a);
        var vy = speed * MathF.Sin(a);
        const float g = 9.81f;
        var t = (vy + MathF.Sqrt((vy * vy) + (2f * g * drop))) / g;
        return vx * t;
    }

    /// <summary>The slowest and fastest take-offs that put both axles on the landing slab (0.5 m to spare at each end).</summary>
    public static (float Min, float Max) SpeedWindow(int number)
    {
        var gap = GapLength(number);
        var drop = LandingDrop + (KickerLength * MathF.Tan(KickerDegrees * MathX.Deg2Rad));
        float Find(float distance)
        {
            var lo = 0f;
            var hi = 60f;
            for (var i = 0; i < 40; i++)
            {
                var mid = (lo + hi) * 0.5f;
                (JumpLength(mid, KickerDegrees, drop) < distance ? ref lo : ref hi) = mid;
            }

            return hi;
        }

        return (Find(gap + Wheelbase + 0.5f), Find(gap + LandingLength - 0.5f));
    }

    public static void Build(SceneObject root, SceneObject dressing, HillRoad road, SceneryMaterials m, int number)
    {
        var path = road.Path;
        var end = path.Frames[^1];
        var heading = MathX.LookRotation(new Vector3(end.Forward.X, 0, end.Forward.Z));
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var origin = end.Position;
        Vector3 At(float z, float y) => origin + (forward * z) + new Vector3(0, y, 0);

        var h = RampHeight(number);
        var gap = GapLength(number);
        var width = end.Width;
        var kick = KickerLength * MathF.Tan(KickerDegrees * MathX.Deg2Rad);
        var course = Model.Child(dressing, "Stunt course");
        Put(course, Scenery.Ramp(m, RampLength, width, h), At(0, 0), heading);
        var z = RampLength;
        Slab(course, "Take-off", m.Concrete, At(z, h), heading, TakeOffLength, width);
        z += TakeOffLength;
        Put(course, Scenery.Ramp(m, KickerLength, width, kick), At(z, h), heading).Name = "Kicker";
        z += KickerLength;
        var takeOff = z;
        z += gap;
        var low = h - LandingDrop;
        Slab(course, "Landing", m.Concrete, At(z, low), heading, LandingLength, width);
        z += LandingLength;
        var beamWidth = BeamWidth(number);
        Put(course, Scenery.Beam(m, BeamLength, beamWidth), At(z, low), heading);
        var beam = z;
        z += BeamLength;
        var platform = z;
        Slab(course, "Finish platform", m.Concrete, At(z, low), heading, PlatformLength, PlatformWidth);
        z += PlatformLength;
        var wall = Model.Child(course, "End wall", At(z - 0.3f, low), heading);
        var wb = new MeshBuilder { Color = new Rgba32(230, 60, 40) };
        wb.Box(new Vector3(0, WallHeight * 0.5f, 0), new Vector3(PlatformWidth, WallHeight, 0.6f));
        Model.Show(wall, wb.ToMesh("end wall"), m.Painted);
        Model.Box(wall, new Vector3(0, WallHeight * 0.5f, 0), new Vector3(PlatformWidth, WallHeight, 0.6f));
        Put(course, Scenery.Arch(m, PlatformWidth + 1f, finish: true), At(platform + 4f, low), heading);

        // Checkpoints: at the start, before the ramp and before the beam (and the deck's own two).
        var start = path.FrameAt(10f);
        Put(dressing, Scenery.Arch(m, start.Width + 3f), start.Position, Flat(start.Forward)).Name = "Start checkpoint";
        var beforeRamp = path.FrameAt(MathF.Max(12f, path.Length - 12f));
        Put(dressing, Scenery.Arch(m, beforeRamp.Width + 3f), beforeRamp.Position, Flat(beforeRamp.Forward)).Name = "Ramp checkpoint";
        Put(course, Scenery.Arch(m, width + 2f), At(beam - 6f, low), heading).Name = "Beam checkpoint";

        // Turbo zones on the run-up to the ramp.
        var turbo = path.FrameAt(MathF.Max(0f, path.Length - 40f));
        var zone = Model.Child(dressing, "Turbo zone", turbo.Position, Flat(turbo.Forward));
        Model.Box(zone, new Vector3(0, 1.5f, 0), new Vector3(turbo.Width + 1f, 3f, 6f), trigger: true);

        // Fall zones follow the deck and the course, a little under them.
        var falls = Model.Child(dressing, "Fall zones");
        for (var d = 0f; d < path.Length; d += 20f)
        {
            var f = path.FrameAt(d);
            var fz = Model.Child(falls, "Fall zone", f.Position - new Vector3(0, FallDepth + 2f, 0), Flat(f.Forward));
            Model.Box(fz, Vector3.Zero, new Vector3(60f, 4f, 24f), trigger: true);
        }

        for (var d = 0f; d < z; d += 20f)
        {
            var fz = Model.Child(falls, "Fall zone", At(d + 10f, low - FallDepth - 2f), heading);
            Model.Box(fz, Vector3.Zero, new Vector3(60f, 4f, 24f), trigger: true);
        }

        var (min, max) = SpeedWindow(number);
        var data = course.Add<StuntCourseData>();
        data.rampStart = 0f;
        data.rampHeight = h;
        data.takeOffEdge = takeOff;
        data.kickerDegrees = KickerDegrees;
        data.gapLength = gap;
        data.landingDrop = LandingDrop;
        data.landingLength = LandingLength;
        data.minimumTakeOffSpeed = min;
        data.maximumTakeOffSpeed = max;
        data.beamStart = beam;
        data.beamLength = BeamLength;
        data.beamWidth = beamWidth;
        data.platformStart = platform;
        data.platformLength = PlatformLength;
        data.platformTop = origin.Y + low;
        data.fallLine = MathF.Min(path.Frames.Min(f => f.Position.Y), origin.Y + low) - FallDepth;

        BuildCameras(root, path, At(platform + (PlatformLength * 0.5f), low), forward, z);
    }

    /// <summary>
    /// The intro pulls back high over the track from the finish platform to behind the start, looking
    /// down the track the way it is driven (so the view is the track and the drop, not the hillside),
    /// and comes down to the follow camera's place at the end; the finish camera circles the rickshaw at rest.
    /// </summary>
    private static void BuildCameras(SceneObject root, SmoothPath path, Vector3 platformCentre, Vector3 courseForward, float courseLength)
    {
        var intro = Model.Child(root, "storyCamera");
        intro.SetActive(false);
        var camera = intro.Add<Camera>();
        camera.FarClip = 1000f;
        var route = intro.Add<IntroCameraPath>();
        var points = new List<SceneObject>();
        var aims = new List<SceneObject>();
        void Add(Vector3 at, Vector3 aim)
        {
            points.Add(Model.Child(intro, "Point " + (points.Count + 1), at));
            aims.Add(Model.Child(intro, "Aim " + (aims.Count + 1), aim));
        }

        var side = new Vector3(courseForward.Z, 0, -courseForward.X);
        var end = path.Frames[^1];
        // Over the course: the finish arch and the platform first, then the beam and the gap, then the ramp.
        Add(platformCentre - (courseForward * 38f) + (side * 10f) + new Vector3(0, IntroHeight - 2f, 0), platformCentre);
        Add(end.Position + (courseForward * (courseLength * 0.35f)) + (side * 7f) + new Vector3(0, IntroHeight, 0), platformCentre);
        Add(end.Position - (courseForward * 8f) + (side * 5f) + new Vector3(0, IntroHeight, 0), end.Position + (courseForward * 34f));
        // Back along the deck, a little to either side, always looking on down the track.
        for (var k = 4; k >= 1; k--)
        {
            var d = path.Length * k / 5f;
            var f = path.FrameAt(d);
            var flatRight = new Vector3(f.Right.X, 0, f.Right.Z);
            var aim = path.FrameAt(Math.Min(path.Length, d + IntroAimAhead)).Position;
            Add(f.Position + (flatRight * ((k % 2 == 0 ? 1f : -1f) * 6f)) + new Vector3(0, IntroHeight, 0), aim);
        }

        // Down to behind the start, where the follow camera takes over.
        var first = path.FrameAt(0f);
        Add(first.Position - (first.Forward * 10f) + new Vector3(0, 3.5f, 0), path.FrameAt(IntroAimAhead * 0.6f).Position);
        route.points = [.. points];
        route.lookAtPoints = [.. aims];
        route.duration = 10f;
        route.lookAt = aims[points.Count / 2];

        // The finish camera goes round the rickshaw where it comes to rest (it places itself when switched on).
        var orbit = Model.Child(root, "levelCompleteStoryCamera", platformCentre + new Vector3(0f, 6f, 0f) - (courseForward * 10f));
        orbit.SetActive(false);
        orbit.LookAt(platformCentre);
        orbit.Add<Camera>().FarClip = 1000f;
        orbit.Add<FinishOrbitCamera>();
    }

    private static Quaternion Flat(Vector3 forward) => MathX.LookRotation(new Vector3(forward.X, 0, forward.Z));

    private static SceneObject Put(SceneObject parent, SceneObject obj, Vector3 position, Quaternion rotation)
    {
        obj.SetParent(parent, keepWorldPose: false);
        obj.SetLocalPose(position, rotation);
        return obj;
    }

    /// <summary>A flat slab whose top lies at the root, running <paramref name="length"/> metres along +Z.</summary>
    private static void Slab(SceneObject parent, string name, Material material, Vector3 position, Quaternion rotation, float length, float width)
    {
        var slab = Model.Child(parent, name, position, rotation);
        var b = new MeshBuilder { Color = new Rgba32(235, 235, 235) };
        b.Box(new Vector3(0, -0.5f, length * 0.5f), new Vector3(width, 1f, length));
        b.Color = new Rgba32(250, 200, 30);
        b.Box(new Vector3(0, 0.005f, 0.4f), new Vector3(width, 0.01f, 0.8f));
        b.Box(new Vector3(0, 0.005f, length - 0.4f), new Vector3(width, 0.01f, 0.8f));
        Model.Show(slab, b.ToMesh(name), material);
        Model.Box(slab, new Vector3(0, -0.5f, length * 0.5f), new Vector3(width, 1f, length));
    }
}
