using System.Numerics;

namespace Hearth.Rendering;

/// <summary>One live particle: where it is, how it moves, how old it is.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Spin;

    public readonly float Life01 => Lifetime <= 0f ? 1f : MathX.Clamp01(Age / Lifetime);
}

/// <summary>
/// Sparks, smoke, dust, glows: camera-facing quads emitted from a sphere round the object, moved and aged on the
/// engine's game clock (they pause with the game) so headless runs see the same counts. Play, Stop and
/// <see cref="IsPlaying"/> as the game expects; a stopped system lets its live particles finish.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static int seedCounter;
    private Particle[] particles = new Particle[64];
    private int count;
    private float emitAccumulator;
    private float playTime;
    private bool playing;
    private uint rng = (uint)Interlocked.Increment(ref seedCounter) * 2654435761u | 1u;

    public bool PlayOnEnable { get; set; } = true;
    public bool Loop { get; set; } = true;

    /// <summary>Seconds a non-looping system emits for.</summary>
    public float Duration { get; set; } = 1f;

    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles released at once when the system starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>At most this many at once; the table makes room for them all when the figure is set.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = value;
            if (particles.Length < value) Array.Resize(ref particles, value);
        }
    }

    private int maxParticles = 200;
    public Vector2 Lifetime { get; set; } = new(0.8f, 1.4f);
    public Vector2 Speed { get; set; } = new(0.5f, 1.5f);
    public Vector2 Size { get; set; } = new(0.3f, 0.5f);

    /// <summary>Size at the end of life relative to the start.</summary>
    public float EndSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public Vector3 Gravity { get; set; }

    /// <summary>Radius of the sphere particles start in.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Main direction of travel (local), and how far (0..1) particles stray from it; 1 is any direction.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float Spread { get; set; } = 0.5f;

    /// <summary>Slows particles by this fraction per second.</summary>
    public float Drag { get; set; }

    public bool Additive { get; set; } = true;

    /// <summary>Each particle turned at random about the view; off, they stand upright (streaks of rain).</summary>
    public bool RandomSpin { get; set; } = true;

    /// <summary>Particles stay where they were emitted (trails) rather than moving with the object.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>The picture of one particle; null draws a soft round spot.</summary>
    public Texture? Texture { get; set; }

    public bool IsPlaying => playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play()
    {
        if (!playing)
        {
            playing = true;
            playTime = 0f;
            emitAccumulator = 0f;
            if (Burst > 0) Emit(Burst);
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        var t = Transform;
        var origin = WorldSpace ? t.Position : Vector3.Zero;
        var dir = WorldSpace ? t.TransformDirection(Direction) : Direction;
        dir = MathX.NormalizedOrZero(dir);
        for (int i = 0; i < n; i++)
        {
            if (count >= MaxParticles) return;
            if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
            var r = RandomInSphere();
            var rn = MathX.NormalizedOrZero(r, 1e-6f);
            if (rn == Vector3.Zero) rn = dir;
            var v = MathX.NormalizedOrZero(Vector3.Lerp(dir, rn, Spread));
            if (v == Vector3.Zero) v = rn;
            particles[count++] = new Particle
            {
                Position = origin + r * ShapeRadius,
                Velocity = v * Range(Speed),
                Lifetime = MathF.Max(0.01f, Range(Lifetime)),
                Size = Range(Size),
                Spin = RandomSpin ? Next01() * MathF.PI * 2f : 0f,
            };
        }
    }

    /// <summary>Ages, moves and emits by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float drag = MathF.Max(0f, 1f - Drag * dt);
        var g = Gravity * dt;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * drag;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!playing) return;
        playTime += dt;
        if (!Loop && playTime >= Duration)
        {
            playing = false;
            return;
        }
        emitAccumulator += EmissionRate * dt;
        int n = (int)emitAccumulator;
        if (n > 0)
        {
            emitAccumulator -= n;
            Emit(n);
        }
    }

    /// <summary>Colour and size of a particle now.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        float t = p.Life01;
        return (Color.Lerp(StartColor, EndColor, t), p.Size * (1f + (EndSize - 1f) * t));
    }

    /// <summary>World position of a particle (local systems follow their object).</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    protected override void OnEnable()
    {
        // Room for every particle at once, so that a thick shower does not grow the table while it plays.
        if (particles.Length < MaxParticles) Array.Resize(ref particles, MaxParticles);
        GameObject.engine.RenderWorld.Add(this);
        GameObject.engine.GetOrAddSystem<ParticleWorld>();
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        GameObject.engine.RenderWorld.Remove(this);
        playing = false;
        count = 0;
    }

    private float Range(Vector2 r) => r.X + (r.Y - r.X) * Next01();

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private float Next01()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }
}

/// <summary>Steps this engine's particle systems after the frame's updates.</summary>
public sealed class ParticleWorld : EngineSystem
{
    private readonly List<ParticleSystem> scratch = new();

    public override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        scratch.Clear();
        var systems = Engine.RenderWorld.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.IsActiveAndEnabled) scratch.Add(p);
        }
        foreach (var p in scratch) p.Simulate(dt);
    }
}

/// <summary>A flat picture in the world (map markers, icons): a quad of the sprite's shape in the object's XY plane, facing −Z.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Pixels of the sprite per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Turns to face the camera instead of lying in the object's plane.</summary>
    public bool Billboard { get; set; }

    public bool Additive { get; set; }

    protected override void OnEnable() => GameObject.engine.RenderWorld.Add(this);
    protected override void OnDisable() => GameObject.engine.RenderWorld.Remove(this);
}
