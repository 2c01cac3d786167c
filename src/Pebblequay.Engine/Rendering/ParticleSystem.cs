namespace Pebblequay.Engine.Rendering;

/// <summary>
/// A particle emitter simulated by the engine in the late-update phase, with game time (so a pause freezes it).
/// Particles live in a fixed pool of <see cref="maxParticles"/>: emitting and simulating allocate nothing.
/// Shapes emit along the object's forward axis (cone) or in every direction (sphere). The host draws each
/// particle as a camera-facing quad in its current colour and size (<see cref="Particle.color"/>, <see cref="Particle.size"/>).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public enum Shape
    {
        /// <summary>From a disc of <see cref="shapeRadius"/> outwards within <see cref="shapeAngle"/> degrees of the forward axis.</summary>
        Cone,
        /// <summary>From inside a ball of <see cref="shapeRadius"/>, in every direction.</summary>
        Sphere,
    }

    public enum SimulationSpace
    {
        /// <summary>Particles stay where they were emitted when the object moves.</summary>
        World,
        /// <summary>Particles move with the object.</summary>
        Local,
    }

    /// <summary>One live particle; <see cref="position"/> is in world space or the object's space as the system simulates.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float startSize;
        public Color startColor;
        internal float endSizeMultiplier;
        internal bool fade;

        /// <summary>0 at birth, 1 at death.</summary>
        public readonly float normalizedAge => lifetime > 0f ? MathUtil.Clamp01(age / lifetime) : 1f;

        /// <summary>The start colour, fading in quickly and out over the particle's life.</summary>
        public readonly Color color
        {
            get
            {
                if (!fade) return startColor;
                float t = normalizedAge;
                float alpha = MathUtil.Clamp01(t / 0.1f) * (1f - t);
                return startColor.WithAlpha(startColor.a * alpha);
            }
        }

        /// <summary>The start size, moving linearly to start size × end multiplier over the particle's life.</summary>
        public readonly float size => startSize * (1f + (endSizeMultiplier - 1f) * normalizedAge);
    }

    /// <summary>Gravity that <see cref="gravityModifier"/> scales (world units per second squared).</summary>
    public static readonly Vector3 gravity = new(0f, -9.81f, 0f);

    public bool playOnAwake = true;
    public bool looping = true;

    /// <summary>Seconds of emission per cycle; a system that does not loop stops emitting after one cycle.</summary>
    public float duration = 5f;

    public Color startColor = Color.white;
    public float startLifetime = 1.5f;
    public float startSpeed = 3f;
    public float startSize = 0.25f;

    /// <summary>Random spread of start speed and size, as a fraction (0.2: ±20%).</summary>
    public float variation = 0.2f;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 20f;

    public Shape shape = Shape.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 0.1f;
    public float gravityModifier;

    /// <summary>Velocity lost per second, as a fraction (0: none).</summary>
    public float drag;

    public float endSizeMultiplier = 1f;
    public bool fadeOverLifetime = true;
    public SimulationSpace simulationSpace = SimulationSpace.World;

    /// <summary>Size of the pool; more particles than this are not emitted. A change takes effect at the next emission.</summary>
    public int maxParticles = 500;

    private Particle[] pool = [];
    private int count;
    private bool emitting;
    private bool playing;
    private float cycleTime;
    private float emitDebt;
    private uint rng = 0x9E3779B9u;
    private bool registered;

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public int particleCount => count;

    /// <summary>Seconds since the current emission cycle began.</summary>
    public float time => cycleTime;

    /// <summary>The live particles, valid until the next simulation step or emission.</summary>
    public ReadOnlySpan<Particle> particles => pool.AsSpan(0, count);

    /// <summary>Seeds this system's own random numbers (it never draws from the game's random sequence).</summary>
    public void SetRandomSeed(uint seed) => rng = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Starts emitting; a system that is already playing carries on unchanged.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once (as many as the pool holds), playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n && count < pool.Length; i++) Spawn(in m);
    }

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public override void OnDisable()
    {
        Stop(clear: true);
    }

    public override void LateUpdate() => Simulate(Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages, moves and retires particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = gravity * gravityModifier * dt;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            i++;
        }

        if (emitting)
        {
            float emitFor = dt;
            cycleTime += dt;
            if (!looping && cycleTime >= duration)
            {
                emitFor -= cycleTime - duration;
                emitting = false;
            }
            else if (looping && duration > 0f && cycleTime >= duration)
            {
                cycleTime %= duration;
            }
            emitDebt += MathF.Max(0f, emissionRate) * MathF.Max(0f, emitFor);
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
        }
        if (playing && !emitting && !looping && count == 0) playing = false;
    }

    private void EnsurePool()
    {
        int size = Math.Max(0, maxParticles);
        if (pool.Length == size) return;
        var next = new Particle[size];
        count = Math.Min(count, size);
        Array.Copy(pool, next, count);
        pool = next;
    }

    private void Spawn(in Matrix4x4 localToWorld)
    {
        Vector3 pos, dir;
        if (shape == Shape.Sphere)
        {
            dir = RandomOnSphere();
            pos = dir * (shapeRadius * MathF.Cbrt(Next01()));
        }
        else
        {
            float a = Next01() * MathF.Tau;
            float r = shapeRadius * MathF.Sqrt(Next01());
            var (sa, ca) = MathF.SinCos(a);
            pos = new Vector3(ca * r, sa * r, 0f);
            // A direction within the cone: uniform over the cap of the unit sphere around +z.
            float cosMax = MathF.Cos(MathUtil.Clamp(shapeAngle, 0f, 180f) * MathUtil.Deg2Rad);
            float cz = 1f - Next01() * (1f - cosMax);
            float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
            float b = Next01() * MathF.Tau;
            var (sb, cb) = MathF.SinCos(b);
            dir = new Vector3(cb * sz, sb * sz, cz);
        }
        float speed = startSpeed * (1f + variation * (Next01() * 2f - 1f));
        float size = startSize * (1f + variation * (Next01() * 2f - 1f));
        var vel = dir * speed;
        if (simulationSpace == SimulationSpace.World)
        {
            pos = Vector3.Transform(pos, localToWorld);
            vel = Vector3.TransformNormal(vel, localToWorld);
        }
        pool[count++] = new Particle
        {
            position = pos,
            velocity = vel,
            age = 0f,
            lifetime = MathF.Max(1e-3f, startLifetime),
            startSize = MathF.Max(0f, size),
            startColor = startColor,
            endSizeMultiplier = endSizeMultiplier,
            fade = fadeOverLifetime,
        };
    }

    private Vector3 RandomOnSphere()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (s, c) = MathF.SinCos(a);
        return new Vector3(r * c, r * s, z);
    }

    // xorshift32: the system's own stream, so effects never shift the game's seeded sequence.
    private float Next01()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal override void EngineActivated()
    {
        if (registered) return;
        registered = true;
        Runtime.Current.rendering.particleSystems.Add(this);
    }

    internal override void EngineDeactivated()
    {
        if (!registered) return;
        registered = false;
        Runtime.Current.rendering.particleSystems.Remove(this);
    }
}
