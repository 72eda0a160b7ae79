namespace Mowlark.Engine;

/// <summary>The frame clock of one runtime.</summary>
public sealed class GameClock
{
    /// <summary>Longest frame the game simulates; a stall beyond it is taken as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>0 is vertical sync off; 1 waits for every blank.</summary>
    public int VSyncCount { get; set; }

    internal void BeginFrame(float realDelta)
    {
        UnscaledDeltaTime = MathF.Min(MathF.Max(realDelta, 0f), MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}

/// <summary>Static facade over the current runtime's clock, for game code that reads time globally.</summary>
public static class Time
{
    static GameClock C => GameRuntime.Current.Clock;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float time => (float)C.Time;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static int frameCount => C.FrameCount;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
}

/// <summary>The seeded random source of a runtime (unseeded in play, seeded in tests).</summary>
public sealed class GameRandom
{
    System.Random rng;

    public GameRandom(int? seed) => rng = seed is { } s ? new System.Random(s) : new System.Random();

    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => (float)rng.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)rng.NextDouble();

    /// <summary>Uniform int in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    public System.Random Source => rng;
}
