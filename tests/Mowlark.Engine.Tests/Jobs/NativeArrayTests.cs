/*
 * Checks that NativeArray keeps its contents intact across the indexer, raw pointer, spans and
 * copies, and that it rejects bad indices, mismatched lengths and use after disposal.
 */
using Mowlark.Engine.Jobs;

namespace Mowlark.Engine.Tests.Jobs;

public unsafe class NativeArrayTests
{
    [Fact]
    public void Starts_zeroed_and_copies_both_ways()
    {
        using var a = new NativeArray<int>(5);
        Assert.Equal(new int[5], a.ToArray());
        a.CopyFrom(new[] { 1, 2, 3, 4, 5 });
        // The indexer and the raw pointer must reach the same memory: 3 becomes 13 through one, 5
        // becomes 50 through the other, and CopyTo sees both.
        a[2] += 10;
        a.GetUnsafePtr()[4] = 50;
        var back = new int[5];
        a.CopyTo(back);
        Assert.Equal(new[] { 1, 2, 13, 4, 50 }, back);
        using var copy = new NativeArray<int>(back.AsSpan());
        Assert.Equal(back, copy.ToArray());
    }

    [Fact]
    public void Rejects_bad_indices_lengths_and_use_after_dispose()
    {
        var a = new NativeArray<int>(3);
        Assert.Throws<IndexOutOfRangeException>(() => a[3]);
        Assert.Throws<IndexOutOfRangeException>(() => a[-1]);
        // Lengths must match exactly, so for three elements both a shorter source and a longer
        // target are refused.
        Assert.Throws<ArgumentException>(() => a.CopyFrom(new int[2]));
        Assert.Throws<ArgumentException>(() => a.CopyTo(new int[4]));
        a.Dispose();
        // A second Dispose must do nothing rather than throw.
        a.Dispose();
        Assert.False(a.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => a[0]);
        Assert.Throws<ObjectDisposedException>(() => a.AsSpan());
    }

    [Fact]
    public void Empty_array_is_usable()
    {
        using var a = new NativeArray<long>(0);
        Assert.Equal(0, a.AsSpan().Length);
        // Zero length still counts as created, which sets an empty array apart from a disposed
        // one.
        Assert.True(a.IsCreated);
    }
}
