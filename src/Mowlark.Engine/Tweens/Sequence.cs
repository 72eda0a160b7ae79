namespace Mowlark.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. Tweens added to a sequence
/// stop being stepped on their own. Build it fully in the frame it is created. Loops always restart
/// (a yoyo sequence plays forwards each time).
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Entry(double start, Tween? tween, Action? callback)
    {
        public double Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Done;
    }

    readonly List<Entry> entries = new();
    double lastAppendStart;

    internal Sequence() : base(Ease.Linear) { }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        double at = Duration;
        Insert(at, tween);
        lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended (or joined) one.</summary>
    public Sequence Join(Tween tween)
    {
        double at = lastAppendStart;
        Insert(at, tween);
        lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(double time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself");
        if (tween.ParentSequence != null) throw new InvalidOperationException("The tween is already in a sequence");
        if (tween.HasStarted || tween.IsKilled) throw new InvalidOperationException("Only fresh tweens can join a sequence");
        if (tween.Loops < 0) tween.SetLoopsCore(1, tween.LoopType);
        tween.ParentSequence = this;
        tween.System?.Detach(tween);
        entries.Add(new Entry(Math.Max(0, time), tween, null));
        Duration = (float)Math.Max(Duration, Math.Max(0, time) + tween.FullDuration);
        return this;
    }

    /// <summary>Adds a wait after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        lastAppendStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        foreach (var e in entries) e.Start += seconds;
        lastAppendStart += seconds;
        Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> after everything so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        entries.Add(new Entry(Math.Max(0, time), null, callback));
        Duration = (float)Math.Max(Duration, time);
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        entries.Add(new Entry(0, null, callback));
        return this;
    }

    internal override bool SubTargetDestroyed()
    {
        foreach (var e in entries)
        {
            if (e.Tween is { } t && !t.IsKilled && t.TargetDestroyed) return true;
        }
        return false;
    }

    internal override void Startup() { }

    internal override void Render(double localTime, int loop)
    {
        double s = Duration <= 0f ? 0 : Progress(localTime) * (double)Duration;
        // Entries run in the order they were added, each once per loop, so callbacks keep their order.
        foreach (var e in entries)
        {
            if (e.Done) continue;
            double rel = s - e.Start;
            if (rel < -TimeEpsilon) continue;
            if (e.Tween is { } t)
            {
                if (t.IsKilled) { e.Done = true; continue; }
                t.Goto(Math.Max(rel, 0), forceEnd: false);
                if (!t.IsActive) e.Done = true;
            }
            else
            {
                e.Done = true;
                e.Callback!();
            }
            if (IsKilled) return;
        }
    }

    internal override void ResetToStart()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            entries[i].Done = false;
            entries[i].Tween?.Rewind();
        }
    }

    internal override void OnLoopEnded(int loop)
    {
        // Finish whatever the big step skipped, then rewind children for the next loop.
        Render(Duration, loop);
        if (!IsKilled) ResetToStart();
    }
}
