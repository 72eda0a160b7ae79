namespace Mowlark.Engine.Jobs;

/// <summary>
/// Runs parallel-for jobs on the process-wide worker pool. Every call completes its job before it returns,
/// so callers see a plain synchronous loop.
/// </summary>
public static class JobScheduler
{
    static readonly Lazy<JobWorkerPool> DefaultPool = new(() => new JobWorkerPool(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The shared pool; its threads are background threads and end with the process.</summary>
    public static JobWorkerPool Default => DefaultPool.Value;

    /// <summary>Runs <c>job.Execute(i)</c> for every i in [0, <paramref name="length"/>).
    /// A <paramref name="batchSize"/> of 0 or less picks one from the length and the worker count.</summary>
    public static void Run<T>(ref T job, int length, int batchSize = 0) where T : struct, IJobParallelFor =>
        Default.Run(ref job, length, batchSize);

    /// <summary>Runs <c>job.Execute(start, count)</c> over slices that cover [0, <paramref name="length"/>) once.</summary>
    public static void RunBatch<T>(ref T job, int length, int batchSize = 0) where T : struct, IJobParallelForBatch =>
        Default.RunBatch(ref job, length, batchSize);
}
