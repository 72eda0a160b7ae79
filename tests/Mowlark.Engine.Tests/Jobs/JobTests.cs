/*
 * Checks that parallel jobs cover their whole index range, both through the static JobScheduler
 * and through pools the tests create. The jobs are structs with raw pointers into NativeArrays;
 * the test owns those arrays and keeps them alive until Run returns. Jobs write a value that
 * depends on the index and count visits, and AssertEachIndexOnce checks both afterwards. Further
 * cases cover concurrent callers, jobs started inside jobs, a throwing job and a disposed pool.
 */
using Mowlark.Engine.Jobs;

namespace Mowlark.Engine.Tests.Jobs;

public unsafe class JobTests
{
    // Writes a value that depends on the index and counts every visit, so a skipped or repeated index shows.
    struct MarkJob : IJobParallelFor
    {
        public long* Values;
        public int* Visits;
        public void Execute(int index)
        {
            // The cast comes before the multiplication because the square of 100,002 is
            // 10,000,400,004, too large for an int. Subtracting 7 makes index 0 yield -7, so an
            // element left at zero shows there too.
            Values[index] = (long)index * index - 7;
            // A plain increment could lose a count if two threads ran the same index at once,
            // which would hide the very repeat being looked for.
            Interlocked.Increment(ref Visits[index]);
        }
    }

    struct MarkBatchJob : IJobParallelForBatch
    {
        public long* Values;
        public int* Visits;
        public void Execute(int startIndex, int count)
        {
            // The range is half open: start 13 with count 13 covers 13 to 25.
            for (int i = startIndex; i < startIndex + count; i++)
            {
                Values[i] = (long)i * i - 7;
                Interlocked.Increment(ref Visits[i]);
            }
        }
    }

    struct ThrowAtJob : IJobParallelFor
    {
        public int At;
        public void Execute(int index) { if (index == At) throw new InvalidOperationException("boom"); }
    }

    struct NestedJob : IJobParallelFor
    {
        public int* Sums;
        public void Execute(int index)
        {
            // Each outer index has its own buffer, freed at the end of this call, so the inner Run
            // must have finished before it returns. The sum of 0 to 99 is 4950, and a skipped
            // index above zero would lower it.
            using var inner = new NativeArray<int>(100);
            var job = new MarkIntJob { Values = inner.GetUnsafePtr() };
            JobScheduler.Run(ref job, 100, 1);
            int s = 0;
            foreach (var v in inner.AsSpan()) s += v;
            Sums[index] = s;
        }
    }

    struct MarkIntJob : IJobParallelFor
    {
        public int* Values;
        public void Execute(int index) => Values[index] = index;
    }

    static void AssertEachIndexOnce(NativeArray<long> values, NativeArray<int> visits)
    {
        for (int i = 0; i < values.Length; i++)
        {
            Assert.Equal(1, visits[i]);
            Assert.Equal((long)i * i - 7, values[i]);
        }
    }

    /// <summary>
    /// The cases include an empty range, a single index, a batch size of 0, and batches that don't
    /// divide the length: 1000 in batches of 13 leaves 12 over, and 100,003 in batches of 4096
    /// leaves 1699.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(63, 0)]
    [InlineData(1000, 1)]
    [InlineData(1000, 13)]
    [InlineData(100_003, 0)]
    [InlineData(100_003, 4096)]
    public void Parallel_for_visits_every_index_exactly_once(int length, int batch)
    {
        using var values = new NativeArray<long>(length);
        using var visits = new NativeArray<int>(length);
        var job = new MarkJob { Values = values.GetUnsafePtr(), Visits = visits.GetUnsafePtr() };
        JobScheduler.Run(ref job, length, batch);
        AssertEachIndexOnce(values, visits);

        // Without this reset the second run would raise each counter to 2. The values stay as they
        // are, so the counters are what proves that the batch job ran.
        visits.AsSpan().Clear();
        var batchJob = new MarkBatchJob { Values = values.GetUnsafePtr(), Visits = visits.GetUnsafePtr() };
        JobScheduler.RunBatch(ref batchJob, length, batch);
        AssertEachIndexOnce(values, visits);
    }

    [Fact]
    public void Callers_on_several_threads_each_get_their_whole_job_done()
    {
        using var pool = new JobWorkerPool(4);
        const int length = 20_000;
        var failures = 0;
        // Six callers compete for one pool, each with its own arrays, so a mix-up between their
        // jobs shows up as a wrong count or value.
        var threads = Enumerable.Range(0, 6).Select(_ => new Thread(() =>
        {
            using var values = new NativeArray<long>(length);
            using var visits = new NativeArray<int>(length);
            for (int round = 0; round < 50; round++)
            {
                visits.AsSpan().Clear();
                var job = new MarkJob { Values = values.GetUnsafePtr(), Visits = visits.GetUnsafePtr() };
                pool.Run(ref job, length, 97);
                // Mismatches are counted rather than asserted here, because an exception escaping
                // a plain thread would end the test process.
                for (int i = 0; i < length; i++)
                    if (visits[i] != 1 || values[i] != (long)i * i - 7) Interlocked.Increment(ref failures);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(0, failures);
    }

    [Fact]
    public void A_job_scheduling_a_job_runs_the_inner_one_to_completion()
    {
        using var sums = new NativeArray<int>(500);
        var job = new NestedJob { Sums = sums.GetUnsafePtr() };
        JobScheduler.Run(ref job, 500, 8);
        Assert.All(sums.ToArray(), s => Assert.Equal(4950, s));
    }

    [Fact]
    public void A_failing_job_reports_its_exception_and_the_pool_keeps_working()
    {
        using var pool = new JobWorkerPool(3);
        var bad = new ThrowAtJob { At = 777 };
        // The job's own exception comes back to the caller wrapped in an AggregateException, so
        // the type check looks at InnerException.
        var e = Assert.Throws<AggregateException>(() => pool.Run(ref bad, 10_000, 10));
        Assert.IsType<InvalidOperationException>(e.InnerException);

        using var values = new NativeArray<long>(10_000);
        using var visits = new NativeArray<int>(10_000);
        var job = new MarkJob { Values = values.GetUnsafePtr(), Visits = visits.GetUnsafePtr() };
        // The same pool is used again, so a failure that left it stuck or skipping work would show
        // here.
        pool.Run(ref job, 10_000, 10);
        AssertEachIndexOnce(values, visits);
    }

    [Fact]
    public void Disposing_a_pool_ends_its_threads_and_later_jobs_run_on_the_caller()
    {
        var pool = new JobWorkerPool(3, TimeSpan.Zero);
        Assert.True(pool.AnyWorkerAlive);
        pool.Dispose();
        Assert.False(pool.AnyWorkerAlive);

        using var values = new NativeArray<long>(5000);
        using var visits = new NativeArray<int>(5000);
        var job = new MarkJob { Values = values.GetUnsafePtr(), Visits = visits.GetUnsafePtr() };
        // No worker is alive any more, yet the whole range must be done when Run returns, as the
        // arrays are checked right after it.
        pool.Run(ref job, 5000, 10);
        AssertEachIndexOnce(values, visits);
    }
}
