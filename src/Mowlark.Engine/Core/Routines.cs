using System.Collections;

namespace Mowlark.Engine;

/// <summary>Yield this from a routine to wait scaled seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait unscaled (real) seconds.</summary>
public sealed class WaitSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait a number of frames (1 = resume next frame, like yielding null).</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Yield this to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal float WaitScaled;
    internal float WaitReal;
    internal int WaitFramesLeft;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Steps routines once per frame after the components' updates. A routine resumes in the frame its
/// wait ends; work before the first yield runs inside <see cref="Start"/>.
/// </summary>
public sealed class RoutineRunner
{
    readonly GameRuntime runtime;
    readonly List<Routine> running = new();
    readonly List<Routine> added = new();

    internal RoutineRunner(GameRuntime runtime) => this.runtime = runtime;

    public int Count => running.Count(r => !r.IsDone) + added.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            runtime.Log.Warning($"routine not started: '{owner.GetType().Name}' is inactive or destroyed");
            r.IsDone = true;
            return r;
        }
        Advance(r, 0f, 0f);
        if (!r.IsDone) added.Add(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in added) if (r.Owner == owner) r.IsDone = true;
    }

    internal void Step(float dt, float unscaledDt)
    {
        running.AddRange(added);
        added.Clear();
        // By index, without a copy: routines started meanwhile go to the added list, and stopping only marks them.
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            Advance(r, dt, unscaledDt);
        }
        running.RemoveAll(r => r.IsDone);
    }

    void Advance(Routine r, float dt, float unscaledDt)
    {
        if (r.WaitFramesLeft > 0 && --r.WaitFramesLeft > 0) return;
        if (r.WaitScaled > 0f) { r.WaitScaled -= dt; if (r.WaitScaled > 0f) return; }
        if (r.WaitReal > 0f) { r.WaitReal -= unscaledDt; if (r.WaitReal > 0f) return; }
        if (r.WaitCondition != null) { if (!r.WaitCondition()) return; r.WaitCondition = null; }
        if (r.WaitRoutine != null) { if (!r.WaitRoutine.IsDone) return; r.WaitRoutine = null; }

        while (r.Stack.Count > 0 && !r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Log.Exception(e, $"routine of {r.Owner.GetType().Name}");
                r.IsDone = true;
                if (runtime.RethrowComponentExceptions) throw;
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: r.WaitFramesLeft = 1; return;
                case WaitSeconds w: r.WaitScaled = w.Seconds; if (r.WaitScaled <= 0f) r.WaitFramesLeft = 1; return;
                case WaitSecondsRealtime w: r.WaitReal = w.Seconds; if (r.WaitReal <= 0f) r.WaitFramesLeft = 1; return;
                case WaitFrames w: r.WaitFramesLeft = Math.Max(1, w.Frames); return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    r.WaitCondition = w.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: r.WaitFramesLeft = 1; return;
            }
        }
        if (r.Stack.Count == 0) r.IsDone = true;
    }
}
