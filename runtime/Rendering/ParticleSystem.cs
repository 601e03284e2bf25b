using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (exhaust, dust).</summary>
    World,

    /// <summary>Particles move with the emitter (a boost flame on the vehicle).</summary>
    Local,
}

/// <summary>A number of particles emitted at once, at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Simple billboard particles: emitted from the object's position along its forward axis (+Z) within a
/// cone, they fly with a start speed, fall with gravity, grow or shrink and change colour over their
/// life, and die after their lifetime. Simulated headless after the late updates with the game's
/// frame time (so they stand still at time scale 0).
/// <para>The backend draws, for i below <see cref="ParticleCount"/>, a camera-facing square of side
/// <see cref="Sizes"/>[i] centred on <see cref="Positions"/>[i] (carried through
/// <see cref="SimulationToWorld"/>: identity in world space, the object's world matrix in local space),
/// tinted <see cref="Colors"/>[i] times <see cref="Material"/>'s colour, with the material's texture
/// and shading (usually additive or transparent). The arrays are reused, never reallocated per frame;
/// entries past the count are stale.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool PlayOnEnable = true;

    /// <summary>Repeat every <see cref="Duration"/> seconds; when false, emit for one duration and stop.</summary>
    public bool Looping = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 1.5f;

    /// <summary>Up to this fraction is taken off a particle's lifetime at random (0 to 1).</summary>
    public float LifetimeVariation;

    /// <summary>Metres per second at emission.</summary>
    public float StartSpeed = 3f;

    /// <summary>Half-angle in degrees of the emission cone around the forward axis (0: a straight jet).</summary>
    public float SpreadAngle = 20f;

    /// <summary>Particles start within this distance of the emitter's position.</summary>
    public float EmitRadius;

    /// <summary>Side in metres of a new particle's billboard.</summary>
    public float StartSize = 0.3f;

    /// <summary>Multiplier of the start size over the life, evenly spaced keys from birth to death,
    /// linear between (empty or one key: constant).</summary>
    public float[] SizeOverLife = [1f, 1f];

    /// <summary>Colour over the life; null is white throughout.</summary>
    public Gradient? ColorOverLife;

    /// <summary>Multiplies standard gravity (9.81 m/s² down the world's -Y); 0 floats.</summary>
    public float GravityScale;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Extra particles at set times of every cycle.</summary>
    public ParticleBurst[] Bursts = [];

    /// <summary>Most particles alive at once at high quality; lower levels scale it down.</summary>
    public int MaxParticles = 100;

    public ParticleSpace Space = ParticleSpace.World;

    /// <summary>Look of the billboards (an asset; null draws plain squares).</summary>
    public Material? Material;

    /// <summary>Seed of this system's random numbers; 0 takes a different one per system.</summary>
    public int RandomSeed;

    private const float StandardGravity = 9.81f;
    private static int seedCounter;

    private RenderWorld? registry;
    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private float[] ages = [];
    private float[] lifetimes = [];
    private float[] sizes = [];
    private Rgba[] colors = [];
    private uint rng;
    private bool emitting;
    private bool playing;
    private float cycleTime;
    private float emitDebt;

    /// <summary>Particles alive now; entries [0, count) of the arrays are theirs.</summary>
    public int ParticleCount { get; private set; }

    /// <summary>Positions in the simulation space (see <see cref="Space"/>).</summary>
    public Vector3[] Positions => positions;

    /// <summary>Billboard sides in metres, this frame's.</summary>
    public float[] Sizes => sizes;

    /// <summary>Colours, this frame's.</summary>
    public Rgba[] Colors => colors;

    /// <summary>Seconds since each particle's birth.</summary>
    public float[] Ages => ages;

    /// <summary>From Play until Stop, or, for a one-shot, until its duration is over and its last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>Emitting new particles now.</summary>
    public bool IsEmitting => emitting;

    /// <summary>The current cap: <see cref="MaxParticles"/> scaled by the quality level.</summary>
    public int Capacity => registry?.Quality.ScaleParticleCount(MaxParticles) ?? Math.Max(0, MaxParticles);

    public Matrix4x4 SimulationToWorld => Space == ParticleSpace.Local ? Owner.WorldMatrix : Matrix4x4.Identity;

    /// <summary>Starts (or restarts) a cycle; live particles stay.</summary>
    public void Play()
    {
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        EnsureCapacity();

        // Bursts at time 0 go off at once, so a one-frame effect shows on its first frame.
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives. With <paramref name="clear"/> they vanish too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear() => ParticleCount = 0;

    /// <summary>Emits a number of particles at once (capped by the capacity).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count; i++)
        {
            if (!Spawn())
            {
                break;
            }
        }
    }

    protected internal override void OnEnabled()
    {
        registry = RenderWorld.Of(World);
        registry.Add(this);
        rng = (uint)(RandomSeed != 0 ? RandomSeed : Interlocked.Increment(ref seedCounter) * 7919);
        if (rng == 0)
        {
            rng = 1;
        }

        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        registry?.Remove(this);
        Stop(clear: true);
    }

    /// <summary>One step of the simulation (the particle system hook calls it every frame).</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }

        var cap = Capacity;
        if (ParticleCount > cap)
        {
            ParticleCount = cap;
        }

        EnsureCapacity();
        Age(dt);
        if (emitting)
        {
            Emit(dt);
        }
        else if (playing && !Looping && ParticleCount == 0)
        {
            playing = false;
        }

        UpdateLooks();
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -StandardGravity * GravityScale, 0f);
        if (Space == ParticleSpace.Local && GravityScale != 0f)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Owner.WorldRotation));
        }

        var i = 0;
        while (i < ParticleCount)
        {
            ages[i] += dt;
            if (ages[i] >= lifetimes[i])
            {
                // Keep the live ones packed at the front: move the last one into this slot.
                var last = --ParticleCount;
                positions[i] = positions[last];
                velocities[i] = velocities[last];
                ages[i] = ages[last];
                lifetimes[i] = lifetimes[last];
                continue;
            }

            // Exact for constant gravity, so the path does not depend on the frame rate.
            positions[i] += (velocities[i] + (gravity * (0.5f * dt))) * dt;
            velocities[i] += gravity * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        var duration = Duration > 0f ? Duration : 1f;
        var before = cycleTime;
        cycleTime += dt;
        FireBursts(before, Math.Min(cycleTime, duration));
        emitDebt += Math.Max(0f, EmissionRate) * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Spawn();
        }

        if (cycleTime < duration)
        {
            return;
        }

        if (Looping)
        {
            // Several short cycles may pass in one long frame; their bursts are not worth replaying.
            cycleTime %= duration;
            FireBursts(-1f, cycleTime);
        }
        else
        {
            emitting = false;
            emitDebt = 0f;
        }
    }

    /// <summary>Bursts with a time in (from, to].</summary>
    private void FireBursts(float from, float to)
    {
        foreach (var burst in Bursts)
        {
            if (burst.Time > from && burst.Time <= to)
            {
                Emit(burst.Count);
            }
        }
    }

    private bool Spawn()
    {
        var i = ParticleCount;
        if (i >= Capacity || i >= positions.Length)
        {
            return false;
        }

        var local = ConeDirection();
        var offset = EmitRadius > 0f ? InsideUnitSphere() * EmitRadius : Vector3.Zero;
        if (Space == ParticleSpace.World)
        {
            var rotation = Owner.WorldRotation;
            positions[i] = Owner.WorldPosition + Vector3.Transform(offset, rotation);
            velocities[i] = Vector3.Transform(local, rotation) * StartSpeed;
        }
        else
        {
            positions[i] = offset;
            velocities[i] = local * StartSpeed;
        }

        ages[i] = 0f;
        var life = Math.Max(0.001f, StartLifetime) * (1f - (MathX.Clamp01(LifetimeVariation) * NextFloat()));
        lifetimes[i] = Math.Max(0.001f, life);
        sizes[i] = StartSize;
        colors[i] = ColorOverLife?.Evaluate(0f) ?? Rgba.White;
        ParticleCount = i + 1;
        return true;
    }

    private void UpdateLooks()
    {
        for (var i = 0; i < ParticleCount; i++)
        {
            var t = ages[i] / lifetimes[i];
            sizes[i] = StartSize * SizeAt(t);
            colors[i] = ColorOverLife?.Evaluate(t) ?? Rgba.White;
        }
    }

    private float SizeAt(float t)
    {
        var keys = SizeOverLife;
        if (keys == null || keys.Length == 0)
        {
            return 1f;
        }

        if (keys.Length == 1)
        {
            return keys[0];
        }

        var x = MathX.Clamp01(t) * (keys.Length - 1);
        var k = Math.Min((int)x, keys.Length - 2);
        return MathX.LerpUnclamped(keys[k], keys[k + 1], x - k);
    }

    private void EnsureCapacity()
    {
        var cap = Capacity;
        if (positions.Length >= cap)
        {
            return;
        }

        Array.Resize(ref positions, cap);
        Array.Resize(ref velocities, cap);
        Array.Resize(ref ages, cap);
        Array.Resize(ref lifetimes, cap);
        Array.Resize(ref sizes, cap);
        Array.Resize(ref colors, cap);
    }

    private Vector3 ConeDirection()
    {
        var half = Math.Clamp(SpreadAngle, 0f, 180f) * MathX.Deg2Rad;
        var cosMin = MathF.Cos(half);
        var cos = 1f - (NextFloat() * (1f - cosMin));
        var sin = MathF.Sqrt(Math.Max(0f, 1f - (cos * cos)));
        var phi = NextFloat() * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
    }

    private Vector3 InsideUnitSphere()
    {
        for (var tries = 0; tries < 8; tries++)
        {
            var p = new Vector3((NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }

        return Vector3.Zero;
    }

    /// <summary>A float in [0, 1) from this system's own xorshift state, so effects repeat with a seed.</summary>
    private float NextFloat()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }
}

/// <summary>Steps every enabled particle system after the late updates, before visibility and drawing.</summary>
internal sealed class ParticleSimulationSystem(RenderWorld renderWorld) : IWorldSystem
{
    public int Order => 1000;

    public void AfterLateFrame()
    {
        var dt = renderWorld.World.Time.FrameTime;
        var systems = renderWorld.ParticleSystemList;
        for (var i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].Simulate(dt);
            }
            catch (Exception e)
            {
                Logging.Log.Error($"Particle system on {systems[i].Owner?.Path} failed: {e}");
            }
        }
    }
}
