namespace Engine.Rendering;

/// <summary>The shape particles are emitted from.</summary>
public enum ParticleShape { Cone, Sphere }

/// <summary>
/// Simple particles: a rate and bursts over a cycle, random lifetime and speed, size and colour over life,
/// gravity, emitted from a cone or a sphere. Simulated by the engine (in late update) in engine time.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>One live particle: position and velocity in the system's simulation space, age and lifetime in seconds, size.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    Particle[] particles = new Particle[16];
    int count;
    bool playing;
    bool emitting;
    float cycleTime;
    double rateCarry;
    // drawn from a seed the render world hands out at the first OnEnable; a plain state, so taking a seed allocates nothing
    ulong randomState = Mix(1);
    bool seeded;

    // ---- designer values
    /// <summary>Length of one cycle, seconds; bursts are placed in it.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = value;
            // a small system has room for all it may hold from its build: its first bursts in a fight grow nothing
            if (value <= SizedUpTo && particles.Length < value) Array.Resize(ref particles, value);
        }
    }
    int maxParticles = 1000;
    const int SizedUpTo = 256;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 2f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of life; the colour runs from start to end over a particle's life.</summary>
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Times the world's gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone, degrees, around the object's forward axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the emitting disc (cone) or ball (sphere).</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Particles move with the object (local) or stay where they were born (world).</summary>
    public bool SimulateInWorldSpace { get; set; } = true;
    /// <summary>Unlit additive-looking particles are drawn blended; this is the material they use.</summary>
    public Material? Material { get; set; }

    // ---- state
    public int ParticleCount => count;
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    protected override void Awake()
    {
        if (PlayOnAwake) { playing = true; emitting = true; }
    }

    protected override void OnEnable()
    {
        if (!seeded) { randomState = Mix((ulong)(uint)RenderWorld.Of(SceneObject.Host).NextSeed()); seeded = true; }
        // switched on again (a recycled effect), a system that plays on awake starts over
        if (enabledBefore && PlayOnAwake)
        {
            count = 0; cycleTime = 0; rateCarry = 0;
            playing = true; emitting = true;
        }
        enabledBefore = true;
        RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Particles, this);
    }

    bool enabledBefore, sized;

    // Room, as it starts, for the most it may hold at once from its rate and bursts: a big system's array grows once,
    // then, rather than in the middle of a fight the first time its cloud is at its thickest.
    void SizeForPeak()
    {
        sized = true;
        MakeRoomForPeak();
    }

    /// <summary>The room of <see cref="SizeForPeak"/> made now, for a system reserved asleep; its first step sizes again.</summary>
    internal void MakeRoomForPeak()
    {
        float life = MathF.Max(StartLifetimeMin, StartLifetimeMax);
        int cycles = Looping ? (int)MathF.Floor(life / MathF.Max(1e-3f, Duration)) + 1 : 1;
        long peak = (long)MathF.Ceiling(MathF.Max(0f, EmissionRate) * life) + 1;
        foreach (var b in Bursts) peak += (long)Math.Max(0, b.Count) * cycles;
        int room = (int)Math.Min(peak, MaxParticles);
        if (particles.Length < room) Array.Resize(ref particles, room);
    }

    [ThreadStatic] static List<ParticleSystem>? childScratch;

    // the thread's scratch list is made with the first system it builds (a level's load), not at a first switch-on
    public ParticleSystem() { childScratch ??= new List<ParticleSystem>(16); }

    // the systems below this one, without garbage: effects ask every frame and on every shot
    List<ParticleSystem> ChildSystems()
    {
        var list = childScratch ??= new List<ParticleSystem>();
        list.Clear();
        SceneObject.GetComponentsInChildren(list, true);
        RenderWorld.Remove(list, this);
        return list;
    }

    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(SceneObject.Host).Particles, this);

    /// <summary>Systems on child objects, nearest first.</summary>
    public IEnumerable<ParticleSystem> Children()
    {
        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(ps, this)) yield return ps;
    }

    public void Play(bool withChildren = true)
    {
        if (!playing || !emitting) { cycleTime = 0; rateCarry = 0; }
        playing = true; emitting = true;
        if (!withChildren) return;
        var list = ChildSystems();
        for (int i = 0; i < list.Count; i++) list[i].Play(false);
        list.Clear();
    }

    /// <summary>Stops emitting; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        emitting = false;
        if (clear) { count = 0; playing = false; }
        if (!withChildren) return;
        var list = ChildSystems();
        for (int i = 0; i < list.Count; i++) list[i].Stop(false, clear);
        list.Clear();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (!withChildren) return;
        var list = ChildSystems();
        for (int i = 0; i < list.Count; i++) list[i].Clear(false);
        list.Clear();
    }

    /// <summary>Emitting or holding particles (this system and, when asked, its children).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emitting || count > 0) return true;
        if (!withChildren) return false;
        var list = ChildSystems();
        bool alive = false;
        for (int i = 0; i < list.Count && !alive; i++) alive = list[i].emitting || list[i].count > 0;
        list.Clear();
        return alive;
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    static ulong Mix(ulong seed) => seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;

    /// <summary>The next of a splitmix64 sequence, in [0, 1).</summary>
    double NextRandom()
    {
        ulong z = randomState += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    float Range(float a, float b) => a == b ? a : a + (float)NextRandom() * (b - a);

    void Spawn()
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(MaxParticles, 16)));
        Vector3 localPos, localDir;
        if (Shape == ParticleShape.Sphere)
        {
            localDir = RandomDirection();
            localPos = localDir * ShapeRadius * MathF.Cbrt((float)NextRandom());
        }
        else
        {
            float a = ConeAngle * MathF.PI / 180f;
            // Uniform over the cone's cap: cos of the angle drawn between cos(a) and 1.
            float cosT = 1f - (float)NextRandom() * (1f - MathF.Cos(a));
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = (float)NextRandom() * MathF.PI * 2f;
            localDir = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
            float r = ShapeRadius * MathF.Sqrt((float)NextRandom());
            localPos = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), 0);
        }
        ref var p = ref particles[count++];
        float speed = Range(StartSpeedMin, StartSpeedMax);
        if (SimulateInWorldSpace)
        {
            p.Position = Transform.TransformPoint(localPos);
            p.Velocity = Transform.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-4f, Range(StartLifetimeMin, StartLifetimeMax));
        p.Size = Range(StartSizeMin, StartSizeMax);
    }

    Vector3 RandomDirection()
    {
        float z = (float)NextRandom() * 2f - 1f;
        float phi = (float)NextRandom() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (!sized) SizeForPeak();
        // Age and move what is alive first, so a particle born this frame starts at age 0.
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        if (!SimulateInWorldSpace) g = Transform.InverseTransformDirection(g);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }
        count = w;

        if (!emitting)
        {
            if (count == 0) playing = false;
            return;
        }
        float before = cycleTime;
        float after = before + dt;
        float duration = MathF.Max(1e-3f, Duration);
        foreach (var b in Bursts)
            if (b.Time >= before && b.Time < after || (before == 0 && b.Time <= 0)) { if (b.Time < duration) Emit(b.Count); }
        rateCarry += EmissionRate * (double)dt;
        int n = (int)Math.Floor(rateCarry + 1e-6);
        if (n > 0) { rateCarry -= n; Emit(n); }
        cycleTime = after;
        if (cycleTime >= duration)
        {
            if (Looping)
            {
                cycleTime -= duration;
                // Bursts at the start of the next cycle fire on the next step.
                foreach (var b in Bursts) if (b.Time < cycleTime) Emit(b.Count);
            }
            else { emitting = false; }
        }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
    public float SizeAt(in Particle p) => p.Size * Mathf.Lerp(1f, EndSizeMultiplier, p.Age / p.Lifetime);
    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);
}
