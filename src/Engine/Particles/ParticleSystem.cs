using System.Numerics;
using Engine.Core;

namespace Engine.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>In a cone around the object's up axis (+Y), <see cref="ParticleSystem.coneAngle"/> degrees wide.</summary>
    Cone = 0,

    /// <summary>In every direction.</summary>
    Sphere,

    /// <summary>In every direction above the object's XZ plane.</summary>
    Hemisphere,
}

public enum ParticleBlend
{
    /// <summary>Ordinary transparency.</summary>
    Alpha = 0,

    /// <summary>Adds light (sparks, glows).</summary>
    Additive,
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    public float time;

    public int count = 10;
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// CPU particles simulated in world space and drawn as camera-facing quads by the renderer.
/// <para>A playing system emits <see cref="emissionRate"/> particles per second plus its <see cref="bursts"/> during
/// each cycle of <see cref="duration"/> seconds; a looping system starts a new cycle, a non-looping one stops emitting
/// and stops playing once its last particle has died. <see cref="Stop"/> stops emitting at once and lets the live
/// particles finish (or clears them). <see cref="Emit"/> adds particles whether or not the system plays.</para>
/// <para>Ranges are written as <c>(min, max)</c> vectors; each particle picks a value between them. Start colours
/// come from <see cref="startColors"/> (one at random) or <see cref="startColor"/>, and are tinted towards
/// <see cref="endTint"/> over the particle's life (by default they fade out). The pool of
/// <see cref="maxParticles"/> is made once; emitting and simulating do not allocate.</para>
/// Randomness comes from the system's own generator (seeded from <see cref="seed"/>, or from the object's path and
/// the runtime's seed), so effects never disturb the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>More than this many quads do not fit one 16-bit indexed draw.</summary>
    public const int ParticleLimit = 16384;

    private Particle[] particles = [];
    private int count;
    private GameRandom? random;
    private float cycleTime;
    private float emitDebt;
    private bool emitting;
    private bool playing;

    public float duration = 1f;

    public bool looping = true;

    public bool playOnAwake = true;

    public int maxParticles = 256;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;

    public List<ParticleBurst> bursts = [];

    /// <summary>Seconds, (min, max).</summary>
    public Vector2 startLifetime = new(1f, 1f);

    /// <summary>Units per second, (min, max).</summary>
    public Vector2 startSpeed = new(1f, 2f);

    /// <summary>Quad width in units, (min, max).</summary>
    public Vector2 startSize = new(0.1f, 0.2f);

    public Color startColor = Color.White;

    public List<Color> startColors = [];

    /// <summary>Multiplies the colour at the end of a particle's life (blending from white at its start).</summary>
    public Color endTint = new(1f, 1f, 1f, 0f);

    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float endSize = 1f;

    /// <summary>Multiple of the world's gravity (0, -9.81, 0).</summary>
    public float gravityModifier;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;

    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float shapeRadius;

    public ParticleBlend blend = ParticleBlend.Alpha;

    /// <summary>0: seeded from the object's path and the runtime's seed.</summary>
    public int seed;

    public bool useUnscaledTime;

    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Playing: emitting, or a non-looping system whose particles are still alive.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>True while any particle is alive or the system plays.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public void Play()
    {
        EnsurePool();
        if (!emitting)
        {
            cycleTime = 0f;
            emitDebt = 0f;
            FireBursts(-1f, 0f);
        }

        emitting = true;
        playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear)
            count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (as many as fit in the pool).</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (var i = 0; i < n && count < particles.Length; i++)
            Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the engine calls it every late update).</summary>
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
            return;
        Age(dt);
        if (!emitting)
        {
            if (playing && count == 0)
                playing = false;
            return;
        }

        var before = cycleTime;
        cycleTime += dt;
        var cycleLength = MathF.Max(1e-3f, duration);

        if (emissionRate > 0f)
        {
            emitDebt += emissionRate * MathF.Min(dt, MathF.Max(0f, cycleLength - before));
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                if (count < particles.Length)
                    Spawn();
            }
        }

        FireBursts(before, MathF.Min(cycleTime, cycleLength));

        if (cycleTime >= cycleLength)
        {
            if (looping)
            {
                // Carry the overshoot into the next cycle so a long frame does not skip its bursts.
                cycleTime -= cycleLength;
                FireBursts(-1f, cycleTime);
                if (emissionRate > 0f)
                    emitDebt += emissionRate * cycleTime;
            }
            else
            {
                emitting = false;
                if (count == 0)
                    playing = false;
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void OnDisable()
    {
        emitting = false;
        playing = false;
        count = 0;
    }

    protected internal override void LateUpdate() => Simulate(useUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDelta);

    private void EnsurePool()
    {
        var size = Math.Clamp(maxParticles, 0, ParticleLimit);
        if (particles.Length != size)
        {
            var grown = new Particle[size];
            count = Math.Min(count, size);
            particles.AsSpan(0, count).CopyTo(grown);
            particles = grown;
        }

        random ??= new GameRandom(seed != 0 ? seed : (int)(PathHash(GameObject.Path) ^ (uint)Runtime.Random.Seed));
    }

    /// <summary>Bursts with a time in (from, to]; from = -1 includes a burst at time 0.</summary>
    private void FireBursts(float from, float to)
    {
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst.time > from && burst.time <= to)
                Emit(burst.count);
        }
    }

    private void Age(float dt)
    {
        var gravity = Gravity * (gravityModifier * dt);
        var damping = drag > 0f ? MathF.Max(0f, 1f - (drag * dt)) : 1f;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter for billboards.
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * damping;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Spawn()
    {
        var rng = random!;
        var direction = shape switch
        {
            ParticleShape.Sphere => rng.OnUnitSphere(),
            ParticleShape.Hemisphere => HemisphereDirection(rng),
            _ => ConeDirection(rng),
        };

        var rotation = Transform.Rotation;
        direction = Vector3.Transform(direction, rotation);
        var offset = shapeRadius > 0f ? Vector3.Transform(rng.InsideUnitSphere() * shapeRadius, rotation) : Vector3.Zero;
        var color = startColors.Count > 0 ? startColors[rng.Range(0, startColors.Count)] : startColor;
        particles[count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = direction * rng.Range(startSpeed.X, startSpeed.Y),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, rng.Range(startLifetime.X, startLifetime.Y)),
            Size = MathF.Max(0f, rng.Range(startSize.X, startSize.Y)),
            Color = color,
        };
    }

    /// <summary>Colour of a particle now: its start colour tinted towards <see cref="endTint"/>.</summary>
    public Color ColorOf(in Particle p) => p.Color * Color.Lerp(Color.White, endTint, p.Progress);

    public float SizeOf(in Particle p) => p.Size * (1f + ((endSize - 1f) * p.Progress));

    private static Vector3 HemisphereDirection(GameRandom rng)
    {
        var v = rng.OnUnitSphere();
        return v.Y < 0f ? new Vector3(v.X, -v.Y, v.Z) : v;
    }

    private Vector3 ConeDirection(GameRandom rng)
    {
        // Uniform over the spherical cap of the cone around +Y.
        var cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * VectorMath.Deg2Rad);
        var cos = rng.Range(cosMax, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var phi = rng.Range(0f, MathF.Tau);
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }

    /// <summary>FNV-1a over the characters: the same on every run, unlike string hash codes.</summary>
    private static uint PathHash(string path)
    {
        var hash = 2166136261u;
        foreach (var ch in path)
        {
            hash ^= ch;
            hash *= 16777619u;
        }

        return hash;
    }
}
