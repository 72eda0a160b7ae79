namespace Mowlark.Engine;

/// <summary>What a follower does at the end of its path.</summary>
public enum FollowMode
{
    /// <summary>Stops at the end.</summary>
    Once,
    /// <summary>Jumps back to the start and goes on.</summary>
    Loop,
    /// <summary>Turns round at each end.</summary>
    PingPong,
}

/// <summary>
/// Places its object on a <see cref="SplinePath"/> at a fraction of the path's length and, while
/// playing, moves it along at <see cref="Speed"/> world units per second. Stepped after Update.
/// </summary>
public sealed class SplineFollower : Component
{
    float normalized;
    int direction = 1;

    public SplinePath? Path { get; set; }
    /// <summary>World units per second along the path; negative runs backwards.</summary>
    public float Speed { get; set; } = 1f;
    public FollowMode Mode { get; set; } = FollowMode.Once;
    public bool Playing { get; set; } = true;
    /// <summary>Turn the object so that +Z points along the path.</summary>
    public bool RotateToTangent { get; set; } = true;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised each time the follower reaches an end of the path while moving.</summary>
    public event Action<SplineFollower>? OnEnd;

    /// <summary>Fraction of the path's length, 0..1. Setting it does not move the object until <see cref="Apply"/> or the next step.</summary>
    public float NormalizedPosition
    {
        get => normalized;
        set => normalized = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>+1 forwards, -1 backwards (ping-pong flips it).</summary>
    public int Direction => direction;

    /// <summary>Sets the fraction and places the object at once.</summary>
    public void SetNormalizedPosition(float t01)
    {
        NormalizedPosition = t01;
        Apply();
    }

    /// <summary>Places the object at the current fraction.</summary>
    public void Apply()
    {
        if (Path == null || Path.IsDestroyed) return;
        Transform.Position = Path.Evaluate(normalized);
        if (RotateToTangent)
        {
            var tangent = Path.EvaluateTangent(normalized);
            if (Speed * direction < 0f) tangent = -tangent;
            Transform.Rotation = Rotation.LookRotation(tangent, System.Numerics.Vector3.UnitY);
        }
    }

    protected internal override void OnEnable() => SplineFollowerSystem.Of(Runtime).Register(this);
    protected internal override void OnDisable() => SplineFollowerSystem.Of(Runtime).Unregister(this);
    protected internal override void Start() => Apply();

    internal void Step(float dt)
    {
        if (Path == null || Path.IsDestroyed) return;
        if (Playing && dt > 0f && Speed != 0f)
        {
            float length = Path.Length;
            if (length > 0f) Move(Speed * dt / length * direction);
        }
        Apply();
    }

    void Move(float delta)
    {
        float next = normalized + delta;
        switch (Mode)
        {
            case FollowMode.Once:
                if (next >= 1f || next <= 0f)
                {
                    normalized = next >= 1f ? 1f : 0f;
                    Playing = false;
                    OnEnd?.Invoke(this);
                    return;
                }
                break;
            case FollowMode.Loop:
                if (next >= 1f || next < 0f)
                {
                    normalized = next - MathF.Floor(next);
                    OnEnd?.Invoke(this);
                    return;
                }
                break;
            case FollowMode.PingPong:
                if (next >= 1f || next <= 0f)
                {
                    // Reflect the overshoot so that speed along the path stays constant.
                    normalized = next >= 1f ? MathUtil.Clamp01(2f - next) : MathUtil.Clamp01(-next);
                    direction = -direction;
                    OnEnd?.Invoke(this);
                    return;
                }
                break;
        }
        normalized = next;
    }
}

/// <summary>Steps the path followers after Update, with the tweens.</summary>
public sealed class SplineFollowerSystem : IFrameSystem
{
    readonly List<SplineFollower> followers = new();
    // Stepped from a copy (a follower may be added or removed meanwhile), reused so a frame allocates nothing.
    readonly List<SplineFollower> stepping = new();

    public static SplineFollowerSystem Of(GameRuntime runtime) => runtime.GetSystem<SplineFollowerSystem>(FramePhase.AfterUpdate);

    internal void Register(SplineFollower f) { if (!followers.Contains(f)) followers.Add(f); }
    internal void Unregister(SplineFollower f) => followers.Remove(f);

    public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime)
    {
        stepping.Clear();
        stepping.AddRange(followers);
        foreach (var f in stepping)
        {
            if (f.IsDestroyed || !f.IsActiveAndEnabled) continue;
            try { f.Step(f.UseUnscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                runtime.Log.Exception(e, $"SplineFollower on '{f.SceneObject.Path}'");
                if (runtime.RethrowComponentExceptions) throw;
            }
        }
    }
}
