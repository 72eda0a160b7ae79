using System.Diagnostics;

namespace Mowlark.Engine.Jobs;

/// <summary>
/// A fixed set of worker threads for parallel-for jobs. Waking pool threads per loop costs more than the
/// grass passes themselves, so workers spin for a short while after each job (the next pass of a frame
/// usually follows within microseconds) and only then block. The calling thread works too, and the call
/// returns once every index has run. Calls from several threads are serialized; a job that schedules
/// another job runs the inner one on its own thread.
/// </summary>
public sealed class JobWorkerPool : IDisposable
{
    /// <summary>Fewest indices per slice when the caller leaves the batch size to the pool.</summary>
    public const int MinimumAutoBatch = 64;

    [ThreadStatic] static bool insideJob;

    readonly Thread[] workers;
    readonly Lock runGate = new();
    readonly SemaphoreSlim wake = new(0);
    readonly long spinTicks;
    WorkItem? current;
    int generation;
    int sleepers;
    volatile bool disposed;

    /// <param name="workerCount">Threads besides the caller; below 0 means one less than the processor count.</param>
    /// <param name="spin">How long an idle worker spins before it blocks; null for 100 microseconds.</param>
    public JobWorkerPool(int workerCount = -1, TimeSpan? spin = null)
    {
        if (workerCount < 0) workerCount = Math.Max(0, Environment.ProcessorCount - 1);
        spinTicks = (long)((spin ?? TimeSpan.FromMicroseconds(100)).TotalSeconds * Stopwatch.Frequency);
        workers = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Job worker {i}" };
            workers[i].Start();
        }
    }

    public int WorkerCount => workers.Length;

    public bool IsDisposed => disposed;

    internal bool AnyWorkerAlive => workers.Any(t => t.IsAlive);

    public void Run<T>(ref T job, int length, int batchSize = 0) where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        int batch = BatchFor(length, batchSize);
        if (RunsInline(length, batch))
        {
            for (int i = 0; i < length; i++) job.Execute(i);
            return;
        }
        var item = ForItem<T>.ForThisThread();
        item.Job = job;
        try { Dispatch(item, length, batch); }
        finally { item.Job = default; }
    }

    public void RunBatch<T>(ref T job, int length, int batchSize = 0) where T : struct, IJobParallelForBatch
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        int batch = BatchFor(length, batchSize);
        if (RunsInline(length, batch))
        {
            for (int start = 0; start < length; start += batch) job.Execute(start, Math.Min(batch, length - start));
            return;
        }
        var item = BatchItem<T>.ForThisThread();
        item.Job = job;
        try { Dispatch(item, length, batch); }
        finally { item.Job = default; }
    }

    int BatchFor(int length, int batchSize)
    {
        if (batchSize > 0) return batchSize;
        int slices = (workers.Length + 1) * 4;
        return Math.Max(MinimumAutoBatch, (length + slices - 1) / slices);
    }

    bool RunsInline(int length, int batch) => length <= batch || workers.Length == 0 || insideJob || disposed;

    void Dispatch(WorkItem item, int length, int batch)
    {
        int batches = (int)(((long)length + batch - 1) / batch);
        lock (runGate)
        {
            item.Prepare(length, batch, batches);
            Volatile.Write(ref current, item);
            Interlocked.Increment(ref generation);
            int asleep = Interlocked.Exchange(ref sleepers, 0);
            if (asleep > 0)
            {
                int needed = Math.Min(asleep, batches - 1);
                if (asleep > needed) Interlocked.Add(ref sleepers, asleep - needed);
                if (needed > 0) wake.Release(needed);
            }

            insideJob = true;
            try { item.Work(); }
            finally { insideJob = false; }

            // The last slices may still be running on workers.
            while (Volatile.Read(ref item.Pending) != 0) Thread.SpinWait(8);
            Volatile.Write(ref current, null);

            var error = item.Error;
            item.Error = null;
            if (error != null) throw new AggregateException("A job failed", error);
        }
    }

    void WorkerLoop()
    {
        int seen = Volatile.Read(ref generation);
        while (!disposed)
        {
            long idleSince = Stopwatch.GetTimestamp();
            int g;
            while ((g = Volatile.Read(ref generation)) == seen)
            {
                if (disposed) return;
                if (Stopwatch.GetTimestamp() - idleSince < spinTicks)
                {
                    Thread.SpinWait(16);
                    continue;
                }
                Interlocked.Increment(ref sleepers);
                // Work may have arrived between the spin and the count; then the token it leaves is a spurious wake-up.
                if (Volatile.Read(ref generation) == seen && !disposed) wake.Wait();
                idleSince = Stopwatch.GetTimestamp();
            }
            seen = g;
            var item = Volatile.Read(ref current);
            if (item == null) continue;
            insideJob = true;
            try { item.Work(); }
            finally { insideJob = false; }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        wake.Release(workers.Length + 1);
        foreach (var t in workers) t.Join(TimeSpan.FromSeconds(5));
    }

    abstract class WorkItem
    {
        // Slice count in the high half, next slice in the low half: a worker that claims a slice after the
        // run ended sees the count of that same run and backs off, even when the item is being reused.
        long state;
        int length;
        int batchSize;
        public int Pending;
        public Exception? Error;

        public void Prepare(int length, int batchSize, int batches)
        {
            this.length = length;
            this.batchSize = batchSize;
            Volatile.Write(ref Pending, batches);
            Interlocked.Exchange(ref state, (long)batches << 32);
        }

        public void Work()
        {
            while (true)
            {
                long claim = Interlocked.Increment(ref state) - 1;
                int count = (int)(claim >> 32);
                int index = (int)(claim & 0xFFFFFFFF);
                if (index >= count) return;
                int start = index * batchSize;
                try { RunRange(start, Math.Min(batchSize, length - start)); }
                catch (Exception e) { Interlocked.CompareExchange(ref Error, e, null); }
                finally { Interlocked.Decrement(ref Pending); }
            }
        }

        protected abstract void RunRange(int start, int count);
    }

    sealed class ForItem<T> : WorkItem where T : struct, IJobParallelFor
    {
        [ThreadStatic] static ForItem<T>? cached;
        public T Job;

        public static ForItem<T> ForThisThread() => cached ??= new ForItem<T>();

        protected override void RunRange(int start, int count)
        {
            var job = Job;
            int end = start + count;
            for (int i = start; i < end; i++) job.Execute(i);
        }
    }

    sealed class BatchItem<T> : WorkItem where T : struct, IJobParallelForBatch
    {
        [ThreadStatic] static BatchItem<T>? cached;
        public T Job;

        public static BatchItem<T> ForThisThread() => cached ??= new BatchItem<T>();

        protected override void RunRange(int start, int count)
        {
            var job = Job;
            job.Execute(start, count);
        }
    }
}
