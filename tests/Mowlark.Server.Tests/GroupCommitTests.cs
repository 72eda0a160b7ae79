/*
 * Tests how single writes are gathered into groups and committed together. GroupCommitQueue hands
 * a group to the callback given by the test, and the callback returns one outcome per write in the
 * same order, which completes the matching StoreAsync tasks. Events block the callback at chosen
 * moments, so the grouping does not depend on luck. The last test leaves the queue out and passes
 * whole groups to BackendStore.
 */
using Mowlark.Server.Storage;

namespace Mowlark.Server.Tests;

public class GroupCommitTests
{
    /// <summary>
    /// Bounds the waits, so a queue that hangs fails the test instead of stalling the run.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [StorageFact]
    public async Task Writes_that_arrive_during_a_commit_share_the_next_one_and_each_waits_for_its_own()
    {
        using var firstCommitMayEnd = new ManualResetEventSlim();
        using var firstCommitStarted = new ManualResetEventSlim();
        var groups = new List<string[]>();
        using var queue = new GroupCommitQueue<string>("test writer", writes =>
        {
            // Copies the group, because the list is compared after the callback has returned.
            lock (groups) groups.Add([.. writes]);
            if (writes.Contains("w0"))
            {
                firstCommitStarted.Set();
                firstCommitMayEnd.Wait(Wait);
            }
            // A trailing "!" marks a write that is to be reported as a conflict, which lets the
            // test follow one outcome back to its own task.
            return writes.Select(w => w.EndsWith('!') ? StoreOutcome.Conflict : StoreOutcome.Stored).ToArray();
        });

        var first = queue.StoreAsync("w0");
        // Needed before queueing more: until the first commit is running, w1 and the rest could
        // still join the group of w0.
        Assert.True(firstCommitStarted.Wait(Wait));
        var later = Enumerable.Range(1, 10).Select(i => queue.StoreAsync(i == 5 ? "w5!" : $"w{i}")).ToArray();
        // Leaves time for a task that completes too early to show itself before the two checks
        // below.
        await Task.Delay(50);
        Assert.False(first.IsCompleted);
        Assert.DoesNotContain(later, t => t.IsCompleted);

        firstCommitMayEnd.Set();
        Assert.Equal(StoreOutcome.Stored, await first.WaitAsync(Wait));
        var outcomes = await Task.WhenAll(later).WaitAsync(Wait);

        Assert.Equal([["w0"], ["w1", "w2", "w3", "w4", "w5!", "w6", "w7", "w8", "w9", "w10"]], groups);
        // Numbering starts at w1, so index 4 is "w5!".
        Assert.Equal(StoreOutcome.Conflict, outcomes[4]);
        Assert.All(outcomes.Where((_, i) => i != 4), o => Assert.Equal(StoreOutcome.Stored, o));
        Assert.Equal(2, queue.GroupsCommitted);
    }

    [StorageFact]
    public async Task A_failing_group_is_retried_write_by_write_so_only_the_bad_write_fails()
    {
        using var gate = new ManualResetEventSlim();
        using var queue = new GroupCommitQueue<string>("test writer", writes =>
        {
            // Holds the writer so that "a", "bad" and "b" gather behind it. Should they land in
            // the same group as "hold", the retry still gives the same outcomes, so the start need
            // not be awaited.
            if (writes.Contains("hold")) gate.Wait(Wait);
            // Fails any group that contains "bad". The neighbours succeed only because they are
            // tried again alone, and the exception reaches just the caller who sent it.
            if (writes.Contains("bad")) throw new InvalidOperationException("disk full");
            return writes.Select(_ => StoreOutcome.Stored).ToArray();
        });

        var hold = queue.StoreAsync("hold");
        var group = new[] { "a", "bad", "b" }.Select(queue.StoreAsync).ToArray();
        gate.Set();
        await hold.WaitAsync(Wait);

        Assert.Equal(StoreOutcome.Stored, await group[0].WaitAsync(Wait));
        await Assert.ThrowsAsync<InvalidOperationException>(() => group[1].WaitAsync(Wait));
        Assert.Equal(StoreOutcome.Stored, await group[2].WaitAsync(Wait));
    }

    [StorageFact]
    public async Task A_stopped_queue_commits_what_it_holds_and_refuses_new_writes()
    {
        var stored = new List<string>();
        var queue = new GroupCommitQueue<string>("test writer", writes =>
        {
            // Slows the commits so that writes are still waiting when Dispose is called.
            Thread.Sleep(20);
            lock (stored) stored.AddRange(writes);
            return writes.Select(_ => StoreOutcome.Stored).ToArray();
        });
        var pending = Enumerable.Range(0, 20).Select(i => queue.StoreAsync($"w{i}")).ToArray();
        // Disposed by hand and not by a using, as stopping is the step under test and the queue is
        // used once more afterwards.
        queue.Dispose();

        Assert.All(pending, t => Assert.Equal(StoreOutcome.Stored, t.Result));
        Assert.Equal(20, stored.Count);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => queue.StoreAsync("late"));
    }

    [StorageFact]
    public async Task With_several_writers_a_slow_commit_holds_up_only_its_own_group_and_stop_drains_them_all()
    {
        using var slowMayEnd = new ManualResetEventSlim();
        using var slowStarted = new ManualResetEventSlim();
        var stored = new List<string>();
        var queue = new GroupCommitQueue<string>("test writer", writes =>
        {
            if (writes.Contains("slow"))
            {
                slowStarted.Set();
                slowMayEnd.Wait(Wait);
            }
            lock (stored) stored.AddRange(writes);
            return writes.Select(_ => StoreOutcome.Stored).ToArray();
        }, writers: 2);

        var slow = queue.StoreAsync("slow");
        // Once "slow" occupies one of the two writers, "quick" can complete only through the
        // other.
        Assert.True(slowStarted.Wait(Wait));
        Assert.Equal(StoreOutcome.Stored, await queue.StoreAsync("quick").WaitAsync(Wait));
        Assert.False(slow.IsCompleted);

        var pending = Enumerable.Range(0, 20).Select(i => queue.StoreAsync($"w{i}")).ToArray();
        // Must come before Dispose, which waits for the commit in progress and would otherwise sit
        // until the callback's own wait runs out.
        slowMayEnd.Set();
        queue.Dispose();

        Assert.Equal(StoreOutcome.Stored, slow.Result);
        Assert.All(pending, t => Assert.Equal(StoreOutcome.Stored, t.Result));
        // One slow, one quick and twenty pending writes make 22.
        Assert.Equal(22, stored.Count);
    }

    [StorageFact]
    public void One_transaction_of_batches_tells_a_repeat_from_a_conflict_within_the_group()
    {
        using var store = new BackendStore(TestStorage.NewProvider());
        DesignEvent Event(string id) => new("u-group", "s1", 1766440000000, id, null, null);
        // The third batch repeats the id and second value of the first, so it counts as already
        // stored although both arrive in one call. The fourth reuses "g2" with another second
        // value and is a conflict, so its event "z" must be missing below.
        var outcomes = store.StoreBatches([
            new AnalyticsBatch("g1", "h1", [Event("a"), Event("b")]),
            new AnalyticsBatch("g2", "h2", [Event("c")]),
            new AnalyticsBatch("g1", "h1", [Event("a"), Event("b")]),
            new AnalyticsBatch("g2", "other", [Event("z")]),
        ]);

        Assert.Equal([StoreOutcome.Stored, StoreOutcome.Stored, StoreOutcome.AlreadyStored, StoreOutcome.Conflict], outcomes);
        Assert.Equal(["a", "b", "c"], store.DesignEventsOf("u-group").Select(e => e.EventId));

        // Same rule for single events: the id finds the earlier one, and the second tuple value
        // tells a repeat ("h1") from a conflict ("h2").
        var attribution = store.StoreAttributions([
            (new AttributionEvent("e1", "u-group", "purchase", 1, null), "h1"),
            (new AttributionEvent("e1", "u-group", "purchase", 1, null), "h1"),
            (new AttributionEvent("e1", "u-group", "other", 1, null), "h2"),
        ]);
        Assert.Equal([StoreOutcome.Stored, StoreOutcome.AlreadyStored, StoreOutcome.Conflict], attribution);
    }
}
