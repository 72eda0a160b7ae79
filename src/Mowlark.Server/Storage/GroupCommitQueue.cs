using System.Diagnostics;
using System.Threading.Channels;

namespace Mowlark.Server.Storage;

/// <summary>
/// Group commit: writes that arrive while a commit is under way wait together and go to the database as one
/// transaction, so many requests share one synced commit instead of queueing for the write lock one by one.
/// Each caller's task ends only after the transaction holding its write has committed (or with the error).
/// A group that fails is retried write by write, so one bad write fails only its own request.
/// Where the database takes several writers at once, several writer threads each commit a group of their own,
/// so one group's synced commit need not wait for the one before it.
/// </summary>
public sealed class GroupCommitQueue<TWrite> : IDisposable
{
    readonly record struct Pending(TWrite Write, TaskCompletionSource<StoreOutcome> Done);

    readonly Channel<Pending> channel;
    readonly Func<IReadOnlyList<TWrite>, IReadOnlyList<StoreOutcome>> storeGroup;
    readonly int maxGroup;
    readonly Thread[] writers;

    /// <param name="name">Name of the writer threads.</param>
    /// <param name="storeGroup">Stores the writes in one transaction and returns their outcomes in order.</param>
    /// <param name="maxGroup">Most writes one transaction takes (keeps a commit and its lock short).</param>
    /// <param name="writers">Groups committed at once: 1 where the database lets one writer in at a time.</param>
    public GroupCommitQueue(string name, Func<IReadOnlyList<TWrite>, IReadOnlyList<StoreOutcome>> storeGroup, int maxGroup = 256,
        int writers = 1)
    {
        ArgumentNullException.ThrowIfNull(storeGroup);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxGroup, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(writers, 1);
        this.storeGroup = storeGroup;
        this.maxGroup = maxGroup;
        channel = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = writers == 1 });
        // Commits block on the disk: threads of their own keep them off the request threads.
        this.writers = new Thread[writers];
        for (var i = 0; i < writers; i++)
        {
            this.writers[i] = new Thread(Run) { IsBackground = true, Name = writers == 1 ? name : $"{name} {i + 1}" };
            this.writers[i].Start();
        }
    }

    /// <summary>Groups committed so far (for tests and measuring).</summary>
    public long GroupsCommitted => Interlocked.Read(ref groups);
    long groups;

    /// <summary>Writes committed so far, and the time the writers spent storing groups, summed over them (for measuring).</summary>
    public long WritesCommitted => Interlocked.Read(ref writesCommitted);
    public TimeSpan BusyTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref busyTicks));
    long writesCommitted, busyTicks;

    /// <summary>Queues a write; the task ends once it is durable.</summary>
    public Task<StoreOutcome> StoreAsync(TWrite write)
    {
        var done = new TaskCompletionSource<StoreOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!channel.Writer.TryWrite(new Pending(write, done)))
            done.SetException(new ObjectDisposedException(nameof(GroupCommitQueue<TWrite>), "the backend is stopping"));
        return done.Task;
    }

    void Run()
    {
        var reader = channel.Reader;
        var group = new List<Pending>(maxGroup);
        var writes = new List<TWrite>(maxGroup);
        // No spinning while idle: a spinning writer takes the CPU the requests it waits for need.
        using var idle = new ManualResetEventSlim(false, spinCount: 0);
        while (WaitForWrites(reader, idle))
        {
            group.Clear();
            writes.Clear();
            while (group.Count < maxGroup && reader.TryRead(out var p))
            {
                group.Add(p);
                writes.Add(p.Write);
            }
            Commit(group, writes);
        }
    }

    static bool WaitForWrites(ChannelReader<Pending> reader, ManualResetEventSlim idle)
    {
        var wait = reader.WaitToReadAsync();
        if (wait.IsCompleted) return wait.Result;
        var task = wait.AsTask();
        task.ContinueWith(static (_, signal) => ((ManualResetEventSlim)signal!).Set(), idle, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        idle.Wait();
        idle.Reset();
        return task.Result;
    }

    void Commit(List<Pending> group, List<TWrite> writes)
    {
        IReadOnlyList<StoreOutcome> outcomes;
        var started = Stopwatch.GetTimestamp();
        try
        {
            outcomes = storeGroup(writes);
            Interlocked.Increment(ref groups);
            Interlocked.Add(ref writesCommitted, writes.Count);
        }
        catch (Exception e)
        {
            if (group.Count == 1)
            {
                group[0].Done.TrySetException(e);
                return;
            }
            foreach (var p in group)
            {
                try
                {
                    p.Done.TrySetResult(storeGroup([p.Write])[0]);
                    Interlocked.Increment(ref groups);
                    Interlocked.Increment(ref writesCommitted);
                }
                catch (Exception alone)
                {
                    p.Done.TrySetException(alone);
                }
            }
            return;
        }
        finally
        {
            Interlocked.Add(ref busyTicks, Stopwatch.GetTimestamp() - started);
        }
        for (int i = 0; i < group.Count; i++) group[i].Done.TrySetResult(outcomes[i]);
    }

    /// <summary>Stops taking writes, commits what is queued and waits for the writer.</summary>
    public void Dispose()
    {
        channel.Writer.TryComplete();
        foreach (var writer in writers)
            if (Thread.CurrentThread != writer) writer.Join();
    }
}

/// <summary>The analytics and attribution writers of one backend, over its store.</summary>
public sealed class EventWriters : IDisposable
{
    public EventWriters(BackendStore store)
    {
        // A server database merges the syncs of commits that overlap; SQLite has one writer at a time anyway.
        var writers = store.Provider.SingleWriter ? 1 : ConcurrentGroups;
        Analytics = new GroupCommitQueue<AnalyticsBatch>("analytics writer", store.StoreBatches, writers: writers);
        Attribution = new GroupCommitQueue<(AttributionEvent Event, string ContentHash)>("attribution writer", store.StoreAttributions,
            writers: writers);
    }

    /// <summary>Groups each queue commits at once on a database that takes several writers.</summary>
    public const int ConcurrentGroups = 4;

    public GroupCommitQueue<AnalyticsBatch> Analytics { get; }
    public GroupCommitQueue<(AttributionEvent Event, string ContentHash)> Attribution { get; }

    public void Dispose()
    {
        Analytics.Dispose();
        Attribution.Dispose();
    }
}
