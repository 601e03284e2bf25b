namespace Rickshaw.Runtime.Core;

/// <summary>
/// The world's clock. Game time and frame time are scaled by <see cref="TimeScale"/>; real time is not.
/// Nothing in the game reads a wall clock: the host advances this clock, a manual one in tests.
/// </summary>
public sealed class Time
{
    /// <summary>The length of one physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The most game time one frame may advance after a long stall (a third of a second).</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Game seconds since the world started, scaled; during a physics step, the step's time.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Game seconds of this frame (scaled); during a physics step, <see cref="FixedStep"/>.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Seconds of real time since the world started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Real seconds of this frame, uncapped and unscaled.</summary>
    public float RealFrameTime { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while components' physics steps run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Game time of the latest physics step.</summary>
    public double PhysicsTime { get; internal set; }

    /// <summary>How far drawing lies between the last two physics steps, in [0, 1], for pose interpolation.</summary>
    public float PhysicsInterpolation { get; internal set; }

    /// <summary>Scale of game time: 0 freezes the game (no physics steps, game waits stand still), 1 is normal.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Logging.Log.Warning($"Time scale {value} refused; it must be a finite number of at least 0.");
                return;
            }

            timeScale = value;
        }
    }

    /// <summary>Game time as a float (precise enough for the game's minutes-long levels).</summary>
    public float Now => (float)GameTime;

    public float RealNow => (float)RealTime;
}
