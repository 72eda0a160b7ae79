using System.Collections;
using System.Runtime.ExceptionServices;
using Mowlark.Engine;

namespace QV.QVL;

/// <summary>
/// An asynchronous step of the consent kit (a network reply, a form, a tap). Completed on the main thread;
/// a body that yields one waits for it, and <see cref="ThrowIfFailed"/> carries its failure upwards.
/// </summary>
public class QVOperation
{
    public bool IsDone { get; private set; }
    public Exception? Error { get; private set; }
    public bool IsFaulted => Error != null;

    public void Complete()
    {
        if (!IsDone) IsDone = true;
    }

    public void Fail(Exception error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }

    public void ThrowIfFailed()
    {
        if (Error != null) ExceptionDispatchInfo.Capture(Error).Throw();
    }

    public static QVOperation Completed()
    {
        var op = new QVOperation();
        op.Complete();
        return op;
    }

    /// <summary>Completes once every one of <paramref name="operations"/> has; fails with the first failure among them.</summary>
    public static QVOperation WhenAll(IReadOnlyList<QVOperation> operations) => QVAsync.Run(WaitAll(operations));

    static IEnumerator WaitAll(IReadOnlyList<QVOperation> operations)
    {
        foreach (var op in operations) yield return op;
        foreach (var op in operations) op.ThrowIfFailed();
    }
}

/// <summary>An asynchronous step with a result.</summary>
public sealed class QVOperation<T> : QVOperation
{
    T result = default!;

    /// <summary>The result; rethrows the failure of a failed operation.</summary>
    public T Result
    {
        get
        {
            if (!IsDone) throw new InvalidOperationException("The operation has not finished");
            ThrowIfFailed();
            return result;
        }
    }

    public void Complete(T value)
    {
        if (IsDone) return;
        result = value;
        Complete();
    }

    public static QVOperation<T> FromResult(T value)
    {
        var op = new QVOperation<T>();
        op.Complete(value);
        return op;
    }
}

/// <summary>Waits this many seconds of unscaled time (the kit runs before the game sets its time scale).</summary>
public sealed class QVWait(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Runs the kit's bodies once per frame on the main thread. A body may yield null (next frame), a
/// <see cref="QVWait"/>, a <see cref="QVOperation"/> (until it is done) or a nested body.
/// </summary>
public static class QVAsync
{
    /// <summary>Starts <paramref name="body"/> at once (up to its first wait); the operation ends with it or with its exception.</summary>
    public static QVOperation Run(IEnumerator body)
    {
        var op = new QVOperation();
        Scheduler().Start(op, body);
        return op;
    }

    /// <summary>Starts a body that completes <paramref name="op"/> itself; its exception fails it.</summary>
    public static TOp Run<TOp>(TOp op, IEnumerator body) where TOp : QVOperation
    {
        Scheduler().Start(op, body);
        return op;
    }

    static QVScheduler Scheduler() => GameRuntime.Current.GetSystem<QVScheduler>(FramePhase.AfterUpdate);
}

/// <summary>The per-runtime list of running kit bodies.</summary>
public sealed class QVScheduler : IFrameSystem
{
    sealed class Job(QVOperation op, IEnumerator body)
    {
        public readonly QVOperation Op = op;
        public readonly Stack<IEnumerator> Stack = new([body]);
        public float Wait;
        public QVOperation? WaitFor;
    }

    readonly List<Job> running = new();
    readonly List<Job> added = new();

    public int Count => running.Count + added.Count;

    internal void Start(QVOperation op, IEnumerator body)
    {
        var job = new Job(op, body);
        Advance(job, 0f);
        if (!op.IsDone) added.Add(job);
    }

    public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime)
    {
        running.AddRange(added);
        added.Clear();
        for (int i = 0; i < running.Count; i++) Advance(running[i], unscaledDeltaTime);
        // A body waiting on an operation that finished this frame goes on in this frame, so a chain of nested
        // steps costs one frame rather than one per link. Each pass needs a newly finished operation, so it ends.
        bool resumed = true;
        while (resumed)
        {
            resumed = false;
            running.AddRange(added);
            added.Clear();
            for (int i = 0; i < running.Count; i++)
            {
                var job = running[i];
                if (job.Op.IsDone || job.Wait > 0f || job.WaitFor is not { IsDone: true }) continue;
                Advance(job, 0f);
                resumed = true;
            }
        }
        running.RemoveAll(j => j.Op.IsDone);
    }

    static void Advance(Job job, float dt)
    {
        if (job.Op.IsDone) return;
        if (job.Wait > 0f)
        {
            job.Wait -= dt;
            if (job.Wait > 0f) return;
        }
        if (job.WaitFor != null)
        {
            if (!job.WaitFor.IsDone) return;
            job.WaitFor = null;
        }
        while (job.Stack.Count > 0)
        {
            var top = job.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                job.Op.Fail(e);
                return;
            }
            if (!moved)
            {
                job.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case QVWait w:
                    // A zero wait still gives the frame back.
                    job.Wait = Math.Max(w.Seconds, 1e-6f);
                    return;
                case QVOperation other:
                    if (other.IsDone) continue;
                    job.WaitFor = other;
                    return;
                case IEnumerator nested:
                    job.Stack.Push(nested);
                    continue;
                default:
                    job.Wait = 1e-6f;
                    return;
            }
        }
        // A plain operation ends with its body; one with a result must have been given it.
        if (job.Op.GetType() == typeof(QVOperation)) job.Op.Complete();
        else if (!job.Op.IsDone) job.Op.Fail(new InvalidOperationException("the body ended without a result"));
    }
}
