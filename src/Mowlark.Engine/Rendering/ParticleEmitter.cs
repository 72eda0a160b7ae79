using System.Numerics;

namespace Mowlark.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Current size and colour after the over-life curves.</summary>
    public float Size;
    public Color Color;

    public readonly float NormalizedAge => Lifetime <= 0 ? 1f : Age / Lifetime;
}

/// <summary>Colour keys over 0..1; evaluated by linear interpolation between neighbouring keys.</summary>
public sealed class Gradient
{
    readonly List<(float Time, Color Color)> keys = new();

    public Gradient(params (float Time, Color Color)[] keys)
    {
        this.keys.AddRange(keys.OrderBy(k => k.Time));
    }

    public static Gradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].Color;
    }
}

/// <summary>
/// Spawns and moves camera-facing particles in world space. The engine steps every emitter after
/// LateUpdate with the scaled frame time; renderers read <see cref="Particles"/>.
/// Particles leave in a cone of <see cref="SpreadAngle"/> degrees around <see cref="Direction"/>
/// (in the object's local space) from a sphere of <see cref="ShapeRadius"/>.
/// </summary>
public sealed class ParticleEmitter : Component
{
    Particle[] pool = new Particle[64];
    int count;
    float emitAccumulator;
    float playTime;
    int nextBurst;
    System.Random? rng;

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of one emission cycle; a non-looping emitter stops emitting after it.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once at a time within each cycle.</summary>
    public List<(float Time, int Count)> Bursts { get; } = new();
    public int MaxParticles { get; set; } = 1000;
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    /// <summary>Random extra speed in 0..this added to <see cref="StartSpeed"/>.</summary>
    public float StartSpeedRandom { get; set; }
    public float StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of the world's gravity (9.81 down) acting on the particles.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Multiplied with the start colour over the particle's life (null keeps it).</summary>
    public Gradient? ColorOverLife { get; set; }
    /// <summary>Size multiplier at the end of life, reached linearly (1 keeps it).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float SpreadAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; }
    /// <summary>Seed of the emitter's own random source, so effects never disturb the game's random sequence.</summary>
    public int? RandomSeed { get; set; }

    public bool IsEmitting { get; private set; }
    public int ParticleCount => count;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => IsEmitting || count > 0;
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    public const float WorldGravity = 9.81f;

    protected internal override void Awake()
    {
        Runtime.GetSystem<ParticleSimulation>(FramePhase.Late);
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        IsEmitting = true;
        playTime = 0f;
        nextBurst = 0;
        emitAccumulator = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="emittingOnly"/> false the live particles vanish too.</summary>
    public void Stop(bool emittingOnly = true)
    {
        IsEmitting = false;
        if (!emittingOnly) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (even while stopped).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Advances the emitter by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0, -WorldGravity * GravityModifier, 0);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * t);
            p.Color = ColorOverLife is { } g ? Multiply(p.StartColor, g.Evaluate(t)) : p.StartColor;
            pool[w++] = p;
        }
        count = w;

        if (!IsEmitting) return;
        playTime += dt;
        for (; nextBurst < Bursts.Count; nextBurst++)
        {
            var (time, n) = Bursts[nextBurst];
            if (time > playTime) break;
            Emit(n);
        }
        emitAccumulator += EmissionRate * dt;
        int due = (int)emitAccumulator;
        emitAccumulator -= due;
        Emit(due);
        if (playTime >= Duration)
        {
            if (Looping)
            {
                playTime -= Duration;
                nextBurst = 0;
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    void Spawn()
    {
        if (count >= MaxParticles) return;
        if (count == pool.Length) Array.Resize(ref pool, Math.Min(MaxParticles, pool.Length * 2));
        rng ??= new System.Random(RandomSeed ?? (int)(Sequence * 7919 % int.MaxValue));
        var rot = Transform.Rotation;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        dir = Vector3.Transform(RandomInCone(dir, SpreadAngle * MathUtil.Deg2Rad), rot);
        var offset = ShapeRadius > 0 ? RandomInSphere() * ShapeRadius : Vector3.Zero;
        float speed = StartSpeed + StartSpeedRandom * (float)rng.NextDouble();
        pool[count++] = new Particle
        {
            Position = Transform.Position + Vector3.Transform(offset, rot),
            Velocity = dir * speed,
            Lifetime = MathF.Max(1e-3f, StartLifetime),
            StartSize = StartSize,
            Size = StartSize,
            StartColor = StartColor,
            Color = ColorOverLife is { } g ? Multiply(StartColor, g.Evaluate(0f)) : StartColor,
        };
    }

    Vector3 RandomInCone(Vector3 axis, float halfAngle)
    {
        float cosMax = MathF.Cos(halfAngle);
        float z = 1f - (float)rng!.NextDouble() * (1f - cosMax);
        float phi = (float)rng.NextDouble() * MathF.PI * 2f;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        var q = Rotation.LookRotation(axis, MathF.Abs(axis.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return Vector3.Transform(local, q);
    }

    Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3((float)rng!.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>Steps every active emitter once a frame with the scaled frame time.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime)
    {
        foreach (var e in runtime.Lifecycle.All<ParticleEmitter>())
        {
            if (e.IsActiveAndEnabled) e.Simulate(deltaTime);
        }
    }
}
