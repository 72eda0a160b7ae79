namespace Mowlark.Engine;

/// <summary>How a tween with several loops starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed change of a value, stepped once per frame by <see cref="TweenSystem"/> (or by the
/// <see cref="Sequence"/> that holds it). Start values are taken when the tween actually starts, after
/// its delay, so a chain of moves continues from wherever the previous one ended.
/// A tween whose target object is destroyed is killed without its callbacks.
/// </summary>
public abstract class Tween
{
    // Frame deltas are floats: sixty steps of 1/60 may sum a hair short of one second. Anything this
    // close to the end counts as the end, so completion lands on the frame people expect.
    internal const double TimeEpsilon = 1e-5;

    double position;
    int lastLoop = -1;

    internal TweenSystem? System { get; set; }
    internal Sequence? ParentSequence { get; set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; }
    public bool UsesUnscaledTime { get; private set; }
    /// <summary>Object whose destruction kills the tween (a scene object or a component), if any.</summary>
    public object? Target { get; private set; }

    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasStarted { get; private set; }

    /// <summary>Alive: not killed and not finished.</summary>
    public bool IsActive => !IsKilled && !IsComplete;
    /// <summary>Alive and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>Seconds elapsed since the tween was created (delay included) as far as it has been stepped.</summary>
    public double Elapsed => position;

    /// <summary>Delay plus all loops; infinity when looping forever.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops { get; private set; }

    Action? onComplete;
    Action? onUpdate;
    Action? onStart;
    Action? onStepComplete;

    protected Tween(Ease defaultEase) => Ease = defaultEase;

    internal void SetEaseCore(Ease ease) => Ease = ease;
    internal void SetDelayCore(float seconds) => Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
    }
    internal void SetUpdateCore(bool unscaled) => UsesUnscaledTime = unscaled;
    internal void SetTargetCore(object? target) => Target = target;
    internal void AddOnComplete(Action a) => onComplete += a;
    internal void AddOnUpdate(Action a) => onUpdate += a;
    internal void AddOnStart(Action a) => onStart += a;
    internal void AddOnStepComplete(Action a) => onStepComplete += a;

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) Complete();
        IsKilled = true;
    }

    /// <summary>Jumps to the end value and runs the completion callbacks (infinite loops end on their current loop's end).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (Loops < 0)
        {
            double loopLen = Duration;
            int loop = loopLen > 0 ? (int)Math.Floor(Math.Max(0, position - Delay) / loopLen) : 0;
            Goto(Delay + (loop + 1) * loopLen, forceEnd: true);
        }
        else
        {
            Goto(FullDuration, forceEnd: false);
        }
    }

    /// <summary>A routine step that waits until the tween is killed or complete.</summary>
    public WaitUntil WaitForCompletion() => new(() => !IsActive);

    internal bool TargetDestroyed => Target switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        Transform tr => tr.Owner.IsDestroyed,
        _ => false,
    } || SubTargetDestroyed();

    internal virtual bool SubTargetDestroyed() => false;

    /// <summary>Advances by a frame delta. Returns false once the tween no longer needs stepping.</summary>
    internal bool Advance(double dt)
    {
        if (IsKilled || IsComplete) return false;
        if (IsPaused) return true;
        Goto(position + dt, forceEnd: false);
        return IsActive;
    }

    /// <summary>Renders the tween at <paramref name="time"/> seconds from its creation (delay included).</summary>
    internal void Goto(double time, bool forceEnd)
    {
        if (IsKilled || IsComplete) return;
        if (TargetDestroyed) { IsKilled = true; return; }
        position = Math.Max(time, position);
        double p = position - Delay;
        if (p < -TimeEpsilon) return;
        if (p < 0) p = 0;
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            onStart?.Invoke();
            if (IsKilled) return;
        }

        bool complete = forceEnd;
        int loop;
        double within;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            within = 0;
            complete = true;
        }
        else
        {
            double n = p / Duration;
            double rounded = Math.Round(n);
            if (Math.Abs(n - rounded) * Duration < TimeEpsilon) n = rounded;
            if (forceEnd)
            {
                loop = Math.Max(0, (int)Math.Ceiling(n) - 1);
                within = Duration;
            }
            else if (Loops > 0 && n >= Loops)
            {
                loop = Loops - 1;
                within = Duration;
                complete = true;
            }
            else
            {
                loop = (int)Math.Floor(n);
                within = (n - loop) * Duration;
            }
        }

        // Loops passed over within this step each end once.
        if (lastLoop >= 0 && loop > lastLoop)
        {
            for (int l = lastLoop; l < loop; l++)
            {
                OnLoopEnded(l);
                CompletedLoops++;
                onStepComplete?.Invoke();
                if (IsKilled) return;
            }
        }
        lastLoop = loop;

        double local = within;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1 && this is not Sequence) local = Duration - within;
        Render(local, loop);
        if (IsKilled) return;
        onUpdate?.Invoke();
        if (IsKilled) return;
        if (complete)
        {
            IsComplete = true;
            CompletedLoops++;
            onStepComplete?.Invoke();
            onComplete?.Invoke();
        }
    }

    /// <summary>Back to the start of loop one (for sequences that loop); start values are kept.</summary>
    internal void Rewind()
    {
        if (IsKilled) return;
        position = 0;
        lastLoop = -1;
        CompletedLoops = 0;
        IsComplete = false;
        if (HasStarted) ResetToStart();
    }

    /// <summary>Shows the start state again.</summary>
    internal virtual void ResetToStart() => Render(0, 0);

    /// <summary>Captures start values; runs once, when the delay has passed.</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at <paramref name="localTime"/> seconds into one loop (0..Duration).</summary>
    internal abstract void Render(double localTime, int loop);

    /// <summary>Called between loops before the next loop renders.</summary>
    internal virtual void OnLoopEnded(int loop) { }

    /// <summary>Eased progress 0..1 of one loop.</summary>
    protected float Progress(double localTime) =>
        Duration <= 0f ? 1f : Easing.Evaluate(Ease, (float)(localTime / Duration));
}

/// <summary>A tween between two values of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly Func<T, T>? resolveEnd;
    T end;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Ease ease,
        Func<T, T>? resolveEnd = null) : base(ease)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        this.resolveEnd = resolveEnd;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue { get; private set; } = default!;
    public T EndValue => end;

    internal override void Startup()
    {
        StartValue = getter();
        if (resolveEnd != null) end = resolveEnd(StartValue);
    }

    internal override void Render(double localTime, int loop)
    {
        float k = Progress(localTime);
        // Exact end value on the last frame, whatever the float error of the interpolation.
        setter(k >= 1f && localTime >= Duration ? end : lerp(StartValue, end, k));
    }
}
