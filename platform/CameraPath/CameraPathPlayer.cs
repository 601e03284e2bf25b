using System.Numerics;
using Rickshaw.Platform.Paths;
using Rickshaw.Platform.Tweening;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Platform.CameraPath;

/// <summary>
/// Flies its object (a camera) along a smooth curve through authored points over a duration of game time,
/// looking at a target (or along the way when there is none). Held with <see cref="paused"/> it waits at
/// the first point; <see cref="playing"/> runs it; at the end it sets <see cref="pathComplete"/> and stops.
/// </summary>
public sealed class CameraPathPlayer : Component
{
    /// <summary>The points flown through, in order (at least two).</summary>
    public SceneObject?[] points = [];

    /// <summary>Game seconds from the first point to the last.</summary>
    public float duration = 10f;

    public Ease ease = Ease.InOutSine;

    /// <summary>What the camera looks at; null looks along the path.</summary>
    public SceneObject? lookAt;

    /// <summary>
    /// Points the aim moves through while the camera flies (two or more): the camera looks at the point
    /// that has come as far along them as it has along its own; before <see cref="lookAt"/>.
    /// </summary>
    public SceneObject?[] lookAtPoints = [];

    public bool playing;
    public bool paused;
    public bool pathComplete;

    private SmoothPath? path;
    private SmoothPath? aimPath;
    private float elapsed;

    // Points and a target kept under the camera itself would move with it: their places are taken once.
    private Vector3? fixedLookAt;

    /// <summary>Share of the flight done, 0..1.</summary>
    public float Progress => duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;

    /// <summary>True when the points make a path that can be flown.</summary>
    public bool HasPath => Path() != null;

    protected override void OnStarted()
    {
        if (Path() == null)
        {
            Log.Warning($"{Owner.Path}: a camera path needs two points or more; it completes at once.");
        }

        Place(0f);
    }

    protected override void OnFrame()
    {
        if (!playing || paused || pathComplete)
        {
            return;
        }

        elapsed += Time.FrameTime;
        if (Path() == null || elapsed >= duration)
        {
            elapsed = duration;
            Place(1f);
            MarkComplete();
            return;
        }

        Place(Progress);
    }

    /// <summary>Back to the first point, neither playing nor complete.</summary>
    public void Rewind()
    {
        elapsed = 0f;
        pathComplete = false;
        Place(0f);
    }

    /// <summary>Stops whatever this player was doing (its flight), leaving the camera where it is.</summary>
    public void StopOwnSequences()
    {
        playing = false;
        StopAllSequences();
    }

    /// <summary>Ends the flight: complete, not playing.</summary>
    public void MarkComplete()
    {
        pathComplete = true;
        playing = false;
    }

    private SmoothPath? Path()
    {
        if (path != null)
        {
            return path;
        }

        var positions = new List<PathPoint>(points.Length);
        foreach (var p in points)
        {
            if (p != null && p.IsAlive)
            {
                positions.Add(new PathPoint(p.WorldPosition));
            }
        }

        path = positions.Count >= 2 ? new SmoothPath(positions, 1f) : null;
        var aims = new List<PathPoint>(lookAtPoints.Length);
        foreach (var p in lookAtPoints)
        {
            if (p != null && p.IsAlive)
            {
                aims.Add(new PathPoint(p.WorldPosition));
            }
        }

        aimPath = aims.Count >= 2 ? new SmoothPath(aims, 1f) : null;
        if (lookAt != null && lookAt.IsAlive && IsUnderOwner(lookAt))
        {
            fixedLookAt = lookAt.WorldPosition;
        }

        return path;
    }

    private void Place(float progress)
    {
        if (Path() is not { } p)
        {
            return;
        }

        var eased = Easing.Apply(ease, progress);
        var frame = p.FrameAt(eased * p.Length);
        var target = aimPath != null ? aimPath.FrameAt(eased * aimPath.Length).Position
            : fixedLookAt ?? (lookAt != null && lookAt.IsAlive ? lookAt.WorldPosition : (Vector3?)null);
        var look = target is { } t ? t - frame.Position : frame.Forward;
        Owner.SetWorldPose(frame.Position, MathX.LookRotation(MathX.SafeNormalize(look)));
    }

    private bool IsUnderOwner(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == Owner)
            {
                return true;
            }
        }

        return false;
    }
}
